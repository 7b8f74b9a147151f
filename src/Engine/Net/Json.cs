using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;

namespace Engine.Net;

/// <summary>
/// JSON for plain records: <see cref="ToJson"/> writes one, <see cref="FromJson{T}"/> reads it
/// back, <see cref="ReadLenient{T}"/> reads hand-made data (levels) forgivingly, and
/// <see cref="Parse"/> gives the raw tree.
/// <para><b>What is written.</b> A record is an object whose members are its public instance
/// fields and public properties, base class first, each class's members in declaration order;
/// properties with a hand-written body (no compiler backing field) follow that class's fields and
/// auto-properties. Fields marked [NonSerialized], static members, indexers and get-only
/// properties with a hand-written body (computed values) are left out. Output is compact: no white
/// space between tokens. Numbers are written in invariant culture, floats and doubles in their
/// shortest form that reads back exactly; NaN and the infinities, which JSON lacks, as the strings
/// "NaN", "Infinity" and "-Infinity". Enumeration values are written as their numbers, booleans as
/// true/false, arrays and lists as arrays, string-keyed dictionaries as objects. A null text is
/// written as "" (text members are always JSON strings); any other null reference as null.</para>
/// <para><b>The escaping rule (frozen: stored records and the wire format depend on it).</b>
/// Inside strings exactly three things are escaped: the double quote as \", the backslash as \\,
/// and the control characters U+0000 to U+001F as \u followed by four lower-case hex digits
/// (a line break is \u000a). Nothing else is escaped: "/" and every non-ASCII character, Persian
/// letters included, are written as they are, and reach bytes as UTF-8.</para>
/// </summary>
public static class Json
{
    /// <summary>Writes <paramref name="value"/> (a record, array, list, dictionary or plain value)
    /// as compact JSON. Throws <see cref="NotSupportedException"/> for a member type it cannot
    /// write (delegates, pointers) and <see cref="InvalidOperationException"/> for a record that
    /// contains itself.</summary>
    public static string ToJson(object value)
    {
        var sb = new StringBuilder();
        Write(sb, value, value?.GetType() ?? typeof(object), 0, "$");
        return sb.ToString();
    }

    /// <summary>
    /// Reads a record of type <typeparamref name="T"/> from JSON as <see cref="ToJson"/> writes it.
    /// Members the text does not name keep the value the record's constructor gave them; members
    /// the record does not have are ignored. A syntax error or a value of the wrong type throws
    /// <see cref="JsonFormatException"/> naming the line or the member.
    /// </summary>
    public static T FromJson<T>(string json) => (T)FromJson(json, typeof(T));

    /// <summary>As <see cref="FromJson{T}"/>, for a type known only at run time.</summary>
    public static object FromJson(string json, Type type)
        => new Binder(lenient: false).Read(JsonParser.Parse(json, lenient: false), type, "$", null);

    /// <summary>
    /// Reads a record leniently, for level data and other hand-made files: comments and trailing
    /// commas are allowed; a member that is missing, null or of an unusable type reads as 0, false,
    /// empty text, an empty array or list, or null for a nested record; numbers and booleans given
    /// as strings are accepted; a fraction read into an integer is cut towards zero; unknown
    /// members are ignored. Only text that is not JSON at all throws <see cref="JsonFormatException"/>.
    /// A member the text does not name keeps the value the record's constructor gave it, when that
    /// is not null.
    /// </summary>
    public static T ReadLenient<T>(string json) => (T)ReadLenient(json, typeof(T));

    /// <summary>As <see cref="ReadLenient{T}"/>, for a type known only at run time.</summary>
    public static object ReadLenient(string json, Type type)
        => new Binder(lenient: true).Read(JsonParser.Parse(json, lenient: true), type, "$", null);

    /// <summary>Parses JSON into a tree of <see cref="JsonValue"/>s; <paramref name="lenient"/>
    /// allows comments and trailing commas. Throws <see cref="JsonFormatException"/> with the line
    /// and column of a syntax error.</summary>
    public static JsonValue Parse(string json, bool lenient = false) => JsonParser.Parse(json, lenient);

