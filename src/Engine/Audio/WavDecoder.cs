using System.Buffers.Binary;

namespace Engine.Audio;

/// <summary>
/// Reads RIFF WAVE files: integer PCM of 8 (unsigned), 16, 24 and 32 bits and IEEE float of 32 and
/// 64 bits, also in the "extensible" header form. A data chunk whose size is unknown (0xFFFFFFFF,
/// as written by recorders that stream, such as OpenAL's wave writer while it runs) or larger than
/// the file is read to the end of the file.
/// </summary>
internal static class WavDecoder
{
    private const int FormatPcm = 1;
    private const int FormatFloat = 3;
    private const int FormatExtensible = 0xFFFE;

    public static AudioClip Decode(byte[] data, string name, string source)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.Length < 12 || !Tag(data, 0, "RIFF") || !Tag(data, 8, "WAVE"))
            throw Bad(source, "not a RIFF WAVE file");

        int format = -1, channels = 0, rate = 0, blockAlign = 0, bits = 0;
        int dataStart = -1, dataLength = 0;
        int pos = 12;
        while (pos + 8 <= data.Length)
        {
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(pos + 4));
            int body = pos + 8;
            int remaining = data.Length - body;
            if (Tag(data, pos, "fmt "))
            {
                if (size < 16 || size > remaining) throw Bad(source, "the format chunk is cut short");
                var f = data.AsSpan(body);
                format = BinaryPrimitives.ReadUInt16LittleEndian(f);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(f[4..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(f[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
                if (format == FormatExtensible)
                {
                    if (size < 40) throw Bad(source, "the extensible format chunk is cut short");
                    // The sub-format GUID starts with the plain format tag.
                    format = BinaryPrimitives.ReadUInt16LittleEndian(f[24..]);
                }
            }
            else if (Tag(data, pos, "data"))
            {
                dataStart = body;
                dataLength = size == uint.MaxValue || size > remaining ? remaining : (int)size;
                if (format >= 0) break; // the usual order: nothing after the samples matters
            }
            if (size > remaining) break;
            pos = body + (int)size + (int)(size & 1); // chunks are padded to an even length
        }

        if (format < 0) throw Bad(source, "no format chunk");
        if (dataStart < 0) throw Bad(source, "no data chunk");
        if (channels < 1) throw Bad(source, "no channels");
        if (rate < 1000 || rate > 384000) throw Bad(source, $"sample rate {rate} Hz is out of range");
        int bytesPerSample = blockAlign / channels;
        if (blockAlign == 0 || blockAlign % channels != 0) throw Bad(source, "block size does not fit the channels");

        Func<byte[], int, float> read = (format, bits, bytesPerSample) switch
        {
            (FormatPcm, 8, 1) => static (d, i) => (d[i] - 128) / 128f,
            (FormatPcm, 16, 2) => static (d, i) => (short)(d[i] | d[i + 1] << 8) / 32768f,
            (FormatPcm, 24, 3) or (FormatPcm, 24, 4) => static (d, i) => ((d[i] << 8 | d[i + 1] << 16 | d[i + 2] << 24) >> 8) / 8388608f,
            (FormatPcm, 32, 4) => static (d, i) => BinaryPrimitives.ReadInt32LittleEndian(d.AsSpan(i)) / 2147483648f,
            (FormatFloat, 32, 4) => static (d, i) => BinaryPrimitives.ReadSingleLittleEndian(d.AsSpan(i)),
            (FormatFloat, 64, 8) => static (d, i) => (float)BinaryPrimitives.ReadDoubleLittleEndian(d.AsSpan(i)),
            _ => throw Bad(source, $"unsupported sample format (tag {format}, {bits} bits); use PCM 8/16/24/32-bit or float"),
        };

        int frames = dataLength / blockAlign;
        var samples = new float[frames * channels];
        int at = dataStart;
        for (int s = 0; s < samples.Length; s++, at += bytesPerSample)
            samples[s] = read(data, at);
        return AudioClip.FromInterleaved(name, samples, samples.Length, channels, rate);
    }

    private static bool Tag(byte[] d, int at, string tag) =>
        d[at] == tag[0] && d[at + 1] == tag[1] && d[at + 2] == tag[2] && d[at + 3] == tag[3];

    private static InvalidDataException Bad(string source, string what) => new($"sound '{source}': {what}");
}
