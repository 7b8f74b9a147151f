using System.Collections;
using Engine.Physics;

namespace Engine;

/// <summary>
/// A piece of behaviour attached to a <see cref="GameObject"/>. Override the hooks you need;
/// the engine calls them in this order (see docs/engine.md for the rules):
/// <list type="number">
/// <item><see cref="Awake"/>: once, when the object is first active (in a loaded scene: for every
/// component of the scene before any <see cref="OnEnable"/>).</item>
/// <item><see cref="OnEnable"/>: each time the component becomes enabled on an active object.</item>
/// <item><see cref="Start"/>: once, before the component's first frame, after every enable of its scene.</item>
/// <item>Per frame: <see cref="FixedUpdate"/> on each physics step (with the contact and trigger
/// notices inside the step), pointer hooks, <see cref="Update"/>, routines, animation,
/// <see cref="LateUpdate"/>, drawing, end-of-frame routines.</item>
/// <item><see cref="OnDisable"/> when disabled, deactivated or destroyed; <see cref="OnDestroy"/> when destroyed.</item>
/// </list>
/// An exception thrown by a hook is logged and the frame goes on.
/// </summary>
public abstract class Component : EngineObject
{
    private bool _enabled = true;
    internal GameObject owner;
    internal bool awoken, started, isEnabledActive;
    internal int updateSlot = -1, lateSlot = -1, fixedSlot = -1;
    internal HookMask hooks;

    public GameObject gameObject => owner;
    public Transform transform => owner.transform;

    public override string name { get => owner?.name; set { if (owner != null) owner.name = value; } }
    public string tag { get => owner.tag; set => owner.tag = value; }

    /// <summary>Whether this component takes part; an enabled component on an inactive object stays quiet.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Runtime.Current?.Lifecycle.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled, and its object active in the hierarchy.</summary>
    public bool isActiveAndEnabled => isEnabledActive && !destroyed;

    public bool CompareTag(string t) => owner.CompareTag(t);

    public T GetComponent<T>() where T : class => owner.GetComponent<T>();
    public Component GetComponent(Type type) => owner.GetComponent(type);
    public bool TryGetComponent<T>(out T c) where T : class => owner.TryGetComponent(out c);
    public List<T> GetComponents<T>() where T : class => owner.GetComponents<T>();
    public T GetComponentInChildren<T>(bool includeInactive = false) where T : class => owner.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => owner.GetComponentsInChildren<T>(includeInactive);
    public T GetComponentInParent<T>(bool includeInactive = false) where T : class => owner.GetComponentInParent<T>(includeInactive);

    // ---- routines ----

    /// <summary>Starts a routine: its body runs at once up to its first wait. It stops when this
    /// component is disabled, its object deactivated, or either destroyed.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Runtime.Current.Scheduler.Start(this, routine);
    public void StopCoroutine(Coroutine routine) => Runtime.Current.Scheduler.Stop(routine);
    public void StopAllCoroutines() => Runtime.Current.Scheduler.StopAll(this);

    /// <summary>Calls <paramref name="action"/> once after <paramref name="delay"/> seconds of game time.</summary>
    public Coroutine Invoke(Action action, float delay) => Runtime.Current.Scheduler.Start(this, Timers.After(action, delay), isTimer: true);

    /// <summary>Calls the named parameterless method of this component after a delay.</summary>
    public Coroutine Invoke(string methodName, float delay) => Invoke(Timers.MethodByName(this, methodName), delay);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/>, then every
    /// <paramref name="interval"/> seconds of game time; at most once per frame.</summary>
    public Coroutine InvokeRepeating(Action action, float delay, float interval) => Runtime.Current.Scheduler.Start(this, Timers.Repeat(action, delay, interval), isTimer: true);
    public Coroutine InvokeRepeating(string methodName, float delay, float interval) => InvokeRepeating(Timers.MethodByName(this, methodName), delay, interval);

    /// <summary>Stops every timer started with Invoke or InvokeRepeating on this component.</summary>
    public void CancelInvoke() => Runtime.Current.Scheduler.StopAll(this, timersOnly: true);

    // ---- hooks ----
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    protected internal virtual void OnCollisionEnter2D(Collision2D collision) { }
    protected internal virtual void OnCollisionStay2D(Collision2D collision) { }
    protected internal virtual void OnCollisionExit2D(Collision2D collision) { }
    protected internal virtual void OnTriggerEnter2D(Collider2D other) { }
    protected internal virtual void OnTriggerStay2D(Collider2D other) { }
    protected internal virtual void OnTriggerExit2D(Collider2D other) { }
    /// <summary>Trigger notices of the small 3D trigger test (boxes and spheres with depth).</summary>
    protected internal virtual void OnTriggerEnter3D(Collider3D other) { }
    protected internal virtual void OnTriggerExit3D(Collider3D other) { }
    /// <summary>A joint on this object, or connected to its body, broke under load and was removed.</summary>
    protected internal virtual void OnJointBreak2D(Joint2D joint) { }

    /// <summary>The pointer went down on this object's collider (the topmost one under it).</summary>
    protected internal virtual void OnPointerDown() { }
    /// <summary>The pointer that went down on this object was released (wherever it is now).</summary>
    protected internal virtual void OnPointerUp() { }
    /// <summary>Released over the same object it went down on.</summary>
    protected internal virtual void OnPointerUpAsButton() { }
    /// <summary>Each frame the pointer that went down on this object is held.</summary>
    protected internal virtual void OnPointerDrag() { }
    protected internal virtual void OnPointerEnter() { }
    protected internal virtual void OnPointerExit() { }

    protected internal virtual void OnBecameVisible() { }
    protected internal virtual void OnBecameInvisible() { }

    /// <summary>Engine modules (renderers, colliders, canvases) register with their system here;
    /// called just before <see cref="OnEnable"/> and after <see cref="OnDisable"/>, so game
    /// subclasses need not remember to call a base method.</summary>
    internal virtual void EngineEnable() { }
    internal virtual void EngineDisable() { }
    internal virtual void EngineDestroy() { }
}
