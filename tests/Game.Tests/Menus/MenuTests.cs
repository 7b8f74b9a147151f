/*
 * Walks from the Play button through the season cards and the checkpoint board into story scenes,
 * and checks what each step leaves in the preferences, missions, bag and tablet list. OpenBoard
 * builds on OpenSeasonMenu, and both need a booted world. The checkpoint tests either write a
 * stored record by hand or let CheckPointStatus write it, then restore it by tapping a slot or
 * calling CheckPointButton.GetCheckPointStatus. Several tests leave stale story state behind on
 * purpose, to show that starting or resuming replaces it.
 */
using CoreScript.Hud;
using CoreScript.Managers;
using CoreScript.MissionAndItems;
using CoreScript.Scene;
using Engine;
using Engine.Animation;
using Engine.Prefs;
using Engine.UI;
using Game.Tests.Hud;

namespace Game.Tests.Menus;

/// <summary>The main menu, the season cards, the checkpoint board and the checkpoint recorder, on the real content.</summary>
public sealed class MenuTests : IDisposable
{
    private const string Canvas = "SeasonMenu/Canvas";
    private const string Board = Canvas + "/Boards/Board0";
    private readonly HudWorld _w = new();

    public void Dispose() => _w.Dispose();

    private GameObject Scene(string path) => _w.Host.Find(path);
    private SeasonMenu Menu => _w.Host.FindComponent<SeasonMenu>("SeasonMenu");
    /// <summary>
    /// The two frames after the tap let its effect reach the scene before the caller checks
    /// anything.
    /// </summary>
    private void TapScene(string path) { _w.Host.TapUI(path); _w.Host.Step(2); }

    /// <summary>
    /// The status changes only some time after the tap, so it is awaited for up to 3 s. The further
    /// half second lets the menu's canvas come up.
    /// </summary>
    private void OpenSeasonMenu()
    {
        _w.Tap("MainMenu/Canvas/Play");
        Assert.True(_w.Host.RunUntil(() => _w.Status.StatusOfGame == GameStatus.SeasonMenu, 3));
        _w.Host.Wait(0.5);
        Assert.True(Scene(Canvas).activeInHierarchy);
    }

    /// <summary>
    /// Card0 is the card that is open while the stored season is still the first.
    /// </summary>
    private void OpenBoard()
    {
        OpenSeasonMenu();
        TapScene(Canvas + "/Cards/Row/Card0");
        Assert.True(Scene(Board).activeInHierarchy);
    }

