/*
 * Follows the boy's first morning from his bedroom door to the front door and checks the missions,
 * bubbles, tablet and scene loads along the way. Most steps start a HouseScene at the right point
 * of the story by giving it the missions already done, so the tests do not depend on one another.
 * They then walk to a zone, tap it and run the engine until its timeline or scene change arrives.
 * Progress is read from shared state such as Missions, PlayerPrefsManager and the game HUD. The
 * last test plays nothing: it checks that the scene's zones, pictures and dialogs are wired up.
 */
using CoreScript.ActionZone;
using CoreScript.Character;
using CoreScript.Dialog;
using CoreScript.Managers;
using CoreScript.MissionAndItems;
using CoreScript.Sound;
using Engine;
using Engine.Timeline;
using Game.Tests.ActionZone;

namespace Game.Tests.Story.House;

/// <summary>Play tests of the first morning in the house, on the real scene.</summary>
public sealed class HouseFirstMorningTests
{
    /// <summary>
    /// Breakfast is the dividing line between the two sets: Dressed lacks GoToFamily, so the
    /// father's talk is still to come, and AfterBreakfast adds it.
    /// </summary>
    private static readonly MissionName[] Dressed = { MissionName.WakeUp, MissionName.ChangeClothes, MissionName.Intro };
    private static readonly MissionName[] AfterBreakfast = { MissionName.WakeUp, MissionName.ChangeClothes, MissionName.Intro, MissionName.GoToFamily };

    /// <summary>
    /// Collects the text of all active labels, not just speech bubbles, so tests look for a line
    /// with Contains and do not compare the whole array.
    /// </summary>
    private static string[] Bubbles() =>
        EngineObject.FindObjectsOfType<Engine.UI.Text>().Where(t => t.gameObject.activeInHierarchy).Select(t => t.text).ToArray();

    private static bool Done(MissionName m) => Missions.Load()[m].infoForMission.missionIsDone;
    private static bool Assigned(MissionName m) => Missions.Load()[m].infoForMission.missionAssigned;

    [Fact]
    public void Leaving_the_room_by_its_door_brings_the_boy_to_the_foot_of_the_stairs()
    {
        // Starts in the bedroom, not in the house, because the door and the scene change are part
        // of what is tested. Intro is left out of the done missions on purpose: it has to be
        // completed by the arrival.
        using var room = new RoomZones(ScenePos.Pos1, MissionName.WakeUp, MissionName.ChangeClothes);
        room.TapIcon("RoomDoor");
        Assert.True(room.Host.RunUntil(() => room.Host.CurrentScene == nameof(ScenesList.NirvakIndoorHouse), 10));
        // The scene name changes first; a few more steps let the new scene place the boy before
        // his position is read.
        room.Host.Step(4);

        // Looked up after the change of scene, because the zones of the house belong to the scene
        // that has just been loaded.
        var stairs = room.Host.FindComponent<ActionManager>("Zones/Stairs");
        var p = stairs.LoadPoint.position;
        Assert.Equal(p.X, room.Boy.transform.position.X, 2);
        Assert.Equal(p.Y, room.Boy.transform.position.Y, 2);
        Assert.True(Done(MissionName.Intro));
        Assert.Equal(GameStatus.InGame, GameStatusData.Instance.StatusOfGame);
        // Only the father's breakfast talk waits: the mother's and the sister's come later.
        Assert.True(room.Host.FindComponent<ActionManager>("Zones/FatherBreakfast").actionBox.activeSelf);
        Assert.False(room.Host.FindComponent<ActionManager>("Zones/MotherMorning").actionBox.activeSelf);
        Assert.False(room.Host.FindComponent<ActionManager>("Zones/SisterMorning").actionBox.activeSelf);
    }

