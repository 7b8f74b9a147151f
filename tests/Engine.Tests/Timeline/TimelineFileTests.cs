/*
 * Timelines are tested here as content files: a dialog in JSON is loaded through a scene, bound to
 * its objects and played to the end. WriteDialogScene puts the sounds, the timeline and the scene
 * on disk and must run before the host boots the scene. The remaining tests load malformed files,
 * which must be refused with a message that names the place, and play signals that cannot be
 * delivered, which must be logged without ending the play.
 */
using Engine.Audio;
using Engine.Tests.Audio;
using Engine.Timeline;

namespace Engine.Tests.Timeline;

public class TimelineFileTests : IDisposable
{
    private readonly TimelineWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The first voice line has no duration and takes the 0.3 s of its sound. The second is cut to
    /// 0.2 s although its sound lasts 0.4 s. The marker at 0.8 s is the latest moment and so sets
    /// the timeline's length.
    /// </summary>
    private const string Dialog = """
        {
          "comment": "two speakers, two voice lines, a signal at the end",
          "tracks": [
            { "type": "audio", "name": "voices", "binding": "voice", "clips": [
              { "start": 0, "clip": "sounds/teacher_1" },
              { "start": 0.5, "clip": "sounds/boy_1", "duration": 0.2 } ] },
            { "type": "activation", "binding": "bubble", "clips": [ { "start": 0.1, "duration": 0.2 } ] },
            { "type": "signal", "binding": "zone", "markers": [ { "time": 0.8, "method": "Say", "argument": "تمام" } ] }
          ]
        }
        """;

    /// <summary>
    /// directorExtra is pasted into the director's JSON straight after the playableAsset member, so
    /// a value that is not empty must begin with a comma. Left empty, the director starts playing
    /// when the scene is booted.
    /// </summary>
    private void WriteDialogScene(string directorExtra = "")
    {
        Directory.CreateDirectory(Path.Combine(_w.World.ContentDir, "sounds"));
        File.WriteAllBytes(Path.Combine(_w.World.ContentDir, "sounds/teacher_1.wav"), AudioTestKit.Sine(440, 0.3f, 22050, 1, 16));
        File.WriteAllBytes(Path.Combine(_w.World.ContentDir, "sounds/boy_1.wav"), AudioTestKit.Sine(660, 0.4f, 22050, 1, 16));
        _w.World.Write("dialogs/Teacher1.timeline.json", Dialog);
        _w.World.Scene("School", $$"""
            { "objects": [
              { "name": "Teacher", "components": [ { "type": "AudioSource", "playOnAwake": false } ],
                "children": [ { "name": "Bubble", "active": false } ] },
              { "name": "Zone", "components": [
                { "type": "SignalRecorder", "director": "@Zone:PlayableDirector" },
                { "type": "PlayableDirector", "playableAsset": "dialogs/Teacher1"{{directorExtra}},
                  "bindings": [ { "key": "voice", "target": "@Teacher:AudioSource" },
                                { "key": "bubble", "target": "@Teacher/Bubble" },
                                { "key": "zone", "target": "@Zone" } ] } ] }
            ] }
            """);
    }

    [Fact]
    public void A_dialog_file_bound_in_a_scene_plays_its_voice_lines_on_the_source_and_reports_its_end()
    {
        WriteDialogScene();
        Assert.True(_w.World.Host.Boot("School"));
        var d = _w.World.Host.FindComponent<PlayableDirector>("Zone");
        var source = _w.World.Host.FindComponent<AudioSource>("Teacher");
        var rec = _w.World.Host.FindComponent<SignalRecorder>("Zone");
        var bubble = _w.World.Host.Find("Teacher/Bubble");
        PlayableDirector ended = null;
        // The play has already begun during Boot, so this handler is in time for the end but not
        // for the start.
        d.stopped += s => ended = s;

        // Played on enable; the first line's length (0.3 s) is its clip's duration; the
        // timeline ends with its last marker.
        Assert.Equal(PlayState.Playing, d.state);
        Assert.Equal(0.8, d.duration, 3);
        Assert.Equal("dialogs/Teacher1", d.playableAsset.name);
        // Another spelling in upper and lower case must give the same loaded instance, not a
        // second copy.
        Assert.Same(d.playableAsset, _w.Runtime.Content.Load<TimelineAsset>("DIALOGS/teacher1"));
        Assert.True(source.isPlaying);
        Assert.Equal("teacher_1", source.clip.name);

        _w.Frames(12); // 0.2 s
        Assert.True(source.isPlaying);
        Assert.True(bubble.activeSelf);
        // 21 frames in total: the first sound and the bubble's clip both end at 0.3 s.
        _w.Frames(9); // 0.35 s
        Assert.False(source.isPlaying);
        Assert.False(bubble.activeSelf);
        _w.Frames(12); // 0.55 s
        Assert.True(source.isPlaying);
        Assert.Equal("boy_1", source.clip.name);
        // Pausing the director silences the voice line in progress, and resuming takes it up
        // again. No frame runs in between, so the frame count still gives the timeline time.
        d.Pause();
        Assert.False(source.isPlaying);
        d.Resume();
        Assert.True(source.isPlaying);
        _w.Frames(10); // 0.72 s: the clip (0.2 s) ends before its sound does
        Assert.False(source.isPlaying);
        Assert.Null(ended);
        // 49 frames make 0.817 s, past the marker at 0.8 s. It is the timeline's end as well, so
        // the signal and the stopped report come in the same stretch.
        _w.Frames(6);
        Assert.Equal(new[] { "Say(تمام)@0.8" }, rec.calls);
        Assert.Same(d, ended);
        Assert.False(bubble.activeSelf);
    }

