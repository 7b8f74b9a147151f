/*
 * Covers the house on the evening after school, at night after the storeroom and on the second
 * morning, where the bag was packed by the boy or by his mother. A visit is described by nothing
 * but the missions already done: the tests pick such a set by name, start a HouseScene with it and
 * check which zones, people and props the scene shows. They then play the talks, the closet, the
 * letter and the doors by walking, tapping and running the engine until the expected state or load
 * appears. Results are read from shared game state such as Missions, EventManager and
 * PlayerPrefsManager.
 */
using CoreScript.ActionZone;
using CoreScript.Managers;
using CoreScript.MissionAndItems;
using Engine;
using Engine.Prefs;
using Engine.Timeline;

namespace Game.Tests.Story.House;

/// <summary>Play tests of the house's later visits: the evening back from school, the night back
/// from the storeroom, and the second morning after either bedtime answer.</summary>
public sealed class HouseLaterVisitsTests
{
    /// <summary>
    /// The first day up to the end of school. The later sets are built on this one, so a mission
    /// added here reaches all of them.
    /// </summary>
    private static readonly MissionName[] Evening =
    {
        MissionName.WakeUp, MissionName.ChangeClothes, MissionName.Intro, MissionName.GoToFamily, MissionName.FindBag,
        MissionName.GoWithFriends, MissionName.WinBicycleMatch, MissionName.GoToSchool,
    };
    /// <summary>
    /// Static fields are initialised from top to bottom, so a set has to stay below the one it
    /// extends; moved above it, it would read null and Append would throw.
    /// </summary>
    private static readonly MissionName[] BackFromSearch = Evening.Append(MissionName.GetDepotKey).ToArray();
    private static readonly MissionName[] Night = BackFromSearch.Append(MissionName.CollectTravelItems).ToArray();
    /// <summary>
    /// Packed and NotPacked differ in their last mission alone, OrganizeBag or DontOrganizeBag,
    /// which is how the scene tells the two bedtime answers apart.
    /// </summary>
    private static readonly MissionName[] Packed = Night.Concat(new[] { MissionName.GoToBed, MissionName.OrganizeBag }).ToArray();
    private static readonly MissionName[] NotPacked = Night.Concat(new[] { MissionName.GoToBed, MissionName.DontOrganizeBag }).ToArray();

    /// <summary>
    /// Kept in the scene's zone order. The visible zones are filtered from this array, so the
    /// expected lists in the tests must name them in the same order.
    /// </summary>
    private static readonly string[] AllZones =
    {
        "Stairs", "FrontDoor", "FatherBreakfast", "MotherMorning", "SisterMorning", "Closet", "FatherEvening",
        "MotherEvening", "FatherNight", "MotherPackedBag", "MotherUnpackedBag", "FatherDayTwo", "Letter",
    };

    /// <summary>
    /// Attribute arguments must be constants, so the theories pass a readable name and this turns
    /// it into the mission set. An unknown name throws, so a typing error cannot quietly select the
    /// wrong visit.
    /// </summary>
    private static MissionName[] Visit(string visit) => visit switch
    {
        "evening" => Evening,
        "back from the search" => BackFromSearch,
        "night" => Night,
        "packed" => Packed,
        "not packed" => NotPacked,
        _ => throw new ArgumentException(visit),
    };

    private static bool Done(MissionName m) => Missions.Load()[m].infoForMission.missionIsDone;
    private static bool Assigned(MissionName m) => Missions.Load()[m].infoForMission.missionAssigned;

    /// <summary>
    /// Clicks the tablet twice, which is what it takes to get back to play, and asserts InGame so
    /// that a caller can go on walking and tapping.
    /// </summary>
    private static void CloseTablet()
    {
        var hud = GameManager.Instance.gameHud;
        hud.tabletInteraction.OnClickInteraction();
        hud.tabletInteraction.OnClickInteraction();
        Assert.Equal(GameStatus.InGame, GameStatusData.Instance.StatusOfGame);
    }

