using CoreScript.MissionAndItems;
using Engine;
using Engine.Prefs;

namespace CoreScript.Managers;

/// <summary>
/// Every key the game keeps in the preferences store, with its type and its default. Booleans are
/// stored as 1 and 0 and read true only at 1; enumeration values are stored as their numbers;
/// composite keys are a prefix followed directly by a value's declared name. The key texts are
/// part of stored data: never rename one (the odd spellings stay).
/// </summary>
public static class PlayerPrefsManager
{
    // Story position
    public const string SceneNameKey = "SceneName";
    public const string ComicKey = "Comic";
    public const string PositionKey = "PositionKey";
    public const string CurrentSceneIndexKey = "currentSceneIndex";
    public const string DoorSoundKey = "doorSound";
    public const string DialogStatusKey = "dialogStatus";
    public const string BusStatusKey = "busStatus";

    // Checkpoints
    public const string CheckpointPrefix = "levelIndexForSaving";
    public const string UnlockLevelPrefix = "levelStatusKey_";

    // Camera of the next scene
    public const string ZoomStatusKey = "zoomStatus";
    public const string ZoomSizeKey = "zoomSize";
    public const string TargetZoomKey = "targetZoom";
    public const string DelayStatusForZoomKey = "delayStatusForZoom";
    public const string DelayTimeForZoomKey = "delayTimeForZoom";
    public const string PosStateKey = "posState";
    public const string StatusForCameraChangePosKey = "StatusForCameraChangePos";
    public const string DelayTimeForChangeCameraPosKey = "delayTimeForChangeCameraPos";
    public const float DefaultCameraZoom = 3.5f;

    // Mini-games and notices
    public const string MiniGameStatusPrefix = "miniGameStatus_";
    public const string LoadMiniGameMenuKey = "loadMiniGameMenu";
    public const string NewMiniGameKey = "newMiniGame";
    public const string EndOfSeasonOneKey = "endOFSeasonOneNotification";
    public const string MessagePrefix = "message";
    public const string TutorialPrefix = "TutorialStatus";
    public const string FirstBusInsideKey = "firstBusInside";

    // Player, settings and account
    public const string SoundKey = "soundKey";
    public const string AgeKey = "userAge";
    public const string NameKey = "userName";
    public const string UserInfoKey = "userInfo";
    public const string BackgroundImageKey = "backgroudImage";
    public const string ClothesKey = "clothesKey";
    public const string ClothesMaterialKey = "clothesMaterial";
    public const string SeasonKey = "season";
    public const string RegisterKey = "register";
    public const string InformationOnServerKey = "informationOnServer";
    public const string UserDataKey = "UserData_Authentication";
    public const string DetailKey = "Detail";

    // Kept for stored data; the game reads them little or not at all
    public const string DifficultyKey = "difficuty";
    public const string ItemIndexKey = "item_index";
    public const string FirstIntroKey = "firstIntro";

    public const int DefaultSound = 1;
    public const int DefaultAge = 10;
    /// <summary>"Name", shown until the player types theirs.</summary>
    public const string DefaultName = "نام";

    private static void SetBool(string key, bool value) => PlayerPrefs.SetInt(key, value ? 1 : 0);
    private static bool GetBool(string key) => PlayerPrefs.GetInt(key, 0) == 1;

    // ---- story position ----

    /// <summary>The scene where the story continues (after the comic, when one comes first).</summary>
    public static void SetNextScene(ScenesList scene) => PlayerPrefs.SetInt(SceneNameKey, (int)scene);
    public static ScenesList GetNextScene() => (ScenesList)PlayerPrefs.GetInt(SceneNameKey, 0);

    /// <summary>The comic the comic scene plays next.</summary>
    public static void SetNextComic(ComicList comic) => PlayerPrefs.SetInt(ComicKey, (int)comic);
    public static ComicList GetNextComic() => (ComicList)PlayerPrefs.GetInt(ComicKey, 0);

    /// <summary>The entry point where the boy is placed when the next story scene starts.</summary>
    public static void SetCharacterPos(ScenePos pos) => PlayerPrefs.SetInt(PositionKey, (int)pos);
    public static ScenePos GetCharacterPos() => (ScenePos)PlayerPrefs.GetInt(PositionKey, 0);

    /// <summary>The scene whose scene-change record was applied last (the mini-game a Reset reloads).</summary>
    public static void SetCurrentScene(ScenesList scene) => PlayerPrefs.SetInt(CurrentSceneIndexKey, (int)scene);
    public static ScenesList GetCurrentScene() => (ScenesList)PlayerPrefs.GetInt(CurrentSceneIndexKey, 0);

    /// <summary>The next story scene starts with the closing-door sound.</summary>
    public static void SetNextSceneDoorSound(bool status) => SetBool(DoorSoundKey, status);
    public static bool GetNextSceneDoorSound() => GetBool(DoorSoundKey);

