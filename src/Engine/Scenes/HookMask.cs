using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>Which per-frame hooks a component type overrides, found once per type, so the frame
/// loop only visits components that have work in a phase.</summary>
[Flags]
internal enum HookMask
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    FixedUpdate = 4,
}

internal static class HookMaskCache
{
    private static readonly ConcurrentDictionary<Type, HookMask> Cache = new();

    public static HookMask Of(Type type) => Cache.GetOrAdd(type, Compute);

    private static HookMask Compute(Type type)
    {
        HookMask m = HookMask.None;
        if (Overrides(type, "Update")) m |= HookMask.Update;
        if (Overrides(type, "LateUpdate")) m |= HookMask.LateUpdate;
        if (Overrides(type, "FixedUpdate")) m |= HookMask.FixedUpdate;
        return m;
    }

    private static bool Overrides(Type type, string method)
    {
        var mi = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, Type.EmptyTypes, null);
        return mi != null && mi.GetBaseDefinition().DeclaringType == typeof(Component) && mi.DeclaringType != typeof(Component);
    }
}

