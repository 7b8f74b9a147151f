using System.Numerics;
using CoreScript.ActionZone;
using CoreScript.Character;
using CoreScript.Hud;
using CoreScript.Managers;
using CoreScript.MissionAndItems;
using CoreScript.Scene;
using Engine;
using Engine.Prefs;
using Engine.Timeline;
using Game.Tests.Core;

namespace Game.Tests.Story.SchoolYard;

/// <summary>The school yard, started as a player reaches it (see <see cref="StoryScene"/>).</summary>
public sealed class SchoolYardScene : StoryScene
{
    public SchoolYardScene(ScenePos entry, params MissionName[] done)
        : base(ScenesList.SchoolOutdoor, entry, done, Array.Empty<MissionName>()) { }

    public SchoolYardScene(ScenePos entry, MissionName[] done, MissionName[] listed, Action beforeLoad = null)
        : base(ScenesList.SchoolOutdoor, entry, done, listed, beforeLoad) { }

    public bool Shown(string path) => Host.Find(path).activeInHierarchy;

    /// <summary>Walks to a door zone's load point and taps its icon, as a player leaving by it.</summary>
    public void UseDoor(string zone)
    {
        WalkTo(Zone(zone).LoadPoint.position.X);
        Assert.True(Zone(zone).selectedTarget.CanAct, zone + " cannot be used from its load point");
        TapIcon(zone);
        Assert.True(Part<Entrance>(zone).isIconTouched, zone + " did not open");
    }

    /// <summary>Waits for the scene's notice of a new game, checks its text and closes it as a player would, so it no longer covers the yard.</summary>
    public void CloseNotice(string expected)
    {
        var popup = EngineObject.FindObjectOfType<MessagePopup>();
        Assert.True(Host.RunUntil(() => popup.IsShown, 3));
        Assert.Equal(expected, popup.messageText.text);
        var button = popup.confirmButton.gameObject;
        Host.Tap(Engine.Hosting.HeadlessHost.UiElementCentre!.Invoke(button) ?? throw new InvalidOperationException("the notice's button is not on screen"));
        Host.Step(2);
        Assert.False(popup.IsShown);
    }

    /// <summary>Walks to the zone's talk point, taps its icon and plays the talk to its end, returning every line shown.</summary>
    public List<string> Talk(string zone)
    {
        var director = Part<PlayableDirector>(zone);
        WalkTo(Host.Find("Zones/" + zone + "/TalkPoint").transform.position.X);
        Assert.True(Zone(zone).selectedTarget.CanAct);
        TapIcon(zone);
        Assert.True(Host.RunUntil(() => director.state == PlayState.Playing, 5));
        Assert.Equal(GameStatus.InCutScene, GameStatusData.Instance.StatusOfGame);
        var seen = new List<string>();
        Assert.True(Host.RunUntil(() =>
        {
            foreach (var t in ShownTexts()) if (!seen.Contains(t)) seen.Add(t);
            return director.state == PlayState.Stopped;
        }, 20));
        // Let the dialog zoom go back before the next walk.
        Host.Wait(2);
        return seen;
    }
}

/// <summary>Play tests of the school yard: the arrival after the race, its talks, the school door, and the zones of the later visits.</summary>
public sealed class SchoolYardTests
{
    private static readonly MissionName[] AfterRace =
    {
        MissionName.None, MissionName.WakeUp, MissionName.ChangeClothes, MissionName.Intro, MissionName.GoToFamily,
        MissionName.FindBag, MissionName.GoWithFriends, MissionName.WinBicycleMatch,
    };
    private static readonly MissionName[] AfterClass = AfterRace.Append(MissionName.GoToSchool).ToArray();
    private static readonly MissionName[] TripMorning = AfterClass.Concat(new[]
    {
        MissionName.GetDepotKey, MissionName.CollectTravelItems, MissionName.GoToBed, MissionName.OrganizeBag, MissionName.GetConsentLetter,
    }).ToArray();

    private const string RaceNotice = "بازی «مسابقهٔ دوچرخه» به بخش بازی‌ها اضافه شد!";
    private static readonly MissionName[] Storm = TripMorning.Concat(new[]
    {
        MissionName.GoToStadium, MissionName.PlayGameName, MissionName.PlaySamePic, MissionName.PlayRunner, MissionName.PlayPlumper,
    }).ToArray();
    private const string BusGamesNotice = "چهار بازی اتوبوس به بخش بازی‌ها اضافه شد!";

