/*
 * Moves each component through its life using three flags stored on it: awoken, started and
 * isEnabledActive. Enable puts a component that has not started into _pendingStart;
 * RunPendingStarts calls Start and registers it in the HookLists that the RunUpdate, RunLateUpdate
 * and RunFixedUpdate phases visit. Disable takes it out again, and a later Enable registers it
 * directly. Destroy requests collect in a queue until FlushDestroys, while DestroyNow acts at
 * once. Hooks may re-enter this class, so flags are set before the matching hook runs and lists
 * are copied before hooks are called.
 */
namespace Engine;

/// <summary>
/// Runs the component hooks: creation, enabling, start, the per-frame lists, disabling and
/// destruction. One instance per <see cref="Runtime"/>.
/// </summary>
internal sealed class Lifecycle
{
    private readonly Runtime _rt;
    private readonly HookList _updates = new(HookMask.Update);
    private readonly HookList _lateUpdates = new(HookMask.LateUpdate);
    private readonly HookList _fixedUpdates = new(HookMask.FixedUpdate);
    /// <summary>
    /// Enabled components waiting for Start. Entries may have gone stale, so RunPendingStarts
    /// checks each one again.
    /// </summary>
    private readonly List<Component> _pendingStart = new();
    private readonly List<Component> _startBuffer = new();
    /// <summary>
    /// The time is absolute on the game clock, not a remaining delay.
    /// </summary>
    private readonly List<(EngineObject obj, double at)> _delayedDestroys = new();
    private readonly List<EngineObject> _destroyQueue = new();
    private readonly List<Component> _scratch = new();
    /// <summary>While a scene is being built, hooks wait until every object exists.</summary>
    internal int batchDepth;

    public Lifecycle(Runtime rt) { _rt = rt; }

    // ---------- activation ----------

    public void OnComponentAdded(Component c)
    {
        // Skipped components keep awoken false, which is how ActivateBatch recognises them later.
        if (batchDepth > 0) return;
        if (!c.awoken) { c.awoken = true; Call(c, static x => x.Awake(), "Awake"); }
        // Checked after Awake, which may have disabled or destroyed the component or deactivated
        // its object.
        if (c.enabled && !c.destroyed && c.owner.activeInHierarchy) Enable(c);
    }

    public void OnComponentEnabledChanged(Component c)
    {
        // A component not yet awoken is left alone because Awake must come before OnEnable; the
        // code that wakes it reads enabled afterwards.
        if (c.destroyed || c.owner == null || !c.owner.activeInHierarchy || batchDepth > 0 || !c.awoken) return;
        if (c.enabled && !c.isEnabledActive) Enable(c);
        else if (!c.enabled && c.isEnabledActive) Disable(c);
    }

    public void OnHierarchyActiveChanged(GameObject go, bool active)
    {
        if (batchDepth > 0) return;
        _scratch.Clear();
        CollectActive(go, _scratch, active);
        // A hook can change activation again and refill _scratch, so this call works on its own
        // copy.
        var list = _scratch.ToArray();
        if (active)
        {
            foreach (var c in list)
                if (!c.awoken && !c.destroyed) { c.awoken = true; Call(c, static x => x.Awake(), "Awake"); }
            // A second pass, so that OnEnable can rely on the other collected components having
            // had their Awake.
            foreach (var c in list)
                if (c.enabled && !c.isEnabledActive && !c.destroyed && c.owner.activeInHierarchy) Enable(c);
        }
        else
        {
            foreach (var c in list) if (c.isEnabledActive) Disable(c);
        }
    }

    /// <summary>Components of <paramref name="go"/> and of its descendants whose own chain is
    /// active (for activation) or that are currently enabled (for deactivation).</summary>
    private static void CollectActive(GameObject go, List<Component> list, bool activating)
    {
        // An inactive object cuts off its whole branch, even children whose own flag is set. When
        // deactivating, the full subtree is collected and the caller filters by isEnabledActive.
        if (activating && !go.activeSelf) return;
        foreach (var c in go.components) list.Add(c);
        foreach (var child in go.transform.children) CollectActive(child.gameObject, list, activating);
    }

    /// <summary>Runs created, then enabled, for every object of a freshly built scene (or a copy).</summary>
    public void ActivateBatch(IReadOnlyList<GameObject> roots)
    {
        var all = new List<Component>();
        foreach (var r in roots) if (r.activeInHierarchy) CollectActive(r, all, true);
        // The active state is read again for each component, as an earlier Awake may have switched
        // its object off. Such a component stays unawoken until its object is activated.
        foreach (var c in all)
            if (!c.awoken && !c.destroyed && c.owner.activeInHierarchy) { c.awoken = true; Call(c, static x => x.Awake(), "Awake"); }
        foreach (var c in all)
            if (c.enabled && !c.isEnabledActive && !c.destroyed && c.owner.activeInHierarchy) Enable(c);
    }

