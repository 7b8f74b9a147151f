namespace Engine.Audio;

/// <summary>
/// The output used where no sound device opens, and by the headless host: it discards the sound
/// but advances the engine by the real time passed, so clips end, positions move and "is playing"
/// turns false just as with a device.
/// </summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    private double _owed; // frames due but not yet advanced (the fraction carried between frames)

    /// <summary>Makes a silent output for <paramref name="engine"/>.</summary>
    public SilentAudioOutput(AudioEngine engine)
    {
        Engine = engine ?? throw new ArgumentNullException(nameof(engine));
    }

    public string Name => "silent";
    public bool IsSilent => true;
    public AudioEngine Engine { get; }

    /// <summary>Advances the engine by <paramref name="realDelta"/> seconds' worth of frames.</summary>
    public void Update(float realDelta)
    {
        if (!(realDelta > 0)) return;
        _owed += realDelta * (double)AudioEngine.OutputSampleRate;
        int frames = (int)Math.Min(_owed, int.MaxValue);
        _owed -= frames;
        Engine.Advance(frames);
    }

    public void Dispose() { }
}
