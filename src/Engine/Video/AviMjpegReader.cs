using System.Buffers.Binary;
using SkiaSharp;

namespace Engine.Video;

/// <summary>
/// Reads a Motion JPEG AVI clip with optional 16-bit PCM sound: the headers, the frame index
/// (from idx1, or by walking the movi list when the file has no index), JPEG frames decoded to
/// pixels with SkiaSharp, and the sound samples.
/// </summary>
/// <remarks>
/// The constructor checks the file's structure and throws <see cref="VideoClipException"/> for a
/// file that is not an AVI, is truncated, or holds streams other than Motion JPEG and 16-bit PCM.
/// A frame whose data is not a decodable JPEG of the clip's size throws the same exception when
/// it is read. Reads are serialised internally, so one thread may decode frames while another
/// reads sound; decoding itself runs outside the lock.
/// </remarks>
public sealed class AviMjpegReader : IDisposable
{
    private const int MaxHeaderBytes = 1 << 20;

    private readonly Stream _stream;
    private readonly bool _leaveOpen;
    private readonly object _gate = new();
    private readonly List<ChunkRef> _frames = new();
    private readonly List<ChunkRef> _audioChunks = new(); // First = first sample frame of the chunk
    private readonly long _fileLength;
    private byte[] _audioScratch = Array.Empty<byte>();
    private int _videoStream = -1, _audioStream = -1;
    private uint _videoCompressed, _videoRaw, _audioWave; // chunk ids of the two streams
    private uint _rate, _scale, _microsPerFrame;
    private bool _disposed;

    /// <summary>The clip's name used in error messages (file name or bundle entry), may be null.</summary>
    public string Name { get; }

    /// <summary>Frame width in pixels.</summary>
    public int Width { get; private set; }

    /// <summary>Frame height in pixels.</summary>
    public int Height { get; private set; }

    /// <summary>Frames per second.</summary>
    public double FrameRate { get; private set; }

    /// <summary>Number of frames (entries of the video stream in the index).</summary>
    public int FrameCount => _frames.Count;

    /// <summary>Seconds of picture: <see cref="FrameCount"/> / <see cref="FrameRate"/>.</summary>
    public double VideoDuration => FrameCount / FrameRate;

    /// <summary>The sound format, or null when the clip is silent.</summary>
    public ClipAudioFormat? Audio { get; private set; }

    /// <summary>Number of sound sample frames (one sample per channel each).</summary>
    public long AudioSampleFrames { get; private set; }

    /// <summary>Seconds of sound (0 for a silent clip).</summary>
    public double AudioDuration => Audio is ClipAudioFormat f ? (double)AudioSampleFrames / f.SampleRate : 0;

    /// <summary>The longer of the picture and the sound, in seconds.</summary>
    public double Duration => Math.Max(VideoDuration, AudioDuration);

    /// <summary>True when the file had no usable idx1 index and the frames were found by walking the movi list.</summary>
    public bool IndexRebuilt { get; private set; }

