namespace Engine.Timeline;

/// <summary>
/// One track of a timeline: what it does and the key of the scene object it acts on. The
/// director maps the key to an object through its bindings.
/// </summary>
public abstract class TrackAsset
{
    /// <summary>Shown in messages; optional.</summary>
    public string name = "";

    /// <summary>The binding key: the name the director maps to a scene object.</summary>
    public string binding = "";

    /// <summary>A muted track does nothing.</summary>
    public bool muted;

    /// <summary>The time of its last clip end or marker.</summary>
    internal abstract float LastTime { get; }

    /// <summary>Checks the values read from a file; throws a ContentException naming <paramref name="where"/>.</summary>
    internal virtual void Validate(string where) { }

    /// <summary>Makes the playback state of this track for one play of one director.</summary>
    internal abstract TrackPlayer CreatePlayer(PlayableDirector director, EngineObject bound);

    internal string Describe(int index) => string.IsNullOrEmpty(name) ? $"track #{index + 1} ({GetType().Name})" : $"track '{name}'";
}

/// <summary>A span of a track: it starts at <see cref="start"/> and lasts <see cref="duration"/> seconds.</summary>
public class TimelineClip
{
    public float start;
    public float duration;

    public float end => start + duration;
}

/// <summary>A track made of clips that begin and end.</summary>
public abstract class ClipTrack : TrackAsset
{
    internal abstract int ClipCount { get; }
    internal abstract TimelineClip Clip(int index);

    internal override float LastTime
    {
        get
        {
            float t = 0f;
            for (int i = 0; i < ClipCount; i++) t = Math.Max(t, Clip(i).end);
            return t;
        }
    }

    internal override void Validate(string where)
    {
        for (int i = 0; i < ClipCount; i++)
        {
            var c = Clip(i);
            if (c == null) throw new ContentException($"{where}: clip #{i + 1} is empty");
            if (c.start < 0f || c.duration < 0f) throw new ContentException($"{where}: clip #{i + 1} has a negative start or duration");
        }
    }
}

/// <summary>A track of clips of one kind.</summary>
public abstract class ClipTrack<TClip> : ClipTrack where TClip : TimelineClip
{
    public List<TClip> clips = new();

    internal override int ClipCount => clips.Count;
    internal override TimelineClip Clip(int index) => clips[index];

    /// <summary>Adds a clip (for timelines built in code) and returns the track.</summary>
    public ClipTrack<TClip> With(TClip clip)
    {
        clips.Add(clip);
        return this;
    }
}

/// <summary>A point in time of a track.</summary>
public class TimelineMarker
{
    public float time;
}

/// <summary>A track made of markers that fire once each.</summary>
public abstract class MarkerTrack : TrackAsset
{
    internal abstract int MarkerCount { get; }
    internal abstract float MarkerTime(int index);

    internal override float LastTime
    {
        get
        {
            float t = 0f;
            for (int i = 0; i < MarkerCount; i++) t = Math.Max(t, MarkerTime(i));
            return t;
        }
    }
}

/// <summary>
/// The playback state of one track in one play of a director: told when each of its clips begins
/// and ends (in time order), when a marker is reached, and when the play starts, pauses and stops.
/// </summary>
internal abstract class TrackPlayer
{
    private bool _warned;

    public PlayableDirector Director { get; }
    public TrackAsset Track { get; }
    public int TrackIndex { get; }
    /// <summary>The bound object or component, or null when the director has no binding for the key.</summary>
    public EngineObject Bound { get; }

    protected TrackPlayer(PlayableDirector director, TrackAsset track, int trackIndex, EngineObject bound)
    {
        Director = director; Track = track; TrackIndex = trackIndex; Bound = bound;
    }

    /// <summary>The bound object (a bound component's object); null when unbound or destroyed.</summary>
    public GameObject BoundObject
    {
        get
        {
            if (Bound is GameObject go) return go == null ? null : go;
            if (Bound is Component c) return c == null ? null : c.gameObject;
            return null;
        }
    }

    /// <summary>The bound component of type T, or the first T on the bound object.</summary>
    public T Find<T>() where T : Component
    {
        if (Bound is T t && t != null) return t;
        var go = BoundObject;
        return go == null ? null : go.GetComponent<T>();
    }

    /// <summary>Says once per play that the track cannot do its work, naming the director and the track.</summary>
    public void Warn(string what)
    {
        if (_warned) return;
        _warned = true;
        Log.Warn($"PlayableDirector '{Director.Path}' playing '{Director.playingAsset}': {Track.Describe(TrackIndex)} (key '{Track.binding}'): {what}");
    }

    /// <summary>The play starts at <paramref name="time"/> (before the first clip begins).</summary>
    public virtual void Started(double time) { }
    /// <summary>A clip begins; <paramref name="offset"/> is how far into it the play is (0 unless it jumped).</summary>
    public virtual void Begin(int clip, float offset) { }
    public virtual void End(int clip) { }
    public virtual void Marker(int marker) { }
    public virtual void Paused(bool paused) { }
    /// <summary>After every clip has ended: put things back as the play found them.</summary>
    public virtual void Stopped() { }
    /// <summary>Once a frame before drawing, while playing or paused.</summary>
    public virtual void PrepareDraw() { }
}
