/*
 * Puts the SQLite and PostgreSQL stores through one shared routine, CheckStore, so both must treat
 * keys, duplicates and updates alike, then runs the account flow over HTTP with PostgreSQL behind
 * it. The PostgresServer fixture is created once for the class and supplies the connection string.
 * Its tests therefore work in the same database, and a new GUID in the user names keeps their rows
 * apart.
 */
using AccountService.Storage;
using Microsoft.Data.Sqlite;
using static AccountService.Tests.TestService;

namespace AccountService.Tests;

/// <summary>The same checks of the store's SQL against both databases.</summary>
public class StoreTests : IClassFixture<PostgresServer>
{
    private readonly PostgresServer postgres;

    public StoreTests(PostgresServer postgres) => this.postgres = postgres;

    [Fact]
    public async Task Sqlite_store_keeps_and_finds_accounts_verbatim()
    {
        string folder = Directory.CreateTempSubdirectory("account-tests-").FullName;
        try
        {
            await CheckStore(new SqliteAccountStore(Path.Combine(folder, "accounts.db")), Guid.NewGuid().ToString("N"));
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    [PostgresFact]
    public async Task Postgres_store_keeps_and_finds_accounts_verbatim()
    {
        await using var store = new PostgresAccountStore(postgres.ConnectionString);
        await CheckStore(store, Guid.NewGuid().ToString("N"));
    }

    [PostgresFact]
    public async Task Service_runs_the_account_flow_on_postgres()
    {
        await using TestService service = await StartAsync(new Dictionary<string, string?>
        {
            ["AccountService:Store"] = "Postgres",
            ["ConnectionStrings:Postgres"] = postgres.ConnectionString,
        });
        string user = Guid.NewGuid().ToString("N") + "@example.com";
        Assert.Equal("ok", await service.ReplyAsync("/health"));
        // "1" means the address is free; after registration the same question gets "2", even with
        // the address in capitals.
        Assert.Equal("1", await service.CheckEmail(user));
        Assert.Equal("1", await service.Register(Data(user, "secret1", "{\"Name\":\"نام\"}")));
        Assert.Equal("2", await service.CheckEmail(user.ToUpperInvariant()));
        // A second registration must not replace the first: secret1 still logs in below and
        // secret2 gets "0". An unknown user gets "-1" instead.
        Assert.Equal("-1", await service.Register(Data(user, "secret2")));
        Assert.Equal("1", await service.LogIn(Data(user, "secret1")));
        Assert.Equal("0", await service.LogIn(Data(user, "secret2")));
        Assert.Equal("-1", await service.LogIn(Data("x" + user, "secret1")));
        Assert.Equal("1", await service.SetDetail(Data(user, "secret1", "{\"Name\":\"علی\"}")));
        // The reply is itself a JSON string, so the detail comes back inside outer quotes with its
        // own quotes escaped, while the Persian letters stay as they are.
        Assert.Equal("\"{\\\"Name\\\":\\\"علی\\\"}\"", await service.GetDetail(Data(user, "secret1")));
    }

    private static async Task CheckStore(IAccountStore store, string unique)
    {
        // Run twice: starting the service again must find the table and keep it.
        await store.InitializeAsync();
        await store.InitializeAsync();
        Assert.True(await store.PingAsync());

        // Text that would change a statement built by pasting values into SQL.
        string key = $"o'brien{unique}@example.com'); DROP TABLE accounts; --";
        // Quotes, a backslash and Persian letters must all come back unchanged, as the comparison
        // of the whole record below checks.
        string detail = "{\"Name\":\"نام'\\\"; DELETE FROM accounts;\"}";
        var account = new StoredAccount("Nirvak3", key, key.ToUpperInvariant(), "pbkdf2-sha256$1$AA==$AA==", detail);
        Assert.True(await store.TryCreateAsync(account));
        // A duplicate is reported as false, not by an exception, and the next line shows that the
        // first row kept its hash and detail.
        Assert.False(await store.TryCreateAsync(account with { PasswordHash = "other", Detail = "" }));
        Assert.Equal(account, await store.FindAsync("Nirvak3", key));
        Assert.Null(await store.FindAsync("Nirvak3", key + "x"));
        Assert.Null(await store.FindAsync("OtherGame", key));

        Assert.True(await store.UpdateDetailAsync("Nirvak3", key, "{}"));
        // With no matching row the update returns false and must not add one.
        Assert.False(await store.UpdateDetailAsync("Nirvak3", "missing" + unique, "{}"));
        await store.UpdatePasswordHashAsync("Nirvak3", key, "pbkdf2-sha256$2$AA==$AA==");
        // Comparing the whole record shows that each update changed its own column and left the
        // rest alone.
        Assert.Equal(account with { Detail = "{}", PasswordHash = "pbkdf2-sha256$2$AA==$AA==" }, await store.FindAsync("Nirvak3", key));

        // The same address under another game is another account.
        Assert.True(await store.TryCreateAsync(account with { GameName = "OtherGame" }));
    }
}
