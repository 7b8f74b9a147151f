/*
 * Exercises the voice tool with xunit, from single steps (fitting, shaping, speaker lookup,
 * planning, timeline edits, retiming) up to whole runs over a folder. A fake synthesizer whose
 * sound length follows from text length and speed stands in for the real one, so expected seconds
 * can be worked out by hand. The run tests hand that fake and a WAV writer to the run, then read
 * the files it left on disk. The small literal timelines are compared as exact text, so their
 * spacing and line breaks are part of what is tested.
 */
using Engine.Audio;

namespace VoiceTool.Tests;

/// <summary>A speaker that takes 0.06 s a letter at speed 100, plus a fixed 0.3 s of pauses, as a tone.</summary>
internal sealed class FakeSpeech : ISpeech
{
    /// <summary>
    /// Grows by one entry for each synthesis and is not cleared, so a test can tell how often and
    /// how fast lines were spoken, also across several runs that share one instance.
    /// </summary>
    public readonly List<(string Text, int Speed)> Calls = new();

    /// <summary>
    /// Voice and pitch have no effect on the sound; only text length and speed do.
    /// </summary>
    public Pcm Speak(string text, string voice, int pitch, int speed)
    {
        Calls.Add((text, speed));
        // Length counts UTF-16 units, so spaces, punctuation and half-spaces take time too. Twenty
        // letters at speed 160 give 0.3 + 20 * 6 / 160 = 1.05 s. The fixed 0.3 s does not shrink
        // with speed, so doubling the speed does not halve the length, which is why Fit may need
        // more than one try.
        double seconds = 0.3 + text.Length * 0.06 * 100 / speed;
        var s = new float[(int)(seconds * 8000)];
        for (int i = 0; i < s.Length; i++) s[i] = 0.5f * MathF.Sin(i * 0.3f);
        return new Pcm(s, 8000);
    }
}

public sealed class FittingTests
{
    /// <summary>
    /// The second case has a limit of 2.2 - 0.1 = 2.1 s. At 160 its 60 letters take 2.55 s, so Fit
    /// tries ceil(160 * 2.55 / 2.1 * 1.03) = 201, which gives about 2.09 s and fits. In the third
    /// the estimate is capped at 200, where 90 letters still take 3.0 s against 1.9 s.
    /// </summary>
    [Theory]
    // text letters, normal speed, fastest speed, subtitle seconds, expect: sped up, fits
    [InlineData(20, 160, 240, 3.0, false, true)]   // 1.05 s at normal speed: left alone
    [InlineData(60, 160, 240, 2.2, true, true)]    // 2.55 s: spoken faster until it fits
    [InlineData(90, 160, 200, 2.0, true, false)]   // too long even at the fastest: told, not stretched further
    public void A_line_too_long_for_its_subtitle_is_spoken_faster_up_to_the_speakers_limit(int letters, int speed, int max, double subtitle, bool faster, bool fits)
    {
        var speech = new FakeSpeech();
        string text = new('ا', letters);
        var r = Fitting.Fit(s => speech.Speak(text, "fa", 50, s), speed, max, Fitting.Limit(subtitle));
        Assert.Equal(fits, r.Fits);
        Assert.Equal(faster, r.Speed > speed);
        // Holds in both outcomes: Fit neither slows a line below its normal speed nor passes the
        // speaker's fastest.
        Assert.InRange(r.Speed, speed, max);
        // The voice must end a margin before the subtitle does, not merely within it; 1e-9 absorbs
        // floating-point error. A line that does not fit must have been tried at the top speed
        // before Fit gave up.
        if (fits) Assert.True(r.Pcm.Seconds <= subtitle - Fitting.Margin + 1e-9, $"{r.Pcm.Seconds} s");
        else Assert.Equal(max, r.Speed);
        // One call at the normal speed plus at most eight retries. This has to be checked before
        // the call below, which adds to the same list.
        Assert.True(speech.Calls.Count <= 9);
        // Without a subtitle the normal speed is kept.
        Assert.Equal(speed, Fitting.Fit(s => speech.Speak(text, "fa", 50, s), speed, max, null).Speed);
    }

