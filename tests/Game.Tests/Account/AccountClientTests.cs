/*
 * Plays the account popup and its client in a booted game whose requests go to a fake service on
 * the loopback address, then checks messages, request targets, boards and stored values. xUnit
 * builds a new instance of the class for each test, so worlds are not shared, and Dispose tears
 * the world down. The usual order is Boot, Open, setting Server.Answer, pressing a button, then
 * Settle, which steps frames until the reply has been taken. Messages, LoadingPage and
 * Server.Targets only grow during a test, so the asserts read them by index or from the end.
 */
using CoreScript.Hud;
using CoreScript.Managers;
using CoreScript.Network;
using Engine;
using Engine.Device;
using Engine.Net;
using Engine.Prefs;

namespace Game.Tests.Account;

/// <summary>The account client and popup in the running game, against a fake service: what is sent,
/// what is refused before sending, how each kind of reply is taken, and what is stored where.</summary>
public class AccountClientTests : IDisposable
{
    private readonly AccountWorld _a = new();

    public void Dispose() => _a.Dispose();

    /// <summary>
    /// Read from the device's credential store, not from the preferences; it is null once the
    /// secret has been cleared.
    /// </summary>
    private static string Password => DeviceServices.Current.Credentials.Get(GameCenterController.PasswordSecret);

    /// <summary>
    /// Runs the email check up to its reply. The reply decides whether the password board really
    /// appears: 1, -1 and 2 lead there, a body that is no number does not. The answer stays set for
    /// later requests, so a test that needs another one must replace it before its next press.
    /// </summary>
    private void ToPasswordStep(string email = "kid@example.com", string reply = "1")
    {
        _a.Server.Answer = _ => (200, reply);
        _a.TypeEmail(email);
        _a.Client.next_btn.Press();
        _a.Settle();
    }

    [Fact]
    public void Bad_input_sends_nothing_and_says_what_is_wrong()
    {
        _a.Boot();
        _a.Open();
        // An empty address, one without a domain, and one with a trailing newline, which a .NET
        // pattern ending in $ would let through because $ also matches before a final newline.
        foreach (var email in new[] { "", "kid@", "kid@example.com\n" })
        {
            _a.TypeEmail(email);
            // Called directly and checked without stepping a frame, so the refusal has to be sent
            // within the call itself.
            _a.Client.CheckEmail();
            Assert.Equal((GameCenterController.BadEmailText, MessageType.WrongInput), _a.Messages[^1]);
        }
        ToPasswordStep();
        // Counted before any password is tried. The expected 1 is the email check from
        // ToPasswordStep, which also shows that the three refused addresses sent nothing.
        int sent = _a.Server.Targets.Count;
        // Four characters is one below the shortest accepted length and 21 is one above the
        // longest; abc=de has an accepted length, so only its = can be the reason.
        foreach (var (password, problem) in new[] { ("abcd", GameCenterController.ShortPasswordText), (new string('x', 21), GameCenterController.LongPasswordText), ("abc=de", GameCenterController.StandardCharactersText) })
        {
            _a.TypePassword(password);
            _a.Client.confirm_btn.Press();
            _a.World.Host.Step(3);
            Assert.Equal((problem, MessageType.WrongInput), _a.Messages[^1]);
        }
        Assert.Equal(1, sent);
        Assert.Single(_a.Server.Targets);
        // The first two entries leave room for the email check switching the loading page on and
        // off; a later true would mean that a refused password had shown it.
        Assert.DoesNotContain(true, _a.LoadingPage.Skip(2));
    }

