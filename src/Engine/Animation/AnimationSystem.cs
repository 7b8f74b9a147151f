using System.Runtime.CompilerServices;

namespace Engine.Animation;

/// <summary>
/// A list of registered components that a system walks each frame; components may leave it
/// (disabled, destroyed) while it is being walked. Adding and removing allocate nothing once it
/// has grown to its working size.
/// </summary>
internal sealed class ComponentRoster<T> where T : Component
{
    private T[] _items = new T[16];
    private int _count;
    private bool _holes;
    private int _walking;

    public int Count => _count;
    public T this[int i] => _items[i];

    public void Add(T c)
    {
        for (int i = 0; i < _count; i++) if (ReferenceEquals(_items[i], c)) return;
        if (_count == _items.Length) Array.Resize(ref _items, _count * 2);
        _items[_count++] = c;
    }

    public void Remove(T c)
    {
        for (int i = 0; i < _count; i++)
        {
            if (!ReferenceEquals(_items[i], c)) continue;
            if (_walking > 0) { _items[i] = null; _holes = true; }
            else { Array.Copy(_items, i + 1, _items, i, _count - i - 1); _items[--_count] = null; }
            return;
        }
    }

    public void BeginWalk() => _walking++;

    public void EndWalk()
    {
        if (--_walking > 0 || !_holes) return;
        int j = 0;
        for (int i = 0; i < _count; i++) if (_items[i] != null) _items[j++] = _items[i];
        for (int i = j; i < _count; i++) _items[i] = null;
        _count = j;
        _holes = false;
    }
}

/// <summary>Advances every enabled <see cref="Animator"/> in the frame's animation phase (after
/// the per-frame updates and routines, before late updates).</summary>
public sealed class AnimationSystem : EngineSystem
{
    private readonly ComponentRoster<Animator> _animators = new();

    public override int Order => 10;

    internal void Add(Animator a) => _animators.Add(a);
    internal void Remove(Animator a) => _animators.Remove(a);

    protected internal override void Animate(float dt, float unscaledDt)
    {
        _animators.BeginWalk();
        try
        {
            for (int i = 0; i < _animators.Count; i++)
            {
                var a = _animators[i];
                if (a is null || !a.isActiveAndEnabled) continue;
                try { a.Advance(a.updateMode == AnimatorUpdateMode.UnscaledTime ? unscaledDt : dt); }
                catch (Exception e) { Log.Error($"animator on '{a.transform.Path}' failed: {e.GetType().Name}: {e.Message}"); }
            }
        }
        finally { _animators.EndWalk(); }
    }
}

/// <summary>Teaches the content loader and binder the animation types when the engine assembly loads.</summary>
internal static class AnimationModule
{
#pragma warning disable CA2255 // the engine's modules register their asset types as the assembly loads
    [ModuleInitializer]
    internal static void Register()
    {
        Content.RegisterGlobalLoader(AnimatorController.Load, ".controller.json", ".json");
        Content.RegisterGlobalLoader(AnimationClip.Load, ".clip.json", ".json");
        ContentBinder.RegisterConverter((e, scope, where) => AnimationCurve.FromJson(e, where));
    }
#pragma warning restore CA2255
}
