using System.Diagnostics;
using Engine;
using Engine.Hosting;

namespace Desktop;

/// <summary>
/// What both the window and the headless loop do around each engine frame: replay or record the
/// input, count frames against <c>--frames</c>, say when the screenshot is due, and time frames
/// for <c>--bench</c>. The host fills live input first (unless <see cref="Replaying"/>), then calls
/// <see cref="RunFrame"/>; when it drew, it reports the GPU part with <see cref="AddPresentTime"/>.
/// </summary>
public sealed class FrameDriver : IDisposable
{
    private readonly Runtime _runtime;
    private readonly DesktopOptions _options;
    private readonly InputRecorder _recorder;
    private readonly InputReplayer _replayer;
    private long _presentTicks;

    public FrameStats Stats { get; }
    public int FramesRun { get; private set; }
    /// <summary>True once the run should end (frame limit reached, recording played out).</summary>
    public bool Done { get; private set; }
    public bool Replaying => _replayer != null;
    /// <summary>True during the frame whose picture goes to the screenshot.</summary>
    public bool ScreenshotDue { get; private set; }

    public FrameDriver(Runtime runtime, DesktopOptions options, InputRecorder recorder, InputReplayer replayer)
    {
        _runtime = runtime;
        _options = options;
        _recorder = recorder;
        _replayer = replayer;
        if (options.Bench) Stats = new FrameStats(options.FrameLimit);
    }

    /// <summary>The GPU part of this frame's drawing (left out of the engine time).</summary>
    public void AddPresentTime(long stopwatchTicks) => _presentTicks += stopwatchTicks;

    /// <summary>Runs one engine frame with the host's real delta (or the recording's).</summary>
    public void RunFrame(double realDelta, Action draw)
    {
        if (Done) return;
        long start = Stopwatch.GetTimestamp();
        Stats?.FrameStarted(start);
        double dt = realDelta;
        if (_replayer != null)
        {
            bool more;
            try { more = _replayer.TryApply(_runtime.Input, out dt, _runtime.Screen); }
            catch (FormatException e)
            {
                Log.Error($"replay stopped: {e.Message}");
                more = false;
            }
            if (!more)
            {
                Log.Info($"replay finished after {_replayer.FrameCount} frames");
                Done = true;
                return;
            }
        }
        _recorder?.Capture(_runtime.Input, dt, _runtime.Screen);

        ScreenshotDue = _options.Screenshot != null && FramesRun + 1 == _options.Frames;
        _presentTicks = 0;
        long allocBefore = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        _runtime.Frame(dt, draw);
        long t1 = Stopwatch.GetTimestamp();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        Stats?.Add(t1 - t0 - _presentTicks, _presentTicks, allocated);
        ScreenshotDue = false;

        FramesRun++;
        int limit = _options.FrameLimit;
        if (limit > 0 && FramesRun >= limit) Done = true;
        if (_runtime.QuitRequested) Done = true;
    }

    /// <summary>Prints the bench report on standard output and writes it to the log file.</summary>
    public void ReportBench(string where)
    {
        if (Stats == null) return;
        string report = Stats.Report(where);
        bool console = Log.ToConsole;
        Log.ToConsole = false; // printed once below, on standard output
        try { foreach (var line in report.Split('\n')) Log.Info(line); }
        finally { Log.ToConsole = console; }
        Console.Out.WriteLine(report);
        Console.Out.Flush();
    }

    public void Dispose()
    {
        _recorder?.Dispose();
        _replayer?.Dispose();
    }
}
