using Engine.Skeleton;

namespace Engine.Timeline;

/// <summary>A clip of a skeleton animation track: the animation set when it begins, and the one to go back to when it ends.</summary>
public sealed class SkeletonClipEntry : TimelineClip
{
    /// <summary>The skeleton's animation to set at the clip's start.</summary>
    public string animation = "";
    public bool loop = true;

    /// <summary>The skeleton's animation track (0 is the base).</summary>
    public int track;

    /// <summary>Set at the clip's end (and when the director stops during the clip); empty: leave it playing.</summary>
    public string endAnimation = "";
    public bool endLoop = true;
}

/// <summary>Sets animations on the bound object's <see cref="SkeletonAnimation"/> at each clip's start (and optionally its end).</summary>
public sealed class SkeletonAnimationTrack : ClipTrack<SkeletonClipEntry>
{
    internal override void Validate(string where)
    {
        base.Validate(where);
        for (int i = 0; i < clips.Count; i++)
        {
            if (string.IsNullOrEmpty(clips[i].animation)) throw new ContentException($"{where}: clip #{i + 1} names no \"animation\"");
            if (clips[i].track < 0) throw new ContentException($"{where}: clip #{i + 1} has a negative track");
        }
    }

    internal override TrackPlayer CreatePlayer(PlayableDirector director, EngineObject bound) => new Player(director, this, director.TrackIndexOf(this), bound);

    private sealed class Player : TrackPlayer
    {
        private readonly SkeletonAnimationTrack _track;

        public Player(PlayableDirector d, SkeletonAnimationTrack t, int i, EngineObject bound) : base(d, t, i, bound) => _track = t;

        private AnimationState State()
        {
            var s = Find<SkeletonAnimation>();
            if (s == null) { Warn(BoundObject == null ? "no object is bound" : $"'{BoundObject.transform.Path}' has no SkeletonAnimation"); return null; }
            var state = s.AnimationState;
            if (state == null) Warn($"the SkeletonAnimation of '{s.transform.Path}' has no skeleton data");
            return state;
        }

        public override void Begin(int clip, float offset)
        {
            var c = _track.clips[clip];
            var entry = State()?.SetAnimation(c.track, c.animation, c.loop);
            if (entry != null && offset > 0f) entry.trackTime = offset;
        }

        public override void End(int clip)
        {
            var c = _track.clips[clip];
            if (!string.IsNullOrEmpty(c.endAnimation)) State()?.SetAnimation(c.track, c.endAnimation, c.endLoop);
        }
    }
}
