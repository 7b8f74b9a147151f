namespace Engine.Audio;

/// <summary>
/// A sound source on a scene object: a clip with loop, volume and playback rate (pitch), routed to
/// a mixer group. It plays only while enabled on an active object (disabling it stops it; with
/// <see cref="playOnAwake"/> it starts each time it is enabled). Delays of
/// <see cref="PlayDelayed"/> run on game time and wait while the time scale is 0; a clip, once
/// started, plays in real time. The game is 2D: there is no listener and no position, every
/// source plays on both sides.
/// </summary>
public class AudioSource : Component
{
    private AudioClip _clip;
    private bool _loop;
    private float _volume = 1f;
    private float _pitch = 1f;
    private AudioMixerGroup _group;
    private AudioVoice _voice;

    /// <summary>Start the clip whenever the source is enabled (on by default).</summary>
    public bool playOnAwake = true;

    // The voice is this source's own; a copied source (prefab instance) makes a new one from its
    // settings instead of sharing the original's.
    private AudioVoice Voice
    {
        get
        {
            if (_voice == null || _voice.Owner != this)
                _voice = new AudioVoice { Owner = this, Clip = _clip, Loop = _loop, Volume = _volume, Pitch = _pitch, OutputGroup = _group };
            return _voice;
        }
    }

    /// <summary>The clip <see cref="Play"/> starts; changing it stops the one sounding.</summary>
    public AudioClip clip { get => _clip; set { _clip = value; Voice.Clip = value; } }

    /// <summary>Start the clip over at its end.</summary>
    public bool loop { get => _loop; set { _loop = value; Voice.Loop = value; } }

    /// <summary>Linear volume 0..1.</summary>
    public float volume { get => _volume; set { Voice.Volume = value; _volume = Voice.Volume; } }

    /// <summary>Playback rate: 1 normal, 2 twice as fast and an octave higher; 0..4.</summary>
    public float pitch { get => _pitch; set { Voice.Pitch = value; _pitch = Voice.Pitch; } }

    /// <summary>The mixer group this source plays into; none: the game mixer's master group.</summary>
    public AudioMixerGroup outputAudioMixerGroup { get => _group; set { _group = value; Voice.OutputGroup = value; } }

    /// <summary>True while the clip or a one-shot sounds or a delayed start waits; false when paused.</summary>
    public bool isPlaying => Voice.IsPlaying;

    /// <summary>Position in the clip in seconds; setting it seeks.</summary>
    [RuntimeOnly]
    public float time { get => Voice.Time; set => Voice.Time = value; }

    /// <summary>Seconds of game time before a delayed start; 0 when none waits.</summary>
    public float pendingDelay => Voice.PendingDelay;

    /// <summary>
    /// Seconds until the clip ends: the waiting delay plus what is left of the clip at its rate
    /// (to the end of the current pass when looping); 0 when nothing plays or waits.
    /// </summary>
    public float remainingTime => Voice.RemainingTime;

    /// <summary>The playback state underneath (for engine modules and tests).</summary>
    public AudioVoice voice => Voice;

    /// <summary>Starts the clip from its beginning. Does nothing while the source is disabled or its object inactive.</summary>
    public void Play()
    {
        if (Joined()) Voice.Play();
    }

    /// <summary>Stops the clip and starts it from its beginning after <paramref name="delay"/> seconds of game time.</summary>
    public void PlayDelayed(float delay)
    {
        if (Joined()) Voice.PlayDelayed(delay);
    }

    /// <summary>Plays <paramref name="clip"/> once on top of this source's clip, at volume × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (Joined()) Voice.PlayOneShot(clip, volumeScale);
    }

    /// <summary>Stops the clip and every one-shot, and cancels a waiting delay.</summary>
    public void Stop() => Voice.Stop();

    /// <summary>Holds the sound where it is.</summary>
    public void Pause() => Voice.Pause();

    /// <summary>Goes on after <see cref="Pause"/>.</summary>
    public void UnPause() => Voice.UnPause();

    // Whether the voice is in the mix, joining it when the source may play but has not been
    // enabled by the engine yet (a sibling's Awake runs before any component is enabled).
    private bool Joined()
    {
        if (Voice.Engine != null) return true;
        if (!enabled || destroyed || gameObject == null || !gameObject.activeInHierarchy) return false;
        AudioSystem.Current?.Engine.Add(Voice);
        return Voice.Engine != null;
    }

    internal override void EngineEnable()
    {
        var system = AudioSystem.Current;
        if (system == null) return;
        system.Engine.Add(Voice);
        if (playOnAwake && _clip != null) Voice.Play();
    }

    internal override void EngineDisable()
    {
        Voice.Stop();
        Voice.Engine?.Remove(Voice);
    }
}
