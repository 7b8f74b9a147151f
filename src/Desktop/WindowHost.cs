using System.Diagnostics;
using Desktop.Audio;
using Engine;
using Engine.Audio;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Desktop;

/// <summary>
/// The game in a MonoGame window: resizable (the engine keeps the camera's height), F11 for
/// fullscreen, real elapsed time per frame (no fixed step, no vsync; the engine caps deltas).
/// Each tick it maps the mouse to the primary pointer (bottom-left origin), keys to
/// <see cref="KeyCode"/>s and typed text to text edits, runs the engine frame, and in the frame's
/// drawing phase builds the draw list and plays it through <see cref="MonoGameRenderBackend"/>.
/// </summary>
public sealed class WindowHost : Microsoft.Xna.Framework.Game
{
    /// <summary>How far the arrow keys tilt the pretend accelerometer, and how fast (per second).</summary>
    private const float TiltAmount = 0.5f, TiltSpeed = 3f;

    /// <summary>Frames are paced to this rate (the step is still the real elapsed time);
    /// --bench runs unpaced to show what the machine can do.</summary>
    public const double TargetFramesPerSecond = 60;

    private readonly Runtime _runtime;
    private readonly DesktopOptions _options;
    private readonly FrameDriver _driver;
    private readonly GraphicsDeviceManager _graphics;
    private readonly Action _draw;
    private MonoGameRenderBackend _backend;
    private RenderSystem _render;
    private int _windowedWidth, _windowedHeight;
    private bool _applyingSize;
    private bool _fullscreenKeyHeld, _toggleFullscreen;
    private Vector3 _tilt;
    private readonly bool _paced;
    private long _lastFrameStart;

