/*
 * Plays the outdoor yard headlessly, from entering it with a given list of finished missions to
 * the scene load that a tapped zone asks for. YardScene adds the yard's scene name, the
 * arrived-by-bus flag and the handling of the storeroom notice to StoryScene, and each test builds
 * its own. The mission lists in YardTests grow from one visit to the next and decide which zones,
 * skies and locks a test meets. Tests then walk the boy to a zone, tap its icon and compare zone
 * objects, recorded loads and stored preferences. On visits that raise the notice it is closed
 * before the boy walks or taps.
 */
using System.Numerics;
using CoreScript.ActionZone;
using CoreScript.Character;
using CoreScript.GameCamera;
using CoreScript.Hud;
using CoreScript.Managers;
using CoreScript.MissionAndItems;
using Engine;
using Engine.Prefs;
using CoreScript.Scene;
using Engine.Timeline;
using Game.Tests.Core;

namespace Game.Tests.Story.Yard;

/// <summary>The yard outside the house, started as a player reaches it (see <see cref="StoryScene"/>).</summary>
public sealed class YardScene : StoryScene
{
    /// <summary>
    /// For visits with nothing listed on the tablet. It passes no bus callback, so the bus flag is
    /// left as the profile has it.
    /// </summary>
    public YardScene(ScenePos entry, params MissionName[] done)
        : base(ScenesList.NirvakOutDoorHouse, entry, done, Array.Empty<MissionName>()) { }

    /// <summary>The yard with <paramref name="listed"/> on the tablet and, when <paramref name="byBus"/>, entered from the mini bus.</summary>
    public YardScene(ScenePos entry, MissionName[] done, MissionName[] listed, bool byBus)
        : base(ScenesList.NirvakOutDoorHouse, entry, done, listed, () => PlayerPrefsManager.SetBusStatus(byBus)) { }

    /// <summary>
    /// Compared with the popup's text as a whole, so it must match the game's wording down to the
    /// quotation marks and the exclamation mark.
    /// </summary>
    public const string StoreroomNotice = "بازی «انباری» به بخش بازی‌ها اضافه شد!";

    /// <summary>Waits for the notice, checks its text and closes it with its button.</summary>
    public void CloseNotice(string expected)
    {
        var popup = EngineObject.FindObjectOfType<MessagePopup>();
        // RunUntil steps the game and returns whether the condition came true. The limit of 3
        // makes a missing notice fail here instead of hanging the run.
        Assert.True(Host.RunUntil(() => popup.IsShown, 3));
        Assert.Equal(expected, popup.messageText.text);
        // A button without a centre on screen gives null, which becomes an exception with its own
        // message rather than a tap at a meaningless place.
        Host.Tap(Engine.Hosting.HeadlessHost.UiElementCentre!.Invoke(popup.confirmButton.gameObject) ?? throw new InvalidOperationException("the notice's button is not on screen"));
        // The tap needs frames to be handled before the popup can report itself closed.
        Host.Step(2);
        Assert.False(popup.IsShown);
    }

    /// <summary>
    /// Looks at the parents too: "NightSet/LampLight" counts as hidden whenever NightSet is off,
    /// whatever the lamp's own flag says.
    /// </summary>
    public bool Shown(string path) => Host.Find(path).activeInHierarchy;
    public MiniBus Bus(string name) => Host.FindComponent<MiniBus>(name);
}

/// <summary>Play tests of the yard's first morning, and which of its zones each later visit shows.</summary>
public sealed class YardTests
{
    /// <summary>
    /// The four lists build on each other, so a mission added here is also done on each later
    /// visit. Static fields are initialised from top to bottom: moving this below Evening would
    /// hand Concat a null and fail the whole class.
    /// </summary>
    private static readonly MissionName[] Morning = { MissionName.None, MissionName.WakeUp, MissionName.ChangeClothes, MissionName.Intro, MissionName.GoToFamily, MissionName.FindBag };
    /// <summary>
    /// The morning's six missions plus three. GetDepotKey is not among them; the storeroom test
    /// appends it itself.
    /// </summary>
    private static readonly MissionName[] Evening = Morning.Concat(new[] { MissionName.GoWithFriends, MissionName.WinBicycleMatch, MissionName.GoToSchool }).ToArray();
    private static readonly MissionName[] Night = Evening.Concat(new[] { MissionName.GetDepotKey, MissionName.CollectTravelItems }).ToArray();
    /// <summary>
    /// Thirteen missions in all, without GetConsentLetter, which the bus stop test adds for the
    /// case where the boy may ride.
    /// </summary>
    private static readonly MissionName[] DayTwo = Night.Concat(new[] { MissionName.GoToBed, MissionName.DontOrganizeBag }).ToArray();


