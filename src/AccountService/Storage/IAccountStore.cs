namespace AccountService.Storage;

/// <summary>One account as kept in the store. <see cref="UserKey"/> is the address in lower case.</summary>
public sealed record StoredAccount(string GameName, string UserKey, string UserName, string PasswordHash, string Detail);

/// <summary>Where accounts live. Every implementation uses parameterized SQL only.</summary>
public interface IAccountStore
{
    /// <summary>Creates the table when it is missing.</summary>
    Task InitializeAsync();

    Task<StoredAccount?> FindAsync(string gameName, string userKey);

    /// <summary>Adds the account; false when one with the same game and key already exists.</summary>
    Task<bool> TryCreateAsync(StoredAccount account);

    /// <summary>False when there is no such account.</summary>
    Task<bool> UpdateDetailAsync(string gameName, string userKey, string detail);

    Task UpdatePasswordHashAsync(string gameName, string userKey, string passwordHash);

    /// <summary>True when the store answers a trivial query.</summary>
    Task<bool> PingAsync();
}