    [Fact]
    public void Query_values_are_escaped_and_the_account_record_decodes_exactly()
    {
        // Written before the game starts, because Boot runs this action first. The Persian name
        // must come back inside the sent Detail, after JSON, UTF-8, Base64 and URL escaping.
        _a.Boot(() => PlayerPrefs.SetString(PlayerPrefsManager.DetailKey, "{\"userName\":\"سارا\",\"userAge\":7,\"deviceId\":\"x\"}"));
        _a.Open();
        ToPasswordStep("a.b-c@example.com");
        // The server keeps the target as it was sent, so this sees the escaped form: @ becomes
        // %40, while dot and hyphen are unreserved in a URL and stay.
        Assert.Equal("/api/ChekEmail?Email=a.b-c%40example.com&GameName=Nirvak3", _a.Server.Targets[0]);
        // A password whose record's Base64 holds "+", "/" and "=".
        _a.TypePassword("ab~?>c");
        _a.TypePassword("ÿÿÿÿÿ");
        _a.Client.confirm_btn.Press();
        _a.Settle();
        string target = _a.Server.Targets[1];
        Assert.StartsWith("/api/RegisterUser?Data=", target);
        string data = target["/api/RegisterUser?Data=".Length..];
        // In a query + is often read as a space, and / and = can act as separators, so the Base64
        // has to carry them percent-escaped.
        Assert.DoesNotContain("+", data);
        Assert.DoesNotContain("/", data);
        Assert.DoesNotContain("=", data);
        // Undoes the wire form in reverse: percent-escapes, Base64, UTF-8, then JSON. The Status
        // of 1 expected below is the reply that the email check received.
        var sent = Json.FromJson<GameCenterController.UserData>(System.Text.Encoding.UTF8.GetString(Convert.FromBase64String(Uri.UnescapeDataString(data))));
        Assert.Equal(("a.b-c@example.com", "ÿÿÿÿÿ", "Nirvak3", 1), (sent.UserName, sent.Password, sent.GameName, sent.Status));
        Assert.Contains("سارا", sent.Detail);
    }

    [Fact]
    public void One_request_at_a_time_however_often_the_button_is_pressed()
    {
        _a.Boot();
        _a.Open();
        // Must come before the press, since the server looks at the gate once per request. It
        // records the target before waiting, so the request can be counted while its answer is
        // held back.
        _a.Server.Hold();
        _a.TypeEmail("kid@example.com");
        for (int i = 0; i < 4; i++)
        {
            _a.Client.next_btn.Press();
            _a.World.Host.Step(2);
        }
        // Real time rather than frames: the server runs on other threads, and a second request
        // sent by mistake needs a chance to arrive before the count.
        Thread.Sleep(200);
        Assert.Single(_a.Server.Targets);
        Assert.True(_a.Client.IsRequestPending);
        _a.Server.Release();
        _a.Settle();
        // Counted again after the reply, because the ignored presses must not have been queued and
        // sent later.
        Assert.Single(_a.Server.Targets);
        Assert.Equal(GameCenterController.NewPasswordText, _a.LastMessage);
    }

    [Fact]
    public void Registering_stores_the_record_without_its_password_which_goes_to_the_credential_store()
    {
        _a.Boot();
        _a.Open();
        ToPasswordStep(reply: "-1");
        Assert.Equal(-1, _a.Client.status);
        // The email check got -1 and the registration gets 1, so the asserts below can tell them
        // apart: the stored record keeps -1 while the client's status moves on to 1.
        _a.Server.Answer = _ => (200, "1");
        _a.TypePassword("sunny7");
        _a.Client.confirm_btn.Press();
        _a.Settle();
        Assert.Equal((GameCenterController.RegisterDoneText, MessageType.Register), _a.Messages[^1]);
        Assert.True(_a.Client.RegisterDone);
        var stored = Json.FromJson<GameCenterController.UserData>(AccountWorld.StoredJson);
        // The record keeps the state it was sent with.
        Assert.Equal(("kid@example.com", "", -1), (stored.UserName, stored.Password, stored.Status));
        Assert.Equal(1, _a.Client.status);
        Assert.Equal("sunny7", Password);
        _a.World.Host.Step();
        // Searches the whole preferences file, so the plain password would be caught under any
        // key, not just in the account record.
        Assert.DoesNotContain("sunny7", File.ReadAllText(PlayerPrefs.Store.FilePath));
        Assert.False(_a.LoadingPage[^1]);

        // Confirming the success closes the popup and marks the device.
        _a.World.Find("MessagePopup").GetComponent<MessagePopup>().Confirm();
        _a.World.Host.Step(2);
        Assert.True(PlayerPrefsManager.GetRegisterStatus());
        Assert.Equal(GameStatus.MainMenu, GameStatusData.Instance.StatusOfGame);
        Assert.False(_a.World.Shown("AccountPopup/Canvas"));
    }

