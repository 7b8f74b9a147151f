/*
 * Checks AviMjpegWriter and AviMjpegReader against each other and against the AVI byte layout.
 * ClipFixture.Make writes a small clip in memory; a test then reads it back, inspects its chunks,
 * or first alters chosen bytes and expects the reader to cope or refuse. Whole-file damage goes
 * from the DamagedFiles table through Damage, which finds its target by chunk, to the reader's
 * constructor. Damage inside one picture has to surface later, from DecodeFrame. The tests share
 * no state, as each builds its own file.
 */
using System.Buffers.Binary;
using Engine.Video;
using SkiaSharp;

namespace Engine.Tests.Video;

public class AviClipTests
{
    /// <summary>
    /// However the sound is handed over, the same samples must read back. The first case lasts 16 /
    /// 8 = 2 s, so it holds 44100 mono samples; the second lasts 0.4 s and holds 17640 stereo
    /// sample frames, or 35280 shorts.
    /// </summary>
    public static TheoryData<int, int, int, double, int, int, SoundTiming> RoundTripCases => new()
    {
        // frames, width, height, fps, sample rate (0 = silent), channels, how the sound is handed over
        { 16, 64, 48, 8, 22050, 1, SoundTiming.WithFrames },
        { 10, 32, 16, 25, 44100, 2, SoundTiming.First },
        { 6, 24, 24, 12, 44100, 1, SoundTiming.Last },
        { 5, 17, 9, 29.97, 0, 0, SoundTiming.WithFrames }, // odd size, NTSC rate, silent
    };

    [Theory]
    [MemberData(nameof(RoundTripCases))]
    public void Clip_written_reads_back_with_its_frames_rate_and_sound(int frames, int width, int height, double fps, int rate, int channels, SoundTiming timing)
    {
        ClipAudioFormat? fmt = rate == 0 ? null : new ClipAudioFormat(rate, channels);
        // Make takes a null format to mean its mono default, so silence has to be asked for with
        // the separate flag.
        byte[] file = ClipFixture.Make(out short[] sound, frames, width, height, fps, fmt, silent: fmt == null, timing);

        using var reader = new AviMjpegReader(new MemoryStream(file), "fixture");
        Assert.Equal(frames, reader.FrameCount);
        Assert.Equal((width, height), (reader.Width, reader.Height));
        Assert.Equal(fps, reader.FrameRate, 4);
        Assert.Equal(frames / fps, reader.VideoDuration, 4);
        Assert.False(reader.IndexRebuilt);
        Assert.Equal(fmt, reader.Audio);
        // AudioSampleFrames counts one sample per channel as a unit, while the array holds
        // interleaved shorts. The silent case has 0 channels, so Math.Max turns its division into
        // 0 / 1.
        Assert.Equal(sound.Length / Math.Max(1, channels), reader.AudioSampleFrames);
        Assert.Equal(sound, reader.ReadAllAudio());

        for (int i = 0; i < frames; i++)
        {
            using SKBitmap bmp = reader.DecodeFrame(i);
            Assert.Equal(SKColorType.Rgba8888, bmp.ColorType);
            // JPEG is lossy, so the middle pixel is compared within a tolerance.
            ClipFixture.AssertColourNear(ClipFixture.ColourOf(i), bmp.GetPixel(width / 2, height / 2));
        }
    }

    [Fact]
    public void Sound_read_from_the_middle_spans_chunks()
    {
        byte[] file = ClipFixture.Make(out short[] sound, audio: ClipFixture.StereoHigh);
        using var reader = new AviMjpegReader(new MemoryStream(file));
        // Positions are given in sample frames but the count returned is in shorts: 10000 stereo
        // sample frames fill 20000 shorts. From 5000 the read ends at 15000, beyond the 11025
        // sample frames that the first two pictures last.
        var part = new short[2 * 10_000];
        // 5000 sample frames in is inside the first frame's chunk (5513 frames at 44100 Hz / 8 fps); the read crosses into the next.
        Assert.Equal(part.Length, reader.ReadAudio(5000, part));
        Assert.Equal(sound.AsSpan(2 * 5000, part.Length).ToArray(), part);
        long last = reader.AudioSampleFrames - 3;
        Assert.Equal(6, reader.ReadAudio(last, part)); // only three sample frames are left
        // A read that starts exactly at the end returns 0 rather than throwing.
        Assert.Equal(0, reader.ReadAudio(reader.AudioSampleFrames, part));
    }

