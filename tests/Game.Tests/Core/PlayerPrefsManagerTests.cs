/*
 * Pins down how game settings are kept in the preferences store: the key text, the stored kind,
 * the defaults and what each clearing call removes. The manager's calls are static and work on the
 * store that the GameWorld's runtime installs, so a world must exist before any of them runs.
 * xUnit makes a new instance per case, which gives each case an empty store. Key texts and numbers
 * are written out literally here because players' saved data depends on them: changing one would
 * make existing saves read as defaults or as something else.
 */
using CoreScript.Managers;
using CoreScript.MissionAndItems;
using Engine;
using Engine.Prefs;

namespace Game.Tests.Core;

public sealed class PlayerPrefsManagerTests : IDisposable
{
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Each row holds a key, a getter and the expected default. The getter is a delegate so that it
    /// runs inside the test, after the world has installed its store, and not while the rows are
    /// being built. Values are compared as boxed objects, so the type counts too: an enum default
    /// must be written as the enum and a float as 0f.
    /// </summary>
    public static TheoryData<string, Func<object>, object> Defaults => new()
    {
        { "SceneName", () => PlayerPrefsManager.GetNextScene(), ScenesList.MainMenu },
        { "Comic", () => PlayerPrefsManager.GetNextComic(), ComicList.Intro },
        { "PositionKey", () => PlayerPrefsManager.GetCharacterPos(), ScenePos.Pos1 },
        { "currentSceneIndex", () => PlayerPrefsManager.GetCurrentScene(), ScenesList.MainMenu },
        { "doorSound", () => PlayerPrefsManager.GetNextSceneDoorSound(), false },
        { "dialogStatus", () => PlayerPrefsManager.GetNextSceneDialogStatus(), false },
        { "busStatus", () => PlayerPrefsManager.GetBusStatus(), false },
        { "levelIndexForSavingDepot", () => PlayerPrefsManager.GetCheckpointStatus(ScenesList.Depot), false },
        { "levelStatusKey_Depot", () => PlayerPrefsManager.GetSceneForUnlockLevel(ScenesList.Depot), "" },
        { "zoomStatus", () => PlayerPrefsManager.GetZoomStatus(), false },
        { "zoomSize", () => PlayerPrefsManager.GetFirstCameraZoom(), 3.5f },
        { "targetZoom", () => PlayerPrefsManager.GetTargetCameraZoom(), 3.5f },
        { "delayStatusForZoom", () => PlayerPrefsManager.GetDelayStatusForCameraZoom(), false },
        { "delayTimeForZoom", () => PlayerPrefsManager.GetTimeForZoom(), 0f },
        { "posState", () => PlayerPrefsManager.GetCameraPosStatus(), false },
        { "StatusForCameraChangePos", () => PlayerPrefsManager.GetDelayStatusForChangeCameraPos(), false },
        { "delayTimeForChangeCameraPos", () => PlayerPrefsManager.GetTimeForChangeCameraPos(), 0f },
        { "miniGameStatus_PlayRunner", () => PlayerPrefsManager.GetMiniGameStatus(MissionName.PlayRunner), false },
        { "loadMiniGameMenu", () => PlayerPrefsManager.GetEnterFromMiniGameMenu(), false },
        { "newMiniGame", () => PlayerPrefsManager.GetNewMiniGameAlarm(), false },
        { "endOFSeasonOneNotification", () => PlayerPrefsManager.GetEndOfSeasonOneNotification(), false },
        { "messageGoToSchoolNewMiniGame", () => PlayerPrefsManager.GetMessageStatus(MissionName.GoToSchool, MessageType.NewMiniGame), false },
        { "TutorialStatusBicycle", () => PlayerPrefsManager.GetTutorialDone("Bicycle"), false },
        { "firstBusInside", () => PlayerPrefsManager.GetFirstBusInsideStatus(), false },
        { "soundKey", () => PlayerPrefsManager.GetSoundStatus(), 1 },
        { "userAge", () => PlayerPrefsManager.GetAge(), 10 },
        { "userName", () => PlayerPrefsManager.GetName(), "نام" },
        { "userInfo", () => PlayerPrefsManager.GetFirstInformationStatus(), false },
        { "backgroudImage", () => PlayerPrefsManager.GetBackgroundImage(), 0 },
        { "clothesKey", () => PlayerPrefsManager.GetClothes(), CharacterClothes.BlueCloth },
        { "clothesMaterial", () => PlayerPrefsManager.GetClothesMaterial(), 0 },
        { "season", () => PlayerPrefsManager.GetSeason(), 0 },
        { "register", () => PlayerPrefsManager.GetRegisterStatus(), false },
        { "informationOnServer", () => PlayerPrefsManager.GetInformationOnServer(), false },
        { "difficuty", () => PlayerPrefsManager.GetDifficulty(), 0f },
        { "item_index", () => PlayerPrefsManager.GetItemIndex(), NameItem.None },
        { "firstIntro", () => PlayerPrefsManager.GetFirstIntroStatus(), false },
    };

