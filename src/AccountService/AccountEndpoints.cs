using System.Globalization;
using System.Net;
using System.Text.Encodings.Web;
using System.Text.Json;
using AccountService.Storage;
using Microsoft.Extensions.Primitives;

namespace AccountService;

/// <summary>
/// The five requests of the game's account client. Each answers 200 with a whole number as
/// text; the detail fetch answers a JSON string instead (the stored detail on success, or the
/// number in quotes), because the client strips one character from each end of that reply.
/// Only the endpoint's name and the number it answered are logged: never the address, the
/// query, the payload or anything read from it.
/// </summary>
public sealed class AccountEndpoints
{
    private const string TextType = "text/plain; charset=utf-8";
    private const string JsonType = "application/json; charset=utf-8";
    private const int MaxPasswordLength = 128;
    private const int MinNewPasswordLength = 5;
    private const int MaxEmailLength = 254;

    // The reply is read as JSON, never placed in a page, so quotes need only the usual backslash
    // and Persian text can stay as it is.
    private static readonly JsonSerializerOptions ReplyJson = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly IAccountStore store;
    private readonly PasswordHasher hasher;
    private readonly AttemptLimiter limiter;
    private readonly AccountServiceOptions options;
    private readonly ILogger logger;

    public AccountEndpoints(IAccountStore store, PasswordHasher hasher, AttemptLimiter limiter,
        AccountServiceOptions options, ILogger<AccountEndpoints> logger)
    {
        this.store = store;
        this.hasher = hasher;
        this.limiter = limiter;
        this.options = options;
        this.logger = logger;
    }

    public void Map(IEndpointRouteBuilder routes)
    {
        routes.MapGet("/api/ChekEmail", context => Answer(context, "ChekEmail", quoted: false, CheckEmail));
        routes.MapGet("/api/RegisterUser", context => Answer(context, "RegisterUser", quoted: false, Register));
        routes.MapGet("/api/LogIn2", context => Answer(context, "LogIn2", quoted: false, LogIn));
        routes.MapGet("/api/GetDetail2", context => Answer(context, "GetDetail2", quoted: true, GetDetail));
        routes.MapGet("/api/SetDetail2", context => Answer(context, "SetDetail2", quoted: false, SetDetail));
    }

    /// <summary>What a handler decided: a reply number, or for the detail fetch the detail itself.</summary>
    private readonly record struct Outcome(int Code, string Reason, string? Detail = null);

    private async Task Answer(HttpContext context, string endpoint, bool quoted, Func<HttpContext, Task<Outcome>> handler)
    {
        Outcome outcome;
        try
        {
            outcome = await handler(context);
        }
        catch (Exception e)
        {
            // The exception's text is left out: a provider's message may quote values it was given.
            logger.LogError("{Endpoint} failed with {ExceptionType}", endpoint, e.GetType().FullName);
            outcome = new Outcome(Replies.Problem, "server fault");
        }
        logger.LogInformation("{Endpoint} answered {Reply} ({Reason})", endpoint, outcome.Code, outcome.Reason);

        context.Response.StatusCode = StatusCodes.Status200OK;
        context.Response.Headers.CacheControl = "no-store";
        context.Response.Headers.XContentTypeOptions = "nosniff";
        string number = outcome.Code.ToString(CultureInfo.InvariantCulture);
        if (quoted)
        {
            context.Response.ContentType = JsonType;
            await context.Response.WriteAsync(JsonSerializer.Serialize(outcome.Detail ?? number, ReplyJson));
        }
        else
        {
            context.Response.ContentType = TextType;
            await context.Response.WriteAsync(number);
        }
    }

    private async Task<Outcome> CheckEmail(HttpContext context)
    {
        if (!TrySingle(context, "Email", out string email) || !TrySingle(context, "GameName", out string gameName)
            || !IsEmail(email) || !IsGame(gameName))
            return new Outcome(Replies.Problem, "bad input");
        StoredAccount? account = await store.FindAsync(gameName, KeyOf(email));
        return account is null
            ? new Outcome(Replies.EmailUnknown, "unknown")
            : new Outcome(Replies.EmailKnown, "known");
    }

    private async Task<Outcome> Register(HttpContext context)
    {
        if (!TryReadPayload(context, out AccountPayload payload) || payload.Password.Length < MinNewPasswordLength)
            return new Outcome(Replies.Problem, "bad input");
        // Looked up first so that a taken address costs no slow hash; the insert still settles a race.
        string key = KeyOf(payload.UserName);
        if (await store.FindAsync(payload.GameName, key) is not null)
            return new Outcome(Replies.Rejected, "already exists");
        var account = new StoredAccount(payload.GameName, key, payload.UserName, hasher.Hash(payload.Password), payload.Detail);
        return await store.TryCreateAsync(account)
            ? new Outcome(Replies.Success, "registered")
            : new Outcome(Replies.Rejected, "already exists");
    }