    [Fact]
    public void File_layout_is_a_standard_interleaved_avi()
    {
        // Half a second at 22050 Hz is 11025 samples, or 2756.25 for each of the four frames,
        // which is why two chunk sizes are allowed below.
        byte[] file = ClipFixture.Make(out short[] sound, frames: 4, timing: SoundTiming.First);
        Assert.Equal("RIFF", ClipFixture.Code(file, 0));
        // A RIFF size leaves out its own 8 bytes of code and length.
        Assert.Equal((uint)file.Length - 8, ClipFixture.U32(file, 4));
        Assert.Equal("AVI ", ClipFixture.Code(file, 8));
        Assert.Equal(new[] { "LIST hdrl", "LIST movi", "idx1" }, ClipFixture.TopChunks(file).Select(c => c.Id));

        ClipFixture.Chunk hdrl = ClipFixture.TopChunks(file)[0];
        // The 12 bytes skipped are the LIST code, its size and the list type, so this is the first
        // chunk inside the list.
        int avih = hdrl.Offset + 12;
        Assert.Equal("avih", ClipFixture.Code(file, avih));
        Assert.Equal(125_000u, ClipFixture.U32(file, avih + 8)); // microseconds per frame at 8 fps
        Assert.Equal(4u, ClipFixture.U32(file, avih + 8 + 16)); // total frames
        Assert.Equal(2u, ClipFixture.U32(file, avih + 8 + 24)); // streams
        // strl is a list type and strh the id of the chunk right behind it, so the joined text
        // shows a stream list opening with its header.
        Assert.Contains("strlstrh", System.Text.Encoding.ASCII.GetString(file, hdrl.Offset, hdrl.Size));

        // Sound handed over early is spread out: each frame's sound sits in front of it.
        List<ClipFixture.Chunk> movi = ClipFixture.MoviChunks(file);
        Assert.Equal(new[] { "01wb", "00dc", "01wb", "00dc", "01wb", "00dc", "01wb", "00dc" }, movi.Select(c => c.Id));
        Assert.All(movi.Where(c => c.Id == "01wb"), c => Assert.InRange(c.Size, 2 * 2756, 2 * 2757)); // 22050 Hz / 8 fps
        // Sound handed over after each frame follows it.
        Assert.Equal(new[] { "00dc", "01wb", "00dc", "01wb" }, ClipFixture.MoviChunks(ClipFixture.Make(out _, frames: 2)).Select(c => c.Id));
        Assert.Equal(sound.Length * 2, movi.Where(c => c.Id == "01wb").Sum(c => c.Size));
        // Read as little-endian, 0xD8FF is the byte pair FF D8 that starts a JPEG.
        Assert.All(movi.Where(c => c.Id == "00dc"), c => Assert.Equal(0xD8FF, BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(c.DataOffset))));

