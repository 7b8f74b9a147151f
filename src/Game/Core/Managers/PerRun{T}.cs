using Engine;

namespace CoreScript.Managers;

/// <summary>
/// A value that belongs to one running engine: read under another runtime it is absent, so what
/// one run remembers (shared assets, the live manager) never leaks into the next one.
/// </summary>
internal struct PerRun<T> where T : class
{
    private T _value;
    private Runtime _runtime;

    public T Value
    {
        get => _runtime != null && _runtime == Runtime.Current ? _value : null;
        set { _value = value; _runtime = Runtime.Current; }
    }
}
