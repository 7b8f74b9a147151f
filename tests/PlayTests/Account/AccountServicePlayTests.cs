/*
 * Drives the account popup from the first tap to the stored result, with a real HTTP service
 * answering. InitializeAsync starts the service, then StartGame boots a game on a named device
 * folder and points it at the service's address. CheckEmail, ConfirmMessage and SendPassword must
 * follow in that order, since each leaves the popup where the next expects it. Outcomes are read
 * from the last recorded message, the preferences and the device's credentials. The preferences
 * are static, so a test runs one game at a time.
 */
using System.Numerics;
using CoreScript.Hud;
using CoreScript.Managers;
using CoreScript.Network;
using Engine;
using Engine.Device;
using Engine.Hosting;
using Engine.Net;
using Engine.Prefs;
using Microsoft.AspNetCore.Builder;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;

namespace PlayTests.Account;

/// <summary>
/// The account popup played through the main menu, by taps and typing, against the real account
/// service started in this process on 127.0.0.1 (SQLite in a temporary folder, a fast password hash).
/// </summary>
public class AccountServicePlayTests : IAsyncLifetime
{
    /// <summary>
    /// Holds the database, one data folder per device and the streaming folder, so deleting it in
    /// DisposeAsync clears up after the test.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("nirvak-account-play-").FullName;
    private WebApplication _service;
    private string _address;
    private HeadlessHost _host;
    /// <summary>
    /// Not emptied between devices: it grows through the whole test, which is why the checks read
    /// the last entry.
    /// </summary>
    private readonly List<(string Text, MessageType Type)> _messages = new();

    private static string Root
    {
        get
        {
            // Climbs from the test's output folder until a folder holds Nirvak.sln. Above the
            // drive's root Parent is null, which ends the loop and leads to the exception.
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Nirvak.sln"))) return d.FullName;
            throw new InvalidOperationException("no Nirvak.sln above the tests");
        }
    }

    public async Task InitializeAsync()
    {
        // Port 0 asks the system for any free port, so runs side by side do not collide.
        _service = AccountService.Program.CreateApp(["--urls", "http://127.0.0.1:0", "--environment", "Development"], builder =>
        {
            builder.Configuration.AddInMemoryCollection(new Dictionary<string, string>
            {
                ["AccountService:Store"] = "Sqlite",
                ["AccountService:SqlitePath"] = Path.Combine(_folder, "db", "accounts.db"),
                ["AccountService:PasswordIterations"] = "1000",
            });
            builder.Logging.ClearProviders();
        });
        await _service.StartAsync();
        // The real port is known only after the start. Single also fails if the service listens on
        // more than one address.
        _address = _service.Urls.Single();
    }