    /// <summary>The zones in entry-point order, then the people and the day/night sets of the yard.</summary>
    private static readonly string[] AllZones =
    {
        "SchoolDoor", "HomeBusStop", "TripBusStop", "Friends", "TripTeacher",
        "StormTree", "StormSchoolDoor", "StormTeacher", "StormArash", "Caretaker",
    };
    private static readonly string[] AllPeople = { "Arash", "Sina", "Caretaker", "TripTeacher", "TripArash", "TripSina", "TripKian", "StormTeacher", "StormArash" };
    private static readonly string[] AllSets = { "AfternoonSet", "Sky/AfternoonSky", "FarCity/AfternoonHaze", "TripSet", "StormSet", "Sky/StormSky", "FarCity/StormShade", "SchoolYard/Tree" };

    [Fact]
    public void Arriving_after_the_race_places_the_boy_by_the_friends_records_the_checkpoint_and_announces_the_race_game()
    {
        using var yard = new SchoolYardScene(ScenePos.Pos4, AfterRace);
        var point = yard.Zone("Friends").LoadPoint.position;
        Assert.Equal(point.X, yard.Boy.transform.position.X, 2);
        Assert.Equal(point.Y, yard.Boy.transform.position.Y, 2);
        // He stands right of Arash and looks at him.
        Assert.True(yard.Boy.transform.position.X > yard.Host.Find("People/Arash").transform.position.X);

        Assert.True(PlayerPrefsManager.GetCheckpointStatus(ScenesList.SchoolOutdoor));
        Assert.Equal("0-1-3-4-5-12-13-19", PlayerPrefsManager.GetSceneForUnlockLevel(ScenesList.SchoolOutdoor));
        Assert.Equal("", PlayerPrefs.GetString("levelBagKey_" + nameof(ScenesList.SchoolOutdoor), "x"));

        yard.CloseNotice(RaceNotice);
        Assert.Empty(yard.Problems);
    }

    [Fact]
    public void The_entry_list_holds_the_ten_zones_in_the_designs_order()
    {
        using var yard = new SchoolYardScene(ScenePos.Pos4, AfterRace);
        var level = yard.Host.FindComponent<LevelController>("Level");
        Assert.Equal(AllZones, level.actionZone.Select(z => ((Component)z).gameObject.name).ToArray());
    }

    [Theory]
    [InlineData("after the race", "SchoolDoor Friends Caretaker", "Arash Sina Caretaker", "SchoolYard/Tree")]
    [InlineData("after class", "HomeBusStop", "", "AfternoonSet Sky/AfternoonSky FarCity/AfternoonHaze SchoolYard/Tree")]
    [InlineData("trip morning", "TripBusStop TripTeacher", "TripTeacher TripArash TripSina TripKian", "TripSet SchoolYard/Tree")]
    [InlineData("storm", "StormTree StormSchoolDoor StormTeacher StormArash", "StormTeacher StormArash", "StormSet Sky/StormSky FarCity/StormShade")]
    public void Each_visit_shows_only_its_zones_people_and_pictures(string visit, string zones, string people, string sets)
    {
        var done = visit switch { "after the race" => AfterRace, "after class" => AfterClass, "trip morning" => TripMorning, _ => Storm };
        using var yard = new SchoolYardScene(ScenePos.Pos1, done);
        Assert.Equal(zones.Split(' '), AllZones.Where(z => yard.Zone(z).actionBox.activeSelf).ToArray());
        Assert.Equal(people.Split(' ', StringSplitOptions.RemoveEmptyEntries), AllPeople.Where(p => yard.Shown("People/" + p)).ToArray());
        Assert.Equal(sets.Split(' '), AllSets.Where(yard.Shown).ToArray());
        Assert.Empty(yard.Problems);
    }

    [Fact]
    public void On_the_trip_morning_the_classmates_wait_with_their_backpacks_and_in_the_storm_the_tree_sways_with_the_nest()
    {
        using (var trip = new SchoolYardScene(ScenePos.Pos1, TripMorning))
            foreach (var kid in new[] { "TripArash", "TripSina", "TripKian" })
                Assert.True(trip.Shown("People/" + kid + "/Backpack"), kid + " has no backpack");

        using var storm = new SchoolYardScene(ScenePos.Pos1, Storm);
        var crown = storm.Host.Find("StormSet/SwayingTree").transform;
        var nest = storm.Host.Find("StormSet/SwayingTree/Nest").transform;
        var angles = new List<float>();
        var swings = new List<float>();
        for (int i = 0; i < 12; i++)
        {
            storm.Host.Wait(0.2);
            angles.Add(crown.eulerAngles.Z);
            swings.Add(nest.localEulerAngles.Z);
        }
        Assert.True(angles.Max() - angles.Min() > 2f, "the tree does not sway");
        Assert.True(swings.Max() - swings.Min() > 5f, "the nest does not swing");
        Assert.True(storm.Host.FindComponent<Engine.Particles.ParticleSystem>("StormSet/Rain").particleCount > 50, "no rain falls");
    }

