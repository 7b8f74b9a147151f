using System.Globalization;
using System.Text.Json;

namespace Engine.Animation;

/// <summary>How a key's value leads to the next key's.</summary>
public enum KeyInterpolation
{
    /// <summary>A straight line to the next key.</summary>
    Linear,
    /// <summary>Holds the value until the next key.</summary>
    Constant,
}

/// <summary>What a track of a clip sets.</summary>
public enum ClipProperty
{
    /// <summary>The target's local position (all or some of x, y, z).</summary>
    Position,
    /// <summary>The target's local rotation about z, in degrees.</summary>
    Rotation,
    /// <summary>The target's local scale (all or some of x, y, z).</summary>
    Scale,
    /// <summary>A component's colour (or some of its r, g, b, a).</summary>
    Color,
    /// <summary>A component's sprite (keys name sprite files; always constant).</summary>
    Sprite,
    /// <summary>The target object's active flag (always constant).</summary>
    Active,
    /// <summary>A component's enabled flag (always constant).</summary>
    Enabled,
    /// <summary>A numeric field or property of a component, by name ("size", "anchoredPosition.x").</summary>
    Member,
}

/// <summary>
/// One animated property of a clip: the object it applies to (a path of child names from the
/// animator's object, "" for the object itself), the property, and keys of one or more float
/// channels (sprite tracks keep their sprites alongside).
/// </summary>
public sealed class ClipTrack
{
    public string path = "";
    /// <summary>Component class name for colour, sprite, enabled and member tracks (null: the first that fits).</summary>
    public string component;
    public ClipProperty property;
    /// <summary>Which channels of the property the keys set (position.x → [0]; colour → [0,1,2,3]).</summary>
    public int[] channelMap;
    /// <summary>Member tracks: the member name, and sub-member names per channel (null for a plain number).</summary>
    public string memberName;
    public string[] subMembers;

    public float[] times;
    /// <summary>times.Length × channels values, key by key.</summary>
    public float[] values;
    /// <summary>Per key: the segment from this key to the next holds its value.</summary>
    public bool[] constant;
    /// <summary>Sprite tracks: the sprite path of each key (values hold the key index).</summary>
    public string[] spritePaths;

    public int channels => channelMap.Length;

    /// <summary>Sprite, active and enabled tracks switch, never blend.</summary>
    public bool IsDiscrete => property is ClipProperty.Sprite or ClipProperty.Active or ClipProperty.Enabled;

    /// <summary>The channel values at a time in the clip (held before the first and after the last key).</summary>
    public void Sample(float t, float[] dst)
    {
        int n = times.Length, c = channels;
        if (n == 0) return;
        if (t <= times[0] || n == 1) { Array.Copy(values, 0, dst, 0, c); return; }
        if (t >= times[n - 1]) { Array.Copy(values, (n - 1) * c, dst, 0, c); return; }
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= t) lo = mid; else hi = mid;
        }
        if (constant[lo] || IsDiscrete) { Array.Copy(values, lo * c, dst, 0, c); return; }
        float u = (t - times[lo]) / (times[hi] - times[lo]);
        for (int i = 0; i < c; i++)
        {
            float a = values[lo * c + i], b = values[hi * c + i];
            dst[i] = a + (b - a) * u;
        }
    }
}

/// <summary>A call made when a clip's time passes <see cref="time"/>: the method named
/// <see cref="function"/> on every component of the animator's object that has one, with
/// the argument its parameter type asks for (none, int, float, string or the event itself).</summary>
public sealed class AnimationEvent
{
    public float time;
    public string function;
    public int intParameter;
    public float floatParameter;
    public string stringParameter;
}

