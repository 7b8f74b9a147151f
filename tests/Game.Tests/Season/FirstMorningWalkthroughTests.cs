using CoreScript.Managers;
using CoreScript.MissionAndItems;
using Engine.Video;
using static CoreScript.MissionAndItems.MissionName;
using static Game.Tests.SeasonPlays.SeasonPlay;

namespace Game.Tests.SeasonPlays;

/// <summary>
/// The first morning of the season played from the main menu by taps only, as a child plays it:
/// the intro comic, the room and the mother, the dresser, breakfast and the tablet comic, the
/// mother's and the sister's errands, the school bag, the friends in the yard, up to the bike
/// that starts the race. Each step checks the status, the scene, the missions, the tablet, the
/// bag and the stored keys.
/// </summary>
public sealed class FirstMorningWalkthroughTests
{
    private const string Board = "SeasonMenu/Canvas/Boards/Board0";

    /// <summary>Exactly these missions are done and these assigned (in any order).</summary>
    private static void AssertMissions(MissionName[] done, MissionName[] assigned, string step)
    {
        done = done.OrderBy(m => (int)m).ToArray();
        assigned = assigned.OrderBy(m => (int)m).ToArray();
        Assert.True(done.SequenceEqual(DoneMissions()), $"{step}: done missions are {string.Join(",", DoneMissions())}, expected {string.Join(",", done)}");
        Assert.True(assigned.SequenceEqual(AssignedMissions()), $"{step}: assigned missions are {string.Join(",", AssignedMissions())}, expected {string.Join(",", assigned)}");
    }

    private static void AssertTablet(MissionName[] lines, MissionName[] ticks, string step)
    {
        Assert.True(lines.SequenceEqual(TabletLines()), $"{step}: the tablet lists {string.Join(",", TabletLines())}, expected {string.Join(",", lines)}");
        Assert.True(ticks.SequenceEqual(TabletTicks()), $"{step}: the tablet ticks {string.Join(",", TabletTicks())}, expected {string.Join(",", ticks)}");
        for (int i = 0; i < lines.Length; i++)
            Assert.Equal(Records[lines[i]].infoForMission.missionInfo, Tablet.missionInfos[i]);
    }

    /// <summary>Lets a comic play a little from the clip bundle, then taps its «بعدی» button.</summary>
    private static void WatchAndSkipComic(SeasonPlay play, ComicList comic, string sceneAfter)
    {
        play.RunUntilScene(nameof(ScenesList.ComicSeason1));
        Assert.Equal(GameStatus.InCutScene, Status);
        Assert.Equal(GameStatus.Comic, GameStatusData.Instance.CurrentGameStatus);
        var player = play.Host.FindComponent<VideoPlayer>("ComicPlayer");
        Assert.Equal(comic.ToString(), player.clip);
        play.Host.Wait(2);
        Assert.True(player.isPlaying, $"the comic {comic} does not play");
        Assert.Contains("بعدی", ShownTexts());
        play.TapButton("ComicPlayer/Skip");
        play.RunUntilScene(sceneAfter, 10);
    }

