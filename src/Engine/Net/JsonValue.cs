using System.Globalization;

namespace Engine.Net;

/// <summary>What a <see cref="JsonValue"/> holds. <see cref="Missing"/> stands for a member or
/// item that the text does not have.</summary>
public enum JsonKind { Missing, Null, Bool, Number, String, Array, Object }

/// <summary>
/// One parsed JSON value. Looking up a member or an item that is not there gives
/// <see cref="Missing"/> instead of failing, and the <c>As…</c> conversions are lenient (a number
/// given as a string reads as the number, anything unusable reads as the fallback), so level data
/// can be walked as <c>root["levels"][0]["size"].AsInt()</c> without checks at every step.
/// Values are immutable once parsed.
/// </summary>
public sealed class JsonValue
{
    /// <summary>The value of every absent member or item.</summary>
    public static readonly JsonValue Missing = new(JsonKind.Missing);

    /// <summary>The JSON null.</summary>
    public static readonly JsonValue Null = new(JsonKind.Null);

    private static readonly JsonValue True = new(JsonKind.Bool) { _bool = true };
    private static readonly JsonValue False = new(JsonKind.Bool) { _bool = false };

    private bool _bool;
    private string _text;                 // string value, or the number exactly as written
    private List<JsonValue> _items;
    private List<KeyValuePair<string, JsonValue>> _members;
    private Dictionary<string, JsonValue> _byName;

    private JsonValue(JsonKind kind) { Kind = kind; }

    /// <summary>What this value is.</summary>
    public JsonKind Kind { get; }

    /// <summary>True for everything but <see cref="JsonKind.Missing"/>.</summary>
    public bool Exists => Kind != JsonKind.Missing;

    /// <summary>The member called <paramref name="name"/> of an object (the last one when a name
    /// repeats), or <see cref="Missing"/>.</summary>
    public JsonValue this[string name]
        => _byName != null && name != null && _byName.TryGetValue(name, out var v) ? v : Missing;

    /// <summary>The item at <paramref name="index"/> of an array, or <see cref="Missing"/>.</summary>
    public JsonValue this[int index]
        => _items != null && index >= 0 && index < _items.Count ? _items[index] : Missing;

    /// <summary>Items of an array, members of an object, 0 for anything else.</summary>
    public int Count => _items?.Count ?? _members?.Count ?? 0;

    /// <summary>The items of an array in order; empty for anything else.</summary>
    public IReadOnlyList<JsonValue> Items => (IReadOnlyList<JsonValue>)_items ?? Array.Empty<JsonValue>();

    /// <summary>The members of an object in the order written; empty for anything else.</summary>
    public IReadOnlyList<KeyValuePair<string, JsonValue>> Members
        => (IReadOnlyList<KeyValuePair<string, JsonValue>>)_members ?? Array.Empty<KeyValuePair<string, JsonValue>>();

    /// <summary>True when this is an object with a member called <paramref name="name"/>.</summary>
    public bool Has(string name) => _byName != null && name != null && _byName.ContainsKey(name);

    /// <summary>A string's value, or a number exactly as written in the text; null otherwise.</summary>
    public string RawText => Kind is JsonKind.String or JsonKind.Number ? _text : null;

    /// <summary>The text of a string, the written form of a number or boolean;
    /// <paramref name="fallback"/> for null, missing, arrays and objects.</summary>
    public string AsString(string fallback = "") => Kind switch
    {
        JsonKind.String or JsonKind.Number => _text,
        JsonKind.Bool => _bool ? "true" : "false",
        _ => fallback,
    };

    /// <summary>A number, or a string holding one, as a 32-bit integer; a fractional value is cut
    /// towards zero; <paramref name="fallback"/> when there is no number or it does not fit.</summary>
    public int AsInt(int fallback = 0)
        => TryGetInteger(out long v, lenient: true) && v >= int.MinValue && v <= int.MaxValue ? (int)v : fallback;

    /// <summary>As <see cref="AsInt"/>, for 64-bit integers.</summary>
    public long AsLong(long fallback = 0) => TryGetInteger(out long v, lenient: true) ? v : fallback;

    /// <summary>A number, or a string holding one, as a double; <paramref name="fallback"/> otherwise.</summary>
    public double AsDouble(double fallback = 0) => TryGetDouble(out double v, lenient: true) ? v : fallback;

    /// <summary>A number, or a string holding one, as a float; <paramref name="fallback"/> otherwise.</summary>
    public float AsFloat(float fallback = 0) => TryGetDouble(out double v, lenient: true) ? (float)v : fallback;

    /// <summary>true, false, a number (non-zero is true) or the strings "true"/"false"/"1"/"0";
    /// <paramref name="fallback"/> otherwise.</summary>
    public bool AsBool(bool fallback = false)
    {
        switch (Kind)
        {
            case JsonKind.Bool: return _bool;
            case JsonKind.Number: return TryGetDouble(out double d, false) ? d != 0 : fallback;
            case JsonKind.String:
                string t = _text.Trim();
                if (t.Equals("true", StringComparison.OrdinalIgnoreCase) || t == "1") return true;
                if (t.Equals("false", StringComparison.OrdinalIgnoreCase) || t == "0") return false;
                return fallback;
            default: return fallback;
        }
    }