    [Fact]
    public void Confirming_an_earlier_message_of_the_same_subject_after_a_log_in_does_nothing()
    {
        _a.Boot();
        _a.Open();
        // Chosen by prefix because the target also carries a query. The email check gets 2, the
        // log-in gets 1, and the detail fetch falls through to a quoted -1, which means user not
        // found.
        _a.Server.Answer = t => t.StartsWith("/api/ChekEmail") ? (200, "2") : t.StartsWith("/api/LogIn2") ? (200, "1") : (200, "\"-1\"");
        _a.TypeEmail("kid@example.com");
        _a.Client.next_btn.Press();
        _a.Settle();
        _a.TypePassword("sunny7");
        _a.Client.confirm_btn.Press();
        // One press leads to two requests, the log-in and then the detail fetch; the third message
        // is there only if both have been answered.
        _a.Settle();
        // The log-in succeeded but the detail fetch did not: nothing is stored, the password board is back.
        Assert.True(_a.Client.LoginDone);
        Assert.Equal(new[] { GameCenterController.YourPasswordText, GameCenterController.LogInDoneText, GameCenterController.UserNotFoundText }, _a.Messages.Select(m => m.Text));
        Assert.Equal("", AccountWorld.StoredJson);
        Assert.True(_a.Client.step_02.activeSelf);
        // Stands for a late confirmation of the log-in message. After the failed fetch it must
        // neither mark the device as registered nor leave the popup state.
        _a.Popup.ConfirmButton(MessageType.LogIn);
        _a.World.Host.Step(2);
        Assert.False(PlayerPrefsManager.GetRegisterStatus());
        Assert.Equal(GameStatus.RegisterPopup, GameStatusData.Instance.StatusOfGame);
    }

    /// <summary>
    /// The columns are HTTP status, body, expected last message and whether a record is stored. A
    /// quoted -1 is an unknown user but a bare -1 a server problem; a quoted 7 stores nothing and
    /// sends no message. The last row fails on its status alone, as the same body succeeds with
    /// 200.
    /// </summary>
    public static TheoryData<int, string, string, bool> DetailReplies => new()
    {
        { 200, "\"\"", null, true },
        { 200, "\"{\\\"userName\\\":\\\"سارا\\\"}\"", null, true },
        { 200, "\"-1\"", GameCenterController.UserNotFoundText, false },
        { 200, "\"-2\"", GameCenterController.ServerProblemRetryText, false },
        { 200, "\"7\"", null, false },
        { 200, "-1", GameCenterController.ServerProblemRetryText, false },
        { 200, "<html>error</html>", GameCenterController.ServerProblemRetryText, false },
        { 500, "\"\"", GameCenterController.NoInternetText, false },
    };

    [Theory]
    [MemberData(nameof(DetailReplies))]
    public void Only_a_quoted_detail_counts_as_a_successful_fetch(int status, string body, string message, bool stored)
    {
        _a.Boot();
        _a.Server.Answer = _ => (status, body);
        // Filled in by hand so that GetDetail runs alone, without an email check or log-in;
        // LoadingPage then holds just this request's on and off.
        _a.Client.userData = new GameCenterController.UserData { UserName = "kid@example.com", Password = "sunny7", GameName = "Nirvak3", Status = 1 };
        _a.Client.GetDetail();
        _a.Settle();
        Assert.Equal(message, _a.LastMessage);
        Assert.Equal(stored, AccountWorld.StoredJson.Length > 0);
        Assert.Equal(new[] { true, false }, _a.LoadingPage);
    }