        // Index offsets count from the 'movi' code, as players expect.
        ClipFixture.Chunk idx = ClipFixture.TopChunks(file)[2];
        // The list type sits 8 bytes into the LIST chunk and the first inner chunk 12 bytes in, so
        // the first index entry must hold offset 4.
        int moviCode = ClipFixture.TopChunks(file)[1].Offset + 8;
        // An entry is 16 bytes: chunk id, flags, offset and size. Eight chunks therefore make an
        // index of 128 bytes.
        Assert.Equal(movi.Count * 16, idx.Size);
        for (int i = 0; i < movi.Count; i++)
        {
            int e = idx.DataOffset + 16 * i;
            Assert.Equal(movi[i].Id, ClipFixture.Code(file, e));
            Assert.Equal(0x10u, ClipFixture.U32(file, e + 4)); // key frame
            Assert.Equal((uint)(movi[i].Offset - moviCode), ClipFixture.U32(file, e + 8));
            Assert.Equal((uint)movi[i].Size, ClipFixture.U32(file, e + 12));
        }
    }

    [Fact]
    public void Clip_without_index_is_read_by_walking_the_movi_list()
    {
        byte[] full = ClipFixture.Make(out short[] sound, frames: 6);
        ClipFixture.Chunk idx = ClipFixture.TopChunks(full).Single(c => c.Id == "idx1");
        // The index is the last top-level chunk, so cutting there removes nothing else. The RIFF
        // size is then lowered to match; otherwise the file would also claim more bytes than it
        // has.
        byte[] file = full[..idx.Offset];
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(4), (uint)file.Length - 8);

        using var reader = new AviMjpegReader(new MemoryStream(file));
        Assert.True(reader.IndexRebuilt);
        Assert.Equal(6, reader.FrameCount);
        Assert.Equal(sound, reader.ReadAllAudio());
        using SKBitmap last = reader.DecodeFrame(5);
        ClipFixture.AssertColourNear(ClipFixture.ColourOf(5), last.GetPixel(10, 10));
    }

    [Fact]
    public void Empty_frame_chunk_repeats_the_previous_picture()
    {
        // A zero-length frame is how AVI writers store "same picture again".
        var ms = new MemoryStream();
        // The writer must be disposed before the bytes are taken, because closing it completes the
        // file; leaveOpen keeps the memory stream usable afterwards.
        using (var writer = new AviMjpegWriter(ms, 16, 16, 10, leaveOpen: true))
        using (var bmp = new SKBitmap(16, 16))
        {
            bmp.Erase(SKColors.Red);
            writer.WriteFrame(bmp);
            bmp.Erase(SKColors.Blue);
            writer.WriteFrame(bmp);
        }
        byte[] file = ms.ToArray();
        // The clip has no sound, so entry 1 of the movi list is the second picture.
        ClipFixture.Chunk second = ClipFixture.MoviChunks(file)[1];
        // Turn the second frame into an empty chunk followed by a JUNK chunk covering its old data.
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(second.Offset + 4), 0);
        file[second.Offset + 8] = (byte)'J'; file[second.Offset + 9] = (byte)'U'; file[second.Offset + 10] = (byte)'N'; file[second.Offset + 11] = (byte)'K';
        // The JUNK header uses 8 bytes of the old picture data, and the old padding byte is taken
        // in. For a picture of 301 bytes, 302 are occupied and JUNK gets 294, so the next chunk
        // still starts where it did.
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(second.Offset + 12), (uint)(second.Size - 8 + (second.Size & 1)));
        // The index must agree with the emptied chunk: this skips the first 16-byte entry, and the
        // size field is 12 bytes into the second.
        int idxEntry = ClipFixture.TopChunks(file).Single(c => c.Id == "idx1").DataOffset + 16;
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(idxEntry + 12), 0);

        using var reader = new AviMjpegReader(new MemoryStream(file));
        Assert.Equal(2, reader.FrameCount);
        using SKBitmap bmp2 = reader.DecodeFrame(1);
        ClipFixture.AssertColourNear(SKColors.Red, bmp2.GetPixel(8, 8));
    }

    /// <summary>
    /// The first value picks a case in Damage, which throws on a name it does not know; the second
    /// is a piece of the expected message.
    /// </summary>
    public static TheoryData<string, string> DamagedFiles => new()
    {
        { "empty", "too short" },
        { "garbage", "not an AVI" },
        { "wave file", "not an AVI" },
        { "truncated", "truncated" },
        { "chunk past end", "runs past the end" },
        { "other codec", "only Motion JPEG" },
        { "8-bit sound", "only 16-bit PCM" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void Damaged_file_is_refused_with_a_clear_message(string damage, string expected)
    {
        byte[] file = Damage(ClipFixture.Make(frames: 4), damage);
        var stream = new MemoryStream(file);
        var e = Assert.Throws<VideoClipException>(() => new AviMjpegReader(stream, "broken"));
        Assert.Contains(expected, e.Message);
        Assert.Contains("'broken'", e.Message);
        // Frame is -1 because the file as a whole was refused, not one picture in it.
        Assert.Equal(-1, e.Frame);
        Assert.False(stream.CanRead); // the reader closed the stream it was given
    }

    [Fact]
    public void Frame_that_is_not_a_jpeg_fails_when_decoded_and_names_the_frame()
    {
        byte[] file = ClipFixture.Make(frames: 6);
        ClipFixture.Chunk third = ClipFixture.MoviChunks(file).Where(c => c.Id == "00dc").ElementAt(2);
        // Only the picture data is overwritten, so the chunk header and index still fit and the
        // reader opens the clip. The fixed seed gives the same bytes on each run.
        new Random(3).NextBytes(file.AsSpan(third.DataOffset, third.Size));
        using var reader = new AviMjpegReader(new MemoryStream(file), "clip");
        // The frame in front of the damaged one must still decode, so the damage stays confined to
        // its own picture.
        using (reader.DecodeFrame(1)) { }
        var e = Assert.Throws<VideoClipException>(() => reader.DecodeFrame(2));
        Assert.Equal(2, e.Frame);
        Assert.Contains("frame 2", e.Message);

        // A JPEG cut short in the middle is damage too, not a half-grey picture.
        ClipFixture.Chunk fourth = ClipFixture.MoviChunks(file).Where(c => c.Id == "00dc").ElementAt(3);
        // The first third, with the JPEG's opening bytes, is kept and the rest zeroed. The chunk
        // keeps its size, so only the decoder can notice.
        file.AsSpan(fourth.DataOffset + fourth.Size / 3, fourth.Size - fourth.Size / 3).Clear();
        using var reader2 = new AviMjpegReader(new MemoryStream(file), "clip");
        Assert.Equal(3, Assert.Throws<VideoClipException>(() => reader2.DecodeFrame(3)).Frame);
    }

    [Fact]
    public void Writer_refuses_frames_of_the_wrong_size_and_writes_after_finish()
    {
        using var writer = new AviMjpegWriter(new MemoryStream(), 8, 8, 10, ClipFixture.StereoHigh);
        using var small = new SKBitmap(4, 4);
        Assert.Throws<ArgumentException>(() => writer.WriteFrame(small));
        Assert.Throws<ArgumentException>(() => writer.WriteJpegFrame(new byte[] { 1, 2, 3, 4 }));
        // One short is half a stereo sample frame, which the writer must not accept.
        Assert.Throws<ArgumentException>(() => writer.WriteAudio(new short[] { 1 }.AsSpan()));
        // A refused Finish must leave the writer usable, since the same writer takes a frame and
        // finishes properly just below.
        Assert.Throws<InvalidOperationException>(() => writer.Finish()); // no frame yet
        using var ok = new SKBitmap(8, 8);
        writer.WriteFrame(ok);
        writer.Finish();
        Assert.Throws<InvalidOperationException>(() => writer.WriteFrame(ok));
    }

    /// <summary>
    /// Some cases change the array passed in and others return a new one, so callers must go on
    /// with the returned array.
    /// </summary>
    private static byte[] Damage(byte[] file, string how)
    {
        switch (how)
        {
            case "empty":
                return Array.Empty<byte>();
            case "garbage":
                var junk = new byte[2000];
                // 2000 bytes are enough to get past the length check, so the refusal comes from
                // the content.
                new Random(7).NextBytes(junk);
                return junk;
            case "wave file":
                "RIFF"u8.CopyTo(file);
                "WAVE"u8.CopyTo(file.AsSpan(8));
                return file;
            case "truncated":
                // The RIFF header still states the full length, which is now about twice what is
                // there.
                return file[..(file.Length / 2)];
            case "chunk past end":
                ClipFixture.Chunk movi = ClipFixture.TopChunks(file).Single(c => c.Id == "LIST movi");
                // The list starts after the RIFF header, so a size equal to the whole file is
                // bound to reach past its end.
                BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(movi.Offset + 4), (uint)file.Length);
                return file;
            case "other codec":
                Span<byte> header = Header(file);
                // Each pass replaces one match with a code of the same length, so the loop ends
                // when none is left. Searching the header alone keeps picture data untouched.
                for (int at = header.IndexOf("MJPG"u8); at >= 0; at = header.IndexOf("MJPG"u8)) "H264"u8.CopyTo(header.Slice(at));
                return file;
            case "8-bit sound":
                // The sound stream is described after the picture stream, so the last strf is the
                // sound format. The index found is relative to the header list, hence the added
                // offset; 8 skips the chunk header, and the bits per sample lie 14 bytes into the
                // format.
                int strfAudio = ClipFixture.TopChunks(file)[0].Offset + Header(file).LastIndexOf("strf"u8) + 8;
                BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(strfAudio + 14), 8);
                return file;
            default:
                throw new ArgumentException(how);
        }
    }

    /// <summary>
    /// The span is a view of the file array, so writing through it changes the file. Its length
    /// adds the 8-byte chunk header to the list's size.
    /// </summary>
    private static Span<byte> Header(byte[] file)
    {
        ClipFixture.Chunk hdrl = ClipFixture.TopChunks(file).Single(c => c.Id == "LIST hdrl");
        return file.AsSpan(hdrl.Offset, 8 + hdrl.Size);
    }
}
