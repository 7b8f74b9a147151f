namespace Engine;

/// <summary>
/// Base of everything that lives in a scene (game objects and components).
/// A destroyed object reads as absent: <c>obj == null</c> is true and <c>if (obj)</c> is false for
/// whoever still holds it, so statics that point at scene objects never keep dead objects callable.
/// Use <c>== null</c>, <c>!= null</c> or <see cref="IsAlive"/>; <c>is null</c> and <c>?.</c> bypass the rule.
/// </summary>
public abstract class EngineObject
{
    internal bool destroyed;

    /// <summary>False once the object was destroyed.</summary>
    public bool IsAlive => !destroyed;

    /// <summary>The object's name (a component reports its game object's name).</summary>
    public abstract string name { get; set; }

    public static bool operator ==(EngineObject a, EngineObject b)
    {
        bool aNull = a is null || a.destroyed;
        bool bNull = b is null || b.destroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject a, EngineObject b) => !(a == b);

    public static implicit operator bool(EngineObject o) => o is not null && !o.destroyed;

    public override bool Equals(object obj) => obj is EngineObject o ? this == o : obj is null && destroyed;
    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    /// <summary>Destroys a game object (with its children) or a component at the end of the current
    /// frame phase, or after <paramref name="delay"/> seconds of game time.</summary>
    public static void Destroy(EngineObject obj, float delay = 0f)
    {
        if (obj is null || obj.destroyed) return;
        Runtime.Current.Lifecycle.QueueDestroy(obj, delay);
    }

    /// <summary>Destroys at once, calling the disable and destroy hooks now.</summary>
    public static void DestroyImmediate(EngineObject obj)
    {
        if (obj is null || obj.destroyed) return;
        Runtime.Current.Lifecycle.DestroyNow(obj);
    }

    /// <summary>Copies a game object (or the object of a component) with all its children and
    /// components; references inside the copied hierarchy point to the copies.</summary>
    public static T Instantiate<T>(T original, Transform parent = null) where T : EngineObject
        => Cloner.Instantiate(original, parent, null, null);

    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform parent = null) where T : EngineObject
        => Cloner.Instantiate(original, parent, position, rotation);

    /// <summary>Marks a root object to survive scene changes.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        GameObject go = obj as GameObject ?? (obj as Component)?.gameObject;
        if (go == null) return;
        Runtime.Current.Scenes.MoveToPersistent(go.transform.root.gameObject);
    }

    /// <summary>The first live component of type T (class or interface) in the loaded scenes.</summary>
    public static T FindObjectOfType<T>(bool includeInactive = false) where T : class
        => Runtime.Current.Scenes.FindFirst<T>(includeInactive);

    /// <summary>Every live component of type T in the loaded scenes, in scene order.</summary>
    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
        => Runtime.Current.Scenes.FindAll<T>(includeInactive);

    public override string ToString() => destroyed ? $"{name} (destroyed)" : name;
}
