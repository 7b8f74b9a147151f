using System.Numerics;

namespace Engine.Hosting;

/// <summary>
/// Runs the game loop with no window and no GPU, on a virtual clock, with scripted input: tap a
/// screen point, a world point or a UI element by path, drag, press keys. Play tests drive real
/// scenes through it and read back what the game stored. Each frame advances the clock by
/// <see cref="FrameSeconds"/> exactly, so runs repeat.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public Runtime Runtime { get; }
    /// <summary>The virtual frame length (default 1/60 s).</summary>
    public double FrameSeconds { get; set; } = 1.0 / 60.0;

    /// <summary>Finds a UI element's centre on screen (pixels, bottom-left origin) by its object;
    /// the UI module installs it. Returns null when the object has no on-screen rectangle.</summary>
    public static Func<GameObject, Vector2?> UiElementCentre { get; set; }

    public HeadlessHost(RuntimeOptions options)
    {
        options.Headless = true;
        Runtime = new Runtime(options);
    }

    /// <summary>Loads the first scene (created, enabled, scene-loaded notice; Start comes with the first frame).</summary>
    public bool Boot(string scene) => Runtime.Boot(scene);

    /// <summary>Runs frames.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Runtime.Frame(FrameSeconds);
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of virtual real time passed.</summary>
    public void Wait(double seconds)
    {
        int frames = (int)Math.Ceiling(seconds / FrameSeconds - 1e-9);
        Step(Math.Max(1, frames));
    }

    /// <summary>Runs frames until the condition holds; false when it did not within the limit.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds = 30)
    {
        double t = 0;
        while (t <= maxSeconds)
        {
            if (condition()) return true;
            Step();
            t += FrameSeconds;
        }
        return condition();
    }

    /// <summary>Presses and releases the pointer at a screen point (pixels, bottom-left origin):
    /// one frame down, one frame up.</summary>
    public void Tap(Vector2 screen)
    {
        var input = Runtime.Input;
        input.SetPointerPosition(screen);
        input.SetPointerButton(true);
        Step();
        input.SetPointerButton(false);
        Step();
    }

    /// <summary>Taps the screen point where the main camera shows a world point.</summary>
    public void TapWorld(Vector2 world)
    {
        var cam = Camera.main ?? throw new InvalidOperationException("no camera to tap through");
        var s = cam.WorldToScreenPoint(new Vector3(world, 0));
        Tap(new Vector2(s.X, s.Y));
    }

    /// <summary>Taps a UI element (or any object with an on-screen rectangle) found by its path.</summary>
    public void TapUI(string path)
    {
        var go = Find(path) ?? throw new InvalidOperationException($"no object '{path}' to tap");
        var centre = UiElementCentre?.Invoke(go) ?? throw new InvalidOperationException($"'{path}' has no rectangle on screen");
        Tap(centre);
    }

    /// <summary>Holds the pointer and moves it from one screen point to another over some frames.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 10)
    {
        var input = Runtime.Input;
        input.SetPointerPosition(from);
        input.SetPointerButton(true);
        Step();
        for (int i = 1; i <= frames; i++)
        {
            input.SetPointerPosition(Vector2.Lerp(from, to, i / (float)frames));
            Step();
        }
        input.SetPointerButton(false);
        Step();
    }

    /// <summary>Holds the pointer down at a point (until <see cref="Release"/>).</summary>
    public void Press(Vector2 screen) { Runtime.Input.SetPointerPosition(screen); Runtime.Input.SetPointerButton(true); }
    public void Release() => Runtime.Input.SetPointerButton(false);
    public void MovePointer(Vector2 screen) => Runtime.Input.SetPointerPosition(screen);

    /// <summary>Presses and releases a key (one frame each).</summary>
    public void Key(KeyCode key)
    {
        Runtime.Input.SetKey(key, true);
        Step();
        Runtime.Input.SetKey(key, false);
        Step();
    }

    /// <summary>Types text into whatever has focus (one frame).</summary>
    public void Type(string text)
    {
        foreach (var c in text) Runtime.Input.AddTypedChar(c);
        Step();
    }

    /// <summary>Finds an object by path or name, inactive ones too.</summary>
    public GameObject Find(string path) => Runtime.Scenes.FindObject(path, includeInactive: true);

    public T FindComponent<T>(string path) where T : class => Find(path)?.GetComponent<T>();

    /// <summary>The name of the active scene.</summary>
    public string CurrentScene => Runtime.Scenes.ActiveScene.name;

    public void Dispose() => Runtime.Dispose();
}
