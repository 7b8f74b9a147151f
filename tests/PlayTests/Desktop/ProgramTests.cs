/*
 * Runs the built program through ProgramRunner and judges it by what it leaves behind: exit code,
 * standard output, standard error, the log file and the PNG. The constructor creates a temporary
 * folder, the tests put their files there, and Dispose deletes it. All tests but the help one also
 * pass a data folder inside it, where the program writes the log that some of them read back.
 */
using Engine;
using Engine.Hosting;
using SkiaSharp;

namespace PlayTests.Desktop;

/// <summary>The built program end to end: the window under a virtual display, the headless loop,
/// and the exit codes of bad command lines.</summary>
public sealed class ProgramTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the GUID gives each one its own
    /// folder, and a log left by one run cannot satisfy another test.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "nirvak-program-" + Guid.NewGuid().ToString("N"));

    public ProgramTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // A file that is still held open makes the delete throw IOException; swallowing it keeps
        // leftovers from failing a test that has passed.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private string DataDir => Path.Combine(_dir, "data");

    [Fact]
    public void The_window_shows_the_sandbox_in_a_screenshot()
    {
        string png = Path.Combine(_dir, "out.png");
        var r = ProgramRunner.Run(new[] { "--data-dir", DataDir, "--scene", "Sandbox", "--screenshot", png, "--frames", "120" }, virtualDisplay: true);
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}:\n{r.All}");
        Assert.True(File.Exists(png), "no PNG was written:\n" + r.All);

        using var bmp = SKBitmap.Decode(png);
        Assert.Equal((1280, 720), (bmp.Width, bmp.Height));
        var colours = new HashSet<SKColor>();
        // A step of 8 over 1280x720 reads 160 x 90 = 14,400 pixels, enough to tell a drawn scene
        // from a flat one.
        for (int y = 0; y < bmp.Height; y += 8)
            for (int x = 0; x < bmp.Width; x += 8)
                colours.Add(bmp.GetPixel(x, y));
        Assert.True(colours.Count >= 20, $"only {colours.Count} distinct colours: the picture looks blank");
        // The sandbox has sky above and grass below.
        var top = bmp.GetPixel(640, 5);
        var bottom = bmp.GetPixel(640, 715);
        Assert.True(top.Blue > top.Red && top.Blue > 150, $"the top of the picture is {top}, not sky");
        Assert.True(bottom.Green > bottom.Red && bottom.Green > bottom.Blue, $"the bottom of the picture is {bottom}, not grass");

        string log = File.ReadAllText(Path.Combine(DataDir, "Nirvak.log"));
        Assert.Contains("scene 'Sandbox' loaded", log);
        Assert.Contains("screenshot written", log);
    }

    [Theory]
    [InlineData("--no-such-option", "--no-such-option")]
    [InlineData("--size big", "--size")]
    [InlineData("--frames", "--frames")]
    [InlineData("--scene NoSuchScene --headless --frames 1", "NoSuchScene")]
    public void A_bad_command_line_exits_with_code_2_and_says_why(string line, string named)
    {
        // The data folder goes last, so in the row with a bare "--frames" the next argument is
        // "--data-dir", not a number, and the message must still name "--frames".
        var args = line.Split(' ').Concat(new[] { "--data-dir", DataDir });
        var r = ProgramRunner.Run(args);
        Assert.True(r.ExitCode == 2, $"exit code {r.ExitCode}:\n{r.All}");
        Assert.Contains(named, r.Err);
    }

    [Fact]
    public void Help_lists_the_options_and_exits_0()
    {
        var r = ProgramRunner.Run(new[] { "--help" });
        Assert.Equal(0, r.ExitCode);
        foreach (var o in new[] { "--data-dir", "--scene", "--seed", "--mute", "--size", "--screenshot", "--frames", "--record", "--replay", "--bench", "--headless" })
            Assert.Contains(o, r.Out);
    }

    [Fact]
    public void A_headless_bench_reports_frame_times_on_stdout_and_in_the_log()
    {
        var r = ProgramRunner.Run(new[] { "--data-dir", DataDir, "--scene", "Sandbox", "--bench", "--headless", "--frames", "150" });
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}:\n{r.All}");
        foreach (var s in new[] { "bench: 150 frames", "median", "95th percentile", "frames per second", "allocated per steady frame" })
            Assert.Contains(s, r.Out);
        Assert.Contains("allocated per steady frame", File.ReadAllText(Path.Combine(DataDir, "Nirvak.log")));
    }

    [Fact]
    public void A_recording_replays_headless_to_its_end_in_the_recorded_scene()
    {
        string file = Path.Combine(_dir, "taps.jsonl");
        var input = new InputState();
        using (var rec = InputRecorder.Create(file, new RecordingHeader { scene = "Sandbox", seed = 3, width = 640, height = 360 }))
        {
            for (int f = 0; f < 30; f++)
            {
                input.SetPointerPosition(new System.Numerics.Vector2(320, 180));
                // The button is down for f = 0-4, 10-14 and 20-24, so the 30 frames hold three
                // presses at the centre of the 640x360 picture.
                input.SetPointerButton(f % 10 < 5);
                rec.Capture(input, 1 / 30.0);
                // EndFrame is not public, hence the reflection. It runs after Capture has taken
                // the frame's input; renaming it would still compile and fail only here.
                typeof(InputState).GetMethod("EndFrame", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.Invoke(input, null);
            }
        }
        var r = ProgramRunner.Run(new[] { "--data-dir", DataDir, "--replay", file, "--headless" });
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}:\n{r.All}");
        Assert.Contains("scene 'Sandbox' loaded", r.Err);
        Assert.Contains("replay finished after 30 frames", r.Err);

        // The path stays the same and the file still exists, so only its content can cause exit
        // code 2.
        File.WriteAllText(file, "not a recording\n");
        var bad = ProgramRunner.Run(new[] { "--data-dir", DataDir, "--replay", file, "--headless" });
        Assert.Equal(2, bad.ExitCode);
        Assert.Contains("--replay", bad.Err);
    }
}
