using System.Buffers.Binary;
using SkiaSharp;

namespace Engine.Video;

/// <summary>
/// Writes a comic clip as a plain AVI file: one Motion JPEG video stream ('00dc' chunks) and, when
/// a sound format is given, one 16-bit PCM stream ('01wb' chunks), with an idx1 index, so ffmpeg
/// and ordinary players open it as well as <see cref="AviMjpegReader"/>.
/// </summary>
/// <remarks>
/// Frames and sound may be handed over in any order: sound is held back and written in front of
/// the frame whose time it covers, so the file comes out interleaved. <see cref="Finish"/> (or
/// Dispose) writes the rest of the sound, the index and the final header counts; a file that was
/// never finished has no index and zero counts. The output stream must be seekable because the
/// headers are rewritten at the end. A plain AVI holds at most 2 GB; a write past that throws.
/// </remarks>
public sealed class AviMjpegWriter : IDisposable
{
    private const long MaxFileSize = int.MaxValue;
    private const uint IndexKeyFrame = 0x10;
    private const uint FlagHasIndex = 0x10, FlagInterleaved = 0x100;

    private readonly Stream _out;
    private readonly bool _leaveOpen;
    private readonly int _rate, _scale; // frame rate as _rate / _scale frames per second
    private readonly uint _videoChunk = Riff.StreamChunk(0, "dc");
    private readonly uint _audioChunk = Riff.StreamChunk(1, "wb");
    private readonly List<IndexEntry> _index = new();
    private readonly byte[] _scratch = new byte[8];
    private readonly long _moviListStart; // position of the movi LIST header
    private readonly int _headerLength;

    private short[] _pending = new short[4096]; // sound not yet written, interleaved
    private int _pendingCount;
    private byte[] _audioBytes = Array.Empty<byte>();
    private long _audioFramesWritten;
    private int _maxVideoChunk, _maxAudioChunk;
    private long _videoBytes;
    private bool _finished, _disposed;

    /// <summary>Frame width in pixels; every frame must have it.</summary>
    public int Width { get; }

    /// <summary>Frame height in pixels; every frame must have it.</summary>
    public int Height { get; }

    /// <summary>Frames per second as stored in the file (a fraction close to the one asked for).</summary>
    public double FramesPerSecond => (double)_rate / _scale;

    /// <summary>The sound format, or null for a silent clip.</summary>
    public ClipAudioFormat? Audio { get; }

    /// <summary>JPEG quality used by <see cref="WriteFrame(SKBitmap)"/>, 1 to 100.</summary>
    public int Quality { get; }

    /// <summary>Frames written so far.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Sound sample frames handed over so far (written or still held back).</summary>
    public long AudioSampleFrames => _audioFramesWritten + (Audio == null ? 0 : _pendingCount / Audio.Value.Channels);

    /// <summary>Creates (or overwrites) the file at <paramref name="path"/>; the writer owns and closes it.</summary>
    public AviMjpegWriter(string path, int width, int height, double framesPerSecond, ClipAudioFormat? audio = null, int quality = 85)
        : this(new FileStream(path, FileMode.Create, FileAccess.ReadWrite, FileShare.Read), width, height, framesPerSecond, audio, quality, leaveOpen: false)
    {
    }

    /// <summary>
    /// Starts a clip on a seekable, writable stream, replacing what the stream held. With
    /// <paramref name="leaveOpen"/> false the writer closes the stream when disposed.
    /// </summary>
    public AviMjpegWriter(Stream output, int width, int height, double framesPerSecond, ClipAudioFormat? audio = null, int quality = 85, bool leaveOpen = false)
    {
        ArgumentNullException.ThrowIfNull(output);
        if (!output.CanSeek || !output.CanWrite) throw new ArgumentException("the clip writer needs a writable, seekable stream", nameof(output));
        if (width is < 1 or > 32767 || height is < 1 or > 32767) throw new ArgumentOutOfRangeException(nameof(width), $"frame size {width}x{height} is out of range");
        if (!(framesPerSecond > 0 && framesPerSecond <= 1000)) throw new ArgumentOutOfRangeException(nameof(framesPerSecond), framesPerSecond, "frame rate must be above 0 and at most 1000");
        if (quality is < 1 or > 100) throw new ArgumentOutOfRangeException(nameof(quality), quality, "JPEG quality is 1 to 100");
        audio?.Validate();

        _out = output;
        _leaveOpen = leaveOpen;
        Width = width;
        Height = height;
        Audio = audio;
        Quality = quality;
        (_rate, _scale) = ToFraction(framesPerSecond);

        _out.Position = 0;
        _out.SetLength(0);
        byte[] header = BuildHeader();
        _headerLength = header.Length;
        _out.Write(header);
        _moviListStart = _out.Position;
        WriteUInt(Riff.LIST);
        WriteUInt(0); // movi size, set by Finish
        WriteUInt(Riff.Movi);
    }

