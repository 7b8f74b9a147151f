using Engine;

namespace CoreScript.Managers;

/// <summary>
/// A base for a component that one object of the game carries: <see cref="Instance"/> is the one
/// remembered when its object was created (the last one wins), else the first live one in the
/// loaded scenes, else a new object "NewGameObject" made to carry one.
/// </summary>
public abstract class ComponentSingleton<T> : Component where T : Component, new()
{
    private static PerRun<T> _instance;

    /// <summary>The instance, found or made on first use.</summary>
    public static T Instance
    {
        get
        {
            var current = _instance.Value;
            if (current != null) return current;
            current = FindObjectOfType<T>() ?? new GameObject("NewGameObject").AddComponent<T>();
            _instance.Value = current;
            return current;
        }
    }

    protected override void Awake() => _instance.Value = this as T;
}
