using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using CoreScript.Hud;
using CoreScript.Managers;
using CoreScript.Scene;
using Engine;
using Engine.Device;
using Engine.Net;
using Engine.Prefs;
using Engine.UI;
using WebRequest = Engine.Net.WebRequest;

namespace CoreScript.Network;

/// <summary>
/// The client of the account service, on the e-mail and password boards of the account popup.
/// Step one checks the typed e-mail address, first against a pattern and then with the service;
/// step two registers a new account or logs in with the password, and a log-in then fetches the
/// account's detail. At the start of the main menu the account record is uploaded with the detail
/// record once, until the service has acknowledged it. Each outcome reaches the player as a
/// confirm-only message, and the loading page covers each request the player asked for.
/// <para>Only one request runs at a time: a press while one is on its way does nothing. The
/// account record is stored in the preferences without its password; the password lives only
/// in the device's protected credential store. Request addresses carry the password, so they
/// are never written to the log.</para>
/// </summary>
public sealed class GameCenterController : Component
{
    /// <summary>The game's name at the service.</summary>
    public const string GameName = "Nirvak3";

    /// <summary>Where the loading-page channel is loaded from.</summary>
    public const string Path = LoadingPanelData.Path;

    /// <summary>The name of the password's entry in the credential store.</summary>
    public const string PasswordSecret = "account-password";

    /// <summary>The request templates, after the service's base address.</summary>
    public const string url_ChekEmail = "/api/ChekEmail?Email={0}&GameName={1}";
    public const string url_Register = "/api/RegisterUser?Data={0}";
    public const string url_LogIn = "/api/LogIn2?Data={0}";
    public const string url_GetDetail = "/api/GetDetail2?Data={0}";
    public const string url_SetDetail = "/api/SetDetail2?Data={0}";

    /// <summary>The e-mail pattern: dotted word groups, one Latin letter or two or more word
    /// characters, then "@" and either four numbers of 0 to 255 or dotted labels ending in 2 to 4
    /// Latin letters.</summary>
    public const string MatchEmailPattern = @"^(([\w-]+\.)+[\w-]+|([a-zA-Z]{1}|[\w-]{2,}))@((([0-1]?[0-9]{1,2}|25[0-5]|2[0-4][0-9])\.([0-1]?[0-9]{1,2}|25[0-5]|2[0-4][0-9])\.([0-1]?[0-9]{1,2}|25[0-5]|2[0-4][0-9])\.([0-1]?[0-9]{1,2}|25[0-5]|2[0-4][0-9])){1}|([a-zA-Z]+[\w-]+\.)+[a-zA-Z]{2,4})$";

    /// <summary>Characters a password may not hold (the double quote among them).</summary>
    public const string ForbiddenPasswordCharacters = "%!@#$%^&*()?/>.<,:;'\\|}]{[~`+=-\"";

    public const int MinPasswordLength = 5;
    public const int MaxPasswordLength = 20;

    // What the player reads for each outcome.
    public const string BadEmailText = "ایمیل وارد شده صحیح نیست";
    public const string NoInternetText = "اینترنت خود را بررسی کنید!";
    public const string NewPasswordText = "رمز عبور جدید را وارد کنید";
    public const string YourPasswordText = "رمز عبور خود را وارد کنید";
    public const string ServerProblemText = "ورودی یا سرور با مشکل مواجه شد";
    public const string ServerProblemRetryText = "ورودی یا سرور با مشکل مواجه شد. دوباره سعی کنید";
    public const string ShortPasswordText = "رمز عبور کوتاه است";
    public const string LongPasswordText = "رمز عبور خیلی بلند است";
    public const string StandardCharactersText = "از حروف استاندارد استفاده کنید";
    public const string RegisterDoneText = "ثبت نام با موفقیت انجام شد";
    public const string RegisterFailedText = "بنظر مشکلی پیش اومده! دوباره سعی کنید";
    public const string LogInDoneText = "ورود با موفقیت انجام شد";
    public const string WrongPasswordText = "رمز عبور صحیح نیست";
    public const string LogInErrorText = "Error";
    public const string UserNotFoundText = "کاربر یافت نشد";

    private static readonly Regex EmailRegex = new(MatchEmailPattern, RegexOptions.CultureInvariant, TimeSpan.FromMilliseconds(200));

    /// <summary>The account record: the e-mail address, the password, the game, the last account
    /// state the service reported, and the detail record as text. The member order is the order on
    /// the wire and in storage.</summary>
    [Serializable]
    public sealed class UserData
    {
        public string UserName = "";
        public string Password = "";
        public string GameName = "";
        public int Status;
        public string Detail = "";