    /// <summary>
    /// Runs 30 frames before looking, so that problems raised shortly after the load are caught as
    /// well as those raised during it.
    /// </summary>
    [Fact]
    public void The_first_morning_loads_cleanly_and_records_its_checkpoint_with_the_designed_missions_and_an_empty_bag()
    {
        using var yard = new YardScene(ScenePos.Pos1, Morning);
        yard.Host.Step(30);
        Assert.Empty(yard.Problems);
        Assert.True(PlayerPrefsManager.GetCheckpointStatus(ScenesList.NirvakOutDoorHouse));
        // The whole string is compared, so a missing, extra or reordered number fails.
        Assert.Equal("0-4-5-12-13-19", PlayerPrefsManager.GetSceneForUnlockLevel(ScenesList.NirvakOutDoorHouse));
        // The fallback "x" would come back if the scene had never written the key, so this also
        // checks that the bag was recorded at all.
        Assert.Equal("", PlayerPrefs.GetString("levelBagKey_" + nameof(ScenesList.NirvakOutDoorHouse), "x"));
    }

    /// <summary>
    /// All rows use the morning missions, on which only HouseDoorA, Bike and Friends are visible.
    /// Pos4, Pos5 and Pos6 therefore check that the load point of a hidden zone still places the
    /// boy.
    /// </summary>
    [Theory]
    [InlineData(ScenePos.Pos1, "HouseDoorA")]
    [InlineData(ScenePos.Pos3, "Friends")]
    [InlineData(ScenePos.Pos4, "BusStop")]
    [InlineData(ScenePos.Pos5, "StoreroomDoor")]
    [InlineData(ScenePos.Pos6, "HouseDoorB")]
    public void Each_entry_point_places_the_boy_at_its_zones_load_point_even_when_the_zone_is_hidden(ScenePos entry, string zone)
    {
        using var yard = new YardScene(entry, Morning);
        var point = yard.Zone(zone).LoadPoint.position;
        // The last argument is the number of decimals kept, so differences that vanish when
        // rounding to hundredths are accepted.
        Assert.Equal(point.X, yard.Boy.transform.position.X, 2);
        Assert.Equal(point.Y, yard.Boy.transform.position.Y, 2);
        Assert.Empty(yard.Problems);
    }

    /// <summary>
    /// The shown column names the visible zones separated by spaces, in the same order as the
    /// test's own list of zones.
    /// </summary>
    [Theory]
    [InlineData("morning", "HouseDoorA Bike Friends", true, true)]
    [InlineData("evening", "HouseDoorA BusStop StoreroomDoor", false, false)]
    [InlineData("night", "BusStop HouseDoorB", false, false)]
    public void Each_visit_shows_only_its_zones_and_the_friends_and_bikes_only_before_the_race(string visit, string shown, bool friends, bool bikes)
    {
        var done = visit switch { "morning" => Morning, "evening" => Evening, _ => Night };
        using var yard = new YardScene(ScenePos.Pos1, done);
        // Where keeps this order, so the expected strings must follow it: for the night the filter
        // yields BusStop and then HouseDoorB, and a row saying "HouseDoorB BusStop" would fail.
        var all = new[] { "HouseDoorA", "Bike", "Friends", "BusStop", "StoreroomDoor", "HouseDoorB" };
        var visible = all.Where(z => yard.Zone(z).actionBox.activeSelf).ToArray();
        Assert.Equal(shown.Split(' '), visible);
        Assert.Equal(friends, yard.Host.Find("People/Arash").activeSelf);
        Assert.Equal(friends, yard.Host.Find("People/Sina").activeSelf);
        Assert.Equal(bikes, yard.Host.Find("Bikes").activeSelf);
        Assert.Empty(yard.Problems);
    }

