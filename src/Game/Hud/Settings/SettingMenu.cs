using CoreScript.Managers;
using CoreScript.Sound;
using Engine;
using Engine.Animation;
using Engine.UI;

namespace CoreScript.Hud.Settings;

/// <summary>
/// The settings popup over the main menu: sound on and off (kept under "soundKey", where any value
/// but 0 means on), the studio's three links, an information board and the close button. The name
/// and age controls of the popup are their own components.
/// </summary>
public sealed class SettingMenu : Component
{
    public const string PopDownTrigger = "PopDown";
    public const string PopUpState = "PopUp";

    public Button soundOnButton;
    public GameObject soundOnImage;
    public Button soundOffButton;
    public GameObject soundOffImage;

    /// <summary>One button that turns the sound off when it is on, else on.</summary>
    public Button soundButton;

    public Button telegramButton;
    public Button instagramButton;
    public Button webSiteButton;
    public Button infoButton;
    public Button closeInfoButton;
    public GameObject infoBoard;
    public Button closeMenu;
    public Animator settingAnimator;
    public Animator soundAnimator;
    public AudioData buttonFx;

    [RuntimeOnly] public ChangeSceneData changeSceneData;
    [RuntimeOnly] public StudioLinks links;

    protected override void Awake() => changeSceneData = ChangeSceneData.Load();

    protected override void OnEnable()
    {
        if (settingAnimator != null) settingAnimator.Play(PopUpState, 0f);
        if (infoBoard != null) infoBoard.SetActive(false);
    }

    protected override void Start()
    {
        links = StudioLinks.Load();
        Listen(soundOnButton, () => { if (!SoundIsOn) SoundOn(); });
        Listen(soundOffButton, () => { if (SoundIsOn) SoundOff(); });
        Listen(soundButton, ToggleSound);
        Listen(closeMenu, CloseMenu);
        Listen(infoButton, OpenInfo);
        Listen(closeInfoButton, CloseInfo);
        LinkButton(telegramButton, links.telegram);
        LinkButton(instagramButton, links.instagram);
        LinkButton(webSiteButton, links.webSite);

        if (SoundIsOn)
        {
            SoundManagerData.Instance.UnMute();
            ShowState(true);
        }
        else
        {
            SoundManagerData.Instance.Mute();
            ShowState(false);
        }
    }

    private static void Listen(Button button, Action action)
    {
        if (button != null) button.onClick.AddListener(action);
    }

    private void LinkButton(Button button, string address)
    {
        if (button == null) return;
        bool usable = StudioLinks.IsUsable(address);
        if (!usable && !string.IsNullOrWhiteSpace(address))
            Log.Warn($"the settings' {button.gameObject.name} link is switched off: only http and https addresses are opened");
        button.interactable = usable;
        if (usable) button.onClick.AddListener(() => OpenLink(address));
    }

    /// <summary>Sound is on: any stored value but 0, the rule the whole game follows.</summary>
    public static bool SoundIsOn => PlayerPrefsManager.GetSoundStatus() != 0;

    /// <summary>Turns the sound on and remembers it.</summary>
    public void SoundOn()
    {
        PlayerPrefsManager.SetSoundStatus(1);
        SoundManagerData.Instance.PlayFx(buttonFx, 0f);
        SoundManagerData.Instance.UnMute();
        if (soundAnimator != null) soundAnimator.Play(SoundAnimationHandler.OnState, 0f);
        ShowState(true);
    }

    /// <summary>Turns the sound off and remembers it (no click: the game is silent now).</summary>
    public void SoundOff()
    {
        PlayerPrefsManager.SetSoundStatus(0);
        SoundManagerData.Instance.Mute();
        if (soundAnimator != null) soundAnimator.Play(SoundAnimationHandler.OffState, 0f);
        ShowState(false);
    }

    /// <summary>Off when on, else on.</summary>
    public void ToggleSound()
    {
        if (SoundIsOn) SoundOff();
        else SoundOn();
    }

    private void ShowState(bool on)
    {
        if (soundOnImage != null) soundOnImage.SetActive(on);
        SetPicture(soundOffButton, on);
        SetPicture(soundOnButton, !on);
        if (soundOffImage != null) soundOffImage.SetActive(!on);
    }

    private static void SetPicture(Button button, bool shown)
    {
        if (button != null) button.gameObject.SetActive(shown);
    }

    /// <summary>Closes the settings: the status becomes the main menu once the button's press has played.</summary>
    public void CloseMenu()
    {
        SoundManagerData.Instance.PlayFx(buttonFx, 0f);
        changeSceneData.lastMenuStatus.Invoke(true);
        if (settingAnimator != null) settingAnimator.SetTrigger(PopDownTrigger);
        ButtonAnimationControl.ChangeAfterPress(closeMenu != null ? closeMenu.gameObject : null, GameStatus.MainMenu);
    }

    private void OpenLink(string address)
    {
        SoundManagerData.Instance.PlayFx(buttonFx, 0f);
        StudioLinks.Open(address);
    }

    /// <summary>Shows the information board.</summary>
    public void OpenInfo()
    {
        SoundManagerData.Instance.PlayFx(buttonFx, 0f);
        if (infoBoard != null) infoBoard.SetActive(true);
    }

    /// <summary>Hides the information board.</summary>
    public void CloseInfo()
    {
        if (infoBoard != null) infoBoard.SetActive(false);
    }
}
