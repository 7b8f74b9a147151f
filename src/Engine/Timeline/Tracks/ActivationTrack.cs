namespace Engine.Timeline;

/// <summary>What an activation track leaves its object as when the director stops.</summary>
public enum PostPlaybackState
{
    /// <summary>As it was when the play started.</summary>
    Revert,
    Active,
    Inactive,
    /// <summary>As the play left it.</summary>
    LeaveAsIs,
}

/// <summary>
/// Shows the bound object during its clips and hides it outside them while the director plays;
/// when the director stops, the object goes back to <see cref="postPlayback"/>.
/// </summary>
public sealed class ActivationTrack : ClipTrack<TimelineClip>
{
    public PostPlaybackState postPlayback = PostPlaybackState.Revert;

    internal override TrackPlayer CreatePlayer(PlayableDirector director, EngineObject bound) => new Player(director, this, director.TrackIndexOf(this), bound);

    private sealed class Player : TrackPlayer
    {
        private readonly ActivationTrack _track;
        private GameObject _target;
        private bool _wasActive;
        private int _open;

        public Player(PlayableDirector d, ActivationTrack t, int i, EngineObject bound) : base(d, t, i, bound) => _track = t;

        public override void Started(double time)
        {
            _target = BoundObject;
            if (_target == null) { Warn("no object is bound, nothing is shown or hidden"); return; }
            _wasActive = _target.activeSelf;
            // Only hide it now when no clip covers the start; one that does shows it at once.
            bool covered = false;
            foreach (var c in _track.clips)
                if (c.start <= time && time < c.end) covered = true;
            if (!covered) Set(false);
        }

        public override void Begin(int clip, float offset)
        {
            _open++;
            Set(true);
        }

        public override void End(int clip)
        {
            if (--_open <= 0) { _open = 0; Set(false); }
        }

        public override void Stopped()
        {
            switch (_track.postPlayback)
            {
                case PostPlaybackState.Revert: Set(_wasActive); break;
                case PostPlaybackState.Active: Set(true); break;
                case PostPlaybackState.Inactive: Set(false); break;
            }
        }

        private void Set(bool active)
        {
            if (_target != null && _target.activeSelf != active) _target.SetActive(active);
        }
    }
}
