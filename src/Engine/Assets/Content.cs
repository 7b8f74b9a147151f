using System.Reflection;
using System.Text.Json;

namespace Engine;

/// <summary>
/// The content of the game: assets loaded by content path (one instance per path for the whole
/// run; paths are matched without regard to case), scene building from scene files, and prefabs.
/// Modules register loaders for their asset types (audio clips, animator controllers...).
/// </summary>
public sealed class Content
{
    private readonly Runtime _rt;
    private readonly Dictionary<string, object> _cache = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<(Type type, Func<string, string, object> load, string[] extensions)> _loaders = new();
    private Dictionary<string, string> _index;

    /// <summary>The content folder.</summary>
    public string Root { get; }

    internal Content(Runtime rt, string root)
    {
        _rt = rt;
        Root = Path.GetFullPath(root);
        RegisterLoader<TextAsset>((rel, full) => new TextAsset(rel, File.ReadAllText(full)), ".txt", ".json", ".csv");
        RegisterLoader<Prefab>((rel, full) => LoadPrefab(rel, full), ".json");
        ImageLoader.Register(this);
        foreach (var (type, loader, exts) in GlobalLoaders) RegisterLoader(type, loader, exts);
    }

    private static readonly List<(Type, Func<string, string, object>, string[])> GlobalLoaders = new();

    /// <summary>Registers a loader for every runtime made from now on (modules call this from a static constructor or at start-up).</summary>
    public static void RegisterGlobalLoader<T>(Func<string, string, T> load, params string[] extensions) where T : class
    {
        lock (GlobalLoaders) GlobalLoaders.Add((typeof(T), (r, f) => load(r, f), extensions));
        Runtime.Current?.Content.RegisterLoader(typeof(T), (r, f) => load(r, f), extensions);
    }

    /// <summary>Registers how to load assets of type T (and subclasses) from files with these endings.
    /// The loader gets the content-relative path and the full file path.</summary>
    public void RegisterLoader<T>(Func<string, string, T> load, params string[] extensions) where T : class
        => RegisterLoader(typeof(T), (r, f) => load(r, f), extensions);

    private void RegisterLoader(Type type, Func<string, string, object> load, string[] extensions)
    {
        _loaders.RemoveAll(l => l.type == type);
        _loaders.Add((type, load, extensions));
    }

    /// <summary>Whether values of this type are assets (loaded by path and shared, never copied).</summary>
    public bool IsAssetType(Type t)
        => typeof(DataAsset).IsAssignableFrom(t) || t.GetCustomAttribute<SharedAssetAttribute>(true) != null || FindLoader(t).load != null;

    private (Type type, Func<string, string, object> load, string[] extensions) FindLoader(Type t)
    {
        foreach (var l in _loaders) if (l.type == t) return l;
        foreach (var l in _loaders) if (l.type.IsAssignableFrom(t) || t.IsAssignableFrom(l.type)) return l;
        return default;
    }

    public T Load<T>(string path) where T : class => (T)Load(typeof(T), path);

    /// <summary>Loads (once) the asset at a content path. Data assets are looked for under
    /// data/ with ".json"; other types by the endings their loader knows. Missing → ContentException.</summary>
    public object Load(Type type, string path)
    {
        if (string.IsNullOrWhiteSpace(path)) throw new ContentException($"an empty asset path was given for a {type.Name}");
        string key = type.Name + ":" + Normalize(path);
        if (typeof(DataAsset).IsAssignableFrom(type)) key = "data:" + Normalize(path);
        if (_cache.TryGetValue(key, out var cached))
        {
            if (!type.IsInstanceOfType(cached)) throw new ContentException($"'{path}' is a {cached.GetType().Name}, not a {type.Name}");
            return cached;
        }
        object asset;
        if (typeof(DataAsset).IsAssignableFrom(type)) asset = LoadDataAsset(type, path);
        else
        {
            var loader = FindLoader(type);
            if (loader.load == null) throw new ContentException($"no loader knows assets of type {type.Name} (asked for '{path}')");
            string rel = Resolve(path, loader.extensions) ?? throw new ContentException($"asset '{path}' ({type.Name}) does not exist under content/");
            try { asset = loader.load(rel, Path.Combine(Root, rel)); }
            catch (ContentException) { throw; }
            catch (Exception e) { throw new ContentException($"{rel}: cannot be loaded as {type.Name}: {e.Message}", e); }
            if (!type.IsInstanceOfType(asset)) throw new ContentException($"'{path}' is a {asset?.GetType().Name}, not a {type.Name}");
        }
        _cache[key] = asset;
        return asset;
    }

