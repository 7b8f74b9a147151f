using Engine.Device;
using Engine.Prefs;

namespace Engine;

/// <summary>What a host tells the runtime when it makes one.</summary>
public sealed class RuntimeOptions
{
    /// <summary>The content folder (scenes, prefabs, data, art, sounds).</summary>
    public string ContentRoot { get; set; } = Path.Combine(AppContext.BaseDirectory, "content");
    /// <summary>The persistent data folder (preferences, log, bundle copies).</summary>
    public string DataDir { get; set; }
    /// <summary>Where the content bundles ship (the build writes them there).</summary>
    public string StreamingAssetsDir { get; set; } = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
    public int? Seed { get; set; }
    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;
    /// <summary>No window and no GPU: textures are never rasterized unless asked.</summary>
    public bool Headless { get; set; }
    /// <summary>The game's folder name under the platform's data folder.</summary>
    public string GameName { get; set; } = "nirvak";
}

/// <summary>
/// One running engine: clock, scenes, hooks, routines, input, content and the systems. The host
/// (window or headless) calls <see cref="Frame"/> once per frame. <see cref="Current"/> is the
/// runtime that the game's static helpers (Time, Input, GameObject.Find...) read.
/// </summary>
public sealed class Runtime : IDisposable
{
    private readonly List<EngineSystem> _systems = new();
    private readonly Dictionary<Type, EngineSystem> _systemsByType = new();
    private readonly List<Action> _endOfFrameActions = new();

    public static Runtime Current { get; private set; }

    public RuntimeOptions Options { get; }
    public Clock Clock { get; } = new();
    public SceneManager Scenes { get; }
    public InputState Input { get; } = new();
    public Content Content { get; }
    public ScreenInfo Screen { get; }
    /// <summary>The data folder, device identifier, browser, credentials (installed for the run).</summary>
    public DeviceServices Device { get; }
    /// <summary>The UI and the physics world register here to take pointer presses (lowest priority first).</summary>
    public List<IPointerRaycaster> PointerRaycasters { get; } = new();

    /// <summary>Adds a raycaster in priority order.</summary>
    public void AddPointerRaycaster(IPointerRaycaster rc)
    {
        int i = 0;
        while (i < PointerRaycasters.Count && PointerRaycasters[i].Priority <= rc.Priority) i++;
        PointerRaycasters.Insert(i, rc);
    }
    internal Lifecycle Lifecycle { get; }
    internal Scheduler Scheduler { get; }

    /// <summary>Set when the game asked to quit; the host closes.</summary>
    public bool QuitRequested { get; private set; }
    public event Action QuitAsked;

    /// <summary>Raised at the end of every frame, after end-of-frame routines (preferences flush here).</summary>
    public event Action FrameEnded;

    public Runtime(RuntimeOptions options)
    {
        Options = options ?? new RuntimeOptions();
        Current = this;
        PointerDispatch.Reset();
        if (Options.Seed.HasValue) GameRandom.Seed(Options.Seed.Value);
        Screen = new ScreenInfo { width = Options.ScreenWidth, height = Options.ScreenHeight };
        Lifecycle = new Lifecycle(this);
        Scheduler = new Scheduler(this);
        Scenes = new SceneManager(this);
        Content = new Content(this, Options.ContentRoot);
        Scenes.Sources.Add(new FolderSceneSource(Path.Combine(Options.ContentRoot, "scenes")));

        // A headless run without a data folder (unit tests) keeps its preferences in memory and
        // its files in a folder of its own, so runs never share state.
        bool throwaway = Options.DataDir == null && Options.Headless;
        string dataDir = throwaway ? Path.Combine(Path.GetTempPath(), "nirvak-run-" + Guid.NewGuid().ToString("N")) : Options.DataDir;
        if (throwaway) _throwawayDataDir = dataDir;
        Device = new DeviceServices(Options.GameName, dataDir, Options.StreamingAssetsDir);
        DeviceServices.Use(Device);
        Options.DataDir = Device.DataFolder;
        PlayerPrefs.Use(throwaway ? PrefsStore.CreateInMemory() : PrefsStore.InFolder(Device.DataFolder));
        Device.QuitRequested += Quit;
        FrameEnded += FlushPreferences;
    }

    private static void FlushPreferences() => PlayerPrefs.FlushIfDirty();

    /// <summary>The system of type T, made and initialized on first use.</summary>
    public T GetSystem<T>() where T : EngineSystem, new()
    {
        if (_systemsByType.TryGetValue(typeof(T), out var s)) return (T)s;
        var sys = new T { Runtime = this };
        _systemsByType[typeof(T)] = sys;
        int i = 0;
        while (i < _systems.Count && _systems[i].Order <= sys.Order) i++;
        _systems.Insert(i, sys);
        sys.Initialize();
        return sys;
    }

    public T FindSystem<T>() where T : EngineSystem => _systemsByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Runs an action once at the end of this frame.</summary>
    public void AtEndOfFrame(Action a) => _endOfFrameActions.Add(a);

    /// <summary>Loads the first scene now: created, enabled, the scene-loaded notice; Start comes with the first frame.</summary>
    public bool Boot(string sceneName) => Scenes.LoadSceneNow(sceneName);

