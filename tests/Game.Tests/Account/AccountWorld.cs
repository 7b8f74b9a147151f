using CoreScript.Hud;
using CoreScript.Managers;
using CoreScript.Network;
using Engine.Prefs;
using Game.Tests.Hud;

namespace Game.Tests.Account;

/// <summary>
/// The game on its real content at the main menu, its account client pointed at a fake service,
/// every message sent on the message channel kept in order.
/// </summary>
public sealed class AccountWorld : IDisposable
{
    public HudWorld World { get; } = new();
    public FakeAccountServer Server { get; } = new();
    public List<(string Text, MessageType Type)> Messages { get; } = new();
    public List<bool> LoadingPage { get; } = new();

    public GameCenterController Client => GameCenterController.Instance;
    public RegisterPopup Popup => World.Find("AccountPopup/Canvas").GetComponent<RegisterPopup>();

    /// <summary>Boots the main menu (after <paramref name="beforeBoot"/> has prepared the preferences) and listens.</summary>
    public AccountWorld Boot(Action beforeBoot = null)
    {
        beforeBoot?.Invoke();
        World.Boot();
        PointAt(Server.BaseAddress);
        MessageData.Load().messageAction.AddListener((_, text, type) => Messages.Add((text, type)));
        Engine.Runtime.Current.Content.Load<CoreScript.Scene.LoadingPanelData>(GameCenterController.Path).setLoadingPage.AddListener(LoadingPage.Add);
        return this;
    }

    public void PointAt(string address) => AccountSettings.Load().serviceBaseAddress = address;

    public void Open() => World.Raise(GameStatus.RegisterPopup, GameStatus.MainMenu);

    /// <summary>Runs frames until no request is pending.</summary>
    public void Settle()
    {
        // Replies come on real time, while frames run as fast as they can.
        var until = DateTime.UtcNow.AddSeconds(10);
        while (Client.IsRequestPending && DateTime.UtcNow < until)
        {
            World.Host.Step();
            Thread.Sleep(1);
        }
        Assert.False(Client.IsRequestPending, "the request was never answered");
        World.Host.Step();
    }

    public string LastMessage => Messages.Count > 0 ? Messages[^1].Text : null;

    public void TypeEmail(string email) => Client.email_txt.text = email;
    public void TypePassword(string password) => Client.password_txt.text = password;

    public static string StoredJson => PlayerPrefs.GetString(PlayerPrefsManager.UserDataKey, "");

    public void Dispose()
    {
        Server.Dispose();
        World.Dispose();
    }
}