    [Fact]
    public void Shaping_cuts_the_silence_around_a_line_and_levels_it()
    {
        var s = new float[8000];
        // The tone covers samples 3000 to 4999, a quarter of a second at 8000 Hz, with pure
        // silence on both sides for Shape to cut.
        for (int i = 3000; i < 5000; i++) s[i] = 0.25f * MathF.Sin(i * 0.2f);
        var shaped = Shaping.Shape(new Pcm(s, 8000));
        // Shape keeps up to 8000 / 50 = 160 samples (0.02 s) before the first loud sample and 8000
        // / 25 = 320 (0.04 s) after the last, so the result may exceed the tone's 0.25 s by that
        // much; the last 0.001 is slack.
        Assert.InRange(shaped.Seconds, 0.25, 0.25 + 0.02 + 0.04 + 0.001);
        Assert.InRange(shaped.Samples.Max(MathF.Abs), 0.85f, 0.9f);
        // The fade multiplies the first sample by 0 / fade, so the sound starts at exactly zero.
        Assert.Equal(0f, shaped.Samples[0]);
        // With no sample above the quiet threshold there is nothing to cut or level, and the
        // result is empty rather than an error.
        Assert.Empty(Shaping.Shape(new Pcm(new float[800], 8000)).Samples);
    }

    [Fact]
    public void Spoken_spellings_replace_whole_words_only()
    {
        // Pitch, speed and fastest speed are left out and take the defaults of Speaker, which pass
        // Parse's range checks.
        var table = SpeakerTable.Parse("""
            { "voice": "fa", "speakers": [ { "id": "boy", "names": [ "نیرواک" ], "bindings": [ "boy" ] } ],
              "sayAs": [ { "written": "می‌شه", "said": "میشه" }, { "written": "هر کی", "said": "هر [[k'i]]" } ] }
            """, "test");
        // The second word holds the first spelling after one more letter, and the lookbehind in
        // Spoken refuses that match. The full stop after the first word is no letter, mark or
        // half-space, so it does not block the match. The two-word entry shows that a spelling may
        // contain a space.
        Assert.Equal("دیرت میشه. نمی‌شه! هر [[k'i]] بیاد", table.Spoken("دیرت می‌شه. نمی‌شه! هر کی بیاد"));
        Assert.Same(table.ById("boy"), table.Find("نیرواک", null));
        // Without a name, Find falls back to the binding key.
        Assert.Same(table.ById("boy"), table.Find(null, "boy"));
        Assert.Null(table.Find("کسی", "someone"));
        // The semicolon and the spaces make the variant fail IsPlainName. It must be a plain name
        // because VoiceOf joins it into the voice argument handed to espeak-ng.
        Assert.Throws<VoiceException>(() => SpeakerTable.Parse("""{ "voice": "fa", "speakers": [ { "id": "x", "variant": "f1; rm -rf" } ] }""", "test"));
    }
}

public sealed class PlanTests
{
    private static readonly Speaker Boy = new() { Id = "boy", Variant = "f3", Pitch = 70, Speed = 160, MaxSpeed = 240 };

    /// <summary>
    /// Said equals Text, so no spoken spellings come into play, and the defaults make two jobs with
    /// the same text differ only in sound path. A test changes one argument at a time to see which
    /// input causes a remake.
    /// </summary>
    private static VoiceJob Job(string sound, string text, double? max = 2.0, Speaker who = null) =>
        new() { Sound = sound, Text = text, Said = text, Speaker = who ?? Boy, Voice = "fa+f3", MaxSeconds = max, Where = sound };

