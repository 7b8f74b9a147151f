/*
 * Turns a command line into one run of the game and an exit code. Main parses the options and
 * calls Run, which prepares in a fixed order: data folder and log, replay header, seed, Game
 * assembly, runtime, scene, recorder and frame driver. The order matters: the replay header, for
 * instance, can fill in the seed and size the runtime is built with. Once the scene is booted,
 * RunHeadless or RunWindow works the same FrameDriver to its end. Options that prove unusable on
 * the way raise an OptionsException, which Main turns into exit code 2.
 */
using System.Reflection;
using Engine;
using Engine.Hosting;

namespace Desktop;

/// <summary>The program: reads the options, opens the log and the runtime, boots the first scene
/// and runs the window (or, with --headless, the same loop without one).</summary>
public static class Program
{
    /// <summary>The scene the game boots into when --scene does not say.</summary>
    public const string BootScene = "MainMenu";

    /// <summary>Exit codes: 0 done, 1 the game could not start or run, 2 a bad command line.</summary>
    public const int ExitOk = 0, ExitFailed = 1, ExitBadOption = 2;

    public static int Main(string[] args)
    {
        DesktopOptions options;
        // Parsing comes before the log file is opened, so its errors go to standard error.
        try { options = DesktopOptions.Parse(args); }
        catch (OptionsException e)
        {
            Console.Error.WriteLine($"Nirvak: {e.Message}");
            Console.Error.WriteLine("Run with --help to see the options.");
            return ExitBadOption;
        }
        if (options.Help)
        {
            Console.Out.WriteLine(DesktopOptions.Usage);
            return ExitOk;
        }
        // Run can still reject an option whose fault shows only in use, such as an unknown scene.
        // The log closes after Run has disposed its runtime and driver, so their shutdown can
        // still write to it.
        try { return Run(options); }
        catch (OptionsException e)
        {
            Console.Error.WriteLine($"Nirvak: {e.Message}");
            return ExitBadOption;
        }
        finally { Log.CloseFile(); }
    }