    /// <summary>Whether a content-relative file exists (without regard to case).</summary>
    public bool Exists(string path, params string[] extensions) => Resolve(path, extensions) != null;

    /// <summary>The full path of a content file (case-insensitive), or null.</summary>
    public string FullPath(string path, params string[] extensions)
    {
        var rel = Resolve(path, extensions);
        return rel == null ? null : Path.Combine(Root, rel);
    }

    private static string Normalize(string p) => p.Replace('\\', '/').Trim().TrimStart('/');

    /// <summary>Finds a content-relative file: the path itself, or with one of the endings.</summary>
    private string Resolve(string path, string[] extensions)
    {
        string p = Normalize(path);
        if (p.Contains("..")) return null;
        _index ??= BuildIndex();
        if (_index.TryGetValue(p, out var hit)) return hit;
        foreach (var ext in extensions ?? Array.Empty<string>())
            if (_index.TryGetValue(p + ext, out hit)) return hit;
        // A file added since the index was made (tools, tests).
        _index = BuildIndex();
        if (_index.TryGetValue(p, out hit)) return hit;
        foreach (var ext in extensions ?? Array.Empty<string>())
            if (_index.TryGetValue(p + ext, out hit)) return hit;
        return null;
    }

    private Dictionary<string, string> BuildIndex()
    {
        var d = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        if (!Directory.Exists(Root)) return d;
        foreach (var f in Directory.EnumerateFiles(Root, "*", SearchOption.AllDirectories))
        {
            string rel = Path.GetRelativePath(Root, f).Replace('\\', '/');
            d.TryAdd(rel, rel);
        }
        return d;
    }

    // ---------- data assets ----------

    private object LoadDataAsset(Type type, string path)
    {
        string p = Normalize(path);
        string rel = Resolve("data/" + p, new[] { ".json" }) ?? Resolve(p, new[] { ".json" })
            ?? throw new ContentException($"data asset '{path}' does not exist (looked for content/data/{p}.json)");
        var root = SceneFile.ParseJson(File.ReadAllText(Path.Combine(Root, rel)), rel);
        if (root.ValueKind != JsonValueKind.Object) throw new ContentException($"{rel}: a data asset must be a JSON object");
        Type actual = type;
        if (root.TryGetProperty("type", out var typeEl))
        {
            actual = TypeRegistry.Find(typeEl.GetString(), typeof(DataAsset))
                ?? throw new ContentException($"{rel}: unknown data asset type '{typeEl.GetString()}'");
            if (!type.IsAssignableFrom(actual)) throw new ContentException($"{rel}: is a {actual.Name}, not a {type.Name}");
        }
        if (actual.IsAbstract) throw new ContentException($"{rel}: names no concrete type (add \"type\")");
        var asset = (DataAsset)Activator.CreateInstance(actual, true);
        asset.assetPath = p;
        var scope = new BindScope(this, rel, null, null);
        ContentBinder.BindObject(asset, root, scope, $"{rel}", skip: "type");
        try { asset.OnLoaded(); }
        catch (Exception e) { throw new ContentException($"{rel}: {actual.Name}.OnLoaded failed: {e.Message}", e); }
        return asset;
    }

    // ---------- prefabs ----------

    private Prefab LoadPrefab(string rel, string full)
    {
        var json = SceneFile.ParseJson(File.ReadAllText(full), rel);
        if (json.ValueKind != JsonValueKind.Object) throw new ContentException($"{rel}: a prefab must be one JSON object");
        var builder = new SceneBuilder(this, rel, template: true);
        var root = builder.CreateObject(json, null, rel);
        builder.BindAll(prefabRoot: root);
        return new Prefab(rel, root);
    }

    // ---------- scenes ----------

    /// <summary>Builds every object of a scene file into <paramref name="scene"/> (hooks run after, by the caller).</summary>
    internal void BuildScene(SceneFile file, Scene scene)
    {
        var root = file.Root;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
            throw new ContentException($"{file.Origin}: a scene file is an object with an \"objects\" array");
        foreach (var prop in root.EnumerateObject())
            if (prop.Name != "objects" && prop.Name != "comment")
                throw new ContentException($"{file.Origin}: unknown scene member \"{prop.Name}\"");
        var builder = new SceneBuilder(this, file.Origin, template: false, scene: scene);
        foreach (var o in objects.EnumerateArray()) builder.CreateObject(o, null, file.Origin);
        builder.BindAll(prefabRoot: null);
    }

    internal Runtime Runtime => _rt;
}
