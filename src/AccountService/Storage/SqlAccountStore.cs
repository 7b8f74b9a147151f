/*
 * Stores and reads accounts keyed by game name and user key, leaving the table definition and the
 * opening of connections to a subclass. Each public method opens its own connection, runs one
 * statement and disposes everything on the way out, so calls share no connection or transaction.
 * InitializeAsync has to run before the others on a new database, since they expect the table to
 * exist. Database errors are not caught here and reach the caller as exceptions.
 */
using System.Data.Common;

namespace AccountService.Storage;

/// <summary>
/// The account table over any ADO.NET provider. The statements are plain SQL that SQLite and
/// PostgreSQL both accept; only the table definition and how a connection is opened differ.
/// Every value travels as a parameter.
/// </summary>
public abstract class SqlAccountStore : IAccountStore
{
    /// <summary>
    /// Must return a connection that is already open, and a new one for each call, because the
    /// caller disposes it.
    /// </summary>
    protected abstract Task<DbConnection> OpenAsync();

    /// <summary>The statements that create the table when it is missing.</summary>
    protected abstract string CreateTableSql { get; }

    /// <summary>
    /// Can be repeated at each start, because both definitions say IF NOT EXISTS; for the same
    /// reason a changed definition does not alter a table that already exists. SqliteAccountStore
    /// prepares its file before calling this.
    /// </summary>
    public virtual async Task InitializeAsync()
    {
        await using DbConnection connection = await OpenAsync();
        await using DbCommand command = connection.CreateCommand();
        command.CommandText = CreateTableSql;
        await command.ExecuteNonQueryAsync();
    }

    public async Task<StoredAccount?> FindAsync(string gameName, string userKey)
    {
        await using DbConnection connection = await OpenAsync();
        await using DbCommand command = connection.CreateCommand();
        command.CommandText =
            "SELECT user_name, password_hash, detail FROM accounts WHERE game_name = @game AND user_key = @key";
        Add(command, "@game", gameName);
        Add(command, "@key", userKey);
        await using DbDataReader reader = await command.ExecuteReaderAsync();
        // The two key columns are the primary key, so there is one row or none.
        if (!await reader.ReadAsync())
            return null;
        // The ordinals follow the SELECT list: 0 user_name, 1 password_hash, 2 detail.
        return new StoredAccount(gameName, userKey, reader.GetString(0), reader.GetString(1), reader.GetString(2));
    }

    public async Task<bool> TryCreateAsync(StoredAccount account)
    {
        // Taken once and bound to both time columns, so a new row has equal created_at and
        // updated_at.
        DateTime now = DateTime.UtcNow;
        await using DbConnection connection = await OpenAsync();
        await using DbCommand command = connection.CreateCommand();
        command.CommandText =
            "INSERT INTO accounts (game_name, user_key, user_name, password_hash, detail, created_at, updated_at) " +
            "VALUES (@game, @key, @name, @hash, @detail, @now, @now) " +
            "ON CONFLICT (game_name, user_key) DO NOTHING";
        Add(command, "@game", account.GameName);
        Add(command, "@key", account.UserKey);
        Add(command, "@name", account.UserName);
        Add(command, "@hash", account.PasswordHash);
        Add(command, "@detail", account.Detail);
        Add(command, "@now", now);
        // A taken key makes the insert affect 0 rows instead of throwing, which gives false. The
        // database decides this in one statement, so of two simultaneous creators only one gets
        // true.
        return await command.ExecuteNonQueryAsync() == 1;
    }

    public async Task<bool> UpdateDetailAsync(string gameName, string userKey, string detail)
    {
        await using DbConnection connection = await OpenAsync();
        await using DbCommand command = connection.CreateCommand();
        command.CommandText =
            "UPDATE accounts SET detail = @detail, updated_at = @now WHERE game_name = @game AND user_key = @key";
        Add(command, "@detail", detail);
        Add(command, "@now", DateTime.UtcNow);
        Add(command, "@game", gameName);
        Add(command, "@key", userKey);
        // The primary key limits the update to one row; 0 rows means no such account, and gives
        // false.
        return await command.ExecuteNonQueryAsync() == 1;
    }

    /// <summary>
    /// Unlike UpdateDetailAsync, gives no sign when the account is missing: the update then changes
    /// nothing.
    /// </summary>
    public async Task UpdatePasswordHashAsync(string gameName, string userKey, string passwordHash)
    {
        await using DbConnection connection = await OpenAsync();
        await using DbCommand command = connection.CreateCommand();
        command.CommandText =
            "UPDATE accounts SET password_hash = @hash, updated_at = @now WHERE game_name = @game AND user_key = @key";
        Add(command, "@hash", passwordHash);
        Add(command, "@now", DateTime.UtcNow);
        Add(command, "@game", gameName);
        Add(command, "@key", userKey);
        await command.ExecuteNonQueryAsync();
    }

    public async Task<bool> PingAsync()
    {
        await using DbConnection connection = await OpenAsync();
        await using DbCommand command = connection.CreateCommand();
        // Matches no row, yet still needs the accounts table, so it tests the schema as well as
        // the connection. Failure shows as an exception, not as false.
        command.CommandText = "SELECT COUNT(*) FROM accounts WHERE 1 = 0";
        await command.ExecuteScalarAsync();
        return true;
    }

    private static void Add(DbCommand command, string name, object value)
    {
        DbParameter parameter = command.CreateParameter();
        parameter.ParameterName = name;
        parameter.Value = value;
        command.Parameters.Add(parameter);
    }
}
