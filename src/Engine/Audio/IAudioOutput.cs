namespace Engine.Audio;

/// <summary>
/// Where the mix goes: a sound device, or nowhere. The host makes one at start-up for
/// <see cref="AudioEngine.Default"/> and calls <see cref="Update"/> once per frame on the main
/// thread, after the frame's updates, so the frame's changes are heard.
/// </summary>
public interface IAudioOutput : IDisposable
{
    /// <summary>Short name for the log ("OpenAL", "silent").</summary>
    string Name { get; }

    /// <summary>True when nothing is heard (no device).</summary>
    bool IsSilent { get; }

    /// <summary>The engine it takes its sound from.</summary>
    AudioEngine Engine { get; }

    /// <summary>
    /// Takes as much sound from the engine as the output needs now. <paramref name="realDelta"/> is
    /// the unscaled time in seconds since the last call: sound plays in real time, also while game
    /// time is stopped.
    /// </summary>
    void Update(float realDelta);
}
