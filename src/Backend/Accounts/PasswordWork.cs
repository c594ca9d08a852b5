namespace Backend.Accounts;

/// <summary>
/// The password hashing of one request, done outside the service's lock. A handler asks for a derivation;
/// when it has not been computed yet, <see cref="PasswordWorkPending"/> is thrown, the service rolls the
/// request back, computes every pending derivation without holding the lock, and runs the request again,
/// which then finds them here. Belongs to one request and is used by one thread at a time.
/// </summary>
internal sealed class PasswordWork(int iterations)
{
    private readonly Dictionary<(string Password, string Salt, int Iterations), byte[]> _derived = new();
    private readonly Dictionary<string, (byte[] Hash, byte[] Salt)> _fresh = new(StringComparer.Ordinal);
    private readonly List<(string Password, byte[] Salt, int Iterations)> _pendingDerive = [];
    private readonly List<string> _pendingFresh = [];

    /// <summary>Iterations of new hashes.</summary>
    public int Iterations => iterations;

    public bool HasPending => _pendingDerive.Count > 0 || _pendingFresh.Count > 0;

    /// <summary>The password checked against a stored hash (in constant time).</summary>
    public bool Verify(string password, byte[] hash, byte[] salt, int storedIterations) =>
        System.Security.Cryptography.CryptographicOperations.FixedTimeEquals(Derive(password, salt, storedIterations), hash);

    public byte[] Derive(string password, byte[] salt, int storedIterations)
    {
        var key = (password, Convert.ToHexString(salt), storedIterations);
        if (_derived.TryGetValue(key, out var hash)) return hash;
        _pendingDerive.Add((password, salt, storedIterations));
        throw new PasswordWorkPending();
    }

    /// <summary>A new salted hash of the password at <see cref="Iterations"/> (the same one on every run of the request).</summary>
    public (byte[] Hash, byte[] Salt) Hash(string password)
    {
        if (_fresh.TryGetValue(password, out var made)) return made;
        _pendingFresh.Add(password);
        throw new PasswordWorkPending();
    }

    /// <summary>Computes what the last run asked for; called without the service's lock.</summary>
    public void ComputePending()
    {
        foreach (var (password, salt, n) in _pendingDerive)
            _derived[(password, Convert.ToHexString(salt), n)] = PasswordHasher.Derive(password, salt, n);
        foreach (var password in _pendingFresh) _fresh[password] = PasswordHasher.Hash(password, iterations);
        _pendingDerive.Clear();
        _pendingFresh.Clear();
    }
}
