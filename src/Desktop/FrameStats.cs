using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Desktop;

/// <summary>
/// Frame timings for <c>--bench</c>: per frame, the engine's work (<see cref="Engine.Runtime.Frame"/>
/// without the GPU present), the whole frame (start to next start, so the present, the window's
/// events and the buffer swap are in it) and the bytes the frame allocated. Storage is made up
/// front so measuring allocates nothing itself.
/// </summary>
public sealed class FrameStats
{
    /// <summary>Frames at the start left out of the steady-state figures (first uploads, JIT, Start hooks).</summary>
    public const int WarmupFrames = 60;

    private readonly double[] _engineMs;
    private readonly double[] _wholeMs;
    private readonly double[] _presentMs;
    private readonly long[] _allocated;
    private int _count;
    private int _wholeCount;
    private long _lastStart;

    public FrameStats(int capacity)
    {
        _engineMs = new double[capacity];
        _wholeMs = new double[capacity];
        _presentMs = new double[capacity];
        _allocated = new long[capacity];
    }

    public int Count => _count;

    /// <summary>Called at the start of every frame (gives the whole-frame time of the one before).</summary>
    public void FrameStarted(long timestamp)
    {
        if (_lastStart != 0 && _count > WarmupFrames && _wholeCount < _wholeMs.Length)
            _wholeMs[_wholeCount++] = Ms(timestamp - _lastStart);
        _lastStart = timestamp;
    }

    public void Add(long engineTicks, long presentTicks, long allocatedBytes)
    {
        if (_count >= _engineMs.Length) return;
        _engineMs[_count] = Ms(engineTicks);
        _presentMs[_count] = Ms(presentTicks);
        _allocated[_count] = allocatedBytes;
        _count++;
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>The report, several lines.</summary>
    public string Report(string where)
    {
        int from = Math.Min(WarmupFrames, Math.Max(0, _count - 1));
        var engine = _engineMs.AsSpan(from, _count - from).ToArray();
        var whole = _wholeMs.AsSpan(0, _wholeCount).ToArray();
        var present = _presentMs.AsSpan(from, _count - from).ToArray();
        Array.Sort(present);
        var alloc = _allocated.AsSpan(from, _count - from).ToArray();
        Array.Sort(engine);
        Array.Sort(whole);
        double wholeSum = 0;
        foreach (var w in whole) wholeSum += w;
        long allocSum = 0, allocMax = 0;
        int allocFrames = 0;
        foreach (var a in alloc) { allocSum += a; allocMax = Math.Max(allocMax, a); if (a > 0) allocFrames++; }

        var ci = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append(ci, $"bench: {_count} frames {where}; figures over frames {from + 1}..{_count} (the first {from} warm up)\n");
        sb.Append(ci, $"  engine frame (Runtime.Frame without the GPU present): median {Percentile(engine, 0.5):0.000} ms, 95th percentile {Percentile(engine, 0.95):0.000} ms\n");
        if (present.Length > 0 && present[^1] > 0)
            sb.Append(ci, $"  draw-list playback on the GPU: median {Percentile(present, 0.5):0.000} ms, 95th percentile {Percentile(present, 0.95):0.000} ms (the buffer swap is in the whole frame only)\n");
        if (whole.Length > 0)
            sb.Append(ci, $"  whole frame: median {Percentile(whole, 0.5):0.000} ms, 95th percentile {Percentile(whole, 0.95):0.000} ms, {whole.Length * 1000.0 / wholeSum:0.0} frames per second\n");
        sb.Append(ci, $"  allocated per steady frame: {(alloc.Length == 0 ? 0 : allocSum / alloc.Length)} bytes on average, {allocMax} at most, in {allocFrames} of {alloc.Length} frames");
        return sb.ToString();
    }

    /// <summary>Nearest-rank percentile of sorted values.</summary>
    public static double Percentile(double[] sorted, double p)
    {
        if (sorted.Length == 0) return 0;
        int rank = (int)Math.Ceiling(p * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }
}