        /// <summary>A copy of the record.</summary>
        public UserData Copy() => new() { UserName = UserName, Password = Password, GameName = GameName, Status = Status, Detail = Detail };
    }

    /// <summary>The loading-page channel (loaded when the component starts).</summary>
    [RuntimeOnly] public LoadingPanelData loadingPanelData;

    /// <summary>The message channel.</summary>
    public MessageData messageData;

    /// <summary>Arm step one at creation even when no account is stored.</summary>
    public bool startShowPanel;

    /// <summary>The picture shown with step one.</summary>
    public Image back_img;
    public GameObject step_01;
    public InputField email_txt;
    public Button next_btn;
    public GameObject step_02;
    public InputField password_txt;
    public Button confirm_btn;

    /// <summary>The account record in memory (none when no account is known).</summary>
    [RuntimeOnly] public UserData userData = new();

    /// <summary>The last account state the service reported; sent as <see cref="UserData.Status"/>.</summary>
    [RuntimeOnly] public int status = -1;

    /// <summary>Called with the account record after a registration, a detail fetch and a detail upload that succeeded.</summary>
    [RuntimeOnly] public Action<UserData> eventCall;

    /// <summary>A registration succeeded in this run.</summary>
    public bool RegisterDone { get; private set; }

    /// <summary>A log-in succeeded in this run.</summary>
    public bool LoginDone { get; private set; }

    /// <summary>A request is on its way; the next one waits until it has been answered.</summary>
    public bool IsRequestPending { get; private set; }

    /// <summary>The live client of this run, if any.</summary>
    public static GameCenterController Instance { get; private set; }

    private AccountSettings _settings;
    private bool _loadingShown;

    private static CredentialStore Secrets => DeviceServices.Current?.Credentials;

    /// <summary>The stored account record: read with its password from the credential store,
    /// written without it (the password goes to the credential store).</summary>
    public UserData SaveUserData
    {
        get => ReadStoredAccount(moveOldPassword: true);
        set
        {
            if (value == null)
            {
                ForgetStoredAccount();
                return;
            }
            var stored = value.Copy();
            stored.Password = "";
            Secrets?.Set(PasswordSecret, value.Password ?? "");
            PlayerPrefs.SetString(PlayerPrefsManager.UserDataKey, Json.ToJson(stored));
        }
    }

    /// <summary>Shows (true) or hides (false) the loading page.</summary>
    public bool SetLoading
    {
        set
        {
            loadingPanelData ??= Runtime.Current.Content.Load<LoadingPanelData>(Path);
            _loadingShown = value;
            if (loadingPanelData.setLoadingPage.ListenerCount > 0) loadingPanelData.setLoadingPage.Invoke(value);
        }
    }

    /// <summary>Shows a confirm-only message of the given subject.</summary>
    public (string text, MessageType type) MessageShow
    {
        set
        {
            messageData ??= MessageData.Load();
            if (messageData.messageAction.ListenerCount > 0) messageData.messageAction.Invoke(true, value.text, value.type);
        }
    }

    protected override void Awake()
    {
        Instance = this;
        _settings = AccountSettings.Load();
        messageData ??= MessageData.Load();
        userData = ReadStoredAccount(moveOldPassword: true);
        if (userData != null || startShowPanel) Init();
    }

    protected override void OnEnable() => Runtime.Current.Scenes.sceneLoaded += OnSceneLoaded;

    protected override void Start() => loadingPanelData = Runtime.Current.Content.Load<LoadingPanelData>(Path);