    /// <summary>
    /// Walks to the thing and taps it: the first tap zooms onto it (even right after a talk's zoom)
    /// and a tap once the zoom has arrived takes it.
    /// </summary>
    private static void Take(HouseScene house, string zone, Func<bool> taken)
    {
        // The caller supplies the test for "taken", since it differs by thing: the closet is taken
        // when its door disappears, the letter when its sprite does. It is asked after both taps
        // and must change from false to true between them.
        var z = house.Zone(zone);
        house.WalkTo(z.LoadPoint.position.X);
        house.TapIcon(zone);
        Assert.False(taken(), $"'{zone}' was taken at the first tap, before the camera zoomed onto it");
        // The second tap has to wait for the zoom to finish. The limit turns a zoom that never
        // arrives into a failure naming the zone.
        Assert.True(house.Host.RunUntil(() => z.CameraController.ZoomIsDone, 5), $"the camera never zoomed onto '{zone}'");
        house.TapIcon(zone);
        Assert.True(taken(), $"'{zone}' was not taken");
    }

    /// <summary>
    /// A row gives the visit, its zones separated by spaces, the one father figure present and the
    /// one prop set shown.
    /// </summary>
    [Theory]
    [InlineData("evening", "Stairs FrontDoor Closet FatherEvening MotherEvening", "FatherEvening", "EveningSet")]
    [InlineData("back from the search", "Stairs FrontDoor", "FatherEvening", "EveningSet")]
    [InlineData("night", "Stairs FrontDoor FatherNight", "FatherEvening", "NightSet")]
    [InlineData("packed", "Stairs FrontDoor MotherPackedBag FatherDayTwo Letter", "FatherDayTwo", "LetterSprite")]
    [InlineData("not packed", "Stairs FrontDoor MotherUnpackedBag FatherDayTwo Letter", "FatherDayTwo", "LetterSprite")]
    public void Each_visit_shows_its_own_zones_its_set_and_the_father_where_his_talk_is(string visit, string shown, string father, string set)
    {
        using var house = new HouseScene(ScenePos.Pos1, Visit(visit), tabletTutorialSeen: true);
        // Where keeps the order of AllZones, so the comparison catches missing and extra zones
        // alike. Back from the search, for example, exactly Stairs and FrontDoor must remain.
        var visible = AllZones.Where(z => house.Zone(z).actionBox.activeSelf).ToArray();
        Assert.Equal(shown.Split(' '), visible);

        // Compares the active flag with "is this the expected father", so the two other figures
        // must be hidden. On a packed morning FatherDayTwo is true and FatherMorning and
        // FatherEvening are false.
        foreach (var f in new[] { "FatherMorning", "FatherEvening", "FatherDayTwo" })
            Assert.True(house.Host.Find("People/" + f).activeSelf == (f == father), $"{f} is {(f == father ? "missing" : "there too")} ({visit})");
        Assert.True(house.Host.Find("People/Mother").activeSelf);
        Assert.True(house.Host.Find("People/Sister").activeSelf);

        // The props follow the same rule as the father: the one named in the row is active and the
        // other two are not.
        var sets = new Dictionary<string, GameObject>
        {
            ["EveningSet"] = house.Host.Find("EveningSet"),
            ["NightSet"] = house.Host.Find("NightSet"),
            ["LetterSprite"] = house.Host.Find("Furniture/LetterSprite"),
        };
        foreach (var (name, obj) in sets) Assert.True(obj.activeSelf == (name == set), $"{name} ({visit})");
        Assert.Empty(house.Problems);
    }

