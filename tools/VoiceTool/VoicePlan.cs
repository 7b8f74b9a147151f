using System.Text.Json;
using System.Text.Json.Serialization;

namespace VoiceTool;

/// <summary>One voice file to have: a line, who says it, and the longest it may last.</summary>
public sealed class VoiceJob
{
    /// <summary>Content path of the sound, "sounds/voices/…/NAME.ogg".</summary>
    public string Sound;
    public string Text;
    /// <summary>The text given to the synthesizer (with the spoken spellings put in).</summary>
    public string Said;
    public Speaker Speaker;
    /// <summary>The espeak-ng voice, "fa+variant".</summary>
    public string Voice;
    /// <summary>The subtitle's duration the voice must fit into; null for a line with no subtitle.</summary>
    public double? MaxSeconds;
    /// <summary>Where the line comes from, for messages.</summary>
    public string Where;

    /// <summary>What the voice file is made from, as kept in the record.</summary>
    public VoiceEntry Inputs() => new()
    {
        text = Text, said = Said != Text ? Said : null, speaker = Speaker.Id, voice = Voice, pitch = Speaker.Pitch,
        speed = Speaker.Speed, maxSpeed = Speaker.MaxSpeed, maxSeconds = MaxSeconds,
    };
}

/// <summary>What one voice file was made from (the inputs) and how it came out.</summary>
public sealed class VoiceEntry
{
    public string text;
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] public string said;
    public string speaker;
    public string voice;
    public int pitch;
    public int speed;
    public int maxSpeed;
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] public double? maxSeconds;
    /// <summary>The speed the line was finally spoken at (faster than <see cref="speed"/> when it had to fit).</summary>
    public int spokenSpeed;
    public double seconds;
    /// <summary>How long the line lasts at the speaker's normal speed (dialog lines: what their subtitle's time is worked out from).</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] public double? normalSeconds;

    public bool SameInputs(VoiceEntry o) =>
        o != null && text == o.text && said == o.said && speaker == o.speaker && voice == o.voice && pitch == o.pitch
        && speed == o.speed && maxSpeed == o.maxSpeed && maxSeconds == o.maxSeconds;
}

/// <summary>
/// The tool's record (content/voices/made.json) of what each voice file was made from, so a
/// re-run leaves unchanged lines alone. A record of another format version counts as empty: a
/// change in how voices are made remakes them all.
/// </summary>
public sealed class VoiceRecord
{
    public const int CurrentFormat = 1;

    public string comment = "What each voice file was made from. Written by tools/VoiceTool; do not edit.";
    public int format = CurrentFormat;
    public SortedDictionary<string, VoiceEntry> files = new(StringComparer.Ordinal);

    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        WriteIndented = true,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static VoiceRecord Parse(string json)
    {
        try
        {
            var r = JsonSerializer.Deserialize<VoiceRecord>(json, Options);
            if (r == null || r.format != CurrentFormat || r.files == null) return new VoiceRecord();
            r.files = new SortedDictionary<string, VoiceEntry>(r.files, StringComparer.Ordinal);
            return r;
        }
        catch (JsonException) { return new VoiceRecord(); }
    }

    public string ToJson() => JsonSerializer.Serialize(this, Options).Replace("\r\n", "\n") + "\n";
}

/// <summary>What a run does with each voice file.</summary>
public sealed class VoicePlan
{
    /// <summary>Up to date: made from the same inputs and still there.</summary>
    public readonly List<VoiceJob> Keep = new();
    /// <summary>Made before under another name from the same inputs (a line moved): copied, not spoken again.</summary>
    public readonly List<(VoiceJob Job, string From)> Reuse = new();
    /// <summary>New, changed, or missing: to be spoken.</summary>
    public readonly List<VoiceJob> Make = new();
    /// <summary>Sound files that no line wants any more.</summary>
    public readonly List<string> Remove = new();

    public bool ChangesFiles => Reuse.Count + Make.Count + Remove.Count > 0;

    /// <param name="jobs">Every voice file wanted now (distinct sound paths).</param>
    /// <param name="record">What the existing files were made from.</param>
    /// <param name="existing">The sound files now in the voices folder (content paths).</param>
    /// <param name="force">Speak every line again.</param>
    public static VoicePlan Of(IReadOnlyList<VoiceJob> jobs, VoiceRecord record, IReadOnlyCollection<string> existing, bool force = false)
    {
        var plan = new VoicePlan();
        var there = new HashSet<string>(existing, StringComparer.Ordinal);
        var wanted = new HashSet<string>(StringComparer.Ordinal);
        foreach (var job in jobs)
        {
            if (!wanted.Add(job.Sound)) throw new VoiceException($"{job.Where}: a second line for {job.Sound}");
            var inputs = job.Inputs();
            if (force) { plan.Make.Add(job); continue; }
            if (there.Contains(job.Sound) && record.files.TryGetValue(job.Sound, out var had) && had.SameInputs(inputs))
            {
                plan.Keep.Add(job);
                continue;
            }
            string from = record.files
                .Where(kv => kv.Key != job.Sound && there.Contains(kv.Key) && kv.Value.SameInputs(inputs))
                .Select(kv => kv.Key).FirstOrDefault();
            if (from != null) plan.Reuse.Add((job, from));
            else plan.Make.Add(job);
        }
        plan.Remove.AddRange(there.Where(p => !wanted.Contains(p)).OrderBy(p => p, StringComparer.Ordinal));
        return plan;
    }
}
