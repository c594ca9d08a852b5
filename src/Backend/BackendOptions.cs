namespace Backend;

/// <summary>Settings of the embedded backend service.</summary>
public sealed class BackendOptions
{
    /// <summary>Path of the SQLite database file (backend.db in the data folder).</summary>
    public required string DatabasePath { get; init; }

    /// <summary>The one tenant this service serves.</summary>
    public string TenantCode { get; init; } = "QTV";

    /// <summary>PBKDF2-SHA256 iterations for new password hashes (stored per account, so it can be raised later).</summary>
    public int PasswordIterations { get; init; } = 310_000;

    /// <summary>Consecutive failed sign-ins after which an account is locked.</summary>
    public int MaxFailedSignIns { get; init; } = 5;

    /// <summary>How long a locked account stays locked.</summary>
    public TimeSpan LockoutDuration { get; init; } = TimeSpan.FromMinutes(15);

    /// <summary>Lifetime of a player session.</summary>
    public TimeSpan PlayerSessionLifetime { get; init; } = TimeSpan.FromDays(180);

    /// <summary>Lifetime of an anonymous device session.</summary>
    public TimeSpan DeviceSessionLifetime { get; init; } = TimeSpan.FromHours(1);

    /// <summary>Password recovery requests allowed per account name or address within <see cref="RecoveryWindow"/>.</summary>
    public int RecoveryLimitPerTarget { get; init; } = 3;

    /// <summary>Password recovery requests allowed per session within <see cref="RecoveryWindow"/>.</summary>
    public int RecoveryLimitPerSession { get; init; } = 10;

    public TimeSpan RecoveryWindow { get; init; } = TimeSpan.FromHours(1);

    /// <summary>
    /// Shared secret (base64, at least 32 bytes) of the local social sign-in stand-in. When null, a random
    /// secret is generated on first start and kept in the database.
    /// </summary>
    public string? SocialTokenSecret { get; init; }

    /// <summary>Clock of the service (tests move it).</summary>
    public Func<DateTimeOffset> Clock { get; init; } = () => DateTimeOffset.UtcNow;

    /// <summary>Replaces the shipped seed (tests); null uses the embedded seed files.</summary>
    public string? SeedContentJson { get; init; }

    public string? SeedTenantJson { get; init; }

    /// <summary>Youngest age, in years, at which a player may comment on the news wall (the tenant's age gate).</summary>
    public int CommentMinimumAge { get; init; } = 14;

    /// <summary>Receives diagnostic lines (never secrets). Null writes nothing.</summary>
    public Action<string>? Log { get; init; }
}
