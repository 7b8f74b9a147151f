using System.Collections;
using CoreScript.Character;
using CoreScript.Managers;
using CoreScript.Scene;
using CoreScript.Sound;
using Engine;
using Engine.UI;

namespace CoreScript.Hud;

/// <summary>
/// The HUD's buttons: the tablet and bag buttons of play, the main menu's buttons, and the
/// Continue, Reset and Home buttons of the pause, win and lose menus. Menu buttons change the
/// status when their press animation ends. Home from a mini-game played inside another one goes
/// back to the scene that game announced; otherwise it goes to the main menu.
/// </summary>
public sealed class HudButtonsController : Component
{
    /// <summary>Where the menu-transition channel is loaded from.</summary>
    public const string SceneDataPath = ChangeSceneData.SceneDataPath;

    /// <summary>Real seconds the screen stays dark when a menu changes without a scene load.</summary>
    public const float MenuFadeSeconds = 0.35f;

    public GameHud gameHud;
    public Button tabletButtonOnUi;
    public Button bagButton;
    public Button playButton;
    public Button miniGameButton;
    public Button settingButton;
    public Button pauseMenuContinueButton;
    public Button winMenuContinueButton;
    public Button[] pauseHomeButtons = Array.Empty<Button>();
    public Button[] winHomeButtons = Array.Empty<Button>();
    public Button[] loseHomeButtons = Array.Empty<Button>();
    public Button[] winResetButtons = Array.Empty<Button>();
    public Button[] loseResetButtons = Array.Empty<Button>();
    public Button registerButton;

    /// <summary>The click sound.</summary>
    public AudioData buttonFx;

    [RuntimeOnly] public ChangeSceneData changeSceneData;

    /// <summary>The kind of play seen at the last scene load.</summary>
    [RuntimeOnly] public GameStatus currentStatus;

    /// <summary>The scene to go to after a mini-game, as last announced.</summary>
    [RuntimeOnly] public int sceneIndex;

    private bool _listeningToScenes;
    private bool _leaving;

    private static GameStatusData Status => GameStatusData.Instance;

    protected override void Awake()
    {
        changeSceneData = ChangeSceneData.Load();
        Listen(tabletButtonOnUi, TurnOnTablet);
        Listen(bagButton, BagButton);
        Listen(playButton, PlayButton_MainMenu);
        Listen(miniGameButton, MiniGameButton_MainMenu);
        Listen(settingButton, SettingButton_MainMenu);
        Listen(registerButton, RegisterMenu);
        Listen(pauseMenuContinueButton, Continue_PauseMenu);
        Listen(winMenuContinueButton, ContinueButton_WinMenu);
        foreach (var b in pauseHomeButtons) Listen(b, () => HomeButton_PauseMenu(b));
        foreach (var b in winHomeButtons) Listen(b, () => HomeButton_WinMenu(b));
        foreach (var b in loseHomeButtons) Listen(b, () => LoseMenuHomeButton(b));
        foreach (var b in winResetButtons) Listen(b, () => ResetButton_WinMenu(b));
        foreach (var b in loseResetButtons) Listen(b, () => LoseMenuResetButton(b));
    }

    private static void Listen(Button button, Action handler)
    {
        if (button != null) button.onClick.AddListener(handler);
    }

    protected override void OnEnable() => Runtime.Current.Scenes.sceneLoaded += OnSceneLoaded;

    protected override void OnDisable() => Runtime.Current.Scenes.sceneLoaded -= OnSceneLoaded;

    private void OnSceneLoaded(Engine.Scene scene)
    {
        currentStatus = Status.CurrentGameStatus;
        _leaving = false;
        if (_listeningToScenes) return;
        _listeningToScenes = true;
        changeSceneData.sceneToChange.AddListener(index => sceneIndex = index);
    }

    private void PlayClick() => SoundManagerData.Instance.PlayFx(buttonFx, 0f);

    private static bool IsPlay(GameStatus s) => s == GameStatus.InGame || s == GameStatus.MiniGame || s == GameStatus.NestedMiniGame;

    /// <summary>Stops the boy and opens the tablet.</summary>
    public void TurnOnTablet()
    {
        PlayClick();
        Player.EndMoveOfCurrent();
        if (gameHud == null) return;
        if (gameHud.tabletMenu != null) gameHud.tabletMenu.gameObject.SetActive(true);
        if (gameHud.tabletInteraction != null) gameHud.tabletInteraction.OnClickInteraction();
        gameHud.TabletIsOpen = true;
        if (tabletButtonOnUi != null) tabletButtonOnUi.gameObject.SetActive(false);
    }

    /// <summary>Opens or closes the bag (the bag plays its own sound).</summary>
    public void BagButton()
    {
        if (gameHud != null && gameHud.bag != null) gameHud.bag.BagButton();
    }

