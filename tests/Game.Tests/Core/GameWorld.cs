using CoreScript.Managers;
using Engine;
using Engine.Hosting;
using Engine.Prefs;

namespace Game.Tests.Core;

/// <summary>
/// One headless run of the game on the real content, with its own data folder, streaming-assets
/// folder and preferences store, all deleted afterwards.
/// </summary>
public sealed class GameWorld : IDisposable
{
    public HeadlessHost Host { get; private set; }
    public Runtime Runtime => Host.Runtime;
    public string Folder { get; }
    public string DataDir { get; }
    public string StreamingAssets { get; }
    public PrefsStore Prefs { get; private set; }
    private readonly RuntimeOptions _options;

    public GameWorld()
    {
        Folder = Path.Combine(Path.GetTempPath(), "nirvak-game-" + Guid.NewGuid().ToString("N")[..10]);
        DataDir = Path.Combine(Folder, "data");
        StreamingAssets = Path.Combine(Folder, "StreamingAssets");
        Directory.CreateDirectory(DataDir);
        Directory.CreateDirectory(StreamingAssets);
        Log.ToConsole = false;
        TypeRegistry.Register(typeof(GameManager).Assembly);
        _options = new RuntimeOptions
        {
            ContentRoot = Path.Combine(RepoRoot, "content"),
            DataDir = DataDir,
            StreamingAssetsDir = StreamingAssets,
            Seed = 1,
        };
        Host = new HeadlessHost(_options);
        // The runtime installs the preferences store of its data folder and saves it at every frame's end.
        Prefs = PlayerPrefs.Store;
    }

    /// <summary>The folder holding Nirvak.sln, found by walking up from the test assembly.</summary>
    public static string RepoRoot
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Nirvak.sln"))) return dir.FullName;
            throw new DirectoryNotFoundException("no Nirvak.sln above " + AppContext.BaseDirectory);
        }
    }

    /// <summary>Boots the main menu and runs its first frame, so every component has started.</summary>
    public GameManager BootMainMenu()
    {
        Assert.True(Host.Boot(nameof(ScenesList.MainMenu)));
        Host.Step();
        return GameManager.Instance;
    }

    /// <summary>Does what the main menu's buttons do before they leave it: its canvas then hides
    /// with the next status, so its buttons cannot take taps meant for the next scene.</summary>
    public void LeaveMainMenu()
        => Runtime.Content.Load<CoreScript.Hud.ChangeSceneData>(CoreScript.Hud.ChangeSceneData.SceneDataPath).lastMenuStatus.Invoke(true);

    /// <summary>Runs frames, letting real time pass between them, until work done on other threads (file copies) made the condition true.</summary>
    public bool RunUntilReal(Func<bool> condition, double maxRealSeconds = 10)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > maxRealSeconds) return false;
            Host.Step();
            Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>Ends this run (its preferences are saved at the frame's end) and starts a new one on
    /// the same data folder, as a player closing and reopening the game; nothing is booted yet.</summary>
    public void Restart()
    {
        Host.Step();
        Host.Dispose();
        PlayerPrefs.Use(null);
        Host = new HeadlessHost(_options);
        Prefs = PlayerPrefs.Store;
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of game time passed (at time scale 1).</summary>
    public void Wait(double seconds) => Host.Wait(seconds);

    public void Dispose()
    {
        Host.Dispose();
        PlayerPrefs.Use(null);
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
        try { File.Delete(DataDir + "clips"); } catch (IOException) { }
    }
}
