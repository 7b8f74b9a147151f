/*
 * Turns a component type and a member name into delegates that read and write the member as a
 * float, or that set an object reference. Find does the reflection; TryNumber and ObjectSetter
 * build expression trees from what it returns and compile them, and the results stay in static
 * concurrent dictionaries. ClipBinding calls in while it binds a clip; after that, playing the
 * clip runs only the compiled delegates.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;

namespace Engine.Animation;

/// <summary>
/// Compiled getters and setters for component members that clips animate by name (a number,
/// a flag, or one channel of a vector, colour or rectangle member). Made once per type and
/// member, so animating them every frame neither reflects nor allocates.
/// </summary>
internal static class MemberAccess
{
    /// <summary>
    /// Keyed by component type, member and part, the part being null for a plain number. Only
    /// successes are stored, so a failing request is looked up again each time.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string, string), (Func<Component, float>, Action<Component, float>)> Numbers = new();
    private static readonly ConcurrentDictionary<(Type, string), Delegate> ObjectSetters = new();
    private static readonly ConcurrentDictionary<(Type, string, Type), bool> HasMemberCache = new();

    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>
    /// Walks from the type itself up through its bases, one level at a time, because reflection on
    /// a derived type does not return the private members of its bases. The most derived match
    /// wins. If no exact name fits, a second pass ignores case, so "x" finds X on a Vector2; that
    /// pass does not see private base members.
    /// </summary>
    public static MemberInfo Find(Type t, string name)
    {
        for (var cur = t; cur != null && cur != typeof(object); cur = cur.BaseType)
        {
            var f = cur.GetField(name, Flags | BindingFlags.DeclaredOnly);
            if (f != null && !f.IsInitOnly) return f;
            var p = cur.GetProperty(name, Flags | BindingFlags.DeclaredOnly);
            if (p != null && p.CanRead && p.GetIndexParameters().Length == 0) return p;
        }
        foreach (var m in t.GetMembers(Flags))
            if (string.Equals(m.Name, name, StringComparison.OrdinalIgnoreCase) && (m is FieldInfo { IsInitOnly: false } || m is PropertyInfo { CanRead: true }))
                return m;
        return null;
    }

    public static Type TypeOf(MemberInfo m) => m is FieldInfo f ? f.FieldType : ((PropertyInfo)m).PropertyType;

    /// <summary>
    /// Fields pass without a test because Find has already left out readonly ones.
    /// </summary>
    private static bool Writable(MemberInfo m) => m is FieldInfo || m is PropertyInfo { CanWrite: true };

    /// <summary>Whether type t has a readable and writable member of this name and type.</summary>
    public static bool HasMember(Type t, string name, Type memberType) => HasMemberCache.GetOrAdd((t, name, memberType), k =>
    {
        // The type must match exactly; a member declared as a base or derived type of the wanted
        // one does not count.
        var m = Find(k.Item1, k.Item2);
        return m != null && TypeOf(m) == k.Item3 && Writable(m);
    });

    /// <summary>The channel names of a multi-number member type (null for a plain number).</summary>
    public static string[] ChannelsOf(Type t)
    {
        if (t == typeof(Vector2)) return new[] { "X", "Y" };
        if (t == typeof(Vector3)) return new[] { "X", "Y", "Z" };
        if (t == typeof(Vector4) || t == typeof(Quaternion)) return new[] { "X", "Y", "Z", "W" };
        if (t == typeof(Color)) return new[] { "R", "G", "B", "A" };
        if (t == typeof(Rect)) return new[] { "x", "y", "width", "height" };
        return null;
    }

    private static bool IsNumber(Type t) => t == typeof(float) || t == typeof(double) || t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte) || t == typeof(bool);

    /// <summary>Get/set of a number member (or one channel, <paramref name="sub"/>, of a struct member).
    /// Returns an error message instead when the member cannot be animated.</summary>
    public static string TryNumber(Type type, string member, string sub, out Func<Component, float> get, out Action<Component, float> set)
    {
        get = null; set = null;
        if (Numbers.TryGetValue((type, member, sub), out var hit)) { (get, set) = hit; return null; }
        var m = Find(type, member);
        if (m == null) return $"{type.Name} has no field or property '{member}'";
        if (!Writable(m)) return $"{type.Name}.{m.Name} cannot be set";
        Type mt = TypeOf(m);
        MemberInfo leaf = null;
        Type lt = mt;
        if (sub != null)
        {
            leaf = Find(mt, sub);
            if (leaf == null || !Writable(leaf)) return $"{type.Name}.{m.Name} ({mt.Name}) has no settable part '{sub}'";
            lt = TypeOf(leaf);
        }
        if (!IsNumber(lt)) return $"{type.Name}.{m.Name}{(sub != null ? "." + sub : "")} is a {lt.Name}, not a number or flag";

        var c = Expression.Parameter(typeof(Component), "c");
        var v = Expression.Parameter(typeof(float), "v");
        Expression obj = Expression.Convert(c, type);
        Expression memberExpr = Expression.MakeMemberAccess(obj, m);
        Expression leafRead = leaf == null ? memberExpr : Expression.MakeMemberAccess(memberExpr, leaf);
        Expression asFloat = lt == typeof(bool)
            ? Expression.Condition(leafRead, Expression.Constant(1f), Expression.Constant(0f))
            : Expression.Convert(leafRead, typeof(float));
        get = Expression.Lambda<Func<Component, float>>(asFloat, c).Compile();

        // Whole-number members get the rounded value, since the conversion alone would cut 2.9
        // down to 2. MathF.Round sends halves to the even neighbour: 2.5 gives 2 and 3.5 gives 4.
        // Flags turn true from 0.5 up.
        Expression fromFloat;
        if (lt == typeof(bool)) fromFloat = Expression.GreaterThanOrEqual(v, Expression.Constant(0.5f));
        else if (lt == typeof(float)) fromFloat = v;
        else if (lt == typeof(double)) fromFloat = Expression.Convert(v, typeof(double));
        else fromFloat = Expression.Convert(Expression.Call(typeof(MathF).GetMethod(nameof(MathF.Round), new[] { typeof(float) })!, v), lt);

        Expression body;
        // A struct read through a property is a copy, so a part set directly on it would be lost;
        // that is why the whole struct is assigned back. One call sets one part, so animating X, Y
        // and Z of a property runs its setter three times. A class-typed member is only read, and
        // the part is set on the object it refers to.
        if (leaf == null) body = Expression.Assign(memberExpr, fromFloat);
        else if (mt.IsValueType)
        {
            // A struct member is read, changed and written back.
            var tmp = Expression.Variable(mt, "tmp");
            body = Expression.Block(new[] { tmp },
                Expression.Assign(tmp, memberExpr),
                Expression.Assign(Expression.MakeMemberAccess(tmp, leaf), fromFloat),
                Expression.Assign(memberExpr, tmp));
        }
        else body = Expression.Assign(Expression.MakeMemberAccess(memberExpr, leaf), fromFloat);
        set = Expression.Lambda<Action<Component, float>>(Expression.Block(typeof(void), body), c, v).Compile();
        // Threads that get here together for one key each compile a pair and the last one stays;
        // the pairs do the same work, so either may be used.
        Numbers[(type, member, sub)] = (get, set);
        return null;
    }

    /// <summary>A setter for a reference-typed member (sprites).</summary>
    public static Action<Component, T> ObjectSetter<T>(Type type, string member) where T : class
        => (Action<Component, T>)ObjectSetters.GetOrAdd((type, member), k =>
        {
            // A null result is cached too, so a type without a fitting member is not examined
            // again, and the caller must test for null.
            var m = Find(k.Item1, k.Item2);
            if (m == null || TypeOf(m) != typeof(T) || !Writable(m)) return null;
            var c = Expression.Parameter(typeof(Component), "c");
            var v = Expression.Parameter(typeof(T), "v");
            var body = Expression.Assign(Expression.MakeMemberAccess(Expression.Convert(c, k.Item1), m), v);
            return Expression.Lambda<Action<Component, T>>(Expression.Block(typeof(void), body), c, v).Compile();
        });
}
