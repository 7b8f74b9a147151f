namespace Engine.Audio;

/// <summary>
/// The software mixer: sums every added <see cref="AudioVoice"/>, each at its volume times its
/// mixer group's gain, into interleaved stereo float frames at <see cref="OutputSampleRate"/>.
/// An <see cref="IAudioOutput"/> asks it for sound.
///
/// Mixing runs on the main thread, once per frame, after the frame's updates: the output tops its
/// queue up to a few buffers (a few tens of milliseconds) ahead of what the speakers play. The game
/// changes sources and mixer levels only on the main thread (nothing in the game locks), so mixing
/// there needs no lock, sees every change of a frame at once, and gives the same samples for the
/// same frames every run, which the tests rely on. The cost is latency of the queued buffers, and a
/// gap of silence when one frame stalls longer than the queue lasts (a scene load); both are
/// acceptable for this game's effects and music. MonoGame's streaming sound instance is fed from
/// the main thread as well, so nothing else would be gained from a mixing thread.
///
/// <see cref="Mix"/> allocates nothing.
/// </summary>
public sealed class AudioEngine
{
    /// <summary>Frames per second of the mixed sound.</summary>
    public const int OutputSampleRate = 44100;

    /// <summary>Channels of the mixed sound (interleaved left, right).</summary>
    public const int OutputChannels = 2;

    private readonly List<AudioVoice> _voices = new();
    private float _volume = 1f;

    /// <summary>The group that voices without an <see cref="AudioVoice.OutputGroup"/> play into
    /// (usually the game mixer's master group); null: such voices get only their own volume.</summary>
    public AudioMixerGroup DefaultGroup { get; set; }

    /// <summary>Overall linear volume 0..1 on top of every group (0 for the program's mute option).</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Voices being mixed, in the order added.</summary>
    public IReadOnlyList<AudioVoice> Voices => _voices;

    /// <summary>Frames mixed or skipped since the engine was made: the audio clock.</summary>
    public long FramesMixed { get; private set; }

    /// <summary><see cref="FramesMixed"/> in seconds.</summary>
    public double Time => (double)FramesMixed / OutputSampleRate;

    /// <summary>Adds a voice to the mix (moving it from another engine); adding it twice does nothing.</summary>
    public void Add(AudioVoice voice)
    {
        ArgumentNullException.ThrowIfNull(voice);
        if (voice.Engine == this) return;
        voice.Engine?.Remove(voice);
        _voices.Add(voice);
        voice.Engine = this;
    }

    /// <summary>Takes a voice out of the mix (it keeps its state); false when it was not in it.</summary>
    public bool Remove(AudioVoice voice)
    {
        if (voice == null || voice.Engine != this) return false;
        _voices.Remove(voice);
        voice.Engine = null;
        return true;
    }

    /// <summary>
    /// Writes the next <paramref name="frames"/> frames of the mix into the start of
    /// <paramref name="buffer"/> (interleaved stereo, so 2 × frames floats), overwriting it, and
    /// advances every voice. Samples are not clipped; the output converts and clips.
    /// </summary>
    public void Mix(float[] buffer, int frames)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        if (frames <= 0) return;
        if (buffer.Length < frames * OutputChannels)
            throw new ArgumentException($"the buffer holds fewer than {frames} stereo frames", nameof(buffer));
        Array.Clear(buffer, 0, frames * OutputChannels);
        for (int i = 0; i < _voices.Count; i++)
        {
            var voice = _voices[i];
            var group = voice.OutputGroup ?? DefaultGroup;
            float gain = _volume * (group?.effectiveGain ?? 1f);
            voice.MixInto(buffer, frames, gain);
        }
        FramesMixed += frames;
    }

    /// <summary>
    /// Counts every voice's waiting delay down by <paramref name="scaledDelta"/> seconds of game time
    /// (see <see cref="AudioVoice.Tick"/>). The runtime's <see cref="AudioSystem"/> calls it once per
    /// frame with the frame's scaled delta, so delays stop while game time is stopped.
    /// </summary>
    public void Tick(float scaledDelta)
    {
        if (!(scaledDelta > 0)) return;
        for (int i = 0; i < _voices.Count; i++) _voices[i].Tick(scaledDelta);
    }

    /// <summary>
    /// Advances every voice by <paramref name="frames"/> frames as if they were mixed, without making
    /// sound (for an output that discards it).
    /// </summary>
    public void Advance(int frames)
    {
        if (frames <= 0) return;
        for (int i = 0; i < _voices.Count; i++) _voices[i].Advance(frames);
        FramesMixed += frames;
    }
}
