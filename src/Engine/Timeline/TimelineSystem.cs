namespace Engine.Timeline;

/// <summary>
/// Moves every enabled <see cref="PlayableDirector"/> in the animation phase of the frame, ahead
/// of the animation and skeleton systems (so a trigger or an animation a timeline sets is taken
/// up in the same frame), and places speech bubbles before the UI lays itself out.
/// </summary>
public sealed class TimelineSystem : EngineSystem
{
    private readonly List<PlayableDirector> _directors = new();
    private readonly List<PlayableDirector> _pass = new();

    public override int Order => -100;

    /// <summary>The canvas the speech bubbles of subtitle tracks draw on (made with the first bubble).</summary>
    internal Engine.UI.Canvas BubbleCanvas;

    /// <summary>The directors that are enabled on active objects.</summary>
    public IReadOnlyList<PlayableDirector> Directors => _directors;

    internal static TimelineSystem Of(Runtime rt) => rt?.GetSystem<TimelineSystem>();

    internal void Add(PlayableDirector d)
    {
        if (!_directors.Contains(d)) _directors.Add(d);
    }

    internal void Remove(PlayableDirector d) => _directors.Remove(d);

    protected internal override void Animate(float dt, float unscaledDt)
    {
        // A signal may start, stop or remove directors, so the pass walks a copy.
        _pass.Clear();
        _pass.AddRange(_directors);
        foreach (var d in _pass)
            if (d != null && d.isActiveAndEnabled) d.Tick(dt, unscaledDt);
    }

    protected internal override void PrepareDraw()
    {
        _pass.Clear();
        _pass.AddRange(_directors);
        foreach (var d in _pass)
            if (d != null) d.PrepareDraw();
    }

    protected internal override void Shutdown() => _directors.Clear();
}