    [Fact]
    public void Unchanged_lines_are_kept_changed_or_missing_ones_made_moved_ones_copied_and_vanished_ones_removed()
    {
        var record = new VoiceRecord();
        foreach (var j in new[] { Job("a.ogg", "یک"), Job("b.ogg", "دو"), Job("c.ogg", "سه"), Job("d.ogg", "چهار"), Job("gone.ogg", "رفت"), Job("lost.ogg", "گم") })
            record.files[j.Sound] = j.Inputs();
        // Differs from the record in two ways: lost.ogg is recorded but absent here, and stray.ogg
        // is here but was not recorded.
        var onDisk = new[] { "a.ogg", "b.ogg", "c.ogg", "d.ogg", "gone.ogg", "stray.ogg" };
        var higher = new Speaker { Id = "boy", Variant = "f3", Pitch = 80, Speed = 160, MaxSpeed = 240 };
        var jobs = new[]
        {
            Job("a.ogg", "یک"),              // the same: kept
            Job("b.ogg", "دوتا"),            // new text: made
            Job("c.ogg", "سه", who: higher), // new pitch: made
            Job("d.ogg", "چهار", max: 2.5),  // a longer subtitle may allow a slower voice: made
            Job("e.ogg", "دو"),              // b's old line, now here: copied from b
            Job("lost.ogg", "گم"),           // in the record but its file is gone: made
        };
        var plan = VoicePlan.Of(jobs, record, onDisk);
        Assert.Equal(new[] { "a.ogg" }, plan.Keep.Select(j => j.Sound));
        Assert.Equal(new[] { "b.ogg", "c.ogg", "d.ogg", "lost.ogg" }, plan.Make.Select(j => j.Sound));
        // b.ogg is a copy source and is also being made again, so whoever carries out the plan
        // must take the old sound before writing the new one.
        Assert.Equal(("e.ogg", "b.ogg"), (plan.Reuse.Single().Job.Sound, plan.Reuse.Single().From));
        // Both kinds of leftover go: a recorded sound that no job asks for, and a file on disk
        // that the record does not know.
        Assert.Equal(new[] { "gone.ogg", "stray.ogg" }, plan.Remove);

        // Force puts all six jobs in Make, including the one otherwise kept and the one otherwise
        // copied.
        Assert.Equal(6, VoicePlan.Of(jobs, record, onDisk, force: true).Make.Count);
        // Two jobs may not write the same sound path, since one would overwrite the other.
        Assert.Throws<VoiceException>(() => VoicePlan.Of(new[] { Job("a.ogg", "یک"), Job("a.ogg", "دو") }, record, onDisk));
        // A record in an older format is taken as empty: everything is made again.
        Assert.Empty(VoiceRecord.Parse(record.ToJson().Replace("\"format\": 1", "\"format\": 0")).files);
        // The counterpart of the check above: the same text with its format number left alone
        // gives back its keys, so it is the number that emptied the record. The replacement relies
        // on ToJson writing a space after the colon.
        Assert.Equal(record.files.Keys, VoiceRecord.Parse(record.ToJson()).files.Keys);
    }
}

public sealed class TimelineTrackTests
{
    /// <summary>
    /// The first speaker name sits on the track and the second on the clip, so both places are
    /// read. The clip at 3.9 has only a space as text, and the skeleton track shares the boy's
    /// binding and times without being a subtitle.
    /// </summary>
    private const string Original =
        "{\n  \"duration\": 4,\n  \"tracks\": [\n" +
        "    { \"type\": \"subtitle\", \"binding\": \"boy\", \"speaker\": \"نیرواک\", \"clips\": [\n" +
        "      { \"start\": 0.3, \"duration\": 1.5, \"text\": \"سلام!\" } ] },\n" +
        "    { \"type\": \"subtitle\", \"binding\": \"mother\", \"clips\": [\n" +
        "      { \"start\": 2, \"duration\": 1.8, \"text\": \"صبح بخیر!\", \"speaker\": \"مامان\" },\n" +
        "      { \"start\": 3.9, \"duration\": 0.1, \"text\": \" \" } ] },\n" +
        "    { \"type\": \"skeleton\", \"binding\": \"boy\", \"clips\": [ { \"start\": 0.3, \"duration\": 1.5, \"animation\": \"talk\" } ] }\n" +
        "  ]\n}\n";