    protected override void OnDisable()
    {
        Runtime.Current.Scenes.sceneLoaded -= OnSceneLoaded;
        // Routines stop with the component: release the request and the page it showed.
        if (IsRequestPending && _loadingShown) SetLoading = false;
        IsRequestPending = false;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    // The main menu uploads the account once, on its first frame, until the service has it.
    private void OnSceneLoaded(Engine.Scene scene)
    {
        if (scene != null && scene.name == nameof(ScenesList.MainMenu) && isActiveAndEnabled) StartCoroutine(UploadOnMenuStart());
    }

    private IEnumerator UploadOnMenuStart()
    {
        yield return null;
        if (isActiveAndEnabled && PlayerPrefsManager.GetRegisterStatus() && !PlayerPrefsManager.GetInformationOnServer()) SetDetail();
    }

    /// <summary>The account record when one is known (the event is called with it at once); otherwise,
    /// when <paramref name="_showRegister"/>, step one is armed and <paramref name="_eventCall"/> is kept
    /// for a later success.</summary>
    public UserData GetUserData(bool _showRegister, Action<UserData> _eventCall)
    {
        if (userData != null)
        {
            _eventCall?.Invoke(userData);
            return userData;
        }
        if (_showRegister)
        {
            Init();
            eventCall = _eventCall;
        }
        return null;
    }

    /// <summary>Shows step one and makes its button check the e-mail address.</summary>
    public void Init()
    {
        Show();
        if (next_btn == null) return;
        next_btn.onClick.RemoveAllListeners();
        next_btn.onClick.AddListener(CheckEmail);
    }

    /// <summary>Shows the step-one panel and its picture.</summary>
    public void Show()
    {
        if (step_01 != null) step_01.SetActive(true);
        if (back_img != null) back_img.enabled = true;
    }

    /// <summary>Step one: checks the typed e-mail address, then asks the service whether it has an account.</summary>
    public void CheckEmail()
    {
        if (IsRequestPending) return;
        string email = Typed(email_txt);
        if (!validateEmail(email))
        {
            MessageShow = (BadEmailText, MessageType.WrongInput);
            return;
        }
        Begin(checkEmail(email));
    }

    /// <summary>Step two for a new account: registers with the typed password when it passes the rules.</summary>
    public void Register()
    {
        if (IsRequestPending) return;
        if (CheckPassword(Typed(password_txt))) Begin(_register(BuildRecord()));
    }

    /// <summary>Step two for an existing account: logs in with the typed password when it passes the rules.</summary>
    public void LogIn()
    {
        if (IsRequestPending) return;
        if (CheckPassword(Typed(password_txt))) Begin(_logIn(BuildRecord()));
    }

    /// <summary>Fetches the account's detail with the record in memory.</summary>
    public void GetDetail()
    {
        if (IsRequestPending || userData == null) return;
        Begin(RunAndRelease(_getDetail()));
    }

    /// <summary>Uploads the account record with its detail record. Without an account in memory nothing is sent.</summary>
    public void SetDetail()
    {
        if (IsRequestPending || userData == null) return;
        SaveUserData = userData;
        Begin(_setDetail());
    }

    /// <summary>Whether <paramref name="email"/> is a whole e-mail address by <see cref="MatchEmailPattern"/>.</summary>
    public static bool validateEmail(string email)
    {
        // The pattern's "$" would also accept a line break at the end.
        if (email == null || email.IndexOf('\n') >= 0) return false;
        try { return EmailRegex.IsMatch(email); }
        catch (RegexMatchTimeoutException) { return false; }
    }

    /// <summary>Whether the password is 5 to 20 characters long and free of the forbidden
    /// characters; the first rule it breaks is shown to the player.</summary>
    public bool CheckPassword(string _pasword)
    {
        string failure = PasswordProblem(_pasword);
        if (failure == null) return true;
        MessageShow = (failure, MessageType.WrongInput);
        return false;
    }

    /// <summary>The message for the first password rule broken, or null when the password passes.</summary>
    public static string PasswordProblem(string password)
    {
        password ??= "";
        if (password.Length < MinPasswordLength) return ShortPasswordText;
        if (password.Length > MaxPasswordLength) return LongPasswordText;
        foreach (char c in ForbiddenPasswordCharacters)
            if (password.IndexOf(c) >= 0) return StandardCharactersText;
        return null;
    }

    /// <summary>Base64 (standard alphabet, padded) of the UTF-8 bytes of <paramref name="plainText"/>.</summary>
    public static string Base64Encode(string plainText) => Convert.ToBase64String(Encoding.UTF8.GetBytes(plainText ?? ""));

    /// <summary>The UTF-8 text of Base64 bytes.</summary>
    public string Base64Decode(string base64EncodedData) => Encoding.UTF8.GetString(Convert.FromBase64String(base64EncodedData ?? ""));

    /// <summary>Forgets the account: the stored record, its password and the record in memory.</summary>
    public void RemoveUser()
    {
        ForgetStoredAccount();
        userData = null;
    }

    /// <summary>Forgets the stored account record and removes its password from the credential store;
    /// the live client forgets its record too.</summary>
    public static void ForgetAccount()
    {
        if (Instance != null) Instance.RemoveUser();
        else ForgetStoredAccount();
    }

    /// <summary>The e-mail address of the stored account record, or empty text. Reads the
    /// preferences only, never the credential store, and takes a damaged record for none.</summary>
    public static string StoredUserName()
    {
        string json = PlayerPrefs.GetString(PlayerPrefsManager.UserDataKey, "");
        if (string.IsNullOrEmpty(json)) return "";
        try { return Json.Parse(json)["UserName"].AsString(""); }
        catch (JsonFormatException) { return ""; }
    }

    // An absent key reads as empty text, "no account", so the key is removed rather than emptied.
    private static void ForgetStoredAccount()
    {
        PlayerPrefs.DeleteKey(PlayerPrefsManager.UserDataKey);
        Secrets?.Delete(PasswordSecret);
    }

    // The stored record, or none when nothing (or something unreadable) is stored. A record from
    // an older version that still holds its password is rewritten without it, the password
    // moving to the credential store.
    private static UserData ReadStoredAccount(bool moveOldPassword)
    {
        string json = PlayerPrefs.GetString(PlayerPrefsManager.UserDataKey, "");
        if (string.IsNullOrEmpty(json)) return null;
        UserData record;
        try { record = Json.FromJson<UserData>(json); }
        catch (JsonFormatException) { return null; }
        if (record == null) return null;
        record.UserName ??= "";
        record.GameName ??= "";
        record.Detail ??= "";
        if (!string.IsNullOrEmpty(record.Password))
        {
            if (moveOldPassword)
            {
                Secrets?.Set(PasswordSecret, record.Password);
                var stored = record.Copy();
                stored.Password = "";
                PlayerPrefs.SetString(PlayerPrefsManager.UserDataKey, Json.ToJson(stored));
            }
            return record;
        }
        record.Password = Secrets?.Get(PasswordSecret) ?? "";
        return record;
    }

    private UserData BuildRecord() => new()
    {
        Password = Typed(password_txt),
        UserName = Typed(email_txt),
        GameName = GameName,
        Detail = PlayerPrefs.GetString(PlayerPrefsManager.DetailKey, ""),
        Status = status,
    };

    private static string Typed(InputField field) => field != null ? field.text ?? "" : "";

    private void Begin(IEnumerator routine)
    {
        IsRequestPending = true;
        StartCoroutine(routine);
    }

    private IEnumerator RunAndRelease(IEnumerator routine)
    {
        yield return routine;
        IsRequestPending = false;
    }

    /// <summary>The answer to one request.</summary>
    private sealed class Reply
    {
        public bool failed;
        public string body = "";

        /// <summary>The body read as a whole number.</summary>
        public bool TryNumber(out int value) => TryParseWhole(body, out value);
    }

    /// <summary>Whether <paramref name="text"/> is a decimal whole number (white space around it and a leading sign allowed).</summary>
    public static bool TryParseWhole(string text, out int value) =>
        int.TryParse(text ?? "", NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign,
            CultureInfo.InvariantCulture, out value);

    private static string Data(UserData record) => Uri.EscapeDataString(Base64Encode(Json.ToJson(record)));

    // Sends one GET and waits for it. An address the settings do not allow is never asked for and
    // counts as a network failure; the address itself is never logged.
    private IEnumerator Send(string pathAndQuery, Reply reply)
    {
        _settings ??= AccountSettings.Load();
        if (!AccountSettings.TryGetBaseAddress(_settings.serviceBaseAddress, out string baseAddress))
        {
            Log.Warn("the account service's address in " + AccountSettings.SettingsPath + " is not an https address (or http on this machine); no request is sent");
            reply.failed = true;
            yield break;
        }
        var request = WebRequest.Get(baseAddress + pathAndQuery, _settings.requestTimeoutSeconds > 0 ? _settings.requestTimeoutSeconds : 15f);
        while (!request.IsDone) yield return null;
        reply.failed = request.IsNetworkError || request.IsHttpError;
        reply.body = request.Text ?? "";
        request.Dispose();
    }

    private IEnumerator checkEmail(string email)
    {
        SetLoading = true;
        var reply = new Reply();
        yield return Send(string.Format(url_ChekEmail, Uri.EscapeDataString(email), Uri.EscapeDataString(GameName)), reply);
        if (reply.failed)
        {
            MessageShow = (NoInternetText, MessageType.NetWork);
        }
        else if (!reply.TryNumber(out int code) || code == -2)
        {
            MessageShow = (ServerProblemText, MessageType.NetWork);
        }
        else if (code == 1 || code == -1)
        {
            MessageShow = (NewPasswordText, MessageType.Register);
            ToPasswordStep(Register);
            status = code;
        }
        else if (code == 2)
        {
            MessageShow = (YourPasswordText, MessageType.LogIn);
            ToPasswordStep(LogIn);
            status = 2;
        }
        SetLoading = false;
        IsRequestPending = false;
    }

    private void ToPasswordStep(Action confirm)
    {
        if (step_01 != null) step_01.SetActive(false);
        if (step_02 != null) step_02.SetActive(true);
        if (confirm_btn == null) return;
        confirm_btn.onClick.RemoveAllListeners();
        confirm_btn.onClick.AddListener(confirm);
    }

    private void BackToPasswordStep()
    {
        if (step_01 != null) step_01.SetActive(false);
        if (step_02 != null) step_02.SetActive(true);
    }

    private IEnumerator _register(UserData record)
    {
        SetLoading = true;
        var reply = new Reply();
        yield return Send(string.Format(url_Register, Data(record)), reply);
        if (reply.failed)
        {
            MessageShow = (NoInternetText, MessageType.NetWork);
        }
        else if (!reply.TryNumber(out int code) || code == -2)
        {
            MessageShow = (ServerProblemText, MessageType.NetWork);
        }
        else if (code == 1)
        {
            MessageShow = (RegisterDoneText, MessageType.Register);
            if (step_02 != null) step_02.SetActive(false);
            status = 1;
            userData = record;
            SaveUserData = userData;
            RegisterDone = true;
            eventCall?.Invoke(userData);
        }
        else if (code == -1)
        {
            MessageShow = (RegisterFailedText, MessageType.NetWork);
            BackToPasswordStep();
            status = -1;
        }
        SetLoading = false;
        IsRequestPending = false;
    }

    private IEnumerator _logIn(UserData record)
    {
        SetLoading = true;
        var reply = new Reply();
        yield return Send(string.Format(url_LogIn, Data(record)), reply);
        if (reply.failed)
        {
            MessageShow = (NoInternetText, MessageType.NetWork);
        }
        else if (!reply.TryNumber(out int code) || code == -2)
        {
            MessageShow = (ServerProblemText, MessageType.NetWork);
        }
        else if (code == 1)
        {
            MessageShow = (LogInDoneText, MessageType.LogIn);
            if (step_02 != null) step_02.SetActive(false);
            if (back_img != null) back_img.enabled = false;
            status = 1;
            LoginDone = true;
            userData = record;
            // The fetch keeps the loading page up and hides it when it is answered.
            bool stored = false;
            yield return _getDetail(() => stored = true);
            // A fetch that did not succeed leaves the password board, so the player can try again.
            if (!stored && step_02 != null) step_02.SetActive(true);
            IsRequestPending = false;
            yield break;
        }
        else if (code == 0)
        {
            MessageShow = (WrongPasswordText, MessageType.WrongInput);
            if (step_02 != null) step_02.SetActive(true);
            status = 1;
        }
        else if (code == -1)
        {
            MessageShow = (LogInErrorText, MessageType.NetWork);
            BackToPasswordStep();
            status = -1;
        }
        SetLoading = false;
        IsRequestPending = false;
    }

    private IEnumerator _getDetail(Action onStored = null)
    {
        SetLoading = true;
        var reply = new Reply();
        yield return Send(string.Format(url_GetDetail, Data(userData)), reply);
        if (reply.failed)
        {
            MessageShow = (NoInternetText, MessageType.NetWork);
            SetLoading = false;
            yield break;
        }
        // The reply is a JSON string: a number inside it is a failure code, any other text the detail.
        string inner = DetailReplyText(reply.body);
        if (inner == null || (TryParseWhole(inner, out int code) && code == -2))
        {
            MessageShow = (ServerProblemRetryText, MessageType.NetWork);
        }
        else if (TryParseWhole(inner, out code))
        {
            if (code == -1)
            {
                MessageShow = (UserNotFoundText, MessageType.WrongInput);
                BackToPasswordStep();
                status = -1;
            }
        }
        else
        {
            SaveUserData = userData;
            onStored?.Invoke();
            eventCall?.Invoke(userData);
        }
        SetLoading = false;
    }

    /// <summary>The text of a detail reply that is one JSON string, or null for anything else.</summary>
    public static string DetailReplyText(string body)
    {
        if (string.IsNullOrWhiteSpace(body)) return null;
        try
        {
            var value = Json.Parse(body);
            return value.Kind == JsonKind.String ? value.AsString("") : null;
        }
        catch (JsonFormatException) { return null; }
    }

    // The upload shows no page and no message: it runs behind the main menu.
    private IEnumerator _setDetail()
    {
        var reply = new Reply();
        yield return Send(string.Format(url_SetDetail, Data(userData)), reply);
        if (!reply.failed && reply.TryNumber(out int code))
        {
            if (code == 1)
            {
                PlayerPrefsManager.SetInformationOnServerStatus(true);
                SaveUserData = userData;
                eventCall?.Invoke(userData);
            }
            else if (code == -1)
            {
                BackToPasswordStep();
                status = -1;
            }
        }
        IsRequestPending = false;
    }
}
