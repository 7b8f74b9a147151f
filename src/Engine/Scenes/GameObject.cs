namespace Engine;

/// <summary>
/// An object of a scene: a name, tag, layer, active flag, a <see cref="Transform"/> and
/// components in the order they were attached.
/// </summary>
public sealed class GameObject : EngineObject
{
    private string _name;
    private bool _activeSelf = true;
    internal readonly List<Component> components = new();
    internal Scene ownerScene;
    /// <summary>Templates (prefab assets) are never part of a scene and run no hooks.</summary>
    internal bool isTemplate;

    public Transform transform { get; }
    public override string name { get => _name; set => _name = value ?? ""; }
    public string tag { get; set; } = "Untagged";
    /// <summary>Layer number 0–31 (casts and cameras filter by a mask of layers).</summary>
    public int layer { get; set; }

    /// <summary>Creates an object at the root of the active scene (or of the scene being loaded).</summary>
    public GameObject(string name = "GameObject") : this(name, Runtime.Current?.Scenes.SceneForNewObjects, false) { }

    internal GameObject(string name, Scene scene, bool template)
    {
        _name = name ?? "";
        transform = new Transform(this);
        isTemplate = template;
        if (scene != null) { ownerScene = scene; scene.roots.Add(this); }
    }

    /// <summary>The scene this object belongs to (through its root).</summary>
    public Scene scene { get { var r = transform.root.gameObject; return r.ownerScene; } }

    public bool activeSelf => _activeSelf;

    /// <summary>Active itself and all its parents, and part of a loaded scene.</summary>
    public bool activeInHierarchy
    {
        get
        {
            if (destroyed) return false;
            for (var t = transform; t != null; t = t.parent)
            {
                var go = t.gameObject;
                if (!go._activeSelf || go.isTemplate) return false;
                if (t.parent == null && go.ownerScene == null) return false;
            }
            return true;
        }
    }

    public IReadOnlyList<Component> Components => components;

    public void SetActive(bool value)
    {
        if (_activeSelf == value || destroyed) return;
        bool was = activeInHierarchy;
        _activeSelf = value;
        bool now = activeInHierarchy;
        if (was != now) Runtime.Current?.Lifecycle.OnHierarchyActiveChanged(this, now);
    }

    public bool CompareTag(string t) => tag == t;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"'{type.Name}' is not a component type that can be added");
        var c = (Component)Activator.CreateInstance(type, true);
        AttachComponent(c);
        return c;
    }

    /// <summary>Attaches a component made elsewhere (the content loader binds its fields first).</summary>
    internal void AttachComponent(Component c)
    {
        c.owner = this;
        c.hooks = HookMaskCache.Of(c.GetType());
        components.Add(c);
        if (!isTemplate && activeInHierarchy) Runtime.Current?.Lifecycle.OnComponentAdded(c);
    }

    public T GetComponent<T>() where T : class
    {
        foreach (var c in components) if (!c.destroyed && c is T t) return t;
        return null;
    }

    public Component GetComponent(Type type)
    {
        foreach (var c in components) if (!c.destroyed && type.IsInstanceOfType(c)) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class { component = GetComponent<T>(); return component != null; }

    public List<T> GetComponents<T>() where T : class { var l = new List<T>(); GetComponents(l); return l; }

    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        foreach (var c in components) if (!c.destroyed && c is T t) results.Add(t);
    }

    /// <summary>The first T on this object or its descendants (depth first); inactive ones only when asked.</summary>
    public T GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in transform.children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        foreach (var c in components) if (!c.destroyed && c is T t) list.Add(t);
        foreach (var child in transform.children) child.gameObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>The first T on this object or its parents.</summary>
    public T GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            if (!includeInactive && !t.gameObject.activeInHierarchy && !t.gameObject.isTemplate) continue;
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Finds an active object by name, or by a path of names from a root ("Hud/Menu/Play").</summary>
    public static GameObject Find(string nameOrPath) => Runtime.Current.Scenes.FindObject(nameOrPath, includeInactive: false);

    public static GameObject FindWithTag(string tag) => Runtime.Current.Scenes.FindWithTag(tag);

    public static List<GameObject> FindGameObjectsWithTag(string tag) => Runtime.Current.Scenes.FindAllWithTag(tag);

    internal void OnParentChanged(Transform oldParent, bool wasActive)
    {
        if (oldParent == null && ownerScene != null && transform.parent != null)
        {
            ownerScene.roots.Remove(this);
            ownerScene = null;
        }
        else if (oldParent != null && transform.parent == null)
        {
            var s = oldParent.root.gameObject.ownerScene ?? Runtime.Current?.Scenes.SceneForNewObjects;
            if (s != null) { ownerScene = s; s.roots.Add(this); }
        }
        bool now = activeInHierarchy;
        if (wasActive != now) Runtime.Current?.Lifecycle.OnHierarchyActiveChanged(this, now);
    }
}
