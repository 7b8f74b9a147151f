/*
 * Builds a hierarchy of game objects from JSON, with creation kept apart from field binding.
 * CreateObject makes an object or clones a prefab, sets its transform and basic properties,
 * attaches its components and recurses into its children; meanwhile it queues the component JSON
 * in _bindings and the prefab changes in _overrides. BindAll then works through both queues, so it
 * must run after every root has been created. The queued JsonElements still read from their
 * JsonDocument, which must not be disposed before BindAll ends.
 */
using System.Numerics;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Builds objects from scene or prefab JSON in two passes: first every object and component is
/// made (so references can point anywhere in the file), then every field is bound. An object:
/// <code>{ "name": "Bed", "tag": "…", "layer": 0, "active": true, "position": [x, y, z],
///   "rotation": 15, "scale": [sx, sy], "components": [ { "type": "SpriteRenderer", "sprite": "art/bed.svg" } ],
///   "children": [ … ] }</code>
/// or a prefab instance: <code>{ "prefab": "prefabs/Door", "name": "RoomDoor", "position": […],
///   "overrides": { "Icon:SpriteRenderer": { "sortingOrder": 5 }, "Entrance": { "sceneName": "Yard" } } }</code>
/// </summary>
internal sealed class SceneBuilder
{
    /// <summary>
    /// Every name CreateObject understands, matched by exact case. A new object member must be
    /// added here too, or the load rejects it.
    /// </summary>
    private static readonly HashSet<string> ObjectKeys = new() { "name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children", "prefab", "overrides", "comment" };

    private readonly Content _content;
    private readonly string _origin;
    /// <summary>
    /// True while building a prefab template, whose objects are given no scene.
    /// </summary>
    private readonly bool _template;
    private readonly Scene _scene;
    /// <summary>
    /// One entry per component made from a "components" list, in creation order: parents before
    /// children.
    /// </summary>
    private readonly List<(Component c, JsonElement json, string where)> _bindings = new();
    private readonly List<(GameObject instance, JsonElement overrides, string where)> _overrides = new();

    public SceneBuilder(Content content, string origin, bool template, Scene scene = null)
    {
        _content = content; _origin = origin; _template = template; _scene = scene;
    }