    [Theory]
    [MemberData(nameof(Defaults))]
    public void A_fresh_store_reads_every_key_as_its_default(string key, Func<object> read, object expected)
    {
        // Proves the key is absent before the read, so the value that comes back is the getter's
        // default and not something stored earlier.
        Assert.False(PlayerPrefs.HasKey(key));
        Assert.Equal(expected, read());
    }

    /// <summary>
    /// The setters are delegates for the same reason as the getters above. The busStatus row writes
    /// false, which shows that false is stored as a 0 and does not remove the key.
    /// </summary>
    public static TheoryData<Action, string, int> BooleanSetters => new()
    {
        { () => PlayerPrefsManager.SetNextSceneDoorSound(true), "doorSound", 1 },
        { () => PlayerPrefsManager.SetBusStatus(false), "busStatus", 0 },
        { () => PlayerPrefsManager.SetCheckpointStatus(ScenesList.Depot), "levelIndexForSavingDepot", 1 },
        { () => PlayerPrefsManager.SetMiniGameStatus(MissionName.WinBicycleMatch, true), "miniGameStatus_WinBicycleMatch", 1 },
        { () => PlayerPrefsManager.SetMessageStatus(MissionName.PlayRunner, MessageType.NewMiniGame, true), "messagePlayRunnerNewMiniGame", 1 },
        { () => PlayerPrefsManager.SetTutorialDone("Dodge", true), "TutorialStatusDodge", 1 },
        { () => PlayerPrefsManager.SetEndOfSeasonOneStatus(true), "endOFSeasonOneNotification", 1 },
        { () => PlayerPrefsManager.SetFirstInformationStatus(true), "userInfo", 1 },
    };

    [Theory]
    [MemberData(nameof(BooleanSetters))]
    public void Booleans_and_composite_keys_are_stored_as_one_and_zero_under_the_exact_key_text(Action set, string key, int stored)
    {
        set();
        // The fallback of -1 differs from both stored values, so a missing key cannot be taken for
        // a stored 0.
        Assert.Equal(PrefKind.Int, _world.Prefs.KindOf(key));
        Assert.Equal(stored, PlayerPrefs.GetInt(key, -1));
    }

    [Fact]
    public void Composite_keys_run_prefix_and_names_together()
    {
        // The length shows that nothing separates the parts: message (7) + PlayRunner (10) +
        // NewMiniGame (11) = 28.
        Assert.Equal(28, PlayerPrefsManager.MessageKey(MissionName.PlayRunner, MessageType.NewMiniGame).Length);

        PlayerPrefsManager.SetSceneForUnlockLevel(ScenesList.SchoolOutdoor, "0-1-3");
        Assert.Equal("0-1-3", PlayerPrefs.GetString("levelStatusKey_SchoolOutdoor"));
        Assert.Equal(5, PlayerPrefsManager.GetSceneForUnlockLevel(ScenesList.SchoolOutdoor).Length);

        PlayerPrefsManager.SetNextScene(ScenesList.SchoolIndoor);
        PlayerPrefsManager.SetCloth(CharacterClothes.SportCloth);
        // Enums are stored as their numbers, here 9 for SchoolIndoor and 3 for SportCloth.
        // Reordering either enum would change what an existing save means.
        Assert.Equal(9, PlayerPrefs.GetInt("SceneName"));
        Assert.Equal(3, PlayerPrefs.GetInt("clothesKey"));
    }

    /// <summary>
    /// None of these numbers is zero, so a getter that merely tested for non-zero would fail. Two
    /// keys are read, to check the rule on more than one getter.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(-1)]
    [InlineData(7)]
    public void A_boolean_reads_true_only_when_the_stored_number_is_one(int stored)
    {
        PlayerPrefs.SetInt("zoomStatus", stored);
        PlayerPrefs.SetInt("register", stored);
        Assert.False(PlayerPrefsManager.GetZoomStatus());
        Assert.False(PlayerPrefsManager.GetRegisterStatus());
    }

