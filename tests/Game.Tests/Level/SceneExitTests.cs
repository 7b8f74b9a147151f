/*
 * Covers leaving a scene, the mini bus that can carry the boy away, and two components that act on
 * mission state when a scene starts. Exits go through GoNextScene, and the stored values are read
 * back as raw PlayerPrefs numbers, so the tests also pin the key names and enum values. The bus
 * tests place a prefab with NewBus, and its first behaviour depends on the bus status stored
 * before that call. The last two tests set up an inactive object and then switch it on.
 */
using System.Numerics;
using CoreScript.GameCamera;
using CoreScript.Managers;
using CoreScript.MissionAndItems;
using CoreScript.Scene;
using Engine;
using Engine.Animation;
using Engine.Prefs;
using Game.Tests.Core;

namespace Game.Tests.Level;

public sealed class SceneExitTests : IDisposable
{
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Without a camera argument the exit keeps the camera status it was created with.
    /// </summary>
    private NextSceneStatus NewExit(CameraStatus camera = null)
    {
        var exit = new GameObject("Exit").AddComponent<NextSceneStatus>();
        if (camera != null) exit.cameraStatus = camera;
        return exit;
    }

    /// <summary>
    /// The station is set before the first step, so the bus starts up from its final place. The
    /// object returned stands for the station, while its miniBus child is the body that drives.
    /// </summary>
    private MiniBus NewBus(Vector3 station)
    {
        var template = _world.Runtime.Content.Load<Prefab>("prefabs/Bus/MiniBus").root;
        var bus = EngineObject.Instantiate(template).GetComponent<MiniBus>();
        bus.transform.position = station;
        _world.Host.Step();
        return bus;
    }

    [Fact]
    public void Leaving_into_a_comic_stores_the_entry_point_the_comic_the_scene_after_it_and_the_camera_then_loads_the_comic()
    {
        _world.BootMainMenu();
        // Set to true beforehand, so the 0 read back below proves that the exit clears it.
        PlayerPrefsManager.SetEnterFromMiniGameMenu(true);
        var exit = NewExit(new CameraStatus { changeCameraPos = true, hasDelayForCameraPos = true, delayTimeForCameraPos = 3f });

        exit.GoNextScene(ScenesList.ComicSeason1, ScenePos.Pos3, ComicList.Storm, ScenesList.SchoolIndoor, false, null, false);

        // The numbers are enum values: Storm is 4, SchoolIndoor 9 and Pos3 is 2. SceneName holds
        // the scene that follows the comic, not the comic being loaded.
        Assert.Equal(4, PlayerPrefs.GetInt("Comic", -1));
        Assert.Equal(9, PlayerPrefs.GetInt("SceneName", -1));
        Assert.Equal(2, PlayerPrefs.GetInt("PositionKey", -1));
        Assert.Equal(0, PlayerPrefs.GetInt("loadMiniGameMenu", -1));
        Assert.Equal(1, PlayerPrefs.GetInt("posState", -1));
        Assert.Equal(0, PlayerPrefs.GetInt("zoomStatus", -1));
        Assert.True(_world.Host.RunUntil(() => _world.Host.CurrentScene == nameof(ScenesList.ComicSeason1), 5));
    }

    [Fact]
    public void A_bus_station_door_waits_for_the_bus_to_stop_and_loads_half_a_second_later_where_the_bus_drives_off()
    {
        _world.BootMainMenu();
        var status = GameStatusData.Instance;
        status.responseGameStatus.Invoke(GameStatus.InGame, 0f);
        var bus = NewBus(new Vector3(2f, -2f, 0f));
        Assert.False(bus.miniBus.activeSelf);
        var exit = NewExit();

        // With a bus given, the load is put off until the bus has arrived. BusStation then calls
        // the bus, and the cut scene status keeps the player from acting meanwhile.
        exit.GoNextScene(ScenesList.NirvakRoom, ScenePos.Pos1, ComicList.Intro, ScenesList.MainMenu, true, bus, true);
        NextSceneStatus.BusStation(bus, true);
        Assert.Equal(GameStatus.InCutScene, status.StatusOfGame);
        // Tells the bus of the next scene that it should begin by driving off.
        Assert.Equal(1, PlayerPrefs.GetInt("busStatus", -1));

        var animator = bus.miniBus.GetComponent<Animator>();
        var wheel = bus.wheel01;
        var start = wheel.localRotation;
        // -1 means not seen yet. The condition below fills each time once, on the first frame
        // where it holds, so the difference is the pause between stopping and boarding.
        double stopped = -1, boarded = -1;
        Assert.True(_world.Host.RunUntil(() =>
        {
            var p = bus.miniBus.transform.position;
            if (stopped < 0 && Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(2f, -2f)) <= MiniBus.StopDistance) stopped = Time.timeAsDouble;
            if (boarded < 0 && bus.BusIsComing) boarded = Time.timeAsDouble;
            return boarded > 0;
        }, 15));
        Assert.True(bus.miniBus.activeSelf);
        Assert.Equal("Stop", animator.GetCurrentStateName());
        Assert.NotEqual(start, wheel.localRotation);
        // The pause is half a second with two frames of slack: at 0.02 s a frame, anything from
        // 0.5 to 0.54 passes.
        Assert.InRange(boarded - stopped, 0.5, 0.5 + 2 * _world.Host.FrameSeconds);
        // The bus has only just reported its arrival, so the old scene must still be loaded here.
        Assert.Equal(nameof(ScenesList.MainMenu), _world.Host.CurrentScene);

