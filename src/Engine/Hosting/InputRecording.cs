using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace Engine.Hosting;

/// <summary>
/// The first line of an input recording: what the run needs besides the input to repeat itself
/// (the scene it started in, the random seed, the screen size).
/// </summary>
public sealed class RecordingHeader
{
    /// <summary>The format's version; a reader refuses newer ones.</summary>
    public const int CurrentVersion = 1;

    public int version = CurrentVersion;
    public string scene;
    public int? seed;
    public int width;
    public int height;
}

/// <summary>
/// What the host put into the <see cref="InputState"/> for one frame, and the frame's delta.
/// Button and key changes are kept in the order they happened, so a press and release inside one
/// frame replays as the same click.
/// </summary>
public sealed class InputFrameRecord
{
    public int frame;
    /// <summary>The real delta the host passed to <see cref="Runtime.Frame"/>.</summary>
    public double dt;
    /// <summary>Pointer in screen pixels, bottom-left origin.</summary>
    public Vector2 pointer;
    /// <summary>Primary button changes this frame, in order: true = went down, false = went up.</summary>
    public readonly List<bool> button = new();
    /// <summary>Key changes this frame, in order.</summary>
    public readonly List<(KeyCode key, bool down)> keys = new();
    /// <summary>Text edits in order; <see cref="TextEditKind.Char"/> entries carry their character
    /// (a character outside the basic plane is two entries, one per half).</summary>
    public readonly List<TextEdit> edits = new();
    /// <summary>The clipboard's text when the frame pasted (so a replay pastes the same).</summary>
    public string clipboard;
    public Vector3 tilt;
    /// <summary>Set when the screen size changed before this frame.</summary>
    public (int width, int height)? size;

    public void Clear()
    {
        frame = 0; dt = 0; pointer = default; tilt = default; clipboard = null; size = null;
        button.Clear(); keys.Clear(); edits.Clear();
    }
}

/// <summary>
/// Reads and writes input recordings: text, one JSON object per line. The first line is the
/// <see cref="RecordingHeader"/>, then one line per frame, for example
/// <code>{"frame":12,"dt":0.0166667,"pointer":[640,360],"button":["down"],"keys":["+Escape"],"edits":["ک","Backspace"]}</code>
/// Fields that are empty for a frame are left out; <c>pointer</c> and <c>dt</c> are always there.
/// </summary>
public static class InputRecordingFormat
{
    private static readonly JsonDocumentOptions ReadOptions = new() { AllowTrailingCommas = false, CommentHandling = JsonCommentHandling.Disallow };

    public static string WriteHeader(RecordingHeader h)
    {
        var sb = new StringBuilder("{\"nirvakInput\":");
        sb.Append(h.version.ToString(CultureInfo.InvariantCulture));
        if (h.scene != null) { sb.Append(",\"scene\":"); AppendString(sb, h.scene); }
        if (h.seed.HasValue) sb.Append(",\"seed\":").Append(h.seed.Value.ToString(CultureInfo.InvariantCulture));
        sb.Append(",\"size\":[").Append(h.width.ToString(CultureInfo.InvariantCulture)).Append(',').Append(h.height.ToString(CultureInfo.InvariantCulture)).Append("]}");
        return sb.ToString();
    }

    public static RecordingHeader ReadHeader(string line, string origin)
    {
        var root = Parse(line, origin, 1);
        if (!root.TryGetProperty("nirvakInput", out var v) || v.ValueKind != JsonValueKind.Number)
            throw new FormatException($"{origin}: line 1 is not an input recording header (no \"nirvakInput\")");
        var h = new RecordingHeader { version = v.GetInt32() };
        if (h.version > RecordingHeader.CurrentVersion)
            throw new FormatException($"{origin}: recording version {h.version} is newer than this program reads ({RecordingHeader.CurrentVersion})");
        if (root.TryGetProperty("scene", out var s)) h.scene = s.GetString();
        if (root.TryGetProperty("seed", out var seed)) h.seed = seed.GetInt32();
        if (root.TryGetProperty("size", out var size)) (h.width, h.height) = Pair(size, origin, 1, "size");
        return h;
    }

