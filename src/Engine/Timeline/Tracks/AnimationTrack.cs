using Engine.Animation;

namespace Engine.Timeline;

/// <summary>A clip of an animation track: at its start, play a state or set a trigger.</summary>
public sealed class AnimatorClip : TimelineClip
{
    /// <summary>The state to play (by name) at the clip's start.</summary>
    public string state = "";

    /// <summary>Cross-fade into <see cref="state"/> over this many seconds; 0 switches at once.</summary>
    public float crossFade;

    /// <summary>The trigger to set at the clip's start.</summary>
    public string trigger = "";
}

/// <summary>Drives the bound object's <see cref="Animator"/>: each clip plays a state or sets a trigger when it begins.</summary>
public sealed class AnimationTrack : ClipTrack<AnimatorClip>
{
    internal override void Validate(string where)
    {
        base.Validate(where);
        for (int i = 0; i < clips.Count; i++)
            if (string.IsNullOrEmpty(clips[i].state) == string.IsNullOrEmpty(clips[i].trigger))
                throw new ContentException($"{where}: clip #{i + 1} must name either a \"state\" or a \"trigger\"");
    }

    internal override TrackPlayer CreatePlayer(PlayableDirector director, EngineObject bound) => new Player(director, this, director.TrackIndexOf(this), bound);

    private sealed class Player : TrackPlayer
    {
        private readonly AnimationTrack _track;

        public Player(PlayableDirector d, AnimationTrack t, int i, EngineObject bound) : base(d, t, i, bound) => _track = t;

        public override void Begin(int clip, float offset)
        {
            var c = _track.clips[clip];
            var animator = Find<Animator>();
            if (animator == null) { Warn(BoundObject == null ? "no object is bound" : $"'{BoundObject.transform.Path}' has no Animator"); return; }
            if (!string.IsNullOrEmpty(c.trigger))
            {
                // A trigger is a moment: one jumped past is not set late.
                if (offset <= 0f) animator.SetTrigger(c.trigger);
            }
            else if (c.crossFade > 0f && offset <= 0f) animator.CrossFade(c.state, c.crossFade);
            else animator.Play(c.state);
        }
    }
}
