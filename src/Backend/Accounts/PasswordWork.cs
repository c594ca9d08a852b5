namespace Backend.Accounts;

/// <summary>
/// The password hashing of one request, done outside the service's lock. A handler asks for a derivation;
/// when it has not been computed yet, <see cref="PasswordWorkPending"/> is thrown, the service rolls the
/// request back, computes every pending derivation without holding the lock, and runs the request again,
/// which then finds them here. Belongs to one request and is used by one thread at a time.
/// </summary>
internal sealed class PasswordWork(string scheme)
{
    private readonly Dictionary<(string Password, string Salt, string Scheme), byte[]> _derived = new();
    private readonly Dictionary<string, (byte[] Hash, byte[] Salt, string Scheme)> _fresh = new(StringComparer.Ordinal);
    private readonly List<(string Password, byte[] Salt, string Scheme)> _pendingDerive = [];
    private readonly List<string> _pendingFresh = [];

    /// <summary>The scheme of new hashes (see <see cref="PasswordHasher"/>).</summary>
    public string Scheme => scheme;

    public bool HasPending => _pendingDerive.Count > 0 || _pendingFresh.Count > 0;

    /// <summary>The password checked against a stored hash (in constant time).</summary>
    public bool Verify(string password, byte[] hash, byte[] salt, string storedScheme) =>
        System.Security.Cryptography.CryptographicOperations.FixedTimeEquals(Derive(password, salt, storedScheme), hash);

    public byte[] Derive(string password, byte[] salt, string storedScheme)
    {
        var key = (password, Convert.ToHexString(salt), storedScheme);
        if (_derived.TryGetValue(key, out var hash)) return hash;
        _pendingDerive.Add((password, salt, storedScheme));
        throw new PasswordWorkPending();
    }

    /// <summary>A new salted hash of the password under <see cref="Scheme"/> (the same one on every run of the request).</summary>
    public (byte[] Hash, byte[] Salt, string Scheme) Hash(string password)
    {
        if (_fresh.TryGetValue(password, out var made)) return made;
        _pendingFresh.Add(password);
        throw new PasswordWorkPending();
    }

    /// <summary>Computes what the last run asked for; called without the service's lock.</summary>
    public void ComputePending()
    {
        foreach (var (password, salt, stored) in _pendingDerive)
            _derived[(password, Convert.ToHexString(salt), stored)] = PasswordHasher.Derive(password, salt, stored);
        foreach (var password in _pendingFresh)
        {
            var (hash, salt) = PasswordHasher.Hash(password, scheme);
            _fresh[password] = (hash, salt, scheme);
        }
        _pendingDerive.Clear();
        _pendingFresh.Clear();
    }
}