    [Fact]
    public void An_address_that_is_not_https_is_never_asked_and_counts_as_no_internet()
    {
        _a.Boot();
        // Has to follow Boot, which points the client at the fake server. Plain http is accepted
        // for loopback hosts, and this host is not one.
        _a.PointAt("http://account.example.org");
        _a.Open();
        _a.TypeEmail("kid@example.com");
        _a.Client.CheckEmail();
        _a.Settle();
        Assert.Equal((GameCenterController.NoInternetText, MessageType.NetWork), _a.Messages[^1]);
        Assert.Empty(_a.Server.Targets);
    }

    [Fact]
    public void A_reply_that_is_not_a_number_is_a_server_problem()
    {
        _a.Boot();
        _a.Open();
        ToPasswordStep(reply: "<html>busy</html>");
        Assert.Equal((GameCenterController.ServerProblemText, MessageType.NetWork), _a.Messages[^1]);
        Assert.True(_a.Client.step_01.activeSelf);
        Assert.False(_a.Client.step_02.activeSelf);
        Assert.False(_a.LoadingPage[^1]);
    }

    [Fact]
    public void An_older_record_with_its_password_is_rewritten_without_it_and_a_damaged_one_is_no_account()
    {
        _a.Boot(() => PlayerPrefs.SetString(PlayerPrefsManager.UserDataKey,
            "{\"UserName\":\"kid@example.com\",\"Password\":\"sunny7\",\"GameName\":\"Nirvak3\",\"Status\":1,\"Detail\":\"\"}"));
        // The password is kept in memory and moved to the credential store, while the stored JSON
        // is rewritten with an empty one.
        Assert.Equal("sunny7", _a.Client.userData.Password);
        Assert.Equal("sunny7", Password);
        Assert.Contains("\"Password\":\"\"", AccountWorld.StoredJson);

        PlayerPrefs.SetString(PlayerPrefsManager.UserDataKey, "{\"UserName\":");
        // Reading the property goes back to the preferences, so the cut-off JSON gives null rather
        // than the record loaded at start, and nothing is thrown.
        Assert.Null(_a.Client.SaveUserData);
        Assert.Equal("", GameCenterController.StoredUserName());
    }

    [Fact]
    public void The_main_menu_uploads_once_and_not_at_all_without_an_account()
    {
        // Marked registered but nothing stored: nothing is sent, nothing breaks.
        _a.Boot(() => PlayerPrefsManager.SetRegisterStatus(true));
        _a.World.Host.Step(3);
        Assert.Empty(_a.Server.Targets);
        Assert.False(PlayerPrefsManager.GetInformationOnServer());

        var record = new GameCenterController.UserData { UserName = "kid@example.com", Password = "sunny7", GameName = "Nirvak3", Status = 1 };
        // Assigning the property saves the record, which is what lets the account outlive the
        // restart.
        _a.Client.SaveUserData = record;
        _a.World.Restart();
        // The service is named after the restart: the next main-menu start uploads, once.
        _a.PointAt(_a.Server.BaseAddress);
        _a.World.Host.Step(3);
        Assert.Empty(_a.Server.Targets);
        for (int visit = 0; visit < 2; visit++)
        {
            GameManager.Instance.sceneController.LoadNextScene((int)ScenesList.MainMenu, 0f);
            // Settle returns after one frame when nothing is pending, so without this wait it
            // could finish before the menu had begun its upload.
            _a.World.Host.Wait(2.5);
            _a.Settle();
            Assert.True(PlayerPrefsManager.GetInformationOnServer());
        }
        Assert.Single(_a.Server.Targets);
        Assert.StartsWith("/api/SetDetail2?Data=", _a.Server.Targets[0]);
    }

