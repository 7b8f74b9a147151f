using System.Text;
using System.Text.Json;
using Engine.Audio;

namespace VoiceTool;

/// <summary>
/// One run of the tool over a content folder: works out every voice file wanted (each subtitle of
/// dialogs/*.timeline.json, each line of voices/lines.json), speaks and encodes the new or changed
/// ones, removes the ones no line wants, and writes the timelines' voice tracks, the lines'
/// AudioData assets and the record of what each file was made from.
/// </summary>
public sealed class VoiceRun
{
    public const string VoicesFolder = "sounds/voices";
    public const string RecordFile = "voices/made.json";

    private readonly string _content;
    private readonly Func<ISpeech> _speech;
    private readonly Func<Pcm, string, byte[]> _encode;
    private readonly TextWriter _out;

    public readonly List<string> Errors = new();
    public int Made, Kept, Reused, Removed, FilesWritten;
    /// <summary>What the last <see cref="Run"/> returned.</summary>
    public bool Ok;

    /// <param name="speech">Made only when something is to be spoken, so an up-to-date run needs no synthesizer.</param>
    /// <param name="encode">Encodes a shaped line (the sound's content path is given for the serial number).</param>
    public VoiceRun(string contentDir, Func<ISpeech> speech, Func<Pcm, string, byte[]> encode, TextWriter output)
    {
        _content = contentDir;
        _speech = speech;
        _encode = encode;
        _out = output;
    }

    private string Full(string contentPath) => Path.Combine(_content, contentPath.Replace('/', Path.DirectorySeparatorChar));

    private sealed class TimelineFile
    {
        public string Path;
        public string Name;
        /// <summary>The file as it is on disk, and as retimed (what the rest of the run works on).</summary>
        public string Original, Text;
        public readonly List<(double Start, VoiceJob Job)> Voices = new();
    }

