/*
 * Runs the account service, or its SQLite store alone, over a temporary folder and checks what
 * ends up on disk: the stored hash strings, the raw bytes of the files and their Unix permissions.
 * Requests go in through the helpers of TestService, while ReadHashes opens the same database over
 * its own read-only connection, so the results do not depend on what the service says about
 * itself. A test that makes its own folder must clear SQLite's connection pools before deleting
 * it, because a pooled connection keeps the database file open.
 */
using System.Text;
using AccountService.Storage;
using Microsoft.Data.Sqlite;
using static AccountService.Tests.TestService;

namespace AccountService.Tests;

public class StorageTests
{
    [Fact]
    public async Task Database_holds_salted_hashes_and_never_the_password_or_payload()
    {
        // The files are searched for this text below, so it has to be distinctive enough not to
        // turn up there by chance.
        const string password = "Sesame77";
        await using TestService service = await StartAsync();
        string data = Data("kid@example.com", password, "{\"Name\":\"x\"}");
        Assert.Equal("1", await service.Register(data));
        Assert.Equal("1", await service.Register(Data("twin@example.com", password)));
        Assert.Equal("1", await service.LogIn(data));
        Assert.Equal("0", await service.LogIn(Data("kid@example.com", "Sesame78")));
        Assert.Equal("1", await service.SetDetail(data));

        string[] hashes = await ReadHashes(service.DatabasePath);
        Assert.Equal(2, hashes.Length);
        // The count 1000 comes from the default settings in StartAsync, which this test does not
        // override.
        Assert.All(hashes, h => Assert.StartsWith("pbkdf2-sha256$1000$", h));
        // The same password under two accounts gives two different hashes: each has its own salt.
        Assert.NotEqual(hashes[0], hashes[1]);

        // The database and its journal files, byte for byte.
        foreach (string file in Directory.GetFiles(Path.GetDirectoryName(service.DatabasePath)!))
        {
            byte[] bytes;
            // SQLite removes its rollback journal when a write ends; one gone since the listing holds nothing.
            try { bytes = await File.ReadAllBytesAsync(file); }
            catch (FileNotFoundException) { continue; }
            Assert.False(Contains(bytes, Encoding.UTF8.GetBytes(password)), $"password text in {Path.GetFileName(file)}");
            // .NET strings are UTF-16 in memory, and text written out in that form would slip past
            // the UTF-8 search.
            Assert.False(Contains(bytes, Encoding.Unicode.GetBytes(password)), $"UTF-16 password text in {Path.GetFileName(file)}");
            // The payload was escaped for the query, for instance "=" as "%3D", so it is turned
            // back into plain Base64 before the search.
            Assert.False(Contains(bytes, Encoding.ASCII.GetBytes(Uri.UnescapeDataString(data))), $"payload in {Path.GetFileName(file)}");
        }
    }

    [Fact]
    public async Task Database_file_and_folder_are_owner_only()
    {
        // Unix modes do not exist on Windows, where GetUnixFileMode throws.
        if (OperatingSystem.IsWindows())
            return;
        await using TestService service = await StartAsync();
        Assert.Equal("1", await service.Register(Data("kid@example.com", "secret1")));

        const UnixFileMode ownerFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        // A folder needs the execute bit before its owner can enter it, so the folder is 0700 and
        // the files are 0600.
        Assert.Equal(ownerFile | UnixFileMode.UserExecute, File.GetUnixFileMode(Path.GetDirectoryName(service.DatabasePath)!));
        foreach (string file in Directory.GetFiles(Path.GetDirectoryName(service.DatabasePath)!))
            Assert.Equal(ownerFile, File.GetUnixFileMode(file));
    }

    [Fact]
    public async Task Existing_database_readable_by_others_is_narrowed_at_start()
    {
        if (OperatingSystem.IsWindows())
            return;
        string folder = Directory.CreateTempSubdirectory("account-tests-").FullName;
        string path = Path.Combine(folder, "accounts.db");
        // An empty file counts as a new database to SQLite, so the store can open it. It is made
        // first so that its mode, 0644, is already too wide when the store starts.
        File.WriteAllBytes(path, []);
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        try
        {
            await new SqliteAccountStore(path).InitializeAsync();
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task Raising_the_iteration_count_rehashes_at_the_next_log_in_and_old_hashes_still_verify()
    {
        string folder = Directory.CreateTempSubdirectory("account-tests-").FullName;
        string data = Data("kid@example.com", "secret1");
        try
        {
            // The block disposes the first service before the second opens the database. The
            // folder was passed in, so disposal leaves it in place.
            await using (TestService first = await StartAsync(Iterations(1000), folder))
                Assert.Equal("1", await first.Register(data));

            await using TestService second = await StartAsync(Iterations(3000), folder);
            // Starting with a higher count leaves the stored hash alone; the new one appears only
            // after a log-in, which supplies the password to hash again.
            Assert.StartsWith("pbkdf2-sha256$1000$", Assert.Single(await ReadHashes(second.DatabasePath)));
            Assert.Equal("1", await second.LogIn(data));
            Assert.StartsWith("pbkdf2-sha256$3000$", Assert.Single(await ReadHashes(second.DatabasePath)));
            // This log-in is checked against the 3000-iteration hash, and the next shows that a
            // wrong password is still refused after the change.
            Assert.Equal("1", await second.LogIn(data));
            Assert.Equal("0", await second.LogIn(Data("kid@example.com", "secret2")));
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    private static Dictionary<string, string?> Iterations(int count)
        => new() { ["AccountService:PasswordIterations"] = count.ToString() };

    /// <summary>
    /// Sorting by key keeps the order steady between reads. Read-only mode makes a missing database
    /// an error instead of creating an empty one, and without pooling the file is released on
    /// return.
    /// </summary>
    internal static async Task<string[]> ReadHashes(string databasePath)
    {
        await using var connection = new SqliteConnection($"Data Source={databasePath};Mode=ReadOnly;Pooling=False");
        await connection.OpenAsync();
        await using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "SELECT password_hash FROM accounts ORDER BY user_key";
        var hashes = new List<string>();
        await using SqliteDataReader reader = await command.ExecuteReaderAsync();
        while (await reader.ReadAsync())
            hashes.Add(reader.GetString(0));
        return hashes.ToArray();
    }

    private static bool Contains(byte[] haystack, byte[] needle) => haystack.AsSpan().IndexOf(needle) >= 0;
}
