using System.Runtime.InteropServices;
using SkiaSharp;

namespace Engine.Video;

/// <summary>
/// Plays one comic clip: a decode thread keeps a few frames ready ahead of the play time, and the
/// main thread's <see cref="Advance"/> picks the frame for the current time. The picture is
/// exposed as <see cref="CurrentFrame"/> / <see cref="CurrentPixels"/> with a
/// <see cref="FrameVersion"/> that changes only when the picture does, so the renderer uploads
/// new frames only. The clip's sound is pulled by the audio module through <see cref="ReadAudio"/>.
/// </summary>
/// <remarks>
/// A clip that cannot be read (damaged, missing, unsupported) or a frame that fails to decode
/// writes one line to the log and ends playback at once: the next <see cref="Advance"/> raises
/// <see cref="EndReached"/>, so the game goes on. Everything except <see cref="ReadAudio"/> and the
/// audio format properties belongs to the main thread.
/// </remarks>
public sealed class VideoClipPlayer : IDisposable
{
    /// <summary>Frames the decode thread keeps ready ahead of the one on screen.</summary>
    public const int FramesAhead = 3;

    private const int MaxSlots = FramesAhead + 2; // the ready ones, the one on screen, the one being decoded
    private const double AudioAheadSeconds = 0.5;
    private const int Stopped = 0, Playing = 1, Paused = 2;

    private readonly object _gate = new();
    private readonly Queue<FrameSlot> _ready = new();
    private readonly Stack<FrameSlot> _free = new();
    private readonly List<FrameSlot> _slots = new();

    private AviMjpegReader _reader;
    private bool _ownsReader;
    private string _loadError;
    private Thread _worker;
    private bool _stopWorker;       // guarded by _gate
    private int _nextFrame;         // guarded by _gate: the decode thread's next frame
    private int _wantedFrame;       // guarded by _gate: the frame on screen now
    private string _decodeError;    // guarded by _gate
    private long _audioNext;        // decode thread: next sample frame to put in the ring
    private volatile bool _audioDone;
    private ClipAudioBuffer _audio;
    private short[] _pcm = Array.Empty<short>();
    private volatile int _state;
    private volatile bool _muted;
    private bool _endPending;
    private double _time;
    private FrameSlot _current;
    private bool _disposed;

    /// <summary>Raised on the main thread, once, when a clip has played to its end or was found damaged.</summary>
    public event Action<VideoClipPlayer> EndReached;

    /// <summary>Name of the loaded clip (bundle entry or file name), or null.</summary>
    public string ClipName { get; private set; }

    /// <summary>True when a readable clip is loaded.</summary>
    public bool IsLoaded => _reader != null;

    /// <summary>Why the last clip could not be loaded or played, or null.</summary>
    public string Error { get; private set; }

    /// <summary>True between <see cref="Play"/> and the end, <see cref="Pause"/> or <see cref="Stop"/>.</summary>
    public bool IsPlaying => _state == Playing;

    /// <summary>True while paused: <see cref="Play"/> resumes where it stopped.</summary>
    public bool IsPaused => _state == Paused;

    /// <summary>Seconds played since <see cref="Play"/>, advanced by <see cref="Advance"/>; Length once ended, 0 after Stop.</summary>
    public double Time => _time;

    /// <summary>Seconds the clip lasts: the longer of its picture and its sound (0 when none is loaded).</summary>
    public double Length => _reader?.Duration ?? 0;

    /// <summary>Frames per second of the loaded clip.</summary>
    public double FrameRate => _reader?.FrameRate ?? 0;

    /// <summary>Number of frames of the loaded clip.</summary>
    public int FrameCount => _reader?.FrameCount ?? 0;

    /// <summary>Frame width in pixels.</summary>
    public int Width => _reader?.Width ?? 0;

    /// <summary>Frame height in pixels.</summary>
    public int Height => _reader?.Height ?? 0;

    /// <summary>When true <see cref="ReadAudio"/> gives silence; the sound keeps its place, so unmuting resumes in time.</summary>
    public bool Muted
    {
        get => _muted;
        set => _muted = value;
    }

    /// <summary>
    /// The frame on screen as an opaque RGBA8888 bitmap, or null before the first frame arrives
    /// and after <see cref="Stop"/>. The player owns it; it stays valid until the frame changes.
    /// </summary>
    public SKBitmap CurrentFrame => _current?.Bitmap;

