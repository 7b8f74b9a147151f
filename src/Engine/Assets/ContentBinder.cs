/*
 * Turns parsed JSON into typed values by reflection and stores them in the members of a live
 * object. BindObject looks each JSON name up in the per-type table from MembersOf, passes the
 * value to Convert and writes the result. Convert wraps ConvertCore, which picks a branch by
 * target type and calls itself for the elements of lists and dictionaries; nested records go back
 * through BindObject, so the two recurse into each other. The where text grows on the way down and
 * ends up in the ContentException message. The static member and converter tables are shared by
 * all callers.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Sets an object's fields from JSON by the fields' names: public fields and settable
/// properties, and non-public fields marked <see cref="SerializeFieldAttribute"/>. Values convert by the
/// field's type: numbers, text, enums (name, number, or for flag sets a list of names), vectors
/// ([x, y, z]), colours ("#RRGGBBAA" or [r, g, b, a]), rotations (degrees about z, or [x, y, z]),
/// rectangles, lists, nested plain records, references ("@Path:Type") and assets (content paths).
/// Unknown fields and values that do not fit stop the load with the file, object and field named.
/// </summary>
public static class ContentBinder
{
    /// <summary>
    /// Filled by MembersOf when a type is first bound and kept afterwards, so later objects of that
    /// type need no new reflection scan.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Dictionary<string, MemberInfo>> Members = new();
    /// <summary>
    /// Keyed by exact type and consulted before the built-in branches, so an entry for a type such
    /// as Vector2 replaces its normal handling. A later registration for the same type replaces the
    /// earlier one.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Func<JsonElement, BindScope, string, object>> Converters = new();

    /// <summary>Teaches the binder a module's own value type (curves, event lists...).</summary>
    public static void RegisterConverter<T>(Func<JsonElement, BindScope, string, T> convert)
        => Converters[typeof(T)] = (e, s, w) => convert(e, s, w);

    /// <summary>Sets the fields of <paramref name="target"/> named in <paramref name="json"/>.</summary>
    public static void BindObject(object target, JsonElement json, BindScope scope, string where, params string[] skip)
    {
        // Nested records and overrides also arrive here, so this check gives a located error
        // instead of the bare InvalidOperationException of EnumerateObject.
        if (json.ValueKind != JsonValueKind.Object) throw new ContentException($"{where}: expected a JSON object");
        var members = MembersOf(target.GetType());
        foreach (var prop in json.EnumerateObject())
        {
            // Names in skip are left for the caller to handle and must match by exact case. A
            // "comment" member is ignored in every object bound here.
            if (Array.IndexOf(skip, prop.Name) >= 0 || prop.Name == "comment") continue;
            // The exact name wins, then the lower-case alias: "SortingOrder" misses, but
            // "sortingorder" finds the alias of sortingOrder. An unknown name stops the binding,
            // and fields set before it keep their new values.
            if (!members.TryGetValue(prop.Name, out var m) && !members.TryGetValue(prop.Name.ToLowerInvariant(), out m))
                throw new ContentException($"{where}: {target.GetType().Name} has no field '{prop.Name}'");
            string fieldWhere = $"{where}, field '{prop.Name}'";
            Type ft = m is FieldInfo fi ? fi.FieldType : ((PropertyInfo)m).PropertyType;
            object value = Convert(prop.Value, ft, scope, fieldWhere);
            // Reflection wraps whatever a property setter throws in TargetInvocationException, so
            // the inner exception is taken out to report the setter's own message. Conversion
            // stays outside the try because its errors already carry the place.
            try
            {
                if (m is FieldInfo f) f.SetValue(target, value);
                else ((PropertyInfo)m).SetValue(target, value);
            }
            catch (TargetInvocationException e)
            {
                throw new ContentException($"{fieldWhere}: {e.InnerException?.Message}", e.InnerException);
            }
        }
    }

    /// <summary>The members the binder may set, by exact name and by lower-case name.</summary>
    public static Dictionary<string, MemberInfo> MembersOf(Type type) => Members.GetOrAdd(type, t =>
    {
        // The finished table is cached and handed out without copying, so callers must treat it as
        // read-only.
        var d = new Dictionary<string, MemberInfo>(StringComparer.Ordinal);
        // Walks from the derived type to its bases, one level at a time, because private fields of
        // a base are only returned when that base itself is asked. With TryAdd the most derived
        // member of a name wins. The walk stops before the engine base classes, so members
        // declared there cannot be set from JSON.
        for (var cur = t; cur != null && cur != typeof(object) && cur != typeof(Component) && cur != typeof(EngineObject); cur = cur.BaseType)
        {
            foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // A '<' in the name marks the backing field of an auto-property; such a value can
                // only be set through the property itself.
                if (f.IsInitOnly || f.GetCustomAttribute<RuntimeOnlyAttribute>() != null || f.Name.Contains('<')) continue;
                if (!f.IsPublic && f.GetCustomAttribute<SerializeFieldAttribute>() == null) continue;
                if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                d.TryAdd(f.Name, f);
            }
            foreach (var p in cur.GetProperties(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
            {
                // A property needs a public setter and no index parameters. Fields of the same
                // class were added first, so they win a clash of names.
                if (p.SetMethod == null || !p.SetMethod.IsPublic || p.GetIndexParameters().Length > 0 || p.GetCustomAttribute<RuntimeOnlyAttribute>() != null) continue;
                d.TryAdd(p.Name, p);
            }
        }
        // Adds the lower-case aliases after all exact names, so an alias cannot displace a real
        // member. ToArray takes a snapshot, since the dictionary grows during the loop.
        foreach (var kv in d.ToArray()) d.TryAdd(kv.Key.ToLowerInvariant(), kv.Value);
        return d;
    });

    /// <summary>Converts one JSON value to the given type.</summary>
    public static object Convert(JsonElement v, Type t, BindScope scope, string where)
    {
        // A ContentException passes unchanged because it already names the innermost place. Other
        // expected exceptions get this call's where; list elements recurse through ConvertCore, so
        // such an error in an element names the whole field and not the index.
        try { return ConvertCore(v, t, scope, where); }
        catch (ContentException) { throw; }
        catch (Exception e) when (e is FormatException or InvalidOperationException or OverflowException or KeyNotFoundException or ArgumentException)
        {
            throw new ContentException($"{where}: cannot read {Describe(v)} as {t.Name}: {e.Message}", e);
        }
    }

    private static string Describe(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => $"\"{v.GetString()}\"",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        _ => v.GetRawText(),
    };

    /// <summary>
    /// The order of the branches matters: nullables are unwrapped first, registered converters come
    /// before built-in types, and assets are tested before plain records, which accept almost any
    /// concrete class.
    /// </summary>
    private static object ConvertCore(JsonElement v, Type t, BindScope scope, string where)
    {
        var nullable = Nullable.GetUnderlyingType(t);
        // A JSON null stays null here; without this branch it would become the default of the
        // underlying type, such as 0 for int?.
        if (nullable != null) return v.ValueKind == JsonValueKind.Null ? null : ConvertCore(v, nullable, scope, where);
        // Runs before the null test below, so a registered converter also receives JSON null and
        // has to deal with it.
        if (Converters.TryGetValue(t, out var conv)) return conv(v, scope, where);
        // Null resets a value type to its default, so a float becomes 0, and clears a reference
        // type.
        if (v.ValueKind == JsonValueKind.Null) return t.IsValueType ? Activator.CreateInstance(t) : null;

        // Other JSON kinds keep their source text: 5 becomes "5" and true becomes "true".
        if (t == typeof(string)) return v.ValueKind == JsonValueKind.String ? v.GetString() : v.GetRawText();
        if (t == typeof(bool))
        {
            if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
            if (v.ValueKind == JsonValueKind.Number) return v.GetDouble() != 0;
            throw new ContentException($"{where}: expected true or false, found {Describe(v)}");
        }
        // The integer types go through double and a cast, which drops the fraction: 2.9 becomes 2
        // and -2.9 becomes -2.
        if (t == typeof(int)) return (int)Number(v, where);
        if (t == typeof(long)) return (long)Number(v, where);
        if (t == typeof(short)) return (short)Number(v, where);
        if (t == typeof(byte)) return (byte)Number(v, where);
        if (t == typeof(uint)) return (uint)Number(v, where);
        if (t == typeof(float)) return (float)Number(v, where);
        if (t == typeof(double)) return Number(v, where);
        if (t.IsEnum) return EnumValue(v, t, where);
        if (t == typeof(Vector2)) { var a = Floats(v, 2, where); return new Vector2(a[0], a[1]); }
        if (t == typeof(Vector3)) { var a = Floats(v, 3, where); return new Vector3(a[0], a[1], a[2]); }
        if (t == typeof(Vector4)) { var a = Floats(v, 4, where); return new Vector4(a[0], a[1], a[2], a[3]); }
        if (t == typeof(Quaternion)) return Rotation(v, where);
        if (t == typeof(Color)) return ColorValue(v, where);
        if (t == typeof(Rect)) { var a = Floats(v, 4, where); return new Rect(a[0], a[1], a[2], a[3]); }

        // An interface counts as a reference only when the text starts with '@'; otherwise it
        // falls through, so that an asset type can still match further down.
        if (t == typeof(GameObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t) || (t.IsInterface && v.ValueKind == JsonValueKind.String && v.GetString().StartsWith('@')))
        {
            if (v.ValueKind != JsonValueKind.String) throw new ContentException($"{where}: a reference is written \"@Path/To/Object\", found {Describe(v)}");
            string s = v.GetString();
            if (s.StartsWith('@')) return scope.ResolveReference(s, t, where);
            // A GameObject field also accepts a content path. It then receives the root of the
            // loaded prefab itself, not a placed copy.
            if (t == typeof(GameObject)) return LoadAsset(scope, typeof(Prefab), s, where) is Prefab p ? p.root : null;
            throw new ContentException($"{where}: a reference starts with '@', found \"{s}\"");
        }

        if (t.IsArray)
        {
            var et = t.GetElementType();
            var items = Items(v, where);
            var arr = Array.CreateInstance(et, items.Count);
            // The index is added to the place, so an error in the third element reads "field
            // 'items'[2]".
            for (int i = 0; i < items.Count; i++) arr.SetValue(ConvertCore(items[i], et, scope, $"{where}[{i}]"), i);
            return arr;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var et = t.GetGenericArguments()[0];
            var list = (IList)Activator.CreateInstance(t);
            var items = Items(v, where);
            for (int i = 0; i < items.Count; i++) list.Add(ConvertCore(items[i], et, scope, $"{where}[{i}]"));
            return list;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Dictionary<,>) && t.GetGenericArguments()[0] == typeof(string))
        {
            if (v.ValueKind != JsonValueKind.Object) throw new ContentException($"{where}: expected an object of named values");
            var et = t.GetGenericArguments()[1];
            var dict = (IDictionary)Activator.CreateInstance(t);
            // The indexer overwrites, so the last value wins when a name occurs twice in the JSON.
            foreach (var p in v.EnumerateObject()) dict[p.Name] = ConvertCore(p.Value, et, scope, $"{where}.{p.Name}");
            return dict;
        }

        // Must come before the record branch, so that an asset type given as an inline object is
        // rejected instead of being built as a separate instance.
        if (scope.Content.IsAssetType(t))
        {
            if (v.ValueKind != JsonValueKind.String) throw new ContentException($"{where}: an asset is given by its content path, found {Describe(v)}");
            return LoadAsset(scope, t, v.GetString(), where);
        }

        if (v.ValueKind == JsonValueKind.Object && !t.IsAbstract && !t.IsInterface)
        {
            // Non-public constructors are allowed. A struct is boxed in this variable, so
            // BindObject changes the same box that is returned.
            object o = Activator.CreateInstance(t, true);
            BindObject(o, v, scope, where);
            return o;
        }
        throw new ContentException($"{where}: cannot read {Describe(v)} as {t.Name}");
    }

    private static object LoadAsset(BindScope scope, Type t, string path, string where)
    {
        // Adds the referring field to the loader's message, so the error shows which field asked
        // for the asset.
        try { return scope.Content.Load(t, path); }
        catch (ContentException e) { throw new ContentException($"{where}: {e.Message}", e); }
    }

    private static double Number(JsonElement v, string where)
    {
        if (v.ValueKind == JsonValueKind.Number) return v.GetDouble();
        // The invariant culture makes "1.5" read the same under every regional setting. Exponents
        // are accepted, thousands separators are not.
        if (v.ValueKind == JsonValueKind.String && double.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var d)) return d;
        if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean() ? 1 : 0;
        throw new ContentException($"{where}: expected a number, found {Describe(v)}");
    }

    private static List<JsonElement> Items(JsonElement v, string where)
    {
        if (v.ValueKind != JsonValueKind.Array) throw new ContentException($"{where}: expected a list, found {Describe(v)}");
        return v.EnumerateArray().ToList();
    }

    /// <summary>
    /// Reads n components from a list or from an object with x, y, z and w. Components left out
    /// stay 0.
    /// </summary>
    private static float[] Floats(JsonElement v, int n, string where)
    {
        var r = new float[n];
        if (v.ValueKind == JsonValueKind.Array)
        {
            int i = 0;
            foreach (var e in v.EnumerateArray())
            {
                if (i >= n) throw new ContentException($"{where}: expected at most {n} numbers");
                r[i++] = (float)Number(e, where);
            }
            // A short list is allowed from two numbers up: for n = 3, [1, 2] gives 1, 2, 0, while
            // [1] and [] are rejected.
            if (i < 2 && n >= 2) throw new ContentException($"{where}: expected {n} numbers");
            return r;
        }
        if (v.ValueKind == JsonValueKind.Object)
        {
            string[] names = { "x", "y", "z", "w" };
            foreach (var p in v.EnumerateObject())
            {
                int i = Array.IndexOf(names, p.Name);
                if (i < 0 || i >= n) throw new ContentException($"{where}: unknown component '{p.Name}'");
                r[i] = (float)Number(p.Value, where);
            }
            return r;
        }
        throw new ContentException($"{where}: expected [{string.Join(", ", new[] { "x", "y", "z", "w" }.Take(n))}], found {Describe(v)}");
    }

    private static Quaternion Rotation(JsonElement v, string where)
    {
        // A single number turns about z only, the short form for flat scenes; a list or object
        // supplies all three angles.
        if (v.ValueKind == JsonValueKind.Number) return Mathf.RotationZ((float)v.GetDouble());
        var a = Floats(v, 3, where);
        return Mathf.Euler(a[0], a[1], a[2]);
    }

    private static Color ColorValue(JsonElement v, string where)
    {
        if (v.ValueKind == JsonValueKind.String)
        {
            if (Color.TryParseHex(v.GetString(), out var c)) return c;
            throw new ContentException($"{where}: a colour is \"#RRGGBB\" or \"#RRGGBBAA\", found \"{v.GetString()}\"");
        }
        var items = Items(v, where);
        if (items.Count is < 3 or > 4) throw new ContentException($"{where}: a colour has 3 or 4 numbers");
        // Numbers are passed on unscaled, and a list of three gets alpha 1.
        return new Color((float)Number(items[0], where), (float)Number(items[1], where), (float)Number(items[2], where), items.Count > 3 ? (float)Number(items[3], where) : 1f);
    }

    private static object EnumValue(JsonElement v, Type t, string where)
    {
        // A number is taken without checking that the enum defines it, which lets combined flags
        // through.
        if (v.ValueKind == JsonValueKind.Number) return Enum.ToObject(t, v.GetInt64());
        if (v.ValueKind == JsonValueKind.Array)
        {
            long mask = 0;
            // Each element is converted by the same method and joined by OR: names with values 1
            // and 4 give 5, and an empty list gives 0. System.Convert is spelled out because
            // Convert here is this class's own method.
            foreach (var e in v.EnumerateArray()) mask |= System.Convert.ToInt64(EnumValue(e, t, where));
            return Enum.ToObject(t, mask);
        }
        if (v.ValueKind == JsonValueKind.String)
        {
            string s = v.GetString();
            // TryParse also accepts numeric text, so IsDefined rejects undefined values such as
            // "99". A list in one string, "A, B", may combine to a value without a name of its
            // own, so a comma waives that test.
            if (Enum.TryParse(t, s, ignoreCase: false, out var r) && (Enum.IsDefined(t, r) || s.Contains(','))) return r;
            throw new ContentException($"{where}: '{s}' is not a {t.Name} (one of {string.Join(", ", Enum.GetNames(t))})");
        }
        throw new ContentException($"{where}: expected a {t.Name} name, found {Describe(v)}");
    }
}
