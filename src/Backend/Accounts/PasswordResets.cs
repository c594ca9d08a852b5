using Backend.Storage;

namespace Backend.Accounts;

/// <summary>
/// One-time password reset tokens: random, handed out only inside the recovery message, stored as SHA-256 hashes
/// with an expiry. A player has at most one live token (a new one replaces the old), and a token is gone once used.
/// </summary>
internal static class PasswordResets
{
    /// <summary>A new token for the player; any older one stops working.</summary>
    public static string Issue(Database db, string playerId, DateTimeOffset now, TimeSpan lifetime)
    {
        var token = Sessions.Base64Url(SecureRandom.Bytes(32));
        db.Execute("DELETE FROM password_resets WHERE player_id = $p OR expires <= $n",
            ("$p", playerId), ("$n", now.ToUnixTimeMilliseconds()));
        db.Execute("INSERT INTO password_resets (token_hash, player_id, expires) VALUES ($h, $p, $e)",
            ("$h", Sessions.HashToken(token)), ("$p", playerId), ("$e", (now + lifetime).ToUnixTimeMilliseconds()));
        return token;
    }

    /// <summary>The player of a live token, which is used up by this call; null for an unknown, used or expired one.</summary>
    public static string? Redeem(Database db, string token, DateTimeOffset now)
    {
        var hash = Sessions.HashToken(token);
        var row = db.Query("SELECT player_id, expires FROM password_resets WHERE token_hash = $h",
            r => (Player: r.GetString(0), Expires: r.GetInt64(1)), ("$h", hash)).FirstOrDefault();
        db.Execute("DELETE FROM password_resets WHERE token_hash = $h", ("$h", hash));
        return row.Player != null && row.Expires > now.ToUnixTimeMilliseconds() ? row.Player : null;
    }
}
