using CoreScript.Managers;
using Engine;
using Engine.Device;
using Engine.Net;
using Engine.Prefs;

namespace CoreScript.Network;

/// <summary>
/// Listens on the user-information channel: stores the age and the name it hears, and on request
/// writes the detail record (name, age, device identifier) that the account client sends with
/// the account record.
/// </summary>
public sealed class UserInformationManager : Component
{
    /// <summary>Where the user-information channel is loaded from.</summary>
    public const string InfoPath = UserInformationEvent.InfoPath;

    /// <summary>The detail record. Its member order is the order of its stored JSON.</summary>
    [Serializable]
    public sealed class UserInfo
    {
        public string userName;
        public int userAge;
        public string deviceId;

        public UserInfo(string userName, int userAge, string deviceId)
        {
            this.userName = userName;
            this.userAge = userAge;
            this.deviceId = deviceId;
        }
    }

    [RuntimeOnly] public UserInformationEvent userInformationEvent;

    private string _name;
    private int userAge;
    private string deviceId;
    private bool _listening;

    protected override void Awake() => userInformationEvent = UserInformationEvent.Load();

    protected override void Start()
    {
        if (_listening) return;
        userInformationEvent.userAge.AddListener(SetAge);
        userInformationEvent.userName.AddListener(SetName);
        userInformationEvent.sendInformation.AddListener(SendInformation);
        _listening = true;
    }

    protected override void OnDestroy()
    {
        if (!_listening) return;
        userInformationEvent.userAge.RemoveListener(SetAge);
        userInformationEvent.userName.RemoveListener(SetName);
        userInformationEvent.sendInformation.RemoveListener(SendInformation);
        _listening = false;
    }

    /// <summary>Stores the player's age.</summary>
    public void SetAge(int age) => PlayerPrefsManager.SetAge(age);

    /// <summary>Stores the player's name.</summary>
    public void SetName(string nameOfUser) => PlayerPrefsManager.SetName(nameOfUser ?? "");

    /// <summary>Writes the detail record from the stored name and age and the device's identifier.</summary>
    public void SendInformation()
    {
        deviceId = DeviceServices.Current?.DeviceId ?? "";
        _name = PlayerPrefsManager.GetName();
        userAge = PlayerPrefsManager.GetAge();
        PlayerPrefs.SetString(PlayerPrefsManager.DetailKey, Json.ToJson(new UserInfo(_name, userAge, deviceId)));
    }
}
