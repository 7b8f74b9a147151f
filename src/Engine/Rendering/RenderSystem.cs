/*
 * Collects cameras, renderers and overlays and turns them into one frame's triangles, in two
 * independent passes. Cameras and renderers add themselves when enabled and leave when disabled.
 * PrepareDraw tests bounds against the main camera only, to send visibility messages;
 * BuildDrawList tests them again for each camera and does not read isVisible, so a second camera
 * can draw what the main one misses. The list, sort buffer and context are reused, so a returned
 * DrawList holds its frame only until the next build.
 */
namespace Engine;

/// <summary>Something drawn over the world in screen space (the UI's canvases), in order of <see cref="SortOrder"/>.</summary>
public interface IOverlayPass
{
    int SortOrder { get; }
    void DrawOverlay(DrawList list);
}

/// <summary>
/// Keeps the enabled cameras and renderers, works out what the main camera sees each frame
/// (telling objects when they become visible or invisible), and builds the frame's
/// <see cref="DrawList"/> when the host draws: cameras by depth, each drawing its renderers by
/// sorting layer, order and depth, then the screen-space overlays.
/// </summary>
public sealed class RenderSystem : EngineSystem
{
    private readonly List<Camera> _cameras = new();
    private readonly List<Renderer> _renderers = new();
    private readonly List<Renderer> _sorted = new();
    private readonly List<IOverlayPass> _overlays = new();
    private readonly RenderContext _ctx = new();
    private int _registrations;
    private static readonly Comparison<Renderer> Compare = CompareRenderers;

    public DrawList DrawList { get; } = new();
    public IReadOnlyList<Renderer> Renderers => _renderers;
    public override int Order => 100;

    public Camera MainCamera
    {
        get
        {
            Camera first = null;
            foreach (var c in _cameras)
            {
                if (!c.isActiveAndEnabled) continue;
                if (c.CompareTag("MainCamera")) return c;
                // Remembers the first enabled camera but keeps looking, since a tagged one later
                // in the list still wins; with no enabled camera the result is null.
                first ??= c;
            }
            return first;
        }
    }

    internal void AddCamera(Camera c) { if (!_cameras.Contains(c)) _cameras.Add(c); }
    internal void RemoveCamera(Camera c) => _cameras.Remove(c);

    internal void AddRenderer(Renderer r)
    {
        if (_renderers.Contains(r)) return;
        // The counter only grows, so a renderer that is disabled and enabled again gets a higher
        // index and draws after its equals.
        r.registrationIndex = _registrations++;
        r.visibilityKnown = false;
        _renderers.Add(r);
    }

    internal void RemoveRenderer(Renderer r)
    {
        _renderers.Remove(r);
        // A renderer that leaves while visible reports it here, because PrepareDraw no longer
        // visits it.
        if (r.isVisible) { r.isVisible = false; Notify(r, false); }
        r.visibilityKnown = false;
    }

    public void AddOverlay(IOverlayPass pass)
    {
        if (_overlays.Contains(pass)) return;
        int i = 0;
        while (i < _overlays.Count && _overlays[i].SortOrder <= pass.SortOrder) i++;
        _overlays.Insert(i, pass);
    }

    public void RemoveOverlay(IOverlayPass pass) => _overlays.Remove(pass);

    /// <summary>Works out visibility against the main camera (every frame, also headless).</summary>
    protected internal override void PrepareDraw()
    {
        var cam = MainCamera;
        Rect view = cam != null ? cam.WorldView : default;
        // Indexed rather than foreach, because the messages sent inside may enable or disable
        // renderers, and changing the list would make an enumerator throw.
        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            bool vis = false;
            if (cam != null)
            {
                var b = r.WorldBounds;
                vis = b == null || Overlaps(b.Value, view);
            }
            if (!r.visibilityKnown || vis != r.isVisible)
            {
                // A first result of invisible is recorded silently: a renderer that starts off
                // screen gets no OnBecameInvisible, while one that starts on screen gets
                // OnBecameVisible.
                bool changed = r.visibilityKnown || vis;
                r.visibilityKnown = true;
                r.isVisible = vis;
                if (changed) Notify(r, vis);
            }
        }
    }

    /// <summary>
    /// Touching edges count as overlap, so a zero-size rectangle inside the view passes too.
    /// </summary>
    private static bool Overlaps(Rect a, Rect b) => a.x <= b.xMax && a.xMax >= b.x && a.y <= b.yMax && a.yMax >= b.y;

    private static void Notify(Renderer r, bool visible)
    {
        var comps = r.gameObject.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.isActiveAndEnabled) continue;
            if (visible) Lifecycle.Call(c, static x => x.OnBecameVisible(), "OnBecameVisible");
            else Lifecycle.Call(c, static x => x.OnBecameInvisible(), "OnBecameInvisible");
        }
    }

    /// <summary>Fills <see cref="DrawList"/> with the frame (the host calls it when it draws).</summary>
    public DrawList BuildDrawList()
    {
        var list = DrawList;
        var screen = Runtime.Screen;
        var main = MainCamera;
        list.Clear(screen.width, screen.height, main != null ? main.backgroundColor : Color.Black);
        _ctx.list = list;
        // Sorts the stored list in place, after the main camera was read for the clear colour.
        _cameras.Sort(static (a, b) => a.depth.CompareTo(b.depth));
        foreach (var cam in _cameras)
        {
            if (!cam.isActiveAndEnabled) continue;
            _ctx.camera = cam;
            var view = cam.WorldView;
            _sorted.Clear();
            foreach (var r in _renderers)
            {
                // Layer 3 tests bit value 8; the default mask of -1 has every bit set and passes
                // all layers.
                if (!r.isActiveAndEnabled || (cam.cullingMask & (1 << r.gameObject.layer)) == 0) continue;
                var b = r.WorldBounds;
                if (b != null && !Overlaps(b.Value, view)) continue;
                _sorted.Add(r);
            }
            _sorted.Sort(Compare);
            foreach (var r in _sorted)
            {
                // A failing renderer is logged and the rest still draw; triangles it added before
                // throwing stay in the list.
                try { r.Draw(_ctx); }
                catch (Exception e) { Log.Error($"{r.GetType().Name} on '{r.transform.Path}' failed to draw: {e.Message}"); }
            }
        }
        // Resets the clip here and after each overlay, even a failed one, so none inherits a
        // rectangle left by earlier drawing.
        list.SetClip(null);
        foreach (var o in _overlays)
        {
            try { o.DrawOverlay(list); }
            catch (Exception e) { Log.Error($"{o.GetType().Name} failed to draw: {e.Message}"); }
            list.SetClip(null);
        }
        return list;
    }

    private static int CompareRenderers(Renderer a, Renderer b)
    {
        int c = SortingLayers.IndexOf(a.sortingLayerName).CompareTo(SortingLayers.IndexOf(b.sortingLayerName));
        if (c != 0) return c;
        c = a.sortingOrder.CompareTo(b.sortingOrder);
        if (c != 0) return c;
        // Operands are swapped so larger Z draws first: Z 5 goes under Z 1. The registration index
        // then settles ties, which List.Sort alone would leave in no fixed order.
        c = b.transform.position.Z.CompareTo(a.transform.position.Z);
        if (c != 0) return c;
        return a.registrationIndex.CompareTo(b.registrationIndex);
    }
}