    [Fact]
    public void A_new_game_played_by_taps_reaches_the_bike_race_with_every_mission_tablet_line_and_key_as_designed()
    {
        using var play = new SeasonPlay(withClips: true);

        // ---- Main menu: play, season one, start from the beginning ----
        play.TapHud("MainMenu/Canvas/Play");
        Assert.True(play.Host.RunUntil(() => Status == GameStatus.SeasonMenu, 3), $"play opened {Status}");
        play.Host.Wait(0.5);
        play.TapButton("SeasonMenu/Canvas/Cards/Row/Card0");
        Assert.Equal(GameStatus.CheckPointMenu, Status);
        play.TapButton(Board + "/NewGame");

        play.RunUntilScene(nameof(ScenesList.ComicSeason1), 5);
        Assert.Equal((int)ComicList.Intro, Int(PlayerPrefsManager.ComicKey));
        Assert.Equal((int)ScenesList.NirvakRoom, Int(PlayerPrefsManager.SceneNameKey));
        Assert.Equal((int)ScenePos.Pos2, Int(PlayerPrefsManager.PositionKey));
        Assert.Equal(1, Int(PlayerPrefsManager.PosStateKey));
        Assert.Equal(1, Int(PlayerPrefsManager.StatusForCameraChangePosKey));
        Assert.Equal(16f, Engine.Prefs.PlayerPrefs.GetFloat(PlayerPrefsManager.DelayTimeForChangeCameraPosKey, 0));
        Assert.Equal(1, Int(PlayerPrefsManager.DialogStatusKey));
        Assert.Equal((int)CharacterClothes.BlueCloth, Int(PlayerPrefsManager.ClothesKey));
        Assert.Equal(0, Int(PlayerPrefsManager.ClothesMaterialKey));
        Assert.Equal(0, Int(PlayerPrefsManager.DoorSoundKey));
        AssertMissions(new[] { None }, Array.Empty<MissionName>(), "new game");
        AssertTablet(Array.Empty<MissionName>(), Array.Empty<MissionName>(), "new game");
        Assert.Empty(BagItems());

        // ---- The intro comic, then the room ----
        WatchAndSkipComic(play, ComicList.Intro, nameof(ScenesList.NirvakRoom));

        // ---- The room: the boy at his bed, the camera held at the window for 16 s, then its glide ----
        AssertAt(play, "Bed");
        Assert.Equal(GameStatus.InCutScene, Status);
        play.Host.Wait(15);
        Assert.Equal(GameStatus.InCutScene, Status);
        Assert.True(play.Host.RunUntil(() => Status == GameStatus.InGame, 15), $"the room's camera never handed play back ({Status})");
        Assert.False(PlayerPrefsManager.GetCheckpointStatus(ScenesList.NirvakIndoorHouse));
        // The room is the season's first checkpoint: recorded at once, with only None and no bag.
        Assert.True(PlayerPrefsManager.GetCheckpointStatus(ScenesList.NirvakRoom));
        Assert.Equal("0", PlayerPrefsManager.GetSceneForUnlockLevel(ScenesList.NirvakRoom));
        Assert.Equal("", Text(CoreScript.Hud.CheckPointStatus.BagKeyPrefix + ScenesList.NirvakRoom));

        // The mother's good morning: it wakes him up and puts breakfast on the tablet's list.
        play.UseZone("MotherSpot");
        Assert.True(play.Host.RunUntil(() => Status == GameStatus.InCutScene, 3), $"the mother's talk did not start ({Status})");
        play.Host.Wait(1);
        Assert.Contains("صبح بخیر نیرواک جان! پاشو، دیرت می‌شه.", ShownTexts());
        Assert.True(play.Host.RunUntil(() => Status == GameStatus.InGame, 15), $"the mother's talk never ended ({Status})");
        AssertMissions(new[] { None, WakeUp }, new[] { GoToFamily }, "after the mother's talk");
        AssertTablet(new[] { GoToFamily }, Array.Empty<MissionName>(), "after the mother's talk");
        Assert.False(SeasonPlay.Hud.TabletIsOpen);

        // ---- The wardrobe leads to the dresser: the sport outfit in its third colour ----
        play.UseZone("Wardrobe");
        play.RunUntilScene(nameof(ScenesList.Dresser), 10);
        Assert.Equal(GameStatus.MiniGame, Status);
        play.TapButton("DresserUi/Outfits/SportCloth/Button");
        play.TapButton("DresserUi/Panels/SportCloth/Row/Colour3/Swatch");
        int colour = play.Host.FindComponent<Season1.MiniGames.Dresser.Script.DresserSelectButton>("DresserUi/Panels/SportCloth/Row/Colour3").buttonIndex;
        Assert.Equal((int)CharacterClothes.SportCloth, Int(PlayerPrefsManager.ClothesKey));
        Assert.Equal(colour, Int(PlayerPrefsManager.ClothesMaterialKey));
        Assert.False(Done(ChangeClothes));
        Assert.Contains("پوشیدم!", ShownTexts());
        play.TapButton("DresserUi/Confirm");

        // ---- Back in the room at the wardrobe, dressed ----
        play.RunUntilScene(nameof(ScenesList.NirvakRoom), 10);
        Assert.Equal((int)ScenePos.Pos3, Int(PlayerPrefsManager.PositionKey));
        AssertAt(play, "Wardrobe");
        Assert.True(play.Host.RunUntil(() => Status == GameStatus.InGame, 2), $"the room started in {Status}");
        AssertMissions(new[] { None, WakeUp, ChangeClothes }, new[] { GoToFamily }, "back from the dresser");
        Assert.Equal("SportCloth", Boy.GetComponent<Engine.Skeleton.SkeletonAnimation>().initialSkin);
        Assert.False(play.Zone("MotherSpot").BoxIsShown);

        // ---- The room door leads down to the house, at the foot of the stairs ----
        play.UseZone("RoomDoor");
        play.RunUntilScene(nameof(ScenesList.NirvakIndoorHouse), 10);
        Assert.Equal((int)ScenePos.Pos1, Int(PlayerPrefsManager.PositionKey));
        AssertAt(play, "Stairs");
        Assert.Equal(GameStatus.InGame, Status);
        AssertMissions(new[] { None, WakeUp, ChangeClothes, Intro }, new[] { GoToFamily }, "in the house");
        // The house is a checkpoint of the evening only: nothing is recorded on the first morning.
        Assert.False(PlayerPrefsManager.GetCheckpointStatus(ScenesList.NirvakIndoorHouse));
        Assert.Null(Text(PlayerPrefsManager.UnlockLevelPrefix + ScenesList.NirvakIndoorHouse));

        // ---- Breakfast with the father, then the tablet comic ----
        play.UseZone("FatherBreakfast");
        Assert.True(play.Host.RunUntil(() => Status == GameStatus.InCutScene, 3), $"the father's talk did not start ({Status})");
        play.Host.Wait(1);
        Assert.Contains("به‌به، چه پسر خوش‌تیپی! بیا بشین صبحونه بخوریم.", ShownTexts());
        AssertMissions(new[] { None, WakeUp, ChangeClothes, Intro, GoToFamily }, new[] { GoToFamily }, "at breakfast");
        AssertTablet(new[] { GoToFamily }, new[] { GoToFamily }, "at breakfast");
        play.RunUntilScene(nameof(ScenesList.ComicSeason1), 16);
        Assert.Equal((int)ComicList.GetTablet, Int(PlayerPrefsManager.ComicKey));
        Assert.Equal((int)ScenesList.NirvakIndoorHouse, Int(PlayerPrefsManager.SceneNameKey));
        Assert.Equal((int)ScenePos.Pos3, Int(PlayerPrefsManager.PositionKey));
        WatchAndSkipComic(play, ComicList.GetTablet, nameof(ScenesList.NirvakIndoorHouse));

        // ---- Back at the table with the new tablet: its tutorial, then the mother's errand ----
        AssertAt(play, "FatherBreakfast");
        Assert.True(play.Host.RunUntil(() => SeasonPlay.Hud.transform.Find("Tutorials/Canvas/TabletPage").gameObject.activeInHierarchy, 3), "the tablet tutorial did not open");
        Assert.True(SeasonPlay.Hud.TabletIsOpen);
        play.TapHud("Tutorials/Canvas/TabletPage/Ok");
        Assert.False(SeasonPlay.Hud.transform.Find("Tutorials/Canvas/TabletPage").gameObject.activeInHierarchy);
        play.CloseTablet();
        Assert.Equal(GameStatus.InGame, Status);
        Assert.True(SeasonPlay.Hud.transform.Find("InGame/TabletSwitch/Canvas").gameObject.activeInHierarchy, "the HUD's tablet button is not shown after breakfast");
        Assert.False(play.Zone("FatherBreakfast").BoxIsShown);

        play.UseZone("MotherMorning");
        play.Host.Wait(1);
        Assert.Contains("کیف مدرسه‌ات رو یادت نره! گذاشتمش توی اتاقت.", ShownTexts());
        AssertMissions(new[] { None, WakeUp, ChangeClothes, Intro, GoToFamily }, new[] { GoToFamily, FindBag }, "the mother's errand");
        AssertTablet(new[] { GoToFamily, FindBag }, new[] { GoToFamily }, "the mother's errand");
        Assert.True(play.Host.RunUntil(() => SeasonPlay.Hud.TabletIsOpen && SeasonPlay.Hud.tabletMenu.MissionMenuIsOn, 15), "the mother's talk did not open the tablet on its missions");
        play.CloseTablet();

        // The front door stays shut without the bag; the stairs lead up to the room.
        var loads = play.Loads.Count;
        play.UseZone("FrontDoor");
        play.Host.Wait(1);
        Assert.Equal(loads, play.Loads.Count);
        play.UseZone("Stairs");
        play.RunUntilScene(nameof(ScenesList.NirvakRoom), 10);
        Assert.Equal((int)ScenePos.Pos1, Int(PlayerPrefsManager.PositionKey));
        AssertAt(play, "RoomDoor");
        Assert.Equal(GameStatus.InGame, Status);

        // ---- The school bag on the desk: a tap on the hand icon zooms onto it, a second takes it ----
        Assert.False(SeasonPlay.Hud.bagIsOn);
        Assert.True(play.Zone("SchoolBag").BoxIsShown);
        play.UseZone("SchoolBag");
        var bagZone = play.Zone("SchoolBag");
        Assert.True(play.Host.RunUntil(() => bagZone.CameraController.ZoomIsDone, 3), "the camera did not zoom onto the desk");
        play.TapIcon(bagZone);
        Assert.True(play.Host.RunUntil(() => Done(FindBag), 3), "pressing the school bag on the desk did not take it");
        play.Host.Wait(1);
        AssertMissions(new[] { None, FindBag, WakeUp, ChangeClothes, Intro, GoToFamily }, new[] { GoToFamily, FindBag }, "the bag taken");
        AssertTablet(new[] { GoToFamily, FindBag }, new[] { GoToFamily, FindBag }, "the bag taken");
        Assert.True(SeasonPlay.Hud.bagIsOn);
        Assert.Empty(BagItems());
        Assert.False(play.Zone("SchoolBag").BoxIsShown);
        Assert.False(play.Host.Find("Furniture/Desk/SchoolBag").activeInHierarchy);

        play.UseZone("RoomDoor");
        play.RunUntilScene(nameof(ScenesList.NirvakIndoorHouse), 10);
        AssertAt(play, "Stairs");
        Assert.False(PlayerPrefsManager.GetCheckpointStatus(ScenesList.NirvakIndoorHouse));

        // ---- The sister sends him to his friends; the front door opens now ----
        Assert.False(play.Zone("MotherMorning").BoxIsShown);
        play.UseZone("SisterMorning");
        play.Host.Wait(1);
        Assert.Contains("داداش! آرش و سینا با دوچرخه توی حیاط منتظرتن!", ShownTexts());
        AssertMissions(new[] { None, FindBag, WakeUp, ChangeClothes, Intro, GoToFamily }, new[] { GoWithFriends, GoToFamily, FindBag }, "the sister's errand");
        AssertTablet(new[] { GoToFamily, FindBag, GoWithFriends }, new[] { GoToFamily, FindBag }, "the sister's errand");
        Assert.True(play.Host.RunUntil(() => SeasonPlay.Hud.TabletIsOpen && SeasonPlay.Hud.tabletMenu.MissionMenuIsOn, 15), "the sister's talk did not open the tablet on its missions");
        play.CloseTablet();

        play.UseZone("FrontDoor");
        play.RunUntilScene(nameof(ScenesList.NirvakOutDoorHouse), 10);
        Assert.Equal((int)ScenePos.Pos1, Int(PlayerPrefsManager.PositionKey));
        AssertAt(play, "HouseDoorA");
        Assert.Equal(GameStatus.InGame, Status);

        // ---- The yard: its checkpoint is recorded with the morning's missions and an empty bag ----
        Assert.True(PlayerPrefsManager.GetCheckpointStatus(ScenesList.NirvakOutDoorHouse));
        Assert.Equal("0-4-5-12-13-19", PlayerPrefsManager.GetSceneForUnlockLevel(ScenesList.NirvakOutDoorHouse));
        Assert.Equal("", Text(CoreScript.Hud.CheckPointStatus.BagKeyPrefix + ScenesList.NirvakOutDoorHouse));

        // The bike waits for the friends' talk.
        loads = play.Loads.Count;
        play.UseZone("Bike");
        play.Host.Wait(1);
        Assert.Equal(loads, play.Loads.Count);

        play.UseZone("Friends");
        play.Host.Wait(1);
        Assert.Contains("سلام نیرواک! بیا تا مدرسه مسابقه بدیم!", ShownTexts());
        Assert.True(play.Host.RunUntil(() => SeasonPlay.Hud.TabletIsOpen && SeasonPlay.Hud.tabletMenu.MissionMenuIsOn, 20), "the friends' talk did not open the tablet on its missions");
        AssertMissions(new[] { None, GoWithFriends, FindBag, WakeUp, ChangeClothes, Intro, GoToFamily },
            new[] { GoWithFriends, GoToSchool, GoToFamily, FindBag }, "the friends' talk");
        AssertTablet(new[] { GoToFamily, FindBag, GoWithFriends, GoToSchool }, new[] { GoToFamily, FindBag, GoWithFriends }, "the friends' talk");
        play.CloseTablet();

        // ---- The bike starts the race ----
        play.UseZone("Bike");
        play.RunUntilScene(nameof(ScenesList.BicycleMatch), 10);
        Assert.Equal(new[]
        {
            "ComicSeason1", "NirvakRoom", "Dresser", "NirvakRoom", "NirvakIndoorHouse", "ComicSeason1", "NirvakIndoorHouse",
            "NirvakRoom", "NirvakIndoorHouse", "NirvakOutDoorHouse", "BicycleMatch",
        }, play.Loads);
        Assert.Empty(BagItems());
        Assert.Empty(play.Problems);
    }

    /// <summary>The boy stands at the load point of the zone.</summary>
    private static void AssertAt(SeasonPlay play, string zone)
    {
        var p = play.Zone(zone).LoadPoint.position;
        var boy = Boy.transform.position;
        Assert.True(MathF.Abs(p.X - boy.X) < 0.05f && MathF.Abs(p.Y - boy.Y) < 0.05f,
            $"{play.Scene}: the boy stands at ({boy.X:0.00}, {boy.Y:0.00}), not at the load point of '{zone}' ({p.X:0.00}, {p.Y:0.00})");
    }
}