    /// <summary>
    /// The pixels of <see cref="CurrentFrame"/>: RGBA8888, top row first, Width * 4 bytes a row
    /// (null when there is no frame). Valid until the frame changes; copy it to keep it.
    /// </summary>
    public byte[] CurrentPixels => _current?.Pixels;

    /// <summary>Index of the frame on screen, or -1.</summary>
    public int CurrentFrameIndex => _current?.Index ?? -1;

    /// <summary>Changes every time <see cref="CurrentFrame"/> changes; upload the texture when it differs from the last seen.</summary>
    public int FrameVersion { get; private set; }

    /// <summary>True when the loaded clip has sound.</summary>
    public bool HasAudio => _reader?.Audio != null;

    /// <summary>Sample rate of the clip's sound (0 when silent).</summary>
    public int AudioSampleRate => _reader?.Audio?.SampleRate ?? 0;

    /// <summary>Channels of the clip's sound: 1 or 2 (0 when silent).</summary>
    public int AudioChannels => _reader?.Audio?.Channels ?? 0;

    /// <summary>Loads the clip file at <paramref name="path"/>; false (and one log line) when it cannot be read.</summary>
    public bool Load(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        string name = Path.GetFileName(path);
        return Load(name, () => AviMjpegReader.Open(path));
    }

    /// <summary>
    /// Loads a clip from <paramref name="stream"/> (a stream that cannot seek is copied to memory
    /// first). The player closes the stream when done unless <paramref name="leaveOpen"/>.
    /// Returns false (and logs one line) when the clip is damaged.
    /// </summary>
    public bool Load(Stream stream, string name, bool leaveOpen = false)
    {
        ArgumentNullException.ThrowIfNull(stream);
        return Load(name, () =>
        {
            if (stream.CanSeek) return new AviMjpegReader(stream, name, leaveOpen);
            var copy = new MemoryStream();
            try { stream.CopyTo(copy); }
            finally { if (!leaveOpen) stream.Dispose(); }
            copy.Position = 0;
            return new AviMjpegReader(copy, name);
        });
    }

    /// <summary>Loads the clip called <paramref name="name"/> from <paramref name="bundle"/>; false (and one log line) when it is missing or damaged.</summary>
    public bool Load(ClipBundle bundle, string name)
    {
        ArgumentNullException.ThrowIfNull(bundle);
        return Load(name, () => bundle.OpenReader(name));
    }

    /// <summary>Plays a clip from an open reader; the player disposes it when <paramref name="ownsReader"/>.</summary>
    public void Load(AviMjpegReader reader, bool ownsReader = true)
    {
        ArgumentNullException.ThrowIfNull(reader);
        Load(reader.Name, () => reader, ownsReader);
    }

    /// <summary>
    /// Starts the clip from its beginning, or resumes it when paused; does nothing while playing.
    /// A clip that could not be loaded ends at once: the next <see cref="Advance"/> raises <see cref="EndReached"/>.
    /// </summary>
    public void Play()
    {
        ThrowIfDisposed();
        if (_state == Playing) return;
        if (_state == Paused) { _state = Playing; return; }
        if (_reader == null)
        {
            if (_loadError == null)
            {
                Error = "no clip was loaded";
                Log.Error("video: Play was called with no clip loaded");
                _loadError = Error;
            }
            _endPending = true;
            return;
        }

        StartSession();
    }

    /// <summary>Holds the clip at its current time; <see cref="Play"/> resumes. Silence is read meanwhile.</summary>
    public void Pause()
    {
        if (_state == Playing) _state = Paused;
    }

    /// <summary>Stops the clip, clears the picture and rewinds to 0. Does not raise <see cref="EndReached"/>.</summary>
    public void Stop()
    {
        _endPending = false;
        EndSession(keepFrame: false);
        _time = 0;
    }

    /// <summary>
    /// Moves play time on by <paramref name="deltaSeconds"/> (call once a frame from the main
    /// thread), shows the newest decoded frame for the time, and raises <see cref="EndReached"/>
    /// when the clip has ended or was found damaged. Never waits for the decode thread: when a
    /// frame is late the previous one stays on screen.
    /// </summary>
    public void Advance(double deltaSeconds)
    {
        if (_endPending)
        {
            _endPending = false;
            RaiseEnd();
            return;
        }
        if (_state != Playing) return;
        if (deltaSeconds > 0) _time += deltaSeconds;

        string failure;
        lock (_gate) failure = _decodeError;
        if (failure != null)
        {
            Error = failure;
            Log.Error($"video: {failure}; playback ended");
            EndSession(keepFrame: true);
            RaiseEnd();
            return;
        }

        double length = Length;
        int target = (int)Math.Min(Math.Floor(_time * _reader.FrameRate + 1e-6), _reader.FrameCount - 1);
        ShowFrame(target);

        if (_time >= length)
        {
            _time = length;
            EndSession(keepFrame: true);
            RaiseEnd();
        }
    }

