using System.Globalization;
using System.Text;
using System.Text.Json;

namespace VoiceTool;

/// <summary>
/// Gives every subtitle of a dialog timeline the time a child needs: at least its voice at the
/// speaker's normal speed plus a short pause, and at least the time to read it. A line that grows
/// pushes everything after it in the timeline (every track's clips and markers, and the
/// timeline's duration) later by the same amount; a clip that spans the line's end (the line's
/// own talk animation) grows with it. A line never shrinks. Only the numbers that change are
/// rewritten, in place, so the rest of the file keeps its formatting, and a timeline already long
/// enough comes out byte for byte the same.
/// </summary>
public static class Retiming
{
    /// <summary>Silence after a voice before its subtitle goes, in seconds.</summary>
    public const double Pause = 0.4;
    /// <summary>Reading time: a second to find the bubble, then this much a word.</summary>
    public const double ReadBase = 1.0, ReadPerWord = 0.35;
    /// <summary>Lengths are rounded up to tenths of a second, as the timelines are written.</summary>
    public const double Step = 0.1;

    private const double Eps = 1e-6;

    /// <summary>Words of a line: the runs between spaces that hold a letter or digit (a word joined by a half-space counts once).</summary>
    public static int Words(string text) =>
        text.Split((char[])null, StringSplitOptions.RemoveEmptyEntries).Count(w => w.Any(char.IsLetterOrDigit));

    public static double ReadingSeconds(string text) => ReadBase + ReadPerWord * Words(text);

    /// <summary>The least a subtitle may last: its voice (when known) plus the pause, or its reading time, whichever is longer, rounded up to a tenth.</summary>
    public static double Needed(string text, double? voiceSeconds)
    {
        double need = Math.Max(ReadingSeconds(text), voiceSeconds is double v ? v + Pause : 0);
        return Math.Ceiling(Math.Round(need / Step, 6)) * Step;
    }

    /// <summary>
    /// The timeline with each subtitle (in the order of <see cref="Timelines.Subtitles"/>) lasting
    /// at least <paramref name="needs"/>[i] seconds.
    /// </summary>
    public static string Retime(string json, IReadOnlyList<double> needs, string where)
    {
        var lines = Timelines.Subtitles(json, where);
        if (needs.Count != lines.Count) throw new ArgumentException($"{where}: {lines.Count} subtitles, {needs.Count} lengths");
        var growths = new List<(double End, double By)>();
        for (int i = 0; i < lines.Count; i++)
        {
            double by = Math.Round(needs[i] - lines[i].Duration, 6);
            if (by > Eps) growths.Add((lines[i].Start + lines[i].Duration, by));
        }
        if (growths.Count == 0) return json;

        // A moment of the old timeline moves by what every line that ended by then grew.
        double Map(double t) => t + growths.Where(g => g.End <= t + Eps).Sum(g => g.By);

        var bytes = Encoding.UTF8.GetBytes(json);
        var edits = new List<(int At, int Length, string Text)>();
        void Edit(Num n, double to)
        {
            if (Math.Abs(to - n.Value) > Eps) edits.Add((n.At, n.Length, Format(to, n.Raw)));
        }

        foreach (var item in Items(bytes))
        {
            switch (item.Kind)
            {
                case ItemKind.TimelineDuration:
                    if (item.Duration.Value > 0) Edit(item.Duration, Map(item.Duration.Value));
                    break;
                case ItemKind.Marker:
                    if (item.Start != null) Edit(item.Start, Map(item.Start.Value));
                    break;
                case ItemKind.Clip:
                    double start = item.Start?.Value ?? 0, newStart = Map(start);
                    if (item.Start != null) Edit(item.Start, newStart);
                    if (item.Duration != null) Edit(item.Duration, Map(start + item.Duration.Value) - newStart);
                    break;
            }
        }

        var sb = new StringBuilder();
        int pos = 0;
        foreach (var (at, length, text) in edits.OrderBy(e => e.At))
        {
            sb.Append(Encoding.UTF8.GetString(bytes, pos, at - pos)).Append(text);
            pos = at + length;
        }
        sb.Append(Encoding.UTF8.GetString(bytes, pos, bytes.Length - pos));
        return sb.ToString();
    }

    /// <summary>A number as written: its value, where it is and its text.</summary>
    private sealed record Num(double Value, int At, int Length, string Raw);

    private enum ItemKind { TimelineDuration, Clip, Marker }

    /// <summary>A clip (start, duration), a marker (its time as Start) or the timeline's duration.</summary>
    private sealed class Item
    {
        public ItemKind Kind;
        public Num Start, Duration;
    }

    /// <summary>Every time in the file: the root's "duration", each clip's "start" and "duration", each marker's "time".</summary>
    private static List<Item> Items(byte[] bytes)
    {
        var items = new List<Item>();
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        // The property that holds each open container, from the root down ("" for the root and array items).
        var holders = new List<string>();
        string prop = null;
        Item open = null;
        int openDepth = -1;
        while (reader.Read())
        {
            switch (reader.TokenType)
            {
                case JsonTokenType.PropertyName:
                    prop = reader.GetString();
                    continue;
                case JsonTokenType.StartObject:
                case JsonTokenType.StartArray:
                    holders.Add(prop ?? "");
                    // tracks[i].clips[j] or tracks[i].markers[j]
                    if (reader.TokenType == JsonTokenType.StartObject && holders.Count == 5 && holders[1] == "tracks" && holders[2] == ""
                        && holders[3] is "clips" or "markers")
                    {
                        open = new Item { Kind = holders[3] == "clips" ? ItemKind.Clip : ItemKind.Marker };
                        openDepth = reader.CurrentDepth;
                    }
                    break;
                case JsonTokenType.EndObject:
                case JsonTokenType.EndArray:
                    if (open != null && reader.CurrentDepth == openDepth) { items.Add(open); open = null; }
                    holders.RemoveAt(holders.Count - 1);
                    break;
                case JsonTokenType.Number:
                    var n = new Num(reader.GetDouble(), (int)reader.TokenStartIndex, reader.ValueSpan.Length, Encoding.ASCII.GetString(reader.ValueSpan));
                    if (holders.Count == 1 && prop == "duration") items.Add(new Item { Kind = ItemKind.TimelineDuration, Duration = n });
                    else if (open != null && reader.CurrentDepth == openDepth + 1)
                    {
                        if (open.Kind == ItemKind.Clip && prop == "start" || open.Kind == ItemKind.Marker && prop == "time") open.Start = n;
                        else if (open.Kind == ItemKind.Clip && prop == "duration") open.Duration = n;
                    }
                    break;
            }
            prop = null;
        }
        return items;
    }

    /// <summary>The time as the file writes its numbers: to the millisecond, keeping a ".0" where the old number had a point.</summary>
    private static string Format(double value, string raw)
    {
        string s = Math.Round(value, 3).ToString("0.###", CultureInfo.InvariantCulture);
        if (raw.Contains('.') && !s.Contains('.')) s += ".0";
        return s;
    }
}
