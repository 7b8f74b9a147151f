namespace Engine;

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


/// <summary>
/// A system that advances a roster of components in the frame's animation phase (animators,
/// skeletons, particles): each enabled one is ticked once; one that throws is logged and the
/// others go on.
/// </summary>
public abstract class RosterSystem<T> : EngineSystem where T : Component
{
    private readonly ComponentRoster<T> _items = new();

    /// <summary>What an item is called in a log line ("skeleton").</summary>
    protected abstract string What { get; }

    /// <summary>Moves one item on by the frame's scaled and unscaled deltas.</summary>
    protected abstract void Tick(T item, float dt, float unscaledDt);

    internal void Add(T item) => _items.Add(item);
    internal void Remove(T item) => _items.Remove(item);

    protected internal override void Animate(float dt, float unscaledDt)
    {
        _items.BeginWalk();
        try
        {
            for (int i = 0; i < _items.Count; i++)
            {
                var item = _items[i];
                if (item is null || !item.isActiveAndEnabled) continue;
                try { Tick(item, dt, unscaledDt); }
                catch (Exception e) { Log.Error($"{What} on '{item.transform.Path}' failed: {e.GetType().Name}: {e.Message}"); }
            }
        }
        finally { _items.EndWalk(); }
    }
}