    private void Enable(Component c)
    {
        // Set before the hooks so that a component disabling itself in OnEnable is seen as enabled
        // and goes through Disable; the test after the hook then stops its registration.
        c.isEnabledActive = true;
        try { c.EngineEnable(); } catch (Exception e) { Report(c, "enable", e); }
        Call(c, static x => x.OnEnable(), "OnEnable");
        if (!c.isEnabledActive || c.destroyed) return;
        if (c.started) Register(c);
        else if (!_pendingStart.Contains(c)) _pendingStart.Add(c);
    }

    private void Disable(Component c)
    {
        // Cleared first, so a nested disable from OnDisable does not run the hooks twice. The
        // engine part is shut down last, the reverse of Enable.
        c.isEnabledActive = false;
        Unregister(c);
        _rt.Scheduler.StopAll(c);
        Call(c, static x => x.OnDisable(), "OnDisable");
        try { c.EngineDisable(); } catch (Exception e) { Report(c, "disable", e); }
    }

    private void Register(Component c)
    {
        // Offered to all three lists; each ignores a component whose hooks mask lacks its phase.
        _updates.Add(c); _lateUpdates.Add(c); _fixedUpdates.Add(c);
    }

    private void Unregister(Component c)
    {
        _updates.Remove(c); _lateUpdates.Remove(c); _fixedUpdates.Remove(c);
    }

    // ---------- frame phases ----------

    /// <summary>Calls Start on every component enabled since the last call, in enable order.</summary>
    public void RunPendingStarts()
    {
        // Loops because a Start may enable further components, which then start within this same
        // call. Moving the entries to _startBuffer lets _pendingStart grow meanwhile.
        while (_pendingStart.Count > 0)
        {
            _startBuffer.Clear();
            _startBuffer.AddRange(_pendingStart);
            _pendingStart.Clear();
            foreach (var c in _startBuffer)
            {
                // One disabled while waiting is dropped here and queued again by its next Enable,
                // since started is still false.
                if (c.started || !c.isEnabledActive || c.destroyed) continue;
                // Set before the call, so a Start that throws is not retried. If Start switches
                // the component off and on, Enable registers it and the Register below has no
                // effect.
                c.started = true;
                Call(c, static x => x.Start(), "Start");
                if (c.isEnabledActive && !c.destroyed) Register(c);
            }
        }
    }

    public bool HasPendingStarts => _pendingStart.Count > 0;

    public void RunUpdate() => _updates.Run(static c => c.Update(), "Update", this);
    public void RunLateUpdate() => _lateUpdates.Run(static c => c.LateUpdate(), "LateUpdate", this);
    public void RunFixedUpdate() => _fixedUpdates.Run(static c => c.FixedUpdate(), "FixedUpdate", this);

    // ---------- destruction ----------

    public void QueueDestroy(EngineObject obj, float delay)
    {
        // At time 10 a delay of 2.5 is stored as 12.5 and is due at the first flush with the clock
        // at 12.5 or more. Zero and negative delays go straight to the queue.
        if (delay > 0f) _delayedDestroys.Add((obj, _rt.Clock.time + delay));
        else if (!_destroyQueue.Contains(obj)) _destroyQueue.Add(obj);
    }

