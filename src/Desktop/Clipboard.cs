using System.Runtime.InteropServices;
using Engine;

namespace Desktop;

/// <summary>
/// Reads the system clipboard through SDL, the library MonoGame's desktop window already runs on.
/// When SDL's clipboard calls cannot be found the clipboard reads as empty (with one log line).
/// </summary>
public static unsafe class Clipboard
{
    private static bool _tried;
    private static delegate* unmanaged[Cdecl]<byte*> _getText;
    private static delegate* unmanaged[Cdecl]<void*, void> _free;

    private static bool Load()
    {
        if (_tried) return _getText != null;
        _tried = true;
        var lib = Sdl.Library;
        if (lib != IntPtr.Zero && NativeLibrary.TryGetExport(lib, "SDL_GetClipboardText", out var get) && NativeLibrary.TryGetExport(lib, "SDL_free", out var free))
        {
            _getText = (delegate* unmanaged[Cdecl]<byte*>)get;
            _free = (delegate* unmanaged[Cdecl]<void*, void>)free;
            return true;
        }
        Log.Warn("clipboard: SDL's clipboard calls were not found; paste gives nothing");
        return false;
    }

    /// <summary>The clipboard's text, or "" when it holds none.</summary>
    public static string GetText()
    {
        if (!Load()) return "";
        byte* p = _getText();
        if (p == null) return "";
        try { return Marshal.PtrToStringUTF8((IntPtr)p) ?? ""; }
        finally { _free(p); }
    }
}
