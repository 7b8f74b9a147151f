using CoreScript.Managers;
using CoreScript.Network;
using Engine;
using Engine.UI;

namespace CoreScript.Hud.Profile;

/// <summary>
/// A name field. Once the first-run information is given it shows the stored name; before that it
/// shows every name announced on the user-information channel. Saving announces the typed name.
/// </summary>
public sealed class UserNameHandler : Component
{
    [RuntimeOnly] public UserInformationEvent userInformationEvent;
    public InputField nameInputField;

    private bool _listening;

    protected override void Awake() => userInformationEvent = UserInformationEvent.Load();

    protected override void Start()
    {
        if (nameInputField != null) nameInputField.characterLimit = ProfileRules.MaxNameLength;
        if (PlayerPrefsManager.GetFirstInformationStatus())
        {
            ShowName(PlayerPrefsManager.GetName());
            return;
        }
        userInformationEvent.userName.AddListener(ShowName);
        _listening = true;
    }

    protected override void OnDestroy()
    {
        if (_listening) userInformationEvent.userName.RemoveListener(ShowName);
    }

    private void ShowName(string name)
    {
        if (nameInputField != null) nameInputField.SetTextWithoutNotify(name ?? "");
    }

    /// <summary>
    /// Announces the typed name, marks the first-run information given and asks for the detail
    /// record to be written again. A name shorter than three letters is not saved: the field goes
    /// back to the stored name.
    /// </summary>
    public void SaveName()
    {
        if (nameInputField == null) return;
        string name = ProfileRules.CleanName(nameInputField.text);
        if (name.Length < ProfileRules.MinNameLength)
        {
            ShowName(PlayerPrefsManager.GetName());
            return;
        }
        ShowName(name);
        userInformationEvent.userName.Invoke(name);
        PlayerPrefsManager.SetFirstInformationStatus(true);
        userInformationEvent.sendInformation.Invoke();
    }
}
