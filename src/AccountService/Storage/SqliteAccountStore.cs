using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace AccountService.Storage;

/// <summary>
/// Accounts in one SQLite file on this machine. The file is created readable and writable by
/// its owner only (and its folder usable by the owner only); SQLite gives its journal files the
/// same mode as the database file.
/// </summary>
public sealed class SqliteAccountStore : SqlAccountStore
{
    private const UnixFileMode OwnerFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const UnixFileMode OwnerFolder = OwnerFile | UnixFileMode.UserExecute;

    private readonly string connectionString;

    public SqliteAccountStore(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = Path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
        }.ToString();
    }

    public string Path { get; }

    protected override string CreateTableSql =>
        "CREATE TABLE IF NOT EXISTS accounts (" +
        "game_name TEXT NOT NULL, user_key TEXT NOT NULL, user_name TEXT NOT NULL, " +
        "password_hash TEXT NOT NULL, detail TEXT NOT NULL, " +
        "created_at TEXT NOT NULL, updated_at TEXT NOT NULL, " +
        "PRIMARY KEY (game_name, user_key))";

    public override async Task InitializeAsync()
    {
        CreateOwnerOnlyFile();
        await base.InitializeAsync();
        await using DbConnection connection = await OpenAsync();
        await using DbCommand command = connection.CreateCommand();
        // Readers do not wait for a writer, and one file serves many requests at once.
        command.CommandText = "PRAGMA journal_mode = WAL";
        await command.ExecuteNonQueryAsync();
    }

    protected override async Task<DbConnection> OpenAsync()
    {
        var connection = new SqliteConnection(connectionString);
        await connection.OpenAsync();
        return connection;
    }

    /// <summary>
    /// Makes the folder and an empty database file before SQLite opens it, so that neither is
    /// ever readable by others, and narrows an existing file that is.
    /// </summary>
    private void CreateOwnerOnlyFile()
    {
        string folder = System.IO.Path.GetDirectoryName(Path)!;
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(folder);
            return;
        }
        if (!Directory.Exists(folder))
            Directory.CreateDirectory(folder, OwnerFolder);
        if (File.Exists(Path))
        {
            if ((File.GetUnixFileMode(Path) & ~OwnerFile) != 0)
                File.SetUnixFileMode(Path, OwnerFile);
            return;
        }
        var options = new FileStreamOptions
        {
            Mode = FileMode.CreateNew,
            Access = FileAccess.Write,
            UnixCreateMode = OwnerFile,
        };
        try
        {
            using var _ = new FileStream(Path, options);
        }
        catch (IOException) when (File.Exists(Path))
        {
            // Another process made it first; it will have done the same.
        }
    }
}