    /// <summary>Does the run; with <paramref name="check"/> only tells what would change. Returns true when nothing went wrong (and, checking, nothing is out of date).</summary>
    public bool Run(bool force = false, bool check = false)
    {
        var speakers = SpeakerTable.Parse(File.ReadAllText(Full("voices/speakers.json")), "voices/speakers.json");
        string recordPath = Full(RecordFile);
        var record = File.Exists(recordPath) ? VoiceRecord.Parse(File.ReadAllText(recordPath)) : new VoiceRecord();
        _speechMade = null;
        _normal.Clear();
        _normalPcm.Clear();
        bool unmeasured = false;

        var jobs = new List<VoiceJob>();
        var timelines = ReadTimelines(speakers, jobs, record, check, ref unmeasured);
        var lines = ReadLines(speakers, jobs);
        var existing = FilesUnder(VoicesFolder, "*.ogg");
        var plan = VoicePlan.Of(jobs, record, existing, force);

        var writes = new List<(string ContentPath, string Text)>();
        var newRecord = new VoiceRecord();

        if (check)
        {
            foreach (var j in plan.Make) _out.WriteLine($"to speak: {j.Sound} «{j.Text}»");
            foreach (var (j, from) in plan.Reuse) _out.WriteLine($"to copy: {from} -> {j.Sound}");
            foreach (var r in plan.Remove) _out.WriteLine($"to remove: {r}");
            foreach (var j in plan.Keep) newRecord.files[j.Sound] = record.files[j.Sound];
        }
        else
        {
            // Sources of copies are read first: a copy may land on another copy's source.
            var copies = plan.Reuse.ToDictionary(r => r.Job.Sound, r => (Bytes: File.ReadAllBytes(Full(r.From)), Entry: record.files[r.From]));
            foreach (var j in plan.Keep) newRecord.files[j.Sound] = record.files[j.Sound];
            foreach (var (j, _) in plan.Reuse)
            {
                WriteBytes(j.Sound, copies[j.Sound].Bytes);
                newRecord.files[j.Sound] = copies[j.Sound].Entry;
                Reused++;
            }
            foreach (var r in plan.Remove) { File.Delete(Full(r)); Removed++; _out.WriteLine($"removed {r}"); }
            if (plan.Make.Count > 0)
            {
                var speech = Speech();
                foreach (var j in plan.Make)
                {
                    var entry = Speak(speech, j);
                    if (entry != null) newRecord.files[j.Sound] = entry;
                    else if (File.Exists(Full(j.Sound))) File.Delete(Full(j.Sound)); // not an old voice for a changed line
                }
            }
            Kept = plan.Keep.Count;
            // Each dialog voice's length at the normal speed goes into the record, so the next run retimes without speaking.
            foreach (var j in jobs)
                if (newRecord.files.TryGetValue(j.Sound, out var entry) && _normal.TryGetValue(NormalKey(j), out double n)) entry.normalSeconds = n;
        }

        // The voice tracks name only the voices that exist.
        bool Have(VoiceJob j) => newRecord.files.ContainsKey(j.Sound) || check && plan.Make.Contains(j) || check && plan.Reuse.Any(r => r.Job == j);
        foreach (var t in timelines)
        {
            string updated = Timelines.WithVoiceTrack(t.Text, t.Voices.Where(v => Have(v.Job)).Select(v => (v.Start, v.Job.Sound)).ToList(), t.Path);
            if (updated != t.Original) writes.Add(("dialogs/" + Path.GetFileName(t.Path), updated));
        }
        foreach (var (line, job) in lines)
            if (Have(job)) Want(writes, line.DataFile, DataAssetText(line));
        var dataWanted = new HashSet<string>(lines.Where(l => Have(l.Job)).Select(l => l.Line.DataFile));
        var dataRemove = FilesUnder("data/Voice", "*.json").Where(p => !dataWanted.Contains(p)).ToList();
        if (!check) Want(writes, RecordFile, newRecord.ToJson());

        foreach (var (path, text) in writes)
        {
            if (check) { _out.WriteLine($"to write: {path}"); continue; }
            Directory.CreateDirectory(Path.GetDirectoryName(Full(path)));
            File.WriteAllText(Full(path), text, new UTF8Encoding(false));
            FilesWritten++;
        }
        foreach (var p in dataRemove)
        {
            if (check) { _out.WriteLine($"to remove: {p}"); continue; }
            File.Delete(Full(p));
            _out.WriteLine($"removed {p}");
        }
        if (!check)
        {
            RemoveEmptyFolders(VoicesFolder);
            RemoveEmptyFolders("data/Voice");
        }
        foreach (var e in Errors) _out.WriteLine("error: " + e);
        return Ok = Errors.Count == 0 && (!check || !unmeasured && !plan.ChangesFiles && writes.Count == 0 && dataRemove.Count == 0);
    }

    private ISpeech _speechMade;
    private ISpeech Speech() => _speechMade ??= _speech();

    /// <summary>Each dialog line's voice length at its speaker's normal speed, by what it is made from.</summary>
    private readonly Dictionary<string, double> _normal = new();
    /// <summary>The voices spoken at the normal speed to measure them, kept for the speaking that follows.</summary>
    private readonly Dictionary<string, Pcm> _normalPcm = new();

    private static string NormalKey(VoiceJob j) => NormalKey(j.Said ?? j.Text, j.Voice, j.Speaker.Pitch, j.Speaker.Speed);
    private static string NormalKey(string said, string voice, int pitch, int speed) => $"{voice}|{pitch}|{speed}|{said}";

    /// <summary>
    /// How long the line lasts spoken at the speaker's normal speed: from the record when a voice
    /// was made from the same text and settings, else spoken now (never when only checking: then null).
    /// </summary>
    private double? NormalSeconds(VoiceJob j, VoiceRecord record, bool check)
    {
        string key = NormalKey(j);
        if (_normal.TryGetValue(key, out double known)) return known;
        string said = j.Said != j.Text ? j.Said : null;
        var had = record.files.Values.FirstOrDefault(e => e.normalSeconds != null && e.text == j.Text && e.said == said
            && e.voice == j.Voice && e.pitch == j.Speaker.Pitch && e.speed == j.Speaker.Speed);
        if (had != null) return _normal[key] = had.normalSeconds.Value;
        if (check) return null;
        var pcm = Speech().Speak(j.Said ?? j.Text, j.Voice, j.Speaker.Pitch, j.Speaker.Speed);
        _normalPcm[key] = pcm;
        return _normal[key] = Math.Round(pcm.Seconds, 3);
    }