/// <summary>
/// A keyframed clip: tracks over time, events, a length and a loop flag. Written in JSON
/// (inline in a controller's state or as a file of its own, see docs/engine/animation.md):
/// <code>{ "name": "Press", "length": 0.3, "loop": false,
///   "tracks": [ { "path": "Icon", "property": "scale", "keys": [[0, [1, 1]], [0.15, [0.9, 0.9]], [0.3, [1, 1]]] },
///               { "property": "alpha", "keys": [[0, 1], [0.3, 0, "constant"]] } ],
///   "events": [ { "time": 0.3, "function": "OnPressed", "int": 2 } ] }</code>
/// </summary>
[SharedAsset]
public sealed class AnimationClip
{
    public string name = "";
    /// <summary>Seconds; a clip without keys lasts one second so exit times still mean something.</summary>
    public float length = 1f;
    public bool loop;
    public List<ClipTrack> tracks = new();
    /// <summary>Sorted by time.</summary>
    public List<AnimationEvent> events = new();
    /// <summary>Where it was read from, for messages.</summary>
    public string origin = "";

    /// <summary>Reads a clip file (content loader).</summary>
    public static AnimationClip Load(string rel, string full)
    {
        var json = SceneFile.ParseJson(File.ReadAllText(full), rel);
        return FromJson(json, rel, Path.GetFileNameWithoutExtension(rel));
    }

    /// <summary>Reads a clip from its JSON object.</summary>
    public static AnimationClip FromJson(JsonElement o, string where, string defaultName)
    {
        if (o.ValueKind != JsonValueKind.Object) throw new ContentException($"{where}: a clip is a JSON object");
        var clip = new AnimationClip { name = defaultName ?? "", origin = where };
        float? length = null;
        foreach (var p in o.EnumerateObject())
        {
            switch (p.Name)
            {
                case "name": clip.name = p.Value.GetString() ?? ""; break;
                case "length": length = Json.Float(p.Value, $"{where}, length"); break;
                case "loop": clip.loop = Json.Bool(p.Value, $"{where}, loop"); break;
                case "tracks":
                    int i = 0;
                    foreach (var t in Json.Array(p.Value, $"{where}, tracks"))
                        clip.tracks.Add(ReadTrack(t, $"{where}, track #{++i}"));
                    break;
                case "events":
                    int j = 0;
                    foreach (var e in Json.Array(p.Value, $"{where}, events"))
                        clip.events.Add(ReadEvent(e, $"{where}, event #{++j}"));
                    break;
                case "comment": break;
                default: throw new ContentException($"{where}: a clip has no member '{p.Name}' (name, length, loop, tracks, events)");
            }
        }
        clip.events.Sort(static (a, b) => a.time.CompareTo(b.time));
        float last = 0f;
        foreach (var t in clip.tracks) if (t.times.Length > 0) last = Math.Max(last, t.times[^1]);
        foreach (var e in clip.events) last = Math.Max(last, e.time);
        clip.length = length ?? (last > 0f ? last : 1f);
        if (clip.length <= 0f) throw new ContentException($"{where}: a clip's length must be above 0");
        return clip;
    }

