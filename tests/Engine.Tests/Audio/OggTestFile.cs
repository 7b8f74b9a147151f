namespace Engine.Tests.Audio;

/// <summary>
/// Writes a small but complete Ogg Vorbis file without an encoder: real identification, comment
/// and setup headers (one two-entry codebook, one floor of type 1, one residue, one mapping, one
/// short-block mode) and audio packets whose floors are all marked unused, which a decoder turns
/// into silence. That is enough to prove the container, the headers, the channel count, the rate
/// and the length (from the last page's granule position) come through the loader.
/// </summary>
internal static class OggTestFile
{
    public static byte[] Silent(int channels, int rate, int packets, long lastGranule)
    {
        var pages = new MemoryStream();
        uint sequence = 0;
        WritePage(pages, 0x02, 0, ref sequence, IdentificationHeader(channels, rate));
        WritePage(pages, 0x00, 0, ref sequence, CommentHeader(), SetupHeader());
        var audio = Enumerable.Range(0, packets).Select(_ => new byte[] { 0x00 }).ToArray();
        WritePage(pages, 0x04, lastGranule, ref sequence, audio);
        return pages.ToArray();
    }

    private static byte[] IdentificationHeader(int channels, int rate)
    {
        var s = new MemoryStream();
        var w = new BinaryWriter(s);
        w.Write((byte)1); w.Write("vorbis"u8);
        w.Write(0u); w.Write((byte)channels); w.Write((uint)rate);
        w.Write(0); w.Write(0); w.Write(0);
        w.Write((byte)(8 | 11 << 4)); // blocks of 256 and 2048 samples
        w.Write((byte)1);
        return s.ToArray();
    }

    private static byte[] CommentHeader()
    {
        var s = new MemoryStream();
        var w = new BinaryWriter(s);
        w.Write((byte)3); w.Write("vorbis"u8);
        w.Write(4u); w.Write("test"u8);
        w.Write(0u);
        w.Write((byte)1);
        return s.ToArray();
    }

    private static byte[] SetupHeader()
    {
        var b = new Bits();
        foreach (var c in "\u0005vorbis") b.Put(c, 8);
        b.Put(0, 8);                        // one codebook:
        b.Put(0x564342, 24); b.Put(1, 16); b.Put(2, 24); // sync, 1 dimension, 2 entries
        b.Put(0, 1); b.Put(0, 1); b.Put(0, 5); b.Put(0, 5); // not ordered, not sparse, both 1 bit long
        b.Put(0, 4);                        // no value lookup
        b.Put(0, 6); b.Put(0, 16);          // one (unused) time transform
        b.Put(0, 6); b.Put(1, 16);          // one floor, type 1:
        b.Put(0, 5); b.Put(1, 2); b.Put(7, 4); // no partitions, multiplier 2, 7 range bits
        b.Put(0, 6); b.Put(0, 16);          // one residue, type 0:
        b.Put(0, 24); b.Put(0, 24); b.Put(0, 24); // begin 0, end 0, partitions of 1
        b.Put(0, 6); b.Put(0, 8);           // one classification, class book 0
        b.Put(0, 3); b.Put(0, 1);           // no cascade
        b.Put(0, 6); b.Put(0, 16);          // one mapping, type 0:
        b.Put(0, 1); b.Put(0, 1); b.Put(0, 2); // one submap, no coupling, reserved
        b.Put(0, 8); b.Put(0, 8); b.Put(0, 8); // submap: time, floor 0, residue 0
        b.Put(0, 6);                        // one mode:
        b.Put(0, 1); b.Put(0, 16); b.Put(0, 16); b.Put(0, 8); // short block, window 0, transform 0, mapping 0
        b.Put(1, 1);                        // framing
        return b.ToArray();
    }

    private static void WritePage(Stream o, byte type, long granule, ref uint sequence, params byte[][] packets)
    {
        var lacing = new List<byte>();
        foreach (var p in packets)
        {
            int left = p.Length;
            while (left >= 255) { lacing.Add(255); left -= 255; }
            lacing.Add((byte)left);
        }
        if (lacing.Count > 255) throw new ArgumentException("too many packets for one page");
        var page = new MemoryStream();
        var w = new BinaryWriter(page);
        w.Write("OggS"u8); w.Write((byte)0); w.Write(type); w.Write(granule);
        w.Write(0x4E495256u); w.Write(sequence++); w.Write(0u);
        w.Write((byte)lacing.Count); w.Write(lacing.ToArray());
        foreach (var p in packets) w.Write(p);
        byte[] bytes = page.ToArray();
        uint crc = Crc(bytes);
        bytes[22] = (byte)crc; bytes[23] = (byte)(crc >> 8); bytes[24] = (byte)(crc >> 16); bytes[25] = (byte)(crc >> 24);
        o.Write(bytes);
    }

    // The Ogg page checksum: CRC-32 with polynomial 0x04C11DB7, most significant bit first, no inversion.
    private static uint Crc(byte[] data)
    {
        uint crc = 0;
        foreach (byte d in data)
        {
            crc ^= (uint)d << 24;
            for (int i = 0; i < 8; i++) crc = (crc & 0x80000000) != 0 ? crc << 1 ^ 0x04C11DB7 : crc << 1;
        }
        return crc;
    }

    // Vorbis packs fields least significant bit first.
    private sealed class Bits
    {
        private readonly List<byte> _bytes = new();
        private int _bit;
        public void Put(long value, int count)
        {
            for (int i = 0; i < count; i++)
            {
                if (_bit == 0) _bytes.Add(0);
                if ((value >> i & 1) != 0) _bytes[^1] |= (byte)(1 << _bit);
                _bit = (_bit + 1) & 7;
            }
        }
        public byte[] ToArray() => _bytes.ToArray();
    }
}
