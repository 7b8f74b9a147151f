using Engine;

namespace CoreScript.Managers;

/// <summary>
/// An event without arguments: a list of listeners called in the order they were added.
/// A listener that throws is logged and the others still run.
/// </summary>
public sealed class GameEvent
{
    private readonly List<Action> _listeners = new();

    /// <summary>How many listeners are added.</summary>
    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener)
    {
        if (listener != null) _listeners.Add(listener);
    }

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    /// <summary>Calls every listener, in order of adding.</summary>
    public void Invoke()
    {
        if (_listeners.Count == 0) return;
        foreach (var listener in _listeners.ToArray())
        {
            try { listener(); }
            catch (Exception e) { Log.Error($"a listener of an event threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
        }
    }
}
