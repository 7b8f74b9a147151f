/*
 * Packs chunk names into the same 32-bit values that U32 reads from file bytes, so ids compare as
 * plain integers, and turns such values back into printable text.
 */
using System.Buffers.Binary;

namespace Engine.Video;

/// <summary>Four-character codes and little-endian helpers shared by the AVI writer and reader.</summary>
internal static class Riff
{
    /// <summary>
    /// The first character lands in the lowest byte, so "AVI " gives 0x20495641. Fewer than four
    /// characters throw; characters past the fourth are ignored.
    /// </summary>
    public static uint Code(string s) =>
        (uint)(s[0] | (s[1] << 8) | (s[2] << 16) | (s[3] << 24));

    public static string Text(uint code)
    {
        Span<char> c = stackalloc char[4];
        for (int i = 0; i < 4; i++)
        {
            char ch = (char)((code >> (8 * i)) & 0xFF);
            // Bytes outside printable ASCII become '?', so a damaged id still gives four readable
            // characters, but the text may not convert back to the same code.
            c[i] = ch is >= ' ' and <= '~' ? ch : '?';
        }
        return new string(c);
    }

    public static readonly uint RIFF = Code("RIFF");
    public static readonly uint AVI = Code("AVI ");
    public static readonly uint LIST = Code("LIST");
    public static readonly uint Hdrl = Code("hdrl");
    public static readonly uint Avih = Code("avih");
    public static readonly uint Strl = Code("strl");
    public static readonly uint Strh = Code("strh");
    public static readonly uint Strf = Code("strf");
    public static readonly uint Movi = Code("movi");
    /// <summary>
    /// The trailing space is the fourth character; without it Code would index past the string.
    /// </summary>
    public static readonly uint Rec = Code("rec ");
    public static readonly uint Idx1 = Code("idx1");
    public static readonly uint Vids = Code("vids");
    public static readonly uint Auds = Code("auds");
    public static readonly uint Mjpg = Code("MJPG");

    /// <summary>The chunk id of stream <paramref name="stream"/> with a two-letter kind such as "dc" or "wb".</summary>
    public static uint StreamChunk(int stream, string kind) =>
        Code($"{stream / 10 % 10}{stream % 10}{kind}");

    /// <summary>
    /// Throws ArgumentOutOfRangeException when fewer than four bytes remain from the offset.
    /// </summary>
    public static uint U32(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt32LittleEndian(b.Slice(at));
    public static int I32(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadInt32LittleEndian(b.Slice(at));
    public static ushort U16(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt16LittleEndian(b.Slice(at));
}
