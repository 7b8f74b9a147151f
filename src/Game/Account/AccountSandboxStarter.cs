using System.Collections;
using CoreScript.Hud;
using CoreScript.Managers;
using Engine;
using Engine.Net;
using Engine.Prefs;

namespace CoreScript.Network;

/// <summary>
/// For the account popup's look-at scenes: opens the popup over the main menu shortly after the
/// scene starts, optionally types an e-mail address and a password and presses the boards'
/// buttons (real requests to the service in the settings), or shows the information panel of an
/// account confirmed on this device.
/// </summary>
public sealed class AccountSandboxStarter : Component
{
    public string email = "";
    public bool pressNext;
    public string password = "";
    public bool pressConfirm;

    /// <summary>Open on the password board without asking the service (as after a "new address" reply).</summary>
    public bool showPasswordBoard;

    /// <summary>Show the information panel of an account confirmed on this device.</summary>
    public bool registered;
    public string playerName = "";
    public int playerAge = 10;

    protected override void Awake()
    {
        PlayerPrefsManager.SetFirstInformationStatus(true);
        if (!registered) return;
        PlayerPrefsManager.SetName(playerName);
        PlayerPrefsManager.SetAge(playerAge);
        PlayerPrefsManager.SetRegisterStatus(true);
        var record = new GameCenterController.UserData { UserName = email, GameName = GameCenterController.GameName, Status = 1 };
        PlayerPrefs.SetString(PlayerPrefsManager.UserDataKey, Json.ToJson(record));
    }

    protected override void Start() => StartCoroutine(Arrange());

    private IEnumerator Arrange()
    {
        yield return new WaitForSecondsRealtime(0.2f);
        ChangeSceneData.Load().lastMenuStatus.Invoke(false);
        GameStatusData.Instance.responseGameStatus.Invoke(GameStatus.RegisterPopup, 0f);
        yield return new WaitForSecondsRealtime(0.2f);
        var client = GameCenterController.Instance;
        if (client == null || registered) yield break;
        if (client.email_txt != null) client.email_txt.text = email;
        if (showPasswordBoard)
        {
            client.step_01.SetActive(false);
            client.step_02.SetActive(true);
            if (client.password_txt != null) client.password_txt.text = password;
        }
        if (pressNext && client.next_btn != null) client.next_btn.Press();
        if (!pressConfirm) yield break;
        yield return new WaitUntil(() => !client.IsRequestPending);
        yield return new WaitForSecondsRealtime(0.3f);
        if (client.password_txt != null) client.password_txt.text = password;
        if (client.confirm_btn != null) client.confirm_btn.Press();
    }
}