    /// <summary>Opens the clip file at <paramref name="path"/>; the reader owns the file handle.</summary>
    public static AviMjpegReader Open(string path)
    {
        var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 64 * 1024);
        return new AviMjpegReader(file, Path.GetFileName(path), leaveOpen: false);
    }

    /// <summary>
    /// Reads the headers and index of a clip held in a readable, seekable stream whose byte 0 is
    /// the start of the file. With <paramref name="leaveOpen"/> false the reader closes the stream
    /// when disposed, or at once when the clip turns out to be damaged.
    /// </summary>
    public AviMjpegReader(Stream stream, string name = null, bool leaveOpen = false)
    {
        ArgumentNullException.ThrowIfNull(stream);
        if (!stream.CanRead || !stream.CanSeek) throw new ArgumentException("the clip reader needs a readable, seekable stream", nameof(stream));
        _stream = stream;
        _leaveOpen = leaveOpen;
        Name = name;
        try
        {
            _fileLength = stream.Length;
            Parse();
        }
        catch
        {
            if (!leaveOpen) stream.Dispose();
            throw;
        }
    }

    /// <summary>Returns a copy of frame <paramref name="index"/>'s JPEG data.</summary>
    public byte[] ReadFrameData(int index)
    {
        byte[] buffer = null;
        int length = ReadFrameData(index, ref buffer);
        if (buffer.Length != length) Array.Resize(ref buffer, length);
        return buffer;
    }

    /// <summary>Decodes frame <paramref name="index"/> into a new opaque RGBA8888 bitmap that the caller owns.</summary>
    public SKBitmap DecodeFrame(int index)
    {
        var bitmap = new SKBitmap(new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Opaque));
        try
        {
            DecodeFrame(index, bitmap);
            return bitmap;
        }
        catch
        {
            bitmap.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Decodes frame <paramref name="index"/> into <paramref name="target"/>, which must be
    /// Width x Height in RGBA8888 or BGRA8888.
    /// </summary>
    public void DecodeFrame(int index, SKBitmap target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (target.Width != Width || target.Height != Height)
            throw new ArgumentException($"target is {target.Width}x{target.Height}, the clip is {Width}x{Height}", nameof(target));
        if (target.ColorType is not (SKColorType.Rgba8888 or SKColorType.Bgra8888))
            throw new ArgumentException($"target must be RGBA8888 or BGRA8888, not {target.ColorType}", nameof(target));
        byte[] scratch = null;
        DecodeFrameInto(index, target.Info, target.GetPixels(), target.RowBytes, ref scratch);
        target.NotifyPixelsChanged();
    }

    /// <summary>
    /// Copies interleaved 16-bit samples starting at sample frame <paramref name="startSampleFrame"/>
    /// into <paramref name="destination"/> (whole sample frames only). Returns the number of
    /// samples written: fewer than asked only at the end of the sound, 0 for a silent clip.
    /// </summary>
    public int ReadAudio(long startSampleFrame, Span<short> destination)
    {
        if (Audio is not ClipAudioFormat fmt || startSampleFrame < 0 || startSampleFrame >= AudioSampleFrames) return 0;
        int channels = fmt.Channels, block = fmt.BlockAlign;
        int wantFrames = destination.Length / channels;
        int written = 0;
        long at = startSampleFrame;
        int i = FindAudioChunk(at);
        lock (_gate)
        {
            ThrowIfDisposed();
            while (written < wantFrames && i < _audioChunks.Count)
            {
                ChunkRef c = _audioChunks[i];
                long chunkFrames = c.Length / block;
                long into = at - c.First;
                if (into >= chunkFrames) { i++; continue; }
                int n = (int)Math.Min(chunkFrames - into, wantFrames - written);
                int bytes = n * block;
                if (_audioScratch.Length < bytes) _audioScratch = new byte[Math.Max(bytes, 16 * 1024)];
                if (!ReadAt(c.Offset + into * block, _audioScratch.AsSpan(0, bytes)))
                    throw Damaged($"sound chunk {i} is cut off");
                Span<short> dst = destination.Slice(written * channels, n * channels);
                for (int s = 0; s < dst.Length; s++)
                    dst[s] = BinaryPrimitives.ReadInt16LittleEndian(_audioScratch.AsSpan(2 * s));
                written += n;
                at += n;
                i++;
            }
        }
        return written * channels;
    }

    /// <summary>All of the clip's sound as interleaved 16-bit samples (empty for a silent clip).</summary>
    public short[] ReadAllAudio()
    {
        if (Audio is not ClipAudioFormat fmt) return Array.Empty<short>();
        var all = new short[checked((int)(AudioSampleFrames * fmt.Channels))];
        int n = ReadAudio(0, all);
        return n == all.Length ? all : all.AsSpan(0, n).ToArray();
    }

    /// <summary>Closes the stream unless it was left open.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            if (!_leaveOpen) _stream.Dispose();
        }
    }

    /// <summary>Reads frame data into <paramref name="buffer"/> (grown as needed); returns its length.</summary>
    internal int ReadFrameData(int index, ref byte[] buffer)
    {
        if ((uint)index >= (uint)_frames.Count) throw new ArgumentOutOfRangeException(nameof(index), index, $"the clip has {_frames.Count} frames");
        ChunkRef f = _frames[index];
        if (f.Length == 0) throw Damaged($"frame {index} is empty", index);
        if (buffer == null || buffer.Length < f.Length) buffer = new byte[Math.Max(f.Length, (buffer?.Length ?? 0) * 3 / 2)];
        Span<byte> head = stackalloc byte[8];
        lock (_gate)
        {
            ThrowIfDisposed();
            if (!ReadAt(f.Offset - 8, head) || Riff.U32(head, 4) != (uint)f.Length || !IsVideoChunk(Riff.U32(head, 0)))
                throw Damaged($"frame {index}: the chunk at byte {f.Offset - 8} does not match the index", index);
            if (!ReadAt(f.Offset, buffer.AsSpan(0, f.Length)))
                throw Damaged($"frame {index} is cut off", index);
        }
        return f.Length;
    }

    /// <summary>
    /// Decodes frame <paramref name="index"/> straight into <paramref name="pixels"/>, laid out as
    /// <paramref name="info"/> and <paramref name="rowBytes"/> say, using <paramref name="scratch"/> for the JPEG data.
    /// </summary>
    internal void DecodeFrameInto(int index, SKImageInfo info, IntPtr pixels, int rowBytes, ref byte[] scratch)
    {
        int length = ReadFrameData(index, ref scratch);
        if (length < 4 || scratch[0] != 0xFF || scratch[1] != 0xD8)
            throw Damaged($"frame {index} is not a JPEG", index);
        using SKData data = SKData.CreateCopy(scratch.AsSpan(0, length));
        using SKCodec codec = SKCodec.Create(data);
        if (codec == null) throw Damaged($"frame {index} is not a decodable JPEG", index);
        SKImageInfo encoded = codec.Info;
        if (encoded.Width != Width || encoded.Height != Height)
            throw Damaged($"frame {index} is {encoded.Width}x{encoded.Height}, the clip is {Width}x{Height}", index);
        SKCodecResult result = codec.GetPixels(info, pixels, rowBytes, SKCodecOptions.Default);
        if (result != SKCodecResult.Success)
            throw Damaged($"frame {index} failed to decode ({result})", index);
    }

    private void Parse()
    {
        Span<byte> h = stackalloc byte[12];
        if (!ReadAt(0, h)) throw Damaged($"the file is too short to be an AVI ({_fileLength} bytes)");
        if (Riff.U32(h, 0) != Riff.RIFF) throw Damaged($"not an AVI file (it starts with '{Riff.Text(Riff.U32(h, 0))}')");
        if (Riff.U32(h, 8) != Riff.AVI) throw Damaged($"a RIFF file of type '{Riff.Text(Riff.U32(h, 8))}', not an AVI");
        long riffEnd = 8 + (long)Riff.U32(h, 4);
        if (riffEnd > _fileLength) throw Damaged($"the file is truncated ({_fileLength} of {riffEnd} bytes)");

        long hdrlStart = -1, hdrlEnd = -1, moviStart = -1, moviEnd = -1, idxStart = -1, idxEnd = -1;
        Span<byte> c = stackalloc byte[12];
        long pos = 12;
        while (pos + 8 <= riffEnd)
        {
            if (!ReadAt(pos, c.Slice(0, 8))) throw Damaged($"the file is cut off at byte {pos}");
            uint id = Riff.U32(c, 0);
            long size = Riff.U32(c, 4);
            long dataStart = pos + 8, dataEnd = dataStart + size;
            if (dataEnd > riffEnd) throw Damaged($"chunk '{Riff.Text(id)}' at byte {pos} runs past the end of the file");
            if (id == Riff.LIST && size >= 4)
            {
                if (!ReadAt(dataStart, c.Slice(8, 4))) throw Damaged($"the file is cut off at byte {dataStart}");
                uint type = Riff.U32(c, 8);
                if (type == Riff.Hdrl && hdrlStart < 0) { hdrlStart = dataStart + 4; hdrlEnd = dataEnd; }
                else if (type == Riff.Movi && moviStart < 0) { moviStart = dataStart; moviEnd = dataEnd; }
            }
            else if (id == Riff.Idx1 && idxStart < 0)
            {
                idxStart = dataStart;
                idxEnd = dataEnd;
            }
            pos = dataEnd + (size & 1);
        }

        if (hdrlStart < 0) throw Damaged("the file has no header list (hdrl)");
        if (hdrlEnd - hdrlStart > MaxHeaderBytes) throw Damaged("the header list is implausibly large");
        var hdrl = new byte[hdrlEnd - hdrlStart];
        if (!ReadAt(hdrlStart, hdrl)) throw Damaged("the header list is cut off");
        ParseHeaderList(hdrl);
        if (moviStart < 0) throw Damaged("the file has no movi list");

        if (idxStart < 0 || idxEnd - idxStart < 16 || !ReadIndex(idxStart, idxEnd, moviStart, moviEnd))
        {
            _frames.Clear();
            _audioChunks.Clear();
            ScanList(moviStart + 4, moviEnd, depth: 0);
            IndexRebuilt = true;
        }
        FinishChunkLists();

        if (FrameCount == 0) throw Damaged("the clip has no frames");
        if (_scale > 0 && _rate > 0) FrameRate = (double)_rate / _scale;
        else if (_microsPerFrame > 0) FrameRate = 1_000_000.0 / _microsPerFrame;
        else throw Damaged("the clip's frame rate is missing");
    }

    private void ParseHeaderList(ReadOnlySpan<byte> b)
    {
        int streamNumber = 0;
        int avihWidth = 0, avihHeight = 0;
        for (int p = 0; p + 8 <= b.Length;)
        {
            uint id = Riff.U32(b, p);
            int size = Riff.I32(b, p + 4);
            if (size < 0 || p + 8L + size > b.Length) throw Damaged($"header chunk '{Riff.Text(id)}' runs past the end of the header list");
            ReadOnlySpan<byte> data = b.Slice(p + 8, size);
            if (id == Riff.Avih && size >= 40)
            {
                _microsPerFrame = Riff.U32(data, 0);
                avihWidth = Riff.I32(data, 32);
                avihHeight = Riff.I32(data, 36);
            }
            else if (id == Riff.LIST && size >= 4 && Riff.U32(data, 0) == Riff.Strl)
            {
                ParseStreamList(data.Slice(4), streamNumber++);
            }
            p += 8 + size + (size & 1);
        }
        if (_videoStream < 0) throw Damaged("the file has no video stream");
        if (Width <= 0 || Height <= 0) { Width = avihWidth; Height = avihHeight; }
        if (Width <= 0 || Height <= 0 || Width > 32767 || Height > 32767) throw Damaged($"the frame size {Width}x{Height} is invalid");
    }

    private void ParseStreamList(ReadOnlySpan<byte> b, int number)
    {
        ReadOnlySpan<byte> strh = default, strf = default;
        for (int p = 0; p + 8 <= b.Length;)
        {
            uint id = Riff.U32(b, p);
            int size = Riff.I32(b, p + 4);
            if (size < 0 || p + 8L + size > b.Length) throw Damaged($"stream header chunk '{Riff.Text(id)}' runs past its list");
            if (id == Riff.Strh) strh = b.Slice(p + 8, size);
            else if (id == Riff.Strf) strf = b.Slice(p + 8, size);
            p += 8 + size + (size & 1);
        }
        if (strh.Length < 48) throw Damaged($"stream {number} has no stream header");
        uint type = Riff.U32(strh, 0);

        if (type == Riff.Vids && _videoStream < 0)
        {
            if (strf.Length < 40) throw Damaged($"video stream {number} has no bitmap format");
            uint handler = Riff.U32(strh, 4), compression = Riff.U32(strf, 16);
            if (!IsJpegCode(compression) && !IsJpegCode(handler))
                throw Damaged($"the video is '{Riff.Text(compression)}'; only Motion JPEG clips play");
            _videoStream = number;
            _videoCompressed = Riff.StreamChunk(number, "dc");
            _videoRaw = Riff.StreamChunk(number, "db");
            _scale = Riff.U32(strh, 20);
            _rate = Riff.U32(strh, 24);
            Width = Riff.I32(strf, 4);
            Height = Math.Abs(Riff.I32(strf, 8));
        }
        else if (type == Riff.Auds && _audioStream < 0)
        {
            if (strf.Length < 16) throw Damaged($"sound stream {number} has no wave format");
            int tag = Riff.U16(strf, 0);
            int channels = Riff.U16(strf, 2);
            int rate = Riff.I32(strf, 4);
            int block = Riff.U16(strf, 12);
            int bits = Riff.U16(strf, 14);
            if (tag == 0xFFFE && strf.Length >= 40) tag = Riff.U16(strf, 24); // extensible: the sub-format's tag
            if (tag != 1 || bits != 16)
                throw Damaged($"the sound is format {tag} with {bits} bits; only 16-bit PCM clips play");
            if (channels is < 1 or > 2 || block != channels * 2 || rate is < 8000 or > 192000)
                throw Damaged($"the sound format ({channels} channels, {rate} Hz, block {block}) is not supported");
            _audioStream = number;
            _audioWave = Riff.StreamChunk(number, "wb");
            Audio = new ClipAudioFormat(rate, channels);
        }
    }

    /// <summary>Reads idx1; returns false when it does not fit the movi list (then the list is walked instead).</summary>
    private bool ReadIndex(long start, long end, long moviStart, long moviEnd)
    {
        long count = (end - start) / 16;
        if (count > 16_000_000) return false;
        var idx = new byte[count * 16];
        if (!ReadAt(start, idx)) throw Damaged("the index is cut off");

        // Offsets count from the 'movi' code in most files, from the start of the file in some.
        long baseOffset = -1;
        Span<byte> head = stackalloc byte[8];
        for (int i = 0; i < count && baseOffset < 0; i++)
        {
            uint id = Riff.U32(idx, 16 * i);
            if (!IsVideoChunk(id) && !IsAudioChunk(id)) continue;
            long off = Riff.U32(idx, 16 * i + 8);
            foreach (long candidate in new[] { moviStart, 0L })
            {
                long at = candidate + off;
                if (at >= moviStart && at + 8 <= moviEnd && ReadAt(at, head) && Riff.U32(head, 0) == id)
                {
                    baseOffset = candidate;
                    break;
                }
            }
            if (baseOffset < 0) return false;
        }
        if (baseOffset < 0) return false;

        for (int i = 0; i < count; i++)
        {
            uint id = Riff.U32(idx, 16 * i);
            bool video = IsVideoChunk(id), audio = IsAudioChunk(id);
            if (!video && !audio) continue;
            long at = baseOffset + Riff.U32(idx, 16 * i + 8);
            long length = Riff.U32(idx, 16 * i + 12);
            if (at < moviStart || at + 8 + length > moviEnd) return false;
            (video ? _frames : _audioChunks).Add(new ChunkRef(at + 8, (int)length, 0));
        }
        return true;
    }

    private void ScanList(long pos, long end, int depth)
    {
        Span<byte> c = stackalloc byte[12];
        while (pos + 8 <= end)
        {
            if (!ReadAt(pos, c.Slice(0, 8))) throw Damaged($"the file is cut off at byte {pos}");
            uint id = Riff.U32(c, 0);
            long size = Riff.U32(c, 4);
            long dataEnd = pos + 8 + size;
            if (dataEnd > end) throw Damaged($"chunk '{Riff.Text(id)}' at byte {pos} runs past the end of the movi list");
            if (id == Riff.LIST && size >= 4 && depth < 4)
            {
                if (ReadAt(pos + 8, c.Slice(8, 4)) && Riff.U32(c, 8) == Riff.Rec) ScanList(pos + 12, dataEnd, depth + 1);
            }
            else if (IsVideoChunk(id)) _frames.Add(new ChunkRef(pos + 8, (int)size, 0));
            else if (IsAudioChunk(id)) _audioChunks.Add(new ChunkRef(pos + 8, (int)size, 0));
            pos = dataEnd + (size & 1);
        }
    }

    /// <summary>Points empty frames (a repeat of the previous picture) at the previous frame and numbers the sound chunks.</summary>
    private void FinishChunkLists()
    {
        for (int i = 1; i < _frames.Count; i++)
            if (_frames[i].Length == 0) _frames[i] = _frames[i - 1];
        if (Audio is ClipAudioFormat fmt)
        {
            long first = 0;
            for (int i = 0; i < _audioChunks.Count; i++)
            {
                ChunkRef a = _audioChunks[i];
                _audioChunks[i] = a with { First = first };
                first += a.Length / fmt.BlockAlign;
            }
            AudioSampleFrames = first;
        }
        else
        {
            _audioChunks.Clear();
        }
    }

    private int FindAudioChunk(long sampleFrame)
    {
        int lo = 0, hi = _audioChunks.Count - 1, found = 0;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            if (_audioChunks[mid].First <= sampleFrame) { found = mid; lo = mid + 1; }
            else hi = mid - 1;
        }
        return found;
    }

    private bool IsVideoChunk(uint id) => _videoStream >= 0 && (id == _videoCompressed || id == _videoRaw);

    private bool IsAudioChunk(uint id) => _audioStream >= 0 && id == _audioWave;

    private static bool IsJpegCode(uint code)
    {
        string s = Riff.Text(code).ToUpperInvariant();
        return s is "MJPG" or "JPEG" or "IJPG" or "AVRN";
    }

    private bool ReadAt(long position, Span<byte> into)
    {
        if (position < 0 || position + into.Length > _fileLength) return false;
        _stream.Position = position;
        return _stream.ReadAtLeast(into, into.Length, throwOnEndOfStream: false) == into.Length;
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);

    private VideoClipException Damaged(string problem, int frame = -1) => new(Name, problem, frame);

    private readonly record struct ChunkRef(long Offset, int Length, long First);
}
