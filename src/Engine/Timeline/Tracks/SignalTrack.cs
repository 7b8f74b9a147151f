/*
 * Calls public methods of scene components by name at set times of a timeline. CreatePlayer makes
 * a Player for each play; when a marker is reached, its Marker method picks a receiving component,
 * has FindMethod choose the overload, converts the written argument to the parameter's type and
 * invokes the method by reflection. Lookups go through one static cache shared by all signal
 * tracks. A missing object, method or valid argument, and an exception thrown by the called
 * method, are logged instead of being passed on to the director.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;

namespace Engine.Timeline;

/// <summary>A point of a signal track: the public method to call and its optional argument.</summary>
public sealed class SignalMarker : TimelineMarker
{
    /// <summary>The name of a public method of a component of the bound object.</summary>
    public string method = "";

    /// <summary>The argument as written (a number, text or true/false), converted to the method's
    /// parameter type (int, float, double, long, bool, string or an enum name) when called; null: none.</summary>
    public string argument;
}

/// <summary>
/// At each marker's time, calls a public method by name on the first component of the bound
/// object that has one taking the marker's argument (or none). Inactive objects get no calls.
/// </summary>
public sealed class SignalTrack : MarkerTrack
{
    /// <summary>
    /// Keyed by component type, method name and whether an argument is given. A failed lookup is
    /// stored as null, so a repeated miss does not scan the type again.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string, bool), MethodInfo> Methods = new();

    public List<SignalMarker> markers = new();

    internal override int MarkerCount => markers.Count;
    internal override float MarkerTime(int index) => markers[index].time;

    /// <summary>Adds a marker (for timelines built in code) and returns the track.</summary>
    public SignalTrack With(float time, string method, object argument = null)
    {
        // The argument is kept as culture-independent text, the form ConvertArgument parses: 1.5f
        // becomes "1.5" on every machine. Null stays null and selects a method without parameters.
        markers.Add(new SignalMarker { time = time, method = method, argument = argument == null ? null : System.Convert.ToString(argument, CultureInfo.InvariantCulture) });
        return this;
    }

    internal override void Validate(string where)
    {
        for (int i = 0; i < markers.Count; i++)
        {
            var m = markers[i];
            if (m == null || string.IsNullOrWhiteSpace(m.method)) throw new ContentException($"{where}: marker #{i + 1} names no method");
            if (m.time < 0f) throw new ContentException($"{where}: marker #{i + 1} has a negative time");
        }
    }

    internal override TrackPlayer CreatePlayer(PlayableDirector director, EngineObject bound) => new Player(director, this, director.TrackIndexOf(this), bound);

    /// <summary>
    /// Takes the first public instance method, inherited ones included, that has the name and fits.
    /// Without an argument it must have no parameters at all, so one with only optional parameters
    /// does not match; with one, overloads are told apart by parameter type alone, not by the text.
    /// </summary>
    private static MethodInfo FindMethod(Type type, string name, bool withArgument) => Methods.GetOrAdd((type, name, withArgument), key =>
    {
        foreach (var m in key.Item1.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name != key.Item2 || m.IsGenericMethodDefinition) continue;
            var ps = m.GetParameters();
            if (!key.Item3 && ps.Length == 0) return m;
            if (key.Item3 && ps.Length == 1 && Convertible(ps[0].ParameterType)) return m;
        }
        return null;
    });

    /// <summary>
    /// Keep in step with ConvertArgument: a type accepted here without its own branch there is
    /// parsed as a number.
    /// </summary>
    private static bool Convertible(Type t) => t == typeof(string) || t == typeof(int) || t == typeof(float) || t == typeof(double) || t == typeof(long) || t == typeof(bool) || t.IsEnum;

    private static object ConvertArgument(string text, Type t)
    {
        if (t == typeof(string)) return text;
        if (t == typeof(bool)) return text.Trim() switch { "true" or "True" or "1" => true, "false" or "False" or "0" => false, _ => throw new FormatException($"\"{text}\" is not true or false") };
        // Enum names must match in case; text that names no member throws ArgumentException, which
        // Marker catches.
        if (t.IsEnum) return Enum.Parse(t, text.Trim());
        // Every numeric type is parsed as a double first, so for an int "3.0" and "3e0" both give
        // 3, while "2.5" is refused below instead of being rounded. A value beyond the int range
        // throws OverflowException in ChangeType.
        double d = double.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);
        if ((t == typeof(int) || t == typeof(long)) && d != Math.Floor(d)) throw new FormatException($"{text} is not a whole number");
        return System.Convert.ChangeType(d, t, CultureInfo.InvariantCulture);
    }

    private sealed class Player : TrackPlayer
    {
        private readonly SignalTrack _track;

        public Player(PlayableDirector d, SignalTrack t, int i, EngineObject bound) : base(d, t, i, bound) => _track = t;

        public override void Marker(int index)
        {
            var marker = _track.markers[index];
            var go = BoundObject;
            if (go == null) { Warn($"no object is bound, '{marker.method}' is not called"); return; }
            if (!go.activeInHierarchy)
            {
                // Logged directly, so each marker missed this way leaves its own line, whereas
                // Warn above speaks once per play.
                Log.Warn($"PlayableDirector '{Director.Path}': '{go.transform.Path}' is inactive, '{marker.method}' at {marker.time.ToString(CultureInfo.InvariantCulture)} s is not called");
                return;
            }
            bool withArgument = marker.argument != null;
            Component receiver = null;
            MethodInfo method = null;
            // A bound component is asked first, even when an earlier component of the object has
            // the method too. If it has no match, or a GameObject is bound, the object's
            // components are searched in order and the first match wins.
            if (Bound is Component bc && (method = FindMethod(bc.GetType(), marker.method, withArgument)) != null) receiver = bc;
            else
                foreach (var c in go.Components)
                    if ((method = FindMethod(c.GetType(), marker.method, withArgument)) != null) { receiver = c; break; }
            if (receiver == null)
            {
                Log.Warn($"PlayableDirector '{Director.Path}': no component of '{go.transform.Path}' has a public method {marker.method}({(withArgument ? "one argument" : "")})");
                return;
            }
            object[] args = null;
            if (withArgument)
            {
                var pt = method.GetParameters()[0].ParameterType;
                try { args = new[] { ConvertArgument(marker.argument, pt) }; }
                catch (Exception e) when (e is FormatException or ArgumentException or OverflowException or InvalidCastException)
                {
                    Log.Error($"PlayableDirector '{Director.Path}': the argument \"{marker.argument}\" of {marker.method} is not a {pt.Name}: {e.Message}");
                    return;
                }
            }
            // Invoke wraps whatever the called method throws in a TargetInvocationException, so
            // the inner exception is the one worth logging. A return value is ignored.
            try { method.Invoke(receiver, args); }
            catch (TargetInvocationException e)
            {
                var inner = e.InnerException ?? e;
                Log.Error($"{receiver.GetType().Name}.{marker.method} on '{go.transform.Path}' (signal of '{Director.Path}') threw {inner.GetType().Name}: {inner.Message}\n{inner.StackTrace}");
            }
        }
    }
}