    /// <summary>
    /// Fills <paramref name="buffer"/> from <paramref name="offset"/> with up to
    /// <paramref name="count"/> interleaved float samples of the clip's sound (at
    /// <see cref="AudioSampleRate"/> with <see cref="AudioChannels"/> channels), continuing from
    /// the previous call; the sound starts at <see cref="Play"/>. Safe to call from the audio
    /// thread. Returns the samples written: silence is written while paused, muted, or when the
    /// decode thread is late (the sound then skips ahead to stay in time); fewer than
    /// <paramref name="count"/> at the end of the sound; 0 when stopped, ended, or silent.
    /// </summary>
    public int ReadAudio(float[] buffer, int offset, int count)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        if (offset < 0 || count < 0 || offset + count > buffer.Length) throw new ArgumentOutOfRangeException(nameof(count));
        ClipAudioBuffer ring = _audio;
        int channels = AudioChannels;
        int state = _state;
        if (ring == null || channels == 0 || state == Stopped) return 0;
        count -= count % channels;
        Span<float> into = buffer.AsSpan(offset, count);
        if (state == Paused)
        {
            into.Clear();
            return count;
        }
        int n = ring.Read(into, _muted);
        if (n == count) return n;
        if (_audioDone && ring.Count == 0) return n;
        into.Slice(n).Clear();
        ring.Owe(count - n);
        return count;
    }

    /// <summary>Stops playback and frees the clip and the frame buffers.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        EndSession(keepFrame: false);
        CloseClip();
        foreach (FrameSlot slot in _slots) slot.Dispose();
        _slots.Clear();
        _free.Clear();
        _disposed = true;
    }

    internal bool Load(string name, Func<AviMjpegReader> open, bool ownsReader = true)
    {
        ThrowIfDisposed();
        Stop();
        CloseClip();
        ClipName = name;
        Error = null;
        _loadError = null;
        try
        {
            _reader = open();
            _ownsReader = ownsReader;
        }
        catch (Exception e)
        {
            _reader = null;
            Error = e is VideoClipException ? e.Message : $"video clip '{name}' could not be opened: {e.Message}";
            _loadError = Error;
            Log.Error($"video: {Error}");
            return false;
        }

        if (_slots.Count > 0 && (_slots[0].Width != _reader.Width || _slots[0].Height != _reader.Height))
        {
            foreach (FrameSlot slot in _slots) slot.Dispose();
            _slots.Clear();
            _free.Clear();
        }
        return true;
    }

    private void CloseClip()
    {
        if (_reader != null && _ownsReader) _reader.Dispose();
        _reader = null;
        _audio = null;
    }

    private void StartSession()
    {
        _time = 0;
        _endPending = false;
        lock (_gate)
        {
            _stopWorker = false;
            _nextFrame = 0;
            _wantedFrame = 0;
            _decodeError = null;
            _free.Clear();
            foreach (FrameSlot slot in _slots)
                if (slot != _current) _free.Push(slot);
        }

        _audioNext = 0;
        _audioDone = true;
        if (_reader.Audio is ClipAudioFormat fmt)
        {
            int capacity = (int)(fmt.SampleRate * AudioAheadSeconds) * fmt.Channels;
            if (_audio == null || _audio.Capacity != capacity) _audio = new ClipAudioBuffer(capacity);
            _audio.Reset();
            _audioDone = _reader.AudioSampleFrames == 0;
            // The start of the sound is read here so that it is ready the moment play begins.
            try { FillAudio(_audio.Capacity / 2); }
            catch (Exception e) { _decodeError = Describe(e); }
        }

        _state = Playing;
        _worker = new Thread(DecodeLoop) { IsBackground = true, Name = "video decode: " + (ClipName ?? "clip") };
        _worker.Start();
    }

    private void EndSession(bool keepFrame)
    {
        _state = Stopped;
        Thread worker = _worker;
        if (worker != null)
        {
            lock (_gate)
            {
                _stopWorker = true;
                Monitor.PulseAll(_gate);
            }
            worker.Join();
            _worker = null;
        }
        lock (_gate)
        {
            while (_ready.Count > 0) _free.Push(_ready.Dequeue());
            if (!keepFrame && _current != null)
            {
                _free.Push(_current);
                _current = null;
                FrameVersion++;
            }
        }
        _audio?.Reset();
    }

    private void ShowFrame(int target)
    {
        lock (_gate)
        {
            _wantedFrame = target;
            FrameSlot pick = null;
            while (_ready.Count > 0 && _ready.Peek().Index <= target)
            {
                if (pick != null) _free.Push(pick);
                pick = _ready.Dequeue();
            }
            if (pick != null)
            {
                if (_current != null) _free.Push(_current);
                _current = pick;
                FrameVersion++;
            }
            Monitor.PulseAll(_gate);
        }
    }

    private void DecodeLoop()
    {
        AviMjpegReader reader = _reader;
        int frameCount = reader.FrameCount;
        byte[] scratch = null;
        FrameSlot slot = null;
        try
        {
            while (true)
            {
                int index = -1;
                bool audioRoom;
                lock (_gate)
                {
                    while (true)
                    {
                        if (_stopWorker) return;
                        audioRoom = !_audioDone && _audio.Free >= _audio.Capacity / 4;
                        bool frameRoom = _nextFrame < frameCount && _ready.Count < FramesAhead && (_free.Count > 0 || _slots.Count < MaxSlots);
                        if (frameRoom)
                        {
                            index = Math.Max(_nextFrame, _wantedFrame);
                            if (_free.Count > 0) slot = _free.Pop();
                            else
                            {
                                slot = new FrameSlot(reader.Width, reader.Height);
                                _slots.Add(slot);
                            }
                        }
                        if (frameRoom || audioRoom) break;
                        Monitor.Wait(_gate, 10);
                    }
                }

                if (audioRoom) FillAudio(_audio.Free);

                if (index >= 0)
                {
                    reader.DecodeFrameInto(index, slot.Info, slot.Address, slot.RowBytes, ref scratch);
                    slot.Bitmap.NotifyPixelsChanged();
                    slot.Index = index;
                    lock (_gate)
                    {
                        _ready.Enqueue(slot);
                        slot = null;
                        _nextFrame = index + 1;
                    }
                }
            }
        }
        catch (Exception e)
        {
            lock (_gate)
            {
                _decodeError = Describe(e);
                if (slot != null) _free.Push(slot);
            }
        }
    }

    /// <summary>Reads up to <paramref name="samples"/> more sound samples into the ring.</summary>
    private void FillAudio(int samples)
    {
        int channels = _reader.Audio.Value.Channels;
        samples -= samples % channels;
        if (samples <= 0) return;
        if (_pcm.Length < samples) _pcm = new short[samples];
        int n = _reader.ReadAudio(_audioNext, _pcm.AsSpan(0, samples));
        _audio.Write(_pcm.AsSpan(0, n));
        _audioNext += n / channels;
        if (n < samples || _audioNext >= _reader.AudioSampleFrames) _audioDone = true;
    }

    private string Describe(Exception e) =>
        e is VideoClipException ? e.Message : $"video clip '{ClipName}' could not be read: {e.Message}";

    private void RaiseEnd() => EndReached?.Invoke(this);

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);

    /// <summary>One decoded picture: pinned RGBA pixels and a bitmap over them.</summary>
    private sealed class FrameSlot : IDisposable
    {
        public readonly int Width, Height;
        public readonly byte[] Pixels;
        public readonly SKImageInfo Info;
        public readonly SKBitmap Bitmap;
        public readonly IntPtr Address;
        public int Index = -1;

        public FrameSlot(int width, int height)
        {
            Width = width;
            Height = height;
            Info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Opaque);
            Pixels = GC.AllocateArray<byte>(width * height * 4, pinned: true);
            Address = Marshal.UnsafeAddrOfPinnedArrayElement(Pixels, 0);
            Bitmap = new SKBitmap();
            if (!Bitmap.InstallPixels(Info, Address, Info.RowBytes))
                throw new InvalidOperationException("SkiaSharp refused the frame buffer");
        }

        public int RowBytes => Info.RowBytes;

        public void Dispose() => Bitmap.Dispose();
    }
}
