using Engine;

namespace CoreScript.Managers;

/// <summary>
/// An event with two arguments: a list of listeners called in the order they were added.
/// A listener that throws is logged and the others still run.
/// </summary>
public sealed class GameEvent<T1, T2>
{
    private readonly List<Action<T1, T2>> _listeners = new();

    /// <summary>How many listeners are added.</summary>
    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T1, T2> listener)
    {
        if (listener != null) _listeners.Add(listener);
    }

    public void RemoveListener(Action<T1, T2> listener) => _listeners.Remove(listener);

    /// <summary>Calls every listener, in order of adding.</summary>
    public void Invoke(T1 first, T2 second)
    {
        if (_listeners.Count == 0) return;
        foreach (var listener in _listeners.ToArray())
        {
            try { listener(first, second); }
            catch (Exception e) { Log.Error($"a listener of an event threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
        }
    }
}
