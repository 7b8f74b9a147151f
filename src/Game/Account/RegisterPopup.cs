using CoreScript.Hud;
using CoreScript.Managers;
using CoreScript.Sound;
using Engine;
using Engine.UI;

namespace CoreScript.Network;

/// <summary>
/// The account popup, shown while the status is <see cref="GameStatus.RegisterPopup"/>. With no
/// account on this device it opens on the e-mail board of the account client; once an account
/// has been confirmed here it shows the player's name, the account's e-mail address and the age.
/// Confirming the message of a successful registration or log-in closes it and marks the device
/// as registered.
/// </summary>
public sealed class RegisterPopup : Component
{
    public const string SceneDataPath = ChangeSceneData.SceneDataPath;
    public const string MessageDataPath = MessageData.MessageDataPath;
    public const string InfoPath = UserInformationEvent.InfoPath;

    public Button exitButton;
    public Button backButton;
    public Button confirmInfoButton;

    /// <summary>The click sound.</summary>
    public AudioData buttonFx;

    public GameCenterController gameCenterController;

    public Text nameText;
    public Text userNameText;
    public Text ageText;
    public GameObject userInfoPanel;

    /// <summary>The client's step-one panel.</summary>
    public GameObject emailBoard;

    /// <summary>The client's step-two panel.</summary>
    public GameObject passwordBoard;

    [RuntimeOnly] public ChangeSceneData changeSceneData;
    [RuntimeOnly] public MessageData messageData;
    [RuntimeOnly] public UserInformationEvent informationEvent;

    /// <summary>The age shown.</summary>
    [RuntimeOnly] public int currentAge;

    /// <summary>The e-mail address of the stored account record, as shown.</summary>
    [RuntimeOnly] public string info;

    /// <summary>The text of the last message sent on the message channel.</summary>
    [RuntimeOnly] public string newMessage = "";

    private bool _listening;

    protected override void Awake()
    {
        changeSceneData = ChangeSceneData.Load();
        messageData = MessageData.Load();
        informationEvent = UserInformationEvent.Load();
    }

    protected override void Start()
    {
        if (exitButton != null) exitButton.onClick.AddListener(ExitMenu);
        if (backButton != null) backButton.onClick.AddListener(GoBack);
        if (confirmInfoButton != null) confirmInfoButton.onClick.AddListener(CloseInfoMenu);
        messageData.confirmAction.AddListener(ConfirmButton);
        messageData.messageAction.AddListener(GetText);
        _listening = true;
    }

    protected override void OnDestroy()
    {
        if (!_listening) return;
        messageData.confirmAction.RemoveListener(ConfirmButton);
        messageData.messageAction.RemoveListener(GetText);
    }

    protected override void OnEnable()
    {
        // The information panel needs an account record to show; a device marked registered
        // without one is offered the e-mail board again.
        bool registered = PlayerPrefsManager.GetRegisterStatus() && GameCenterController.StoredUserName().Length > 0;
        SetShown(passwordBoard, false);
        if (registered)
        {
            SetShown(userInfoPanel, true);
            SetShown(emailBoard, false);
            ShowPanelInformation();
        }
        else
        {
            SetShown(userInfoPanel, false);
            SetShown(emailBoard, true);
            if (gameCenterController != null) gameCenterController.Show();
        }
    }

    private static void SetShown(GameObject obj, bool shown)
    {
        if (obj != null) obj.SetActive(shown);
    }

    /// <summary>Fills the user-information panel: name, e-mail address and age.</summary>
    public void ShowPanelInformation()
    {
        if (nameText != null) nameText.text = PlayerPrefsManager.GetName();
        info = GameCenterController.StoredUserName();
        if (userNameText != null) userNameText.text = info;
        currentAge = PlayerPrefsManager.GetAge();
        if (ageText != null) ageText.text = AgeText(currentAge);
    }

    /// <summary>How an age is shown: "+15" above 15, "-5" at 4 or less, else the number.</summary>
    public static string AgeText(int age) => age > 15 ? "+15" : age <= 4 ? "-5" : age.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private void PlayClick() => SoundManagerData.Instance.PlayFx(buttonFx, 0f);

    /// <summary>Closes the popup and returns to the main menu after the button's press.</summary>
    public void ExitMenu()
    {
        PlayClick();
        changeSceneData.lastMenuStatus.Invoke(true);
        ButtonAnimationControl.ChangeAfterPress(exitButton != null ? exitButton.gameObject : null, GameStatus.MainMenu);
    }

    /// <summary>From the password board back to the e-mail board; the typed address stays.</summary>
    public void GoBack()
    {
        PlayClick();
        SetShown(passwordBoard, false);
        SetShown(emailBoard, true);
        if (gameCenterController != null) gameCenterController.Show();
    }

    /// <summary>Closes the information panel and returns to the main menu after the button's press.</summary>
    public void CloseInfoMenu()
    {
        PlayClick();
        changeSceneData.lastMenuStatus.Invoke(true);
        ButtonAnimationControl.ChangeAfterPress(confirmInfoButton != null ? confirmInfoButton.gameObject : null, GameStatus.MainMenu);
    }

    /// <summary>
    /// The player confirmed a message. Only the message of a successful registration or log-in,
    /// with the account record stored, closes the popup and marks the device as registered;
    /// the earlier messages of the same subjects ("enter your password") do nothing.
    /// </summary>
    public void ConfirmButton(MessageType type)
    {
        var client = gameCenterController;
        if (client == null) return;
        bool registered = type == MessageType.Register && client.RegisterDone && newMessage == GameCenterController.RegisterDoneText;
        bool loggedIn = type == MessageType.LogIn && client.LoginDone && newMessage == GameCenterController.LogInDoneText;
        if (!registered && !loggedIn) return;
        if (GameCenterController.StoredUserName().Length == 0) return;
        PlayClick();
        changeSceneData.lastMenuStatus.Invoke(true);
        GameStatusData.Instance.responseGameStatus.Invoke(GameStatus.MainMenu, 0f);
        PlayerPrefsManager.SetRegisterStatus(true);
    }

    /// <summary>Remembers the text of each message sent.</summary>
    public void GetText(bool isTrue, string message, MessageType messageType) => newMessage = message ?? "";
}
