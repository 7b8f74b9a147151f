namespace Engine.Audio;

/// <summary>
/// Where the mix goes: a sound device, or nowhere. The runtime's <see cref="AudioSystem"/> holds one
/// (silent until the host gives it a device output) and calls <see cref="Update"/> once per frame
/// on the main thread, at the end of the frame, so every change of the frame is heard.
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