    [Fact]
    public void Subtitles_are_read_in_the_order_they_start_with_their_speakers()
    {
        var lines = Timelines.Subtitles(Original, "t");
        // Two lines come back from three subtitle clips: the blank one is left out.
        Assert.Equal(new[] { ("سلام!", "نیرواک", "boy", 0.3), ("صبح بخیر!", "مامان", "mother", 2.0) },
            lines.Select(l => (l.Text, l.SpeakerName, l.Binding, l.Start)));
    }

    [Fact]
    public void The_voice_track_goes_in_without_touching_another_line_is_replaced_in_place_and_comes_out_again()
    {
        var clips = new List<(double, string)> { (0.3, "sounds/voices/dialogs/T/01.ogg"), (2.0, "sounds/voices/dialogs/T/02.ogg") };
        string with = Timelines.WithVoiceTrack(Original, clips, "t");
        var before = Original.Split('\n');
        var after = with.Split('\n');
        // One line opens the track and each of the two clips takes one more, hence three. They
        // land at indexes 3 to 5, right after the line that opens the tracks array, and the
        // remaining lines must match the old ones exactly.
        Assert.Equal(before.Length + 3, after.Length);
        Assert.Equal(before, after.Where((_, i) => i < 3 || i > 5));
        Assert.Equal("    { \"type\": \"audio\", \"name\": \"voice lines\", \"binding\": \"voice\", \"clips\": [", after[3]);
        Assert.Equal("      { \"start\": 2, \"clip\": \"sounds/voices/dialogs/T/02.ogg\" } ] },", after[5]);

        // Putting the same clips in again replaces the track instead of adding a second, so
        // repeated runs leave the text stable.
        Assert.Equal(with, Timelines.WithVoiceTrack(with, clips, "t"));
        string fewer = Timelines.WithVoiceTrack(with, clips.Take(1).ToList(), "t");
        Assert.Equal(before.Length + 2, fewer.Split('\n').Length);
        Assert.DoesNotContain("02.ogg", fewer);
        // An empty clip list removes the track altogether and restores the text from before it was
        // added.
        Assert.Equal(Original, Timelines.WithVoiceTrack(with, new List<(double, string)>(), "t"));
    }
}

/// <summary>Whole runs over a small content folder, with the fake speaker and WAV instead of OGG
/// (the game's loader reads both), so no synthesizer is needed.</summary>
public sealed class RunTests : IDisposable
{
    /// <summary>
    /// xunit creates a new instance of the class for each test, so each test works in its own
    /// folder.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "voicetool-test-" + Guid.NewGuid().ToString("N")[..8]);
    private readonly FakeSpeech _speech = new();