    [Fact]
    public void The_friends_and_the_caretaker_talk_once_each_changing_no_mission_then_the_school_door_leads_into_the_classroom()
    {
        using var yard = new SchoolYardScene(ScenePos.Pos4, AfterRace);
        var missions = Missions.Load();
        var doneBefore = Enum.GetValues<MissionName>().Where(m => missions[m].infoForMission.missionIsDone).ToArray();
        var loads = yard.RecordLoads();
        yard.CloseNotice(RaceNotice);

        var friendsLines = yard.Talk("Friends");
        Assert.Contains("آفرین نیرواک! تو از همه سریع‌تر بودی!", friendsLines);
        Assert.Contains("بدو بریم سر کلاس!", friendsLines);
        Assert.Equal(GameStatus.InGame, GameStatusData.Instance.StatusOfGame);
        Assert.False(yard.Zone("Friends").ActionBoxIsEnabled);
        Assert.False(GameManager.Instance.gameHud.TabletIsOpen);

        var caretakerLines = yard.Talk("Caretaker");
        Assert.Contains("سلام بچه‌ها! زود برید سر کلاس، الان زنگ می‌خوره.", caretakerLines);
        Assert.Equal(GameStatus.InGame, GameStatusData.Instance.StatusOfGame);
        Assert.False(yard.Zone("Caretaker").ActionBoxIsEnabled);

        // Talks only: no mission was completed by them, and class is still to come.
        Assert.Equal(doneBefore, Enum.GetValues<MissionName>().Where(m => missions[m].infoForMission.missionIsDone).ToArray());
        Assert.Empty(loads);

        // The school door, open from the start, leads to the classroom's door.
        var door = yard.Part<Entrance>("SchoolDoor");
        yard.WalkTo(yard.Zone("SchoolDoor").LoadPoint.position.X);
        Assert.False(door.lockBadge.activeSelf);
        yard.TapIcon("SchoolDoor");
        Assert.True(door.isIconTouched);
        Assert.True(yard.Host.RunUntil(() => loads.Count > 0, 10));
        Assert.Equal(new[] { nameof(ScenesList.SchoolIndoor) }, loads);
        Assert.Equal(ScenePos.Pos1, PlayerPrefsManager.GetCharacterPos());
        Assert.Empty(yard.Problems);
    }

    [Fact]
    public void In_the_afternoon_the_bus_home_takes_the_boy_to_the_yard_at_home_which_starts_with_its_own_bus()
    {
        // Out of the classroom after the letter comic: the boy comes out of the school door.
        using var yard = new SchoolYardScene(ScenePos.Pos1, AfterClass);
        Assert.Equal(yard.Zone("SchoolDoor").LoadPoint.position.X, yard.Boy.transform.position.X, 2);
        var loads = yard.RecordLoads();
        yard.CloseNotice(RaceNotice);
        var bus = yard.Host.FindComponent<MiniBus>("BusStation");

        yard.UseDoor("HomeBusStop");
        // The bus is called and taps no longer move the boy while it drives in.
        Assert.True(bus.CallMiniBus);
        Assert.Equal(GameStatus.InCutScene, GameStatusData.Instance.StatusOfGame);
        Assert.True(PlayerPrefsManager.GetBusStatus());
        Assert.True(yard.Host.RunUntil(() => loads.Count > 0, 40));
        Assert.True(bus.BusIsComing);
        Assert.Equal(new[] { nameof(ScenesList.NirvakOutDoorHouse) }, loads);
        Assert.Equal(ScenePos.Pos4, PlayerPrefsManager.GetCharacterPos());
        Assert.Empty(yard.Problems);
    }

