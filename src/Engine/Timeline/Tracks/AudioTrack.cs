using Engine.Audio;

namespace Engine.Timeline;

/// <summary>A clip of an audio track: a sound to play from its start; its duration is the sound's length unless given.</summary>
public sealed class AudioPlayableClip : TimelineClip
{
    /// <summary>The sound (a content path in files, e.g. "sounds/dialog/teacher_1").</summary>
    public AudioClip clip;

    /// <summary>Seconds into the sound where the clip starts playing it.</summary>
    public float clipIn;
}

/// <summary>
/// Plays each clip's sound on the bound object's <see cref="AudioSource"/> (so it goes through
/// the source's mixer group) from the clip's start, and stops it at the clip's end, when the
/// director pauses it holds, and when the director stops.
/// </summary>
public sealed class AudioTrack : ClipTrack<AudioPlayableClip>
{
    internal override void Validate(string where)
    {
        foreach (var c in clips)
            if (c != null && c.duration <= 0f && c.clip != null) c.duration = Math.Max(0f, c.clip.length - c.clipIn);
        base.Validate(where);
        for (int i = 0; i < clips.Count; i++)
            if (clips[i].clip == null) throw new ContentException($"{where}: clip #{i + 1} names no sound (\"clip\": \"sounds/…\")");
    }

    internal override TrackPlayer CreatePlayer(PlayableDirector director, EngineObject bound) => new Player(director, this, director.TrackIndexOf(this), bound);

    private sealed class Player : TrackPlayer
    {
        private readonly AudioTrack _track;
        private AudioSource _source;
        private AudioClip _playing;

        public Player(PlayableDirector d, AudioTrack t, int i, EngineObject bound) : base(d, t, i, bound) => _track = t;

        public override void Begin(int clip, float offset)
        {
            var c = _track.clips[clip];
            _source = Find<AudioSource>();
            if (_source == null) { Warn(BoundObject == null ? "no object is bound, no sound plays" : $"'{BoundObject.transform.Path}' has no AudioSource, no sound plays"); return; }
            if (c.clip == null) return;
            _source.clip = c.clip;
            _source.Play();
            float at = c.clipIn + offset;
            if (at > 0f) _source.time = at;
            _playing = c.clip;
            if (Director.state == PlayState.Paused) _source.Pause();
        }

        public override void End(int clip)
        {
            // Only the sound this track started; the source may have moved on to another.
            if (_source != null && _playing != null && _source.clip == _track.clips[clip].clip)
            {
                _source.Stop();
                _playing = null;
            }
        }

        public override void Paused(bool paused)
        {
            if (_source == null || _playing == null || _source.clip != _playing) return;
            if (paused) _source.Pause();
            else _source.UnPause();
        }
    }
}