    /// <summary>
    /// One long playthrough whose steps depend on each other: the talk can start only near the
    /// friends, and the bike opens only once the talk has been held. Each lock is checked closed
    /// before it is checked open.
    /// </summary>
    [Fact]
    public void The_bike_stays_locked_until_the_friends_have_talked_then_the_talk_hands_out_school_and_the_bike_starts_the_race()
    {
        using var yard = new YardScene(ScenePos.Pos1, Morning);
        // Loaded once before the talk and read again after it, so the checks depend on the game
        // changing these same mission objects.
        var missions = Missions.Load();
        var bike = yard.Part<Entrance>("Bike");
        // Recording starts before the first tap so that the locked bike's tap is covered too. The
        // list keeps filling as the test goes on.
        var loads = yard.RecordLoads();
        var hud = GameManager.Instance.gameHud;

        // At the door the boy is too far from the friends to talk.
        Assert.False(yard.Zone("Friends").selectedTarget.CanAct);

        // The bike before the talk: locked, the icon shakes, nothing loads.
        yard.WalkTo(yard.Zone("Bike").LoadPoint.position.X);
        Assert.True(bike.lockBadge.activeSelf);
        var icon = yard.Zone("Bike").selectedTarget;
        var p = icon.transform.position;
        yard.Host.TapWorld(new Vector2(p.X, p.Y));
        Assert.Equal(SelectedTarget.Locked, icon.boxAnimator.GetCurrentStateName());
        // Gives a wrongly started load time to show up; checking straight after the tap could miss
        // one that begins later.
        yard.Host.Wait(1);
        Assert.False(bike.isIconTouched);
        Assert.Empty(loads);

        // The talk.
        var talkPoint = yard.Host.Find("Zones/Friends/TalkPoint").transform.position.X;
        var director = yard.Part<PlayableDirector>("Friends");
        var arash = yard.Host.FindComponent<ContactPersonInteraction>("People/Arash");
        var sina = yard.Host.FindComponent<ContactPersonInteraction>("People/Sina");
        yard.WalkTo(talkPoint);
        Assert.True(yard.Zone("Friends").selectedTarget.CanAct);
        yard.TapIcon("Friends");
        Assert.True(yard.Host.RunUntil(() => director.state == PlayState.Playing, 5));
        Assert.Equal(GameStatus.InCutScene, GameStatusData.Instance.StatusOfGame);
        Assert.True(arash.HaveTalk);
        // Both look at the boy, who stands left of them.
        Assert.True(arash.characterEyeController.HaveTalk);
        Assert.True(sina.characterEyeController.HaveTalk);
        // A negative X scale mirrors a figure, which is how the test sees that it is turned to the
        // left.
        Assert.True(arash.Character.transform.localScale.X < 0);
        Assert.True(sina.Character.transform.localScale.X < 0);
        // Checked while the director is still playing: the missions change when the talk starts,
        // not when it ends.
        Assert.True(missions[MissionName.GoWithFriends].infoForMission.missionIsDone);
        Assert.True(missions[MissionName.GoToSchool].infoForMission.missionAssigned);
        Assert.Contains(missions[MissionName.GoToSchool].infoForMission.missionInfo, GameManager.Instance.missionInformationOnTablet.missionInfos);
        // The waits add up. The first line is looked for after 1, the second after 4 more, so
        // retiming the timeline can break these two checks without any change to the text.
        yard.Host.Wait(1.0);
        Assert.Contains("سلام نیرواک! بیا تا مدرسه مسابقه بدیم!", StoryScene.ShownTexts());
        yard.Host.Wait(4.0);
        Assert.Contains("هر کی اول برسه، قهرمانه!", StoryScene.ShownTexts());

        // After the talk the tablet opens on its missions; closing it gives play back.
        Assert.True(yard.Host.RunUntil(() => director.state == PlayState.Stopped, 15));
        Assert.True(hud.TabletIsOpen);
        // The tablet is already open here, but its mission menu is checked only after this short
        // wait.
        yard.Host.Wait(0.6);
        Assert.True(hud.tabletMenu.MissionMenuIsOn);
        hud.tabletInteraction.OnClickInteraction();
        hud.tabletInteraction.OnClickInteraction();
        Assert.Equal(GameStatus.InGame, GameStatusData.Instance.StatusOfGame);

        // The two leave to the right with their bikes and are gone.
        Assert.True(yard.Host.RunUntil(() => !arash.gameObject.activeSelf && !sina.gameObject.activeSelf, 30));
        // With both friends gone the zone's action box is off, so the talk is not offered again.
        Assert.False(yard.Zone("Friends").ActionBoxIsEnabled);

        // Now the bike opens and starts the race, entering it at its first point, out of the story's menu mode.
        PlayerPrefsManager.SetEnterFromMiniGameMenu(true);
        // The flag was set to true just before this walk so that the later check for false shows
        // that the race's entrance cleared it, rather than finding it unset from the start.
        yard.WalkTo(yard.Zone("Bike").LoadPoint.position.X);
        Assert.False(bike.lockBadge.activeSelf);
        yard.TapIcon("Bike");
        Assert.True(bike.isIconTouched);
        Assert.True(yard.Host.RunUntil(() => loads.Count > 0, 10));
        // Comparing the whole list checks the scene and also that it was asked for exactly once.
        Assert.Equal(new[] { nameof(ScenesList.BicycleMatch) }, loads);
        Assert.Equal(ScenePos.Pos1, PlayerPrefsManager.GetCharacterPos());
        Assert.False(PlayerPrefsManager.GetEnterFromMiniGameMenu());
        Assert.Empty(yard.Problems);
    }