    private static AnimationEvent ReadEvent(JsonElement e, string where)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new ContentException($"{where}: an event is an object with time and function");
        var ev = new AnimationEvent();
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "time": ev.time = Json.Float(p.Value, where); break;
                case "function": ev.function = p.Value.GetString(); break;
                case "int": ev.intParameter = (int)Json.Float(p.Value, where); break;
                case "float": ev.floatParameter = Json.Float(p.Value, where); break;
                case "string": ev.stringParameter = p.Value.GetString(); break;
                case "comment": break;
                default: throw new ContentException($"{where}: an event has no member '{p.Name}' (time, function, int, float, string)");
            }
        }
        if (string.IsNullOrEmpty(ev.function)) throw new ContentException($"{where}: an event needs a \"function\"");
        return ev;
    }

    private static ClipTrack ReadTrack(JsonElement t, string where)
    {
        if (t.ValueKind != JsonValueKind.Object) throw new ContentException($"{where}: a track is an object");
        var track = new ClipTrack();
        string prop = null;
        JsonElement keys = default;
        var defaultInterp = KeyInterpolation.Linear;
        foreach (var p in t.EnumerateObject())
        {
            switch (p.Name)
            {
                case "path": track.path = p.Value.GetString() ?? ""; break;
                case "component": track.component = p.Value.GetString(); break;
                case "property": prop = p.Value.GetString(); break;
                case "keys": keys = p.Value; break;
                case "interpolation": defaultInterp = Interp(p.Value, where); break;
                case "comment": break;
                default: throw new ContentException($"{where}: a track has no member '{p.Name}' (path, component, property, keys, interpolation)");
            }
        }
        if (string.IsNullOrEmpty(prop)) throw new ContentException($"{where}: a track needs a \"property\"");
        where = $"{where} ({(track.path.Length > 0 ? track.path + " " : "")}{prop})";
        if (keys.ValueKind != JsonValueKind.Array || keys.GetArrayLength() == 0) throw new ContentException($"{where}: a track needs a non-empty \"keys\" list of [time, value]");

        string head = prop, sub = null;
        int dot = prop.IndexOf('.');
        if (dot >= 0) { head = prop[..dot]; sub = prop[(dot + 1)..]; }
        var list = keys.EnumerateArray().ToList();
        int width = ValueWidth(list[0], where);
        switch (head)
        {
            case "position": track.property = ClipProperty.Position; track.channelMap = Xyz(sub, width, where); break;
            case "scale": track.property = ClipProperty.Scale; track.channelMap = Xyz(sub, width, where); break;
            case "rotation":
                if (sub != null && sub != "z") throw new ContentException($"{where}: only rotation about z is animated");
                track.property = ClipProperty.Rotation; track.channelMap = new[] { 0 }; break;
            case "color":
                track.property = ClipProperty.Color;
                track.channelMap = sub == null ? Range(width) : new[] { Channel(sub, "rgba", where) }; break;
            case "alpha": track.property = ClipProperty.Color; track.channelMap = new[] { 3 }; break;
            case "sprite": track.property = ClipProperty.Sprite; track.channelMap = new[] { 0 }; break;
            case "active": track.property = ClipProperty.Active; track.channelMap = new[] { 0 }; break;
            case "enabled":
                if (track.component == null) throw new ContentException($"{where}: an \"enabled\" track names its \"component\"");
                track.property = ClipProperty.Enabled; track.channelMap = new[] { 0 }; break;
            default:
                if (track.component == null) throw new ContentException($"{where}: '{prop}' is not a built-in property (position, rotation, scale, color, alpha, sprite, active, enabled), so the track must name its \"component\"");
                track.property = ClipProperty.Member;
                track.memberName = head;
                track.channelMap = Range(sub == null ? width : 1);
                if (sub != null) track.subMembers = new[] { sub };
                break;
        }
        if (track.property is not (ClipProperty.Sprite or ClipProperty.Member) && sub == null && track.property != ClipProperty.Color && width > 3)
            throw new ContentException($"{where}: {width} numbers is too many for {prop}");

        int n = list.Count, c = track.channelMap.Length;
        track.times = new float[n];
        track.values = new float[n * c];
        track.constant = new bool[n];
        if (track.property == ClipProperty.Sprite) track.spritePaths = new string[n];
        for (int k = 0; k < n; k++)
        {
            var key = list[k];
            string kw = $"{where}, key #{k + 1}";
            if (key.ValueKind != JsonValueKind.Array || key.GetArrayLength() is < 2 or > 3)
                throw new ContentException($"{kw}: a key is [time, value] or [time, value, \"constant\"]");
            track.times[k] = Json.Float(key[0], kw);
            if (k > 0 && track.times[k] < track.times[k - 1]) throw new ContentException($"{kw}: keys must be in time order");
            track.constant[k] = (key.GetArrayLength() == 3 ? Interp(key[2], kw) : defaultInterp) == KeyInterpolation.Constant;
            var v = key[1];
            if (track.property == ClipProperty.Sprite)
            {
                if (v.ValueKind is not (JsonValueKind.String or JsonValueKind.Null)) throw new ContentException($"{kw}: a sprite key names a sprite file (or null)");
                track.spritePaths[k] = v.GetString();
                track.values[k] = k;
                continue;
            }
            ReadValue(v, track.values, k * c, c, kw);
        }
        return track;
    }

    private static void ReadValue(JsonElement v, float[] dst, int at, int count, string where)
    {
        switch (v.ValueKind)
        {
            case JsonValueKind.Number:
                if (count != 1) throw new ContentException($"{where}: expected {count} numbers like the first key");
                dst[at] = (float)v.GetDouble(); return;
            case JsonValueKind.True: case JsonValueKind.False:
                if (count != 1) throw new ContentException($"{where}: expected {count} numbers like the first key");
                dst[at] = v.GetBoolean() ? 1f : 0f; return;
            case JsonValueKind.String:
                if (!Color.TryParseHex(v.GetString(), out var col)) throw new ContentException($"{where}: \"{v.GetString()}\" is neither a number nor a colour \"#RRGGBBAA\"");
                if (count != 4) throw new ContentException($"{where}: a colour key fills 4 channels, the first key had {count}");
                dst[at] = col.R; dst[at + 1] = col.G; dst[at + 2] = col.B; dst[at + 3] = col.A; return;
            case JsonValueKind.Array:
                if (v.GetArrayLength() != count) throw new ContentException($"{where}: expected {count} numbers like the first key");
                int i = 0;
                foreach (var e in v.EnumerateArray()) dst[at + i++] = Json.Float(e, where);
                return;
            default: throw new ContentException($"{where}: a key value is a number, true/false, a list of numbers or a colour");
        }
    }

    private static int ValueWidth(JsonElement key, string where)
    {
        if (key.ValueKind != JsonValueKind.Array || key.GetArrayLength() < 2) throw new ContentException($"{where}: a key is [time, value]");
        var v = key[1];
        return v.ValueKind switch
        {
            JsonValueKind.Array => Math.Max(1, v.GetArrayLength()),
            JsonValueKind.String => Color.TryParseHex(v.GetString(), out _) ? 4 : 1,
            _ => 1,
        };
    }

    private static int[] Xyz(string sub, int width, string where)
    {
        if (sub != null) return new[] { Channel(sub, "xyz", where) };
        if (width is < 2 or > 3) throw new ContentException($"{where}: a vector key is [x, y] or [x, y, z]");
        return Range(width);
    }

    private static int Channel(string sub, string letters, string where)
    {
        int i = sub.Length == 1 ? letters.IndexOf(char.ToLowerInvariant(sub[0])) : -1;
        if (i < 0) throw new ContentException($"{where}: '.{sub}' is not one of {string.Join(", ", letters.ToCharArray())}");
        return i;
    }

    private static int[] Range(int n) { var r = new int[n]; for (int i = 0; i < n; i++) r[i] = i; return r; }

    private static KeyInterpolation Interp(JsonElement e, string where)
    {
        if (e.ValueKind == JsonValueKind.String && Enum.TryParse<KeyInterpolation>(e.GetString(), true, out var m)) return m;
        throw new ContentException($"{where}: interpolation is \"linear\" or \"constant\"");
    }
}