    /// <summary>The line's job, with no subtitle length yet; null (and an error) when nobody is known to say it.</summary>
    private VoiceJob DialogJob(SpeakerTable speakers, string name, int index, SubtitleLine s, bool report = true)
    {
        string where = $"dialogs/{name} line {index + 1} «{s.Text}»";
        var speaker = speakers.Find(s.SpeakerName, s.Binding);
        if (speaker == null)
        {
            if (!report) return null;
            Errors.Add($"{where}: no speaker named \"{s.SpeakerName}\" or bound as \"{s.Binding}\" in voices/speakers.json");
            return null;
        }
        return new VoiceJob
        {
            Sound = $"{VoicesFolder}/dialogs/{name}/{index + 1:00}.ogg", Text = s.Text, Said = speakers.Spoken(s.Text), Speaker = speaker,
            Voice = speakers.VoiceOf(speaker), Where = where,
        };
    }

    private List<TimelineFile> ReadTimelines(SpeakerTable speakers, List<VoiceJob> jobs, VoiceRecord record, bool check, ref bool unmeasured)
    {
        var list = new List<TimelineFile>();
        string dir = Full("dialogs");
        if (!Directory.Exists(dir)) return list;
        foreach (var path in Directory.GetFiles(dir, "*.timeline.json").OrderBy(p => p, StringComparer.Ordinal))
        {
            string name = Path.GetFileName(path)[..^".timeline.json".Length];
            if (!SpeakerTable.IsPlainName(name)) { Errors.Add($"dialogs/{Path.GetFileName(path)}: the name must be letters, digits, '-' and '_' to name its voices"); continue; }
            string file = "dialogs/" + Path.GetFileName(path);
            string original = File.ReadAllText(path);
            var t = new TimelineFile { Path = path, Name = name, Original = original };

            // First each line gets its time (what it needs at the normal speed), then its voice is planned against that.
            var before = Timelines.Subtitles(original, file);
            var needs = new List<double>();
            for (int i = 0; i < before.Count; i++)
            {
                // A line nobody is known to say is told below, once; it still gets its reading time.
                var job = DialogJob(speakers, name, i, before[i], report: false);
                double? voice = job == null ? null : NormalSeconds(job, record, check);
                if (job != null && voice == null) unmeasured = true;
                needs.Add(Retiming.Needed(before[i].Text, voice));
            }
            t.Text = Retiming.Retime(original, needs, file);
            if (t.Text != original) _out.WriteLine(check ? $"to retime: {file}" : $"retimed {file}");

            var subs = Timelines.Subtitles(t.Text, file);
            for (int i = 0; i < subs.Count; i++)
            {
                var job = DialogJob(speakers, name, i, subs[i]);
                if (job == null) continue;
                job.MaxSeconds = subs[i].Duration;
                jobs.Add(job);
                t.Voices.Add((subs[i].Start, job));
            }
            list.Add(t);
        }
        return list;
    }

    private List<(ManifestLine Line, VoiceJob Job)> ReadLines(SpeakerTable speakers, List<VoiceJob> jobs)
    {
        var list = new List<(ManifestLine, VoiceJob)>();
        string path = Full("voices/lines.json");
        if (!File.Exists(path)) return list;
        foreach (var l in ManifestLine.Parse(File.ReadAllText(path), "voices/lines.json"))
        {
            var speaker = speakers.ById(l.Speaker);
            string where = $"voices/lines.json \"{l.Group}/{l.Key}\"";
            if (speaker == null) { Errors.Add($"{where}: no speaker \"{l.Speaker}\" in voices/speakers.json"); continue; }
            var job = new VoiceJob { Sound = l.Sound, Text = l.Text, Said = speakers.Spoken(l.Text), Speaker = speaker, Voice = speakers.VoiceOf(speaker), Where = where };
            jobs.Add(job);
            list.Add((l, job));
        }
        return list;
    }