    public RunTests()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "voices"));
        Directory.CreateDirectory(Path.Combine(_dir, "dialogs"));
        File.WriteAllText(Path.Combine(_dir, "voices", "speakers.json"), """
            { "voice": "fa", "speakers": [
              { "id": "boy", "names": [ "نیرواک" ], "bindings": [ "boy" ], "variant": "f3", "pitch": 70, "speed": 160, "maxSpeed": 240 },
              { "id": "mother", "names": [ "مامان" ], "bindings": [ "mother" ], "variant": "f2", "pitch": 50, "speed": 150, "maxSpeed": 230 } ] }
            """);
        Lines(("Room/RemindBed", "boy", "دیگه وقت خوابه."), ("Room/Ask", "mother", "وسایلت رو چیدی؟"));
        File.WriteAllText(Path.Combine(_dir, "dialogs", "Talk.timeline.json"), """
            {
              "tracks": [
                { "type": "subtitle", "binding": "mother", "speaker": "مامان", "clips": [
                  { "start": 0.3, "duration": 1.5, "text": "صبح بخیر نیرواک جان! پاشو، دیرت می‌شه." } ] },
                { "type": "subtitle", "binding": "boy", "clips": [
                  { "start": 2.5, "duration": 1.5, "text": "صبح بخیر!" } ] }
              ]
            }
            """);
    }

    /// <summary>
    /// A folder that cannot be deleted because of an IOException must not turn a passed test into a
    /// failed one.
    /// </summary>
    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    /// <summary>
    /// Writes the whole file anew, so a line left out of a later call is gone from the input.
    /// Values are pasted in without JSON escaping and must hold no quotes or backslashes.
    /// </summary>
    private void Lines(params (string Key, string Speaker, string Text)[] lines) =>
        File.WriteAllText(Path.Combine(_dir, "voices", "lines.json"),
            "{ \"lines\": [ " + string.Join(", ", lines.Select(l => $"{{ \"key\": \"{l.Key}\", \"speaker\": \"{l.Speaker}\", \"text\": \"{l.Text}\" }}")) + " ] }");

    private VoiceRun Run(bool check = false)
    {
        // Each run gets the same fake, so its call list spans the runs of one test. The encoder
        // returns WAV bytes, which end up under .ogg names.
        var run = new VoiceRun(_dir, () => _speech, (pcm, name) => Wav.Write(pcm), TextWriter.Null);
        run.Ok = run.Run(check: check);
        return run;
    }

    private string F(string p) => Path.Combine(_dir, p);

    [Fact]
    public void A_first_run_voices_everything_a_second_changes_nothing_and_edits_are_followed()
    {
        var first = Run();
        Assert.True(first.Ok, string.Join("\n", first.Errors));
        // Two lines from lines.json and two subtitles from the timeline.
        Assert.Equal(4, first.Made);
        // The mother's line (1.82 s at her normal speed) had 1.5 s: it now lasts the time to read its
        // seven words (3.45 s, rounded up to 3.5) and is spoken at her own speed; the boy's line
        // moves 2 s later and gets the 1.7 s its two words need.
        var mother = AudioClip.Load(F("sounds/voices/dialogs/Talk/01.ogg"));
        Assert.Equal(1.82, mother.length, 2);
        // 150 and 160 are the two normal speeds, so no line was hurried: its subtitle was
        // lengthened instead.
        Assert.All(_speech.Calls, c => Assert.True(c.Speed is 150 or 160, $"spoken at {c.Speed}"));
        var subs = Timelines.Subtitles(File.ReadAllText(F("dialogs/Talk.timeline.json")), "t");
        Assert.Equal(new[] { (0.3, 3.5), (4.5, 1.7) }, subs.Select(l => (Math.Round(l.Start, 3), Math.Round(l.Duration, 3))));
        // The voice clip carries the moved start, 2.5 + 2.0, so sound and subtitle stay together
        // after retiming.
        Assert.Contains("{ \"start\": 4.5, \"clip\": \"sounds/voices/dialogs/Talk/02.ogg\" }", File.ReadAllText(F("dialogs/Talk.timeline.json")));
        Assert.Contains("\"audioClip\": \"sounds/voices/lines/Room/Ask.ogg\"", File.ReadAllText(F("data/Voice/Room/Ask.json")));

        string timeline = File.ReadAllText(F("dialogs/Talk.timeline.json"));
        int calls = _speech.Calls.Count;
        var second = Run();
        Assert.Equal((0, 4, 0), (second.Made, second.Kept, second.FilesWritten));
        Assert.Equal(calls, _speech.Calls.Count); // the normal lengths come from the record: nothing is spoken
        Assert.Equal(timeline, File.ReadAllText(F("dialogs/Talk.timeline.json")));
        Assert.True(Run(check: true).Ok);

        // One line changes, one goes: the changed one alone is spoken again, the gone one's files go.
        Lines(("Room/RemindBed", "boy", "باید برم بخوابم."));
        // A check reports work to be done by returning false. The run after it still finds one
        // line to make, so the check did not do that work itself.
        Assert.False(Run(check: true).Ok);
        var third = Run();
        // Made is the changed line, kept are the two subtitles of the timeline, and removed is the
        // line dropped from the list.
        Assert.Equal((1, 2, 1), (third.Made, third.Kept, third.Removed));
        Assert.False(File.Exists(F("sounds/voices/lines/Room/Ask.ogg")));
        Assert.False(File.Exists(F("data/Voice/Room/Ask.json")));
        Assert.True(File.Exists(F("data/Voice/Room/RemindBed.json")));
    }

    [Fact]
    public void A_line_nobody_is_known_to_say_is_an_error_and_gets_no_voice_track_entry()
    {
        File.WriteAllText(F("dialogs/Other.timeline.json"), """
            { "tracks": [ { "type": "subtitle", "binding": "stranger", "speaker": "غریبه", "clips": [ { "start": 0, "duration": 2, "text": "سلام" } ] } ] }
            """);
        var run = Run();
        Assert.False(run.Ok);
        Assert.Contains(run.Errors, e => e.Contains("غریبه"));
        Assert.DoesNotContain("audio", File.ReadAllText(F("dialogs/Other.timeline.json")));
        // One unknown speaker fails the run as a whole, but the four lines of the usual input are
        // still voiced.
        Assert.Equal(4, run.Made);
    }
}

