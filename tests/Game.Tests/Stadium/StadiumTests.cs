/*
 * Plays the stadium interlude from its loading to the hand-over to the storm comic, once with the
 * camera glide working and then with the glide hindered in different ways. Enter stores the
 * preferences the scene starts from and loads it, the test checks or disturbs the level manager,
 * and RunUntilLeft runs on until another scene is active. Both tests end on the same stored
 * record, since the story must continue alike on either path. Warnings and errors are gathered
 * through the log event.
 */
using CoreScript.GameCamera;
using CoreScript.Hud;
using CoreScript.Managers;
using Engine;
using Game.Tests.Hud;
using Season1.MiniGames.Stadium.Script;

namespace Game.Tests.Stadium;

/// <summary>Play tests of the stadium interlude on the real content, entered the way the bus's end button enters it.</summary>
public sealed class StadiumTests : IDisposable
{
    private readonly HudWorld _w = new();
    private readonly List<string> _problems = new();
    private readonly List<string> _loaded = new();

    public StadiumTests()
    {
        // Log.Written is static and outlives the test, so Dispose has to remove the handler again.
        Log.Written += OnLog;
    }

    public void Dispose()
    {
        Log.Written -= OnLog;
        _w.Dispose();
    }

    private void OnLog(LogLevel level, string text)
    {
        if (level >= LogLevel.Warning) _problems.Add(text);
    }

    /// <summary>Boots the game and loads the stadium, with or without the bus exit's glide request (1 s hold).</summary>
    private StadiumLevelManager Enter(bool glideRequest)
    {
        _w.Boot();
        // These preferences have to be stored before the load, because the scene takes its glide
        // request from them.
        PlayerPrefsManager.SetCameraPosStatus(glideRequest);
        PlayerPrefsManager.SetDelayStatusForChangeCameraPos(glideRequest);
        PlayerPrefsManager.SetTimeForChangeCameraPos(1f);
        ChangeSceneData.Load().lastMenuStatus.Invoke(true);
        // Drops whatever the boot logged, so that later checks concern the stadium alone.
        _problems.Clear();
        GameManager.Instance.sceneController.LoadNextScene((int)ScenesList.Stadium, 0);
        Assert.True(_w.Host.RunUntil(() => _w.Host.CurrentScene == nameof(ScenesList.Stadium), 10));
        // One more frame lets the new scene's components run before a test looks at them.
        _w.Host.Step();
        return _w.Host.FindComponent<StadiumLevelManager>("StadiumLevelManager");
    }

    /// <summary>Runs until the scene has been left, noting every scene that became active on the way.</summary>
    private void RunUntilLeft(double maxSeconds)
    {
        string last = _w.Host.CurrentScene;
        Assert.True(_w.Host.RunUntil(() =>
        {
            // The condition also does the recording. The change that ends the run is noted before
            // the result is returned, so the first entry is the scene that followed the stadium.
            string now = _w.Host.CurrentScene;
            if (now != last) { _loaded.Add(now); last = now; }
            return now != nameof(ScenesList.Stadium);
        }, maxSeconds));
    }

    private static void AssertStormRecordStored()
    {
        Assert.Equal(ComicList.Storm, PlayerPrefsManager.GetNextComic());
        Assert.Equal(ScenesList.SchoolOutdoor, PlayerPrefsManager.GetNextScene());
        Assert.Equal(ScenePos.Pos3, PlayerPrefsManager.GetCharacterPos());
        // The glide request must be used up, or it would still be set for the next scene.
        Assert.False(PlayerPrefsManager.GetCameraPosStatus());
    }

    [Fact]
    public void The_glide_plays_through_the_storm_and_hands_over_to_the_storm_comic_once()
    {
        var manager = Enter(glideRequest: true);
        Assert.Empty(_problems);
        Assert.Equal(GameStatus.InGame, GameStatusData.Instance.CurrentGameStatus);
        var storm = _w.Host.FindComponent<StadiumStorm>("StormSet");
        Assert.False(_w.Host.Find("StormSet/Rain").activeSelf);

        // The waits bracket the events: the music stops and the storm starts between 12.3 and 12.7
        // s, and the thunder follows by 18.8 s, with its flash still visible.
        _w.Host.Wait(12.3);
        Assert.False(manager.musicStopped);
        Assert.False(storm.stormOn);
        _w.Host.Wait(0.4);
        Assert.True(manager.musicStopped);
        Assert.True(storm.stormOn);
        Assert.True(_w.Host.Find("StormSet/Rain").activeSelf);
        Assert.False(manager.thunderPlayed);
        _w.Host.Wait(6.1);
        Assert.True(manager.thunderPlayed);
        Assert.True(storm.flash > 0f);
        Assert.Equal(nameof(ScenesList.Stadium), _w.Host.CurrentScene);

        // Whatever the comic scene reports is its own; the stadium itself stayed quiet.
        Assert.True(_problems.Count == 0, string.Join("\n", _problems));
        // Taken before the scene is left, because afterwards the manager may be gone; hence the
        // null checks that follow.
        var camera = manager.cameraController;
        RunUntilLeft(15);
        Assert.True(camera == null || camera.ReachToTarget);
        Assert.True(manager == null || manager.elapsed < manager.fallbackTime, "the camera arrived before the fallback time");
        Assert.Equal(nameof(ScenesList.ComicSeason1), _loaded[0]);
        AssertStormRecordStored();
        _w.Host.Wait(2);
        Assert.Single(_loaded, nameof(ScenesList.ComicSeason1));
    }

    public static TheoryData<string> Strandings => new() { "no glide request", "bound in the way", "no camera" };

    [Theory]
    [MemberData(nameof(Strandings))]
    public void The_story_goes_on_when_the_camera_cannot_bring_it_there_itself(string fault)
    {
        // Only the first fault is made by the way of entering. The other two start with a valid
        // request and are broken afterwards.
        var manager = Enter(glideRequest: fault != "no glide request");
        var camera = manager.cameraController;
        // Puts the bound half a unit beyond the view's right edge, so the camera is stopped soon
        // after it sets off.
        if (fault == "bound in the way") camera.rightBound = camera.cameraTopRight.X + 0.5f;
        if (fault == "no camera") manager.cameraController = null;

        // The limit is the manager's own fallback time plus 5 s, so a story that hangs fails the
        // test.
        RunUntilLeft(manager.fallbackTime + 5);
        Assert.Equal(nameof(ScenesList.ComicSeason1), _loaded[0]);
        AssertStormRecordStored();
        // Without a request the scene starts the glide itself and the camera arrives. In the other
        // cases it must not have arrived, which shows that the hand-over did not depend on it.
        if (fault == "no glide request") Assert.True(camera == null || camera.ReachToTarget, "the glide was started by the scene");
        else Assert.False(camera != null && camera.ReachToTarget);
    }
}