    /// <summary>
    /// The sets overlap: at night EveningSet stays on with its Sunset child off while NightSet is
    /// on as well, hence the row true, false, true. Both mornings have the two sets off and differ
    /// in the waiting bus.
    /// </summary>
    [Theory]
    [InlineData("first morning", false, false, false)]
    [InlineData("evening", true, true, false)]
    [InlineData("night", true, false, true)]
    [InlineData("second morning", false, false, false)]
    public void Each_visit_shows_its_own_sky_and_light_and_the_sets_skies_move_with_the_parallax(string visit, bool evening, bool sunset, bool night)
    {
        // Any name other than the first three falls through to the second morning.
        var done = visit switch { "first morning" => Morning, "evening" => Evening, "night" => Night, _ => DayTwo };
        using var yard = new YardScene(ScenePos.Pos1, done);
        Assert.Equal(evening, yard.Shown("EveningSet"));
        Assert.Equal(sunset, yard.Shown("EveningSet/Sunset"));
        Assert.Equal(night, yard.Shown("NightSet"));
        Assert.Equal(night, yard.Shown("NightSet/LampLight"));
        // The morning bus stands ready only on the second day.
        Assert.Equal(visit == "second morning", yard.Host.Find("BusStation").activeSelf);

        // From the night on, the storeroom game's notice comes first (once per profile; a test profile is fresh).
        if (night || visit == "second morning") yard.CloseNotice(YardScene.StoreroomNotice);

        // Walking right moves the camera; each sky keeps to the day sky's parallax, the far houses to theirs.
        yard.WalkTo(4f);
        var camera = yard.Host.FindComponent<CameraController>("Main Camera");
        // The layer comparisons below mean something only if the camera has moved; with it at
        // rest, matching start positions would be enough to pass.
        Assert.True(camera.transform.position.X > -6f, $"the camera stayed at {camera.transform.position.X}");
        foreach (var layer in new[] { "EveningSet/Sky", "NightSet/Sky", "NightSet/MoonAndStars" })
            Assert.Equal(yard.Host.Find("Sky").transform.position.X, yard.Host.Find(layer).transform.position.X, 2);
        // The far houses are compared with the day's far houses and not with the sky, because the
        // two layers shift by different amounts.
        foreach (var layer in new[] { "EveningSet/FarHouses", "NightSet/FarHouses" })
            Assert.Equal(yard.Host.Find("FarHouses").transform.position.X, yard.Host.Find(layer).transform.position.X, 2);
        Assert.Equal(yard.Host.Find("Front/FlowersMiddle").transform.position.X, yard.Host.Find("NightSet/Front/FlowersMiddle").transform.position.X, 2);
        Assert.Empty(yard.Problems);
    }