    /// <summary>Appends <paramref name="text"/> as a JSON string with the escaping rule above.</summary>
    public static void WriteString(StringBuilder sb, string text)
    {
        sb.Append('"');
        int run = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c != '"' && c != '\\' && c >= ' ') continue;
            sb.Append(text, run, i - run);
            run = i + 1;
            if (c == '"') sb.Append("\\\"");
            else if (c == '\\') sb.Append("\\\\");
            else sb.Append("\\u00").Append(Hex[c >> 4]).Append(Hex[c & 0xF]);
        }
        sb.Append(text, run, text.Length - run);
        sb.Append('"');
    }

    private const string Hex = "0123456789abcdef";
    private const int MaxDepth = 64;

    // ---- writing ----

    private static void Write(StringBuilder sb, object value, Type declared, int depth, string path)
    {
        if (depth > MaxDepth) throw new InvalidOperationException($"{path}: nested deeper than {MaxDepth} levels (does a record contain itself?)");
        if (value == null)
        {
            sb.Append(declared == typeof(string) ? "\"\"" : "null");
            return;
        }
        switch (value)
        {
            case string s: WriteString(sb, s); return;
            case char ch: WriteString(sb, ch.ToString()); return;
            case bool b: sb.Append(b ? "true" : "false"); return;
            case float f: WriteFloating(sb, f, float.IsFinite(f), f.ToString("R", CultureInfo.InvariantCulture)); return;
            case double d: WriteFloating(sb, d, double.IsFinite(d), d.ToString("R", CultureInfo.InvariantCulture)); return;
            case decimal m: sb.Append(m.ToString(CultureInfo.InvariantCulture)); return;
            case Enum e:
                sb.Append(Enum.GetUnderlyingType(e.GetType()) == typeof(ulong)
                    ? Convert.ToUInt64(e, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture)
                    : Convert.ToInt64(e, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture));
                return;
            case sbyte or byte or short or ushort or int or uint or long:
                sb.Append(((IFormattable)value).ToString(null, CultureInfo.InvariantCulture)); return;
            case ulong u: sb.Append(u.ToString(CultureInfo.InvariantCulture)); return;
            case JsonValue j: j.WriteTo(sb); return;
            case Delegate or Pointer or IntPtr or UIntPtr or Type or MemberInfo:
                throw new NotSupportedException($"{path}: a {value.GetType().Name} cannot be written as JSON");
        }

        Type type = value.GetType();
        if (value is IDictionary dict)
        {
            Type valueType = DictionaryValueType(type) ?? throw new NotSupportedException($"{path}: only dictionaries with text keys can be written as JSON");
            sb.Append('{');
            bool first = true;
            foreach (DictionaryEntry entry in dict)
            {
                if (!first) sb.Append(',');
                first = false;
                string key = (string)entry.Key;
                WriteString(sb, key);
                sb.Append(':');
                Write(sb, entry.Value, valueType, depth + 1, path + "." + key);
            }
            sb.Append('}');
            return;
        }
        if (value is IEnumerable list)
        {
            Type itemType = ItemType(type) ?? typeof(object);
            sb.Append('[');
            int i = 0;
            foreach (object item in list)
            {
                if (i > 0) sb.Append(',');
                Write(sb, item, itemType, depth + 1, $"{path}[{i}]");
                i++;
            }
            sb.Append(']');
            return;
        }

        sb.Append('{');
        var members = Shape.Of(type).Members;
        for (int i = 0; i < members.Count; i++)
        {
            var m = members[i];
            if (i > 0) sb.Append(',');
            WriteString(sb, m.Name);
            sb.Append(':');
            Write(sb, m.Get(value), m.Type, depth + 1, path + "." + m.Name);
        }
        sb.Append('}');
    }

    private static void WriteFloating(StringBuilder sb, double v, bool finite, string text)
    {
        if (finite) sb.Append(text);
        else sb.Append(double.IsNaN(v) ? "\"NaN\"" : v > 0 ? "\"Infinity\"" : "\"-Infinity\"");
    }

    private static Type ItemType(Type t)
    {
        if (t.IsArray) return t.GetElementType();
        foreach (var i in t.GetInterfaces().Prepend(t))
            if (i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IEnumerable<>)) return i.GetGenericArguments()[0];
        return null;
    }

    private static Type DictionaryValueType(Type t)
    {
        foreach (var i in t.GetInterfaces().Prepend(t))
            if (i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IDictionary<,>) && i.GetGenericArguments()[0] == typeof(string))
                return i.GetGenericArguments()[1];
        return null;
    }

    // ---- record shapes ----

    /// <summary>The members of a record type, in writing order, found once per type.</summary>
    private sealed class Shape
    {
        private static readonly ConcurrentDictionary<Type, Shape> Cache = new();

        public readonly List<Member> Members = new();
        public readonly Dictionary<string, Member> ByName = new(StringComparer.Ordinal);

        public static Shape Of(Type type) => Cache.GetOrAdd(type, t => new Shape(t));

        private Shape(Type type)
        {
            var chain = new Stack<Type>();
            for (var t = type; t != null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType) chain.Push(t);
            const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

            foreach (var t in chain)
            {
                var props = t.GetProperties(Declared)
                    .Where(p => p.GetIndexParameters().Length == 0 && p.GetMethod is { IsPublic: true })
                    .ToDictionary(p => p.Name);
                var taken = new HashSet<string>();

                foreach (var f in t.GetFields(Declared).OrderBy(f => f.MetadataToken))
                {
                    if (f.IsNotSerialized) continue;
                    if (f.IsPublic) { Add(new Member(f.Name, f.FieldType, f.GetValue, f.SetValue)); continue; }
                    // An auto-property's compiler field sits in declaration order among the fields.
                    if (f.IsDefined(typeof(CompilerGeneratedAttribute)) && f.Name.StartsWith('<') && f.Name.EndsWith(">k__BackingField", StringComparison.Ordinal))
                    {
                        string name = f.Name.Substring(1, f.Name.IndexOf('>') - 1);
                        if (!props.TryGetValue(name, out var p)) continue;
                        taken.Add(name);
                        // Setting the field directly also fills get-only and init-only auto-properties.
                        Add(new Member(name, p.PropertyType, p.GetValue, f.SetValue));
                    }
                }
                foreach (var p in props.Values.Where(p => !taken.Contains(p.Name) && p.SetMethod is { IsPublic: true }).OrderBy(p => p.MetadataToken))
                    Add(new Member(p.Name, p.PropertyType, p.GetValue, p.SetValue));
            }
        }

        private void Add(Member m)
        {
            // A member a derived class hides with "new" replaces the base one in place.
            int old = Members.FindIndex(x => x.Name == m.Name);
            if (old >= 0) Members[old] = m; else Members.Add(m);
            ByName[m.Name] = m;
        }
    }

    private sealed record Member(string Name, Type Type, Func<object, object> Get, Action<object, object> Set);

    // ---- reading ----

    private sealed class Binder
    {
        private readonly bool _lenient;

        public Binder(bool lenient) { _lenient = lenient; }

        /// <summary>Converts <paramref name="v"/> to <paramref name="type"/>; <paramref name="current"/>
        /// is the member's value before reading (kept for a missing member).</summary>
        public object Read(JsonValue v, Type type, string path, object current)
        {
            if (type == typeof(JsonValue)) return v.Exists ? v : current;
            Type underlying = Nullable.GetUnderlyingType(type);
            if (underlying != null)
                return v.Kind is JsonKind.Null ? null : v.Kind is JsonKind.Missing ? current : Read(v, underlying, path, null);

            if (v.Kind == JsonKind.Missing)
                return _lenient ? current ?? Empty(type) : current ?? (type.IsValueType ? Activator.CreateInstance(type) : null);

            if (type == typeof(string)) return ReadText(v, path);
            if (type == typeof(bool)) return ReadBool(v, path);
            if (type == typeof(char))
            {
                if (v.Kind == JsonKind.String && v.RawText.Length == 1) return v.RawText[0];
                return Mismatch(v, type, path, "one character");
            }
            if (type.IsEnum) return ReadEnum(v, type, path);
            if (IsNumber(type)) return ReadNumber(v, type, path);
            if (type == typeof(object)) return v;

            if (v.Kind == JsonKind.Null)
            {
                if (type.IsValueType) return Mismatch(v, type, path, "a value");
                return _lenient ? Empty(type) : null;
            }

            if (type.IsArray)
            {
                if (v.Kind != JsonKind.Array) return Mismatch(v, type, path, "an array");
                Type itemType = type.GetElementType();
                var array = System.Array.CreateInstance(itemType, v.Count);
                for (int i = 0; i < v.Count; i++) array.SetValue(Read(v[i], itemType, $"{path}[{i}]", null), i);
                return array;
            }
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            {
                if (v.Kind != JsonKind.Array) return Mismatch(v, type, path, "an array");
                Type itemType = type.GetGenericArguments()[0];
                var list = (IList)Activator.CreateInstance(type);
                for (int i = 0; i < v.Count; i++) list.Add(Read(v[i], itemType, $"{path}[{i}]", null));
                return list;
            }
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
            {
                Type valueType = DictionaryValueType(type) ?? throw new NotSupportedException($"{path}: only dictionaries with text keys can be read from JSON");
                if (v.Kind != JsonKind.Object) return Mismatch(v, type, path, "an object");
                var dict = (IDictionary)Activator.CreateInstance(type);
                foreach (var m in v.Members) dict[m.Key] = Read(m.Value, valueType, path + "." + m.Key, null);
                return dict;
            }
            if (typeof(Delegate).IsAssignableFrom(type) || typeof(IEnumerable).IsAssignableFrom(type) || type.IsPointer || type.IsInterface || type.IsAbstract)
                throw new NotSupportedException($"{path}: a {type.Name} cannot be read from JSON");

            if (v.Kind != JsonKind.Object) return Mismatch(v, type, path, "an object");
            object record = Create(type);
            var shape = Shape.Of(type);
            foreach (var m in shape.Members)
            {
                m.Set(record, Read(v[m.Name], m.Type, path + "." + m.Name, m.Get(record)));
            }
            return record;
        }

        private object ReadText(JsonValue v, string path)
        {
            if (v.Kind == JsonKind.String) return v.RawText;
            if (v.Kind == JsonKind.Null) return _lenient ? "" : null;
            if (_lenient && v.Kind is JsonKind.Number or JsonKind.Bool) return v.AsString();
            return Mismatch(v, typeof(string), path, "a string");
        }

        private object ReadBool(JsonValue v, string path)
        {
            if (v.IsBool(out bool b)) return b;
            if (_lenient) return v.AsBool();
            return Mismatch(v, typeof(bool), path, "true or false");
        }

        private object ReadEnum(JsonValue v, Type type, string path)
        {
            Type under = Enum.GetUnderlyingType(type);
            if (v.Kind == JsonKind.Number || (_lenient && v.Kind == JsonKind.String && IsNumeric(v.RawText)))
            {
                object n = ReadNumber(v, under, path);
                return Enum.ToObject(type, n);
            }
            if (v.Kind == JsonKind.String && Enum.TryParse(type, v.RawText.Trim(), ignoreCase: _lenient, out object named))
                return named;
            return Mismatch(v, type, path, $"a {type.Name} number or name");
        }

        private object ReadNumber(JsonValue v, Type type, string path)
        {
            if (type == typeof(float) || type == typeof(double))
            {
                if (v.TryGetDouble(out double d, _lenient)) return type == typeof(float) ? (object)(float)d : d;
                return Mismatch(v, type, path, "a number");
            }
            if (type == typeof(decimal))
            {
                if (v.TryGetDecimal(out decimal m, _lenient)) return m;
                return Mismatch(v, type, path, "a number");
            }
            if (type == typeof(ulong))
            {
                if (v.TryGetUnsigned(out ulong u, _lenient)) return u;
                return Mismatch(v, type, path, "a whole number from 0 to " + ulong.MaxValue);
            }
            var (min, max) = Range(type);
            if (v.TryGetInteger(out long l, _lenient) && l >= min && l <= max) return Convert.ChangeType(l, type, CultureInfo.InvariantCulture);
            return Mismatch(v, type, path, $"a whole number from {min} to {max}");
        }

        private object Mismatch(JsonValue v, Type type, string path, string expected)
        {
            if (_lenient) return Empty(type);
            throw new JsonFormatException($"{path}: expected {expected}, found {v.Describe()}");
        }

        /// <summary>What a lenient read gives for a member it cannot use.</summary>
        private static object Empty(Type type)
        {
            if (type == typeof(string)) return "";
            if (type.IsArray) return System.Array.CreateInstance(type.GetElementType(), 0);
            if (type.IsGenericType && type.GetGenericTypeDefinition() is var g && (g == typeof(List<>) || g == typeof(Dictionary<,>)))
                return Activator.CreateInstance(type);
            if (Nullable.GetUnderlyingType(type) != null) return null;
            return type.IsValueType ? Activator.CreateInstance(type) : null;
        }

        private static object Create(Type type)
        {
            if (type.IsValueType) return Activator.CreateInstance(type);
            var ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            // A record without a parameterless constructor (a positional record) starts all zero.
            return ctor != null ? ctor.Invoke(null) : RuntimeHelpers.GetUninitializedObject(type);
        }

        private static bool IsNumeric(string s)
            => double.TryParse(s.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out _);
    }

    private static bool IsNumber(Type t) =>
        t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(sbyte) ||
        t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort) || t == typeof(byte) ||
        t == typeof(float) || t == typeof(double) || t == typeof(decimal);

    private static (long Min, long Max) Range(Type t) =>
        t == typeof(int) ? (int.MinValue, int.MaxValue) :
        t == typeof(long) ? (long.MinValue, long.MaxValue) :
        t == typeof(short) ? (short.MinValue, short.MaxValue) :
        t == typeof(sbyte) ? (sbyte.MinValue, sbyte.MaxValue) :
        t == typeof(uint) ? (uint.MinValue, uint.MaxValue) :
        t == typeof(ushort) ? (ushort.MinValue, ushort.MaxValue) :
        (byte.MinValue, byte.MaxValue);
}