    [Fact]
    public void Stopping_in_the_middle_of_a_line_silences_the_source()
    {
        WriteDialogScene(", \"playOnAwake\": false");
        Assert.True(_w.World.Host.Boot("School"));
        var d = _w.World.Host.FindComponent<PlayableDirector>("Zone");
        var source = _w.World.Host.FindComponent<AudioSource>("Teacher");
        Assert.Equal(PlayState.Stopped, d.state);
        Assert.False(source.isPlaying);
        // Starting at 0.55 s lands in the second voice line, which began at 0.5 s. The source must
        // therefore start 0.55 - 0.5 = 0.05 s into the sound, not at its beginning.
        d.time = 0.55;
        d.Play();
        Assert.True(source.isPlaying);
        Assert.Equal("boy_1", source.clip.name);
        Assert.Equal(0.05, source.time, 2);
        d.Stop();
        Assert.False(source.isPlaying);
    }

    /// <summary>
    /// Each row pairs a faulty file with the part of the message that points to the fault. Tracks
    /// and markers are counted from 1, and a track's name is added when it has one. The misspelled
    /// "lenght" is intended: unknown members are errors and are not passed over.
    /// </summary>
    [Theory]
    [InlineData("""{ "tracks": [ { "type": "camera", "binding": "x" } ] }""", "track #1: unknown track type \"camera\"")]
    [InlineData("""{ "tracks": [ { "type": "signal", "binding": "x", "markers": [ { "time": 1 } ] } ] }""", "marker #1 names no method")]
    [InlineData("""{ "tracks": [ { "type": "activation", "name": "shown", "clips": [ { "start": 1, "lenght": 2 } ] } ] }""", "track #1 'shown'")]
    [InlineData("""{ "tracks": [ { "type": "activation", "clips": [ { "start": -1, "duration": 2 } ] } ] }""", "negative start")]
    [InlineData("""{ "tracks": [ { "type": "audio", "clips": [ { "start": 0, "clip": "sounds/none" } ] } ] }""", "sounds/none")]
    [InlineData("""{ "length": 3 }""", "unknown timeline member \"length\"")]
    public void A_broken_timeline_file_is_refused_with_the_file_and_the_place_named(string json, string expected)
    {
        _w.World.Write("dialogs/Broken.timeline.json", json);
        // The load itself must fail, so a bad file is noticed before a director plays it.
        var e = Assert.Throws<ContentException>(() => _w.Runtime.Content.Load<TimelineAsset>("dialogs/Broken"));
        Assert.Contains("dialogs/Broken.timeline.json", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void Signal_arguments_that_do_not_fit_and_missing_methods_are_logged_and_the_play_goes_on()
    {
        var asset = new TimelineAsset();
        var d = _w.Director("Dialog", asset);
        var rec = _w.Recorder("Zone", d);
        // The four markers are at 0, so Play() works through them before it returns. "2.5" is no
        // whole number, Fly does not exist on the recorder and "Sideways" is no value of the enum;
        // the good call comes last to show that the failures before it do not end the play.
        asset.Add(new SignalTrack { binding = "z" }).With(0f, "Count", "2.5").With(0f, "Fly").With(0f, "Speed", "Sideways").With(0f, "Count", 7);
        // The binding here is the component, where other tests bind its GameObject; the signals
        // reach the recorder either way.
        d.SetBinding("z", rec);
        d.Play();
        Assert.Equal(new[] { "Count(7)@0" }, rec.calls);
        Assert.Contains(_w.Warnings, w => w.Contains("\"2.5\" of Count is not a Int32"));
        Assert.Contains(_w.Warnings, w => w.Contains("public method Fly()"));
        Assert.Contains(_w.Warnings, w => w.Contains("\"Sideways\" of Speed"));
    }
}
