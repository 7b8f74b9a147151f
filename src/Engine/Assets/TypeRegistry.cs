/*
 * Maps names from content files to loadable classes through a dictionary built by reflection on
 * first use. Find asks Lookup, which scans when no map is cached and then narrows the matches by
 * base type. Registering a new assembly or missing a name drops the cache, so the next lookup
 * scans again.
 */
using System.Reflection;

namespace Engine;

/// <summary>Finds component, data-asset and state-behaviour classes by the name a content file gives
/// (the simple class name, or the full name where two share one).</summary>
public static class TypeRegistry
{
    private static readonly object Gate = new();
    /// <summary>
    /// Null means a scan is due. Once published, a map is only read, so Lookup can search it after
    /// releasing Gate.
    /// </summary>
    private static Dictionary<string, List<Type>> _byName;
    private static readonly HashSet<Assembly> Extra = new();

    /// <summary>Makes an assembly's types known (the game's assembly, test fixtures).</summary>
    public static void Register(Assembly asm)
    {
        lock (Gate) { if (Extra.Add(asm)) _byName = null; }
    }

    public static Type Find(string name, Type baseType)
    {
        if (string.IsNullOrEmpty(name)) return null;
        var hit = Lookup(name, baseType);
        if (hit == null)
        {
            // Each unknown name therefore costs a full rescan.
            lock (Gate) _byName = null; // assemblies loaded since the last scan
            hit = Lookup(name, baseType);
        }
        return hit;
    }

    private static Type Lookup(string name, Type baseType)
    {
        Dictionary<string, List<Type>> map;
        lock (Gate) map = _byName ??= Scan();
        if (!map.TryGetValue(name, out var list)) return null;
        // Filtering comes before the ambiguity check: two classes sharing a name clash only if
        // both fit baseType.
        var fit = list.Where(baseType.IsAssignableFrom).ToList();
        if (fit.Count == 1) return fit[0];
        if (fit.Count > 1)
            throw new ContentException($"the type name '{name}' is ambiguous ({string.Join(", ", fit.Select(t => t.FullName))}); write the full name");
        return null;
    }

    private static Dictionary<string, List<Type>> Scan()
    {
        var engine = typeof(Component).Assembly;
        // Only the engine and assemblies that reference it directly are searched; others get in
        // through Extra. Distinct drops those found both ways.
        var asms = AppDomain.CurrentDomain.GetAssemblies()
            .Where(a => a == engine || a.GetReferencedAssemblies().Any(r => r.Name == engine.GetName().Name))
            .Concat(Extra).Distinct();
        var map = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        foreach (var a in asms)
        {
            Type[] types;
            // When some types fail to load, the failed entries are null and the rest are still
            // used.
            try { types = a.GetTypes(); } catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray(); }
            foreach (var t in types)
            {
                if (t.IsAbstract || t.IsGenericTypeDefinition || t.IsNested && !t.IsNestedPublic) continue;
                if (!typeof(Component).IsAssignableFrom(t) && !typeof(DataAsset).IsAssignableFrom(t) && !typeof(Animation.StateMachineBehaviour).IsAssignableFrom(t)) continue;
                Add(map, t.Name, t);
                if (t.FullName != null) Add(map, t.FullName, t);
            }
        }
        return map;
    }

    private static void Add(Dictionary<string, List<Type>> map, string key, Type t)
    {
        if (!map.TryGetValue(key, out var l)) map[key] = l = new List<Type>();
        // A class outside any namespace has equal Name and FullName, so it arrives twice under one
        // key; a second entry would make it look ambiguous.
        if (!l.Contains(t)) l.Add(t);
    }
}