    /// <summary>
    /// Encodes <paramref name="frame"/> as JPEG at <see cref="Quality"/> and appends it as the next
    /// frame. The bitmap must be Width x Height; transparent pixels come out blended on black.
    /// </summary>
    public void WriteFrame(SKBitmap frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        if (frame.Width != Width || frame.Height != Height)
            throw new ArgumentException($"frame is {frame.Width}x{frame.Height}, the clip is {Width}x{Height}", nameof(frame));
        using var pixmap = frame.PeekPixels();
        if (pixmap == null) throw new ArgumentException("frame has no pixels to encode", nameof(frame));
        var options = new SKJpegEncoderOptions(Quality, SKJpegEncoderDownsample.Downsample420, SKJpegEncoderAlphaOption.BlendOnBlack);
        using SKData jpeg = pixmap.Encode(options);
        if (jpeg == null) throw new InvalidOperationException($"SkiaSharp could not encode a {frame.ColorType} frame as JPEG");
        WriteJpegFrame(jpeg.AsSpan());
    }

    /// <summary>
    /// Appends an already encoded JPEG as the next frame. It must be a baseline JPEG of
    /// Width x Height; only its start marker is checked here.
    /// </summary>
    public void WriteJpegFrame(ReadOnlySpan<byte> jpeg)
    {
        ThrowIfFinished();
        if (jpeg.Length < 4 || jpeg[0] != 0xFF || jpeg[1] != 0xD8)
            throw new ArgumentException("frame data is not a JPEG (no start-of-image marker)", nameof(jpeg));

        // Sound for the time up to the end of this frame goes in front of it.
        if (Audio is ClipAudioFormat fmt)
        {
            long due = AudioFramesDueBy(FrameCount + 1, fmt.SampleRate);
            long take = Math.Min(_pendingCount / fmt.Channels, due - _audioFramesWritten);
            if (take > 0) WriteAudioChunk((int)take, fmt);
        }

        WriteChunk(_videoChunk, jpeg);
        _maxVideoChunk = Math.Max(_maxVideoChunk, jpeg.Length);
        _videoBytes += jpeg.Length;
        FrameCount++;
    }

    /// <summary>
    /// Adds interleaved 16-bit sound samples (a whole number of sample frames). The sound runs
    /// from the clip's start, continuing where the previous call ended.
    /// </summary>
    public void WriteAudio(ReadOnlySpan<short> interleaved)
    {
        ThrowIfFinished();
        ClipAudioFormat fmt = Audio ?? throw new InvalidOperationException("this clip was created without a sound format");
        if (interleaved.Length % fmt.Channels != 0)
            throw new ArgumentException($"{interleaved.Length} samples is not a whole number of {fmt.Channels}-channel frames", nameof(interleaved));
        EnsurePending(_pendingCount + interleaved.Length);
        interleaved.CopyTo(_pending.AsSpan(_pendingCount));
        _pendingCount += interleaved.Length;
    }

    /// <summary>Adds interleaved float samples in [-1, 1] (clamped), stored as 16-bit PCM.</summary>
    public void WriteAudio(ReadOnlySpan<float> interleaved)
    {
        ThrowIfFinished();
        ClipAudioFormat fmt = Audio ?? throw new InvalidOperationException("this clip was created without a sound format");
        if (interleaved.Length % fmt.Channels != 0)
            throw new ArgumentException($"{interleaved.Length} samples is not a whole number of {fmt.Channels}-channel frames", nameof(interleaved));
        EnsurePending(_pendingCount + interleaved.Length);
        Span<short> dst = _pending.AsSpan(_pendingCount, interleaved.Length);
        for (int i = 0; i < interleaved.Length; i++)
            dst[i] = (short)Math.Clamp((int)MathF.Round(interleaved[i] * 32767f), short.MinValue, short.MaxValue);
        _pendingCount += interleaved.Length;
    }