    [Fact]
    public void Breakfast_with_the_father_completes_GoToFamily_and_leads_through_the_tablet_comic_back_to_the_table()
    {
        // The tutorial flag is written out although false is its default, because the listed
        // missions follow it as params arguments.
        using var house = new HouseScene(ScenePos.Pos1, Dressed, false, MissionName.GoToFamily);
        var director = house.Part<PlayableDirector>("FatherBreakfast");
        var loads = house.RecordLoads();
        var talkPoint = house.Host.Find("Zones/FatherBreakfast/TalkPoint").transform.position.X;

        house.WalkTo(talkPoint);
        house.TapIcon("FatherBreakfast");
        Assert.True(house.Host.RunUntil(() => director.state == PlayState.Playing, 5));
        Assert.Equal(GameStatus.InCutScene, GameStatusData.Instance.StatusOfGame);
        // GoToFamily is completed as the talk begins, so it is checked while the timeline is still
        // playing.
        Assert.True(Done(MissionName.GoToFamily));
        Assert.True(HouseScene.Ticked(MissionName.GoToFamily));
        house.Host.Wait(1.0);
        Assert.Contains("به‌به، چه پسر خوش‌تیپی! بیا بشین صبحونه بخوریم.", Bubbles());
        // The father hands nothing out: the boy has no tablet of his own yet.
        Assert.Single(HouseScene.Tablet.missionInfos);
        Assert.False(GameManager.Instance.gameHud.TabletIsOpen);

        // The talk (10.8 s) ends before the comic starts (11.3 s after the tap), so its last line is seen.
        house.Host.Wait(7.5);
        // The two waits add up to 8.5 s of a 10.8 s talk, so the last line is on screen and the
        // comic, due at 11.3 s, has not been requested.
        Assert.Contains("یه هدیه هم برات دارم…", Bubbles());
        Assert.Empty(loads);
        Assert.True(house.Host.RunUntil(() => loads.Contains(nameof(ScenesList.ComicSeason1)), 6));
        // These values carry the boy through the comic: which one to play, the scene to load
        // afterwards and the place to stand there. Pos3 is the breakfast table.
        Assert.Equal(ComicList.GetTablet, PlayerPrefsManager.GetNextComic());
        Assert.Equal(ScenesList.NirvakIndoorHouse, PlayerPrefsManager.GetNextScene());
        Assert.Equal(ScenePos.Pos3, PlayerPrefsManager.GetCharacterPos());

        // After the comic the boy is back at the table, and the mother's talk waits in the kitchen.
        Assert.True(house.Host.RunUntil(() => loads.Count >= 2 && house.Host.CurrentScene == nameof(ScenesList.NirvakIndoorHouse), 300));
        house.Host.Step(4);
        // The talk point is looked up again because the house has been loaded anew; objects found
        // before the comic belong to the earlier load.
        var back = house.Host.Find("Zones/FatherBreakfast/TalkPoint").transform.position;
        Assert.Equal(back.X, house.Boy.transform.position.X, 2);
        Assert.False(house.Zone("FatherBreakfast").actionBox.activeSelf);
        Assert.True(house.Zone("MotherMorning").actionBox.activeSelf);
        Assert.False(house.Zone("SisterMorning").actionBox.activeSelf);
        // The test world has no clip bundle, so the comic scene reports its missing clip; the house itself stays quiet.
        Assert.Empty(house.Problems.Where(p => !p.StartsWith("video:")));
    }

    /// <summary>
    /// The done list decides which talk is offered: the sister's row is the mother's plus FindBag.
    /// The last column holds names as strings, which are parsed to MissionName in the test.
    /// </summary>
    [Theory]
    [InlineData("MotherMorning", "FindBag", "کیف مدرسه‌ات رو یادت نره! گذاشتمش توی اتاقت.", new[] { "WakeUp", "ChangeClothes", "Intro", "GoToFamily" })]
    [InlineData("SisterMorning", "GoWithFriends", "داداش! آرش و سینا با دوچرخه توی حیاط منتظرتن!", new[] { "WakeUp", "ChangeClothes", "Intro", "GoToFamily", "FindBag" })]
    public void The_mother_and_the_sister_hand_out_their_mission_and_open_the_tablet_on_it(string zone, string mission, string line, string[] done)
    {
        var handed = Enum.Parse<MissionName>(mission);
        using var house = new HouseScene(ScenePos.Pos3, done.Select(Enum.Parse<MissionName>).ToArray(), tabletTutorialSeen: true);
        var director = house.Part<PlayableDirector>(zone);
        var talkPoint = house.Host.Find($"Zones/{zone}/TalkPoint").transform.position.X;
        Assert.True(house.Zone(zone).actionBox.activeSelf);

        house.WalkTo(talkPoint);
        house.TapIcon(zone);
        Assert.True(house.Host.RunUntil(() => director.state == PlayState.Playing, 5));
        // Handed out means assigned but not yet done, with the mission's text added to the
        // tablet's list.
        Assert.True(Assigned(handed));
        Assert.False(Done(handed));
        Assert.Contains(Missions.Load()[handed].infoForMission.missionInfo, HouseScene.Tablet.missionInfos);
        house.Host.Wait(1.0);
        Assert.Contains(line, Bubbles());

        Assert.True(house.Host.RunUntil(() => director.state == PlayState.Stopped, 15));
        // The tablet opens after the talk, so a short wait comes between the end of the timeline
        // and the checks on it.
        house.Host.Wait(0.7);
        Assert.True(GameManager.Instance.gameHud.TabletIsOpen);
        Assert.True(GameManager.Instance.gameHud.tabletMenu.MissionMenuIsOn);
        Assert.False(house.Zone(zone).ActionBoxIsEnabled);
        Assert.Equal(nameof(ScenesList.NirvakIndoorHouse), house.Host.CurrentScene);
    }

