using Engine;

namespace CoreScript.Managers;

/// <summary>
/// An event with one argument: a list of listeners called in the order they were added.
/// A listener that throws is logged and the others still run.
/// </summary>
public sealed class GameEvent<T>
{
    private readonly List<Action<T>> _listeners = new();

    /// <summary>How many listeners are added.</summary>
    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener)
    {
        if (listener != null) _listeners.Add(listener);
    }

    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    /// <summary>Calls every listener, in order of adding.</summary>
    public void Invoke(T value)
    {
        if (_listeners.Count == 0) return;
        foreach (var listener in _listeners.ToArray())
        {
            try { listener(value); }
            catch (Exception e) { Log.Error($"a listener of an event threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
        }
    }
}