    /// <summary>The persistent data folder: --data-dir, else $XDG_DATA_HOME/nirvak, else ~/.local/share/nirvak.</summary>
    public static string DataFolder(string given)
    {
        if (!string.IsNullOrEmpty(given)) return Path.GetFullPath(given);
        string xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // A relative XDG_DATA_HOME is ignored as if unset, while /srv/data gives /srv/data/nirvak.
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "nirvak");
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "nirvak");
    }

    private static int Run(DesktopOptions options)
    {
        string dataDir = DataFolder(options.DataDir);
        try
        {
            Directory.CreateDirectory(dataDir);
            Log.OpenFile(Path.Combine(dataDir, "Nirvak.log"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new OptionsException($"--data-dir: the folder '{dataDir}' cannot be used: {e.Message}");
        }
        Log.Info($"Nirvak started: {string.Join(' ', Environment.GetCommandLineArgs().Skip(1))}");
        Log.Info($"data folder {dataDir}");

        InputReplayer replayer = null;
        if (options.Replay != null)
        {
            try { replayer = InputReplayer.Open(options.Replay); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
            {
                throw new OptionsException($"--replay: '{options.Replay}' cannot be played: {e.Message}");
            }
            // Must run before the seed is defaulted and the runtime built, since it fills in
            // options that both read.
            ApplyRecordingHeader(options, replayer.Header);
        }

        // A recording must repeat its random choices, so it always has a seed.
        if (options.Record != null && options.Seed == null) options.Seed = Environment.TickCount & 0x7fffffff;

        LoadGameAssembly();
        var runtimeOptions = new RuntimeOptions
        {
            DataDir = dataDir,
            Seed = options.Seed,
            ScreenWidth = options.Width,
            ScreenHeight = options.Height,
            Headless = options.Headless,
        };
        // Declared before the driver, so it is disposed after it: using declarations unwind in
        // reverse order.
        using var runtime = new Runtime(runtimeOptions);
        string scene = ChooseScene(runtime, options.Scene);
        // The driver that takes the replayer is not built yet, so the replayer is closed by hand
        // on this way out.
        if (scene == null) { replayer?.Dispose(); return ExitFailed; }

        InputRecorder recorder = null;
        if (options.Record != null)
        {
            try
            {
                // Stores the scene actually chosen, not the one asked for, so a run without
                // --scene still names it. The seed is set by now, whether given or made up above.
                recorder = InputRecorder.Create(options.Record, new RecordingHeader
                { scene = scene, seed = options.Seed, width = options.Width, height = options.Height });
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                replayer?.Dispose();
                throw new OptionsException($"--record: '{options.Record}' cannot be written: {e.Message}");
            }
            Log.Info($"recording input to {Path.GetFullPath(options.Record)} (seed {options.Seed})");
        }

        using var driver = new FrameDriver(runtime, options, recorder, replayer);
        // The game boots through its main menu, which carries the persistent object; another
        // catalogue scene then follows the usual way (fade, loading page).
        if (options.MissionsDone.Count > 0 || options.MissionsAssigned.Count > 0)
        {
            // The result is null when the missions are known, otherwise a name that is not.
            // Seeding comes before Boot, so the progress is in place when the scene starts.
            string bad = CoreScript.Managers.GameBoot.SeedMissions(runtime, options.MissionsDone, options.MissionsAssigned);
            if (bad != null) throw new OptionsException($"--missions-done/--missions-assigned: there is no mission '{bad}'");
        }
        if (!CoreScript.Managers.GameBoot.Boot(runtime, scene)) return ExitFailed;

        if (options.Headless) return RunHeadless(runtime, options, driver, scene);
        return RunWindow(runtime, options, driver, scene);
    }

    /// <summary>The replay starts where the recording did: its scene, seed and size, unless the
    /// command line names others (then a warning says the replay may differ).</summary>
    private static void ApplyRecordingHeader(DesktopOptions options, RecordingHeader h)
    {
        // The command line wins over the recording: with --seed 7 and a recorded 5, 7 stays and a
        // warning is logged. A recording without a scene leaves the option null, and ChooseScene
        // then picks the default.
        if (options.Scene == null) options.Scene = h.scene;
        else if (h.scene != null && h.scene != options.Scene) Log.Warn($"replay: recorded in scene '{h.scene}', playing in '{options.Scene}'; it may not repeat");
        if (options.Seed == null) options.Seed = h.seed;
        else if (h.seed != options.Seed) Log.Warn($"replay: recorded with seed {h.seed?.ToString() ?? "none"}, playing with {options.Seed}; it may not repeat");
        // Both sides must be positive, so a header without a usable size leaves the options as
        // they were; an explicit size is kept without a warning.
        if (!options.SizeGiven && h.width > 0 && h.height > 0) { options.Width = h.width; options.Height = h.height; }
    }

    /// <summary>The game's components live in the Game assembly; content finds them by class name.</summary>
    private static void LoadGameAssembly()
    {
        // Only a missing assembly is tolerated; one that is found but cannot be loaded still
        // throws.
        try { TypeRegistry.Register(Assembly.Load(new AssemblyName("Game"))); }
        catch (FileNotFoundException) { Log.Warn("the Game assembly is missing; only engine components can be used"); }
    }

    /// <summary>The scene to boot: the one asked for (which must exist: a bad name is a bad
    /// option), else the boot scene, else the first scene the content has.</summary>
    private static string ChooseScene(Runtime runtime, string asked)
    {
        var scenes = runtime.Scenes;
        var known = scenes.SceneNames.ToList();
        if (asked != null)
        {
            // A wrong name ends with exit code 2 through the exception, whereas content without
            // any scene returns null below and ends with 1.
            if (scenes.Exists(asked)) return asked;
            string list = known.Count == 0 ? "the content has no scenes" : "known scenes: " + string.Join(", ", known);
            throw new OptionsException($"--scene: there is no scene '{asked}' ({list})");
        }
        if (scenes.Exists(BootScene)) return BootScene;
        if (known.Count == 0)
        {
            Log.Error($"the content folder {runtime.Options.ContentRoot} has no scenes; nothing to show");
            return null;
        }
        Log.Info($"there is no {BootScene} scene yet; starting in '{known[0]}', the first scene the content has");
        return known[0];
    }

    private static int RunHeadless(Runtime runtime, DesktopOptions options, FrameDriver driver, string scene)
    {
        // Outside a replay, each frame counts as 1/60 s however long it really took, so 600 frames
        // pass 10 seconds of game time. The loop passes a null draw action, so nothing is drawn.
        const double frameSeconds = 1.0 / 60.0;
        Log.Info(driver.Replaying
            ? $"headless: replaying {options.Replay} in '{scene}' with its recorded deltas"
            : $"headless: running {options.FrameLimit} frames of '{scene}' on a virtual 60 fps clock");
        while (!driver.Done) driver.RunFrame(frameSeconds, null);
        driver.ReportBench($"of scene '{scene}' headless ({runtime.Screen.width}x{runtime.Screen.height}, nothing drawn)");
        Log.Info($"headless run ended after {driver.FramesRun} frames");
        return ExitOk;
    }

    private static int RunWindow(Runtime runtime, DesktopOptions options, FrameDriver driver, string scene)
    {
        WindowHost host;
        // Building the host has its own catch, so a missing display gives a hint rather than a
        // stack trace.
        try { host = new WindowHost(runtime, options, driver); }
        catch (Exception e)
        {
            Log.Error($"the window could not be opened ({e.GetType().Name}: {e.Message}); is there a display? (--headless runs without one)");
            return ExitFailed;
        }
        using (host)
        {
            // Blocks until the window closes. Failures become exit code 1 with the stack in the
            // log, except running out of memory, which passes through.
            try { host.Run(); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log.Error($"the window host stopped: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
                return ExitFailed;
            }
            driver.ReportBench($"of scene '{scene}' in the window ({runtime.Screen.width}x{runtime.Screen.height}; {host.DrawSummary})");
            // A requested screenshot that was not written makes the run a failure, even if the
            // window closed normally.
            if (options.Screenshot != null && !host.ScreenshotWritten)
            {
                Log.Error($"no screenshot was written to {options.Screenshot}");
                return ExitFailed;
            }
        }
        Log.Info($"window closed after {driver.FramesRun} frames");
        return ExitOk;
    }
}
