namespace Engine.Audio;

/// <summary>
/// Sound that is made while it plays rather than held in a clip (a video's sound track). A voice
/// whose <see cref="AudioVoice.Stream"/> is set pulls it as it mixes, on the main thread, resampling
/// from the stream's rate to the output rate.
/// </summary>
public interface IAudioStream
{
    /// <summary>Frames per second of what <see cref="Read"/> gives; 0 while there is nothing to play.</summary>
    int SampleRate { get; }

    /// <summary>Interleaved channels of what <see cref="Read"/> gives (1 or 2; further channels are ignored).</summary>
    int Channels { get; }

    /// <summary>
    /// Writes up to <paramref name="count"/> interleaved samples (a whole number of frames) at
    /// <paramref name="offset"/> and returns how many it wrote; fewer are heard as silence.
    /// </summary>
    int Read(float[] buffer, int offset, int count);
}
