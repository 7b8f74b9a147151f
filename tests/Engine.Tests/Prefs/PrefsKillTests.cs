using System.Diagnostics;
using System.Text.Json;
using Engine.Prefs;

namespace Engine.Tests.Prefs;

/// <summary>
/// Starts the PrefsKillProbe program (which writes preferences in a tight loop, once per frame)
/// many times over the same folder and kills it at a random moment each time. After every kill
/// the file must parse whole, hold one consistent frame, and hold at least the frame the probe
/// had reported written.
/// </summary>
public class PrefsKillTests : IDisposable
{
    private const int Runs = 20;
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void Killing_the_writer_at_any_moment_never_leaves_a_damaged_file()
    {
        string probe = FindProbe();
        var random = new Random(20240607);
        int lastCounter = 0;
        var timer = Stopwatch.StartNew();

        for (int run = 0; run < Runs; run++)
        {
            var (reported, stderr) = RunAndKill(probe, random.Next(1, 30));

            string file = _dir.File(PrefsStore.DefaultFileName);
            int counter = CheckFile(File.ReadAllBytes(file), $"run {run}");
            Assert.True(counter >= reported, $"run {run}: the file holds frame {counter}, but frame {reported} had been written");
            Assert.True(counter > lastCounter, $"run {run}: the file went back from frame {lastCounter} to {counter}");
            Assert.DoesNotContain("damaged", stderr);
            Assert.Empty(Directory.GetFiles(_dir.Path, "*.damaged-*"));
            lastCounter = counter;
        }

        // The engine's own store reads the last file without complaint.
        using var log = new LogCapture();
        Assert.Equal(lastCounter, PrefsStore.InFolder(_dir.Path).GetInt("counter"));
        Assert.Empty(log.Lines);
        Assert.True(timer.Elapsed < TimeSpan.FromSeconds(15), $"{Runs} runs took {timer.Elapsed}");
    }

    private (int Reported, string Stderr) RunAndKill(string probe, int killAfterMs)
    {
        // The dotnet CLI tells its children which host it is; use the same one.
        string host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        var info = new ProcessStartInfo(string.IsNullOrEmpty(host) ? "dotnet" : host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(probe);
        info.ArgumentList.Add(_dir.Path);

        using var process = Process.Start(info)!;
        var stderr = new System.Text.StringBuilder();
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (stderr) stderr.AppendLine(e.Data); };
        process.BeginErrorReadLine();
        int reported;
        try
        {
            var ready = process.StandardOutput.ReadLineAsync();
            Assert.True(ready.Wait(TimeSpan.FromSeconds(10)), "the probe did not start");
            string line = ready.Result;
            Assert.True(line != null && line.StartsWith("ready "), $"the probe said \"{line}\"; stderr: {stderr}");
            reported = int.Parse(line.Substring("ready ".Length));
            Thread.Sleep(killAfterMs);
        }
        finally
        {
            if (!process.HasExited) process.Kill();
            process.WaitForExit();
        }
        Assert.NotEqual(0, process.ExitCode); // it was killed, it did not end by itself
        lock (stderr) return (reported, stderr.ToString());
    }

    /// <summary>Parses the file strictly and checks the probe's content rule; returns the frame it holds.</summary>
    private static int CheckFile(byte[] bytes, string run)
    {
        using var doc = JsonDocument.Parse(bytes); // throws on any cut or mixed file
        var ints = doc.RootElement.GetProperty("int");
        var floats = doc.RootElement.GetProperty("float");
        var texts = doc.RootElement.GetProperty("string");

        int n = ints.GetProperty("counter").GetInt32();
        for (int i = 0; i < 8; i++) Assert.True(ints.GetProperty("slot" + i).GetInt32() == n, $"{run}: slot{i} is not from frame {n}");
        Assert.True(floats.GetProperty("half").GetSingle() == n / 2f, $"{run}: half is not from frame {n}");
        Assert.True(texts.GetProperty("text").GetString() == Text(n), $"{run}: text is not from frame {n}");
        bool hasOdd = texts.TryGetProperty("odd", out var odd);
        Assert.True(hasOdd == (n % 2 == 1), $"{run}: odd present is {hasOdd} at frame {n}");
        if (hasOdd) Assert.Equal(n + " is odd", odd.GetString());
        return n;
    }

    // The probe's growing text (tests/PrefsKillProbe/Program.cs).
    private static string Text(int n) => string.Concat(Enumerable.Repeat("سلام-ab ", n % 400)) + n;

    /// <summary>
    /// The probe is built with the tests (a project reference) into its own bin folder, under the
    /// same configuration and target framework as this test assembly.
    /// </summary>
    private static string FindProbe()
    {
        var testBin = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string framework = testBin.Name;                 // net10.0
        string configuration = testBin.Parent!.Name;     // Debug or Release
        var testsFolder = testBin.Parent.Parent!.Parent!.Parent!; // .../tests
        string path = Path.Combine(testsFolder.FullName, "PrefsKillProbe", "bin", configuration, framework, "PrefsKillProbe.dll");
        Assert.True(File.Exists(path), $"the kill probe is not built at {path}");
        return path;
    }
}