    public void PlayButton_MainMenu()
    {
        PlayClick();
        changeSceneData.lastMenuStatus.Invoke(true);
        ButtonAnimationControl.ChangeAfterPress(Obj(playButton), GameStatus.SeasonMenu);
        StartCoroutine(DarkenBriefly());
    }

    public void MiniGameButton_MainMenu()
    {
        if (_leaving) return;
        PlayClick();
        changeSceneData.lastMenuStatus.Invoke(true);
        ButtonAnimationControl.ChangeAfterPress(Obj(miniGameButton), GameStatus.MiniGameMenu);
        Load((int)ScenesList.MiniGameMenu);
    }

    public void SettingButton_MainMenu()
    {
        PlayClick();
        changeSceneData.lastMenuStatus.Invoke(false);
        ButtonAnimationControl.ChangeAfterPress(Obj(settingButton), GameStatus.SettingPopup);
    }

    public void RegisterMenu()
    {
        PlayClick();
        changeSceneData.lastMenuStatus.Invoke(false);
        ButtonAnimationControl.ChangeAfterPress(Obj(registerButton), GameStatus.RegisterPopup);
    }

    /// <summary>Back to the play that was paused; does nothing at all when the paused status is not a kind of play.</summary>
    public void Continue_PauseMenu()
    {
        var back = Status.CurrentGameStatus;
        if (!IsPlay(back)) return;
        PlayClick();
        changeSceneData.lastMenuStatus.Invoke(true);
        SoundManagerData.Instance.FxVolume(SoundManagerData.FullDecibels);
        ButtonAnimationControl.ChangeAfterPress(Obj(pauseMenuContinueButton), back);
    }

    public void HomeButton_PauseMenu(Button button)
    {
        if (_leaving) return;
        PlayClick();
        changeSceneData.lastMenuStatus.Invoke(true);
        SoundManagerData.Instance.FxVolume(SoundManagerData.FullDecibels);
        GoHome(button, clearProgress: true);
    }

    public void ContinueButton_WinMenu()
    {
        if (_leaving) return;
        var manager = GameManager.Instance;
        if (manager != null && manager.goNextScene.ListenerCount > 0) manager.goNextScene.Invoke();
        PlayClick();
        changeSceneData.lastMenuStatus.Invoke(true);
        Status.responseGameStatus.Invoke(GameStatus.InGame, 0f);
        changeSceneData.ItemTakenAndMissionStatus();
        Load(sceneIndex);
    }

    public void HomeButton_WinMenu(Button button)
    {
        if (_leaving) return;
        PlayClick();
        changeSceneData.lastMenuStatus.Invoke(true);
        GoHome(button, clearProgress: true);
    }

    public void LoseMenuHomeButton(Button button)
    {
        if (_leaving) return;
        PlayClick();
        changeSceneData.lastMenuStatus.Invoke(true);
        GoHome(button, clearProgress: false);
    }

    public void ResetButton_WinMenu(Button button) => ResetMiniGame(button);

    public void LoseMenuResetButton(Button button) => ResetMiniGame(button);

    private void ResetMiniGame(Button button)
    {
        if (_leaving) return;
        PlayClick();
        Load((int)PlayerPrefsManager.GetCurrentScene());
        changeSceneData.lastMenuStatus.Invoke(true);
        ButtonAnimationControl.ChangeAfterPress(Obj(button), GameStatus.MiniGame);
    }

    /// <summary>
    /// Home: from a mini-game played inside another one, back to the announced scene (the host
    /// game raises its own status when it starts); otherwise to the main menu, emptying the
    /// tablet's list and the bag when <paramref name="clearProgress"/>.
    /// </summary>
    private void GoHome(Button button, bool clearProgress)
    {
        if (Status.CurrentGameStatus == GameStatus.NestedMiniGame)
        {
            ButtonAnimationControl.ChangeAfterPress(Obj(button), GameStatus.MiniGame);
            Load(sceneIndex);
            return;
        }
        ButtonAnimationControl.ChangeAfterPress(Obj(button), GameStatus.MainMenu);
        if (clearProgress)
        {
            var manager = GameManager.Instance;
            if (manager != null && manager.missionInformationOnTablet != null) manager.missionInformationOnTablet.clearMission.Invoke();
            if (manager != null && manager.inventory != null) manager.inventory.ClearItems();
        }
        Load((int)ScenesList.MainMenu);
    }

    private void Load(int scene)
    {
        var manager = GameManager.Instance;
        if (manager == null || manager.sceneController == null) return;
        _leaving = true;
        manager.sceneController.LoadNextScene(scene, 0f);
    }

    private IEnumerator DarkenBriefly()
    {
        var fade = gameHud != null ? gameHud.fadeScreen : null;
        if (fade == null) yield break;
        fade.FadeIn();
        yield return new WaitForSecondsRealtime(MenuFadeSeconds);
        fade.FadeOut();
    }

    private static GameObject Obj(Button b) => b != null ? b.gameObject : null;
}
