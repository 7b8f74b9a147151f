/*
 * Builds clips and WAV files in memory, so the audio tests need no sound files on disk. Sine makes
 * the samples and hands them to Wav, which encodes them first and then writes the header, because
 * the header needs the length of the data. Optional arguments produce the less common layouts: an
 * extensible format chunk, a false data size, and an odd-sized chunk ahead of the format.
 */
using System.Buffers.Binary;
using Engine.Audio;

namespace Engine.Tests.Audio;

/// <summary>Small clips and WAV files made by the tests themselves.</summary>
internal static class AudioTestKit
{
    public const int Rate = AudioEngine.OutputSampleRate;

    /// <summary>A mono clip holding one value throughout, so mixed levels read straight off.</summary>
    public static AudioClip Constant(float value, int frames, int rate = Rate, string name = "dc")
        => new(name, Enumerable.Repeat(value, frames).ToArray(), 1, rate);

    public static AudioClip Mono(params float[] samples) => new("mono", samples, 1, Rate);

    /// <summary>Mixes <paramref name="frames"/> frames and returns the left channel.</summary>
    public static float[] MixLeft(AudioEngine engine, int frames)
    {
        var buffer = new float[frames * 2];
        // The mix is interleaved stereo, left sample first, so it takes two floats for each frame.
        engine.Mix(buffer, frames);
        var left = new float[frames];
        for (int i = 0; i < frames; i++) left[i] = buffer[i * 2];
        return left;
    }

    public static byte[] Sine(float hz, float seconds, int rate, int channels, int bits, bool isFloat = false,
        bool extensible = false, uint? dataSize = null, bool oddChunkFirst = false)
    {
        // Part frames are dropped: 0.05 s at 22050 Hz is 1102.5 and gives 1102.
        int frames = (int)(seconds * rate);
        var samples = new float[frames * channels];
        for (int f = 0; f < frames; f++)
            for (int c = 0; c < channels; c++)
                samples[f * channels + c] = 0.5f * MathF.Sin(2 * MathF.PI * hz * f / rate) * (c == 0 ? 1 : -1);
        return Wav(samples, rate, channels, bits, isFloat, extensible, dataSize, oddChunkFirst);
    }

    /// <summary>Writes a RIFF WAVE file the way common tools do.</summary>
    public static byte[] Wav(float[] samples, int rate, int channels, int bits, bool isFloat = false,
        bool extensible = false, uint? dataSize = null, bool oddChunkFirst = false)
    {
        int bytes = bits / 8;
        var body = new MemoryStream();
        var w = new BinaryWriter(body);
        foreach (var s in samples)
        {
            if (isFloat && bits == 32) w.Write(s);
            else if (isFloat) w.Write((double)s);
            else if (bits == 8) w.Write((byte)Math.Clamp((int)MathF.Round(s * 128 + 128), 0, 255));
            else if (bits == 16) w.Write((short)Math.Clamp((int)MathF.Round(s * 32767), short.MinValue, short.MaxValue));
            else if (bits == 24) { int v = (int)MathF.Round(s * 8388607); w.Write((byte)v); w.Write((byte)(v >> 8)); w.Write((byte)(v >> 16)); }
            else w.Write((int)Math.Clamp(Math.Round(s * 2147483647.0), int.MinValue, int.MaxValue));
        }
        byte[] data = body.ToArray();

        var file = new MemoryStream();
        var o = new BinaryWriter(file);
        o.Write("RIFF"u8); o.Write(0u); o.Write("WAVE"u8);
        // The chunk declares 3 bytes but is followed by a fourth, since RIFF chunks start on even
        // offsets and the padding is not counted in the size.
        if (oddChunkFirst) { o.Write("LIST"u8); o.Write(3u); o.Write(new byte[] { 1, 2, 3, 0 }); }
        int tag = isFloat ? 3 : 1;
        o.Write("fmt "u8); o.Write(extensible ? 40u : 16u);
        o.Write((ushort)(extensible ? 0xFFFE : tag)); o.Write((ushort)channels); o.Write(rate);
        o.Write(rate * channels * bytes); o.Write((ushort)(channels * bytes)); o.Write((ushort)bits);
        if (extensible)
        {
            // The extra 22 bytes are 2 for the valid bits, 4 for the channel mask and 16 for the
            // sub-format, which opens with the real tag. Together with the basic 16 and this
            // 2-byte count they make the 40 declared above.
            o.Write((ushort)22); o.Write((ushort)bits); o.Write(channels == 2 ? 3u : 4u);
            o.Write((ushort)tag); o.Write(new byte[] { 0, 0, 0, 0, 0x10, 0, 0x80, 0, 0, 0xAA, 0, 0x38, 0x9B, 0x71 });
        }
        o.Write("data"u8); o.Write(dataSize ?? (uint)data.Length); o.Write(data);
        byte[] result = file.ToArray();
        // The RIFF size leaves out its own 8-byte header and is known only now. An unknown data
        // size makes this one unknown too; any other false size changes the data chunk alone.
        BinaryPrimitives.WriteUInt32LittleEndian(result.AsSpan(4), dataSize == uint.MaxValue ? uint.MaxValue : (uint)(result.Length - 8));
        return result;
    }
}
