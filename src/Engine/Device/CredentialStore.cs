using System.Security.Cryptography;
using System.Text.Json;
using Engine.Prefs;

namespace Engine.Device;

/// <summary>
/// Secrets (passwords, tokens) kept apart from the preferences, by key.
/// <para>
/// The secrets live in one file encrypted with AES-GCM (<see cref="StoreFileName"/>); its 256-bit
/// key sits in a second file (<see cref="KeyFileName"/>), made once with random bytes. Both are in
/// the data folder, created readable and writable by the owner only (mode 600 on Unix; on Windows
/// the data folder under %APPDATA% is the user's own). The key names are encrypted along with the
/// secrets, so neither appears in any file in plain text, and nothing here writes a secret or a
/// key name to the log or the preferences.
/// </para>
/// <para>
/// A store file that cannot be decrypted or read (damaged, cut short, its key file lost) reads
/// as empty, with one warning in the log; the next <see cref="Set"/> replaces it. If this machine
/// cannot do AES-GCM, <see cref="Set"/> refuses (returns false, logs an error) rather than keep a
/// secret unprotected. Safe to call from any thread.
/// </para>
/// </summary>
public sealed class CredentialStore
{
    /// <summary>File name of the encrypted secrets in the data folder.</summary>
    public const string StoreFileName = "credentials.bin";

    /// <summary>File name of the store's key in the data folder.</summary>
    public const string KeyFileName = "credentials.key";

    private static readonly byte[] Magic = "ECS1"u8.ToArray();
    private const int KeySize = 32;
    private const int NonceSize = 12;
    private const int TagSize = 16;
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private readonly object _gate = new();
    private readonly string _storePath;
    private readonly string _keyPath;
    private Dictionary<string, string> _secrets;
    private byte[] _key;

    /// <summary>The store kept in <paramref name="dataFolder"/>. Nothing is read until first use.</summary>
    public CredentialStore(string dataFolder)
    {
        if (string.IsNullOrEmpty(dataFolder)) throw new ArgumentException("a data folder is needed", nameof(dataFolder));
        _storePath = Path.Combine(Path.GetFullPath(dataFolder), StoreFileName);
        _keyPath = Path.Combine(Path.GetFullPath(dataFolder), KeyFileName);
    }

    /// <summary>The secret stored under <paramref name="key"/>, or null when there is none.</summary>
    public string Get(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return Secrets().TryGetValue(key, out var s) ? s : null;
    }