    [Fact]
    public void The_evening_arrival_records_the_checkpoint_with_the_designed_missions_and_an_empty_bag()
    {
        using var house = new HouseScene(ScenePos.Pos2, Evening, tabletTutorialSeen: true);
        // The checkpoint is recorded by the running scene, so it gets some steps before the stored
        // values are read.
        house.Host.Step(10);
        Assert.True(PlayerPrefsManager.GetCheckpointStatus(ScenesList.NirvakIndoorHouse));
        // Compared as exact text, so a changed order or separator fails just as a missing number
        // does.
        Assert.Equal("0-1-2-3-4-5-12-13-19", PlayerPrefsManager.GetSceneForUnlockLevel(ScenesList.NirvakIndoorHouse));
        // The key is a prefix followed by the scene's name; "x" is what comes back if that key was
        // never written.
        Assert.Equal("", PlayerPrefs.GetString("levelBagKey_" + nameof(ScenesList.NirvakIndoorHouse), "x"));
        var door = house.Zone("FrontDoor").LoadPoint.position;
        Assert.Equal(door.X, house.Boy.transform.position.X, 2);
    }

    /// <summary>
    /// A row names the visit, the zone to tap, the mission it hands out, a line seen early in the
    /// talk and one that comes later.
    /// </summary>
    [Theory]
    [InlineData("evening", "FatherEvening", "CollectTravelItems", "اردو؟ چه خوب! امشب رضایت‌نامه‌ات رو امضا می‌کنم.", "چراغ‌قوه، کیسه‌خواب، طناب و کلاه ایمنی لازم داری؛ همه‌شون توی انباریه.")]
    [InlineData("evening", "MotherEvening", "GetDepotKey", "مامان، کلید انباری کجاست؟", "کلید انباری؟ فکر کنم توی کمدِ زیر پله‌ها، لای وسایله.")]
    [InlineData("night", "FatherNight", "GoToBed", "دیروقته پسرم! زود بخواب که فردا سرحال باشی.", "شب بخیر بابا!")]
    [InlineData("packed", "MotherPackedBag", "GoToStadium", "آفرین! خودت کوله‌ات رو مرتب کردی. زود برو، اتوبوس اردو منتظره!", "مرسی مامان!")]
    [InlineData("not packed", "MotherUnpackedBag", "GoToStadium", "دیشب خوابت برد، من کوله‌ات رو چیدم. دفعهٔ بعد خودت بچین، باشه؟", "باشه مامان، مرسی!")]
    public void A_talk_hands_out_its_mission_shows_its_lines_and_opens_the_tablet_on_it(string visit, string zone, string mission, string first, string later)
    {
        var handed = Enum.Parse<MissionName>(mission);
        // On the mornings the boy comes down the stairs (Pos1); in the evening and at night he
        // comes in by the front door (Pos2).
        var entry = visit is "packed" or "not packed" ? ScenePos.Pos1 : ScenePos.Pos2;
        using var house = new HouseScene(entry, Visit(visit), tabletTutorialSeen: true);
        var director = house.Part<PlayableDirector>(zone);
        var hud = GameManager.Instance.gameHud;

        house.WalkTo(house.Zone(zone).LoadPoint.position.X);
        house.TapIcon(zone);
        Assert.True(house.Host.RunUntil(() => director.state == PlayState.Playing, 5));
        Assert.Equal(GameStatus.InCutScene, GameStatusData.Instance.StatusOfGame);
        Assert.True(Assigned(handed));
        Assert.False(Done(handed));
        Assert.Contains(Missions.Load()[handed].infoForMission.missionInfo, HouseScene.Tablet.missionInfos);
        house.Host.Wait(1.0);
        Assert.Contains(first, HouseScene.ShownTexts());
        // Talks differ in pace, so the later line is waited for instead of being looked up at a
        // fixed moment. The condition is tried while the engine runs, which also catches a line
        // that is shown briefly.
        Assert.True(house.Host.RunUntil(() => HouseScene.ShownTexts().Contains(later), 12), $"'{later}' was never shown");

        Assert.True(house.Host.RunUntil(() => director.state == PlayState.Stopped, 15));
        house.Host.Wait(0.7);
        Assert.True(hud.TabletIsOpen);
        Assert.True(hud.tabletMenu.MissionMenuIsOn);
        // A finished talk disables its action box, so the mission is not offered a second time.
        Assert.False(house.Zone(zone).ActionBoxIsEnabled);
        CloseTablet();
        Assert.Equal(nameof(ScenesList.NirvakIndoorHouse), house.Host.CurrentScene);
        Assert.True(house.Problems.Count == 0, string.Join("\n", house.Problems));
    }