    [Fact]
    public void New_game_plays_the_intro_comic_then_the_room_with_the_camera_held_16_seconds()
    {
        _w.Boot();
        // Left over from a story abandoned through the lose menu: a bag item, a tablet line, a menu replay.
        _w.Done(MissionName.GoToSchool, MissionName.GetDepotKey);
        EventManager.ItemName.Add(NameItem.DepotKey);
        _w.MissionList.addSelectedMission.Invoke((int)MissionName.GetDepotKey);
        PlayerPrefsManager.SetEnterFromMiniGameMenu(true);
        // Moved two steps away from BlueCloth, so the later check can tell a real reset from a
        // value that was there all along.
        PlayerPrefsManager.SetCloth(CharacterClothes.BlueCloth + 2);

        OpenBoard();
        Assert.True(Scene(Board + "/NewGame").activeInHierarchy);
        TapScene(Board + "/NewGame");
        // The second tap lands while the first is already leading away, and must neither start
        // another load nor disturb the stored values.
        TapScene(Board + "/NewGame");

        // The menu stays up under the fade; play starts only in the story.
        Assert.NotEqual(GameStatus.InGame, _w.Status.StatusOfGame);
        Assert.True(_w.Host.RunUntil(() => _w.Host.CurrentScene == nameof(ScenesList.ComicSeason1), 5));
        Assert.Equal(ComicList.Intro, PlayerPrefsManager.GetNextComic());
        // Both the comic and the scene after it are stored up front. The comic reads where to go
        // next when it ends, and the room then reads the entry point and the camera hold.
        Assert.Equal(ScenesList.NirvakRoom, PlayerPrefsManager.GetNextScene());
        Assert.Equal(ScenePos.Pos2, PlayerPrefsManager.GetCharacterPos());
        Assert.False(PlayerPrefsManager.GetZoomStatus());
        Assert.True(PlayerPrefsManager.GetCameraPosStatus());
        Assert.True(PlayerPrefsManager.GetDelayStatusForChangeCameraPos());
        Assert.Equal(16f, PlayerPrefsManager.GetTimeForChangeCameraPos());
        Assert.True(PlayerPrefsManager.GetNextSceneDialogStatus());
        Assert.False(PlayerPrefsManager.GetEnterFromMiniGameMenu());
        Assert.Equal(CharacterClothes.BlueCloth, PlayerPrefsManager.GetClothes());
        Assert.True(_w.Missions[MissionName.None].infoForMission.missionIsDone);
        // Skip(1) relies on mission None being the first entry of the asset. It is the one mission
        // a new game marks as done, and a different order in the asset would break this check.
        Assert.All(_w.Missions.mission.Skip(1), m => Assert.False(m.infoForMission.missionIsDone || m.infoForMission.missionAssigned));
        Assert.Empty(EventManager.ItemName);
        Assert.Empty(_w.MissionList.missionInfos);

        // The comic plays (or, without its clip in the test's data folder, ends at once) and leads on.
        Assert.True(_w.Host.RunUntil(() => _w.Host.CurrentScene == nameof(ScenesList.NirvakRoom), 60));
        _w.Host.Step(2);
        Assert.Equal(GameStatus.InCutScene, _w.Status.StatusOfGame);
        var camera = Scene("Main Camera").transform;
        Assert.Equal(Scene("CameraPoints/WindowView").transform.position.X, camera.position.X);
        // 14 s is still inside the 16 s hold, so play must not have begun. The 15 s after that
        // cover the rest of the hold and the glide.
        _w.Host.Wait(14);
        Assert.Equal(GameStatus.InCutScene, _w.Status.StatusOfGame);
        Assert.True(_w.Host.RunUntil(() => _w.Status.StatusOfGame == GameStatus.InGame, 15));
    }

    [Fact]
    public void Cards_open_by_the_stored_season_and_a_locked_card_shakes_its_lock_and_opens_nothing()
    {
        _w.Boot();
        OpenSeasonMenu();
        var first = _w.Host.FindComponent<Season>(Canvas + "/Cards/Row/Card0");
        var second = _w.Host.FindComponent<Season>(Canvas + "/Cards/Row/Card1");
        Assert.Same(first.onSprite, first.image.sprite);
        Assert.Same(second.offSprite, second.image.sprite);
        Assert.False(Scene(Canvas + "/Cards/Row/Card0/Lock").activeSelf);
        Assert.True(Scene(Canvas + "/Cards/Row/Card1/Lock").activeSelf);
        Assert.False(_w.Host.FindComponent<Button>(Canvas + "/Cards/Row/Card1").interactable);

        // Called directly because a locked card's button is not interactable, as checked just
        // above, so the shake does not depend on that button.
        second.LockAnimation();
        _w.Host.Step(2);
        Assert.True(second.lockAnimator.IsInState("Shake"));
        Assert.True(Menu.onSeasonMode);
        Assert.False(Scene(Board).activeSelf);

        PlayerPrefsManager.SetSeason(1);
        // Storing the season alone does not redraw the cards. EnableBoards reads the stored number
        // again and unlocks Card1.
        Menu.EnableBoards();
        Assert.Same(second.onSprite, second.image.sprite);
        Assert.True(_w.Host.FindComponent<Button>(Canvas + "/Cards/Row/Card1").interactable);
    }

