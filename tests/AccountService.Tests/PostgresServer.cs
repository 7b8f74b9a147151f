/*
 * Supplies a PostgreSQL connection string to tests and decides whether such tests can run at all.
 * Find looks for the server programs once; PostgresFactAttribute turns its reason, if there is
 * one, into a skip, and InitializeAsync uses the folder it found. xUnit calls InitializeAsync
 * before the tests that use the fixture and DisposeAsync after them, and ConnectionString is of
 * use between the two. External programs go through RunAsync, which switches user when the tests
 * run as root.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace AccountService.Tests;

/// <summary>
/// A throw-away PostgreSQL server on 127.0.0.1 for the tests that need one: a new cluster in a
/// temporary folder, started on a free port and removed afterwards. The server programs come
/// from the machine (Debian's postgresql package). As root it runs as the "postgres" user,
/// since PostgreSQL refuses to run as root. ACCOUNT_TESTS_POSTGRES, a connection string, names
/// an existing server to use instead.
/// </summary>
public sealed class PostgresServer : IAsyncLifetime
{
    private const string ExistingServerVariable = "ACCOUNT_TESTS_POSTGRES";
    private const string ServerUser = "postgres";

    /// <summary>
    /// Three results are possible: a folder and no reason when a server can be started, a reason
    /// and no folder when it cannot, and neither when an existing server is named. In that last
    /// case BinDir is null, so the variable must be checked before BinDir is used.
    /// </summary>
    private static readonly Lazy<(string? BinDir, string? SkipReason)> Found = new(Find);

    /// <summary>
    /// Both stay null unless this object sets up a cluster; DisposeAsync relies on that to leave an
    /// existing server alone.
    /// </summary>
    private string? folder;
    private string? dataDir;

    public string ConnectionString { get; private set; } = "";

    /// <summary>Why the tests that need a server cannot run here, or null when they can.</summary>
    public static string? SkipReason => Found.Value.SkipReason;

    private static (string?, string?) Find()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable(ExistingServerVariable)))
            return (null, null);
        // A folder counts only when it holds all three programs, so a client-only installation is
        // passed over.
        string? bin = CandidateBinDirs().FirstOrDefault(dir =>
            File.Exists(Path.Combine(dir, "initdb")) && File.Exists(Path.Combine(dir, "pg_ctl")) && File.Exists(Path.Combine(dir, "postgres")));
        if (bin is null)
            return (null, "PostgreSQL server programs (initdb, pg_ctl, postgres) were not found; install the Debian package "
                          + "postgresql, or set " + ExistingServerVariable + " to a connection string, to run the PostgreSQL store tests");
        if (Environment.IsPrivilegedProcess && (!File.Exists("/usr/sbin/runuser") || !UserExists(ServerUser)))
            return (null, "running as root, and PostgreSQL will not: the tests need runuser and a \"postgres\" user to start the server as");
        return (bin, null);
    }

    private static IEnumerable<string> CandidateBinDirs()
    {
        // PATH comes first, then the versioned folders under /usr/lib/postgresql in descending
        // text order, so 16 is tried before 15.
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
            if (dir.Length > 0)
                yield return dir;
        if (Directory.Exists("/usr/lib/postgresql"))
            foreach (string version in Directory.GetDirectories("/usr/lib/postgresql").OrderByDescending(d => d, StringComparer.Ordinal))
                yield return Path.Combine(version, "bin");
    }

    /// <summary>
    /// The added colon makes the whole first field match: "postgres:" does not match a user called
    /// postgres2.
    /// </summary>
    private static bool UserExists(string name)
        => File.Exists("/etc/passwd") && File.ReadLines("/etc/passwd").Any(line => line.StartsWith(name + ":", StringComparison.Ordinal));

    public async Task InitializeAsync()
    {
        string? existing = Environment.GetEnvironmentVariable(ExistingServerVariable);
        if (!string.IsNullOrEmpty(existing))
        {
            ConnectionString = existing;
            return;
        }
        // Returns without an error, leaving ConnectionString empty, because the tests concerned
        // are already marked as skipped.
        if (SkipReason is not null)
            return;

        string bin = Found.Value.BinDir!;
        folder = Directory.CreateTempSubdirectory("account-pg-").FullName;
        dataDir = Path.Combine(folder, "data");
        // The folder was created by root, and initdb runs as the server user, who must own it to
        // write there. chown itself needs root, hence asServerUser is false.
        if (Environment.IsPrivilegedProcess)
            await RunAsync("/bin/chown", [ServerUser, folder], asServerUser: false);

        // The cluster accepts its superuser "account" without a password, which is why the
        // connection string holds none. Flushing to disk is left out here and in the server
        // options, since the data is thrown away.
        await RunAsync(Path.Combine(bin, "initdb"),
            ["-D", dataDir, "-U", "account", "-A", "trust", "-E", "UTF8", "--locale=C", "--no-sync"]);
        int port = FreePort();
        // With -w, pg_ctl returns once the server is ready, or fails after 30 seconds, so tests
        // can connect straight away. The -k option puts the Unix socket in the temporary folder.
        await RunAsync(Path.Combine(bin, "pg_ctl"),
        [
            "-D", dataDir, "-l", Path.Combine(folder, "server.log"), "-w", "-t", "30",
            "-o", $"-p {port} -k {folder} -c listen_addresses=127.0.0.1 -c fsync=off -c synchronous_commit=off",
            "start",
        ]);
        ConnectionString = $"Host=127.0.0.1;Port={port};Username=account;Database=postgres;Pooling=true";
    }

    public async Task DisposeAsync()
    {
        if (dataDir is not null)
        {
            // Pooled connections stay open after use, so they are closed before their server goes
            // away.
            Npgsql.NpgsqlConnection.ClearAllPools();
            try
            {
                // Immediate mode skips the orderly shutdown, as the data is deleted next. The
                // finally block removes the folder even when stopping fails.
                await RunAsync(Path.Combine(Found.Value.BinDir!, "pg_ctl"), ["-D", dataDir, "-m", "immediate", "-w", "stop"]);
            }
            finally
            {
                Directory.Delete(folder!, recursive: true);
            }
        }
    }

    private static int FreePort()
    {
        // Port 0 lets the system pick a free port. The listener is stopped before returning so
        // that PostgreSQL can bind that port.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    private static async Task RunAsync(string program, string[] arguments, bool asServerUser = true)
    {
        var start = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // As root, the command becomes runuser -u postgres -- program, followed by the arguments;
        // the "--" keeps runuser from reading those as its own options.
        if (asServerUser && Environment.IsPrivilegedProcess)
        {
            start.FileName = "/usr/sbin/runuser";
            foreach (string a in new[] { "-u", ServerUser, "--", program })
                start.ArgumentList.Add(a);
        }
        else
        {
            start.FileName = program;
        }
        foreach (string a in arguments)
            start.ArgumentList.Add(a);

        using Process process = Process.Start(start)!;
        // Both streams are read while the process runs; if a pipe filled up unread, the process
        // would block and never exit.
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> errors = process.StandardError.ReadToEndAsync();
        // The 60 seconds exceed pg_ctl's own 30, so a slow start is reported by pg_ctl with its
        // output and not as a bare cancellation here.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await process.WaitForExitAsync(timeout.Token);
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{Path.GetFileName(program)} failed ({process.ExitCode}): {await output} {await errors}");
    }
}

/// <summary>A test that needs <see cref="PostgresServer"/>; skipped, with the reason, where none can be started.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute()
    {
        // xUnit skips a test whose Skip is not null and shows the text, so it is left unset when a
        // server is available.
        if (PostgresServer.SkipReason is { } reason)
            Skip = reason;
    }
}