    [Fact]
    public void The_closet_opens_and_leads_to_the_search_with_a_zoom_asked_of_it_and_nothing_in_the_bag()
    {
        // GetDepotKey goes in as a listed mission, not a done one: the mother has asked for the
        // key, but it has not been found.
        using var house = new HouseScene(ScenePos.Pos2, Evening, tabletTutorialSeen: true, MissionName.GetDepotKey);
        var loads = house.RecordLoads();
        // This is the closet's closed door. Opening the closet hides it, which makes its active
        // flag the sign that the tap was accepted.
        var door = house.Host.Find("Furniture/Closet/Door");
        Assert.True(door.activeSelf);

        Take(house, "Closet", () => !door.activeSelf);
        Assert.False(door.activeSelf);
        // The load follows some time after the closet opens, so nothing is recorded yet at this
        // point.
        Assert.Empty(loads);
        Assert.True(house.Host.RunUntil(() => loads.Contains(nameof(ScenesList.SearchObject)), 10));

        // The search starts only once its camera has zoomed: it is asked to zoom from 5 to 3.5 at once.
        Assert.True(PlayerPrefsManager.GetZoomStatus());
        Assert.Equal(5f, PlayerPrefsManager.GetFirstCameraZoom());
        Assert.Equal(3.5f, PlayerPrefsManager.GetTargetCameraZoom());
        Assert.False(PlayerPrefsManager.GetDelayStatusForCameraZoom());
        // Pos6 is stored for the way back: it is the closet's place in the zone order, and the
        // next test enters the house there.
        Assert.Equal(ScenePos.Pos6, PlayerPrefsManager.GetCharacterPos());
        // Opening the closet finishes nothing by itself; the key's mission stays open and no item
        // is collected before the search.
        Assert.False(Done(MissionName.GetDepotKey));
        Assert.Empty(EventManager.ItemName);
    }

    [Fact]
    public void Back_from_the_search_the_boy_stands_at_the_closet_and_the_other_doors_ask_no_zoom()
    {
        using var house = new HouseScene(ScenePos.Pos6, BackFromSearch, tabletTutorialSeen: true);
        var point = house.Zone("Closet").LoadPoint.position;
        Assert.Equal(point.X, house.Boy.transform.position.X, 2);
        Assert.Equal(point.Y, house.Boy.transform.position.Y, 2);
        // With GetDepotKey done the closet is no longer offered, even though the boy is standing
        // in front of it.
        Assert.False(house.Zone("Closet").actionBox.activeSelf);

        // The front door leaves for the yard without passing the search game's zoom on.
        PlayerPrefsManager.SetZoomStatus(true);
        // The zoom flag has just been set to true, so the false expected at the end shows that
        // leaving by the front door cleared it and that it was not merely unset.
        var loads = house.RecordLoads();
        house.WalkTo(house.Zone("FrontDoor").LoadPoint.position.X);
        house.TapIcon("FrontDoor");
        Assert.True(house.Host.RunUntil(() => loads.Contains(nameof(ScenesList.NirvakOutDoorHouse)), 10));
        Assert.Equal(ScenePos.Pos1, PlayerPrefsManager.GetCharacterPos());
        Assert.False(PlayerPrefsManager.GetZoomStatus());
    }