    private async Task<Outcome> LogIn(HttpContext context)
    {
        if (!TryReadPayload(context, out AccountPayload payload))
            return new Outcome(Replies.Problem, "bad input");
        (SignIn result, _) = await SignInAsync(context, payload);
        return result switch
        {
            SignIn.Ok => new Outcome(Replies.Success, "signed in"),
            SignIn.WrongPassword => new Outcome(Replies.WrongPassword, "wrong password"),
            SignIn.UnknownAccount => new Outcome(Replies.Rejected, "unknown account"),
            _ => new Outcome(Replies.Problem, "too many failed attempts"),
        };
    }

    private async Task<Outcome> GetDetail(HttpContext context)
    {
        if (!TryReadPayload(context, out AccountPayload payload))
            return new Outcome(Replies.Problem, "bad input");
        (SignIn result, StoredAccount? account) = await SignInAsync(context, payload);
        return result switch
        {
            SignIn.Ok => new Outcome(Replies.Success, "detail sent", account!.Detail),
            SignIn.Blocked => new Outcome(Replies.Problem, "too many failed attempts"),
            _ => new Outcome(Replies.Rejected, "not signed in"),
        };
    }

    private async Task<Outcome> SetDetail(HttpContext context)
    {
        if (!TryReadPayload(context, out AccountPayload payload))
            return new Outcome(Replies.Problem, "bad input");
        (SignIn result, StoredAccount? account) = await SignInAsync(context, payload);
        if (result == SignIn.Blocked)
            return new Outcome(Replies.Problem, "too many failed attempts");
        if (result != SignIn.Ok)
            return new Outcome(Replies.Rejected, "not signed in");
        return await store.UpdateDetailAsync(account!.GameName, account.UserKey, payload.Detail)
            ? new Outcome(Replies.Success, "detail stored")
            : new Outcome(Replies.Rejected, "account gone");
    }

    private enum SignIn { Ok, WrongPassword, UnknownAccount, Blocked }

    /// <summary>
    /// Checks the address and password of a payload under the attempt limit. A correct password
    /// made with fewer iterations than the current setting is hashed again.
    /// </summary>
    private async Task<(SignIn, StoredAccount?)> SignInAsync(HttpContext context, AccountPayload payload)
    {
        string key = KeyOf(payload.UserName);
        string accountKey = payload.GameName + "\n" + key;
        string address = AddressOf(context);
        if (limiter.IsBlocked(accountKey, address))
            return (SignIn.Blocked, null);

        StoredAccount? account = await store.FindAsync(payload.GameName, key);
        if (account is null)
        {
            limiter.RecordFailure(accountKey, address);
            return (SignIn.UnknownAccount, null);
        }
        if (!hasher.Verify(payload.Password, account.PasswordHash, out bool needsRehash))
        {
            limiter.RecordFailure(accountKey, address);
            return (SignIn.WrongPassword, account);
        }
        limiter.RecordSuccess(accountKey);
        if (needsRehash)
            await store.UpdatePasswordHashAsync(account.GameName, account.UserKey, hasher.Hash(payload.Password));
        return (SignIn.Ok, account);
    }

    /// <summary>Decodes "Data" and checks every member against what an account may hold.</summary>
    private bool TryReadPayload(HttpContext context, out AccountPayload payload)
    {
        payload = null!;
        return TrySingle(context, "Data", out string data)
            && PayloadReader.TryRead(data, out payload)
            && IsEmail(payload.UserName)
            && IsGame(payload.GameName)
            && payload.Password.Length is > 0 and <= MaxPasswordLength
            && IsDetail(payload.Detail);
    }

    /// <summary>The query value of <paramref name="name"/> when it is given exactly once.</summary>
    private static bool TrySingle(HttpContext context, string name, out string value)
    {
        StringValues values = context.Request.Query[name];
        value = values.Count == 1 ? values[0] ?? "" : "";
        return values.Count == 1 && value.Length > 0;
    }

    /// <summary>
    /// A loose shape check: one "@" with text on both sides, no white space or control
    /// characters, within the length an address can have. The game checks the exact form itself.
    /// </summary>
    private static bool IsEmail(string text)
    {
        if (text.Length is < 3 or > MaxEmailLength)
            return false;
        int at = text.IndexOf('@');
        if (at <= 0 || at == text.Length - 1 || text.IndexOf('@', at + 1) >= 0)
            return false;
        foreach (char c in text)
            if (char.IsWhiteSpace(c) || char.IsControl(c) || char.IsSurrogate(c))
                return false;
        return true;
    }

    private bool IsGame(string gameName) => Array.IndexOf(options.GameNames, gameName) >= 0;

    /// <summary>
    /// The detail fetch answers a detail that reads as a whole number in a way the game takes for
    /// an error code, so such a detail is refused when it is stored.
    /// </summary>
    private bool IsDetail(string detail)
        => detail.Length <= options.MaxDetailLength
           && !int.TryParse(detail, NumberStyles.Integer, CultureInfo.InvariantCulture, out _);

    /// <summary>Addresses differ only in case for the same player.</summary>
    private static string KeyOf(string email) => email.ToLowerInvariant();

    private static string AddressOf(HttpContext context)
    {
        IPAddress? address = context.Connection.RemoteIpAddress;
        if (address is null)
            return "unknown";
        if (address.IsIPv4MappedToIPv6)
            address = address.MapToIPv4();
        return address.ToString();
    }
}
