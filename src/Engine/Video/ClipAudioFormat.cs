namespace Engine.Video;

/// <summary>
/// The sound format of a comic clip: signed 16-bit PCM, little endian, mono or stereo, samples of
/// all channels interleaved (22050 or 44100 Hz are the rates our clips use).
/// </summary>
public readonly record struct ClipAudioFormat(int SampleRate, int Channels)
{
    /// <summary>Bits per sample; clips always carry 16-bit PCM.</summary>
    public int BitsPerSample => 16;

    /// <summary>Bytes of one sample frame (one sample of every channel).</summary>
    public int BlockAlign => Channels * 2;

    /// <summary>Bytes of sound per second.</summary>
    public int BytesPerSecond => SampleRate * BlockAlign;

    /// <summary>Throws when the rate or channel count is outside what clips carry.</summary>
    internal void Validate()
    {
        if (Channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(Channels), Channels, "a clip's sound is mono or stereo");
        if (SampleRate is < 8000 or > 192000) throw new ArgumentOutOfRangeException(nameof(SampleRate), SampleRate, "sample rate must be between 8000 and 192000 Hz");
    }

    public override string ToString() => $"{SampleRate} Hz {(Channels == 1 ? "mono" : "stereo")} 16-bit PCM";
}
