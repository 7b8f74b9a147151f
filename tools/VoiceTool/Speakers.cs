using System.Text.Json;

namespace VoiceTool;

/// <summary>How one person sounds: an espeak-ng variant of the Persian voice, a pitch and a speed.</summary>
public sealed class Speaker
{
    public string Id;
    /// <summary>The Persian names a subtitle shows over this person's lines.</summary>
    public string[] Names = Array.Empty<string>();
    /// <summary>Timeline binding keys of this person, for subtitles without a speaker name.</summary>
    public string[] Bindings = Array.Empty<string>();
    public string Variant;
    /// <summary>espeak-ng's pitch, 0 to 99.</summary>
    public int Pitch = 50;
    /// <summary>Words a minute at which this person normally speaks.</summary>
    public int Speed = 160;
    /// <summary>The fastest this person may speak to fit a line into its subtitle.</summary>
    public int MaxSpeed = 240;
}

/// <summary>A spoken spelling: where a line has <see cref="Written"/> as a whole word or phrase,
/// the synthesizer is given <see cref="Said"/> (Persian with the vowels marked, or espeak-ng
/// phonemes in [[ ]]), for words it would otherwise read wrongly.</summary>
public sealed class SayAs
{
    public string Written;
    public string Said;
}

/// <summary>The speakers of content/voices/speakers.json.</summary>
public sealed class SpeakerTable
{
    public string Voice = "fa";
    public List<Speaker> Speakers = new();
    public List<SayAs> SayAs = new();

    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public static SpeakerTable Parse(string json, string where)
    {
        SpeakerTable table;
        try { table = JsonSerializer.Deserialize<SpeakerTable>(json, Options); }
        catch (JsonException e) { throw new VoiceException($"{where}: {e.Message}"); }
        if (table?.Speakers == null || table.Speakers.Count == 0) throw new VoiceException($"{where}: no speakers");
        if (string.IsNullOrWhiteSpace(table.Voice)) throw new VoiceException($"{where}: no \"voice\"");
        var ids = new HashSet<string>();
        foreach (var s in table.Speakers)
        {
            if (string.IsNullOrWhiteSpace(s.Id)) throw new VoiceException($"{where}: a speaker has no \"id\"");
            if (!ids.Add(s.Id)) throw new VoiceException($"{where}: speaker \"{s.Id}\" is listed twice");
            if (s.Pitch is < 0 or > 99) throw new VoiceException($"{where}: speaker \"{s.Id}\": pitch {s.Pitch} is outside 0-99");
            if (s.Speed < 80 || s.MaxSpeed < s.Speed || s.MaxSpeed > 450)
                throw new VoiceException($"{where}: speaker \"{s.Id}\": speed {s.Speed} and maxSpeed {s.MaxSpeed} must satisfy 80 <= speed <= maxSpeed <= 450");
            if (s.Variant != null && !IsPlainName(s.Variant)) throw new VoiceException($"{where}: speaker \"{s.Id}\": variant \"{s.Variant}\" is not a plain name");
            s.Names ??= Array.Empty<string>();
            s.Bindings ??= Array.Empty<string>();
        }
        table.SayAs ??= new();
        foreach (var w in table.SayAs)
            if (string.IsNullOrWhiteSpace(w?.Written) || w.Said == null) throw new VoiceException($"{where}: a \"sayAs\" entry needs \"written\" and \"said\"");
        if (!IsPlainName(table.Voice)) throw new VoiceException($"{where}: voice \"{table.Voice}\" is not a plain name");
        return table;
    }

    public Speaker ById(string id) => Speakers.FirstOrDefault(s => s.Id == id);

    /// <summary>The speaker shown by that name, else the one bound by that key; null when neither is known.</summary>
    public Speaker Find(string name, string binding)
    {
        if (!string.IsNullOrWhiteSpace(name))
        {
            var byName = Speakers.FirstOrDefault(s => s.Names.Contains(name.Trim()));
            if (byName != null) return byName;
        }
        return string.IsNullOrEmpty(binding) ? null : Speakers.FirstOrDefault(s => s.Bindings.Contains(binding));
    }

    /// <summary>The line as given to the synthesizer: every spoken spelling put in, longest first,
    /// matching whole words only (not inside a longer word, so "می‌شه" does not change "نمی‌شه").</summary>
    public string Spoken(string text)
    {
        foreach (var w in SayAs.OrderByDescending(w => w.Written.Length))
            text = System.Text.RegularExpressions.Regex.Replace(text,
                @"(?<![\p{L}\p{M}\u200c])" + System.Text.RegularExpressions.Regex.Escape(w.Written) + @"(?![\p{L}\p{M}\u200c])",
                w.Said.Replace("$", "$$"));
        return text;
    }

    /// <summary>The voice name given to espeak-ng: "fa" or "fa+variant".</summary>
    public string VoiceOf(Speaker s) => string.IsNullOrEmpty(s.Variant) ? Voice : Voice + "+" + s.Variant;

    /// <summary>Letters, digits, '-' and '_' only: a name that is passed to another program.</summary>
    internal static bool IsPlainName(string s) => s.Length > 0 && s.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');
}

/// <summary>A mistake in the tool's input, told to the user without a stack trace.</summary>
public sealed class VoiceException(string message) : Exception(message);