        // The change starts on the next frame and ends in the next zone.
        Assert.True(_world.Host.RunUntil(() => _world.Host.CurrentScene == nameof(ScenesList.NirvakRoom), 3));
        Assert.InRange(Time.timeAsDouble - boarded, 2.05, 2.3);

        // This bus finds the stored status, so it starts visible and moving, and clears the key so
        // that a later scene does not repeat the departure.
        var next = NewBus(new Vector3(0f, -2f, 0f));
        Assert.True(next.moveMiniBusOnload);
        Assert.True(next.miniBus.activeSelf);
        Assert.Equal(0, PlayerPrefs.GetInt("busStatus", -1));
        float startX = next.miniBus.transform.position.X;
        _world.Wait(1);
        Assert.True(next.miniBus.transform.position.X < startX);
        Assert.True(_world.Host.RunUntil(() => !next.miniBus.activeSelf, 10));
        Assert.False(next.moveMiniBusOnload);
        // After driving off to the left the body is hidden and put back at its first position,
        // ready for a new call.
        Assert.Equal(next.firstPos.position.X, next.miniBus.transform.position.X);
    }

    [Fact]
    public void A_call_while_the_bus_departs_only_shows_it_and_it_drives_in_once_it_is_back_out_of_sight()
    {
        // Must be stored before NewBus, which makes the bus start by departing.
        PlayerPrefsManager.SetBusStatus(true);
        var bus = NewBus(Vector3.Zero);
        // The call arrives during the departure and is kept, not lost. After half a second the bus
        // is still heading left of its station at x = 0, and only after it has gone out of sight
        // and returned to its start does it drive in.
        bus.CallMiniBus = true;
        _world.Wait(0.5);
        Assert.False(bus.BusIsComing);
        Assert.True(bus.miniBus.transform.position.X < 0f);

        Assert.True(_world.Host.RunUntil(() => bus.BusIsComing, 20));
        Assert.True(bus.miniBus.activeSelf);
        Assert.InRange(bus.miniBus.transform.position.X, -0.3f, 0.3f);
    }

    /// <summary>
    /// The mission list and isActive are read as pairs: CollectTravelItems shows the set, GoToBed
    /// hides it. The later done entry wins, so with both done the set is hidden. With neither done
    /// it keeps the active state it had.
    /// </summary>
    [Theory]
    [InlineData(new[] { false, false }, true)]
    [InlineData(new[] { true, false }, true)]
    [InlineData(new[] { false, true }, false)]
    [InlineData(new[] { true, true }, false)]
    public void The_night_set_follows_the_last_done_mission_of_its_list(bool[] done, bool shownAfter)
    {
        var missions = Missions.Load();
        missions[MissionName.CollectTravelItems].infoForMission.missionIsDone = done[0];
        missions[MissionName.GoToBed].infoForMission.missionIsDone = done[1];
        var night = new GameObject("NightSet");
        var switcher = new GameObject("DayNight");
        // Inactive during set-up, so the controller does not evaluate its lists before they are
        // filled.
        switcher.SetActive(false);
        var c = switcher.AddComponent<DayNightController>();
        c.@object = night;
        c.listOfMission = new[] { MissionName.CollectTravelItems, MissionName.GoToBed };
        c.isActive = new[] { true, false };
        switcher.SetActive(true);
        _world.Host.Step();

        Assert.Equal(shownAfter, night.activeSelf);
    }

    /// <summary>
    /// The two conditions are independent. When both hold, MainMenu has to be raised before
    /// SeasonMenu, so that the season menu is the status that remains.
    /// </summary>
    [Theory]
    [InlineData(false, false, new GameStatus[0])]
    [InlineData(true, false, new[] { GameStatus.MainMenu })]
    [InlineData(true, true, new[] { GameStatus.MainMenu, GameStatus.SeasonMenu })]
    [InlineData(false, true, new[] { GameStatus.SeasonMenu })]
    public void The_main_menu_raises_its_status_once_the_story_began_and_the_season_menu_at_the_seasons_end(bool missionDone, bool seasonEnded, GameStatus[] raised)
    {
        Missions.Load()[MissionName.Intro].infoForMission.missionIsDone = missionDone;
        PlayerPrefsManager.SetEndOfSeasonOneStatus(seasonEnded);
        var seen = new List<GameStatus>();
        // The listener is added before the menu is switched on, or the statuses raised at its
        // start would be missed.
        GameStatusData.Instance.responseGameStatus.AddListener((s, _) => seen.Add(s));

        var menu = new GameObject("Menu");
        menu.SetActive(false);
        menu.AddComponent<MainMenuController>().missionName = MissionName.Intro;
        menu.SetActive(true);
        _world.Host.Step();

        Assert.Equal(raised, seen);
    }
}