    [Fact]
    public void Back_leaves_the_board_for_the_cards_first_then_the_menu_and_the_next_play_shows_the_cards()
    {
        _w.Boot();
        OpenBoard();
        Assert.Equal(GameStatus.CheckPointMenu, _w.Status.StatusOfGame);

        // Escape has to do the same as the Back button used below: the first press leaves the
        // board and stays in the season menu.
        _w.Host.Key(KeyCode.Escape);
        _w.Host.Step(2);
        Assert.Equal(GameStatus.SeasonMenu, _w.Status.StatusOfGame);
        Assert.True(Menu.onSeasonMode);
        Assert.False(Scene(Board).activeSelf);

        TapScene(Canvas + "/Cards/Row/Card0");
        TapScene(Canvas + "/Back");
        Assert.True(Menu.onSeasonMode);
        TapScene(Canvas + "/Back");
        // With the cards showing, Back leaves the season menu altogether. The status changes
        // first, and the canvas is checked two frames later.
        Assert.True(_w.Host.RunUntil(() => _w.Status.StatusOfGame == GameStatus.MainMenu, 2));
        _w.Host.Step(2);
        Assert.False(Scene(Canvas).activeSelf);
        Assert.True(_w.Shown("MainMenu/Canvas"));
    }

    [Fact]
    public void After_the_season_ends_the_cards_turn_to_the_next_season_once()
    {
        // Has to be stored before Boot, because the season menu then opens by itself, without a
        // tap on Play.
        PlayerPrefsManager.SetEndOfSeasonOneStatus(true);
        _w.Boot();
        Assert.True(Scene(Canvas).activeInHierarchy);
        var dots = _w.Host.FindComponent<ShowDots>(Canvas + "/Cards");
        _w.Host.Wait(1.5);
        // The index counts from zero, so 1 is the second season's card. The notification flag is
        // cleared once the cards have turned, which keeps the turn from repeating.
        Assert.Equal(1, dots.IndexNow);
        Assert.False(PlayerPrefsManager.GetEndOfSeasonOneNotification());
    }

    [Fact]
    public void The_board_lists_reached_checkpoints_in_asset_order_and_a_checkpoint_resumes_the_story_there()
    {
        // Saved with the yard first and the room second, while the board must show the room in
        // Slot0. The slots therefore follow the asset and not the order of saving.
        PlayerPrefsManager.SetCheckpointStatus(ScenesList.NirvakOutDoorHouse);
        // A record is a list of mission numbers joined by dashes. Restoring this one marks 0, 4,
        // 5, 12, 13 and 19 as done and assigned.
        PlayerPrefsManager.SetSceneForUnlockLevel(ScenesList.NirvakOutDoorHouse, "0-4-5-12-13-19");
        PlayerPrefsManager.SetCheckpointStatus(ScenesList.NirvakRoom);
        PlayerPrefsManager.SetSceneForUnlockLevel(ScenesList.NirvakRoom, "0");
        _w.Boot();
        // Stale story state that must not leak into the resumed scene.
        _w.Done(MissionName.GoToBed);
        _w.MissionList.addSelectedMission.Invoke((int)MissionName.GoToBed);
        EventManager.ItemName.Add(NameItem.Torch);
        PlayerPrefsManager.SetCharacterPos(ScenePos.Pos6);
        PlayerPrefsManager.SetNextSceneDoorSound(true);
        PlayerPrefsManager.SetBusStatus(true);
        PlayerPrefsManager.SetEnterFromMiniGameMenu(true);
        PlayerPrefsManager.SetCameraPosStatus(true);

        OpenBoard();
        var slot0 = _w.Host.FindComponent<CheckPointButton>(Board + "/Slot0");
        var slot1 = _w.Host.FindComponent<CheckPointButton>(Board + "/Slot1");
        Assert.Equal(ScenesList.NirvakRoom, slot0.sceneName);
        Assert.Equal(ScenesList.NirvakOutDoorHouse, slot1.sceneName);
        Assert.Equal("حیاط خانه", Scene(Board + "/Slot1/Name").GetComponent<Text>().text);
        Assert.NotNull(Scene(Board + "/Slot1").GetComponent<Image>().sprite);
        // Two checkpoints were reached, so the third slot has nothing to show and is switched off.
        Assert.False(Scene(Board + "/Slot2").activeSelf);

        TapScene(Board + "/Slot1");
        Assert.True(_w.Host.RunUntil(() => _w.Host.CurrentScene == nameof(ScenesList.NirvakOutDoorHouse), 5));
        var done = new[] { 0, 4, 5, 12, 13, 19 };
        foreach (var m in _w.Missions.mission)
        {
            bool listed = done.Contains((int)m.infoForMission.nameOfMission);
            // Checked for each mission and not only the listed ones, since resuming has to clear
            // old flags as well as set new ones.
            Assert.Equal(listed, m.infoForMission.missionIsDone);
            Assert.Equal(listed, m.infoForMission.missionAssigned);
        }
        Assert.Empty(_w.MissionList.missionInfos);
        Assert.Empty(EventManager.ItemName);
        // The stale Pos6 is replaced by the entry point belonging to the checkpoint, Pos1.
        Assert.Equal(ScenePos.Pos1, PlayerPrefsManager.GetCharacterPos());
        Assert.False(PlayerPrefsManager.GetNextSceneDoorSound());
        Assert.False(PlayerPrefsManager.GetBusStatus());
        Assert.False(PlayerPrefsManager.GetEnterFromMiniGameMenu());
        Assert.False(PlayerPrefsManager.GetCameraPosStatus());
    }

