namespace Engine;

/// <summary>
/// The loaded scenes: the active scene and the persistent one that holds objects marked to
/// survive scene changes. Loading a scene by name replaces the active scene at the end of the
/// frame it was asked in; every old object gets its disable and destroy hooks first.
/// </summary>
public sealed class SceneManager
{
    private readonly Runtime _rt;
    private SceneLoadRequest _pending;

    /// <summary>Raised after a scene's objects were created and enabled, before their Start
    /// (also for the first scene).</summary>
    public event Action<Scene> sceneLoaded;

    public Scene ActiveScene { get; private set; }
    /// <summary>Objects marked to survive scene changes live here.</summary>
    public Scene Persistent { get; }
    /// <summary>While a scene is being built, new objects go into it.</summary>
    internal Scene Building { get; private set; }
    internal Scene SceneForNewObjects => Building ?? ActiveScene;

    /// <summary>Where scene files are found, by name (the first source that has the name wins).</summary>
    public List<ISceneSource> Sources { get; } = new();

    internal SceneManager(Runtime rt)
    {
        _rt = rt;
        Persistent = new Scene("DontDestroyOnLoad") { isLoaded = true };
        ActiveScene = new Scene("Untitled") { isLoaded = true };
    }

    /// <summary>Makes the scenes of a scene bundle loadable (they win over loose scene files).</summary>
    public void AddBundle(ContentBundle bundle) => Sources.Insert(0, new BundleSceneSource(bundle));

    public bool Exists(string name) => Sources.Any(s => s.Contains(name));

    /// <summary>Every scene name the sources know.</summary>
    public IEnumerable<string> SceneNames => Sources.SelectMany(s => s.SceneNames).Distinct();

    /// <summary>Asks for the scene to replace the active one at the end of this frame.</summary>
    public SceneLoadRequest LoadSceneAsync(string name)
    {
        var req = new SceneLoadRequest(name);
        if (_pending != null && !_pending.isDone) _pending.Supersede();
        _pending = req;
        return req;
    }

    public void LoadScene(string name) => LoadSceneAsync(name);

