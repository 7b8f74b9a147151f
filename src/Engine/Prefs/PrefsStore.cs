using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Engine.Prefs;

/// <summary>The type of value a preference key holds.</summary>
public enum PrefKind { None, Int, Float, String }

/// <summary>
/// Key-value preferences with integer, float and text values, kept in one JSON file.
/// <para>
/// A key holds one value of one type; setting it with another type replaces both. Reading a key
/// that is absent, or that holds another type, returns the default the caller gives.
/// </para>
/// <para>
/// Changes stay in memory and mark the store dirty; the runtime calls <see cref="FlushIfDirty"/>
/// once at the end of every frame, so a frame with a hundred changes writes the file once.
/// <see cref="Save"/> writes at once. Every write replaces the file atomically
/// (<see cref="AtomicFile"/>), so killing the process at any moment leaves either the previous
/// file or the new one, both whole.
/// </para>
/// <para>
/// A file that cannot be read or parsed is renamed with a ".damaged-&lt;UTC timestamp&gt;" suffix,
/// one warning is logged, and the store starts empty, so play goes on with defaults.
/// </para>
/// The file, readable by a tester, looks like
/// <c>{ "int": { "a": 1 }, "float": { "b": 0.5 }, "string": { "c": "text" } }</c>; keys are
/// sorted, floats that are not finite are written as the strings "NaN", "Infinity", "-Infinity".
/// All members are safe to call from any thread.
/// </summary>
public sealed class PrefsStore
{
    /// <summary>The file name used by <see cref="InFolder"/> when none is given.</summary>
    public const string DefaultFileName = "prefs.json";

    private const string IntSection = "int";
    private const string FloatSection = "float";
    private const string StringSection = "string";

    private readonly object _gate = new();
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private bool _dirty;
    private bool _lastWriteFailed;

    /// <summary>The file this store reads and writes; null for a store kept only in memory.</summary>
    public string FilePath { get; }

    /// <summary>True when something changed since the last write.</summary>
    public bool IsDirty { get { lock (_gate) return _dirty; } }

    /// <summary>Number of writes of the file made by this store (tests and the bench read it).</summary>
    public int WriteCount { get; private set; }

    /// <summary>
    /// Opens the store kept in <paramref name="filePath"/>, reading what it holds now. A missing
    /// file is an empty store; a damaged one is moved aside (see the class remarks).
    /// </summary>
    public PrefsStore(string filePath)
    {
        if (string.IsNullOrEmpty(filePath)) throw new ArgumentException("a preferences file path is needed", nameof(filePath));
        FilePath = Path.GetFullPath(filePath);
        Load();
    }

    private PrefsStore() { }

    /// <summary>Opens the store in <paramref name="folder"/> (the data folder), file <paramref name="fileName"/>.</summary>
    public static PrefsStore InFolder(string folder, string fileName = DefaultFileName)
        => new(Path.Combine(folder, fileName));

    /// <summary>A store that never touches a file (headless runs that must not leave traces).</summary>
    public static PrefsStore CreateInMemory() => new();

    // ---- reading ----

