/*
 * Reads subtitle lines out of timeline JSON, edits one generated audio track in the same text, and
 * parses the manifest of standalone lines. Reading goes through JsonDocument, while the edit finds
 * byte spans with Utf8JsonReader and splices new text between them, because re-serializing would
 * lose comments and layout. The methods are static and keep no state between calls, and they touch
 * no files: VoiceRun passes text in and writes what comes back. Malformed JSON surfaces as a
 * VoiceException prefixed with the caller's `where`.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace VoiceTool;

/// <summary>A subtitle line of a dialog timeline.</summary>
public sealed record SubtitleLine(double Start, double Duration, string Text, string SpeakerName, string Binding);

/// <summary>
/// Reads a timeline's subtitles and writes its voice track: one audio track bound to "voice"
/// (the dialog zone's AudioSource) that starts each line's voice at its subtitle's start. The
/// track is put in (first) or replaced as text, so every other byte of the file stays as it was.
/// </summary>
public static class Timelines
{
    public const string TrackName = "voice lines";
    public const string Binding = "voice";

    private static readonly JsonDocumentOptions DocOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>Every subtitle clip with text, in the order they start (ties in track order).</summary>
    public static List<SubtitleLine> Subtitles(string json, string where)
    {
        using var doc = Parse(json, where);
        var lines = new List<(SubtitleLine Line, int Order)>();
        if (!doc.RootElement.TryGetProperty("tracks", out var tracks) || tracks.ValueKind != JsonValueKind.Array) return new();
        foreach (var track in tracks.EnumerateArray())
        {
            // Str gives null for a track that is not an object, so such an entry is skipped before
            // TryGetProperty could throw on it.
            if (Str(track, "type") != "subtitle" || track.TryGetProperty("muted", out var m) && m.ValueKind == JsonValueKind.True) continue;
            if (!track.TryGetProperty("clips", out var clips) || clips.ValueKind != JsonValueKind.Array) continue;
            foreach (var clip in clips.EnumerateArray())
            {
                string text = Str(clip, "text");
                if (string.IsNullOrWhiteSpace(text)) continue;
                // lines.Count is read before the add, so it is the clip's position in file order.
                // A clip's own speaker wins over its track's.
                lines.Add((new SubtitleLine(Num(clip, "start"), Num(clip, "duration"), text.Trim(),
                    Str(clip, "speaker") ?? Str(track, "speaker"), Str(track, "binding")), lines.Count));
            }
        }
        // VoiceRun names each sound by its place in this list ("01.ogg", "02.ogg"), so another
        // order would attach lines to different files.
        return lines.OrderBy(l => l.Line.Start).ThenBy(l => l.Order).Select(l => l.Line).ToList();
    }

    /// <summary>The file with its voice track set to these clips (start, sound path); with none the track is taken out.</summary>
    public static string WithVoiceTrack(string json, IReadOnlyList<(double Start, string Sound)> clips, string where)
    {
        // Parsed only to reject bad JSON with a VoiceException before the raw readers below walk
        // the bytes.
        using (Parse(json, where)) { }
        string nl = json.Contains("\r\n") ? "\r\n" : "\n";
        // The readers report UTF-8 byte offsets, which differ from string indexes once the text
        // holds a non-ASCII character, so cutting is done on bytes.
        var bytes = Encoding.UTF8.GetBytes(json);
        var (arrayOpen, arrayClose, elements) = TrackSpans(bytes, where);
        int voice = elements.FindIndex(e => IsVoiceTrack(bytes, e));

        // Needs at least one clip, since the last clip writes the closing " ] }"; the callers
        // below handle an empty list first. The first line carries no indent because it lands
        // where an element already starts. The invariant culture keeps 1.5 from becoming "1,5".
        string Text(string indent)
        {
            var sb = new StringBuilder();
            sb.Append($"{{ \"type\": \"audio\", \"name\": \"{TrackName}\", \"binding\": \"{Binding}\", \"clips\": [");
            for (int i = 0; i < clips.Count; i++)
                sb.Append(nl).Append(indent).Append("  { \"start\": ").Append(clips[i].Start.ToString("R", CultureInfo.InvariantCulture))
                  .Append(", \"clip\": \"").Append(clips[i].Sound).Append("\" }").Append(i < clips.Count - 1 ? "," : " ] }");
            return sb.ToString();
        }

        // Replaces bytes from `from` up to but not including `to`; equal offsets insert without
        // removing. Offsets must lie on token borders, or a multi-byte character could be split.
        string Splice(int from, int to, string with) =>
            Encoding.UTF8.GetString(bytes, 0, from) + with + Encoding.UTF8.GetString(bytes, to, bytes.Length - to);

        if (voice >= 0)
        {
            var (start, end) = elements[voice];
            if (clips.Count > 0) return Splice(start, end, Text(IndentBefore(bytes, start)));
            // Out with its comma: the one before it, or for the first track the one after it.
            if (voice > 0) return Splice(elements[voice - 1].End, end, "");
            // Cuts up to the next element's first byte, so "[A, B]" becomes "[B]" and B takes over
            // A's indentation.
            if (elements.Count > 1) return Splice(start, elements[1].Start, "");
            return Splice(arrayOpen + 1, arrayClose, "");
        }
        // The same string goes back, so a caller comparing old and new text sees no change.
        if (clips.Count == 0) return json;
        if (elements.Count == 0) return Splice(arrayOpen + 1, arrayClose, " " + Text("    ") + " ");
        // First in the list, so that no line of the file changes: only new lines come in.
        var first = elements[0];
        string ind = IndentBefore(bytes, first.Start);
        // With a first track indented by four spaces, the new track starts at that spot, and the
        // comma, line break and four spaces after it put the old track back at its own indent.
        return Splice(first.Start, first.Start, Text(ind) + "," + nl + ind);
    }

    /// <summary>
    /// Type, binding and name must all match, so another audio track bound to "voice" under a
    /// different name is left alone.
    /// </summary>
    private static bool IsVoiceTrack(byte[] bytes, (int Start, int End) e)
    {
        var reader = new Utf8JsonReader(bytes.AsSpan(e.Start, e.End - e.Start), new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        using var doc = JsonDocument.ParseValue(ref reader);
        return Str(doc.RootElement, "type") == "audio" && Str(doc.RootElement, "binding") == Binding && Str(doc.RootElement, "name") == TrackName;
    }

    /// <summary>Byte spans of the "tracks" array and of each of its elements.</summary>
    private static (int Open, int Close, List<(int Start, int End)> Elements) TrackSpans(byte[] bytes, string where)
    {
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        while (reader.Read())
        {
            // Depth 1 limits the match to a property of the root object; a "tracks" key nested
            // deeper is passed over.
            if (reader.TokenType != JsonTokenType.PropertyName || reader.CurrentDepth != 1 || !reader.ValueTextEquals("tracks")) continue;
            reader.Read();
            if (reader.TokenType != JsonTokenType.StartArray) break;
            int open = (int)reader.TokenStartIndex;
            var list = new List<(int, int)>();
            // Skip below jumps over each element's whole content, so the EndArray that stops this
            // loop is the one closing "tracks".
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                int start = (int)reader.TokenStartIndex;
                reader.Skip();
                // After Skip, BytesConsumed is just past the element's last byte, so End is
                // exclusive and leaves out the following comma.
                list.Add((start, (int)reader.BytesConsumed));
            }
            return (open, (int)reader.TokenStartIndex, list);
        }
        throw new VoiceException($"{where}: no \"tracks\" list");
    }

    private static string IndentBefore(byte[] bytes, int at)
    {
        int i = at;
        while (i > 0 && bytes[i - 1] is (byte)' ' or (byte)'\t') i--;
        // The blanks count as indentation only if they reach back to a line start. For an element
        // on the bracket's line, as in "[ {", four spaces are used instead.
        return i == 0 || bytes[i - 1] == (byte)'\n' ? Encoding.ASCII.GetString(bytes, i, at - i) : "    ";
    }

    private static JsonDocument Parse(string json, string where)
    {
        try { return JsonDocument.Parse(json, DocOptions); }
        catch (JsonException e) { throw new VoiceException($"{where}: {e.Message}"); }
    }

    private static string Str(JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    /// <summary>
    /// Unlike Str, this needs an object. Subtitles ensures it by dropping clips whose Str text is
    /// null first. A missing or non-numeric value counts as 0.
    /// </summary>
    private static double Num(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetDouble() : 0;
}

/// <summary>A line of content/voices/lines.json: "Group/Key", who says it, and the text.</summary>
public sealed record ManifestLine(string Group, string Key, string Speaker, string Text)
{
    public string Sound => $"sounds/voices/lines/{Group}/{Key}.ogg";
    /// <summary>The AudioData asset's file under content/, named in scenes as "Voice/Group/Key".</summary>
    public string DataFile => $"data/Voice/{Group}/{Key}.json";

    public static List<ManifestLine> Parse(string json, string where)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e) { throw new VoiceException($"{where}: {e.Message}"); }
        using (doc)
        {
            if (!doc.RootElement.TryGetProperty("lines", out var lines) || lines.ValueKind != JsonValueKind.Array)
                throw new VoiceException($"{where}: no \"lines\" list");
            var list = new List<ManifestLine>();
            // Keys become file paths, so "Shop/Hi" and "shop/hi" are refused as duplicates: they
            // would share one file where names ignore case.
            var keys = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
            int n = 0;
            foreach (var l in lines.EnumerateArray())
            {
                n++;
                string Get(string f) => l.TryGetProperty(f, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString().Trim() : null;
                string key = Get("key"), speaker = Get("speaker"), text = Get("text");
                string at = $"{where}: line {n}" + (key != null ? $" (\"{key}\")" : "");
                // A missing key gives zero parts and "A/B/C" gives three, so both fail the same
                // length test.
                var parts = key?.Split('/') ?? Array.Empty<string>();
                if (parts.Length != 2 || !parts.All(SpeakerTable.IsPlainName))
                    throw new VoiceException($"{at}: the key must be \"Group/Name\" in letters, digits, '-' and '_'");
                if (string.IsNullOrEmpty(speaker)) throw new VoiceException($"{at}: no speaker");
                if (string.IsNullOrEmpty(text)) throw new VoiceException($"{at}: no text");
                if (!keys.Add(key)) throw new VoiceException($"{at}: the key is used twice");
                list.Add(new ManifestLine(parts[0], parts[1], speaker, text));
            }
            return list;
        }
    }
}