    /// <summary>
    /// The order matters: the game goes first so that it stops using the store and the service, and
    /// the database's pooled connections are released before the folder is deleted, since an open
    /// file can block that.
    /// </summary>
    public async Task DisposeAsync()
    {
        _host?.Dispose();
        PlayerPrefs.Use(null);
        await StopService();
        SqliteConnection.ClearAllPools();
        // A file still in use leaves the folder behind without failing a test that has otherwise
        // passed.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private async Task StopService()
    {
        if (_service == null) return;
        await _service.StopAsync();
        await _service.DisposeAsync();
        // Clearing the field makes a second call do nothing, which is needed when a test stops the
        // service itself and DisposeAsync calls this again.
        _service = null;
    }

    /// <summary>Starts the game on a device of its own (a data folder per name), at the main menu.</summary>
    private void StartGame(string device)
    {
        // Ends the previous game and lets go of its preferences before the next one opens its own.
        _host?.Dispose();
        PlayerPrefs.Use(null);
        Log.ToConsole = false;
        TypeRegistry.Register(typeof(GameBoot).Assembly);
        // The name decides what is remembered: starting "first-device" twice is a restart with its
        // data kept, while a new name is a device without an account.
        string data = Path.Combine(_folder, device);
        Directory.CreateDirectory(data);
        _host = new HeadlessHost(new RuntimeOptions { ContentRoot = Path.Combine(Root, "content"), DataDir = data, StreamingAssetsDir = Path.Combine(_folder, "streaming") });
        // Set before the boot, so requests made while the main menu starts also go to the local
        // service.
        AccountSettings.Load().serviceBaseAddress = _address;
        PlayerPrefsManager.SetFirstInformationStatus(true);
        Assert.True(GameBoot.Boot(_host.Runtime, nameof(ScenesList.MainMenu)));
        _host.Wait(1);
        // Added after the boot and the wait, so messages raised during those are not recorded.
        MessageData.Load().messageAction.AddListener((_, text, type) => _messages.Add((text, type)));
    }

    private GameObject Under(string path)
    {
        var t = GameManager.Instance.gameHud.transform.Find(path);
        Assert.True(t != null, "no " + path + " under the HUD");
        return t.gameObject;
    }

    private void Tap(string path)
    {
        // The centre is null when the element is not on screen, so a hidden button fails with its
        // path instead of being pressed through code.
        var centre = HeadlessHost.UiElementCentre(Under(path));
        Assert.True(centre.HasValue, path + " is not on screen");
        _host.Tap(centre.Value);
        _host.Step(2);
    }

    private const string Card = "AccountPopup/Canvas/Card/";
    private static GameCenterController Client => GameCenterController.Instance;

    private void OpenPopup()
    {
        Tap("MainMenu/Canvas/Account");
        // Lets the popup finish opening before its fields are tapped.
        _host.Wait(0.6);
        Assert.True(Under("AccountPopup/Canvas").activeInHierarchy);
    }

    private void TypeInto(string field, string text)
    {
        // The tap gives the field the focus; without it the typed text would have nowhere to go.
        Tap(field);
        _host.Type(text);
    }

    /// <summary>Waits on real time for the request to be answered, running frames meanwhile.</summary>
    private void AwaitReply()
    {
        var until = DateTime.UtcNow.AddSeconds(15);
        while (Client.IsRequestPending && DateTime.UtcNow < until)
        {
            _host.Step();
            // The answer arrives in real time, not game time. The pause leaves the service, which
            // runs in this same process, room to work between frames.
            Thread.Sleep(1);
        }
        Assert.False(Client.IsRequestPending, "no answer from the service");
        _host.Step(2);
    }

    private void ConfirmMessage() => Tap("MessagePopup/Canvas/Panel/Confirm");

    /// <summary>
    /// Leaves the service's message open, so that the caller can check it before ConfirmMessage
    /// uncovers the next board.
    /// </summary>
    private void CheckEmail(string email)
    {
        OpenPopup();
        TypeInto(Card + "EmailBoard/EmailField", email);
        Tap(Card + "EmailBoard/Next");
        AwaitReply();
    }

    private void SendPassword(string password)
    {
        TypeInto(Card + "PasswordBoard/PasswordField", password);
        Tap(Card + "PasswordBoard/Confirm");
        AwaitReply();
    }

    /// <summary>
    /// Read from the device's credentials rather than the preferences; null when no password has
    /// been saved.
    /// </summary>
    private static string Secret => DeviceServices.Current.Credentials.Get(GameCenterController.PasswordSecret);

    [Fact]
    public void A_new_email_registers_and_a_known_one_logs_in_on_another_device()
    {
        StartGame("first-device");
        UserInformationEvent.Load().sendInformation.Invoke();
        CheckEmail("sara@example.com");
        Assert.Equal((GameCenterController.NewPasswordText, MessageType.Register), _messages[^1]);
        ConfirmMessage();
        SendPassword("sunny7");
        Assert.Equal((GameCenterController.RegisterDoneText, MessageType.Register), _messages[^1]);
        ConfirmMessage();
        _host.Step(3);
        Assert.False(Under("AccountPopup/Canvas").activeInHierarchy);
        Assert.Equal(GameStatus.MainMenu, GameStatusData.Instance.StatusOfGame);
        Assert.True(PlayerPrefsManager.GetRegisterStatus());
        var stored = Json.FromJson<GameCenterController.UserData>(PlayerPrefs.GetString(PlayerPrefsManager.UserDataKey, ""));
        // The preferences keep the address but an empty password; the password itself is found in
        // the credentials.
        Assert.Equal(("sara@example.com", ""), (stored.UserName, stored.Password));
        Assert.Equal("sunny7", Secret);
        _host.Step();
        // Searches the raw file, so the password would be noticed under any key and not only in
        // the user data.
        Assert.DoesNotContain("sunny7", File.ReadAllText(PlayerPrefs.Store.FilePath));

        // The next start of the main menu uploads the account with its detail, once.
        StartGame("first-device");
        // This upload starts by itself with the main menu, so the test waits for its stored flag,
        // with the same 15 second limit, instead of using AwaitReply.
        var until = DateTime.UtcNow.AddSeconds(15);
        while (!PlayerPrefsManager.GetInformationOnServer() && DateTime.UtcNow < until) { _host.Step(); Thread.Sleep(1); }
        Assert.True(PlayerPrefsManager.GetInformationOnServer());

        // Another device logs in with the same address and fetches the detail.
        StartGame("second-device");
        CheckEmail("sara@example.com");
        // The same address was answered with a request for a new password on the first device. Now
        // that the account exists, the service's answer turns the popup to logging in.
        Assert.Equal((GameCenterController.YourPasswordText, MessageType.LogIn), _messages[^1]);
        ConfirmMessage();
        SendPassword("sunny7");
        Assert.Equal((GameCenterController.LogInDoneText, MessageType.LogIn), _messages[^1]);
        Assert.True(Client.LoginDone);
        Assert.Contains("sara@example.com", PlayerPrefs.GetString(PlayerPrefsManager.UserDataKey, ""));
        Assert.Equal("sunny7", Secret);
        ConfirmMessage();
        _host.Step(3);
        Assert.True(PlayerPrefsManager.GetRegisterStatus());
        OpenPopup();
        Assert.True(Under(Card + "UserInfoPanel").activeInHierarchy);
        Assert.Equal("sara@example.com", Under(Card + "UserInfoPanel/Email/Value/Text").GetComponent<Engine.UI.Text>().text);
    }

    /// <summary>
    /// The first device registers the account with garden9; the second then logs in to it, first
    /// with garden8. The refusal must leave nothing stored and the popup ready for another try.
    /// </summary>
    [Fact]
    public void A_wrong_password_is_refused_and_a_retry_goes_through()
    {
        StartGame("device");
        CheckEmail("arash@example.com");
        ConfirmMessage();
        SendPassword("garden9");
        ConfirmMessage();
        StartGame("other-device");
        CheckEmail("arash@example.com");
        ConfirmMessage();
        SendPassword("garden8");
        Assert.Equal((GameCenterController.WrongPasswordText, MessageType.WrongInput), _messages[^1]);
        // The status stays 1 after a refused password, whereas an unknown account leaves it at -1.
        Assert.Equal(1, Client.status);
        Assert.Equal("", PlayerPrefs.GetString(PlayerPrefsManager.UserDataKey, ""));
        Assert.Null(Secret);
        ConfirmMessage();
        Tap(Card + "PasswordBoard/PasswordField");
        // Empties the refused text, so that garden9 alone is sent on the second try.
        Client.password_txt.text = "";
        SendPassword("garden9");
        Assert.Equal(GameCenterController.LogInDoneText, _messages[^1].Text);
    }

    [Fact]
    public void An_account_the_service_does_not_know_is_not_found()
    {
        StartGame("device");
        // Goes round the popup on purpose: there an unknown address leads to registration, so
        // asking for the details of a missing account has to be done on the client directly.
        Client.userData = new GameCenterController.UserData { UserName = "nobody@example.com", Password = "sunny7", GameName = GameCenterController.GameName, Status = 1 };
        Client.GetDetail();
        AwaitReply();
        Assert.Equal((GameCenterController.UserNotFoundText, MessageType.WrongInput), _messages[^1]);
        Assert.Equal(-1, Client.status);
        Assert.Equal("", PlayerPrefs.GetString(PlayerPrefsManager.UserDataKey, ""));
    }

    [Fact]
    public async Task With_the_service_stopped_the_player_is_asked_to_check_the_internet()
    {
        StartGame("device");
        // Stopped only after the game has started, so the client holds a well-formed address at
        // which nothing answers any more.
        await StopService();
        CheckEmail("sara@example.com");
        Assert.Equal((GameCenterController.NoInternetText, MessageType.NetWork), _messages[^1]);
        // The email board stays up, so the player can try again from where he was.
        Assert.True(Under(Card + "EmailBoard").activeInHierarchy);
    }
}
