using CoreScript.Managers;
using CoreScript.Network;
using CoreScript.Sound;
using Engine;
using Engine.UI;

namespace CoreScript.Hud.Profile;

/// <summary>
/// A plus and minus control for the age, from 4 ("-5", under five) to 16 ("+15", over fifteen).
/// Each press announces the new age and asks for the detail record to be written again.
/// </summary>
public sealed class UserAgeHandler : Component
{
    [RuntimeOnly] public UserInformationEvent informationEvent;
    public Text userAgeText;
    public Button plusButton;
    public Button minusButton;
    public AudioData buttonFx;
    [RuntimeOnly] public int currentAge = PlayerPrefsManager.DefaultAge;

    private bool _listening;

    protected override void Start()
    {
        informationEvent = UserInformationEvent.Load();
        if (PlayerPrefsManager.GetFirstInformationStatus()) ShowAge(PlayerPrefsManager.GetAge());
        else
        {
            informationEvent.userAge.AddListener(ShowAge);
            _listening = true;
            ShowAge(currentAge);
        }
        if (plusButton != null) plusButton.onClick.AddListener(Plus);
        if (minusButton != null) minusButton.onClick.AddListener(Minus);
    }

    protected override void OnDestroy()
    {
        if (_listening && informationEvent != null) informationEvent.userAge.RemoveListener(ShowAge);
    }

    /// <summary>Shows <paramref name="age"/> and keeps it as the current one.</summary>
    public void ShowAge(int age)
    {
        currentAge = age;
        if (userAgeText != null) userAgeText.text = ProfileRules.AgeLabel(age);
    }

    /// <summary>One year more, up to 16.</summary>
    public void Plus() => Step(+1);

    /// <summary>One year less, down to 4.</summary>
    public void Minus() => Step(-1);

    private void Step(int delta)
    {
        currentAge = Math.Clamp(currentAge + delta, ProfileRules.MinAge, ProfileRules.MaxAge);
        if (userAgeText != null) userAgeText.text = ProfileRules.AgeLabel(currentAge);
        informationEvent ??= UserInformationEvent.Load();
        informationEvent.userAge.Invoke(currentAge);
        informationEvent.sendInformation.Invoke();
        SoundManagerData.Instance.PlayFx(buttonFx, 0f);
    }
}
