using System.Numerics;
using Engine.UI;

namespace Engine.Timeline;

/// <summary>A spoken line: the text shown in the speaker's bubble for the clip's duration.</summary>
public sealed class SubtitleClip : TimelineClip
{
    /// <summary>The line (Persian, right to left).</summary>
    public string text = "";

    /// <summary>The speaker's name for this line; empty: the track's <see cref="SubtitleTrack.speaker"/>.</summary>
    public string speaker = "";
}

/// <summary>
/// Shows each clip's line in a speech bubble over the bound (world) object: the bubble follows
/// the object's place on screen, <see cref="offset"/> world units above it, and stays inside the
/// window. The bubble is the built-in one (rounded, white, dark text sized for children, wrapped
/// within <see cref="maxWidth"/>) or an instance of <see cref="bubblePrefab"/>.
/// </summary>
public sealed class SubtitleTrack : ClipTrack<SubtitleClip>
{
    /// <summary>From the bound object's position to the tip of the bubble's tail, in world units.</summary>
    public Vector2 offset = new(0f, 1.5f);

    /// <summary>The speaker's name shown over every line of this track (optional).</summary>
    public string speaker = "";

    /// <summary>A prefab for the bubble (a UI object with a Text for the line, and a Text named
    /// "Speaker" for the name); none: the built-in bubble.</summary>
    public Prefab bubblePrefab;

    /// <summary>Size of the line's letters, in units of a 1080-pixel-high window.</summary>
    public float fontSize = 44f;

    /// <summary>The widest a line may run before it wraps, in the same units.</summary>
    public float maxWidth = 720f;

    internal override void Validate(string where)
    {
        base.Validate(where);
        if (fontSize <= 0f || maxWidth <= 0f) throw new ContentException($"{where}: fontSize and maxWidth must be above 0");
    }

    internal override TrackPlayer CreatePlayer(PlayableDirector director, EngineObject bound) => new Player(director, this, director.TrackIndexOf(this), bound);

    private sealed class Player : TrackPlayer
    {
        private readonly SubtitleTrack _track;
        private SpeechBubble _bubble;
        private Canvas _canvas;
        private int _showing = -1;

        public Player(PlayableDirector d, SubtitleTrack t, int i, EngineObject bound) : base(d, t, i, bound) => _track = t;

        public override void Begin(int clip, float offset)
        {
            var c = _track.clips[clip];
            if (BoundObject == null) Warn("no object is bound, the bubble stays in the middle of the screen");
            var system = TimelineSystem.Of(Runtime.Current);
            _canvas = SpeechBubble.SubtitleCanvas(system);
            if (_bubble == null || _bubble.Root == null)
                _bubble = SpeechBubble.Create(_canvas, _track.bubblePrefab, _track.fontSize, _track.maxWidth, $"Bubble of {Director.Path}");
            _showing = clip;
            _bubble.Show(c.text, string.IsNullOrEmpty(c.speaker) ? _track.speaker : c.speaker);
            Place();
        }

        public override void End(int clip)
        {
            if (_showing != clip) return;
            _showing = -1;
            _bubble?.Hide();
        }

        public override void Stopped()
        {
            _bubble?.Destroy();
            _bubble = null;
        }

        public override void PrepareDraw()
        {
            if (_showing >= 0) Place();
        }

        private void Place()
        {
            if (_bubble == null || _canvas == null) return;
            var go = BoundObject;
            var cam = Camera.main;
            Vector2 screen;
            if (go != null && cam != null)
            {
                var s = cam.WorldToScreenPoint(go.transform.position + new Vector3(_track.offset, 0f));
                screen = new Vector2(s.X, s.Y);
            }
            else screen = new Vector2(Screen.width / 2f, Screen.height / 2f);
            _bubble.PlaceAt(_canvas, screen);
        }
    }
}