    /// <summary>One frame as a line (without the line break).</summary>
    public static void WriteFrame(StringBuilder sb, InputFrameRecord r)
    {
        sb.Append("{\"frame\":").Append(r.frame.ToString(CultureInfo.InvariantCulture));
        sb.Append(",\"dt\":").Append(r.dt.ToString("R", CultureInfo.InvariantCulture));
        sb.Append(",\"pointer\":[").Append(Num(r.pointer.X)).Append(',').Append(Num(r.pointer.Y)).Append(']');
        if (r.size.HasValue)
            sb.Append(",\"size\":[").Append(r.size.Value.width.ToString(CultureInfo.InvariantCulture)).Append(',').Append(r.size.Value.height.ToString(CultureInfo.InvariantCulture)).Append(']');
        if (r.button.Count > 0)
        {
            sb.Append(",\"button\":[");
            for (int i = 0; i < r.button.Count; i++) sb.Append(i > 0 ? "," : "").Append(r.button[i] ? "\"down\"" : "\"up\"");
            sb.Append(']');
        }
        if (r.keys.Count > 0)
        {
            sb.Append(",\"keys\":[");
            for (int i = 0; i < r.keys.Count; i++)
            {
                if (i > 0) sb.Append(',');
                sb.Append('"').Append(r.keys[i].down ? '+' : '-').Append(r.keys[i].key.ToString()).Append('"');
            }
            sb.Append(']');
        }
        if (r.edits.Count > 0)
        {
            sb.Append(",\"edits\":[");
            for (int i = 0; i < r.edits.Count; i++)
            {
                if (i > 0) sb.Append(',');
                var e = r.edits[i];
                if (e.Kind != TextEditKind.Char) { sb.Append('"').Append(e.Kind.ToString()).Append('"'); continue; }
                // A character outside the basic plane arrives as two halves; they are written as one string.
                if (char.IsHighSurrogate(e.Char) && i + 1 < r.edits.Count && r.edits[i + 1].Kind == TextEditKind.Char && char.IsLowSurrogate(r.edits[i + 1].Char))
                {
                    AppendString(sb, string.Concat(e.Char, r.edits[i + 1].Char));
                    i++;
                }
                else AppendString(sb, e.Char.ToString());
            }
            sb.Append(']');
        }
        if (r.clipboard != null) { sb.Append(",\"clipboard\":"); AppendString(sb, r.clipboard); }
        if (r.tilt != Vector3.Zero)
            sb.Append(",\"tilt\":[").Append(Num(r.tilt.X)).Append(',').Append(Num(r.tilt.Y)).Append(',').Append(Num(r.tilt.Z)).Append(']');
        sb.Append('}');
    }

    /// <summary>Reads one frame line into <paramref name="into"/>; a bad line throws a
    /// <see cref="FormatException"/> naming the file, the line and the field.</summary>
    public static void ReadFrame(string line, string origin, int lineNumber, InputFrameRecord into)
    {
        into.Clear();
        var root = Parse(line, origin, lineNumber);
        string where = $"{origin}: line {lineNumber}";
        foreach (var p in root.EnumerateObject())
        {
            var v = p.Value;
            try
            {
                switch (p.Name)
                {
                    case "frame": into.frame = v.GetInt32(); break;
                    case "dt":
                        into.dt = v.GetDouble();
                        if (!(into.dt >= 0) || double.IsInfinity(into.dt)) throw new FormatException("must be a delta of zero or more seconds");
                        break;
                    case "pointer": { var (x, y) = PairF(v); into.pointer = new Vector2(x, y); break; }
                    case "size": into.size = Pair(v, origin, lineNumber, "size"); break;
                    case "button":
                        foreach (var b in v.EnumerateArray())
                            into.button.Add(b.GetString() switch { "down" => true, "up" => false, var s => throw new FormatException($"'{s}' is neither \"down\" nor \"up\"") });
                        break;
                    case "keys":
                        foreach (var k in v.EnumerateArray())
                        {
                            string s = k.GetString() ?? "";
                            if (s.Length < 2 || (s[0] != '+' && s[0] != '-') || !Enum.TryParse<KeyCode>(s[1..], false, out var code) || !Enum.IsDefined(code))
                                throw new FormatException($"'{s}' is not +Key or -Key with a known key");
                            into.keys.Add((code, s[0] == '+'));
                        }
                        break;
                    case "edits":
                        foreach (var e in v.EnumerateArray())
                        {
                            string s = e.GetString() ?? "";
                            if (s.Length == 1) into.edits.Add(new TextEdit(s[0], TextEditKind.Char));
                            else if (s.Length == 2 && char.IsSurrogatePair(s[0], s[1]))
                            {
                                into.edits.Add(new TextEdit(s[0], TextEditKind.Char));
                                into.edits.Add(new TextEdit(s[1], TextEditKind.Char));
                            }
                            else if (s != nameof(TextEditKind.Char) && Enum.TryParse<TextEditKind>(s, false, out var kind) && Enum.IsDefined(kind))
                                into.edits.Add(new TextEdit('\0', kind));
                            else throw new FormatException($"'{s}' is neither one character nor an edit name");
                        }
                        break;
                    case "clipboard": into.clipboard = v.GetString(); break;
                    case "tilt":
                        {
                            if (v.GetArrayLength() != 3) throw new FormatException("must be [x, y, z]");
                            into.tilt = new Vector3((float)v[0].GetDouble(), (float)v[1].GetDouble(), (float)v[2].GetDouble());
                            break;
                        }
                    default: throw new FormatException("is not a field of a frame record");
                }
            }
            catch (Exception e) when (e is FormatException or InvalidOperationException or IndexOutOfRangeException)
            {
                throw new FormatException($"{where}: \"{p.Name}\" {e.Message}", e);
            }
        }
        if (!root.TryGetProperty("dt", out _)) throw new FormatException($"{where}: the frame has no \"dt\"");
    }

