using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Engine.UI;

/// <summary>
/// A call stored in content: a public method of an object or component, with no argument, one
/// fixed argument from the file, or (for events with a value) the event's own value.
/// </summary>
[Serializable]
public sealed class PersistentCall
{
    /// <summary>The object or component whose method is called.</summary>
    public EngineObject target;
    public string method;
    /// <summary>The fixed argument (already of the parameter's type); unused when <see cref="useEventValue"/>.</summary>
    public object argument;
    public bool hasArgument;
    /// <summary>Pass the event's own value (a toggle's bool, a field's text) instead of a fixed argument.</summary>
    public bool useEventValue;

    internal MethodInfo _method;

    internal void Invoke(object eventValue, bool eventHasValue)
    {
        if (target == null) { Log.Warn($"a stored UI call to '{method}' has lost its target"); return; }
        _method ??= Find(target.GetType(), method, hasArgument ? argument?.GetType() : null, hasArgument || useEventValue, out _);
        if (_method == null) { Log.Error($"{target.GetType().Name} has no public method '{method}' that a UI event can call"); return; }
        object[] args = _method.GetParameters().Length == 0 ? Array.Empty<object>()
            : new[] { useEventValue && eventHasValue ? eventValue : argument };
        try { _method.Invoke(target, args); }
        catch (TargetInvocationException e) { Log.Error($"{target.GetType().Name}.{method} threw {e.InnerException?.GetType().Name}: {e.InnerException?.Message}"); }
    }

    /// <summary>A public instance method named <paramref name="name"/> taking nothing (when
    /// <paramref name="wantsParameter"/> is false) or one parameter of a supported type.</summary>
    internal static MethodInfo Find(Type type, string name, Type argType, bool wantsParameter, out Type parameterType)
    {
        parameterType = null;
        MethodInfo fallback = null;
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name != name || m.IsGenericMethodDefinition) continue;
            var ps = m.GetParameters();
            if (!wantsParameter)
            {
                if (ps.Length == 0) return m;
                continue;
            }
            if (ps.Length != 1 || !Supported(ps[0].ParameterType)) continue;
            if (argType != null && ps[0].ParameterType.IsAssignableFrom(argType)) { parameterType = ps[0].ParameterType; return m; }
            fallback ??= m;
        }
        if (fallback != null) parameterType = fallback.GetParameters()[0].ParameterType;
        return fallback;
    }

    private static bool Supported(Type t) =>
        t == typeof(int) || t == typeof(float) || t == typeof(string) || t == typeof(bool)
        || typeof(EngineObject).IsAssignableFrom(t) || t == typeof(object) || t.IsEnum || t == typeof(double);
}

/// <summary>
/// Listeners of a UI event without a value (a button's click): the ones added from code and the
/// stored calls from content. Persistent calls run first, in file order, then the code listeners
/// in the order they were added. A listener that throws is logged; the others still run.
/// </summary>
[Serializable]
public class UIEvent
{
    /// <summary>Stored calls bound from content (copied with the object).</summary>
    public List<PersistentCall> persistentCalls = new();
    // A delegate field: the object copier leaves it out, so copies start without code listeners.
    private Action _listeners;

    public void AddListener(Action call) => _listeners += call;
    public void RemoveListener(Action call) => _listeners -= call;
    /// <summary>Removes the listeners added from code (stored calls stay, as they belong to the content).</summary>
    public void RemoveAllListeners() => _listeners = null;
    public int ListenerCount => _listeners?.GetInvocationList().Length ?? 0;

    public void Invoke()
    {
        for (int i = 0; i < persistentCalls.Count; i++) persistentCalls[i].Invoke(null, false);
        var l = _listeners;
        if (l == null) return;
        if (l.HasSingleTarget) Run(l);
        else foreach (Action a in l.GetInvocationList()) Run(a);
    }

    private static void Run(Action a)
    {
        try { a(); }
        catch (Exception e) { Log.Error($"a UI listener threw {e.GetType().Name}: {e.Message}"); }
    }
}

/// <summary>Listeners of a UI event with a value (a toggle's state, a field's text).</summary>
[Serializable]
public class UIEvent<T>
{
    public List<PersistentCall> persistentCalls = new();
    private Action<T> _listeners;

    public void AddListener(Action<T> call) => _listeners += call;
    public void RemoveListener(Action<T> call) => _listeners -= call;
    public void RemoveAllListeners() => _listeners = null;
    public int ListenerCount => _listeners?.GetInvocationList().Length ?? 0;