    /// <summary>
    /// One frame, in the engine's fixed phase order: pending starts; physics steps (FixedUpdate,
    /// the physics world with its contact notices, fixed-step routines); input; Update; per-frame
    /// routines; animation; LateUpdate; drawing (<paramref name="draw"/>); end-of-frame routines;
    /// then a scene change asked for during the frame.
    /// </summary>
    public void Frame(double realDeltaSeconds, Action draw = null)
    {
        Current = this;
        Clock.BeginFrame(realDeltaSeconds);
        Lifecycle.RunPendingStarts();

        // Physics: as many fixed steps as game time needs, capped per frame.
        int steps = 0;
        while (Clock.fixedAccumulator >= Clock.fixedDeltaTime - 1e-9 && Clock.timeScale > 0f)
        {
            if (steps >= Clock.maximumFixedSteps) { Clock.fixedAccumulator = 0; break; }
            Clock.fixedAccumulator -= Clock.fixedDeltaTime;
            Clock.fixedTime += Clock.fixedDeltaTime;
            Clock.inFixedStep = true;
            Lifecycle.RunFixedUpdate();
            for (int i = 0; i < _systems.Count; i++)
            {
                try { _systems[i].FixedStep(Clock.fixedDeltaTime); }
                catch (Exception e) { Report(_systems[i], "FixedStep", e); }
            }
            Clock.inFixedStep = false;
            Scheduler.RunFixed();
            Lifecycle.FlushDestroys();
            steps++;
        }

        for (int i = 0; i < _systems.Count; i++)
        {
            try { _systems[i].ProcessInput(); }
            catch (Exception e) { Report(_systems[i], "ProcessInput", e); }
        }
        PointerDispatch.Run(this);
        Lifecycle.FlushDestroys();

        Lifecycle.RunPendingStarts();
        Lifecycle.RunUpdate();
        Lifecycle.FlushDestroys();

        Scheduler.RunPerFrame();
        Lifecycle.FlushDestroys();

        for (int i = 0; i < _systems.Count; i++)
        {
            try { _systems[i].Animate(Clock.deltaTime, Clock.unscaledDeltaTime); }
            catch (Exception e) { Report(_systems[i], "Animate", e); }
        }

        Lifecycle.RunLateUpdate();
        Lifecycle.FlushDestroys();

        for (int i = 0; i < _systems.Count; i++)
        {
            try { _systems[i].PrepareDraw(); }
            catch (Exception e) { Report(_systems[i], "PrepareDraw", e); }
        }
        draw?.Invoke();

        Scheduler.RunEndOfFrame();
        Lifecycle.FlushDestroys();
        if (_endOfFrameActions.Count > 0)
        {
            var actions = _endOfFrameActions.ToArray();
            _endOfFrameActions.Clear();
            foreach (var a in actions) { try { a(); } catch (Exception e) { Log.Error($"an end-of-frame action threw {e.Message}"); } }
        }
        for (int i = 0; i < _systems.Count; i++)
        {
            try { _systems[i].EndFrame(); }
            catch (Exception e) { Report(_systems[i], "EndFrame", e); }
        }
        try { FrameEnded?.Invoke(); } catch (Exception e) { Log.Error($"a frame-end listener threw {e.Message}"); }

        Scenes.RunPendingLoad();
        Input.EndFrame();
    }

    private static void Report(EngineSystem s, string what, Exception e)
        => Log.Error($"{s.GetType().Name}.{what} threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}");

    private static void Safe(EngineSystem s, string what, Action a)
    {
        try { a(); }
        catch (Exception e) { Report(s, what, e); }
    }

    internal void OnSceneUnloaded(Scene scene)
    {
        foreach (var s in _systems) Safe(s, "SceneUnloaded", () => s.SceneUnloaded(scene));
    }

    /// <summary>Asks the host to quit (the game's exit button).</summary>
    public void Quit()
    {
        QuitRequested = true;
        QuitAsked?.Invoke();
    }

    public void Dispose()
    {
        foreach (var s in _systems) Safe(s, "Shutdown", s.Shutdown);
        try { FrameEnded?.Invoke(); } catch (Exception e) { Log.Error($"saving at exit failed: {e.Message}"); }
        if (Current == this) Current = null;
        if (_throwawayDataDir != null) DeleteThrowawayFiles();
    }

    // The throwaway data folder of a headless run and the files the run asked to go with it,
    // removed with the run (a bundle fetched into it can be large, and test runs make thousands).
    private readonly string _throwawayDataDir;
    private readonly List<string> _throwawayFiles = new();

    /// <summary>
    /// A file this run wrote outside its data folder; removed when a throwaway run (headless, with
    /// no data folder given) ends, kept otherwise.
    /// </summary>
    public void RemoveWithThrowawayRun(string path)
    {
        if (_throwawayDataDir != null && !string.IsNullOrEmpty(path)) lock (_throwawayFiles) _throwawayFiles.Add(path);
    }

    private void DeleteThrowawayFiles()
    {
        try
        {
            if (Directory.Exists(_throwawayDataDir)) Directory.Delete(_throwawayDataDir, recursive: true);
            lock (_throwawayFiles)
                foreach (var f in _throwawayFiles)
                    if (File.Exists(f)) File.Delete(f);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"the run's data folder {_throwawayDataDir} could not be removed: {e.Message}");
        }
    }
}

/// <summary>The size of the drawing surface in pixels.</summary>
public sealed class ScreenInfo
{
    public int width;
    public int height;
    /// <summary>Raised when the window size changed.</summary>
    public event Action Resized;

    public void Resize(int w, int h)
    {
        if (w == width && h == height) return;
        width = Math.Max(1, w); height = Math.Max(1, h);
        Resized?.Invoke();
    }
}

/// <summary>The current screen (window) size.</summary>
public static class Screen
{
    public static int width => Runtime.Current.Screen.width;
    public static int height => Runtime.Current.Screen.height;
}