    [Fact]
    public void A_full_board_shows_the_first_checkpoints_of_the_asset()
    {
        foreach (var s in new[] { ScenesList.BusInside, ScenesList.NirvakIndoorHouse, ScenesList.SchoolOutdoor, ScenesList.NirvakOutDoorHouse })
            PlayerPrefsManager.SetCheckpointStatus(s);
        _w.Boot();
        var board = _w.Host.FindComponent<CheckPointMenu>(Board);
        // Leaves three slots for four reached checkpoints. It must happen before the board opens,
        // as that is when the slots are filled.
        board.checkpointImage.RemoveRange(3, board.checkpointImage.Count - 3);
        OpenBoard();
        // BusInside was saved first but comes last of the four in the asset, so it is the one that
        // finds no slot.
        Assert.Equal(new[] { ScenesList.NirvakOutDoorHouse, ScenesList.SchoolOutdoor, ScenesList.NirvakIndoorHouse }, board.checkpointIndex);
    }

    /// <summary>
    /// Pieces that give no mission are skipped: the empty ones in "0--4-", the letter in "x-4- 5"
    /// and the number 999, which matches no mission. A space before a number is accepted, so " 5"
    /// counts as 5. An empty record restores nothing, not even mission 0.
    /// </summary>
    [Theory]
    [InlineData("", new int[0])]
    [InlineData("0--4-", new[] { 0, 4 })]
    [InlineData("x-4- 5", new[] { 4, 5 })]
    [InlineData("4-999--7", new[] { 4, 7 })]
    public void A_damaged_mission_record_restores_what_it_can_and_never_breaks_the_load(string stored, int[] expected)
    {
        _w.Boot();
        PlayerPrefsManager.SetCheckpointStatus(ScenesList.SchoolOutdoor);
        PlayerPrefsManager.SetSceneForUnlockLevel(ScenesList.SchoolOutdoor, stored);
        CheckPointButton.GetCheckPointStatus(ScenesList.SchoolOutdoor, ScenePos.Pos4);
        var doneNow = _w.Missions.mission.Where(m => m.infoForMission.missionIsDone).Select(m => (int)m.infoForMission.nameOfMission);
        // The restored missions come in the asset's order and not the record's, so the expected
        // numbers have to follow that order.
        Assert.Equal(expected, doneNow);
        // The entry point is stored even when the record restores nothing.
        Assert.Equal(ScenePos.Pos4, PlayerPrefsManager.GetCharacterPos());
    }

