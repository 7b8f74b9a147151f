using System.Net;
using AccountService.Storage;
using Microsoft.AspNetCore.HttpOverrides;

namespace AccountService;

public static class Program
{
    /// <summary>Where the service listens when nothing else is configured: this machine only.</summary>
    public const string DefaultUrl = "http://127.0.0.1:5080";

    public const int MaxRequestLineBytes = 32 * 1024;

    public static async Task Main(string[] args)
    {
        WebApplication app = CreateApp(args);
        await app.RunAsync();
    }

    /// <summary>
    /// Builds the service. <paramref name="configure"/> may add settings or services before the
    /// application is built (the tests give it a temporary database and a fast hash).
    /// </summary>
    public static WebApplication CreateApp(string[] args, Action<WebApplicationBuilder>? configure = null)
    {
        WebApplicationBuilder builder = WebApplication.CreateBuilder(args);

        // Request logging writes the full address, and with it the query that carries the
        // password. These categories are switched off here in code so that no setting turns them back on.
        builder.Logging.AddFilter("Microsoft.AspNetCore.Hosting.Diagnostics", LogLevel.None);
        builder.Logging.AddFilter("Microsoft.AspNetCore.HttpLogging", LogLevel.None);
        builder.Logging.AddFilter("Microsoft.AspNetCore.Server.Kestrel", LogLevel.Warning);

        // The payload rides in the query. A request line longer than this is cut off by the
        // server itself (414); below it, an oversized "Data" gets the usual failure reply.
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.Limits.MaxRequestLineSize = MaxRequestLineBytes);

        configure?.Invoke(builder);

        if (string.IsNullOrEmpty(builder.Configuration[WebHostDefaults.ServerUrlsKey])
            && !builder.Configuration.GetSection("Kestrel:Endpoints").Exists())
            builder.WebHost.UseUrls(DefaultUrl);

        var options = new AccountServiceOptions();
        builder.Configuration.GetSection(AccountServiceOptions.Section).Bind(options);
        if (options.GameNames.Length == 0)
            options.GameNames = [AccountServiceOptions.DefaultGameName];
        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton(new PasswordHasher(options.PasswordIterations));
        builder.Services.TryAddTimeProvider();
        builder.Services.AddSingleton(sp => new AttemptLimiter(options.Attempts, sp.GetRequiredService<TimeProvider>()));
        // Made by the container so that it is also disposed with it (the PostgreSQL data source).
        builder.Services.AddSingleton<IAccountStore>(_ => CreateStore(options, builder.Configuration, builder.Environment));
        builder.Services.AddSingleton<AccountEndpoints>();

        WebApplication app = builder.Build();

        if (options.PasswordIterations < PasswordHasher.RecommendedIterations)
            app.Logger.LogWarning("Password hashes use {Iterations} iterations, fewer than the recommended {Recommended}",
                options.PasswordIterations, PasswordHasher.RecommendedIterations);

        if (options.TrustedProxies.Length > 0)
        {
            var forwarded = new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto };
            forwarded.KnownProxies.Clear();
            forwarded.KnownIPNetworks.Clear();
            foreach (string proxy in options.TrustedProxies)
                forwarded.KnownProxies.Add(IPAddress.Parse(proxy));
            app.UseForwardedHeaders(forwarded);
        }

        // Whatever goes wrong outside the handlers gets a bare answer, never a page with a stack trace.
        app.UseExceptionHandler(new ExceptionHandlerOptions
        {
            ExceptionHandler = async context =>
            {
                context.Response.StatusCode = StatusCodes.Status500InternalServerError;
                context.Response.ContentType = "text/plain; charset=utf-8";
                await context.Response.WriteAsync(Replies.Problem.ToString(System.Globalization.CultureInfo.InvariantCulture));
            },
        });

        app.Services.GetRequiredService<AccountEndpoints>().Map(app);
        app.MapGet("/health", async (IAccountStore store) =>
        {
            try
            {
                if (await store.PingAsync())
                    return Results.Text("ok", "text/plain; charset=utf-8");
            }
            catch (Exception e)
            {
                app.Logger.LogError("health check failed with {ExceptionType}", e.GetType().FullName);
            }
            return Results.Text("unavailable", "text/plain; charset=utf-8", statusCode: StatusCodes.Status503ServiceUnavailable);
        });

        app.Lifetime.ApplicationStarted.Register(() => app.Logger.LogInformation(
            "Account service ready with the {Store} store", options.Store));
        // The table must exist before the first request; a store that cannot be reached stops the start.
        app.Services.GetRequiredService<IAccountStore>().InitializeAsync().GetAwaiter().GetResult();
        return app;
    }

    private static IAccountStore CreateStore(AccountServiceOptions options, IConfiguration configuration, IWebHostEnvironment environment)
    {
        if (string.Equals(options.Store, "Postgres", StringComparison.OrdinalIgnoreCase))
        {
            string? connectionString = configuration.GetConnectionString("Postgres");
            if (string.IsNullOrWhiteSpace(connectionString))
                connectionString = options.PostgresConnectionString;
            if (string.IsNullOrWhiteSpace(connectionString))
                throw new InvalidOperationException(
                    "AccountService:Store is Postgres but no connection string is set (ConnectionStrings:Postgres).");
            return new PostgresAccountStore(connectionString);
        }
        if (!string.Equals(options.Store, "Sqlite", StringComparison.OrdinalIgnoreCase))
            throw new InvalidOperationException($"AccountService:Store must be Sqlite or Postgres, not '{options.Store}'.");
        return new SqliteAccountStore(Path.Combine(environment.ContentRootPath, options.SqlitePath));
    }

    private static void TryAddTimeProvider(this IServiceCollection services)
    {
        if (!services.Any(d => d.ServiceType == typeof(TimeProvider)))
            services.AddSingleton(TimeProvider.System);
    }
}