    /// <summary>
    /// Covers the arrival by bus, the shut bus stop and the way home in one visit. The bus has to
    /// be gone before the boy can act, so the later steps wait for it.
    /// </summary>
    [Fact]
    public void On_the_first_evening_the_boy_gets_off_the_bus_which_drives_away_then_he_walks_home_through_house_door_A()
    {
        // The bus flag is set through the base class's callback, so the scene finds it when it
        // starts.
        using var yard = new YardScene(ScenePos.Pos4, Evening, Array.Empty<MissionName>(), byBus: true);
        var loads = yard.RecordLoads();
        var bus = yard.Bus("HomeBus");
        var stop = yard.Zone("BusStop").LoadPoint.position;

        // He stands at the bus stop, in front of the bus that brought him; the bus leaves to the right.
        Assert.Equal(stop.X, yard.Boy.transform.position.X, 2);
        Assert.True(bus.miniBus.activeSelf);
        Assert.True(bus.moveMiniBusOnload);
        // The constructor set this flag to true, so false here shows that the arrival used it up.
        Assert.False(PlayerPrefsManager.GetBusStatus());
        Assert.False(yard.Host.Find("BusStation").activeSelf);
        float x = bus.miniBus.transform.position.X;
        yard.Host.Wait(1);
        Assert.True(bus.miniBus.transform.position.X > x);
        // The departing bus is switched off once it has left. Only after that are the flag for the
        // moving bus and the return to play checked.
        Assert.True(yard.Host.RunUntil(() => !bus.miniBus.activeSelf, 30));
        Assert.False(bus.moveMiniBusOnload);
        Assert.Equal(GameStatus.InGame, GameStatusData.Instance.StatusOfGame);

        // Without the signed letter the bus stop stays shut: no bus comes.
        var busStop = yard.Part<Entrance>("BusStop");
        Assert.True(busStop.lockBadge.activeSelf);
        // No walk is needed first, as the boy still stands at the stop where he got off.
        yard.TapIcon("BusStop");
        yard.Host.Wait(1);
        Assert.False(busStop.isIconTouched);
        Assert.False(bus.CallMiniBus);
        Assert.Equal(GameStatus.InGame, GameStatusData.Instance.StatusOfGame);

        // He walks home; house door A takes him into the house by the front door.
        yard.WalkTo(yard.Zone("HouseDoorA").LoadPoint.position.X);
        yard.TapIcon("HouseDoorA");
        Assert.True(yard.Host.RunUntil(() => loads.Count > 0, 10));
        Assert.Equal(new[] { nameof(ScenesList.NirvakIndoorHouse) }, loads);
        // The yard was entered at Pos4, so Pos2 can only come from the door, which sets the place
        // where the next scene puts him.
        Assert.Equal(ScenePos.Pos2, PlayerPrefsManager.GetCharacterPos());
        Assert.False(PlayerPrefsManager.GetBusStatus());
        Assert.Empty(yard.Problems);
    }

    /// <summary>
    /// CollectTravelItems is both among the night's finished missions and listed on the tablet.
    /// Being finished does not tick it: the tick appears only when house door B is tapped.
    /// </summary>
    [Fact]
    public void At_night_the_storeroom_game_is_announced_and_house_door_B_ticks_the_trip_things_and_leads_into_the_house()
    {
        using var yard = new YardScene(ScenePos.Pos5, Night, new[] { MissionName.CollectTravelItems }, byBus: false);
        var loads = yard.RecordLoads();
        var missions = Missions.Load();
        yard.CloseNotice(YardScene.StoreroomNotice);

        // Back from the storeroom, at its door; the storeroom and house door A are gone, door B is there.
        Assert.Equal(yard.Zone("StoreroomDoor").LoadPoint.position.X, yard.Boy.transform.position.X, 2);
        Assert.False(yard.Zone("StoreroomDoor").actionBox.activeSelf);
        Assert.False(yard.Zone("HouseDoorA").actionBox.activeSelf);
        Assert.True(yard.Zone("HouseDoorB").actionBox.activeSelf);
        // Taken before the walk, so the tick found later is known to come from door B.
        Assert.False(StoryScene.Ticked(MissionName.CollectTravelItems));

        yard.WalkTo(yard.Zone("HouseDoorB").LoadPoint.position.X);
        yard.TapIcon("HouseDoorB");
        Assert.True(missions[MissionName.CollectTravelItems].infoForMission.missionIsDone);
        // Checked before any load is waited for, as the tick is made by the tap itself and not by
        // the scene change.
        Assert.True(StoryScene.Ticked(MissionName.CollectTravelItems));
        Assert.True(yard.Host.RunUntil(() => loads.Count > 0, 10));
        Assert.Equal(new[] { nameof(ScenesList.NirvakIndoorHouse) }, loads);
        Assert.Equal(ScenePos.Pos2, PlayerPrefsManager.GetCharacterPos());
        Assert.Empty(yard.Problems);
    }