    /// <summary>This value written back as compact JSON (with the serializer's escaping rule).</summary>
    public override string ToString()
    {
        var sb = new System.Text.StringBuilder();
        WriteTo(sb);
        return sb.ToString();
    }

    internal void WriteTo(System.Text.StringBuilder sb)
    {
        switch (Kind)
        {
            case JsonKind.Missing:
            case JsonKind.Null: sb.Append("null"); break;
            case JsonKind.Bool: sb.Append(_bool ? "true" : "false"); break;
            case JsonKind.Number: sb.Append(_text); break;
            case JsonKind.String: Json.WriteString(sb, _text); break;
            case JsonKind.Array:
                sb.Append('[');
                for (int i = 0; i < _items.Count; i++) { if (i > 0) sb.Append(','); _items[i].WriteTo(sb); }
                sb.Append(']');
                break;
            case JsonKind.Object:
                sb.Append('{');
                for (int i = 0; i < _members.Count; i++)
                {
                    if (i > 0) sb.Append(',');
                    Json.WriteString(sb, _members[i].Key);
                    sb.Append(':');
                    _members[i].Value.WriteTo(sb);
                }
                sb.Append('}');
                break;
        }
    }

    // ---- numbers ----

    internal bool IsBool(out bool value) { value = _bool; return Kind == JsonKind.Bool; }

    /// <summary>An integer from a number (or, when lenient, a string holding one). Strictly, the
    /// number must be integral; leniently a fraction is cut towards zero.</summary>
    internal bool TryGetInteger(out long value, bool lenient)
    {
        value = 0;
        string t;
        if (Kind == JsonKind.Number) t = _text;
        else if (lenient && Kind == JsonKind.String) t = _text.Trim();
        else if (lenient && Kind == JsonKind.Bool) { value = _bool ? 1 : 0; return true; }
        else return false;

        if (long.TryParse(t, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value)) return true;
        if (decimal.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out decimal m))
        {
            if (m != decimal.Truncate(m) && !lenient) return false;
            m = decimal.Truncate(m);
            if (m < long.MinValue || m > long.MaxValue) return false;
            value = (long)m;
            return true;
        }
        return false;
    }

    /// <summary>As <see cref="TryGetInteger"/> for unsigned 64-bit values.</summary>
    internal bool TryGetUnsigned(out ulong value, bool lenient)
    {
        value = 0;
        string t = Kind == JsonKind.Number ? _text : lenient && Kind == JsonKind.String ? _text.Trim() : null;
        if (t == null) return false;
        if (ulong.TryParse(t, NumberStyles.None, CultureInfo.InvariantCulture, out value)) return true;
        if (decimal.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out decimal m))
        {
            if (m != decimal.Truncate(m) && !lenient) return false;
            m = decimal.Truncate(m);
            if (m < 0 || m > ulong.MaxValue) return false;
            value = (ulong)m;
            return true;
        }
        return false;
    }

    /// <summary>A double from a number, or from the strings "NaN", "Infinity" and "-Infinity"
    /// (which the serializer writes for those values); leniently also from any numeric string.</summary>
    internal bool TryGetDouble(out double value, bool lenient)
    {
        value = 0;
        if (Kind == JsonKind.Number)
            return double.TryParse(_text, NumberStyles.Float, CultureInfo.InvariantCulture, out value);
        if (Kind == JsonKind.String)
        {
            string t = _text.Trim();
            switch (t)
            {
                case "NaN": value = double.NaN; return true;
                case "Infinity": value = double.PositiveInfinity; return true;
                case "-Infinity": value = double.NegativeInfinity; return true;
            }
            return lenient && t.Length > 0 && double.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out value);
        }
        if (lenient && Kind == JsonKind.Bool) { value = _bool ? 1 : 0; return true; }
        return false;
    }

    internal bool TryGetDecimal(out decimal value, bool lenient)
    {
        value = 0;
        string t = Kind == JsonKind.Number ? _text : lenient && Kind == JsonKind.String ? _text.Trim() : null;
        return t != null && decimal.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>A short description for error messages: the value, cut to a readable length.</summary>
    internal string Describe()
    {
        if (Kind == JsonKind.Missing) return "nothing";
        string s = ToString();
        return s.Length > 40 ? s.Substring(0, 40) + "…" : s;
    }

    // ---- construction (the parser) ----

    internal static JsonValue MakeBool(bool b) => b ? True : False;
    internal static JsonValue MakeString(string s) => new(JsonKind.String) { _text = s };
    internal static JsonValue MakeNumber(string raw) => new(JsonKind.Number) { _text = raw };
    internal static JsonValue MakeArray(List<JsonValue> items) => new(JsonKind.Array) { _items = items };

    internal static JsonValue MakeObject(List<KeyValuePair<string, JsonValue>> members)
    {
        var byName = new Dictionary<string, JsonValue>(members.Count, StringComparer.Ordinal);
        foreach (var m in members) byName[m.Key] = m.Value;
        return new JsonValue(JsonKind.Object) { _members = members, _byName = byName };
    }
}