    /// <summary>The next scene starts with a dialog.</summary>
    public static void SetNextSceneDialogStatus(bool status) => SetBool(DialogStatusKey, status);
    public static bool GetNextSceneDialogStatus() => GetBool(DialogStatusKey);

    /// <summary>The next scene starts with the mini bus at its station, driving off.</summary>
    public static void SetBusStatus(bool status) => SetBool(BusStatusKey, status);
    public static bool GetBusStatus() => GetBool(BusStatusKey);

    // ---- checkpoints ----

    /// <summary>Records that the checkpoint of <paramref name="scene"/> has been reached.</summary>
    public static void SetCheckpointStatus(ScenesList scene) => PlayerPrefs.SetInt(CheckpointPrefix + scene, 1);
    public static bool GetCheckpointStatus(ScenesList scene) => GetBool(CheckpointPrefix + scene);

    /// <summary>The missions done at a checkpoint, as their numbers joined by "-" (joined by the caller).</summary>
    public static void SetSceneForUnlockLevel(ScenesList scene, string status) => PlayerPrefs.SetString(UnlockLevelPrefix + scene, status);
    public static string GetSceneForUnlockLevel(ScenesList scene) => PlayerPrefs.GetString(UnlockLevelPrefix + scene, "");

    // ---- camera of the next scene ----

    public static void SetZoomStatus(bool status) => SetBool(ZoomStatusKey, status);
    public static bool GetZoomStatus() => GetBool(ZoomStatusKey);

    public static void SetFirstCameraZoom(float size) => PlayerPrefs.SetFloat(ZoomSizeKey, size);
    public static float GetFirstCameraZoom() => PlayerPrefs.GetFloat(ZoomSizeKey, DefaultCameraZoom);

    public static void SetTargetCameraZoom(float size) => PlayerPrefs.SetFloat(TargetZoomKey, size);
    public static float GetTargetCameraZoom() => PlayerPrefs.GetFloat(TargetZoomKey, DefaultCameraZoom);

    public static void SetDelayStatusForCameraZoom(bool status) => SetBool(DelayStatusForZoomKey, status);
    public static bool GetDelayStatusForCameraZoom() => GetBool(DelayStatusForZoomKey);

    public static void SetTimeForZoom(float seconds) => PlayerPrefs.SetFloat(DelayTimeForZoomKey, seconds);
    public static float GetTimeForZoom() => PlayerPrefs.GetFloat(DelayTimeForZoomKey, 0f);

    public static void SetCameraPosStatus(bool status) => SetBool(PosStateKey, status);
    public static bool GetCameraPosStatus() => GetBool(PosStateKey);

    public static void SetDelayStatusForChangeCameraPos(bool status) => SetBool(StatusForCameraChangePosKey, status);
    public static bool GetDelayStatusForChangeCameraPos() => GetBool(StatusForCameraChangePosKey);

    public static void SetTimeForChangeCameraPos(float seconds) => PlayerPrefs.SetFloat(DelayTimeForChangeCameraPosKey, seconds);
    public static float GetTimeForChangeCameraPos() => PlayerPrefs.GetFloat(DelayTimeForChangeCameraPosKey, 0f);

    /// <summary>Forgets the zoom the next scene's camera was asked to start with.</summary>
    public static void ClearZoomCameraCash()
    {
        PlayerPrefs.DeleteKey(ZoomStatusKey);
        PlayerPrefs.DeleteKey(ZoomSizeKey);
        PlayerPrefs.DeleteKey(TargetZoomKey);
        PlayerPrefs.DeleteKey(DelayStatusForZoomKey);
        PlayerPrefs.DeleteKey(DelayTimeForZoomKey);
    }

    /// <summary>Forgets the point-to-point move the next scene's camera was asked to start with.</summary>
    public static void ClearPositionCameraCash()
    {
        PlayerPrefs.DeleteKey(PosStateKey);
        PlayerPrefs.DeleteKey(StatusForCameraChangePosKey);
        PlayerPrefs.DeleteKey(DelayTimeForChangeCameraPosKey);
    }

    // ---- mini-games and notices ----

    /// <summary>Unlocks (or locks) the mini-game tied to a mission in the mini-game menu.</summary>
    public static void SetMiniGameStatus(MissionName missionName, bool status) => SetBool(MiniGameStatusPrefix + missionName, status);
    public static bool GetMiniGameStatus(MissionName missionName) => GetBool(MiniGameStatusPrefix + missionName);

    /// <summary>The running mini-game was started from the mini-game menu.</summary>
    public static void SetEnterFromMiniGameMenu(bool status) => SetBool(LoadMiniGameMenuKey, status);
    public static bool GetEnterFromMiniGameMenu() => GetBool(LoadMiniGameMenuKey);

    /// <summary>A mini-game was unlocked since the menu was last opened from the bell.</summary>
    public static void SetNewMiniGameAlarm(bool status) => SetBool(NewMiniGameKey, status);
    public static bool GetNewMiniGameAlarm() => GetBool(NewMiniGameKey);

