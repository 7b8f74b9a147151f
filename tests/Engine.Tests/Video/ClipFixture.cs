using System.Buffers.Binary;
using System.Text;
using Engine.Video;
using SkiaSharp;

namespace Engine.Tests.Video;

/// <summary>Makes tiny clips in memory with the writer, and finds chunks in them for the damage tests.</summary>
public enum SoundTiming { WithFrames, First, Last }

internal static class ClipFixture
{
    public static readonly ClipAudioFormat MonoLow = new(22050, 1);
    public static readonly ClipAudioFormat StereoHigh = new(44100, 2);

    /// <summary>A flat colour per frame, far enough apart that a decoded frame tells which one it is.</summary>
    public static SKColor ColourOf(int frame) =>
        new((byte)(20 + frame * 13 % 220), (byte)(230 - frame * 11 % 200), (byte)(40 + frame * 29 % 200));

    /// <summary>A 440 Hz tone on the first channel and 660 Hz on the second, half volume.</summary>
    public static short[] Tone(long sampleFrames, ClipAudioFormat fmt)
    {
        var s = new short[sampleFrames * fmt.Channels];
        for (long i = 0; i < sampleFrames; i++)
            for (int c = 0; c < fmt.Channels; c++)
                s[i * fmt.Channels + c] = (short)(16000 * Math.Sin(2 * Math.PI * (440 + 220 * c) * i / fmt.SampleRate));
        return s;
    }

    /// <summary>
    /// Writes a clip of <paramref name="frames"/> flat-coloured frames with a tone as long as the
    /// picture, the sound handed to the writer as <paramref name="timing"/> says.
    /// </summary>
    public static byte[] Make(out short[] sound, int frames = 16, int width = 64, int height = 48, double fps = 8,
        ClipAudioFormat? audio = null, bool silent = false, SoundTiming timing = SoundTiming.WithFrames)
    {
        ClipAudioFormat? fmt = silent ? null : audio ?? MonoLow;
        long sampleFrames = fmt == null ? 0 : (long)Math.Round(frames / fps * fmt.Value.SampleRate);
        sound = fmt == null ? Array.Empty<short>() : Tone(sampleFrames, fmt.Value);
        var ms = new MemoryStream();
        using (var writer = new AviMjpegWriter(ms, width, height, fps, fmt, quality: 90, leaveOpen: true))
        using (var bmp = new SKBitmap(width, height))
        {
            if (fmt != null && timing == SoundTiming.First) writer.WriteAudio(sound);
            int channels = fmt?.Channels ?? 1;
            long given = 0;
            for (int i = 0; i < frames; i++)
            {
                bmp.Erase(ColourOf(i));
                writer.WriteFrame(bmp);
                if (fmt != null && timing == SoundTiming.WithFrames)
                {
                    long upTo = Math.Min(sampleFrames, (long)Math.Round((i + 1) / fps * fmt.Value.SampleRate));
                    writer.WriteAudio(sound.AsSpan((int)(given * channels), (int)((upTo - given) * channels)));
                    given = upTo;
                }
            }
            if (fmt != null && timing == SoundTiming.Last) writer.WriteAudio(sound);
        }
        return ms.ToArray();
    }

    public static byte[] Make(int frames = 16, ClipAudioFormat? audio = null, bool silent = false) =>
        Make(out _, frames, audio: audio, silent: silent);

    public readonly record struct Chunk(string Id, int Offset, int Size)
    {
        public int DataOffset => Offset + 8;
    }

    /// <summary>The top-level chunks after the RIFF header; a LIST is named by its type ("LIST hdrl").</summary>
    public static List<Chunk> TopChunks(byte[] file) => Walk(file, 12, file.Length);

    /// <summary>The chunks inside the movi list.</summary>
    public static List<Chunk> MoviChunks(byte[] file)
    {
        Chunk movi = TopChunks(file).Single(c => c.Id == "LIST movi");
        return Walk(file, movi.Offset + 12, movi.Offset + 8 + movi.Size);
    }

    public static string Code(byte[] b, int at) => Encoding.ASCII.GetString(b, at, 4);

    public static uint U32(byte[] b, int at) => BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(at));

    private static List<Chunk> Walk(byte[] file, int pos, int end)
    {
        var list = new List<Chunk>();
        while (pos + 8 <= end)
        {
            string id = Code(file, pos);
            int size = (int)U32(file, pos + 4);
            if (id == "LIST") id += " " + Code(file, pos + 8);
            list.Add(new Chunk(id, pos, size));
            pos += 8 + size + (size & 1);
        }
        return list;
    }

    public static void AssertColourNear(SKColor expected, SKColor actual, int tolerance = 10)
    {
        bool near = Math.Abs(expected.Red - actual.Red) <= tolerance
                    && Math.Abs(expected.Green - actual.Green) <= tolerance
                    && Math.Abs(expected.Blue - actual.Blue) <= tolerance;
        Assert.True(near, $"expected about {expected}, got {actual}");
    }
}
