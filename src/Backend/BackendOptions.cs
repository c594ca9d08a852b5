namespace Backend;

/// <summary>Settings of the embedded backend service.</summary>
public sealed record BackendOptions
{
    /// <summary>Path of the SQLite database file (backend.db in the data folder).</summary>
    public required string DatabasePath { get; init; }

    /// <summary>
    /// A PostgreSQL connection string (Npgsql's keywords); when set, the service stores its data there instead of in
    /// <see cref="DatabasePath"/>, and several services (nodes) may share that database. It may hold a password:
    /// it is never logged.
    /// </summary>
    public string? PostgresConnection { get; init; }

    /// <summary>
    /// Commits reach the disk before they are acknowledged, so they survive a power loss (SQLite's full
    /// synchronous in WAL mode). False acknowledges a commit once it is in the operating system's hands: it then
    /// survives a process kill but not a power loss.
    /// </summary>
    public bool FullSync { get; init; } = true;

    /// <summary>
    /// Connections to PostgreSQL whose transactions run side by side (SQLite has one writer and ignores this).
    /// </summary>
    public int DatabaseConnections { get; init; } = 24;

    /// <summary>
    /// Requests that may wait for the database at once; past it a request is refused at once as busy, without
    /// anything of it run.
    /// </summary>
    public int MaxWaitingRequests { get; init; } = 2048;

    /// <summary>
    /// Longest a request waits for the database before it is refused as busy (without anything of it run), so the
    /// requests taken are answered soon when more come than the database can take.
    /// </summary>
    public TimeSpan MaxRequestWait { get; init; } = TimeSpan.FromMilliseconds(100);

    /// <summary>The one tenant this service serves.</summary>
    public string TenantCode { get; init; } = "QTV";

    /// <summary>
    /// Argon2id memory, in KiB, of new password hashes (one lane). Stored with each hash, with
    /// <see cref="PasswordPasses"/>, so the cost can be raised: a hash made under other costs (or a PBKDF2 hash
    /// of an earlier version) is replaced at the account's next sign-in.
    /// </summary>
    public int PasswordMemoryKiB { get; init; } = 19 * 1024;

    /// <summary>Argon2id passes of new password hashes.</summary>
    public int PasswordPasses { get; init; } = 2;

    /// <summary>
    /// Failed sign-ins to one account from one source, within <see cref="LockoutDuration"/>, after which the
    /// account is locked for that source (other sources still sign in).
    /// </summary>
    public int MaxFailedSignIns { get; init; } = 5;

    /// <summary>How long a locked account stays locked for the source that locked it.</summary>
    public TimeSpan LockoutDuration { get; init; } = TimeSpan.FromMinutes(15);

    /// <summary>
    /// Sign-ins with a user name that names no account, allowed per source within <see cref="SignInWindow"/>;
    /// past them that source's sign-ins with unknown names are refused (names are not guessed in bulk). Wrong
    /// passwords for a real account count only against that account from that source (<see cref="MaxFailedSignIns"/>),
    /// so one child mistyping never locks out the class behind the same address.
    /// </summary>
    public int UnknownSignInsPerSource { get; init; } = 20;

    public TimeSpan SignInWindow { get; init; } = TimeSpan.FromMinutes(10);

    /// <summary>
    /// The district's school networks (the public addresses its schools reach the server from), where one address
    /// stands for a whole class: from an address in one of them every per-source limit (registrations, device
    /// sign-ins, unknown user names, voucher and recovery requests) is <see cref="LearnersPerSchoolAddress"/> times
    /// its value. Limits per account or player stay as they are, and every other address keeps the plain limits,
    /// so nothing is loosened for an address nobody vouched for.
    /// </summary>
    public IReadOnlyList<System.Net.IPNetwork> SchoolNetworks { get; init; } = [];

    /// <summary>Learners one address of <see cref="SchoolNetworks"/> counts for.</summary>
    public int LearnersPerSchoolAddress { get; init; } = 40;

    /// <summary>How many learners a source's per-source limits are for: one, or a class on a school network.</summary>
    public int LearnersBehind(string source) =>
        SchoolNetworks.Count > 0 && System.Net.IPAddress.TryParse(source, out var address) &&
        SchoolNetworks.Any(n => n.Contains(address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address))
            ? LearnersPerSchoolAddress
            : 1;

    /// <summary>
    /// Whether the demonstration vouchers every database is seeded with ("HALVORA-1001" and the like) are taken.
    /// Their codes are published with the source, so no limit keeps them from being guessed: a server for real
    /// learners leaves them off and takes only the codes issued to it (random ones, see docs/ARCHITECTURE.md). A
    /// player who consumed one keeps it.
    /// </summary>
    public bool DemonstrationVouchers { get; init; } = true;

