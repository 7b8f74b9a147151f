/*
 * Runs the VideoPlayer component inside a headless Runtime, from scene file to draw list and
 * mixer. The constructor lays out a temporary content folder and a zip bundle with one clip. Boot
 * then writes a scene around the given component settings, starts the runtime and returns the
 * component. Time moves only through Runtime.Frame, so a test can subscribe to events after Boot
 * and still see the first frame's.
 */
using System.Diagnostics;
using System.IO.Compression;
using Engine.Video;

namespace Engine.Tests.Video;

public class VideoPlayerComponentTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("video-component-").FullName;
    private readonly List<string> _log = new();
    private readonly bool _console = Log.ToConsole;
    /// <summary>
    /// Stays null until Boot, so Dispose has to allow for a test that failed before it.
    /// </summary>
    private Runtime _runtime;

    public VideoPlayerComponentTests()
    {
        Log.ToConsole = false;
        Log.Written += OnLog;
        Directory.CreateDirectory(Path.Combine(_dir, "content", "scenes"));
        Directory.CreateDirectory(Path.Combine(_dir, "StreamingAssets"));
        // Both using declarations close at the end of the constructor, entry stream first and
        // archive second, so the bundle is complete before Boot.
        using var zip = ZipFile.Open(Path.Combine(_dir, "StreamingAssets", VideoSystem.BundleFileName), ZipArchiveMode.Create);
        using Stream s = zip.CreateEntry("opening.avi").Open();
        s.Write(ClipFixture.Make(frames: 5)); // 64x48, 8 fps: 0.625 s
    }

    public void Dispose()
    {
        // The runtime goes first, so files it may hold open are released before the folder is
        // deleted.
        _runtime?.Dispose();
        Log.Written -= OnLog;
        Log.ToConsole = _console;
        Directory.Delete(_dir, recursive: true);
    }

    private void OnLog(LogLevel level, string text)
    {
        lock (_log) _log.Add(text);
    }

    /// <summary>
    /// componentJson is a bare list of JSON properties, without braces, that is placed behind the
    /// component's type. In the raw string only doubled braces insert a value; single ones are
    /// JSON.
    /// </summary>
    private VideoPlayer Boot(string componentJson)
    {
        File.WriteAllText(Path.Combine(_dir, "content", "scenes", "Comic.json"),
            $$"""{ "objects": [ { "name": "Comic", "components": [ { "type": "VideoPlayer", {{componentJson}} } ] } ] }""");
        _runtime = new Runtime(new RuntimeOptions
        {
            ContentRoot = Path.Combine(_dir, "content"),
            StreamingAssetsDir = Path.Combine(_dir, "StreamingAssets"),
            Headless = true,
        });
        Assert.True(_runtime.Boot("Comic"));
        return _runtime.Scenes.FindObject("Comic", false).GetComponent<VideoPlayer>();
    }

    [Fact]
    public void Scene_clip_plays_full_screen_on_unscaled_time_and_reports_its_end_once()
    {
        VideoPlayer video = Boot("\"clip\": \"opening\", \"mute\": true");
        int ends = 0;
        video.EndReached += v => { Assert.Same(video, v); ends++; };
        Assert.True(video.mute);
        Assert.True(video.player.Muted);
        Assert.Equal(new[] { "opening" }, _runtime.GetSystem<VideoSystem>().ClipNames);

        _runtime.Frame(0.1); // Start plays it, Update moves it on
        Assert.True(video.isPlaying);
        var clock = Stopwatch.StartNew();
        while (video.texture == null && clock.ElapsedMilliseconds < 3000)
        {
            Thread.Sleep(1);
            // A frame of zero length lets a decoded picture arrive without using up the clip's
            // time.
            _runtime.Frame(0);
        }
        Assert.NotNull(video.texture);
        Assert.Equal((64, 48), (video.texture.width, video.texture.height));

        // Letterboxed in the 1280x720 screen: 64x48 scaled by 15 is 960x720, centred.
        DrawList list = _runtime.GetSystem<RenderSystem>().BuildDrawList();
        DrawCommand cmd = list.Commands.Single(c => c.texture == video.texture);
        ReadOnlySpan<DrawVertex> quad = list.Vertices.Slice(cmd.firstVertex, cmd.vertexCount);
        // The scale is the smaller of 1280 / 64 = 20 and 720 / 48 = 15. The width left over, 1280
        // - 960 = 320, is split into 160 on each side, so the picture ends at 1120.
        Assert.Equal(new System.Numerics.Vector2(160, 0), quad[0].position);
        Assert.Equal(new System.Numerics.Vector2(1120, 720), quad[2].position);

        Time.timeScale = 0; // a paused game does not hold the clip back from its sound
        // The first frame used 0.1 s of 0.625 s, so six more are enough; the limit of ten stops
        // the loop if the end never comes.
        for (int i = 0; i < 10 && ends == 0; i++) _runtime.Frame(0.1);
        Assert.Equal(1, ends);
        Assert.False(video.isPlaying);
        Assert.Equal(0.625, video.time, 6);
        _runtime.Frame(0.1);
        Assert.Equal(1, ends);
    }

    [Fact]
    public void The_clips_sound_plays_through_a_mixer_voice_while_the_player_is_enabled()
    {
        VideoPlayer video = Boot("\"clip\": \"opening\"");
        _runtime.Frame(0.1);
        var engine = _runtime.GetSystem<Engine.Audio.AudioSystem>().Engine;
        Assert.Contains(engine.Voices, v => v.Stream is Engine.Audio.VideoClipSound);
        video.enabled = false;
        // No frame runs in between, so disabling the player must remove the voice at once.
        Assert.DoesNotContain(engine.Voices, v => v.Stream is Engine.Audio.VideoClipSound);
    }

    [Fact]
    public void On_game_time_the_clip_waits_while_the_game_is_paused()
    {
        VideoPlayer video = Boot("\"clip\": \"opening\", \"useGameTime\": true, \"renderMode\": \"TextureOnly\"");
        _runtime.Frame(0.1);
        Time.timeScale = 0;
        _runtime.Frame(0.1);
        _runtime.Frame(0.1);
        // Only the first frame counts; the two at time scale 0 add nothing.
        Assert.Equal(0.1, video.time, 5);
        Assert.True(video.isPlaying);
        Time.timeScale = 1;
        _runtime.Frame(0.1);
        Assert.Equal(0.2, video.time, 5);
    }

    /// <summary>
    /// A name the bundle lacks, a file that is not there, and a component with no clip set. The
    /// second value is text the single log line must contain.
    /// </summary>
    public static TheoryData<string, string> MissingClips => new()
    {
        { "\"clip\": \"ending\"", "'ending'" },
        { "\"url\": \"comics/ending.avi\"", "ending.avi" },
        { "\"playOnAwake\": true", "names no clip" },
    };

    [Theory]
    [MemberData(nameof(MissingClips))]
    public void Missing_clip_logs_one_line_and_ends_in_the_first_frame(string componentJson, string logged)
    {
        VideoPlayer video = Boot(componentJson);
        int ends = 0;
        // Subscribing after Boot is early enough, because the end is raised within the first
        // Frame.
        video.EndReached += _ => ends++;
        _runtime.Frame(0.1);
        Assert.Equal(1, ends);
        lock (_log) Assert.Single(_log, l => l.Contains(logged));
        _runtime.Frame(0.1);
        Assert.Equal(1, ends);
    }

    [Fact]
    public void Without_a_bundle_the_clip_ends_at_once_and_the_log_says_where_the_bundle_was_looked_for()
    {
        // The constructor made the bundle, so it must be removed before Boot starts the runtime.
        File.Delete(Path.Combine(_dir, "StreamingAssets", VideoSystem.BundleFileName));
        VideoPlayer video = Boot("\"clip\": \"opening\"");
        int ends = 0;
        video.EndReached += _ => ends++;
        _runtime.Frame(0.1);
        Assert.Equal(1, ends);
        // Both texts must be in the same line, so the missing clip and the place searched are
        // reported together.
        lock (_log) Assert.Single(_log, l => l.Contains("'opening'") && l.Contains("no clip bundle at"));
    }
}