    private static JsonElement Parse(string line, string origin, int lineNumber)
    {
        try
        {
            using var doc = JsonDocument.Parse(line, ReadOptions);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException($"{origin}: line {lineNumber} is not a JSON object");
            return doc.RootElement.Clone();
        }
        catch (JsonException e)
        {
            throw new FormatException($"{origin}: line {lineNumber} is not valid JSON: {e.Message}", e);
        }
    }

    private static (int, int) Pair(JsonElement v, string origin, int line, string field)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 2 || !v[0].TryGetInt32(out int a) || !v[1].TryGetInt32(out int b) || a < 1 || b < 1)
            throw new FormatException($"{origin}: line {line}: \"{field}\" must be [width, height] in whole pixels");
        return (a, b);
    }

    private static (float, float) PairF(JsonElement v)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 2) throw new FormatException("must be [x, y]");
        return ((float)v[0].GetDouble(), (float)v[1].GetDouble());
    }

    private static string Num(float f) => f.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>A JSON string; characters outside printable ASCII are escaped, and a lone
    /// surrogate (half of a character) becomes U+FFFD so the line stays valid JSON.</summary>
    private static void AppendString(StringBuilder sb, string s)
    {
        sb.Append('"');
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
            {
                sb.Append("\\u").Append(((int)c).ToString("x4")).Append("\\u").Append(((int)s[i + 1]).ToString("x4"));
                i++;
                continue;
            }
            if (char.IsSurrogate(c)) c = '\uFFFD';
            if (c == '"') sb.Append("\\\"");
            else if (c == '\\') sb.Append("\\\\");
            else if (c < 0x20 || c > 0x7e) sb.Append("\\u").Append(((int)c).ToString("x4"));
            else sb.Append(c);
        }
        sb.Append('"');
    }
}

/// <summary>
/// Writes what the host put into an <see cref="InputState"/> each frame. Call
/// <see cref="Capture"/> after the host filled the input and before <see cref="Runtime.Frame"/>.
/// Every line is flushed at once, so a recording survives a crash up to the frame it happened in.
/// </summary>
public sealed class InputRecorder : IDisposable
{
    private static readonly KeyCode[] AllKeys = Enum.GetValues<KeyCode>().Where(k => k != KeyCode.None).ToArray();

    private readonly TextWriter _writer;
    private readonly InputFrameRecord _record = new();
    private readonly StringBuilder _line = new(256);
    private (int, int) _lastSize;

    /// <summary>Frames written so far.</summary>
    public int FrameCount { get; private set; }

    public InputRecorder(TextWriter writer, RecordingHeader header)
    {
        _writer = writer;
        _lastSize = (header.width, header.height);
        _writer.WriteLine(InputRecordingFormat.WriteHeader(header));
        _writer.Flush();
    }