    /// <summary>
    /// Creates one object and everything below it, and returns it with its component fields still
    /// unbound. The text in whereParent serves only the error for an entry that is not a JSON
    /// object.
    /// </summary>
    public GameObject CreateObject(JsonElement o, Transform parent, string whereParent)
    {
        if (o.ValueKind != JsonValueKind.Object) throw new ContentException($"{whereParent}: an object must be a JSON object");
        string name = o.TryGetProperty("name", out var n) ? n.GetString() : null;
        // Checked before anything is created, so a misspelt member stops the load instead of being
        // ignored.
        foreach (var p in o.EnumerateObject())
            if (!ObjectKeys.Contains(p.Name)) throw new ContentException($"{_origin}: object '{name ?? "?"}': unknown member \"{p.Name}\"");

        GameObject go;
        string where;
        if (o.TryGetProperty("prefab", out var prefabEl))
        {
            string path = prefabEl.GetString();
            Prefab prefab;
            try { prefab = _content.Load<Prefab>(path); }
            catch (ContentException e) { throw new ContentException($"{_origin}: object '{name ?? path}': {e.Message}", e); }
            // Only a root outside a template is given the scene; a child is placed through its
            // parent.
            go = Cloner.CloneTree(prefab.root, parent, _template ? null : (parent == null ? _scene : null), out _);
            if (name != null) go.name = name;
            where = $"{_origin}: object '{PathOf(go)}'";
            // Held back for BindAll, because an override may contain a reference to an object that
            // has not been made yet.
            if (o.TryGetProperty("overrides", out var ov)) _overrides.Add((go, ov, where));
        }
        else
        {
            if (name == null) throw new ContentException($"{_origin}: an object has no \"name\" (under '{(parent == null ? "the root" : PathOf(parent.gameObject))}')");
            go = new GameObject(name, _template || parent != null ? null : _scene, false);
            if (_template && parent == null) go.isTemplate = true;
            if (parent != null) go.transform.SetParent(parent, false);
            where = $"{_origin}: object '{PathOf(go)}'";
        }

        // From here on, both kinds of object are treated alike, so a prefab instance can change
        // its transform and gain extra components and children.
        if (o.TryGetProperty("tag", out var tag)) go.tag = tag.GetString();
        if (o.TryGetProperty("layer", out var layer)) go.layer = layer.GetInt32();
        // The prefab root is null because only positions, rotations and scales are converted with
        // this scope, and none of them holds a reference.
        var scope = new BindScope(_content, _origin, _scene, null);
        if (o.TryGetProperty("position", out var pos)) go.transform.localPosition = Vec3(pos, scope, where + ", position", 0f);
        if (o.TryGetProperty("rotation", out var rot)) go.transform.localRotation = (Quaternion)ContentBinder.Convert(rot, typeof(Quaternion), scope, where + ", rotation");
        // One number scales all three axes: 2 gives (2, 2, 2). Two numbers leave z at 1, so [2, 3]
        // gives (2, 3, 1), whereas a position fills z with 0.
        if (o.TryGetProperty("scale", out var sc))
            go.transform.localScale = sc.ValueKind == JsonValueKind.Number ? new Vector3((float)sc.GetDouble()) : Vec3(sc, scope, where + ", scale", 1f);
        // Only a literal false has an effect; any other value leaves the flag as it is.
        if (o.TryGetProperty("active", out var act) && act.ValueKind == JsonValueKind.False) SetActiveQuiet(go, false);

        if (o.TryGetProperty("components", out var comps))
        {
            if (comps.ValueKind != JsonValueKind.Array) throw new ContentException($"{where}: \"components\" must be a list");
            int i = 0;
            foreach (var cj in comps.EnumerateArray())
            {
                if (cj.ValueKind != JsonValueKind.Object || !cj.TryGetProperty("type", out var typeEl) || typeEl.ValueKind != JsonValueKind.String)
                    throw new ContentException($"{where}: component #{i + 1} has no \"type\"");
                string typeName = typeEl.GetString();
                var type = TypeRegistry.Find(typeName, typeof(Component)) ?? throw new ContentException($"{where}: unknown component '{typeName}'");
                Component c;
                // Non-public constructors are allowed. An exception thrown inside the constructor
                // arrives wrapped, so the inner message is preferred.
                try { c = (Component)Activator.CreateInstance(type, true); }
                catch (Exception e) { throw new ContentException($"{where}: component '{typeName}' cannot be made: {e.InnerException?.Message ?? e.Message}", e); }
                // Attached at once but bound later, so references from anywhere in the file can
                // find the component in the second pass.
                go.AttachComponent(c);
                _bindings.Add((c, cj, $"{where}, component {typeName}"));
                i++;
            }
        }
        if (o.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array) throw new ContentException($"{where}: \"children\" must be a list");
            foreach (var ch in children.EnumerateArray()) CreateObject(ch, go.transform, where);
        }
        return go;
    }

    /// <summary>
    /// The field is looked up by its name as text, so renaming _activeSelf in GameObject still
    /// compiles but fails here at run time.
    /// </summary>
    private static void SetActiveQuiet(GameObject go, bool value)
    {
        // Hooks have not run yet while building, so only the flag changes.
        typeof(GameObject).GetField("_activeSelf", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.SetValue(go, value);
    }

    /// <summary>
    /// The defaultZ value applies only to a list of exactly two numbers. Other forms go through the
    /// Vector3 conversion, which fills missing components with 0.
    /// </summary>
    private static Vector3 Vec3(JsonElement e, BindScope scope, string where, float defaultZ)
    {
        if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() == 2)
        {
            var v2 = (Vector2)ContentBinder.Convert(e, typeof(Vector2), scope, where);
            return new Vector3(v2, defaultZ);
        }
        return (Vector3)ContentBinder.Convert(e, typeof(Vector3), scope, where);
    }

    private static string PathOf(GameObject go) => go.transform.Path;

    /// <summary>Second pass: every component's fields, then the prefab instances' overrides.</summary>
    public void BindAll(GameObject prefabRoot)
    {
        // One scope serves both queues. It carries prefabRoot, which did not exist as a finished
        // tree during the first pass.
        var scope = new BindScope(_content, _origin, _scene, prefabRoot);
        foreach (var (c, json, where) in _bindings)
        {
            // "type" was used up when the component was created, and "enabled" is applied on the
            // next line, once the fields hold their values.
            ContentBinder.BindObject(c, json, scope, where, "type", "enabled");
            if (json.TryGetProperty("enabled", out var en) && en.ValueKind == JsonValueKind.False) c.enabled = false;
        }
        // Overrides run after all component bindings, so their values replace those the clone
        // brought from its prefab. Entries apply in file order, and a later one wins for the same
        // field.
        foreach (var (instance, overrides, where) in _overrides)
        {
            if (overrides.ValueKind != JsonValueKind.Object) throw new ContentException($"{where}: \"overrides\" must be an object");
            foreach (var p in overrides.EnumerateObject())
            {
                string key = p.Name;
                string path = "", typeName = key;
                // Splits at the last colon: "Icon:SpriteRenderer" gives child path "Icon" and type
                // "SpriteRenderer". A key without a colon, such as "Entrance", names a component
                // on the instance itself.
                int colon = key.LastIndexOf(':');
                if (colon >= 0) { path = key[..colon]; typeName = key[(colon + 1)..]; }
                var target = path.Length == 0 ? instance.transform : instance.transform.Find(path);
                if (target == null) throw new ContentException($"{where}, overrides \"{key}\": no child '{path}'");
                var type = TypeRegistry.Find(typeName, typeof(Component)) ?? throw new ContentException($"{where}, overrides \"{key}\": unknown component '{typeName}'");
                var comp = target.gameObject.GetComponent(type) ?? throw new ContentException($"{where}, overrides \"{key}\": '{target.Path}' has no {typeName}");
                ContentBinder.BindObject(comp, p.Value, scope, $"{where}, overrides {key}", "enabled");
                // Unlike the first loop, a value other than false switches the component on, so an
                // override can enable what the prefab left disabled. BindObject has already
                // rejected a value that is not an object, which TryGetProperty needs.
                if (p.Value.TryGetProperty("enabled", out var en)) comp.enabled = en.ValueKind != JsonValueKind.False;
            }
        }
    }
}