    /// <summary>
    /// The values written differ from the defaults, so a key that was not cleared shows up. The two
    /// clearing calls split the work: the first removes the zoom keys and leaves the camera
    /// position status true, and the second removes the position keys. Only after both is the store
    /// empty.
    /// </summary>
    [Fact]
    public void Clearing_the_camera_keys_brings_back_their_defaults()
    {
        PlayerPrefsManager.SetZoomStatus(true);
        PlayerPrefsManager.SetFirstCameraZoom(5f);
        PlayerPrefsManager.SetTargetCameraZoom(2f);
        PlayerPrefsManager.SetTimeForZoom(1f);
        PlayerPrefsManager.SetCameraPosStatus(true);
        PlayerPrefsManager.SetTimeForChangeCameraPos(16f);

        PlayerPrefsManager.ClearZoomCameraCash();
        Assert.Equal(3.5f, PlayerPrefsManager.GetFirstCameraZoom());
        Assert.Equal(3.5f, PlayerPrefsManager.GetTargetCameraZoom());
        Assert.True(PlayerPrefsManager.GetCameraPosStatus());

        PlayerPrefsManager.ClearPositionCameraCash();
        Assert.False(PlayerPrefsManager.GetCameraPosStatus());
        Assert.Empty(_world.Prefs.Keys);
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(3f, true)]
    [InlineData(0.99f, false)]
    [InlineData(3.01f, false)]
    public void A_difficulty_out_of_range_is_logged_and_not_stored(float value, bool stored)
    {
        // Puts a valid 2 in the store first, so a rejected value can be seen to leave the old one
        // in place. Both limits are allowed: 1 and 3 are stored, while 0.99 and 3.01 leave 2.
        PlayerPrefsManager.SetDifficulty(2f);
        // The log is static and may already hold such lines, so the test compares counts before
        // and after and does not expect a fixed number.
        int before = Log.Recent.Count(l => l.Contains("difficulty is out of range"));

        PlayerPrefsManager.SetDifficulty(value);

        Assert.Equal(stored ? value : 2f, PlayerPrefsManager.GetDifficulty());
        Assert.Equal(stored ? before : before + 1, Log.Recent.Count(l => l.Contains("difficulty is out of range")));
    }

    [Fact]
    public void Clearing_everything_leaves_no_key_and_resets_every_mission()
    {
        var manager = _world.BootMainMenu();
        PlayerPrefsManager.SetAge(12);
        PlayerPrefsManager.SetName("آرش");
        PlayerPrefsManager.SetFirstCameraZoom(6f);
        PlayerPrefsManager.SetCheckpointStatus(ScenesList.NirvakRoom);
        // Written directly to the store and not through the manager, so the clearing must also
        // reach keys the manager did not write.
        PlayerPrefs.SetString("Detail", "{}");
        var missions = Missions.Load();
        missions[MissionName.CollectTravelItems].infoForMission.missionAssigned = true;
        missions[MissionName.CollectTravelItems].infoForMission.missionIsDone = true;
        missions[MissionName.CollectTravelItems].items[2].itemIsTaken = true;
        // The store is saved at the end of a frame, so this step puts the keys on disk before they
        // are cleared.
        _world.Host.Step();

        manager.ClearCash();

        Assert.Empty(_world.Prefs.Keys);
        Assert.Equal(10, PlayerPrefsManager.GetAge());
        Assert.Equal("نام", PlayerPrefsManager.GetName());
        Assert.Equal(3.5f, PlayerPrefsManager.GetFirstCameraZoom());
        // The missions object was fetched before the clearing, so the records must be reset in
        // place; putting new ones elsewhere would leave the flags set above. All missions and
        // items are checked, not only the one that was changed.
        Assert.All(missions.mission, m =>
        {
            Assert.False(m.infoForMission.missionIsDone);
            Assert.False(m.infoForMission.missionAssigned);
            Assert.All(m.items, i => Assert.False(i.itemIsTaken));
        });
        // Clearing reaches the file only with the next frame's save. A second store opened on the
        // same path then reads what is really on disk, independent of the one in memory.
        _world.Host.Step();
        Assert.Empty(new PrefsStore(_world.Prefs.FilePath).Keys);
    }

    /// <summary>
    /// The narrower of the two resets: mission progress goes back to not done while the player's
    /// stored age stays at 12 and does not fall back to the default of 10.
    /// </summary>
    [Fact]
    public void Clearing_the_missions_keeps_the_stored_keys()
    {
        var manager = _world.BootMainMenu();
        PlayerPrefsManager.SetAge(12);
        Missions.Load()[MissionName.WakeUp].infoForMission.missionIsDone = true;

        manager.ClearMissionCash();

        Assert.Equal(12, PlayerPrefsManager.GetAge());
        Assert.False(Missions.Load()[MissionName.WakeUp].infoForMission.missionIsDone);
    }
}
