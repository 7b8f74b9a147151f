/*
 * Copies a tree in two passes that share one map from each source object to its copy. CloneTree
 * first has CopyObject build the game objects with blank components, then CopyFields fills those
 * components through CopyValue, which looks references up in the finished map. Hooks are left to
 * Instantiate, which places the copy and then hands it to Lifecycle.ActivateBatch unless a batch
 * is open. Reflection results are cached per type in static dictionaries.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Engine;

/// <summary>
/// Copies object hierarchies (instantiating prefabs and scene objects). Component fields are
/// copied one by one: references to objects inside the copied hierarchy point to their copies,
/// lists and plain records are copied, assets and outside objects are shared, events are not copied.
/// </summary>
internal static class Cloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Fields = new();

    public static T Instantiate<T>(T original, Transform parent, Vector3? position, Quaternion? rotation) where T : EngineObject
    {
        if (original is null || original.destroyed) throw new ArgumentException("the object to copy is null or destroyed");
        var rt = Runtime.Current;
        GameObject source = original as GameObject ?? (original as Component)?.gameObject;
        // Only a copy without a parent becomes a scene root; under a parent, the scene is reached
        // through that parent's root.
        var scene = parent == null ? rt.Scenes.SceneForNewObjects : null;
        var copy = CloneTree(source, parent, scene, out var map);
        if (position.HasValue) copy.transform.position = position.Value;
        if (rotation.HasValue) copy.transform.rotation = rotation.Value;
        // Placement comes first so that Awake and OnEnable already see the final position. While
        // batchDepth is above 0 the copy stays unawoken here.
        if (rt.Lifecycle.batchDepth == 0 && copy.activeInHierarchy) rt.Lifecycle.ActivateBatch(new[] { copy });
        if (original is GameObject) return copy as T;
        // The caller passed a component, so it gets that component's counterpart rather than the
        // copied object.
        return map[original] as T;
    }

    /// <summary>Copies the hierarchy without running any hook.</summary>
    public static GameObject CloneTree(GameObject source, Transform parent, Scene scene, out Dictionary<EngineObject, EngineObject> map)
    {
        // Keys are compared by identity, because EngineObject.Equals treats two destroyed objects
        // as equal.
        map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component from, Component to)>();
        var root = CopyObject(source, parent, scene, map, pairs, isRoot: true);
        // Must wait for the whole tree: a field of the first component may point at the last
        // child, whose copy has to be in the map by then.
        foreach (var (from, to) in pairs) CopyFields(from, to, map);
        return root;
    }

    private static GameObject CopyObject(GameObject src, Transform parent, Scene scene, Dictionary<EngineObject, EngineObject> map, List<(Component, Component)> pairs, bool isRoot)
    {
        var go = new GameObject(src.name, isRoot && parent == null ? scene : null, false)
        {
            tag = src.tag,
            layer = src.layer,
        };
        if (!src.activeSelf) SetActiveFlag(go, false);
        // Parented while the component list is still empty, so an activation change reported by
        // this step finds nothing to wake.
        if (parent != null) go.transform.SetParent(parent, false);
        go.transform.localPosition = src.transform.localPosition;
        go.transform.localRotation = src.transform.localRotation;
        go.transform.localScale = src.transform.localScale;
        map[src] = go;
        foreach (var c in src.components)
        {
            if (c.destroyed) continue;
            var copy = (Component)Activator.CreateInstance(c.GetType(), true);
            copy.owner = go;
            copy.hooks = HookMaskCache.Of(copy.GetType());
            // Added directly, since AttachComponent could run Awake before the fields are copied.
            go.components.Add(copy);
            map[c] = copy;
            pairs.Add((c, copy));
        }
        foreach (var child in src.transform.Children) CopyObject(child.gameObject, go.transform, null, map, pairs, false);
        return go;
    }

    /// <summary>
    /// Looked up by name, so the text must follow a renaming of the field; a miss gives null and
    /// SetActiveFlag would throw.
    /// </summary>
    private static readonly FieldInfo ActiveField = typeof(GameObject).GetField("_activeSelf", BindingFlags.Instance | BindingFlags.NonPublic)!;
    private static readonly FieldInfo EnabledField = typeof(Component).GetField("_enabled", BindingFlags.Instance | BindingFlags.NonPublic)!;
    private static void SetActiveFlag(GameObject go, bool v) => ActiveField.SetValue(go, v);

    private static void CopyFields(Component from, Component to, Dictionary<EngineObject, EngineObject> map)
    {
        // Writes the backing field because the property setter would notify Lifecycle. FieldsOf
        // stops before Component, so awoken, started and the slots keep their fresh defaults and
        // the copy goes through its own Awake and Start.
        EnabledField.SetValue(to, from.enabled);
        foreach (var f in FieldsOf(from.GetType()))
            f.SetValue(to, CopyValue(f.GetValue(from), map, 0));
    }

    private static FieldInfo[] FieldsOf(Type t) => Fields.GetOrAdd(t, type =>
    {
        var list = new List<FieldInfo>();
        // Walks up level by level because reflection on a derived type leaves out the private
        // fields of its bases.
        for (var cur = type; cur != null && cur != typeof(Component); cur = cur.BaseType)
            foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!typeof(Delegate).IsAssignableFrom(f.FieldType)) list.Add(f);
        return list.ToArray();
    });

    private static object CopyValue(object v, Dictionary<EngineObject, EngineObject> map, int depth)
    {
        // The depth limit ends cycles. A record that refers to itself is copied at depths 0 to 16,
        // and the reference at depth 17 still points to the original.
        if (v == null || depth > 16) return v;
        var t = v.GetType();
        // A struct of three floats has no references and is returned as is, since SetValue stores
        // it by value.
        if (t.IsPrimitive || t.IsEnum || v is string || t.IsValueType && !HasReferences(t)) return v;
        if (v is EngineObject eo) return map.TryGetValue(eo, out var m) ? m : v;
        // Transforms are not keys of the map, so they are translated through their game object.
        if (v is Transform tr) return map.TryGetValue(tr.gameObject, out var mg) ? ((GameObject)mg).transform : v;
        if (t.GetCustomAttribute<SharedAssetAttribute>(true) != null || v is DataAsset) return v;
        if (v is Array arr)
        {
            var copy = Array.CreateInstance(t.GetElementType()!, arr.Length);
            for (int i = 0; i < arr.Length; i++) copy.SetValue(CopyValue(arr.GetValue(i), map, depth + 1), i);
            return copy;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(t)!;
            foreach (var item in (IList)v) list.Add(CopyValue(item, map, depth + 1));
            return list;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            var dict = (IDictionary)Activator.CreateInstance(t)!;
            // Keys are carried over as they are; only values go through CopyValue.
            foreach (DictionaryEntry e in (IDictionary)v) dict[e.Key] = CopyValue(e.Value, map, depth + 1);
            return dict;
        }
        // Needs a public parameterless constructor. That constructor runs first, then the fields
        // are overwritten, except delegates, which keep what it gave them.
        if (t.GetCustomAttribute<SerializableAttribute>() != null && t.GetConstructor(Type.EmptyTypes) != null && !t.IsValueType)
        {
            var o = Activator.CreateInstance(t)!;
            for (var cur = t; cur != null && cur != typeof(object); cur = cur.BaseType)
                foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!typeof(Delegate).IsAssignableFrom(f.FieldType)) f.SetValue(o, CopyValue(f.GetValue(v), map, depth + 1));
            return o;
        }
        // Anything that matched no case above is shared with the original, such as a class not
        // marked serializable.
        return v;
    }

    private static readonly ConcurrentDictionary<Type, bool> RefCache = new();
    /// <summary>
    /// True when a class, string or other reference sits at any nesting level of the struct.
    /// </summary>
    private static bool HasReferences(Type t) => RefCache.GetOrAdd(t, type =>
        // Primitives hold a field of their own type (float.m_value), so they end the walk.
        !type.IsPrimitive && !type.IsEnum && !type.IsPointer &&
        type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).Any(f => !f.FieldType.IsValueType || HasReferences(f.FieldType)));
}