    /// <summary>Builds the scene now (boot, tests). Prefer <see cref="LoadSceneAsync"/> in game code.</summary>
    public bool LoadSceneNow(string name)
    {
        var source = Sources.FirstOrDefault(s => s.Contains(name));
        if (source == null)
        {
            Log.Error($"scene '{name}' does not exist (known: {string.Join(", ", SceneNames)})");
            return false;
        }
        SceneFile file;
        try { file = source.Read(name); }
        catch (ContentException e) { Log.Error(e.Message); return false; }

        var old = ActiveScene;
        _rt.Scheduler.StopWhere(c => c.owner == null || c.owner.scene != Persistent);
        _rt.Lifecycle.DestroyScene(old);
        old.isLoaded = false;
        _rt.OnSceneUnloaded(old);

        var scene = new Scene(name);
        Building = scene;
        _rt.Lifecycle.batchDepth++;
        try
        {
            _rt.Content.BuildScene(file, scene);
        }
        catch (ContentException e)
        {
            // A broken file never half-loads: whatever was built is thrown away.
            _rt.Lifecycle.batchDepth--;
            Building = null;
            foreach (var r in scene.roots.ToArray()) _rt.Lifecycle.DestroyNow(r);
            scene.roots.Clear();
            ActiveScene = new Scene(name + " (failed)") { isLoaded = true };
            Log.Error(e.Message);
            return false;
        }
        _rt.Lifecycle.batchDepth--;
        Building = null;
        ActiveScene = scene;
        scene.isLoaded = true;
        _rt.Lifecycle.ActivateBatch(scene.roots);
        Log.Info($"scene '{name}' loaded");
        try { sceneLoaded?.Invoke(scene); }
        catch (Exception e) { Log.Error($"a scene-loaded listener threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
        return true;
    }

    /// <summary>Runs a load asked for during the frame (called by the runtime at the frame's end).</summary>
    internal void RunPendingLoad()
    {
        var req = _pending;
        if (req == null || req.isDone) return;
        _pending = null;
        bool ok = LoadSceneNow(req.sceneName);
        req.Complete(ok);
    }

    internal void MoveToPersistent(GameObject root)
    {
        if (root.transform.parent != null || root.ownerScene == Persistent) return;
        root.ownerScene?.roots.Remove(root);
        root.ownerScene = Persistent;
        Persistent.roots.Add(root);
    }

    private IEnumerable<Scene> Loaded()
    {
        yield return ActiveScene;
        yield return Persistent;
    }

    internal T FindFirst<T>(bool includeInactive) where T : class
    {
        foreach (var s in Loaded())
            foreach (var r in s.roots)
            {
                var c = r.GetComponentInChildren<T>(includeInactive);
                if (c != null) return c;
            }
        return null;
    }

    internal List<T> FindAll<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        foreach (var s in Loaded())
            foreach (var r in s.roots) list.AddRange(r.GetComponentsInChildren<T>(includeInactive));
        return list;
    }

    /// <summary>By name anywhere, or by a path of names from a root ("Hud/Menu/Play").</summary>
    public GameObject FindObject(string nameOrPath, bool includeInactive)
    {
        if (string.IsNullOrEmpty(nameOrPath)) return null;
        string p = nameOrPath.TrimStart('/');
        if (p.Contains('/'))
        {
            int slash = p.IndexOf('/');
            string rootName = p[..slash];
            foreach (var s in Loaded())
                foreach (var r in s.roots)
                    if (r.name == rootName)
                    {
                        var t = r.transform.Find(p[(slash + 1)..]);
                        if (t != null && (includeInactive || t.gameObject.activeInHierarchy)) return t.gameObject;
                    }
            return null;
        }
        foreach (var s in Loaded())
            foreach (var r in s.roots)
            {
                var found = FindByName(r, p, includeInactive);
                if (found != null) return found;
            }
        return null;
    }

    private static GameObject FindByName(GameObject go, string name, bool includeInactive)
    {
        if (!includeInactive && !go.activeSelf) return null;
        if (go.name == name) return go;
        foreach (var c in go.transform.children)
        {
            var f = FindByName(c.gameObject, name, includeInactive);
            if (f != null) return f;
        }
        return null;
    }

    internal GameObject FindWithTag(string tag) => FindAllWithTag(tag).FirstOrDefault();

    internal List<GameObject> FindAllWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var s in Loaded())
            foreach (var r in s.roots) CollectTagged(r, tag, list);
        return list;
    }

    private static void CollectTagged(GameObject go, string tag, List<GameObject> list)
    {
        if (!go.activeSelf) return;
        if (go.tag == tag) list.Add(go);
        foreach (var c in go.transform.children) CollectTagged(c.gameObject, tag, list);
    }
}

/// <summary>A scene load in progress; <see cref="isDone"/> turns true once the scene is in.</summary>
public sealed class SceneLoadRequest
{
    public string sceneName { get; }
    public bool isDone { get; private set; }
    /// <summary>False when the scene could not be loaded (the error is in the log).</summary>
    public bool succeeded { get; private set; }
    /// <summary>0 until the scene is in, then 1.</summary>
    public float progress => isDone ? 1f : 0f;
    public event Action<SceneLoadRequest> completed;

    internal SceneLoadRequest(string name) { sceneName = name; }

    internal void Complete(bool ok)
    {
        succeeded = ok;
        isDone = true;
        completed?.Invoke(this);
    }

    internal void Supersede() { isDone = true; succeeded = false; }
}

/// <summary>Somewhere scene files come from: a content folder or a scene bundle.</summary>
public interface ISceneSource
{
    bool Contains(string sceneName);
    IEnumerable<string> SceneNames { get; }
    /// <summary>Reads and parses the scene file; throws <see cref="ContentException"/> when broken.</summary>
    SceneFile Read(string sceneName);
}