    /// <summary>The integer under <paramref name="key"/>, or <paramref name="defaultValue"/>.</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate) return _entries.TryGetValue(Check(key), out var e) && e.Kind == PrefKind.Int ? e.Int : defaultValue;
    }

    /// <summary>The float under <paramref name="key"/>, or <paramref name="defaultValue"/>.</summary>
    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_gate) return _entries.TryGetValue(Check(key), out var e) && e.Kind == PrefKind.Float ? e.Float : defaultValue;
    }

    /// <summary>The text under <paramref name="key"/>, or <paramref name="defaultValue"/>.</summary>
    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate) return _entries.TryGetValue(Check(key), out var e) && e.Kind == PrefKind.String ? e.String : defaultValue;
    }

    /// <summary>True when <paramref name="key"/> holds a value of any type.</summary>
    public bool HasKey(string key)
    {
        lock (_gate) return _entries.ContainsKey(Check(key));
    }

    /// <summary>The type of value <paramref name="key"/> holds, or <see cref="PrefKind.None"/>.</summary>
    public PrefKind KindOf(string key)
    {
        lock (_gate) return _entries.TryGetValue(Check(key), out var e) ? e.Kind : PrefKind.None;
    }

    /// <summary>Every key held now, sorted (for query helpers and diagnostics).</summary>
    public IReadOnlyList<string> Keys
    {
        get
        {
            lock (_gate)
            {
                var keys = _entries.Keys.ToList();
                keys.Sort(StringComparer.Ordinal);
                return keys;
            }
        }
    }

    // ---- changing ----

    /// <summary>Stores an integer under <paramref name="key"/>.</summary>
    public void SetInt(string key, int value) => Put(key, new Entry { Kind = PrefKind.Int, Int = value });

    /// <summary>Stores a float under <paramref name="key"/>.</summary>
    public void SetFloat(string key, float value) => Put(key, new Entry { Kind = PrefKind.Float, Float = value });

    /// <summary>Stores a text under <paramref name="key"/>; null is stored as empty text.</summary>
    public void SetString(string key, string value) => Put(key, new Entry { Kind = PrefKind.String, String = value ?? "" });

    /// <summary>Removes <paramref name="key"/> and its value; nothing happens when it is absent.</summary>
    public void DeleteKey(string key)
    {
        lock (_gate) { if (_entries.Remove(Check(key))) _dirty = true; }
    }

    /// <summary>Removes every key.</summary>
    public void DeleteAll()
    {
        lock (_gate)
        {
            if (_entries.Count == 0) return;
            _entries.Clear();
            _dirty = true;
        }
    }

    // ---- writing ----

    /// <summary>
    /// Writes the file when something changed since the last write; the runtime calls this once
    /// at the end of each frame. Returns true when it wrote. A failed write is logged (once until
    /// a write succeeds again) and retried at the next call.
    /// </summary>
    public bool FlushIfDirty()
    {
        lock (_gate)
        {
            if (!_dirty) return false;
            return WriteLocked();
        }
    }

    /// <summary>Writes the file now, changed or not. Returns false when the write failed (logged).</summary>
    public bool Save()
    {
        lock (_gate) return WriteLocked();
    }

    private void Put(string key, Entry entry)
    {
        lock (_gate)
        {
            Check(key);
            if (_entries.TryGetValue(key, out var old) && old.SameAs(entry)) return;
            _entries[key] = entry;
            _dirty = true;
        }
    }

    private static string Check(string key) => key ?? throw new ArgumentNullException(nameof(key));

    private bool WriteLocked()
    {
        if (FilePath == null) { _dirty = false; return true; }
        byte[] bytes = Serialize();
        try
        {
            AtomicFile.WriteAllBytes(FilePath, bytes, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (!_lastWriteFailed) Log.Error($"preferences could not be written to {FilePath}: {ex.Message}");
            _lastWriteFailed = true;
            return false;
        }
        if (_lastWriteFailed) Log.Info($"preferences written to {FilePath} again");
        _lastWriteFailed = false;
        _dirty = false;
        WriteCount++;
        return true;
    }

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // Persian text stays readable in the file instead of turning into \u escapes.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private byte[] Serialize()
    {
        var keys = _entries.Keys.ToList();
        keys.Sort(StringComparer.Ordinal);
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteStartObject(IntSection);
            foreach (var k in keys) if (_entries[k].Kind == PrefKind.Int) w.WriteNumber(k, _entries[k].Int);
            w.WriteEndObject();
            w.WriteStartObject(FloatSection);
            foreach (var k in keys)
            {
                var e = _entries[k];
                if (e.Kind != PrefKind.Float) continue;
                if (float.IsFinite(e.Float)) w.WriteNumber(k, e.Float);
                else w.WriteString(k, e.Float.ToString(CultureInfo.InvariantCulture));
            }
            w.WriteEndObject();
            w.WriteStartObject(StringSection);
            foreach (var k in keys) if (_entries[k].Kind == PrefKind.String) w.WriteString(k, _entries[k].String);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    // ---- reading the file ----

    private void Load()
    {
        AtomicFile.DeleteStaleTemp(FilePath);
        byte[] bytes;
        try
        {
            if (!File.Exists(FilePath)) return;
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            SetAside(ex.Message);
            return;
        }

        var read = new Dictionary<string, Entry>(StringComparer.Ordinal);
        try
        {
            Parse(bytes, read);
        }
        catch (Exception ex) when (ex is JsonException or FormatException or ArgumentException or InvalidOperationException)
        {
            SetAside(ex.Message);
            return;
        }
        foreach (var pair in read) _entries[pair.Key] = pair.Value;
    }

    private static void Parse(byte[] bytes, Dictionary<string, Entry> into)
    {
        using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { AllowTrailingCommas = false, CommentHandling = JsonCommentHandling.Disallow });
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the file does not hold a JSON object");
        foreach (var section in root.EnumerateObject())
        {
            if (section.Value.ValueKind != JsonValueKind.Object) throw new FormatException($"section \"{section.Name}\" is not an object");
            foreach (var item in section.Value.EnumerateObject())
            {
                Entry entry = section.Name switch
                {
                    IntSection => new Entry { Kind = PrefKind.Int, Int = ReadInt(item) },
                    FloatSection => new Entry { Kind = PrefKind.Float, Float = ReadFloat(item) },
                    StringSection => new Entry { Kind = PrefKind.String, String = ReadString(item) },
                    _ => throw new FormatException($"unknown section \"{section.Name}\""),
                };
                if (!into.TryAdd(item.Name, entry)) throw new FormatException($"key \"{item.Name}\" appears twice");
            }
        }
    }

    private static int ReadInt(JsonProperty p)
    {
        if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int v)) return v;
        throw new FormatException($"integer key \"{p.Name}\" holds {p.Value.GetRawText()}");
    }

    private static float ReadFloat(JsonProperty p)
    {
        if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetSingle(out float v)) return v;
        if (p.Value.ValueKind == JsonValueKind.String)
        {
            switch (p.Value.GetString())
            {
                case "NaN": return float.NaN;
                case "Infinity": return float.PositiveInfinity;
                case "-Infinity": return float.NegativeInfinity;
            }
        }
        throw new FormatException($"float key \"{p.Name}\" holds {p.Value.GetRawText()}");
    }

    private static string ReadString(JsonProperty p)
    {
        if (p.Value.ValueKind == JsonValueKind.String) return p.Value.GetString();
        throw new FormatException($"text key \"{p.Name}\" holds {p.Value.GetRawText()}");
    }

    private void SetAside(string reason)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string aside = FilePath + ".damaged-" + stamp;
        for (int n = 1; File.Exists(aside); n++) aside = FilePath + ".damaged-" + stamp + "-" + n;
        try
        {
            File.Move(FilePath, aside);
            Log.Warn($"preferences file {FilePath} is damaged ({reason}); moved it to {Path.GetFileName(aside)} and starting with defaults");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"preferences file {FilePath} is damaged ({reason}) and could not be moved aside ({ex.Message}); starting with defaults");
        }
    }

    private struct Entry
    {
        public PrefKind Kind;
        public int Int;
        public float Float;
        public string String;

        public readonly bool SameAs(Entry other) => Kind == other.Kind && Kind switch
        {
            PrefKind.Int => Int == other.Int,
            PrefKind.Float => Float.Equals(other.Float),
            PrefKind.String => String == other.String,
            _ => true,
        };
    }
}
