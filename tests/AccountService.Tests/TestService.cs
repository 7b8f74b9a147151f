using System.Collections.Concurrent;
using System.Net;
using System.Text;
using System.Text.Json;
using AccountService;
using Microsoft.AspNetCore.Builder;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace AccountService.Tests;

/// <summary>
/// The real service on 127.0.0.1 with a free port, its SQLite file in a fresh temporary folder,
/// a fast password hash, a clock the test moves by hand, and every log line kept for inspection.
/// </summary>
public sealed class TestService : IAsyncDisposable
{
    public const string Game = "Nirvak3";

    private readonly WebApplication app;

    private readonly bool ownsFolder;

    private TestService(WebApplication app, string folder, bool ownsFolder, ManualClock clock, LogCapture logs)
    {
        this.app = app;
        this.ownsFolder = ownsFolder;
        Folder = folder;
        Clock = clock;
        Logs = logs;
        Http = new HttpClient { BaseAddress = new Uri(app.Urls.Single()) };
    }

    public string Folder { get; }
    public string DatabasePath => Path.Combine(Folder, "db", "accounts.db");
    public ManualClock Clock { get; }
    public LogCapture Logs { get; }
    public HttpClient Http { get; }

    /// <summary>
    /// Starts the service. A <paramref name="folder"/> given by the caller is kept at the end, so
    /// that a second service can open the same database; otherwise a fresh one is made and removed.
    /// </summary>
    public static async Task<TestService> StartAsync(IDictionary<string, string?>? settings = null, string? folder = null)
    {
        bool ownsFolder = folder is null;
        folder ??= Directory.CreateTempSubdirectory("account-tests-").FullName;
        var clock = new ManualClock();
        var logs = new LogCapture();
        var all = new Dictionary<string, string?>
        {
            ["AccountService:Store"] = "Sqlite",
            ["AccountService:SqlitePath"] = Path.Combine(folder, "db", "accounts.db"),
            ["AccountService:PasswordIterations"] = "1000",
            // Everything that can log is asked to log all it has, so a leak would show.
            ["Logging:LogLevel:Default"] = "Trace",
            ["Logging:LogLevel:Microsoft"] = "Trace",
            ["Logging:LogLevel:Microsoft.AspNetCore"] = "Trace",
        };
        foreach (var pair in settings ?? new Dictionary<string, string?>())
            all[pair.Key] = pair.Value;

        WebApplication app = Program.CreateApp(["--urls", "http://127.0.0.1:0", "--environment", "Development"], builder =>
        {
            builder.Configuration.AddInMemoryCollection(all);
            builder.Services.AddSingleton<TimeProvider>(clock);
            builder.Logging.ClearProviders();
            builder.Logging.AddProvider(logs);
        });
        await app.StartAsync();
        return new TestService(app, folder, ownsFolder, clock, logs);
    }

    /// <summary>Sends a GET and returns the status and body; a 500 fails the test at once.</summary>
    public async Task<(HttpStatusCode Status, string Body)> GetAsync(string pathAndQuery)
    {
        using HttpResponseMessage response = await Http.GetAsync(pathAndQuery);
        string body = await response.Content.ReadAsStringAsync();
        Assert.NotEqual(HttpStatusCode.InternalServerError, response.StatusCode);
        return (response.StatusCode, body);
    }

    /// <summary>The body of a request that must answer 200.</summary>
    public async Task<string> ReplyAsync(string pathAndQuery)
    {
        (HttpStatusCode status, string body) = await GetAsync(pathAndQuery);
        Assert.Equal(HttpStatusCode.OK, status);
        return body;
    }

    public Task<string> RegisterAsIs(string query) => ReplyAsync("/api/RegisterUser?" + query);
    public Task<string> Register(string data) => ReplyAsync("/api/RegisterUser?Data=" + data);
    public Task<string> LogIn(string data) => ReplyAsync("/api/LogIn2?Data=" + data);
    public Task<string> GetDetail(string data) => ReplyAsync("/api/GetDetail2?Data=" + data);
    public Task<string> SetDetail(string data) => ReplyAsync("/api/SetDetail2?Data=" + data);
    public Task<string> CheckEmail(string email, string game = Game)
        => ReplyAsync($"/api/ChekEmail?Email={Uri.EscapeDataString(email)}&GameName={Uri.EscapeDataString(game)}");

    /// <summary>
    /// The account record as the game sends it: JSON with the members in this order, UTF-8,
    /// standard Base64, escaped for the query unless <paramref name="escape"/> is false.
    /// </summary>
    public static string Data(string user, string password, string detail = "", int status = -1,
        string game = Game, bool escape = true)
    {
        string json = JsonSerializer.Serialize(new { UserName = user, Password = password, GameName = game, Status = status, Detail = detail }, GameJson);
        return Encode(json, escape);
    }

    // Like the game's serializer: quotes and backslashes escaped, other characters as they are.
    private static readonly JsonSerializerOptions GameJson = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static string Encode(string json, bool escape = true)
    {
        string base64 = Convert.ToBase64String(Encoding.UTF8.GetBytes(json));
        return escape ? Uri.EscapeDataString(base64) : base64;
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await app.StopAsync();
        await app.DisposeAsync();
        SqliteConnection.ClearAllPools();
        if (ownsFolder)
            Directory.Delete(Folder, recursive: true);
    }
}

public sealed class ManualClock : TimeProvider
{
    private DateTimeOffset now = new(2030, 1, 1, 12, 0, 0, TimeSpan.Zero);
    public override DateTimeOffset GetUtcNow() => now;
    public void Advance(TimeSpan by) => now += by;
}

/// <summary>Keeps every log entry: the formatted text, each structured value and any exception.</summary>
public sealed class LogCapture : ILoggerProvider
{
    private readonly ConcurrentQueue<string> entries = new();

    public IReadOnlyCollection<string> Entries => entries.ToArray();

    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);
    public void Dispose() { }

    private sealed class Logger(LogCapture owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull
        {
            owner.entries.Enqueue($"{category} scope: {Flatten(state)}");
            return null;
        }

        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception,
            Func<TState, Exception?, string> formatter)
        {
            owner.entries.Enqueue($"{category} [{logLevel}] {formatter(state, exception)} | {Flatten(state)} | {exception}");
        }

        private static string Flatten(object? state) => state is IEnumerable<KeyValuePair<string, object?>> values
            ? string.Join("; ", values.Select(v => $"{v.Key}={v.Value}"))
            : state?.ToString() ?? "";
    }
}