    /// <summary>The end of season one was reached; the main menu turns its season carousel once.</summary>
    public static void SetEndOfSeasonOneStatus(bool status) => SetBool(EndOfSeasonOneKey, status);
    public static bool GetEndOfSeasonOneNotification() => GetBool(EndOfSeasonOneKey);

    /// <summary>The key of a mission's notice of one kind: "message" + mission name + kind name.</summary>
    public static string MessageKey(MissionName missionName, MessageType type) => MessagePrefix + missionName + type;
    public static void SetMessageStatus(MissionName missionName, MessageType type, bool isShowed) => SetBool(MessageKey(missionName, type), isShowed);
    public static bool GetMessageStatus(MissionName missionName, MessageType type) => GetBool(MessageKey(missionName, type));

    /// <summary>The tutorial of a category (named as in the tutorial asset's category list) has been shown.</summary>
    public static void SetTutorialDone(string categoryName, bool state) => SetBool(TutorialPrefix + categoryName, state);
    public static bool GetTutorialDone(string categoryName) => GetBool(TutorialPrefix + categoryName);

    /// <summary>The bus-inside mini-game has shown its opening once.</summary>
    public static void SetFirstBusInsideStatus(bool status) => SetBool(FirstBusInsideKey, status);
    public static bool GetFirstBusInsideStatus() => GetBool(FirstBusInsideKey);
    public static void ClearBusInsideCash() => PlayerPrefs.DeleteKey(FirstBusInsideKey);

    // ---- player, settings and account ----

    /// <summary>1: sound on; 0: sound off.</summary>
    public static void SetSoundStatus(int status) => PlayerPrefs.SetInt(SoundKey, status);
    public static int GetSoundStatus() => PlayerPrefs.GetInt(SoundKey, DefaultSound);

    public static void SetAge(int age) => PlayerPrefs.SetInt(AgeKey, age);
    public static int GetAge() => PlayerPrefs.GetInt(AgeKey, DefaultAge);

    public static void SetName(string name) => PlayerPrefs.SetString(NameKey, name);
    public static string GetName() => PlayerPrefs.GetString(NameKey, DefaultName);

    /// <summary>The first-run name and age popup has been completed.</summary>
    public static void SetFirstInformationStatus(bool status) => SetBool(UserInfoKey, status);
    public static bool GetFirstInformationStatus() => GetBool(UserInfoKey);

    /// <summary>The index of the tablet wallpaper the player chose.</summary>
    public static void SetBackgroundImage(int index) => PlayerPrefs.SetInt(BackgroundImageKey, index);
    public static int GetBackgroundImage() => PlayerPrefs.GetInt(BackgroundImageKey, 0);

    public static void SetCloth(CharacterClothes clothes) => PlayerPrefs.SetInt(ClothesKey, (int)clothes);
    public static CharacterClothes GetClothes() => (CharacterClothes)PlayerPrefs.GetInt(ClothesKey, 0);

    /// <summary>The index of the colour of the boy's clothes.</summary>
    public static void SetClothesMaterial(int index) => PlayerPrefs.SetInt(ClothesMaterialKey, index);
    public static int GetClothesMaterial() => PlayerPrefs.GetInt(ClothesMaterialKey, 0);

    /// <summary>The season menu's unlock level.</summary>
    public static void SetSeason(int season) => PlayerPrefs.SetInt(SeasonKey, season);
    public static int GetSeason() => PlayerPrefs.GetInt(SeasonKey, 0);

    /// <summary>An account has been registered or opened on this device.</summary>
    public static void SetRegisterStatus(bool status) => SetBool(RegisterKey, status);
    public static bool GetRegisterStatus() => GetBool(RegisterKey);

    /// <summary>The detail record has been uploaded to the account service.</summary>
    public static void SetInformationOnServerStatus(bool status) => SetBool(InformationOnServerKey, status);
    public static bool GetInformationOnServer() => GetBool(InformationOnServerKey);

    // ---- rarely used ----

    /// <summary>Stores a difficulty between 1 and 3 (both included); anything else is logged and not stored.</summary>
    public static void SetDifficulty(float difficulty)
    {
        if (difficulty >= 1f && difficulty <= 3f) PlayerPrefs.SetFloat(DifficultyKey, difficulty);
        else Log.Error("difficulty is out of range");
    }

    public static float GetDifficulty() => PlayerPrefs.GetFloat(DifficultyKey, 0f);

    /// <summary>The last mission item put into the bag.</summary>
    public static void SetItem(NameItem item) => PlayerPrefs.SetInt(ItemIndexKey, (int)item);
    public static NameItem GetItemIndex() => (NameItem)PlayerPrefs.GetInt(ItemIndexKey, 0);

    public static void SetFirstIntroStatus(bool status) => SetBool(FirstIntroKey, status);
    public static bool GetFirstIntroStatus() => GetBool(FirstIntroKey);
}
