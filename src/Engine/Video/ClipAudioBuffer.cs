namespace Engine.Video;

/// <summary>
/// A ring of 16-bit samples between the clip player's decode thread (which fills it) and the
/// audio thread (which drains it as floats). Samples the reader asked for before they were there
/// are owed: the next samples written are dropped to pay them back, so the sound stays on time.
/// </summary>
internal sealed class ClipAudioBuffer
{
    private readonly object _lock = new();
    private readonly short[] _ring;
    private int _start, _count;
    private long _owed;

    public ClipAudioBuffer(int capacity) => _ring = new short[capacity];

    public int Capacity => _ring.Length;

    public int Free
    {
        get { lock (_lock) return _ring.Length - _count; }
    }

    public int Count
    {
        get { lock (_lock) return _count; }
    }

    public void Reset()
    {
        lock (_lock) { _start = 0; _count = 0; _owed = 0; }
    }

    /// <summary>Appends samples (at most <see cref="Free"/>), first dropping any that are owed.</summary>
    public void Write(ReadOnlySpan<short> samples)
    {
        lock (_lock)
        {
            int skip = (int)Math.Min(_owed, samples.Length);
            _owed -= skip;
            samples = samples.Slice(skip);
            if (samples.Length > _ring.Length - _count) throw new InvalidOperationException("audio ring overflow");
            int end = (_start + _count) % _ring.Length;
            int first = Math.Min(samples.Length, _ring.Length - end);
            samples.Slice(0, first).CopyTo(_ring.AsSpan(end));
            samples.Slice(first).CopyTo(_ring);
            _count += samples.Length;
        }
    }

    /// <summary>
    /// Moves up to <paramref name="into"/>.Length samples out as floats in [-1, 1) (zeros when
    /// <paramref name="silent"/>); returns how many were there.
    /// </summary>
    public int Read(Span<float> into, bool silent)
    {
        lock (_lock)
        {
            int n = Math.Min(into.Length, _count);
            const float scale = 1f / 32768f;
            for (int i = 0; i < n; i++)
            {
                short s = _ring[(_start + i) % _ring.Length];
                into[i] = silent ? 0f : s * scale;
            }
            _start = (_start + n) % _ring.Length;
            _count -= n;
            return n;
        }
    }

    /// <summary>Records samples the reader had to play as silence; they are dropped when they arrive.</summary>
    public void Owe(int samples)
    {
        lock (_lock) _owed += samples;
    }
}
