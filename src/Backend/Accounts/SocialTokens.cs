/*
 * Issues and checks signed sign-in tokens that carry their own claims, so verifying one needs no
 * stored record. Issue encodes the claims as JSON and appends a MAC over prefix and payload;
 * Verify recomputes that MAC before it parses anything, then checks audience and expiry. Both
 * sides share Sign and the same encoding, so a format change must be made in both. A token
 * verifies in another instance only if secret and audience match.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;

namespace Backend.Accounts;

/// <summary>The identity a verified social sign-in token names.</summary>
public sealed record SocialIdentity(string Subject, string Name, string? Email);

/// <summary>
/// Access tokens of the local social sign-in stand-in: "v1." + base64url(JSON payload) + "." +
/// base64url(HMAC-SHA256(secret, the part before the second dot)). The payload holds "sub", "name",
/// "email" (optional), "aud" (the tenant) and "exp" (seconds since 1970).
/// </summary>
public sealed class SocialTokens
{
    private const string Prefix = "v1.";
    private readonly byte[] _secret;
    private readonly string _audience;
    private readonly TimeProvider _clock;

    public SocialTokens(byte[] secret, string audience, TimeProvider clock)
    {
        // The array is kept, not copied, so changing it later changes the key.
        if (secret.Length < 32) throw new ArgumentException("The social token secret needs at least 32 bytes.");
        _secret = secret;
        _audience = audience;
        _clock = clock;
    }

    public string Issue(string subject, string name, string? email = null, TimeSpan? lifetime = null)
    {
        var payload = new JsonObject
        {
            ["sub"] = subject,
            ["name"] = name,
            ["aud"] = _audience,
            ["exp"] = (_clock.GetUtcNow() + (lifetime ?? TimeSpan.FromHours(1))).ToUnixTimeSeconds(),
        };
        if (email is not null) payload["email"] = email;
        var body = Prefix + Encode(Encoding.UTF8.GetBytes(payload.ToJsonString()));
        return body + "." + Encode(Sign(body));
    }

    /// <summary>The identity of a valid, unexpired token for this tenant; null otherwise.</summary>
    public SocialIdentity? Verify(string token)
    {
        if (token.Length > 4096 || !token.StartsWith(Prefix, StringComparison.Ordinal)) return null;
        var dot = token.LastIndexOf('.');
        // Base64url has no dots, so the last one precedes the signature. In "v1.abc" it is at
        // index 2, the prefix's own, and "v1..x" has an empty payload; both are refused.
        if (dot <= Prefix.Length) return null;
        var body = token[..dot];
        var signature = Decode(token[(dot + 1)..]);
        var payloadBytes = Decode(body[Prefix.Length..]);
        if (signature is null || payloadBytes is null) return null;
        if (!CryptographicOperations.FixedTimeEquals(signature, Sign(body))) return null;
        JsonObject? payload;
        try { payload = JsonNode.Parse(payloadBytes) as JsonObject; }
        catch (System.Text.Json.JsonException) { return null; }
        if (payload is null) return null;
        try
        {
            // GetValue throws InvalidOperationException on a claim of another JSON type, such as a
            // numeric "sub"; the catch below turns that into null.
            var sub = payload["sub"]?.GetValue<string>();
            var name = payload["name"]?.GetValue<string>() ?? "";
            var aud = payload["aud"]?.GetValue<string>();
            // A missing expiry counts as 0, hence long expired.
            var exp = payload["exp"]?.GetValue<long>() ?? 0;
            if (string.IsNullOrEmpty(sub) || aud != _audience || exp <= _clock.GetUtcNow().ToUnixTimeSeconds()) return null;
            return new SocialIdentity(sub, name, payload["email"]?.GetValue<string>());
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException)
        {
            return null;
        }
    }

    private byte[] Sign(string body) => HMACSHA256.HashData(_secret, Encoding.UTF8.GetBytes(body));

    private static string Encode(byte[] bytes) =>
        Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private static byte[]? Decode(string text)
    {
        var s = text.Replace('-', '+').Replace('_', '/');
        // Restores the padding Encode trimmed: 43 characters get one '=', and the outer remainder
        // makes 44 get none instead of four.
        s = s.PadRight(s.Length + (4 - s.Length % 4) % 4, '=');
        try { return Convert.FromBase64String(s); }
        catch (FormatException) { return null; }
    }
}
