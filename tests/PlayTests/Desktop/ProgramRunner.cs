/*
 * Finds the built program, runs it under dotnet, directly or inside a virtual display, and returns
 * its exit code and output. A non-zero exit code is handed back for the test to judge; a missing
 * program, a missing xvfb-run and a timeout throw. ProgramPath also serves tests that need the
 * files the build puts beside the program.
 */
using System.Diagnostics;
using System.Text;

namespace PlayTests.Desktop;

/// <summary>Runs the built program (Nirvak.dll) as a child process, optionally under a virtual display.</summary>
public static class ProgramRunner
{
    public sealed record Result(int ExitCode, string Out, string Err)
    {
        /// <summary>
        /// All of standard output comes before all of standard error, so the order does not show
        /// which line was written first.
        /// </summary>
        public string All => Out + Err;
    }

    /// <summary>The program as built: src/Desktop/bin/&lt;configuration&gt;/net10.0/Nirvak.dll (where the
    /// build put content/ and StreamingAssets/), else the copy next to the tests.</summary>
    public static string ProgramPath()
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        // From bin/Debug/net10.0 this gives "net10.0" and "Debug", so the program tested is the
        // build matching the tests' own.
        string framework = here.Name, configuration = here.Parent?.Name;
        for (var d = here; d != null; d = d.Parent)
        {
            // Only the nearest folder with Nirvak.sln is tried; if the program is not built there,
            // the search goes on beside the tests.
            if (!File.Exists(Path.Combine(d.FullName, "Nirvak.sln"))) continue;
            string built = Path.Combine(d.FullName, "src", "Desktop", "bin", configuration ?? "Debug", framework, "Nirvak.dll");
            if (File.Exists(built)) return built;
            break;
        }
        string beside = Path.Combine(AppContext.BaseDirectory, "Nirvak.dll");
        if (File.Exists(beside)) return beside;
        throw new FileNotFoundException("Nirvak.dll was not found in src/Desktop/bin nor next to the tests; build src/Desktop first");
    }

    /// <summary>The dotnet host the tests run under (the CLI tells its children), else "dotnet".</summary>
    private static string DotnetHost()
    {
        string host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        return string.IsNullOrEmpty(host) ? "dotnet" : host;
    }

    /// <summary>
    /// The child starts in the temp folder unless workingDir is given, so relative paths in args
    /// are resolved there and not in the repository.
    /// </summary>
    public static Result Run(IEnumerable<string> args, bool virtualDisplay = false, int timeoutSeconds = 60, string workingDir = null)
    {
        var info = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingDir ?? Path.GetTempPath(),
        };
        if (virtualDisplay)
        {
            info.FileName = FindOnPath("xvfb-run") ?? throw new InvalidOperationException("xvfb-run is not installed (.ci/run installs it: apt-get install xvfb)");
            // The -a option picks a free display number, so runs at the same time do not collide.
            // The text after -s goes to the display server and must stay one argument; what
            // follows is the command to run.
            info.ArgumentList.Add("-a");
            info.ArgumentList.Add("-s");
            info.ArgumentList.Add("-screen 0 1280x720x24");
            info.ArgumentList.Add(DotnetHost());
        }
        else info.FileName = DotnetHost();
        info.ArgumentList.Add(ProgramPath());
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["ALSOFT_DRIVERS"] = "null"; // no sound card here; keeps OpenAL quiet

        using var p = new Process { StartInfo = info };
        var stdout = new StringBuilder();
        var stderr = new StringBuilder();
        // The handlers run on other threads, hence the lock. A null Data marks the end of the
        // stream and is not a line.
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (stdout) stdout.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (stderr) stderr.AppendLine(e.Data); };
        p.Start();
        // Both streams are read while the program runs; otherwise a full pipe would block it and
        // look like a timeout.
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            // Under xvfb-run the program is not the direct child, so the whole tree has to be
            // killed. The exception means the process ended in the meantime.
            try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            throw new TimeoutException($"the program did not finish within {timeoutSeconds} s:\n{stdout}\n{stderr}");
        }
        // The wait with a timeout can return before the last lines have been delivered; this one
        // also waits for both streams to end.
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.ToString(), stderr.ToString());
    }

    private static string FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            // An empty PATH entry would turn the name into a path relative to the current
            // directory.
            if (dir.Length == 0) continue;
            string f = Path.Combine(dir, name);
            if (File.Exists(f)) return f;
        }
        return null;
    }
}