public sealed class RetimingTests
{
    // Two lines, each with its talk clip, a voice with a set length, an object shown over the
    // whole talk and a marker at its end; the same spacing style as the game's files.
    private const string Talk =
        "{\n  \"duration\": 5.0,\n  \"tracks\": [\n" +
        "    { \"type\": \"subtitle\", \"binding\": \"mother\", \"speaker\": \"مامان\", \"clips\": [\n" +
        "      { \"start\": 0.3, \"duration\": 1.5, \"text\": \"صبح بخیر نیرواک جان!\" } ] },\n" +
        "    {\"type\": \"subtitle\", \"binding\": \"boy\", \"speaker\": \"نیرواک\", \"clips\": [\n" +
        "      {\"start\": 2.0, \"duration\": 2.5, \"text\": \"سلام!\"} ] },\n" +
        "    { \"type\": \"skeleton\", \"binding\": \"mother\", \"clips\": [ { \"start\": 0.3, \"duration\": 1.5, \"animation\": \"talk\" } ] },\n" +
        "    { \"type\": \"skeleton\", \"binding\": \"boy\", \"clips\": [ { \"start\": 2, \"duration\": 2.5, \"animation\": \"talk\" } ] },\n" +
        "    { \"type\": \"audio\", \"binding\": \"boyVoice\", \"clips\": [ { \"start\": 2.0, \"duration\": 1.2, \"clip\": \"b\", \"clipIn\": 0.5 } ] },\n" +
        "    { \"type\": \"activation\", \"binding\": \"cup\", \"clips\": [ { \"start\": 0, \"duration\": 4.8 } ] },\n" +
        "    { \"type\": \"signal\", \"binding\": \"zone\", \"markers\": [ { \"time\": 4.8, \"method\": \"Done\", \"argument\": 2 } ] }\n" +
        "  ]\n}\n";

    /// <summary>
    /// The result is compared to six decimals because Needed rounds up to a whole number of tenths
    /// and multiplies back by 0.1, which binary fractions cannot hold exactly. For the second case,
    /// 3.01 / 0.1 = 30.1 goes up to 31 and gives 3.1.
    /// </summary>
    [Theory]
    // text, voice seconds at the normal speed, expected least length
    [InlineData("سلام!", 0.5, 1.4)]                               // one word: 1.35 s of reading, rounded up
    [InlineData("صبح بخیر نیرواک جان!", 2.61, 3.1)]                 // the voice and its pause: 3.01 s
    [InlineData("کیف مدرسه‌ات رو یادت نره!", 1.0, 2.8)]             // five words (the half-space joins one): 2.75 s of reading
    [InlineData("صبح بخیر", null, 1.7)]                           // no known voice: reading time alone
    public void A_line_needs_its_voice_and_a_pause_or_its_reading_time_whichever_is_longer(string text, double? voice, double least) =>
        Assert.Equal(least, Retiming.Needed(text, voice), 6);