    public WindowHost(Runtime runtime, DesktopOptions options, FrameDriver driver)
    {
        _runtime = runtime;
        _options = options;
        _driver = driver;
        _windowedWidth = runtime.Screen.width;
        _windowedHeight = runtime.Screen.height;
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = _windowedWidth,
            PreferredBackBufferHeight = _windowedHeight,
            SynchronizeWithVerticalRetrace = false,
            GraphicsProfile = Microsoft.Xna.Framework.Graphics.GraphicsProfile.HiDef,
            HardwareModeSwitch = false,
            PreferMultiSampling = false,
        };
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = "Nirvak";
        _draw = DrawFrame;
        _paced = !options.Bench;
    }

    protected override void Initialize()
    {
        base.Initialize();
        _backend = new MonoGameRenderBackend(GraphicsDevice);
        _render = _runtime.GetSystem<RenderSystem>();
        Window.ClientSizeChanged += (_, _) => OnClientSizeChanged();
        Window.TextInput += OnTextInput;
        Window.KeyDown += OnKeyDown;
        Window.KeyUp += OnKeyUp;
        SdlMouseButtons.Install();
        _runtime.Input.clipboardReader = Clipboard.GetText;
        _runtime.QuitAsked += Exit;
        CreateAudioOutput();
        var pp = GraphicsDevice.PresentationParameters;
        _runtime.Screen.Resize(pp.BackBufferWidth, pp.BackBufferHeight);
        Log.Info($"window {pp.BackBufferWidth}x{pp.BackBufferHeight}, {GraphicsDevice.Adapter.Description}");
    }

    /// <summary>
    /// Sound: the device output (OpenAL through MonoGame), or the silent one with --mute or when
    /// no device opens. The audio system pumps the output at the end of every frame.
    /// </summary>
    private void CreateAudioOutput()
    {
        var audio = _runtime.GetSystem<AudioSystem>();
        if (_options.Mute)
        {
            audio.SetOutput(new SilentAudioOutput(audio.Engine));
            Log.Info("sound: muted (--mute)");
            return;
        }
        var output = MonoGameAudioOutput.OpenOrSilent(audio.Engine);
        audio.SetOutput(output);
        Log.Info($"sound: {output.Name}");
    }

    protected override void Update(GameTime gameTime)
    {
        if (_paced) WaitForFrameTime();
        if (_driver.Done) { Exit(); return; }
        double dt = gameTime.ElapsedGameTime.TotalSeconds;
        if (_toggleFullscreen) { _toggleFullscreen = false; ToggleFullscreen(); }
        if (!_driver.Replaying) PollInput(dt);
        else while (SdlMouseButtons.TryTake(out _)) { } // live clicks do not count while replaying
        _driver.RunFrame(dt, _draw);
        if (_driver.Done) Exit();
    }

    /// <summary>Sleeps out the rest of the frame's share of time (no vsync to do it for us).</summary>
    private void WaitForFrameTime()
    {
        long frameTicks = (long)(Stopwatch.Frequency / TargetFramesPerSecond);
        long now = Stopwatch.GetTimestamp();
        long due = _lastFrameStart + frameTicks;
        if (_lastFrameStart == 0 || now >= due)
        {
            // First frame, or a late one: the pace starts anew rather than rushing to catch up.
            _lastFrameStart = now;
            return;
        }
        // Sleep for most of the rest, then spin the last half millisecond for an even pace.
        double ms = (due - now) * 1000.0 / Stopwatch.Frequency - 0.5;
        if (ms >= 1) Thread.Sleep(TimeSpan.FromMilliseconds(ms));
        while (Stopwatch.GetTimestamp() < due) Thread.SpinWait(20);
        _lastFrameStart = due;
    }

    // Everything is drawn inside the engine frame's drawing phase (see DrawFrame); MonoGame only presents.
    protected override void Draw(GameTime gameTime) { }

    private void DrawFrame()
    {
        var list = _render.BuildDrawList();
        long t0 = Stopwatch.GetTimestamp();
        _backend.Present(list);
        if (_driver.ScreenshotDue)
        {
            try { Screenshot.Write(GraphicsDevice, _options.Screenshot); ScreenshotWritten = true; }
            catch (Exception e) { Log.Error($"the screenshot could not be written to {_options.Screenshot}: {e.Message}"); }
        }
        _driver.AddPresentTime(Stopwatch.GetTimestamp() - t0);
    }

    /// <summary>Set once the --screenshot file was written.</summary>
    public bool ScreenshotWritten { get; private set; }

    /// <summary>Draw calls and triangles of the last frame (for the bench report).</summary>
    public string DrawSummary => _backend == null ? "" : $"{_backend.LastTriangles} triangles in {_backend.LastDrawCalls} draw calls per frame";

    private void PollInput(double dt)
    {
        var input = _runtime.Input;
        int h = _runtime.Screen.height;
        if (SdlMouseButtons.Installed)
        {
            // Every press and release since the last frame, in order and where it happened, so a
            // tap shorter than a frame still goes down and up.
            while (SdlMouseButtons.TryTake(out var c))
            {
                input.SetPointerPosition(new Vector2(c.x, h - 1 - c.y));
                input.SetPointerButton(c.down);
            }
        }
        var mouse = Mouse.GetState(Window);
        input.SetPointerPosition(new Vector2(mouse.X, h - 1 - mouse.Y));
        if (!SdlMouseButtons.Installed) input.SetPointerButton(mouse.LeftButton == ButtonState.Pressed);

        var kb = Keyboard.GetState();

        var target = Vector3.Zero;
        if (kb.IsKeyDown(Keys.Left)) target.X -= TiltAmount;
        if (kb.IsKeyDown(Keys.Right)) target.X += TiltAmount;
        if (kb.IsKeyDown(Keys.Up)) target.Y += TiltAmount;
        if (kb.IsKeyDown(Keys.Down)) target.Y -= TiltAmount;
        float step = TiltSpeed * (float)Math.Min(dt, 0.1);
        var d = target - _tilt;
        float len = d.Length();
        _tilt = len <= step || len < 1e-6f ? target : _tilt + d * (step / len);
        input.acceleration = _tilt;
    }

    private void ToggleFullscreen()
    {
        _applyingSize = true;
        try
        {
            if (!_graphics.IsFullScreen)
            {
                var pp = GraphicsDevice.PresentationParameters;
                _windowedWidth = pp.BackBufferWidth;
                _windowedHeight = pp.BackBufferHeight;
                var mode = GraphicsDevice.Adapter.CurrentDisplayMode;
                _graphics.PreferredBackBufferWidth = mode.Width;
                _graphics.PreferredBackBufferHeight = mode.Height;
                _graphics.IsFullScreen = true;
            }
            else
            {
                _graphics.PreferredBackBufferWidth = _windowedWidth;
                _graphics.PreferredBackBufferHeight = _windowedHeight;
                _graphics.IsFullScreen = false;
            }
            _graphics.ApplyChanges();
        }
        finally { _applyingSize = false; }
        SyncScreenSize();
        Log.Info(_graphics.IsFullScreen ? "fullscreen" : "windowed");
    }

    private void OnClientSizeChanged()
    {
        if (_applyingSize) return;
        var b = Window.ClientBounds;
        if (b.Width <= 0 || b.Height <= 0) return; // minimised
        var pp = GraphicsDevice.PresentationParameters;
        if (pp.BackBufferWidth != b.Width || pp.BackBufferHeight != b.Height)
        {
            _applyingSize = true;
            try
            {
                _graphics.PreferredBackBufferWidth = b.Width;
                _graphics.PreferredBackBufferHeight = b.Height;
                _graphics.ApplyChanges();
            }
            finally { _applyingSize = false; }
        }
        SyncScreenSize();
    }

    /// <summary>Tells the engine the drawing surface's size (a replay keeps the recorded size).</summary>
    private void SyncScreenSize()
    {
        if (_driver.Replaying) return;
        var pp = GraphicsDevice.PresentationParameters;
        _runtime.Screen.Resize(pp.BackBufferWidth, pp.BackBufferHeight);
    }

    private static bool ControlHeld(KeyboardState kb) => kb.IsKeyDown(Keys.LeftControl) || kb.IsKeyDown(Keys.RightControl);

    /// <summary>Keys as they go down (so a tap shorter than a frame still counts), F11, and the
    /// editing keys for text fields (these arrive again with the keyboard's repeat).</summary>
    private void OnKeyDown(object sender, InputKeyEventArgs e)
    {
        if (e.Key == Keys.F11)
        {
            if (!_fullscreenKeyHeld) _toggleFullscreen = true;
            _fullscreenKeyHeld = true;
        }
        if (_driver.Replaying) return;
        var input = _runtime.Input;
        var code = KeyMap.ToKeyCode(e.Key);
        if (code != KeyCode.None) input.SetKey(code, true);
        var kb = Keyboard.GetState();
        bool ctrl = ControlHeld(kb);
        switch (e.Key)
        {
            case Keys.Back: input.AddEdit(TextEditKind.Backspace); break;
            case Keys.Delete: input.AddEdit(TextEditKind.Delete); break;
            case Keys.Left: input.AddEdit(TextEditKind.Left); break;
            case Keys.Right: input.AddEdit(TextEditKind.Right); break;
            case Keys.Home: input.AddEdit(TextEditKind.Home); break;
            case Keys.End: input.AddEdit(TextEditKind.End); break;
            case Keys.Enter: input.AddEdit(TextEditKind.Submit); break;
            case Keys.V when ctrl: input.AddEdit(TextEditKind.Paste); break;
            case Keys.A when ctrl: input.AddEdit(TextEditKind.SelectAll); break;
        }
    }

    private void OnKeyUp(object sender, InputKeyEventArgs e)
    {
        if (e.Key == Keys.F11) _fullscreenKeyHeld = false;
        if (_driver.Replaying) return;
        var code = KeyMap.ToKeyCode(e.Key);
        if (code != KeyCode.None) _runtime.Input.SetKey(code, false);
    }

    /// <summary>Typed characters (the system's keyboard layout, so Persian letters come through).
    /// Control characters are left to <see cref="OnKeyDown"/>.</summary>
    private void OnTextInput(object sender, TextInputEventArgs e)
    {
        if (_driver.Replaying) return;
        char c = e.Character;
        if (char.IsControl(c)) return;
        var kb = Keyboard.GetState();
        bool alt = kb.IsKeyDown(Keys.LeftAlt) || kb.IsKeyDown(Keys.RightAlt);
        if (ControlHeld(kb) && !alt) return; // shortcuts such as Ctrl+V are not text
        _runtime.Input.AddTypedChar(c);
    }

    protected override void UnloadContent()
    {
        // The sound device goes while MonoGame's audio is still up; the runtime shuts down after the window.
        var audio = _runtime.FindSystem<AudioSystem>();
        if (audio != null && audio.Output is not SilentAudioOutput) audio.SetOutput(new SilentAudioOutput(audio.Engine));
        _backend?.Dispose();
        base.UnloadContent();
    }
}
