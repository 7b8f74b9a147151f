using System.Globalization;
using System.Security.Cryptography;

namespace AccountService;

/// <summary>
/// Salted PBKDF2-SHA256 password hashes. The stored text carries its own iteration count, so
/// the count can be raised later and old hashes still verify (and are re-hashed on the next
/// successful sign-in). Form: "pbkdf2-sha256$iterations$salt$hash", salt and hash in Base64.
/// </summary>
public sealed class PasswordHasher
{
    /// <summary>The OWASP figure for PBKDF2-HMAC-SHA256 at the time of writing.</summary>
    public const int RecommendedIterations = 600_000;

    private const string Scheme = "pbkdf2-sha256";
    private const int SaltBytes = 16;
    private const int HashBytes = 32;

    public PasswordHasher(int iterations)
    {
        if (iterations < 1)
            throw new ArgumentOutOfRangeException(nameof(iterations), "The password hash needs at least one iteration.");
        Iterations = iterations;
    }

    public int Iterations { get; }

    public string Hash(string password)
    {
        byte[] salt = RandomNumberGenerator.GetBytes(SaltBytes);
        byte[] hash = Rfc2898DeriveBytes.Pbkdf2(password, salt, Iterations, HashAlgorithmName.SHA256, HashBytes);
        return string.Join('$', Scheme, Iterations.ToString(CultureInfo.InvariantCulture),
            Convert.ToBase64String(salt), Convert.ToBase64String(hash));
    }

    /// <summary>
    /// True when <paramref name="password"/> matches <paramref name="stored"/>. The comparison of
    /// the derived bytes takes the same time wherever they differ. <paramref name="needsRehash"/>
    /// tells that the hash was made with fewer iterations than the current setting.
    /// </summary>
    public bool Verify(string password, string stored, out bool needsRehash)
    {
        needsRehash = false;
        string[] parts = stored.Split('$');
        if (parts.Length != 4 || parts[0] != Scheme
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int iterations)
            || iterations < 1)
            return false;
        byte[] salt, expected;
        try
        {
            salt = Convert.FromBase64String(parts[2]);
            expected = Convert.FromBase64String(parts[3]);
        }
        catch (FormatException)
        {
            return false;
        }
        if (expected.Length == 0)
            return false;
        byte[] actual = Rfc2898DeriveBytes.Pbkdf2(password, salt, iterations, HashAlgorithmName.SHA256, expected.Length);
        bool match = CryptographicOperations.FixedTimeEquals(actual, expected);
        needsRehash = match && iterations < Iterations;
        return match;
    }
}