    /// <summary>
    /// Stores <paramref name="secret"/> under <paramref name="key"/> and writes the store at once
    /// (a null secret deletes the key). Returns false, keeping the previous state, when the store
    /// could not be written (logged without the secret).
    /// </summary>
    public bool Set(string key, string secret)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (secret == null) { Delete(key); return true; }
        lock (_gate)
        {
            var secrets = Secrets();
            secrets.TryGetValue(key, out var old);
            if (old == secret) return true;
            secrets[key] = secret;
            if (Write(secrets)) return true;
            if (old == null) secrets.Remove(key); else secrets[key] = old;
            return false;
        }
    }

    /// <summary>Removes the secret under <paramref name="key"/>; returns false when there was none.</summary>
    public bool Delete(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            var secrets = Secrets();
            if (!secrets.TryGetValue(key, out var old)) return false;
            secrets.Remove(key);
            if (Write(secrets)) return true;
            secrets[key] = old;
            return false;
        }
    }

    // ---- reading ----

    private Dictionary<string, string> Secrets()
    {
        if (_secrets != null) return _secrets;
        _secrets = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!File.Exists(_storePath)) return _secrets;

        string problem;
        try
        {
            problem = TryRead(out var read);
            if (problem == null) { _secrets = read; Tighten(_storePath); Tighten(_keyPath); return _secrets; }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = "it could not be read";
        }
        Log.Warn($"the credential store is unusable ({problem}); starting with no stored secrets");
        return _secrets;
    }

    private string TryRead(out Dictionary<string, string> secrets)
    {
        secrets = null;
        byte[] key = ReadKey();
        if (key == null) return "its key is missing or damaged";
        byte[] blob = File.ReadAllBytes(_storePath);
        int header = Magic.Length + NonceSize + TagSize;
        if (blob.Length < header || !blob.AsSpan(0, Magic.Length).SequenceEqual(Magic)) return "it is not a credential store";
        if (!AesGcm.IsSupported) return "this machine cannot decrypt it";

        var nonce = blob.AsSpan(Magic.Length, NonceSize);
        var tag = blob.AsSpan(Magic.Length + NonceSize, TagSize);
        var cipher = blob.AsSpan(header);
        byte[] plain = new byte[cipher.Length];
        try
        {
            using var aes = new AesGcm(key, TagSize);
            aes.Decrypt(nonce, cipher, tag, plain, Magic);
        }
        catch (CryptographicException)
        {
            return "it fails its integrity check";
        }
        try
        {
            secrets = JsonSerializer.Deserialize<Dictionary<string, string>>(plain) ?? new Dictionary<string, string>();
            secrets = new Dictionary<string, string>(secrets.Where(p => p.Value != null), StringComparer.Ordinal);
            _key = key;
            return null;
        }
        catch (JsonException)
        {
            return "its content is not readable";
        }
        finally
        {
            CryptographicOperations.ZeroMemory(plain);
        }
    }

    private byte[] ReadKey()
    {
        if (_key != null) return _key;
        if (!File.Exists(_keyPath)) return null;
        byte[] key = File.ReadAllBytes(_keyPath);
        return key.Length == KeySize ? key : null;
    }

    // ---- writing ----

    private bool Write(Dictionary<string, string> secrets)
    {
        if (!AesGcm.IsSupported)
        {
            Log.Error("the credential store cannot encrypt on this machine (no AES-GCM); the secret was not stored");
            return false;
        }
        byte[] plain = JsonSerializer.SerializeToUtf8Bytes(secrets);
        try
        {
            byte[] key = KeyForWriting();
            byte[] blob = new byte[Magic.Length + NonceSize + TagSize + plain.Length];
            Magic.CopyTo(blob, 0);
            var nonce = blob.AsSpan(Magic.Length, NonceSize);
            RandomNumberGenerator.Fill(nonce);
            using (var aes = new AesGcm(key, TagSize))
                aes.Encrypt(nonce, plain, blob.AsSpan(Magic.Length + NonceSize + TagSize), blob.AsSpan(Magic.Length + NonceSize, TagSize), Magic);
            AtomicFile.WriteAllBytes(_storePath, blob, OwnerOnly);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or CryptographicException)
        {
            Log.Error($"the credential store could not be written ({ex.GetType().Name}: {ex.Message})");
            return false;
        }
        finally
        {
            CryptographicOperations.ZeroMemory(plain);
        }
    }

    /// <summary>The key to encrypt with: the one on disk when it is sound, else a new one (the old
    /// store, unreadable without its key, is replaced by the write that follows).</summary>
    private byte[] KeyForWriting()
    {
        byte[] key = ReadKey();
        if (key != null) return _key = key;

        key = RandomNumberGenerator.GetBytes(KeySize);
        if (File.Exists(_keyPath))
        {
            AtomicFile.WriteAllBytes(_keyPath, key, OwnerOnly); // a damaged key file
        }
        else if (!AtomicFile.WriteNew(_keyPath, key, OwnerOnly))
        {
            // Another process made the key between our look and our write: use theirs.
            key = ReadKey() ?? throw new IOException("the credential key file could not be read");
        }
        return _key = key;
    }

    // Someone may have widened a file's mode by hand; secrets stay owner-only.
    private static void Tighten(string path)
    {
        if (OperatingSystem.IsWindows() || !File.Exists(path)) return;
        try
        {
            if ((File.GetUnixFileMode(path) & ~OwnerOnly) != 0) File.SetUnixFileMode(path, OwnerOnly);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }
}
