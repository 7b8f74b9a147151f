/*
 * Decodes WAV and OGG data from memory and checks the channels, rate, length and samples of the
 * resulting clip, then the errors for files that cannot be read. The WAV files come from
 * AudioTestKit, whose sine has a known value at every frame, so the tests compute it again and
 * compare. The OGG files come from OggTestFile and hold silence, so there the length matters more
 * than the samples.
 */
using Engine.Audio;
using static Engine.Tests.Audio.AudioTestKit;

namespace Engine.Tests.Audio;

public class ClipDecodingTests
{
    /// <summary>
    /// The tolerances follow the sample size: an 8-bit step is 1/128, so 1/64 allows two steps,
    /// while a 16-bit step is about 0.00003 against 0.0001.
    /// </summary>
    [Theory]
    [InlineData(1, 8, false, false, 1f / 64)]
    [InlineData(1, 16, false, false, 1e-4f)]
    [InlineData(2, 16, false, true, 1e-4f)]
    [InlineData(2, 24, false, false, 1e-6f)]
    [InlineData(2, 32, false, true, 1e-6f)]
    [InlineData(1, 32, true, true, 1e-7f)]
    [InlineData(2, 64, true, false, 1e-7f)]
    public void Wav_samples_decode_in_every_supported_format(int channels, int bits, bool isFloat, bool extensible, float tolerance)
    {
        byte[] file = Sine(440, 0.05f, 22050, channels, bits, isFloat, extensible);
        var clip = AudioClip.Load(new MemoryStream(file), "tone");
        Assert.Equal(channels, clip.channels);
        Assert.Equal(22050, clip.frequency);
        Assert.Equal(1102, clip.samples);
        Assert.Equal(1102f / 22050, clip.length, 6);
        // Looks at every 37th frame, 30 in all, which spreads the checks over the tone.
        for (int f = 0; f < clip.samples; f += 37)
        {
            float expected = 0.5f * MathF.Sin(2 * MathF.PI * 440 * f / 22050);
            Assert.Equal(expected, clip.data[f * channels], tolerance);
            if (channels == 2) Assert.Equal(-expected, clip.data[f * 2 + 1], tolerance);
        }
    }

    [Fact]
    public void A_streamed_wav_with_unknown_sizes_and_padded_chunks_reads_to_the_end()
    {
        // What OpenAL's wave writer leaves while it runs: RIFF and data sizes 0xFFFFFFFF.
        var clip = AudioClip.Load(new MemoryStream(Sine(440, 0.01f, 44100, 2, 16, dataSize: uint.MaxValue, oddChunkFirst: true)), "live");
        Assert.Equal(441, clip.samples);
        Assert.Equal(2, clip.channels);
    }

    [Fact]
    public void More_than_two_channels_are_averaged_to_one()
    {
        var samples = new[] { 0.3f, 0.6f, 0.9f, -0.3f, -0.6f, -0.9f };
        var clip = AudioClip.Load(new MemoryStream(Wav(samples, 44100, 3, 32, isFloat: true)), "three");
        Assert.Equal(1, clip.channels);
        // The first frame is (0.3 + 0.6 + 0.9) / 3 = 0.6. Rounding removes the small error of the
        // float sum.
        Assert.Equal(new[] { 0.6f, -0.6f }, clip.data.Select(v => MathF.Round(v, 5)));
    }

    /// <summary>
    /// The second case has a proper RIFF and WAVE header but goes straight to its data chunk. The
    /// message uses the path given as the last argument, not the clip name "x".
    /// </summary>
    [Theory]
    [InlineData("not a sound at all", "neither a WAV (RIFF) nor an OGG file")]
    [InlineData("RIFF\0\0\0\0WAVEdata\0\0\0\0", "no format chunk")]
    [InlineData("OggS and then nothing sensible", "not a readable OGG Vorbis file")]
    public void Unreadable_files_name_the_file(string content, string expected)
    {
        var e = Assert.Throws<InvalidDataException>(() =>
            AudioClip.Load(new MemoryStream(System.Text.Encoding.ASCII.GetBytes(content)), "x", "audio/x.wav"));
        Assert.StartsWith($"sound 'audio/x.wav': {expected}", e.Message);
    }

    [Fact]
    public void A_compressed_wav_is_refused_with_the_formats_that_work()
    {
        byte[] file = Sine(440, 0.01f, 8000, 1, 16);
        // The RIFF header takes 12 bytes and the head of the format chunk 8, so byte 20 is the low
        // byte of the format tag. This holds only while no other chunk comes first.
        file[20] = 6; // A-law
        var e = Assert.Throws<InvalidDataException>(() => AudioClip.Load(new MemoryStream(file), "alaw"));
        Assert.Contains("unsupported sample format (tag 6", e.Message);
    }

    /// <summary>
    /// The first packet yields no samples and each later one 128: 100 × 128 = 12800. In the second
    /// case 50 × 128 = 6400, but the last page says 6350, and that count wins.
    /// </summary>
    [Theory]
    [InlineData(1, 22050, 101, 12800)]
    [InlineData(2, 44100, 51, 6350)] // the last page cuts the final block short
    public void An_ogg_vorbis_file_decodes_with_its_channels_rate_and_length(int channels, int rate, int packets, long granule)
    {
        var clip = AudioClip.Load(new MemoryStream(OggTestFile.Silent(channels, rate, packets, granule)), "quiet", "audio/quiet.ogg");
        Assert.Equal(channels, clip.channels);
        Assert.Equal(rate, clip.frequency);
        Assert.Equal(granule, clip.samples);
        Assert.Equal((float)granule / rate, clip.length, 5);
        Assert.All(clip.data, v => Assert.Equal(0f, v));
    }

    [Fact]
    public void A_damaged_ogg_page_is_reported()
    {
        byte[] file = OggTestFile.Silent(1, 22050, 20, 2432);
        // The page header takes 27 bytes and its segment table one, so the packet starts at 28 and
        // the signature at 29.
        file[30] ^= 0xFF; // inside the first page's "vorbis" signature (its checksum fails too)
        var e = Assert.Throws<InvalidDataException>(() => AudioClip.Load(new MemoryStream(file), "bad", "audio/bad.ogg"));
        Assert.StartsWith("sound 'audio/bad.ogg': not a readable OGG Vorbis file", e.Message);
    }
}