    /// <summary>Speaks, fits, encodes and checks one line through the game's own loader; null when it could not be made.</summary>
    private VoiceEntry Speak(ISpeech speech, VoiceJob j)
    {
        try
        {
            double? limit = j.MaxSeconds is double d ? Fitting.Limit(d) : null;
            var fit = Fitting.Fit(speed => speed == j.Speaker.Speed && _normalPcm.TryGetValue(NormalKey(j), out var heard)
                ? heard : speech.Speak(j.Said ?? j.Text, j.Voice, j.Speaker.Pitch, speed), j.Speaker.Speed, j.Speaker.MaxSpeed, limit);
            if (fit.Pcm.Samples.Length == 0) { Errors.Add($"{j.Where}: the synthesizer made no sound"); return null; }
            var bytes = _encode(fit.Pcm, j.Sound);
            AudioClip clip;
            using (var m = new MemoryStream(bytes)) clip = AudioClip.Load(m, j.Sound);
            if (!fit.Fits || j.MaxSeconds is double max && clip.length > max)
                Errors.Add($"{j.Where}: lasts {clip.length:0.00} s even at speed {fit.Speed}, longer than its subtitle ({j.MaxSeconds:0.00} s): shorten the line or give the subtitle more time");
            WriteBytes(j.Sound, bytes);
            Made++;
            string faster = fit.Speed != j.Speaker.Speed ? $", sped up to {fit.Speed}" : "";
            _out.WriteLine($"spoke {j.Sound} ({clip.length:0.00} s{(j.MaxSeconds is double m2 ? $" of {m2:0.##}" : "")}{faster}, {bytes.Length / 1024.0:0.0} KB)");
            var e = j.Inputs();
            e.spokenSpeed = fit.Speed;
            e.seconds = Math.Round(clip.length, 3);
            return e;
        }
        catch (VoiceException e) { Errors.Add($"{j.Where}: {e.Message}"); return null; }
    }

    private void WriteBytes(string contentPath, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Full(contentPath)));
        File.WriteAllBytes(Full(contentPath), bytes);
    }

    /// <summary>Adds a text file to write when its content differs from what is there.</summary>
    private void Want(List<(string, string)> writes, string contentPath, string text)
    {
        string full = Full(contentPath);
        if (!File.Exists(full) || File.ReadAllText(full) != text) writes.Add((contentPath, text));
    }

    private static readonly JsonSerializerOptions DataOptions = new()
    {
        WriteIndented = true,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>The AudioData asset of a line: its sound, and the line itself as a comment for whoever reads the file.</summary>
    public static string DataAssetText(ManifestLine l) => JsonSerializer.Serialize(new Dictionary<string, string>
    {
        ["comment"] = $"{l.Speaker}: «{l.Text}» (made by tools/VoiceTool from content/voices/lines.json)",
        ["audioClip"] = l.Sound,
    }, DataOptions).Replace("\r\n", "\n") + "\n";

    private List<string> FilesUnder(string contentDir, string pattern)
    {
        string dir = Full(contentDir);
        if (!Directory.Exists(dir)) return new();
        return Directory.GetFiles(dir, pattern, SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(_content, f).Replace(Path.DirectorySeparatorChar, '/'))
            .OrderBy(p => p, StringComparer.Ordinal).ToList();
    }

    private void RemoveEmptyFolders(string contentDir)
    {
        string dir = Full(contentDir);
        if (!Directory.Exists(dir)) return;
        foreach (var d in Directory.GetDirectories(dir, "*", SearchOption.AllDirectories).OrderByDescending(d => d.Length))
            if (!Directory.EnumerateFileSystemEntries(d).Any()) Directory.Delete(d);
    }
}
