/*
 * Runs one runtime's user interface: canvases, controls, fading graphics and layout groups
 * register here, and the engine's hooks walk those lists. ProcessInput refreshes rectangles, finds
 * the object under the pointer and feeds the focused input field; Animate advances states and
 * tints; PrepareDraw applies layout groups; DrawOverlay paints. Drawing and hit testing share
 * DrawOrder and mirror each other: drawing goes bottom to top, hit testing top to bottom, so a
 * change to the pruning or canvas rules of one walk belongs in the other too. A press picks the
 * targets that the following drags and release work on, and PointerReleased clears them.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>Drawn by the UI after an object's children (an input field's caret and selection).</summary>
internal interface IDrawAfterChildren
{
    /// <summary>
    /// Called by DrawNode once the children are painted, with the context begun again on this
    /// object; the component must be enabled and the object needs a RectTransform.
    /// </summary>
    void DrawAfterChildren(UIDrawContext ctx);
}

/// <summary>
/// The user interface of one runtime: the enabled canvases, their drawing over the world (one
/// overlay pass), the pointer (it is the raycaster of priority 0 and delivers down, up, click,
/// enter, exit and drag to the UI handlers), the keyboard focus, state tints and layout groups.
/// </summary>
public sealed class UISystem : EngineSystem, IOverlayPass, IPointerRaycaster
{
    private readonly List<Canvas> _canvases = new();
    /// <summary>
    /// Reused by DrawOrder, which clears and refills this same instance, so a caller must not hold
    /// on to it across a rebuild.
    /// </summary>
    private readonly List<Canvas> _order = new();
    private readonly List<Selectable> _selectables = new();
    /// <summary>
    /// Graphics whose tint is still moving; Animate drops them when the tint settles or the graphic
    /// is destroyed.
    /// </summary>
    private readonly List<Graphic> _fading = new();
    private readonly List<LayoutGroup> _layouts = new();
    private readonly UIDrawContext _ctx = new();
    /// <summary>
    /// One event object serves all pointer messages and is overwritten by the next one, so a
    /// handler that needs a value later must copy it.
    /// </summary>
    private readonly PointerEventData _data = new();
    /// <summary>
    /// Grows with each canvas added and serves as the last tie-break in Compare.
    /// </summary>
    private int _registrations;
    /// <summary>
    /// Frame number _order was built in; -1 marks it stale.
    /// </summary>
    private int _orderFrame = -1;

    private GameObject _hovered;
    /// <summary>
    /// Chosen at press time and kept until release, wherever the pointer goes meanwhile. The three
    /// can be different objects.
    /// </summary>
    private GameObject _pressTarget, _clickTarget, _dragTarget;
    private bool _dragging, _clickEligible;
    /// <summary>
    /// The raw focus, which may point at a disabled control; the public property filters that case
    /// out.
    /// </summary>
    private Selectable _selected;

    /// <summary>How far (pixels) a pressed pointer moves before it becomes a drag.</summary>
    public float dragThreshold = 10f;

    public override int Order => 50;
    int IOverlayPass.SortOrder => 0;
    int IPointerRaycaster.Priority => 0;
    bool IPointerRaycaster.IsUserInterface => true;

    /// <summary>The UI of the current runtime.</summary>
    public static UISystem Current => Runtime.Current.GetSystem<UISystem>();

    /// <summary>The enabled canvases (in the order they were enabled).</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>The control with the keyboard focus (an input field being edited), or null.</summary>
    public Selectable selected => _selected != null && _selected.isActiveAndEnabled ? _selected : null;

    protected internal override void Initialize()
    {
        Runtime.GetSystem<RenderSystem>().AddOverlay(this);
        Runtime.AddPointerRaycaster(this);
    }

    protected internal override void Shutdown()
    {
        // The null check lets shutdown go on when there is no render system any more.
        Runtime.FindSystem<RenderSystem>()?.RemoveOverlay(this);
        Runtime.PointerRaycasters.Remove(this);
    }

    /// <summary>
    /// Adding a canvas twice does nothing. One that was removed and comes back gets a new, higher
    /// number, so it then draws above canvases with equal sorting.
    /// </summary>
    internal void AddCanvas(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        c.registration = _registrations++;
        _canvases.Add(c);
        _orderFrame = -1;
    }

    internal void RemoveCanvas(Canvas c) { _canvases.Remove(c); _orderFrame = -1; }
    internal void AddSelectable(Selectable s) { if (!_selectables.Contains(s)) _selectables.Add(s); }
    internal void RemoveSelectable(Selectable s)
    {
        // Taken off the list first, then the focus is released through SetSelected, so a control
        // that still exists hears OnDeselect.
        _selectables.Remove(s);
        if (_selected == s) SetSelected(null);
    }
    /// <summary>
    /// The duplicate check matters: a graphic listed twice would have its tint advanced twice per
    /// frame.
    /// </summary>
    internal void AddFading(Graphic g) { if (!_fading.Contains(g)) _fading.Add(g); }
    internal void AddLayout(LayoutGroup g) { if (!_layouts.Contains(g)) _layouts.Add(g); }
    internal void RemoveLayout(LayoutGroup g) => _layouts.Remove(g);

    // ---------------- order ----------------

    /// <summary>The canvases that draw on their own, bottom first.</summary>
    internal List<Canvas> DrawOrder
    {
        get
        {
            int frame = Runtime.Clock.frameCount;
            // Sorting keys can change at any time; re-sort each frame (and whenever the set changed).
            if (_orderFrame == frame) return _order;
            _orderFrame = frame;
            _order.Clear();
            foreach (var c in _canvases)
                if (c.isActiveAndEnabled && c.SortsAlone) _order.Add(c);
            // Insertion sort in place. Sorting orders 5, 0, 3 become 0, 5, 3 and then 0, 3, 5.
            for (int i = 1; i < _order.Count; i++)
                for (int j = i; j > 0 && Compare(_order[j - 1], _order[j]) > 0; j--)
                    (_order[j - 1], _order[j]) = (_order[j], _order[j - 1]);
            return _order;
        }
    }

    /// <summary>Invalidates the cached order (a sorting field changed within the frame).</summary>
    public void SortingChanged() => _orderFrame = -1;

    /// <summary>
    /// Overlay canvases come after the others whatever their layer: one with sortingOrder -10 still
    /// draws over a non-overlay canvas with 100. Within the same kind, the layer outweighs
    /// sortingOrder, and registration settles ties so that the order does not flicker between
    /// frames.
    /// </summary>
    private static int Compare(Canvas a, Canvas b)
    {
        int ma = a.RootCanvas.renderMode == RenderMode.ScreenSpaceOverlay ? 1 : 0;
        int mb = b.RootCanvas.renderMode == RenderMode.ScreenSpaceOverlay ? 1 : 0;
        if (ma != mb) return ma.CompareTo(mb);
        int c = SortingLayers.IndexOf(a.sortingLayerName).CompareTo(SortingLayers.IndexOf(b.sortingLayerName));
        if (c != 0) return c;
        c = a.sortingOrder.CompareTo(b.sortingOrder);
        if (c != 0) return c;
        return a.registration.CompareTo(b.registration);
    }

    // ---------------- drawing ----------------

    void IOverlayPass.DrawOverlay(DrawList list)
    {
        // A raycast may have cached the order earlier in this frame, and sorting fields may have
        // changed since, so drawing forces a rebuild.
        _orderFrame = -1;
        var order = DrawOrder;
        _ctx.list = list;
        for (int i = 0; i < order.Count; i++)
        {
            var canvas = order[i];
            var root = canvas.RootCanvas;
            root.UpdatePlacement();
            _ctx.pixelScale = root.scaleFactor;
            // A canvas that sorts alone can sit below other objects, and DrawNode starts at the
            // canvas itself, so the alpha of the groups above must be gathered here. An exception
            // costs the rest of this canvas, not the canvases after it.
            try { DrawNode(canvas.transform, InheritedAlpha(canvas.transform.parent), root, true); }
            catch (Exception e) { Log.Error($"canvas '{canvas.transform.Path}' failed to draw: {e.Message}"); }
        }
    }

    /// <summary>
    /// Multiplies the alpha of the enabled groups from this transform upwards: 0.5 inside 0.8 gives
    /// 0.4, but 0.5 if the inner group ignores its parents. A null start gives 1.
    /// </summary>
    private static float InheritedAlpha(Transform from)
    {
        float a = 1f;
        for (var t = from; t != null; t = t.parent)
        {
            var comps = t.gameObject.components;
            bool stop = false;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is CanvasGroup g && g.enabled && !g.destroyed)
                {
                    a *= g.alpha;
                    if (g.ignoreParentGroups) stop = true;
                }
            if (stop) break;
        }
        return a;
    }

    /// <summary>
    /// Paints depth first: the object's own graphics, then its children, then what belongs on top
    /// of them. Alpha is passed by value, so a group affects its own subtree and not its siblings.
    /// </summary>
    private void DrawNode(Transform t, float alpha, Canvas root, bool isCanvasRoot)
    {
        var go = t.gameObject;
        if (!go.activeSelf || go.destroyed) return;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.destroyed) continue;
            // A disabled nested canvas hides its whole subtree. One that overrides sorting is left
            // out here because it has its own place in DrawOrder and would otherwise be painted
            // twice.
            if (!isCanvasRoot && c is Canvas nested && (!nested.enabled || nested.overrideSorting)) return;
            if (c is CanvasGroup g && g.enabled) alpha = g.ignoreParentGroups ? g.alpha : alpha * g.alpha;
        }
        // Nothing below is visited, which also spares costly work such as rasterizing a label.
        if (alpha <= 0f) return;
        bool begun = false;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic gr && gr.enabled && !gr.destroyed)
            {
                var rt = gr.rectTransform;
                if (rt == null) continue;
                // Populate reads the rectangle, so it has to be brought up to date first.
                rt.Refresh();
                // Begun once and shared by the object's graphics; objects that draw nothing skip
                // it.
                if (!begun) { _ctx.Begin(t, root); begun = true; }
                _ctx.alpha = alpha;
                try { gr.Populate(_ctx); }
                catch (Exception e) { Log.Error($"{gr.GetType().Name} on '{t.Path}' failed to draw: {e.Message}"); }
            }
        }
        var children = t.children;
        for (int i = 0; i < children.Count; i++) DrawNode(children[i], alpha, root, false);
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is IDrawAfterChildren after && comps[i].enabled && !comps[i].destroyed)
            {
                var rt = go.GetComponent<RectTransform>();
                if (rt == null) continue;
                rt.Refresh();
                // Drawing the children has begun the shared context on their transforms, so it
                // must be set back to this one.
                _ctx.Begin(t, root);
                _ctx.alpha = alpha;
                after.DrawAfterChildren(_ctx);
            }
    }

    // ---------------- raycasting ----------------

    /// <summary>The topmost graphic under a screen point (pixels, bottom-left origin) that takes
    /// the pointer: the highest canvas in drawing order, then the last drawn in it.</summary>
    public Graphic RaycastGraphic(Vector2 screen)
    {
        var order = DrawOrder;
        // Backwards through the drawing order, so the first hit is the topmost.
        for (int i = order.Count - 1; i >= 0; i--)
        {
            var canvas = order[i];
            var root = canvas.RootCanvas;
            root.UpdatePlacement();
            var hit = HitNode(canvas.transform, screen, BlocksFromAbove(canvas.transform.parent), true);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>
    /// Finds out whether groups above the canvas let it take the pointer: one enabled group with
    /// blocksRaycasts off is enough to refuse, unless a nearer group ignores its parents and ends
    /// the climb.
    /// </summary>
    private static bool BlocksFromAbove(Transform from)
    {
        for (var t = from; t != null; t = t.parent)
        {
            var comps = t.gameObject.components;
            bool stop = false;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is CanvasGroup g && g.enabled && !g.destroyed)
                {
                    if (!g.blocksRaycasts) return false;
                    if (g.ignoreParentGroups) stop = true;
                }
            if (stop) break;
        }
        return true;
    }

    /// <summary>
    /// The reverse of DrawNode: children before the object's own graphics, and last before first,
    /// because what is painted later lies on top.
    /// </summary>
    private Graphic HitNode(Transform t, Vector2 screen, bool blocks, bool isCanvasRoot)
    {
        var go = t.gameObject;
        if (!go.activeSelf || go.destroyed) return null;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.destroyed) continue;
            if (!isCanvasRoot && c is Canvas nested && (!nested.enabled || nested.overrideSorting)) return null;
            // A group that ignores its parents replaces the inherited value, so it can switch hits
            // back on inside a group that turned them off.
            if (c is CanvasGroup g && g.enabled) blocks = g.ignoreParentGroups ? g.blocksRaycasts : blocks && g.blocksRaycasts;
        }
        var children = t.children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var hit = HitNode(children[i], screen, blocks, false);
            if (hit != null) return hit;
        }
        // Checked after the children for that reason: a child's group may have allowed hits
        // although this object does not.
        if (!blocks) return null;
        for (int i = comps.Count - 1; i >= 0; i--)
            if (comps[i] is Graphic gr && gr.enabled && !gr.destroyed && gr.raycastTarget && gr.HitTest(screen)) return gr;
        return null;
    }

    /// <summary>The object of the topmost graphic under the point that takes the pointer, or null.</summary>
    public GameObject Raycast(Vector2 screen) => RaycastGraphic(screen)?.gameObject;

    // ---------------- pointer ----------------

    void IPointerRaycaster.PointerPressed(GameObject target, Vector2 screen)
    {
        _data.position = screen;
        _data.pressPosition = screen;
        _data.delta = Vector2.Zero;
        _data.pointerPress = target;
        _data.pointerCurrent = target;
        _data.dragging = false;
        _dragging = false;
        _clickEligible = true;

        // Focus moves before the down message is sent. A press on something with no enabled
        // Selectable at or above it gives null and clears the focus.
        var sel = FindHandler<Selectable>(target)?.GetComponent<Selectable>();
        if (sel != _selected) SetSelected(sel);

        // Each kind of handler is looked up separately on the way to the root. For a button inside
        // a draggable list, the button can take the down and the click while the list takes the
        // drag.
        _pressTarget = Send<IPointerDownHandler>(target, static (h, e) => h.OnPointerDown(e));
        _clickTarget = FindHandler<IPointerClickHandler>(target);
        // With no down handler, the click target still gets the up message on release.
        _pressTarget ??= _clickTarget;
        _dragTarget = FindHandler<IDragHandler>(target);
    }

    void IPointerRaycaster.PointerDragged(GameObject target, Vector2 screen)
    {
        var delta = screen - _data.position;
        if (delta == Vector2.Zero) return;
        _data.delta = delta;
        _data.position = screen;
        // Measured in a straight line from the press point, not along the path: with a threshold
        // of 10, moves of 6 and 6 to the right start a drag at 12, while 6 right and 6 back do
        // not.
        if (!_dragging && _dragTarget != null && Vector2.Distance(screen, _data.pressPosition) >= dragThreshold)
        {
            _dragging = true;
            _data.dragging = true;
            // Dragging a list must not click the button the press began on. When one object
            // handles both, the click stays possible.
            if (_dragTarget != _clickTarget) _clickEligible = false;
            SendTo<IBeginDragHandler>(_dragTarget, static (h, e) => h.OnBeginDrag(e));
        }
        // The move that starts the drag also delivers its first OnDrag, with the same delta.
        if (_dragging) SendTo<IDragHandler>(_dragTarget, static (h, e) => h.OnDrag(e));
    }

    /// <summary>
    /// Messages go out as up, click, end drag. Up comes first so that a control has left its
    /// pressed state before its click runs, and it is sent even if the pointer has moved away.
    /// </summary>
    void IPointerRaycaster.PointerReleased(GameObject target, Vector2 screen, bool overTarget)
    {
        _data.delta = screen - _data.position;
        _data.position = screen;
        var now = Raycast(screen);
        _data.pointerCurrent = now;
        if (_pressTarget != null) SendTo<IPointerUpHandler>(_pressTarget, static (h, e) => h.OnPointerUp(e));
        // Compares click handlers, not the graphics hit, so pressing a button's label and
        // releasing over its icon still counts as a click.
        if (_clickEligible && _clickTarget != null && now != null && FindHandler<IPointerClickHandler>(now) == _clickTarget)
            SendTo<IPointerClickHandler>(_clickTarget, static (h, e) => h.OnPointerClick(e));
        if (_dragging && _dragTarget != null) SendTo<IEndDragHandler>(_dragTarget, static (h, e) => h.OnEndDrag(e));
        _dragging = false;
        _data.dragging = false;
        _pressTarget = _clickTarget = _dragTarget = null;
        _data.pointerPress = null;
    }

    /// <summary>The nearest object at or above <paramref name="go"/> with an enabled component of type T.</summary>
    internal static GameObject FindHandler<T>(GameObject go) where T : class
    {
        // A disabled component does not stop the climb; the search goes on to the parents.
        for (var t = go?.transform; t != null; t = t.parent)
        {
            var comps = t.gameObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].isActiveAndEnabled) return t.gameObject;
        }
        return null;
    }

    /// <summary>Sends to the nearest handler at or above <paramref name="go"/>; returns the object that took it.</summary>
    private GameObject Send<T>(GameObject go, Action<T, PointerEventData> call) where T : class
    {
        var target = FindHandler<T>(go);
        if (target != null) SendTo(target, call);
        return target;
    }

    private void SendTo<T>(GameObject go, Action<T, PointerEventData> call) where T : class
    {
        // An earlier handler may have destroyed the object, for example in the up message that
        // precedes a click.
        if (go == null || go.destroyed) return;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            // Delivers to every enabled handler of this kind on the object. The state is checked
            // again for each one, so a component disabled by the handler before it is skipped, and
            // one that throws does not stop the rest.
            if (comps[i] is not T h || !comps[i].isActiveAndEnabled) continue;
            try { call(h, _data); }
            catch (Exception e) { Log.Error($"{comps[i].GetType().Name} on '{go.transform.Path}' threw {e.GetType().Name} handling the pointer: {e.Message}"); }
        }
    }

    // ---------------- focus ----------------

    /// <summary>Gives the keyboard focus to a control (null: none); the old one hears it lost the focus.</summary>
    public void SetSelected(Selectable s)
    {
        if (s == _selected) return;
        var old = _selected;
        // Set before the callbacks, so OnDeselect and OnSelect already see the new focus.
        _selected = s;
        if (old != null && !old.destroyed && old is IDeselectHandler d)
        {
            try { d.OnDeselect(); } catch (Exception e) { Log.Error($"{old.GetType().Name}.OnDeselect threw {e.Message}"); }
        }
        if (s != null && s is ISelectHandler h)
        {
            try { h.OnSelect(); } catch (Exception e) { Log.Error($"{s.GetType().Name}.OnSelect threw {e.Message}"); }
        }
    }

    // ---------------- frame ----------------

    /// <summary>Brings every rectangle of the enabled canvases and their Transforms up to date, so
    /// game code reading positions sees the layout (cheap when nothing changed).</summary>
    public void RefreshLayout()
    {
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            // Starts at root canvases; nested ones are reached by the recursion, and starting
            // there as well would repeat the work.
            if (c.isActiveAndEnabled && c.FindParentCanvas() == null) RefreshNode(c.transform);
        }
    }

    private static void RefreshNode(Transform t)
    {
        if (!t.gameObject.activeSelf) return;
        // Parent before children. Objects without a RectTransform are passed through, and their
        // children still refreshed.
        t.gameObject.GetComponent<RectTransform>()?.Refresh();
        var children = t.children;
        for (int i = 0; i < children.Count; i++) RefreshNode(children[i]);
    }

    protected internal override void ProcessInput()
    {
        // Must come before the raycast, so that hits are tested against current rectangles.
        RefreshLayout();
        var input = Runtime.Input;
        var p = input.pointerPosition;
        // The release frame counts as present, so a pointer that vanishes on release still has an
        // object under it then.
        bool present = input.pointerPresent || input.pointerHeld || input.pointerUp;
        GameObject hover = present ? Raycast(p) : null;
        // A press over no UI element drops the focus; PointerPressed handles the presses that land
        // on one.
        if (input.pointerDown && hover == null && _selected != null) SetSelected(null);
        UpdateHover(hover, p);

        // Last on purpose: a field that has just lost the focus above gets no more keys.
        if (_selected is InputField field && field.isActiveAndEnabled) field.ProcessKeyboard(input);
    }

    /// <summary>
    /// Tells objects that the pointer left or reached them, exits before enters. Ancestors common
    /// to both are left alone: moving from button A to button B in one panel sends A an exit and B
    /// an enter, and the panel hears nothing. Unlike a press, the message goes to handlers on each
    /// level, not just the nearest.
    /// </summary>
    private void UpdateHover(GameObject now, Vector2 p)
    {
        if (_hovered != null && _hovered.destroyed) _hovered = null;
        if (now == _hovered) return;
        var old = _hovered;
        _hovered = now;
        _data.position = p;
        _data.pointerCurrent = now;
        for (var t = old?.transform; t != null; t = t.parent)
            if (now == null || !now.transform.IsChildOf(t)) SendTo<IPointerExitHandler>(t.gameObject, static (h, e) => h.OnPointerExit(e));
        for (var t = now?.transform; t != null; t = t.parent)
            if (old == null || !old.transform.IsChildOf(t)) SendTo<IPointerEnterHandler>(t.gameObject, static (h, e) => h.OnPointerEnter(e));
    }

    protected internal override void Animate(float dt, float unscaledDt)
    {
        for (int i = 0; i < _selectables.Count; i++) _selectables[i].RefreshState(false);
        // Backwards, because RemoveAt shifts the later entries down and a forward loop would skip
        // one.
        for (int i = _fading.Count - 1; i >= 0; i--)
        {
            var g = _fading[i];
            if (g.destroyed) { _fading.RemoveAt(i); continue; }
            g.AdvanceTint(dt, unscaledDt);
            if (!g.tintAnimating) _fading.RemoveAt(i);
        }
    }

    protected internal override void PrepareDraw()
    {
        // Groups first, so the refresh after them carries their sizes and positions into the
        // rectangles to be drawn.
        ApplyLayoutGroups();
        RefreshLayout();
    }

    private void ApplyLayoutGroups()
    {
        if (_layouts.Count == 0) return;
        // Outer groups first, so inner groups lay out inside the sizes they were given.
        for (int i = 0; i < _layouts.Count; i++) _layouts[i].depth = Depth(_layouts[i].transform);
        // Sorts the list itself, so the next frame starts nearly in order and costs little. Groups
        // at equal depth keep their relative order.
        for (int i = 1; i < _layouts.Count; i++)
            for (int j = i; j > 0 && _layouts[j - 1].depth > _layouts[j].depth; j--)
                (_layouts[j - 1], _layouts[j]) = (_layouts[j], _layouts[j - 1]);
        for (int i = 0; i < _layouts.Count; i++)
        {
            try { _layouts[i].Apply(); }
            catch (Exception e) { Log.Error($"{_layouts[i].GetType().Name} on '{_layouts[i].transform.Path}' failed: {e.Message}"); }
        }
    }

    /// <summary>
    /// Counts the parents: 0 for a root, 2 for a grandchild.
    /// </summary>
    private static int Depth(Transform t) { int d = 0; for (var p = t.parent; p != null; p = p.parent) d++; return d; }

    /// <summary>
    /// Forgets destroyed objects without exit or deselect messages; hover and focus on objects that
    /// outlive the scene are kept.
    /// </summary>
    protected internal override void SceneUnloaded(Scene scene)
    {
        if (_hovered != null && _hovered.destroyed) _hovered = null;
        if (_selected != null && _selected.destroyed) _selected = null;
    }
}