    [Fact]
    public void The_trip_morning_bus_drops_the_boy_the_teacher_asks_for_the_letters_and_the_trip_bus_needs_the_letter_alone()
    {
        // Dropped by the bus from home: the yard starts with the bus at its stop, which drives off.
        using var yard = new SchoolYardScene(ScenePos.Pos3, TripMorning, new[] { MissionName.GoToStadium },
            () => PlayerPrefsManager.SetBusStatus(true));
        var missions = Missions.Load();
        var stop = yard.Part<Entrance>("TripBusStop");
        var bag = GameManager.Instance.inventory;
        var bus = yard.Host.FindComponent<MiniBus>("BusStation");
        var loads = yard.RecordLoads();
        Assert.Equal(yard.Zone("TripBusStop").LoadPoint.position.X, yard.Boy.transform.position.X, 2);
        Assert.True(bus.moveMiniBusOnload);
        Assert.False(PlayerPrefsManager.GetBusStatus());
        // The race's notice was seen on the first visit; a fresh test profile sees it again here.
        yard.CloseNotice(RaceNotice);
        Assert.True(yard.Host.RunUntil(() => !bus.miniBus.activeSelf, 30), "the bus that brought him did not drive off");

        // With an empty bag the trip bus shows its lock and stays shut.
        Assert.True(stop.lockBadge.activeSelf);
        var icon = yard.Zone("TripBusStop").selectedTarget.transform.position;
        yard.Host.TapWorld(new Vector2(icon.X, icon.Y));
        Assert.Equal(SelectedTarget.Locked, yard.Zone("TripBusStop").selectedTarget.boxAnimator.GetCurrentStateName());
        yard.Host.Wait(1);
        Assert.False(stop.isIconTouched);
        Assert.False(missions[MissionName.GoToStadium].infoForMission.missionIsDone);
        Assert.Empty(loads);

        // Ms Rahimi's talk changes no mission.
        var lines = yard.Talk("TripTeacher");
        Assert.Equal(new[] { "سلام بچه‌ها! رضایت‌نامه‌هاتون رو بدید و سوار اتوبوس بشید." }, lines.Where(l => l.Length > 12).ToArray());
        Assert.Equal(GameStatus.InGame, GameStatusData.Instance.StatusOfGame);
        Assert.False(yard.Zone("TripTeacher").ActionBoxIsEnabled);
        Assert.False(missions[MissionName.GoToStadium].infoForMission.missionIsDone);

        // The signed letter, alone in the bag as it comes from home, unlocks it and is handed in.
        EventManager.MissionName = MissionName.GetConsentLetter;
        EventManager.ItemName.Add(NameItem.ConsentLetter);
        bag.AddItem();
        yard.Host.Step();
        Assert.False(stop.lockBadge.activeSelf);
        yard.UseDoor("TripBusStop");
        Assert.DoesNotContain((int)NameItem.ConsentLetter, bag.itemIndex);
        Assert.True(missions[MissionName.GoToStadium].infoForMission.missionIsDone);
        Assert.True(SchoolYardScene.Ticked(MissionName.GoToStadium));
        Assert.True(bus.CallMiniBus);
        // The games bus has no station of its own.
        Assert.False(PlayerPrefsManager.GetBusStatus());
        Assert.True(yard.Host.RunUntil(() => loads.Count > 0, 40));
        Assert.Equal(new[] { nameof(ScenesList.BusInside) }, loads);
        Assert.Equal(ScenePos.Pos1, PlayerPrefsManager.GetCharacterPos());
        Assert.Empty(yard.Problems);
    }

    [Fact]
    public void In_the_storm_the_teacher_calls_the_kids_in_arash_hands_out_save_bird_on_the_tablet_and_the_tree_leads_to_escape()
    {
        using var yard = new SchoolYardScene(ScenePos.Pos3, Storm);
        var missions = Missions.Load();
        var loads = yard.RecordLoads();
        // Back from the stadium: at the bus stop, with no bus (the stadium's exit stores none).
        Assert.Equal(yard.Zone("TripBusStop").LoadPoint.position.X, yard.Boy.transform.position.X, 2);
        Assert.False(yard.Host.Find("BusStation").GetComponent<MiniBus>().miniBus.activeSelf);
        // The bus games' notice replaces the race's, shown at the same moment to a fresh test profile.
        yard.CloseNotice(BusGamesNotice);

        var arash = yard.Talk("StormArash");
        Assert.Contains("نیرواک، ببین! لونهٔ جوجه‌ها داره از درخت می‌افته! باید نجاتشون بدیم!", arash);
        Assert.True(missions[MissionName.SaveBird].infoForMission.missionAssigned);
        Assert.False(missions[MissionName.SaveBird].infoForMission.missionIsDone);
        Assert.True(SchoolYardScene.Listed(MissionName.SaveBird));
        var hud = GameManager.Instance.gameHud;
        Assert.True(hud.TabletIsOpen);
        Assert.True(hud.tabletMenu.MissionMenuIsOn);
        Assert.False(yard.Zone("StormArash").ActionBoxIsEnabled);
        // Closing the tablet hands play back.
        hud.tabletInteraction.OnClickInteraction();
        hud.tabletInteraction.OnClickInteraction();
        yard.Host.Wait(2);
        Assert.Equal(GameStatus.InGame, GameStatusData.Instance.StatusOfGame);

        var teacher = yard.Talk("StormTeacher");
        Assert.Contains("بچه‌ها، زود برید توی مدرسه! طوفان خیلی شدیده!", teacher);
        Assert.Equal(GameStatus.InGame, GameStatusData.Instance.StatusOfGame);
        Assert.Empty(loads);

        yard.UseDoor("StormTree");
        Assert.True(yard.Host.RunUntil(() => loads.Count > 0, 10));
        Assert.Equal(new[] { nameof(ScenesList.Escape) }, loads);
        Assert.Equal(ScenePos.Pos1, PlayerPrefsManager.GetCharacterPos());
        Assert.False(missions[MissionName.EndOfSeason1].infoForMission.missionIsDone);
        Assert.Empty(yard.Problems);
    }