    /// <summary>Destroys what was queued during the phase that just ended, and delayed destroys that are due.</summary>
    public void FlushDestroys()
    {
        // Runs backwards so that RemoveAt does not shift entries still to be visited.
        for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            if (_delayedDestroys[i].at <= _rt.Clock.time)
            {
                var o = _delayedDestroys[i].obj;
                _delayedDestroys.RemoveAt(i);
                if (!_destroyQueue.Contains(o)) _destroyQueue.Add(o);
            }
        }
        // Hooks called by DestroyNow may queue more objects, which are destroyed in this same
        // flush. An object queued twice is harmless, as DestroyNow returns when it is already
        // destroyed.
        while (_destroyQueue.Count > 0)
        {
            var o = _destroyQueue[0];
            _destroyQueue.RemoveAt(0);
            DestroyNow(o);
        }
    }

    public void DestroyNow(EngineObject obj)
    {
        if (obj.destroyed) return;
        if (obj is GameObject go) DestroyObject(go);
        else if (obj is Component c) DestroyComponent(c, detach: true);
    }

    private void DestroyObject(GameObject go)
    {
        if (go.destroyed) return;
        var all = new List<Component>();
        CollectAll(go, all);
        // The collected components are disabled before the first OnDestroy, so OnDisable hooks
        // still find their neighbours undestroyed.
        foreach (var c in all) if (c.isEnabledActive) Disable(c);
        foreach (var c in all) DestroyComponent(c, detach: false);
        // Comes after the hooks, because a marked object would compare equal to null inside them.
        MarkDestroyed(go);
        if (go.transform.parent != null) go.transform.parent.children.Remove(go.transform);
        go.ownerScene?.roots.Remove(go);
        go.ownerScene = null;
    }

    private static void CollectAll(GameObject go, List<Component> list)
    {
        list.AddRange(go.components);
        foreach (var ch in go.transform.children) CollectAll(ch.gameObject, list);
    }

    private static void MarkDestroyed(GameObject go)
    {
        go.destroyed = true;
        foreach (var ch in go.transform.children) MarkDestroyed(ch.gameObject);
    }

    private void DestroyComponent(Component c, bool detach)
    {
        if (c.destroyed) return;
        if (c.isEnabledActive) Disable(c);
        // Disable stops routines before OnDisable runs, and is not called for an inactive
        // component, so this stop covers both cases.
        _rt.Scheduler.StopAll(c);
        // A component that never had Awake gets no OnDestroy, though EngineDestroy still runs.
        if (c.awoken) Call(c, static x => x.OnDestroy(), "OnDestroy");
        try { c.EngineDestroy(); } catch (Exception e) { Report(c, "destroy", e); }
        c.destroyed = true;
        _pendingStart.Remove(c);
        // When a whole object goes, detach is false and its component list is left as it is.
        if (detach) c.owner?.components.Remove(c);
    }

    /// <summary>Destroys every root of a scene (scene change).</summary>
    public void DestroyScene(Scene scene)
    {
        // Iterates over a copy because DestroyObject removes the root from scene.roots.
        foreach (var root in scene.roots.ToArray()) DestroyObject(root);
        scene.roots.Clear();
    }

    // ---------- calls ----------

    internal static void Call(Component c, Action<Component> hook, string what)
    {
        // Contains the failure to one hook, so the caller's loop goes on with the next component.
        try { hook(c); }
        catch (Exception e) { Report(c, what, e); }
    }

    internal static void Report(Component c, string what, Exception e)
        => Log.Error($"{c.GetType().Name}.{what} on '{c.owner?.transform.Path}' threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}");

    /// <summary>A list of components with one hook, visited in registration order; removal
    /// during a visit leaves a hole that is compacted afterwards, so nothing allocates per frame.</summary>
    private sealed class HookList
    {
        private readonly HookMask _mask;
        private readonly List<Component> _items = new();
        private int _holes;
        private bool _running;

        public HookList(HookMask mask) { _mask = mask; }

        /// <summary>
        /// Returns a reference to the index kept on the component itself, so membership and removal
        /// need no search; -1 means not in the list.
        /// </summary>
        private ref int Slot(Component c)
        {
            switch (_mask)
            {
                case HookMask.Update: return ref c.updateSlot;
                case HookMask.LateUpdate: return ref c.lateSlot;
                default: return ref c.fixedSlot;
            }
        }

        public void Add(Component c)
        {
            if ((c.hooks & _mask) == 0) return;
            ref int slot = ref Slot(c);
            if (slot >= 0) return;
            // Taken before the append, so it is the index the component is about to get.
            slot = _items.Count;
            _items.Add(c);
        }

        public void Remove(Component c)
        {
            ref int slot = ref Slot(c);
            if (slot < 0) return;
            // Only blanked, since shifting the entries would make a running visit skip one and
            // leave the other slots wrong.
            _items[slot] = null;
            slot = -1;
            _holes++;
        }

        public void Run(Action<Component> hook, string what, Lifecycle lc)
        {
            _running = true;
            // Fixed up front: components registered during the visit are appended beyond it and
            // get their first call in the next run.
            int count = _items.Count;
            for (int i = 0; i < count; i++)
            {
                var c = _items[i];
                if (c == null || !c.isEnabledActive) continue;
                try { hook(c); }
                catch (Exception e) { Report(c, what, e); }
            }
            _running = false;
            if (_holes > 0) Compact();
        }

        /// <summary>
        /// Closes the holes and keeps the order. With [A, null, C, D], C moves to 1 and D to 2, w
        /// ends at 3 and one trailing entry is cut. Each slot is rewritten, or a later Remove would
        /// blank the wrong entry.
        /// </summary>
        private void Compact()
        {
            if (_running) return;
            int w = 0;
            for (int r = 0; r < _items.Count; r++)
            {
                var c = _items[r];
                if (c == null) continue;
                _items[w] = c;
                Slot(c) = w;
                w++;
            }
            _items.RemoveRange(w, _items.Count - w);
            _holes = 0;
        }
    }
}
