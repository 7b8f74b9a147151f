using System.Numerics;

namespace Engine;

/// <summary>
/// Something that can tell which object is under a screen point: the UI (canvases) and the 2D
/// physics world (colliders) register one each. Lower <see cref="Priority"/> is asked first; the
/// first hit takes the pointer.
/// </summary>
public interface IPointerRaycaster
{
    int Priority { get; }
    /// <summary>The topmost object under <paramref name="screen"/> (pixels, bottom-left origin) that takes pointer events.</summary>
    GameObject Raycast(Vector2 screen);
    /// <summary>True when this raycaster is the user interface (for "is the pointer over the UI").</summary>
    bool IsUserInterface { get; }
    /// <summary>Told about the press it took (UI widgets handle their own down, up, click and drag).</summary>
    void PointerPressed(GameObject target, Vector2 screen) { }
    void PointerReleased(GameObject target, Vector2 screen, bool overTarget) { }
    void PointerDragged(GameObject target, Vector2 screen) { }
}

/// <summary>Routes the primary pointer to the topmost object under it: pointer down, drag, up
/// and up-as-button hooks on world objects; UI raycasters handle their widgets themselves.</summary>
internal static class PointerDispatch
{
    private static GameObject _pressed;
    private static IPointerRaycaster _pressedBy;
    private static GameObject _hovered;

    public static void Run(Runtime rt)
    {
        var input = rt.Input;
        var list = rt.PointerRaycasters;
        if (list.Count == 0) return;
        Vector2 p = input.pointerPosition;

        if (input.pointerDown)
        {
            _pressed = null; _pressedBy = null;
            foreach (var rc in list)
            {
                var hit = SafeRaycast(rc, p);
                if (hit == null) continue;
                _pressed = hit; _pressedBy = rc;
                rc.PointerPressed(hit, p);
                if (!rc.IsUserInterface) Each(hit, static c => c.OnPointerDown());
                break;
            }
        }
        else if (input.pointerHeld && _pressed != null)
        {
            _pressedBy.PointerDragged(_pressed, p);
            if (!_pressedBy.IsUserInterface) Each(_pressed, static c => c.OnPointerDrag());
        }

        if (input.pointerUp && _pressedBy != null)
        {
            var target = _pressed;
            var rc = _pressedBy;
            _pressed = null; _pressedBy = null;
            if (target != null)
            {
                bool over = SafeRaycast(rc, p) == target;
                rc.PointerReleased(target, p, over);
                if (!rc.IsUserInterface)
                {
                    Each(target, static c => c.OnPointerUp());
                    if (over) Each(target, static c => c.OnPointerUpAsButton());
                }
            }
        }

        // Hover enter and exit on world objects (a touch hovers only while it is down).
        GameObject hover = null;
        if (input.pointerPresent || input.pointerHeld)
            foreach (var rc in list)
            {
                var hit = SafeRaycast(rc, p);
                if (hit == null) continue;
                if (!rc.IsUserInterface) hover = hit;
                break;
            }
        if (hover != _hovered)
        {
            var old = _hovered;
            _hovered = hover;
            if (old != null) Each(old, static c => c.OnPointerExit());
            if (hover != null) Each(hover, static c => c.OnPointerEnter());
        }
    }

    public static bool IsOverUI(Runtime rt)
    {
        foreach (var rc in rt.PointerRaycasters)
            if (rc.IsUserInterface && SafeRaycast(rc, rt.Input.pointerPosition) != null) return true;
        return false;
    }

    private static GameObject SafeRaycast(IPointerRaycaster rc, Vector2 p)
    {
        try { return rc.Raycast(p); }
        catch (Exception e) { Log.Error($"{rc.GetType().Name}.Raycast threw {e.Message}"); return null; }
    }

    private static void Each(GameObject go, Action<Component> hook)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.isActiveAndEnabled) Lifecycle.Call(c, hook, "pointer");
        }
    }

    internal static void Reset() { _pressed = null; _pressedBy = null; _hovered = null; }
}
