using CoreScript.Hud;
using CoreScript.Managers;
using CoreScript.MissionAndItems;
using CoreScript.Scene;
using Engine;

namespace MiniGames.Frame.Script;

/// <summary>
/// What every mini-game's level manager does with the core: the start steps, unlocking its card,
/// a win with or without the win menu, a loss, and telling its own sounds about a pause. A level
/// manager keeps its story record and, where it can be played from the mini-game menu, its menu
/// record, and hands them to these steps.
/// </summary>
public static class MiniGameContract
{
    private static PerRun<GameStatusData> _flagWatchedOn;

    /// <summary>The mini-game was chosen in the mini-game menu ("loadMiniGameMenu" is 1).</summary>
    public static bool FromMenu => PlayerPrefsManager.GetEnterFromMiniGameMenu();

    /// <summary>The kind of play a mini-game sets: started from inside another mini-game or not.</summary>
    public static GameStatus KindOfPlay(bool nested) => nested ? GameStatus.NestedMiniGame : GameStatus.MiniGame;

    /// <summary>
    /// The four start steps in order: raise the story record's status, set the kind of play, write
    /// the story record into the saved story position, and announce the scene the win menu leads to.
    /// Returns the announced scene number.
    /// </summary>
    public static int StartSteps(SceneToLoad storyRecord, SceneToLoad menuRecord, bool nested)
    {
        RaiseStartStatus(storyRecord);
        SetKindOfPlay(nested);
        WriteStoryRecord(storyRecord);
        return AnnounceNextScene(storyRecord, menuRecord);
    }

    /// <summary>Start step 1: raises the story record's status with no delay.</summary>
    public static void RaiseStartStatus(SceneToLoad storyRecord)
    {
        if (storyRecord == null) return;
        GameStatusData.Instance.responseGameStatus.Invoke(storyRecord.gameStatus, 0f);
    }

    /// <summary>Start step 2: the kind of play the pause, win and lose menus come back to.</summary>
    public static void SetKindOfPlay(bool nested)
    {
        GameStatusData.Instance.CurrentGameStatus = KindOfPlay(nested);
        WatchForHome();
    }

    /// <summary>Start step 3: stores this scene (what Reset reloads) and the story's next scene.</summary>
    public static void WriteStoryRecord(SceneToLoad storyRecord)
    {
        if (storyRecord == null) return;
        storyRecord.SetNextSceneInformation(storyRecord.nextScene, storyRecord.comicName, storyRecord.sceneToLoadAfterComic, storyRecord.posToLoad);
    }

    /// <summary>
    /// Start step 4: announces the scene to go to afterwards: the menu record's in menu mode, else
    /// the story record's. A game without a menu record keeps to its story record.
    /// </summary>
    public static int AnnounceNextScene(SceneToLoad storyRecord, SceneToLoad menuRecord)
    {
        var record = FromMenu && menuRecord != null ? menuRecord : storyRecord;
        if (record == null) return -1;
        int scene = (int)record.nextScene;
        ChangeSceneData.Load().sceneToChange.Invoke(scene);
        return scene;
    }

    /// <summary>Unlocks the card tied to <paramref name="mission"/> when the game is played from the story; returns whether it did.</summary>
    public static bool UnlockFromStory(MissionName mission)
    {
        if (FromMenu) return false;
        PlayerPrefsManager.SetMiniGameStatus(mission, true);
        return true;
    }

    /// <summary>
    /// A win with the win menu: records the mission and items the win menu's Continue hands over,
    /// then asks for the win menu after <paramref name="delay"/> seconds (the game's own win
    /// animation plays meanwhile).
    /// </summary>
    public static void WinWithMenu(bool isItemTaken, MissionName mission, NameItem[] items, float delay)
    {
        ChangeSceneData.Load().SetWinStatus(isItemTaken, mission, items);
        GameStatusData.Instance.responseGameStatus.Invoke(GameStatus.WinPopup, delay);
    }

    /// <summary>A win with the win menu that records nothing (a game played from the menu that completes no story mission).</summary>
    public static void ShowWinMenu(float delay) => GameStatusData.Instance.responseGameStatus.Invoke(GameStatus.WinPopup, delay);

    /// <summary>
    /// A win without the win menu: the mission and items are applied now (the story goes on
    /// without a Continue), then the record's next scene loads after <paramref name="delay"/> seconds.
    /// </summary>
    public static void WinWithoutMenu(bool isItemTaken, MissionName mission, NameItem[] items, SceneToLoad record, float delay)
    {
        var channel = ChangeSceneData.Load();
        channel.SetWinStatus(isItemTaken, mission, items);
        channel.ItemTakenAndMissionStatus();
        LoadNextScene(record, delay);
    }

    /// <summary>Loads the record's next scene after <paramref name="delay"/> seconds through the scene controller.</summary>
    public static bool LoadNextScene(SceneToLoad record, float delay)
    {
        var manager = GameManager.Instance;
        if (record == null || manager == null || manager.sceneController == null) return false;
        manager.sceneController.LoadNextScene((int)record.nextScene, delay);
        return true;
    }

    /// <summary>A loss: the lose menu with Reset and Home.</summary>
    public static void Lose() => GameStatusData.Instance.responseGameStatus.Invoke(GameStatus.LoosPopup, 0f);

    /// <summary>The pause menu is open.</summary>
    public static bool IsPaused => GameStatusData.Instance.StatusOfGame == GameStatus.PausePopup;

    /// <summary>
    /// Calls <paramref name="onPause"/> with true when the pause menu opens and with false when play
    /// comes back, for as long as <paramref name="owner"/> lives; the listener leaves with it.
    /// </summary>
    public static void ListenPause(Component owner, Action<bool> onPause)
    {
        if (owner == null || onPause == null) return;
        var status = GameStatusData.Instance;
        Action<GameStatus, float> listener = null;
        listener = (s, _) =>
        {
            if (owner == null)
            {
                status.responseGameStatus.RemoveListener(listener);
                return;
            }
            if (s == GameStatus.PausePopup) onPause(true);
            else if (s == GameStatus.InGame || s == GameStatus.MiniGame || s == GameStatus.NestedMiniGame) onPause(false);
        };
        status.responseGameStatus.AddListener(listener);
    }

    /// <summary>
    /// Going back to the main menu ends menu mode: "loadMiniGameMenu" is cleared when the main menu
    /// status is raised, so a later story or checkpoint visit to a mini-game does not run it in
    /// menu mode. Added once per run.
    /// </summary>
    internal static void WatchForHome()
    {
        var status = GameStatusData.Instance;
        if (_flagWatchedOn.Value == status) return;
        _flagWatchedOn.Value = status;
        status.responseGameStatus.AddListener((s, _) =>
        {
            if (s == GameStatus.MainMenu && PlayerPrefsManager.GetEnterFromMiniGameMenu()) PlayerPrefsManager.SetEnterFromMiniGameMenu(false);
        });
    }
}