    [Fact]
    public void A_line_too_short_grows_and_pushes_everything_after_it_while_a_long_enough_one_is_kept()
    {
        // The mother's line needs 3.0 s (it had 1.5); the boy's needs 1.4 (it has 2.5, and keeps them).
        string retimed = Retiming.Retime(Talk, new[] { 3.0, 1.4 }, "t");
        var before = Talk.Split('\n');
        var after = retimed.Split('\n');
        Assert.Equal(before.Length, after.Length);
        // The only growth is 1.5 s at the old end 1.8, so times from 1.8 on move by 1.5: 2.0 to
        // 3.5, 4.8 to 6.3, 5.0 to 6.5. The boy's voice keeps its 1.2 s because both its ends move
        // alike. A number that had a point keeps one (3.0), and "clipIn" and "argument" are not
        // times Retime edits.
        string[] want =
        {
            "{", "  \"duration\": 6.5,", "  \"tracks\": [",
            "    { \"type\": \"subtitle\", \"binding\": \"mother\", \"speaker\": \"مامان\", \"clips\": [",
            "      { \"start\": 0.3, \"duration\": 3.0, \"text\": \"صبح بخیر نیرواک جان!\" } ] },",
            "    {\"type\": \"subtitle\", \"binding\": \"boy\", \"speaker\": \"نیرواک\", \"clips\": [",
            "      {\"start\": 3.5, \"duration\": 2.5, \"text\": \"سلام!\"} ] },",
            "    { \"type\": \"skeleton\", \"binding\": \"mother\", \"clips\": [ { \"start\": 0.3, \"duration\": 3.0, \"animation\": \"talk\" } ] },",
            "    { \"type\": \"skeleton\", \"binding\": \"boy\", \"clips\": [ { \"start\": 3.5, \"duration\": 2.5, \"animation\": \"talk\" } ] },",
            "    { \"type\": \"audio\", \"binding\": \"boyVoice\", \"clips\": [ { \"start\": 3.5, \"duration\": 1.2, \"clip\": \"b\", \"clipIn\": 0.5 } ] },",
            // What spans the grown line's end grows with it.
            "    { \"type\": \"activation\", \"binding\": \"cup\", \"clips\": [ { \"start\": 0, \"duration\": 6.3 } ] },",
            "    { \"type\": \"signal\", \"binding\": \"zone\", \"markers\": [ { \"time\": 6.3, \"method\": \"Done\", \"argument\": 2 } ] }",
            "  ]", "}", "",
        };
        Assert.Equal(want, after);

        // A second run changes nothing, nor does a timeline whose lines are all long enough.
        Assert.Equal(retimed, Retiming.Retime(retimed, new[] { 3.0, 1.4 }, "t"));
        // Same, not Equal: when no line grows, Retime hands back the very string it was given. The
        // second need equals the line's 2.5 s exactly, which counts as long enough.
        Assert.Same(Talk, Retiming.Retime(Talk, new[] { 1.0, 2.5 }, "t"));
    }

    [Fact]
    public void Growths_add_up_down_the_timeline_and_a_line_starting_as_another_ends_moves_with_it()
    {
        const string json = """
            { "tracks": [ { "type": "subtitle", "binding": "boy", "speaker": "نیرواک", "clips": [
              { "start": 0, "duration": 1, "text": "یک" }, { "start": 1, "duration": 1, "text": "دو" }, { "start": 2, "duration": 1, "text": "سه" } ] } ] }
            """;
        // The growths are 0.5 at old time 1 and 0.2 at old time 2. A start equal to an earlier
        // line's end counts as after it, so 1 becomes 1.5 and 2 becomes 2.7. The second line then
        // lasts 2.7 - 1.5 = 1.2. With no root "duration" here, only clips are rewritten.
        var lines = Timelines.Subtitles(Retiming.Retime(json, new[] { 1.5, 1.2, 1.0 }, "t"), "t");
        Assert.Equal(new[] { (0.0, 1.5), (1.5, 1.2), (2.7, 1.0) }, lines.Select(l => (Math.Round(l.Start, 3), Math.Round(l.Duration, 3))));
    }
}
