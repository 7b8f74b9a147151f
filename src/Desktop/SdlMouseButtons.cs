using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine;

namespace Desktop;

/// <summary>
/// Catches the primary mouse button's presses and releases as SDL delivers them (MonoGame only
/// offers the button's state when polled, and a quick tap between two polls would be lost). Each
/// change keeps its window position (pixels, top-left origin). SDL turns touches into these
/// mouse events too. When SDL's event watch cannot be installed, <see cref="Installed"/> stays
/// false and the host polls the button instead.
/// </summary>
public static unsafe class SdlMouseButtons
{
    private const uint MouseButtonDown = 0x401, MouseButtonUp = 0x402;
    private const byte LeftButton = 1;

    public readonly record struct Change(bool down, int x, int y);

    private static readonly object Gate = new();
    private static readonly Queue<Change> Pending = new();

    public static bool Installed { get; private set; }

    /// <summary>Starts watching (once; call after the window exists).</summary>
    public static void Install()
    {
        if (Installed) return;
        var lib = Sdl.Library;
        if (lib == IntPtr.Zero || !NativeLibrary.TryGetExport(lib, "SDL_AddEventWatch", out var add))
        {
            Log.Warn("mouse: SDL's event watch was not found; the button is polled once a frame");
            return;
        }
        var addWatch = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<void*, byte*, int>, void*, void>)add;
        addWatch(&OnEvent, null);
        Installed = true;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int OnEvent(void* userData, byte* ev)
    {
        // SDL_MouseButtonEvent: type, timestamp, windowID, which (4 bytes each), button, state,
        // clicks, padding (1 byte each), then x and y (4 bytes each).
        uint type = *(uint*)ev;
        if ((type == MouseButtonDown || type == MouseButtonUp) && ev[16] == LeftButton)
        {
            var c = new Change(type == MouseButtonDown, *(int*)(ev + 20), *(int*)(ev + 24));
            lock (Gate) Pending.Enqueue(c);
        }
        return 1;
    }

    /// <summary>Takes the changes since the last call, oldest first.</summary>
    public static bool TryTake(out Change change)
    {
        lock (Gate) return Pending.TryDequeue(out change);
    }
}

/// <summary>The SDL library MonoGame's desktop window runs on, for the few calls MonoGame does not offer.</summary>
internal static class Sdl
{
    private static bool _tried;
    private static IntPtr _lib;

    public static IntPtr Library
    {
        get
        {
            if (_tried) return _lib;
            _tried = true;
            string[] candidates =
            {
                Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libSDL2-2.0.so.0"),
                Path.Combine(AppContext.BaseDirectory, "libSDL2-2.0.so.0"),
                "libSDL2-2.0.so.0",
                Path.Combine(AppContext.BaseDirectory, "runtimes", "osx", "native", "libSDL2.dylib"),
                Path.Combine(AppContext.BaseDirectory, "SDL2.dll"),
            };
            foreach (var c in candidates)
                if (NativeLibrary.TryLoad(c, out _lib)) return _lib;
            _lib = IntPtr.Zero;
            return _lib;
        }
    }
}