    /// <summary>
    /// Writes the sound still held back, the index and the final header counts. Further writes
    /// throw. Called by Dispose when it was not called before.
    /// </summary>
    public void Finish()
    {
        if (_finished) return;
        if (FrameCount == 0) throw new InvalidOperationException("a clip needs at least one frame");

        if (Audio is ClipAudioFormat fmt)
        {
            int perChunk = (int)Math.Max(1, AudioFramesDueBy(1, fmt.SampleRate));
            while (_pendingCount > 0) WriteAudioChunk(Math.Min(perChunk, _pendingCount / fmt.Channels), fmt);
        }

        long moviEnd = _out.Position;
        long indexBytes = 16L * _index.Count;
        if (moviEnd + 8 + indexBytes > MaxFileSize) throw new IOException("the clip is too large for a plain AVI file (2 GB)");

        var idx = new byte[8 + indexBytes];
        BinaryPrimitives.WriteUInt32LittleEndian(idx, Riff.Idx1);
        BinaryPrimitives.WriteUInt32LittleEndian(idx.AsSpan(4), (uint)indexBytes);
        long moviData = _moviListStart + 8; // offsets count from the 'movi' code
        for (int i = 0; i < _index.Count; i++)
        {
            Span<byte> e = idx.AsSpan(8 + 16 * i, 16);
            IndexEntry entry = _index[i];
            BinaryPrimitives.WriteUInt32LittleEndian(e, entry.Id);
            BinaryPrimitives.WriteUInt32LittleEndian(e.Slice(4), IndexKeyFrame);
            BinaryPrimitives.WriteUInt32LittleEndian(e.Slice(8), (uint)(entry.ChunkStart - moviData));
            BinaryPrimitives.WriteUInt32LittleEndian(e.Slice(12), (uint)entry.Length);
        }
        _out.Write(idx);
        long end = _out.Position;

        _out.Position = _moviListStart + 4;
        WriteUInt((uint)(moviEnd - _moviListStart - 8));
        _out.Position = 0;
        byte[] header = BuildHeader();
        if (header.Length != _headerLength) throw new InvalidOperationException("header length changed while writing");
        _out.Write(header);
        BinaryPrimitives.WriteUInt32LittleEndian(_scratch, (uint)(end - 8));
        _out.Position = 4;
        _out.Write(_scratch, 0, 4);
        _out.Position = end;
        _out.Flush();
        _finished = true;
    }