/// <summary>Small readers for the animation formats, naming the place on errors.</summary>
internal static class Json
{
    public static float Float(JsonElement e, string where)
    {
        if (e.ValueKind == JsonValueKind.Number) return (float)e.GetDouble();
        if (e.ValueKind == JsonValueKind.String && float.TryParse(e.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var f)) return f;
        throw new ContentException($"{where}: expected a number, found {e.GetRawText()}");
    }

    public static bool Bool(JsonElement e, string where)
    {
        if (e.ValueKind is JsonValueKind.True or JsonValueKind.False) return e.GetBoolean();
        throw new ContentException($"{where}: expected true or false, found {e.GetRawText()}");
    }

    public static string String(JsonElement e, string where)
    {
        if (e.ValueKind == JsonValueKind.String) return e.GetString();
        throw new ContentException($"{where}: expected text, found {e.GetRawText()}");
    }

    public static IEnumerable<JsonElement> Array(JsonElement e, string where)
    {
        if (e.ValueKind != JsonValueKind.Array) throw new ContentException($"{where}: expected a list");
        return e.EnumerateArray();
    }

    public static Color ColorOf(JsonElement e, string where)
    {
        if (e.ValueKind == JsonValueKind.String && Color.TryParseHex(e.GetString(), out var c)) return c;
        if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() is 3 or 4)
            return new Color(Float(e[0], where), Float(e[1], where), Float(e[2], where), e.GetArrayLength() == 4 ? Float(e[3], where) : 1f);
        throw new ContentException($"{where}: a colour is \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a]");
    }
}
