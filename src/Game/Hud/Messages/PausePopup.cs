using CoreScript.Managers;
using CoreScript.Sound;
using Engine;
using Engine.UI;

namespace CoreScript.Hud;

/// <summary>The pause menu's sound button: turns the whole game's sound off and on, remembers the choice and shows the crossed-out picture while it is off.</summary>
public sealed class PausePopup : Component
{
    public Button soundButton;

    /// <summary>The crossed-out sound picture.</summary>
    public GameObject offImage;

    protected override void Start()
    {
        if (soundButton != null) soundButton.onClick.AddListener(ChangeSound);
        if (offImage != null) offImage.SetActive(PlayerPrefsManager.GetSoundStatus() == 0);
    }

    /// <summary>Sound off when it is on, otherwise on.</summary>
    public void ChangeSound()
    {
        bool turnOff = PlayerPrefsManager.GetSoundStatus() != 0;
        PlayerPrefsManager.SetSoundStatus(turnOff ? 0 : 1);
        if (turnOff) SoundManagerData.Instance.Mute();
        else SoundManagerData.Instance.UnMute();
        if (offImage != null) offImage.SetActive(turnOff);
    }
}