    /// <summary>
    /// The same steps with and without the letter. Without it the test ends early, after checking
    /// that the tap had no effect.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void On_the_second_morning_the_bus_stop_needs_the_signed_letter_and_then_the_bus_comes_from_the_right_and_takes_him_to_school(bool letter)
    {
        // The letter is represented by its finished mission alone; nothing is put in the bag.
        var done = letter ? DayTwo.Append(MissionName.GetConsentLetter).ToArray() : DayTwo;
        using var yard = new YardScene(ScenePos.Pos1, done);
        var loads = yard.RecordLoads();
        var stop = yard.Part<Entrance>("BusStop");
        // This is a different bus from the evening's HomeBus: it has its own object, which is
        // active only on the second morning.
        var bus = yard.Bus("BusStation");
        // The storeroom game was announced on the night visit; a fresh test profile sees the notice again.
        yard.CloseNotice(YardScene.StoreroomNotice);
        Assert.False(yard.Zone("HouseDoorA").actionBox.activeSelf);
        Assert.False(bus.miniBus.activeSelf);

        yard.WalkTo(yard.Zone("BusStop").LoadPoint.position.X);
        Assert.Equal(!letter, stop.lockBadge.activeSelf);
        yard.TapIcon("BusStop");
        if (!letter)
        {
            // Long enough for a bus or a load to show itself if the locked stop had reacted after
            // all.
            yard.Host.Wait(2);
            Assert.False(stop.isIconTouched);
            Assert.False(bus.miniBus.activeSelf);
            Assert.Empty(loads);
            Assert.Equal(GameStatus.InGame, GameStatusData.Instance.StatusOfGame);
            return;
        }

        // The bus is called: the boy waits, the bus drives in leftwards from out of sight and stops at the station.
        Assert.Equal(GameStatus.InCutScene, GameStatusData.Instance.StatusOfGame);
        Assert.True(bus.miniBus.activeSelf);
        var station = yard.Host.Find("BusStation/Station").transform.position.X;
        float x = bus.miniBus.transform.position.X;
        // The bus must start more than 10 units to the right of the station: for a station at 5 it
        // would have to appear beyond 15. Its X then has to fall as it drives in.
        Assert.True(x > station + 10f, $"the bus came from {x}");
        yard.Host.Wait(1);
        Assert.True(bus.miniBus.transform.position.X < x);
        Assert.Empty(loads);
        // The load was still absent while the bus was on its way; it is expected only once the bus
        // has had time to arrive.
        Assert.True(yard.Host.RunUntil(() => loads.Count > 0, 20));
        // Zero decimals compares whole units, so a bus resting at 11.6 matches a station at 12.4.
        // The stop is not expected to be exact.
        Assert.Equal(station, bus.miniBus.transform.position.X, 0);
        Assert.Equal(new[] { nameof(ScenesList.SchoolOutdoor) }, loads);
        Assert.Equal(ScenePos.Pos3, PlayerPrefsManager.GetCharacterPos());
        // The same flag that byBus sets for the yard: it tells the next scene that the boy arrives
        // by bus.
        Assert.True(PlayerPrefsManager.GetBusStatus());
        Assert.Empty(yard.Problems);
    }

    /// <summary>
    /// The mission for the key is finished here but the bag has no key, and the door stays locked.
    /// It is the item that opens it, not the mission.
    /// </summary>
    [Fact]
    public void The_storeroom_stays_shut_without_its_key_and_opens_with_it_taking_the_key_from_the_bag()
    {
        using var yard = new YardScene(ScenePos.Pos5, Evening.Append(MissionName.GetDepotKey).ToArray());
        var door = yard.Part<Entrance>("StoreroomDoor");
        var loads = yard.RecordLoads();
        var bag = GameManager.Instance.inventory;
        Assert.True(door.lockBadge.activeSelf);
        yard.TapIcon("StoreroomDoor");
        yard.Host.Wait(1);
        Assert.Empty(loads);

        // AddItem takes no arguments, so the mission and the item must be placed in EventManager's
        // static members before the call.
        EventManager.MissionName = MissionName.GetDepotKey;
        EventManager.ItemName.Add(NameItem.DepotKey);
        bag.AddItem();
        // One frame lets the door notice the new item before its lock is read.
        yard.Host.Step();
        Assert.False(door.lockBadge.activeSelf);
        yard.TapIcon("StoreroomDoor");
        // The key is used up by the tap, before the scene change is waited for.
        Assert.DoesNotContain((int)NameItem.DepotKey, bag.itemIndex);
        Assert.True(yard.Host.RunUntil(() => loads.Count > 0, 10));
        Assert.Equal(new[] { nameof(ScenesList.Depot) }, loads);
        Assert.Equal(ScenePos.Pos1, PlayerPrefsManager.GetCharacterPos());
        // Slots may remain but must all hold None, so the bag leaves the yard empty.
        Assert.DoesNotContain(bag.itemIndex, i => i != (int)NameItem.None);
    }
}
