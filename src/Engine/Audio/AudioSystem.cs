namespace Engine.Audio;

/// <summary>
/// The audio part of one runtime: its <see cref="AudioEngine"/> and the <see cref="IAudioOutput"/>
/// the mix goes to. Once per frame, before the per-frame updates, it counts every waiting delayed
/// start down by the frame's scaled delta (game time: nothing counts at time scale 0); at the end of
/// the frame it hands the output the real time passed, and the output mixes what it needs.
/// The output is silent until the host sets a device output (<see cref="SetOutput"/>); the
/// headless host keeps the silent one, which still moves every sound on in (virtual) real time.
/// There is no listener and no position: the game is 2D and every sound plays on both sides.
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    private double _lastRealtime;

    /// <summary>The current runtime's audio system (made on first use), or null with no runtime.</summary>
    public static AudioSystem Current => Runtime.Current?.GetSystem<AudioSystem>();

    /// <summary>The mixer every source of this runtime plays through.</summary>
    public AudioEngine Engine { get; } = new();

    /// <summary>Where the mix goes; a <see cref="SilentAudioOutput"/> until the host sets another.</summary>
    public IAudioOutput Output { get; private set; }

    /// <summary>
    /// Makes <paramref name="output"/> (which must take its sound from <see cref="Engine"/>) the
    /// output, disposing the previous one.
    /// </summary>
    public void SetOutput(IAudioOutput output)
    {
        ArgumentNullException.ThrowIfNull(output);
        if (output.Engine != Engine) throw new ArgumentException("the output mixes another engine", nameof(output));
        if (output == Output) return;
        Output?.Dispose();
        Output = output;
    }

    protected internal override void Initialize()
    {
        Output = new SilentAudioOutput(Engine);
        _lastRealtime = Runtime.Clock.realtimeSinceStartup;
    }

    protected internal override void ProcessInput() => Engine.Tick(Runtime.Clock.deltaTime);

    protected internal override void EndFrame()
    {
        double now = Runtime.Clock.realtimeSinceStartup;
        float real = (float)(now - _lastRealtime);
        _lastRealtime = now;
        Output.Update(real);
    }

    protected internal override void Shutdown()
    {
        for (int i = Engine.Voices.Count - 1; i >= 0; i--) Engine.Voices[i].Stop();
        Output?.Dispose();
    }
}