    [Fact]
    public void A_device_marked_registered_without_a_record_is_offered_the_email_board()
    {
        _a.Boot(() => PlayerPrefsManager.SetRegisterStatus(true));
        _a.Open();
        Assert.True(_a.World.Shown("AccountPopup/Canvas/Card/EmailBoard"));
        Assert.False(_a.World.Shown("AccountPopup/Canvas/Card/UserInfoPanel"));
    }

    [Fact]
    public void The_information_panel_shows_name_address_and_age()
    {
        _a.Boot(() =>
        {
            PlayerPrefsManager.SetRegisterStatus(true);
            PlayerPrefsManager.SetAge(16);
            // The information panel needs both the registered mark and this record; with the mark
            // alone the email board is shown.
            PlayerPrefs.SetString(PlayerPrefsManager.UserDataKey, "{\"UserName\":\"kid@example.com\",\"Password\":\"\",\"GameName\":\"Nirvak3\",\"Status\":1,\"Detail\":\"\"}");
        });
        _a.Open();
        Assert.True(_a.World.Shown("AccountPopup/Canvas/Card/UserInfoPanel"));
        Assert.False(_a.World.Shown("AccountPopup/Canvas/Card/EmailBoard"));
        Assert.Equal(("نام", "kid@example.com", "+15"), (_a.Popup.nameText.text, _a.Popup.userNameText.text, _a.Popup.ageText.text));
    }

    [Fact]
    public void Going_back_brings_the_email_board_with_the_typed_address()
    {
        _a.Boot();
        _a.Open();
        ToPasswordStep();
        _a.World.Tap("MessagePopup/Canvas/Panel/Confirm");
        _a.World.Host.Step(2);
        _a.World.Tap("AccountPopup/Canvas/Card/PasswordBoard/Back");
        _a.World.Host.Step(2);
        Assert.True(_a.World.Shown("AccountPopup/Canvas/Card/EmailBoard"));
        Assert.False(_a.World.Shown("AccountPopup/Canvas/Card/PasswordBoard"));
        Assert.Equal("kid@example.com", _a.Client.email_txt.text);
        ToPasswordStep(reply: "2");
        Assert.True(_a.World.Shown("AccountPopup/Canvas/Card/PasswordBoard"));
    }

    [Fact]
    public void The_detail_record_and_clearing_the_game()
    {
        _a.Boot();
        var channel = UserInformationEvent.Load();
        channel.sendInformation.Invoke();
        string id = DeviceServices.Current.DeviceId;
        Assert.Equal("{\"userName\":\"نام\",\"userAge\":10,\"deviceId\":\"" + id + "\"}", PlayerPrefs.GetString(PlayerPrefsManager.DetailKey, ""));
        channel.userName.Invoke("آرش");
        channel.userAge.Invoke(8);
        // The name and age events do not rewrite the stored record by themselves; the old name
        // stays until sendInformation is invoked again.
        Assert.Contains("نام", PlayerPrefs.GetString(PlayerPrefsManager.DetailKey, ""));
        channel.sendInformation.Invoke();
        Assert.Equal("{\"userName\":\"آرش\",\"userAge\":8,\"deviceId\":\"" + id + "\"}", PlayerPrefs.GetString(PlayerPrefsManager.DetailKey, ""));

        _a.Client.SaveUserData = new GameCenterController.UserData { UserName = "kid@example.com", Password = "sunny7", GameName = "Nirvak3" };
        // Has to empty all three places checked below: the credential store, the stored JSON and
        // the client's userData in memory.
        GameManager.Instance.ClearCash();
        Assert.Null(Password);
        Assert.Equal("", AccountWorld.StoredJson);
        Assert.Null(_a.Client.userData);
    }
}