    /// <summary>Starts a recording file (replacing one that is there).</summary>
    public static InputRecorder Create(string path, RecordingHeader header)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        Directory.CreateDirectory(dir);
        var w = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false));
        return new InputRecorder(w, header);
    }

    /// <summary>Writes this frame's input and delta. <paramref name="screen"/> (optional) records size changes.</summary>
    public void Capture(InputState input, double dt, ScreenInfo screen = null)
    {
        var r = _record;
        r.Clear();
        r.frame = FrameCount;
        r.dt = dt;
        r.pointer = input.pointerPosition;
        r.tilt = input.acceleration;
        if (screen != null && (screen.width, screen.height) != _lastSize)
        {
            _lastSize = (screen.width, screen.height);
            r.size = _lastSize;
        }

        // The state only keeps this frame's edges and the held flag, which together give the order:
        // down and up in one frame ending released was a click (down first); ending held, a re-press.
        bool down = input.pointerDown, up = input.pointerUp, held = input.pointerHeld;
        if (down && up) { r.button.Add(!held); r.button.Add(held); }
        else if (down) r.button.Add(true);
        else if (up) r.button.Add(false);

        foreach (var k in AllKeys)
        {
            bool kd = input.GetKeyDown(k), ku = input.GetKeyUp(k), kh = input.GetKey(k);
            if (kd && ku) { r.keys.Add((k, !kh)); r.keys.Add((k, kh)); }
            else if (kd) r.keys.Add((k, true));
            else if (ku) r.keys.Add((k, false));
        }

        bool pasted = false;
        foreach (var e in input.textEdits)
        {
            r.edits.Add(e);
            pasted |= e.Kind == TextEditKind.Paste;
        }
        if (pasted)
        {
            try { r.clipboard = input.clipboardReader?.Invoke() ?? ""; }
            catch (Exception e) { Log.Warn($"the clipboard could not be read for the recording: {e.Message}"); r.clipboard = ""; }
        }

        _line.Clear();
        InputRecordingFormat.WriteFrame(_line, r);
        _writer.WriteLine(_line);
        _writer.Flush();
        FrameCount++;
    }

    public void Dispose() => _writer.Dispose();
}

/// <summary>
/// Plays a recording back: each call to <see cref="TryApply"/> puts the next frame's input into an
/// <see cref="InputState"/> (as the host would have) and gives the frame's delta to pass to
/// <see cref="Runtime.Frame"/>. Live input should be ignored while replaying.
/// </summary>
public sealed class InputReplayer : IDisposable
{
    private readonly TextReader _reader;
    private readonly string _origin;
    private readonly InputFrameRecord _record = new();
    private int _line = 1;
    private string _clipboard = "";
    private readonly Func<string> _clipboardReader;

    public RecordingHeader Header { get; }
    /// <summary>Frames applied so far.</summary>
    public int FrameCount { get; private set; }
    /// <summary>True once the recording has no more frames.</summary>
    public bool Finished { get; private set; }
    /// <summary>The record applied last.</summary>
    public InputFrameRecord Current => _record;

    public InputReplayer(TextReader reader, string origin)
    {
        _reader = reader;
        _origin = origin;
        string first = reader.ReadLine() ?? throw new FormatException($"{origin}: the recording is empty");
        Header = InputRecordingFormat.ReadHeader(first, origin);
        _clipboardReader = () => _clipboard;
    }

    /// <summary>Opens a recording file; a missing file or a bad header throws with the file's name.</summary>
    public static InputReplayer Open(string path)
    {
        var r = new StreamReader(path, Encoding.UTF8);
        try { return new InputReplayer(r, path); }
        catch { r.Dispose(); throw; }
    }

    /// <summary>Applies the next frame to <paramref name="input"/> (and a recorded size change to
    /// <paramref name="screen"/>); false when the recording has ended.</summary>
    public bool TryApply(InputState input, out double dt, ScreenInfo screen = null)
    {
        dt = 0;
        if (Finished) return false;
        string text;
        do
        {
            text = _reader.ReadLine();
            _line++;
        } while (text != null && text.Length == 0);
        if (text == null) { Finished = true; return false; }

        var r = _record;
        InputRecordingFormat.ReadFrame(text, _origin, _line, r);
        if (r.size.HasValue) screen?.Resize(r.size.Value.width, r.size.Value.height);
        input.SetPointerPosition(r.pointer);
        foreach (var b in r.button) input.SetPointerButton(b);
        foreach (var (key, down) in r.keys) input.SetKey(key, down);
        foreach (var e in r.edits)
        {
            if (e.Kind == TextEditKind.Char) input.AddTypedChar(e.Char);
            else input.AddEdit(e.Kind);
        }
        if (r.clipboard != null) _clipboard = r.clipboard;
        input.clipboardReader = _clipboardReader;
        input.acceleration = r.tilt;
        dt = r.dt;
        FrameCount++;
        return true;
    }

    public void Dispose() => _reader.Dispose();
}