    [Fact]
    public void At_night_the_stairs_lead_up_to_the_room_door()
    {
        using var house = new HouseScene(ScenePos.Pos2, Night, tabletTutorialSeen: true, MissionName.GoToBed);
        var loads = house.RecordLoads();
        house.WalkTo(house.Zone("Stairs").LoadPoint.position.X);
        house.TapIcon("Stairs");
        Assert.True(house.Host.RunUntil(() => loads.Contains(nameof(ScenesList.NirvakRoom)), 10));
        // Pos1 in the bedroom is its door, the same entry NightRoom uses by default to continue
        // the story.
        Assert.Equal(ScenePos.Pos1, PlayerPrefsManager.GetCharacterPos());
    }

    [Theory]
    [InlineData("packed")]
    [InlineData("not packed")]
    public void On_the_second_morning_the_father_talks_the_letter_goes_into_the_first_slot_and_the_front_door_leads_to_the_yard(string visit)
    {
        // GetConsentLetter is listed but not done, and the bag starts empty, so the changes to
        // both can be traced to taking the letter.
        using var house = new HouseScene(ScenePos.Pos1, Visit(visit), tabletTutorialSeen: true, MissionName.GetConsentLetter);
        var hud = GameManager.Instance.gameHud;
        var loads = house.RecordLoads();

        // The father's talk hands nothing out and leaves the tablet closed.
        var director = house.Part<PlayableDirector>("FatherDayTwo");
        // The talk is played to its end before the letter is touched, which also covers a first
        // tap that comes right after a talk's zoom.
        house.WalkTo(house.Zone("FatherDayTwo").LoadPoint.position.X);
        house.TapIcon("FatherDayTwo");
        Assert.True(house.Host.RunUntil(() => director.state == PlayState.Playing, 5));
        house.Host.Wait(1.0);
        Assert.Contains("رضایت‌نامه‌ات رو امضا کردم، روی میزه. مواظب باش؛ می‌گن امروز طوفان میاد!", HouseScene.ShownTexts());
        Assert.True(house.Host.RunUntil(() => director.state == PlayState.Stopped, 15));
        house.Host.Wait(0.7);
        Assert.False(hud.TabletIsOpen);
        Assert.Equal(GameStatus.InGame, GameStatusData.Instance.StatusOfGame);
        // The one entry is GetConsentLetter from the setup; the father's talk must not add
        // another.
        Assert.Single(HouseScene.Tablet.missionInfos);

        // The letter: into the empty bag's first slot, its mission done and ticked, gone from the table.
        Assert.Empty(house.Bag.itemIndex);
        var letter = house.Host.Find("Furniture/LetterSprite");
        Take(house, "Letter", () => !letter.activeSelf);
        Assert.True(Done(MissionName.GetConsentLetter));
        Assert.True(HouseScene.Ticked(MissionName.GetConsentLetter));
        // The same item is recorded in two places, as a NameItem in EventManager and as its number
        // in the bag. Comparing whole arrays also rules out a duplicate from the two taps.
        Assert.Equal(new[] { NameItem.ConsentLetter }, EventManager.ItemName);
        Assert.Equal(new[] { (int)NameItem.ConsentLetter }, house.Bag.itemIndex);
        Assert.True(house.Bag.itemImages[0].enabled);
        Assert.False(letter.activeSelf);
        // The zone reacts to the finished mission while the scene runs, so it gets two steps
        // before its action box is checked.
        house.Host.Step(2);
        Assert.False(house.Zone("Letter").actionBox.activeSelf);
        // Taking the letter must not start a scene change; the load awaited below therefore
        // belongs to the front door.
        Assert.Empty(loads);

        house.WalkTo(house.Zone("FrontDoor").LoadPoint.position.X);
        house.TapIcon("FrontDoor");
        Assert.True(house.Host.RunUntil(() => loads.Contains(nameof(ScenesList.NirvakOutDoorHouse)), 10));
        Assert.Equal(ScenePos.Pos1, PlayerPrefsManager.GetCharacterPos());
        Assert.True(house.Problems.Count == 0, string.Join("\n", house.Problems));
    }
}