    /// <summary>Registrations allowed per source within <see cref="RegistrationWindow"/>.</summary>
    public int RegistrationsPerSource { get; init; } = 30;

    public TimeSpan RegistrationWindow { get; init; } = TimeSpan.FromHours(1);

    /// <summary>Device sign-ins (anonymous sessions) allowed per source within <see cref="DeviceSignInWindow"/>.</summary>
    public int DeviceSignInsPerSource { get; init; } = 30;

    public TimeSpan DeviceSignInWindow { get; init; } = TimeSpan.FromMinutes(10);

    /// <summary>
    /// Voucher requests allowed per source, and per player, within <see cref="VoucherWindow"/>. Guessing is held
    /// back by these and by the codes' length alone: nothing one source does refuses another source's valid code.
    /// </summary>
    public int VoucherRequestsPerSource { get; init; } = 20;

    public TimeSpan VoucherWindow { get; init; } = TimeSpan.FromMinutes(10);

    /// <summary>Answers that tell whether a team code is in use (joins by code, creations with a chosen code) per
    /// player within <see cref="TeamCodeWindow"/>.</summary>
    public int TeamCodeAttempts { get; init; } = 10;

    public TimeSpan TeamCodeWindow { get; init; } = TimeSpan.FromMinutes(10);

    /// <summary>Rewarded plays per player within a minute: no round of a game is played faster than that.</summary>
    public int RewardedPlaysPerMinute { get; init; } = 4;

    /// <summary>Rewarded plays per player within an hour.</summary>
    public int RewardedPlaysPerHour { get; init; } = 60;

    /// <summary>Largest profile picture taken, in bytes of the uploaded file.</summary>
    public int MaxPictureBytes { get; init; } = Media.PictureFiles.DefaultMaxBytes;

    /// <summary>Largest width and height of a profile picture, in pixels (its decoded size is bounded by them).</summary>
    public int MaxPictureSide { get; init; } = 2048;

    /// <summary>Profile pictures one player may upload within <see cref="UploadWindow"/>; each replaces the last,
    /// which is deleted, so a player keeps one picture of at most <see cref="MaxPictureBytes"/>.</summary>
    public int UploadsPerPlayer { get; init; } = 10;

    public TimeSpan UploadWindow { get; init; } = TimeSpan.FromHours(1);

    /// <summary>How long an upload address can be used.</summary>
    public TimeSpan UploadAddressLifetime { get; init; } = TimeSpan.FromMinutes(5);

    /// <summary>Lifetime of a player session.</summary>
    public TimeSpan PlayerSessionLifetime { get; init; } = TimeSpan.FromDays(180);

    /// <summary>Lifetime of an anonymous device session.</summary>
    public TimeSpan DeviceSessionLifetime { get; init; } = TimeSpan.FromHours(1);

    /// <summary>Password recovery requests allowed per account name or address within <see cref="RecoveryWindow"/>.</summary>
    public int RecoveryLimitPerTarget { get; init; } = 3;

    /// <summary>Password recovery requests allowed per source within <see cref="RecoveryWindow"/>.</summary>
    public int RecoveryLimitPerSource { get; init; } = 10;

    public TimeSpan RecoveryWindow { get; init; } = TimeSpan.FromHours(1);

    /// <summary>How long the one-time token of a password recovery message can be used.</summary>
    public TimeSpan RecoveryTokenLifetime { get; init; } = TimeSpan.FromHours(1);

    /// <summary>
    /// Shared secret (base64, at least 32 bytes) of the local social sign-in stand-in. When null, a random
    /// secret is generated on first start and kept in the database.
    /// </summary>
    public string? SocialTokenSecret { get; init; }

    /// <summary>The wall clock of the service: stamps, expiries, windows (the system's; tests move a fake one).</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>
    /// Replaces the shipped seed (tests and benchmarks): the content file's bytes, as they would be embedded
    /// (UTF-8 text); null uses the embedded seed files.
    /// </summary>
    public byte[]? SeedContentJson { get; init; }

    /// <summary>Replaces the shipped tenant details file in the same way.</summary>
    public byte[]? SeedTenantJson { get; init; }

    /// <summary>Youngest age, in years, at which a player may comment on the news wall (the tenant's age gate).</summary>
    public int CommentMinimumAge { get; init; } = 14;

    /// <summary>Receives diagnostic lines (never secrets). Null writes nothing.</summary>
    public Action<string>? Log { get; init; }
}
