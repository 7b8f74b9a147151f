namespace AccountService;

/// <summary>Settings of the service, bound from the "AccountService" configuration section.</summary>
public sealed class AccountServiceOptions
{
    public const string Section = "AccountService";

    /// <summary>"Sqlite" (the default, one file on this machine) or "Postgres".</summary>
    public string Store { get; set; } = "Sqlite";

    /// <summary>The SQLite database file; a relative path is taken from the content root.</summary>
    public string SqlitePath { get; set; } = "data/accounts.db";

    /// <summary>
    /// The PostgreSQL connection string when <see cref="Store"/> is "Postgres". Also read from
    /// "ConnectionStrings:Postgres", which wins when both are set.
    /// </summary>
    public string? PostgresConnectionString { get; set; }

    /// <summary>
    /// The game names accounts may be held for; anything else is refused as bad input. Empty
    /// means <see cref="DefaultGameName"/> alone (the binder would add to a filled default list).
    /// </summary>
    public string[] GameNames { get; set; } = [];

    public const string DefaultGameName = "Nirvak3";

    /// <summary>PBKDF2-SHA256 iterations for new password hashes.</summary>
    public int PasswordIterations { get; set; } = PasswordHasher.RecommendedIterations;

    /// <summary>Longest detail text we keep, in UTF-16 code units.</summary>
    public int MaxDetailLength { get; set; } = 4000;

    public AttemptLimitOptions Attempts { get; set; } = new();

    /// <summary>
    /// Addresses of reverse proxies (the HTTPS front end) whose X-Forwarded-For header is believed,
    /// so that the attempt limit sees the player's address instead of the proxy's. Empty: none.
    /// </summary>
    public string[] TrustedProxies { get; set; } = [];
}

/// <summary>How many failed sign-ins are allowed in a sliding window before answers turn to "try later".</summary>
public sealed class AttemptLimitOptions
{
    public TimeSpan Window { get; set; } = TimeSpan.FromMinutes(15);
    public int MaxFailuresPerAccount { get; set; } = 5;
    public int MaxFailuresPerAddress { get; set; } = 20;
}
