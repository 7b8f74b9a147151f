using CoreScript.Hud;
using CoreScript.Managers;
using CoreScript.Sound;
using Engine;
using Engine.UI;

namespace CoreScript.Character;

/// <summary>
/// The device's back key (Escape) and the HUD's pause button: each goes one step back from what
/// is on screen. In the main menu it asks whether to leave the game; in play it opens the pause
/// menu and silences the effects; in the pause menu it returns to the play that was paused.
/// Lives on the persistent object, so it listens to the message channel once for the whole run.
/// </summary>
public sealed class InputManager : Component
{
    /// <summary>Where the message channel is loaded from.</summary>
    public const string MessageDataPath = Hud.MessageData.MessageDataPath;

    /// <summary>The exit question of the main menu.</summary>
    public const string ExitQuestion = "می خوای از بازی بری؟";

    /// <summary>The HUD's pause button (optional).</summary>
    public Button pauseButton;

    /// <summary>Closes the open tablet; bound to the tablet's close interaction.</summary>
    public UIEvent closeTablet = new();

    [RuntimeOnly] public MessageData messageData;
    private GameStatusData status;
    private Button listenedButton;

    protected override void Awake()
    {
        messageData = Hud.MessageData.Load();
        status = GameStatusData.Instance;
    }

    protected override void Start()
    {
        if (pauseButton != null)
        {
            pauseButton.onClick.AddListener(MenusResponse);
            listenedButton = pauseButton;
        }
        messageData.yesAction.AddListener(QuitConfirm);
        messageData.noAction.AddListener(StayAtGame);
    }

    protected override void OnDestroy()
    {
        if (listenedButton != null) listenedButton.onClick.RemoveListener(MenusResponse);
        messageData?.yesAction.RemoveListener(QuitConfirm);
        messageData?.noAction.RemoveListener(StayAtGame);
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape)) MenusResponse();
    }

    /// <summary>What the back key and the pause button do for the status on screen.</summary>
    public void MenusResponse()
    {
        switch (status.StatusOfGame)
        {
            case GameStatus.MainMenu:
                messageData.messageAction.Invoke(false, ExitQuestion, MessageType.ExitGame);
                break;
            case GameStatus.SeasonMenu:
            case GameStatus.SettingPopup:
                status.responseGameStatus.Invoke(GameStatus.MainMenu, 0f);
                break;
            case GameStatus.CheckPointMenu:
                status.responseGameStatus.Invoke(GameStatus.SeasonMenu, 0f);
                break;
            case GameStatus.InGame:
            case GameStatus.MiniGame:
            case GameStatus.NestedMiniGame:
                status.CurrentGameStatus = status.StatusOfGame;
                status.responseGameStatus.Invoke(GameStatus.PausePopup, 0f);
                SoundManagerData.Instance.FxVolume(SoundManagerData.SilentDecibels);
                break;
            case GameStatus.PausePopup:
                var back = status.CurrentGameStatus;
                if (back == GameStatus.InGame || back == GameStatus.MiniGame || back == GameStatus.NestedMiniGame)
                {
                    status.responseGameStatus.Invoke(back, 0f);
                    SoundManagerData.Instance.FxVolume(SoundManagerData.FullDecibels);
                }
                break;
            case GameStatus.TabletPopup:
                closeTablet.Invoke();
                break;
        }
    }

    private void QuitConfirm(MessageType type)
    {
        if (type == MessageType.ExitGame) Runtime.Current.Quit();
    }

    private void StayAtGame(MessageType type)
    {
        if (type == MessageType.ExitGame) status.responseGameStatus.Invoke(GameStatus.MainMenu, 0f);
    }
}
