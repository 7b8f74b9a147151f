/*
 * Exercises the credential store through the files it leaves on disk. Tests write with one
 * CredentialStore and read with a new one on the same temporary folder, which stands for a later
 * run and keeps values held in memory from hiding a failed save. The store relies on two files,
 * the encrypted entries and a key, and the damage cases spoil one or the other before reopening.
 * LogCapture collects the log lines, so the tests can count warnings and check that the secret
 * isn't in them.
 */
using System.Text;
using Engine.Device;
using Engine.Prefs;
using Engine.Tests.Prefs;

namespace Engine.Tests.Device;

public class CredentialStoreTests : IDisposable
{
    /// <summary>
    /// Mixes Persian and ASCII letters, so reading it back also proves that text outside ASCII
    /// survives.
    /// </summary>
    private const string Secret = "رمز-عبور-Secret123!";
    private const string OtherSecret = "token-0f3c9a77";
    private readonly TempFolder _dir = new();
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _dir.Dispose();
    }

    private string StoreFile => _dir.File(CredentialStore.StoreFileName);
    private string KeyFile => _dir.File(CredentialStore.KeyFileName);

    [Fact]
    public void A_secret_is_read_back_in_a_later_run_and_is_in_no_file_in_plain_text()
    {
        // The data folder as a run leaves it: preferences, identifier and credentials side by side.
        var device = new DeviceServices("TestGame", _dir.Path);
        var prefs = PrefsStore.InFolder(_dir.Path);
        prefs.SetString("account", "{\"UserName\":\"a@b.com\",\"Password\":\"\"}");
        prefs.Save();
        // Reading the property creates the identifier file, which puts it among the files scanned
        // below.
        _ = device.DeviceId;

        Assert.True(device.Credentials.Set("account-password", Secret));
        Assert.True(device.Credentials.Set("api-token", OtherSecret));

        var later = new CredentialStore(_dir.Path);
        Assert.Equal(Secret, later.Get("account-password"));
        Assert.Equal(OtherSecret, later.Get("api-token"));
        Assert.Null(later.Get("absent"));

        foreach (string file in Directory.GetFiles(_dir.Path, "*", SearchOption.AllDirectories))
        {
            byte[] bytes = File.ReadAllBytes(file);
            // The entry names are searched for as well as the values, so neither may be readable
            // in a file.
            foreach (string plain in new[] { Secret, OtherSecret, "account-password", "api-token" })
            {
                Assert.False(Contains(bytes, Encoding.UTF8.GetBytes(plain)), $"{Path.GetFileName(file)} holds \"{plain}\" as UTF-8");
                Assert.False(Contains(bytes, Encoding.Unicode.GetBytes(plain)), $"{Path.GetFileName(file)} holds \"{plain}\" as UTF-16");
                Assert.False(Contains(bytes, Encoding.UTF8.GetBytes(Convert.ToBase64String(Encoding.UTF8.GetBytes(plain)))), $"{Path.GetFileName(file)} holds \"{plain}\" as Base64");
            }
        }
        Assert.All(_log.Lines, l => Assert.DoesNotContain(Secret, l.Text));

        // Unix permission bits don't exist on Windows, where GetUnixFileMode throws.
        if (!OperatingSystem.IsWindows())
        {
            var ownerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            Assert.Equal(ownerOnly, File.GetUnixFileMode(StoreFile));
            Assert.Equal(ownerOnly, File.GetUnixFileMode(KeyFile));
        }
    }

    [Fact]
    public void Set_replaces_and_delete_removes_for_later_runs_too()
    {
        var store = new CredentialStore(_dir.Path);
        store.Set("a", "one");
        store.Set("a", "two");
        store.Set("b", "");
        Assert.Equal("two", new CredentialStore(_dir.Path).Get("a"));
        // An empty string is a stored value and differs from an absent entry, which reads as null.
        Assert.Equal("", new CredentialStore(_dir.Path).Get("b"));

        Assert.True(store.Delete("a"));
        // Delete reports whether there was something to remove, so the second call returns false.
        Assert.False(store.Delete("a"));
        // Setting null removes the entry, just as Delete does.
        store.Set("b", null);
        var later = new CredentialStore(_dir.Path);
        Assert.Null(later.Get("a"));
        Assert.Null(later.Get("b"));
    }

    /// <summary>
    /// Each name needs a case in the switch below; without one the store stays intact, "a" is still
    /// readable and the test fails.
    /// </summary>
    public static TheoryData<string> Damages() => new() { "flip a byte", "cut short", "not a store", "key lost", "key damaged" };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_store_reads_as_empty_with_one_warning_and_can_be_used_again(string damage)
    {
        new CredentialStore(_dir.Path).Set("a", Secret);
        byte[] blob = File.ReadAllBytes(StoreFile);
        switch (damage)
        {
            // XOR with a non-zero mask is certain to change the byte, whatever the encrypted data
            // happens to be.
            case "flip a byte": blob[^3] ^= 0x40; File.WriteAllBytes(StoreFile, blob); break;
            case "cut short": File.WriteAllBytes(StoreFile, blob[..10]); break;
            case "not a store": File.WriteAllText(StoreFile, "hello"); break;
            case "key lost": File.Delete(KeyFile); break;
            case "key damaged": File.WriteAllBytes(KeyFile, new byte[5]); break;
        }

        var store = new CredentialStore(_dir.Path);
        Assert.Null(store.Get("a"));
        var line = Assert.Single(_log.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.DoesNotContain(Secret, line.Text);

        // Writing after the damage must leave a valid pair of files: the next store reads "b" and
        // adds no second warning, while the lost entry stays lost.
        Assert.True(store.Set("b", OtherSecret));
        var later = new CredentialStore(_dir.Path);
        Assert.Equal(OtherSecret, later.Get("b"));
        Assert.Null(later.Get("a"));
        Assert.Single(_log.Lines);
    }

    [Fact]
    public void Each_write_uses_a_fresh_nonce()
    {
        var store = new CredentialStore(_dir.Path);
        store.Set("a", "same");
        byte[] first = File.ReadAllBytes(StoreFile);
        // The detour through another value makes the last Set a real change, so the file has to be
        // written again.
        store.Set("a", "other");
        store.Set("a", "same");
        byte[] second = File.ReadAllBytes(StoreFile);
        // Both snapshots hold the same single entry, hence the equal length; the bytes can then
        // differ only through the encryption.
        Assert.Equal(first.Length, second.Length);
        Assert.NotEqual(first, second);
    }

    private static bool Contains(byte[] hay, byte[] needle)
    {
        // The bound keeps the slice inside hay and makes a needle longer than hay return false.
        for (int i = 0; i + needle.Length <= hay.Length; i++)
            if (hay.AsSpan(i, needle.Length).SequenceEqual(needle)) return true;
        return false;
    }
}