    /// <summary>Finishes the clip if needed and closes the stream unless it was left open.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        try
        {
            if (!_finished && FrameCount > 0) Finish();
        }
        finally
        {
            _finished = true;
            if (!_leaveOpen) _out.Dispose();
        }
    }

    private long AudioFramesDueBy(long frames, int sampleRate) =>
        // ceil(frames * sampleRate * scale / rate): all the sound that plays before that frame count ends
        (frames * sampleRate * _scale + _rate - 1) / _rate;

    private void WriteAudioChunk(int sampleFrames, ClipAudioFormat fmt)
    {
        int samples = sampleFrames * fmt.Channels;
        int bytes = samples * 2;
        if (_audioBytes.Length < bytes) _audioBytes = new byte[bytes];
        for (int i = 0; i < samples; i++)
            BinaryPrimitives.WriteInt16LittleEndian(_audioBytes.AsSpan(2 * i), _pending[i]);
        WriteChunk(_audioChunk, _audioBytes.AsSpan(0, bytes));
        Array.Copy(_pending, samples, _pending, 0, _pendingCount - samples);
        _pendingCount -= samples;
        _audioFramesWritten += sampleFrames;
        _maxAudioChunk = Math.Max(_maxAudioChunk, bytes);
    }

    private void WriteChunk(uint id, ReadOnlySpan<byte> data)
    {
        long start = _out.Position;
        // Room is kept for this chunk's index entry and the index header.
        if (start + 8 + data.Length + 1 + 16L * (_index.Count + 1) + 8 > MaxFileSize)
            throw new IOException("the clip is too large for a plain AVI file (2 GB)");
        WriteUInt(id);
        WriteUInt((uint)data.Length);
        _out.Write(data);
        if ((data.Length & 1) != 0) _out.WriteByte(0);
        _index.Add(new IndexEntry(id, start, data.Length));
    }

    private byte[] BuildHeader()
    {
        var ms = new MemoryStream(512);
        var w = new BinaryWriter(ms);
        int streams = Audio == null ? 1 : 2;
        int frames = FrameCount;
        double seconds = Math.Max(frames, 1) / FramesPerSecond;
        int maxChunk = Math.Max(_maxVideoChunk, _maxAudioChunk) + 8;
        long bytesPerSecond = (long)Math.Ceiling(_videoBytes / seconds) + (Audio?.BytesPerSecond ?? 0);

        w.Write(Riff.RIFF); w.Write(0u); w.Write(Riff.AVI); // RIFF size is set by Finish
        long hdrl = BeginList(w, Riff.Hdrl);

        w.Write(Riff.Avih); w.Write(56u);
        w.Write((uint)Math.Round(1_000_000.0 * _scale / _rate)); // microseconds per frame
        w.Write((uint)Math.Min(bytesPerSecond, uint.MaxValue));
        w.Write(0u); // padding granularity
        w.Write(FlagHasIndex | (Audio != null ? FlagInterleaved : 0));
        w.Write((uint)frames);
        w.Write(0u); // initial frames
        w.Write((uint)streams);
        w.Write((uint)maxChunk);
        w.Write((uint)Width); w.Write((uint)Height);
        w.Write(0u); w.Write(0u); w.Write(0u); w.Write(0u);

        long strl = BeginList(w, Riff.Strl);
        w.Write(Riff.Strh); w.Write(56u);
        w.Write(Riff.Vids); w.Write(Riff.Mjpg);
        w.Write(0u); // flags
        w.Write((ushort)0); w.Write((ushort)0); // priority, language
        w.Write(0u); // initial frames
        w.Write((uint)_scale); w.Write((uint)_rate);
        w.Write(0u); // start
        w.Write((uint)frames);
        w.Write((uint)_maxVideoChunk);
        w.Write(uint.MaxValue); // quality: default
        w.Write(0u); // sample size: frames vary in size
        w.Write((short)0); w.Write((short)0); w.Write((short)Width); w.Write((short)Height);
        w.Write(Riff.Strf); w.Write(40u); // BITMAPINFOHEADER
        w.Write(40u); w.Write(Width); w.Write(Height);
        w.Write((ushort)1); w.Write((ushort)24);
        w.Write(Riff.Mjpg);
        w.Write((uint)((long)Width * Height * 3));
        w.Write(0); w.Write(0); w.Write(0u); w.Write(0u);
        EndList(w, strl);

        if (Audio is ClipAudioFormat fmt)
        {
            long astrl = BeginList(w, Riff.Strl);
            w.Write(Riff.Strh); w.Write(56u);
            w.Write(Riff.Auds); w.Write(0u);
            w.Write(0u);
            w.Write((ushort)0); w.Write((ushort)0);
            w.Write(0u);
            w.Write((uint)fmt.BlockAlign); w.Write((uint)fmt.BytesPerSecond); // rate / scale = sample frames per second
            w.Write(0u);
            w.Write((uint)_audioFramesWritten);
            w.Write((uint)_maxAudioChunk);
            w.Write(uint.MaxValue);
            w.Write((uint)fmt.BlockAlign);
            w.Write(0L);
            w.Write(Riff.Strf); w.Write(18u); // WAVEFORMATEX
            w.Write((ushort)1); // PCM
            w.Write((ushort)fmt.Channels);
            w.Write((uint)fmt.SampleRate);
            w.Write((uint)fmt.BytesPerSecond);
            w.Write((ushort)fmt.BlockAlign);
            w.Write((ushort)fmt.BitsPerSample);
            w.Write((ushort)0); // no extra format bytes
            EndList(w, astrl);
        }

        EndList(w, hdrl);
        w.Flush();
        return ms.ToArray();
    }

    private static long BeginList(BinaryWriter w, uint type)
    {
        long at = w.BaseStream.Position;
        w.Write(Riff.LIST); w.Write(0u); w.Write(type);
        return at;
    }

    private static void EndList(BinaryWriter w, long at)
    {
        long end = w.BaseStream.Position;
        w.BaseStream.Position = at + 4;
        w.Write((uint)(end - at - 8));
        w.BaseStream.Position = end;
    }

    private void WriteUInt(uint v)
    {
        BinaryPrimitives.WriteUInt32LittleEndian(_scratch, v);
        _out.Write(_scratch, 0, 4);
    }

    private void EnsurePending(int needed)
    {
        if (needed <= _pending.Length) return;
        Array.Resize(ref _pending, Math.Max(needed, _pending.Length * 2));
    }

    private void ThrowIfFinished()
    {
        if (_finished) throw new InvalidOperationException("the clip was already finished");
    }

    /// <summary>Frame rate as a fraction: whole rates exactly, NTSC-style rates over 1001, others over 1000.</summary>
    internal static (int rate, int scale) ToFraction(double fps)
    {
        double whole = Math.Round(fps);
        if (Math.Abs(fps - whole) < 1e-9) return ((int)whole, 1);
        double ntsc = Math.Round(fps * 1001);
        if (Math.Abs(ntsc / 1001 - fps) < 1e-6) return ((int)ntsc, 1001);
        return ((int)Math.Round(fps * 1000), 1000);
    }

    private readonly record struct IndexEntry(uint Id, long ChunkStart, int Length);
}
