/*
 * Supplies what SqlAccountStore leaves open, the table definition and a way to get an open
 * connection, on top of a single Npgsql data source that lives as long as the store.
 */
using System.Data.Common;
using Npgsql;

namespace AccountService.Storage;

/// <summary>Accounts in a PostgreSQL database, for a deployment that runs on more than one machine.</summary>
public sealed class PostgresAccountStore : SqlAccountStore, IAsyncDisposable
{
    private readonly NpgsqlDataSource dataSource;

    public PostgresAccountStore(string connectionString)
    {
        dataSource = NpgsqlDataSource.Create(connectionString);
    }

    protected override string CreateTableSql =>
        "CREATE TABLE IF NOT EXISTS accounts (" +
        "game_name text NOT NULL, user_key text NOT NULL, user_name text NOT NULL, " +
        "password_hash text NOT NULL, detail text NOT NULL, " +
        "created_at timestamptz NOT NULL, updated_at timestamptz NOT NULL, " +
        "PRIMARY KEY (game_name, user_key))";

    /// <summary>
    /// The caller owns the connection; the base class disposes it after its one statement, while
    /// the data source stays open for the next call.
    /// </summary>
    protected override async Task<DbConnection> OpenAsync() => await dataSource.OpenConnectionAsync();

    public ValueTask DisposeAsync() => dataSource.DisposeAsync();
}
