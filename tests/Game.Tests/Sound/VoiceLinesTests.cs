/*
 * Guards the recorded dialog voices at three levels: the timelines and sound assets as the game's
 * content loader returns them, the scene files as raw JSON, and one talk played in a running room.
 * The timeline check runs once per dialog file, while the scene check gathers its findings and
 * reports them together. Type and Objects let the scene check find components at any depth without
 * loading a scene. Loudness measures the real mix for the played talk.
 */
using System.Text.Json;
using CoreScript.Sound;
using Engine;
using Engine.Audio;
using Engine.Timeline;
using Game.Tests.ActionZone;
using Game.Tests.Core;
using CoreScript.Managers;

namespace Game.Tests.Sound;

/// <summary>The spoken lines on the real content: every dialog line has its voice, the voice fits
/// its subtitle, every listed line has its sound asset, and a dialog's voice is heard through the
/// Dialog group.</summary>
public sealed class VoiceLinesTests
{
    private static string Content => Path.Combine(GameWorld.RepoRoot, "content");

    /// <summary>
    /// The cases come from the files on disk, so a new dialog is covered without touching the test.
    /// Cutting the suffix turns "X.timeline.json" into "X", the name the content loader takes after
    /// "dialogs/".
    /// </summary>
    public static TheoryData<string> Timelines()
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(Path.Combine(Content, "dialogs"), "*.timeline.json").OrderBy(f => f))
            data.Add(Path.GetFileName(f)[..^".timeline.json".Length]);
        return data;
    }

    [Theory]
    [MemberData(nameof(Timelines))]
    public void Every_subtitle_has_a_voice_on_the_voice_binding_that_starts_with_it_and_ends_within_it(string name)
    {
        using var world = new GameWorld();
        var timeline = world.Runtime.Content.Load<TimelineAsset>("dialogs/" + name);
        // Only unmuted audio tracks bound to "voice" count, so other audio on a timeline does not
        // disturb the pairing. Blank subtitles are left out below because they need no voice.
        var voices = timeline.tracks.OfType<AudioTrack>().Where(t => t.binding == "voice" && !t.muted).SelectMany(t => t.clips).ToList();
        var lines = timeline.tracks.OfType<SubtitleTrack>().Where(t => !t.muted).SelectMany(t => t.clips).Where(c => !string.IsNullOrWhiteSpace(c.text)).ToList();
        // Without this, a dialog with no lines would pass, since the loop would have nothing to
        // check.
        Assert.NotEmpty(lines);
        foreach (var line in lines)
        {
            // Start times are floating-point seconds, so they are matched within 0.0001 s. Exactly
            // one match is required: none means a missing voice, two a doubled one.
            var voice = voices.Where(v => Math.Abs(v.start - line.start) < 1e-4).ToList();
            Assert.True(voice.Count == 1, $"{name}: «{line.text}» at {line.start} s has {voice.Count} voices (run tools/VoiceTool)");
            var clip = voice[0].clip;
            Assert.True(clip.samples > 0 && clip.channels == 1, $"{name}: «{line.text}»: the voice is empty or not mono");
            // Voice and subtitle start together, so comparing lengths is enough to show that the
            // voice ends within its subtitle.
            Assert.True(clip.length <= line.duration, $"{name}: «{line.text}»: the voice lasts {clip.length:0.00} s, its subtitle {line.duration:0.00} s");
        }
        // The loop starts from the subtitles and cannot see a voice that belongs to none; 5 lines
        // with 6 voices fail only here.
        Assert.Equal(lines.Count, voices.Count);
    }

    [Fact]
    public void Every_scene_that_plays_a_dialog_binds_its_voice_to_the_zones_audio_source()
    {
        // Findings are collected instead of asserted one by one, so a single run names every
        // faulty zone.
        var problems = new List<string>();
        int dialogs = 0;
        foreach (var file in Directory.GetFiles(Path.Combine(Content, "scenes"), "*.json"))
        {
            // Scene files may hold comments and trailing commas, which the parser rejects by
            // default.
            using var doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            foreach (var obj in Objects(doc.RootElement))
            {
                if (!obj.TryGetProperty("components", out var comps)) continue;
                var list = comps.EnumerateArray().ToList();
                if (!list.Any(c => Type(c) == "DialogController")) continue;
                dialogs++;
                string where = $"{Path.GetFileName(file)} '{(obj.TryGetProperty("name", out var n) ? n.GetString() : "?")}'";
                var director = list.FirstOrDefault(c => Type(c) == "PlayableDirector");
                // JsonElement is a struct, so a failed search gives an element of kind Undefined,
                // not null. The kind must be tested first, because TryGetProperty throws on such
                // an element. The voice binding below is tested the same way.
                if (director.ValueKind != JsonValueKind.Object || !director.TryGetProperty("bindings", out var bindings)) { problems.Add(where + ": no director bindings"); continue; }
                var voice = bindings.EnumerateArray().FirstOrDefault(b => b.GetProperty("key").GetString() == "voice");
                if (voice.ValueKind != JsonValueKind.Object || !voice.GetProperty("target").GetString().EndsWith(":AudioSource"))
                    problems.Add(where + ": \"voice\" is not bound to an AudioSource");
                if (!list.Any(c => Type(c) == "AudioSource")) problems.Add(where + ": the zone has no AudioSource");
            }
        }
        // Proves that dialogs were found at all; otherwise a changed component name would leave
        // the problem list empty and the test green.
        Assert.True(dialogs > 0);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// Gives null when the type is missing or not a string, so such a component simply matches no
    /// name.
    /// </summary>
    private static string Type(JsonElement c) => c.TryGetProperty("type", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString() : null;

    /// <summary>
    /// Walks the tree depth first and yields each object that has "components", itself before those
    /// nested in it, whatever property holds them. It is lazy, so it must be consumed while the
    /// JsonDocument is still open.
    /// </summary>
    private static IEnumerable<JsonElement> Objects(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.Object)
        {
            if (e.TryGetProperty("components", out _)) yield return e;
            foreach (var p in e.EnumerateObject())
                foreach (var o in Objects(p.Value)) yield return o;
        }
        else if (e.ValueKind == JsonValueKind.Array)
            foreach (var i in e.EnumerateArray())
                foreach (var o in Objects(i)) yield return o;
    }

    [Fact]
    public void Every_listed_line_has_its_sound_asset_with_a_mono_voice()
    {
        using var world = new GameWorld();
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Content, "voices", "lines.json")));
        var keys = doc.RootElement.GetProperty("lines").EnumerateArray().Select(l => l.GetProperty("key").GetString()).ToList();
        // One known key shows that the list was really read; an empty one would pass the loop.
        Assert.Contains("Room/BedtimeQuestion", keys);
        foreach (var key in keys)
        {
            var data = world.Runtime.Content.Load<AudioData>("Voice/" + key);
            Assert.True(data.audioClip != null, key + " has no sound");
            Assert.True(data.audioClip.samples > 0 && data.audioClip.channels == 1, key + ": the voice is empty or not mono");
            Assert.InRange(data.audioClip.length, 0.5f, 6f);
        }
        // Nothing else lies in the voices' folder: a removed line takes its asset with it.
        var files = Directory.GetFiles(Path.Combine(Content, "data", "Voice"), "*.json", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(Path.Combine(Content, "data", "Voice"), f)[..^5].Replace('\\', '/')).OrderBy(k => k);
        // Cutting five characters removes ".json", and the slashes are unified, so
        // "Room\BedtimeQuestion.json" becomes "Room/BedtimeQuestion". Comparing sorted sequences
        // also catches a key listed twice.
        Assert.Equal(keys.OrderBy(k => k), files);
    }

    [Fact]
    public void The_mothers_first_line_is_heard_through_the_dialog_group_when_her_talk_starts()
    {
        using var room = new RoomZones(ScenePos.Pos4);
        var source = room.Part<AudioSource>("MotherSpot");
        room.TapIcon("MotherSpot");
        // The talk needs some frames to start after the tap; the loop ends as soon as the voice
        // plays and gives up after 40 steps.
        for (int i = 0; i < 40 && !source.isPlaying; i++) room.Host.Step();
        Assert.True(source.isPlaying, "the voice does not play");
        // Same compares references, so this relies on the content loader returning one shared clip
        // for a path.
        Assert.Same(room.World.Runtime.Content.Load<AudioClip>("sounds/voices/dialogs/MotherMorning/01.ogg"), source.clip);
        Assert.Equal("Master/Dialog", source.outputAudioMixerGroup.path);
        room.Host.Step(); room.Host.Step();
        // What is heard is the voice: silencing its source silences the mix.
        Assert.True(Loudness() > 0.05f, "the mix is silent while the voice plays");
        source.volume = 0f;
        Assert.True(Loudness() < 0.01f, "something else is loud: the check above did not hear the voice");
    }

    /// <summary>
    /// Mixes three buffers of 4096 stereo frames and skips the first, in which a volume change may
    /// still be fading. The peak is taken over the other two.
    /// </summary>
    private static float Loudness()
    {
        var buffer = new float[2 * 4096];
        float loudest = 0f;
        for (int i = 0; i < 3; i++)
        {
            AudioSystem.Current.Engine.Mix(buffer, 4096);
            if (i > 0) loudest = Math.Max(loudest, buffer.Max(MathF.Abs));
        }
        return loudest;
    }
}