    public void Invoke(T value)
    {
        for (int i = 0; i < persistentCalls.Count; i++) persistentCalls[i].Invoke(value, true);
        var l = _listeners;
        if (l == null) return;
        if (l.HasSingleTarget) Run(l, value);
        else foreach (Action<T> a in l.GetInvocationList()) Run(a, value);
    }

    private static void Run(Action<T> a, T value)
    {
        try { a(value); }
        catch (Exception e) { Log.Error($"a UI listener threw {e.GetType().Name}: {e.Message}"); }
    }
}

/// <summary>Reads UI events from content: a list of
/// <c>{ "target": "@Path:Component", "method": "Name", "argument": value }</c>.</summary>
internal static class UIEventBinding
{
    [ModuleInitializer]
    internal static void Register()
    {
        ContentBinder.RegisterConverter((e, s, w) => Fill(new UIEvent(), e, s, w, null, ev => ev.persistentCalls));
        RegisterValued<bool>();
        RegisterValued<string>();
        RegisterValued<int>();
        RegisterValued<float>();
    }

    /// <summary>Teaches the content binder a UI event with a value of type T.</summary>
    public static void RegisterValued<T>()
        => ContentBinder.RegisterConverter((e, s, w) => Fill(new UIEvent<T>(), e, s, w, typeof(T), ev => ev.persistentCalls));

    private static TEvent Fill<TEvent>(TEvent ev, JsonElement json, BindScope scope, string where, Type valueType, Func<TEvent, List<PersistentCall>> calls)
    {
        if (json.ValueKind == JsonValueKind.Null) return ev;
        if (json.ValueKind == JsonValueKind.Object && json.TryGetProperty("calls", out var inner)) json = inner;
        if (json.ValueKind != JsonValueKind.Array)
            throw new ContentException($"{where}: a UI event is a list of {{ \"target\": \"@Path:Component\", \"method\": \"Name\", \"argument\": value }}");
        int i = 0;
        foreach (var item in json.EnumerateArray())
        {
            calls(ev).Add(ReadCall(item, scope, $"{where}[{i}]", valueType));
            i++;
        }
        return ev;
    }

    private static PersistentCall ReadCall(JsonElement item, BindScope scope, string where, Type valueType)
    {
        if (item.ValueKind != JsonValueKind.Object) throw new ContentException($"{where}: expected {{ \"target\", \"method\", \"argument\" }}");
        if (!item.TryGetProperty("target", out var t) || t.ValueKind != JsonValueKind.String)
            throw new ContentException($"{where}: missing \"target\" (\"@Path\" for an object, \"@Path:Component\" for a component)");
        if (!item.TryGetProperty("method", out var m) || m.ValueKind != JsonValueKind.String)
            throw new ContentException($"{where}: missing \"method\"");
        foreach (var p in item.EnumerateObject())
            if (p.Name is not ("target" or "method" or "argument" or "comment"))
                throw new ContentException($"{where}: unknown member \"{p.Name}\"");

        string text = t.GetString();
        if (!text.StartsWith('@')) throw new ContentException($"{where}: a target starts with '@', found \"{text}\"");
        var target = (EngineObject)scope.ResolveReference(text, text.LastIndexOf(':') > 0 ? typeof(Component) : typeof(GameObject), where);
        string name = m.GetString();
        var call = new PersistentCall { target = target, method = name };
        bool hasArg = item.TryGetProperty("argument", out var arg);
        var type = target.GetType();

        if (hasArg)
        {
            var mi = PersistentCall.Find(type, name, null, true, out var pt);
            if (mi == null) throw new ContentException($"{where}: {type.Name} has no public method '{name}' with one int, float, string, bool or object argument");
            call.argument = ContentBinder.Convert(arg, pt, scope, $"{where}, argument");
            call.hasArgument = true;
            call._method = mi;
            return call;
        }
        var plain = PersistentCall.Find(type, name, null, false, out _);
        if (plain != null) { call._method = plain; return call; }
        Type vt = null;
        var valued = valueType != null ? PersistentCall.Find(type, name, valueType, true, out vt) : null;
        if (valued != null && vt.IsAssignableFrom(valueType))
        {
            call.useEventValue = true;
            call._method = valued;
            return call;
        }
        throw new ContentException($"{where}: {type.Name} has no public method '{name}' without arguments"
            + (valueType != null ? $" or taking a {valueType.Name}" : ""));
    }
}
