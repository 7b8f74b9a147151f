namespace Engine;

/// <summary>
/// What references in a content file resolve against. "@Path/To/Object" names an object by the
/// names from a root of the scene (or, in a prefab, from the prefab's root; "@." is the root
/// itself); a single name that is no root is looked for anywhere in the file's objects.
/// ":Type" after the path picks a component ("@Door:ActionManager"). Strings without "@" in
/// asset-typed fields are content paths.
/// </summary>
public sealed class BindScope
{
    public Content Content { get; }
    public string Origin { get; }
    internal Scene Scene { get; }
    internal GameObject PrefabRoot { get; }

    internal BindScope(Content content, string origin, Scene scene, GameObject prefabRoot)
    {
        Content = content; Origin = origin; Scene = scene; PrefabRoot = prefabRoot;
    }

    /// <summary>Resolves "@path[:Type]" to an object of the wanted type, or throws naming <paramref name="where"/>.</summary>
    public object ResolveReference(string text, Type wanted, string where)
    {
        string body = text[1..];
        string typeName = null;
        int colon = body.LastIndexOf(':');
        if (colon >= 0) { typeName = body[(colon + 1)..]; body = body[..colon]; }
        GameObject go = FindObject(body) ?? throw new ContentException($"{where}: no object '{body}' for the reference \"{text}\"");
        if (wanted == typeof(GameObject)) return go;
        if (wanted == typeof(Transform)) return go.transform;
        Type compType = wanted;
        if (typeName != null)
        {
            compType = TypeRegistry.Find(typeName, typeof(Component)) ?? throw new ContentException($"{where}: unknown component type '{typeName}' in \"{text}\"");
            if (!wanted.IsAssignableFrom(compType)) throw new ContentException($"{where}: {typeName} is not a {wanted.Name}");
        }
        var c = go.GetComponent(compType) ?? (wanted.IsInterface && compType == wanted ? go.Components.FirstOrDefault(wanted.IsInstanceOfType) : null);
        return c ?? throw new ContentException($"{where}: object '{body}' has no {compType.Name}");
    }

    private GameObject FindObject(string path)
    {
        path = path.Trim();
        if (PrefabRoot != null)
        {
            if (path.Length == 0 || path == ".") return PrefabRoot;
            if (path.StartsWith("./")) path = path[2..];
            return PrefabRoot.transform.Find(path)?.gameObject ?? FindByName(PrefabRoot, path);
        }
        path = path.TrimStart('/');
        var roots = Scene?.roots ?? new List<GameObject>();
        var persistent = Runtime.Current?.Scenes.Persistent.roots ?? new List<GameObject>();
        string first = path.Split('/')[0];
        string rest = path.Length > first.Length ? path[(first.Length + 1)..] : "";
        foreach (var r in roots.Concat(persistent))
            if (r.name == first)
            {
                var t = rest.Length == 0 ? r.transform : r.transform.Find(rest);
                if (t != null) return t.gameObject;
            }
        if (!path.Contains('/'))
            foreach (var r in roots) { var f = FindByName(r, path); if (f != null) return f; }
        return null;
    }

    private static GameObject FindByName(GameObject go, string name)
    {
        if (go.name == name) return go;
        foreach (var c in go.transform.Children) { var f = FindByName(c.gameObject, name); if (f != null) return f; }
        return null;
    }
}