    [Fact]
    public void The_storm_school_door_ends_the_season_and_after_its_comic_the_main_menu_opens_on_its_menu()
    {
        using var yard = new SchoolYardScene(ScenePos.Pos3, Storm);
        ComicClips.Use(yard.World, ("EndOfSeasonOne", 3.0));
        var missions = Missions.Load();
        var loads = yard.RecordLoads();
        // The bus games' notice replaces the race's, shown at the same moment to a fresh test profile.
        yard.CloseNotice(BusGamesNotice);

        yard.UseDoor("StormSchoolDoor");
        Assert.True(missions[MissionName.EndOfSeason1].infoForMission.missionIsDone);
        Assert.Equal(ComicList.EndOfSeasonOne, PlayerPrefsManager.GetNextComic());
        Assert.Equal(ScenesList.MainMenu, PlayerPrefsManager.GetNextScene());
        Assert.True(yard.Host.RunUntil(() => yard.Host.CurrentScene == nameof(ScenesList.ComicSeason1), 10));
        yard.Host.Step(2);
        var show = yard.Host.FindComponent<CoreScript.Comics.ComicShow>("ComicPlayer");
        Assert.Equal("EndOfSeasonOne", show.comicsBoard.clip);
        Assert.True(show.comicsBoard.isPlaying);

        // The player skips the comic; the main menu follows and shows its menu, not a blank picture.
        yard.Host.Wait(0.5);
        yard.Host.TapUI("ComicPlayer/Skip");
        Assert.True(yard.Host.RunUntil(() => yard.Host.CurrentScene == nameof(ScenesList.MainMenu), 5));
        Assert.True(yard.Host.RunUntil(() => GameStatusData.Instance.StatusOfGame == GameStatus.MainMenu, 3));
        yard.Host.Wait(1);
        Assert.Equal(GameStatus.MainMenu, GameStatusData.Instance.StatusOfGame);
        var menu = GameManager.Instance.gameHud.transform.Find("MainMenu/Canvas");
        Assert.True(menu.gameObject.activeInHierarchy, "the main menu's buttons are not shown");
        Assert.Equal(new[] { nameof(ScenesList.ComicSeason1), nameof(ScenesList.MainMenu) }, loads);
        // The no-birds ending unlocks no card and sets no end flag.
        Assert.False(PlayerPrefsManager.GetEndOfSeasonOneNotification());
        Assert.Empty(yard.Problems);
    }
}

/// <summary>A clip bundle of short, real comic clips in the run's streaming assets, so a comic plays as in the game.</summary>
internal static class ComicClips
{
    public static void Use(GameWorld world, params (string name, double seconds)[] clips)
    {
        string path = Path.Combine(world.Folder, "story-clips.zip");
        using (var zip = System.IO.Compression.ZipFile.Open(path, System.IO.Compression.ZipArchiveMode.Create))
            foreach (var (name, seconds) in clips)
            {
                using var entry = zip.CreateEntry(name + ".avi").Open();
                var stream = new MemoryStream();
                using (var writer = new Engine.Video.AviMjpegWriter(stream, 32, 18, 12, new Engine.Video.ClipAudioFormat(22050, 2), leaveOpen: true))
                using (var frame = new SkiaSharp.SKBitmap(32, 18))
                {
                    writer.WriteAudio(new short[(int)(seconds * 22050) * 2]);
                    for (int i = 0; i < (int)Math.Round(seconds * 12); i++)
                    {
                        frame.Erase(new SkiaSharp.SKColor((byte)(i * 7), 60, 90));
                        writer.WriteFrame(frame);
                    }
                    writer.Finish();
                }
                entry.Write(stream.ToArray());
            }
        world.Runtime.GetSystem<Engine.Video.VideoSystem>().BundlePath = path;
    }
}