    [Fact]
    public void A_checkpoint_records_once_with_its_fixed_missions_and_the_bag_and_gives_the_bag_back()
    {
        _w.Boot();
        var recorder = new GameObject("Checkpoint").AddComponent<CheckPointStatus>();
        recorder.currentSceneToSave = ScenesList.NirvakIndoorHouse;
        recorder.lastMissionDoneToSave = MissionName.GetDepotKey;
        // Mask packs the missions into one value, and the record spells them out as numbers: these
        // three become "0-2-6". They are fixed by the recorder, so GoToSchool is recorded although
        // it is never done here.
        recorder.missionName = CheckPointStatus.Mask(MissionName.None, MissionName.GetDepotKey, MissionName.GoToSchool);

        // GetDepotKey is not done yet, so this call must record nothing.
        recorder.SetMissionDone();
        Assert.False(PlayerPrefsManager.GetCheckpointStatus(ScenesList.NirvakIndoorHouse));

        // Completing the mission this way also puts the key in the bag, which the recorder has to
        // save along with the missions.
        _w.Manager.eventManager.SetMissionStatus(true, (int)MissionName.GetDepotKey, 0);
        Assert.Equal(new[] { NameItem.DepotKey }, EventManager.ItemName);
        recorder.SetMissionDone();
        Assert.True(PlayerPrefsManager.GetCheckpointStatus(ScenesList.NirvakIndoorHouse));
        Assert.Equal("0-2-6", PlayerPrefsManager.GetSceneForUnlockLevel(ScenesList.NirvakIndoorHouse));

        recorder.missionName = CheckPointStatus.Mask(MissionName.WakeUp);
        _w.Done(MissionName.WakeUp);
        // The awaited mission is still done and the mask has changed, so only the existing record
        // can stop this call from writing. The first record has to win.
        recorder.SetMissionDone();
        Assert.Equal("0-2-6", PlayerPrefsManager.GetSceneForUnlockLevel(ScenesList.NirvakIndoorHouse));

        // Resuming there gives back the key the boy was carrying, in its bag slot.
        CheckPointButton.GetCheckPointStatus(ScenesList.NirvakIndoorHouse, ScenePos.Pos2);
        Assert.Equal(new[] { NameItem.DepotKey }, EventManager.ItemName);
        // The bag's list of names and the inventory's slot numbers are kept apart, so a restore
        // has to fill both and also mark the mission's item as taken.
        Assert.Equal(new[] { (int)NameItem.DepotKey }, _w.Manager.inventory.itemIndex);
        Assert.True(_w.Missions[MissionName.GetDepotKey].items[0].itemIsTaken);

        // A checkpoint with no mission records mission none, which a board can read back.
        Assert.Equal("0", CheckPointStatus.MaskText(0));
    }

    [Fact]
    public void Reaching_a_checkpoint_scene_records_it_and_the_recorder_is_always_the_loaded_scenes()
    {
        _w.Boot();
        var first = new GameObject("Checkpoint").AddComponent<CheckPointStatus>();
        Assert.Same(first, CheckPointStatus.Instance);

        _w.Manager.sceneController.LoadNextScene((int)ScenesList.SchoolIndoor, 0);
        Assert.True(_w.Host.RunUntil(() => _w.Host.CurrentScene == nameof(ScenesList.SchoolIndoor), 5));
        // The recorder belonged to the scene that was left. Its successor has none, so the shared
        // instance must be empty and not point at a destroyed object.
        Assert.Null(CheckPointStatus.Instance);

        // A story scene marked as a checkpoint records when it starts.
        var level = new GameObject("Level");
        // Inactive until both components are set up, because the level records the checkpoint as
        // soon as it starts.
        level.SetActive(false);
        var recorder = level.AddComponent<CheckPointStatus>();
        recorder.currentSceneToSave = ScenesList.SchoolOutdoor;
        recorder.lastMissionDoneToSave = MissionName.None;
        recorder.missionName = CheckPointStatus.Mask(MissionName.None, MissionName.WinBicycleMatch);
        level.AddComponent<LevelController>().saveThisLevelForCheckpoint = true;
        // The recorder waits for mission None, so it has to be done before the level is switched
        // on.
        _w.Done(MissionName.None);
        level.SetActive(true);
        _w.Host.Step(2);
        Assert.Same(recorder, CheckPointStatus.Instance);
        Assert.True(PlayerPrefsManager.GetCheckpointStatus(ScenesList.SchoolOutdoor));
        // WinBicycleMatch, number 3, was never done in this test. The record follows the
        // recorder's fixed list and not the missions' current state.
        Assert.Equal("0-3", PlayerPrefsManager.GetSceneForUnlockLevel(ScenesList.SchoolOutdoor));
        // The fallback "x" tells a missing key from a stored one: an empty bag must still be
        // written, as an empty text.
        Assert.Equal("", PlayerPrefs.GetString(CheckPointStatus.BagKeyPrefix + ScenesList.SchoolOutdoor, "x"));
    }
}