    [Fact]
    public void The_front_door_stays_shut_until_the_school_bag_is_taken_and_then_opens_to_the_yard()
    {
        using var house = new HouseScene(ScenePos.Pos2, AfterBreakfast, tabletTutorialSeen: true);
        var door = house.Part<Entrance>("FrontDoor");
        var loads = house.RecordLoads();
        // Kept in a variable so that the check below can ask for this very clip instance and not
        // merely one with an equal name.
        var line = RoomZones.Line("bag");
        door.audioDatas = new[] { line };
        Assert.True(door.lockBadge.activeSelf);

        house.TapIcon("FrontDoor");
        house.Host.Step(10);
        // The refused tap is judged by its effects together: no load, the spoken line playing and
        // isIconTouched still false, so that the later tap can work.
        Assert.Empty(loads);
        Assert.True(SoundManagerData.Instance.dialogSource.isPlaying);
        Assert.Same(line.audioClip, SoundManagerData.Instance.dialogSource.clip);
        Assert.False(door.isIconTouched);

        // Sets the flag directly in place of a trip to the bedroom. Missions.Load() gives access
        // to the live mission data, so the door sees the change and drops its badge within the
        // next two steps.
        Missions.Load()[MissionName.FindBag].infoForMission.missionIsDone = true;
        house.Host.Step(2);
        Assert.False(door.lockBadge.activeSelf);
        house.TapIcon("FrontDoor");
        Assert.True(house.Host.RunUntil(() => loads.Contains(nameof(ScenesList.NirvakOutDoorHouse)), 10));
        Assert.Equal(ScenePos.Pos1, PlayerPrefsManager.GetCharacterPos());
    }

    [Fact]
    public void The_scene_loads_clean_with_its_zones_in_entry_order_and_every_picture_and_dialog_resolved()
    {
        using var house = new HouseScene(ScenePos.Pos1, Dressed);
        Assert.Empty(house.Problems);

        var level = house.Host.FindComponent<CoreScript.Scene.LevelController>("Level");
        var names = level.actionZone.Select(z => ((Component)z).gameObject.name).ToArray();
        // The order is part of the check because entry positions follow it: Pos1 is Stairs, Pos2
        // FrontDoor, Pos3 FatherBreakfast and Pos6 Closet. Inserting a zone in the middle would
        // shift the places where the boy arrives.
        Assert.Equal(new[]
        {
            "Stairs", "FrontDoor", "FatherBreakfast", "MotherMorning", "SisterMorning", "Closet", "FatherEvening",
            "MotherEvening", "FatherNight", "MotherPackedBag", "MotherUnpackedBag", "FatherDayTwo", "Letter",
        }, names);

        // The house's own pictures (the boy's tool in hand stays empty until he carries one).
        foreach (var root in new[] { "Outside", "BackWall", "Floor", "Carpet", "Zones", "Furniture", "Front", "EveningSet", "NightSet" })
            foreach (var r in house.Host.Find(root).GetComponentsInChildren<SpriteRenderer>(true))
                Assert.True(r.sprite != null, $"'{r.gameObject.name}' has no picture");
        // Passing true includes inactive objects, so talks hidden on this morning are checked as
        // well.
        foreach (var d in EngineObject.FindObjectsOfType<DialogController>(true))
        {
            Assert.NotEmpty(d.dialogueLists);
            Assert.All(d.dialogueLists, t => Assert.NotNull(t));
        }
        foreach (var zone in EngineObject.FindObjectsOfType<ActionManager>(true))
        {
            Assert.NotNull(zone.selectedTarget);
            Assert.NotNull(zone.actionBox);
            // A contact person is demanded of dialog zones alone; doors and things to take have
            // nobody to talk to.
            if (zone.typeOfZone == ActionManager.ZoneType.DialogBox) Assert.NotNull(zone.contactPerson);
        }
        // Every dialog that changes scene waits for its talk to end (plus half a second).
        foreach (var talk in EngineObject.FindObjectsOfType<DialogBox>(true).Where(t => t.afterClickChangeScene))
        {
            // The longest timeline counts. With the 10.8 s breakfast talk the delay must be at
            // least 11.3 s. Max would throw on an empty list, but the loop over the dialogs above
            // has already ruled that out.
            var timeline = talk.GetComponent<DialogController>().dialogueLists.Max(t => t.duration);
            Assert.True(talk.delayForSceneChange >= timeline + 0.5, $"'{talk.gameObject.name}' leaves before its talk ends");
        }
        Assert.NotNull(CoreScript.Hud.CheckPointStatus.Instance);
        Assert.Equal(ScenesList.NirvakIndoorHouse, CoreScript.Hud.CheckPointStatus.Instance.currentSceneToSave);
    }
}
