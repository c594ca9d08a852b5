using System.Collections.Concurrent;
using System.Text;
using Backend.Storage;

namespace Backend.Accounts;

internal enum SessionKind { Player, Device }

internal sealed record Session(byte[] TokenHash, SessionKind Kind, string? PlayerId, string? DeviceId, long Expires);

/// <summary>Random bearer tokens; only their SHA-256 hashes are stored. Revocable.</summary>
internal sealed class Sessions(Database db, TimeProvider clock)
{
    private readonly ConcurrentDictionary<string, Session> _cache = new();

    /// <summary>
    /// The token's SHA-256, through libsodium (as the password hashes): a start that signs in with a kept token
    /// loads no TLS library for it.
    /// </summary>
    public static byte[] HashToken(string token) => NSec.Cryptography.HashAlgorithm.Sha256.Hash(Encoding.UTF8.GetBytes(token));

    public string Create(SessionKind kind, string? playerId, string? deviceId, TimeSpan lifetime)
    {
        var token = Base64Url(SecureRandom.Bytes(32));
        var now = clock.GetUtcNow();
        db.Execute(
            "INSERT INTO sessions (token_hash, kind, player_id, device_id, created, expires) VALUES ($h, $k, $p, $d, $c, $e)",
            ("$h", HashToken(token)), ("$k", kind == SessionKind.Player ? "player" : "device"), ("$p", playerId),
            ("$d", deviceId), ("$c", now.ToUnixTimeMilliseconds()), ("$e", (now + lifetime).ToUnixTimeMilliseconds()));
        return token;
    }

    public Session? Find(string? token)
    {
        if (string.IsNullOrEmpty(token) || token.Length > 200) return null;
        var hash = HashToken(token);
        var key = Convert.ToHexString(hash);
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        if (!_cache.TryGetValue(key, out var session))
        {
            session = db.Single(
                "SELECT kind, player_id, device_id, expires FROM sessions WHERE token_hash = $h AND revoked = 0",
                r => new Session(hash, r.GetString(0) == "player" ? SessionKind.Player : SessionKind.Device,
                    r.StringOrNull(1), r.StringOrNull(2), r.GetInt64(3)), ("$h", hash));
            if (session is null) return null;
            // Another node may end a session of a shared database at any time.
            if (!db.Shared) _cache[key] = session;
        }
        if (session.Expires <= now)
        {
            _cache.TryRemove(key, out _);
            return null;
        }
        return session;
    }

    public void Revoke(Session session)
    {
        db.Execute("UPDATE sessions SET revoked = 1 WHERE token_hash = $h", ("$h", session.TokenHash));
        _cache.TryRemove(Convert.ToHexString(session.TokenHash), out _);
    }

    /// <summary>Ends every session of the player but <paramref name="kept"/> (all of them when it is null).</summary>
    public void RevokeAll(string playerId, Session? kept)
    {
        var keptHash = kept?.TokenHash ?? [];
        db.Execute("UPDATE sessions SET revoked = 1 WHERE player_id = $p AND token_hash <> $h AND revoked = 0",
            ("$p", playerId), ("$h", keptHash));
        foreach (var (key, session) in _cache)
            if (session.PlayerId == playerId && !session.TokenHash.AsSpan().SequenceEqual(keptHash)) _cache.TryRemove(key, out _);
    }

    /// <summary>Forgets cached sessions (after a rolled-back transaction that may have created some).</summary>
    public void ClearCache() => _cache.Clear();

    internal static string Base64Url(byte[] bytes) =>
        Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
