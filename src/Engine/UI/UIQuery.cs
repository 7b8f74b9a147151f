using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Hosting;

namespace Engine.UI;

/// <summary>Finding UI elements on screen, for scripted input and tests.</summary>
public static class UIQuery
{
    /// <summary>The centre of an element's rectangle in screen pixels (bottom-left origin), by
    /// object path ("Hud/Menu/Play"), inactive objects included; null when there is no such
    /// object or it has no rectangle.</summary>
    public static Vector2? ScreenCenter(string path)
    {
        var go = Runtime.Current.Scenes.FindObject(path, includeInactive: true);
        return go == null ? null : ScreenCenter(go);
    }

    public static Vector2? ScreenCenter(GameObject go)
    {
        var rt = go?.GetComponent<RectTransform>();
        if (rt == null) return null;
        return rt.screenCenter;
    }

    /// <summary>The element's bounding rectangle in screen pixels (bottom-left origin).</summary>
    public static Rect? ScreenRect(string path)
    {
        var rt = Runtime.Current.Scenes.FindObject(path, includeInactive: true)?.GetComponent<RectTransform>();
        return rt?.screenRect;
    }

    [ModuleInitializer]
    internal static void InstallHostLookup() => HeadlessHost.UiElementCentre ??= ScreenCenter;
}
