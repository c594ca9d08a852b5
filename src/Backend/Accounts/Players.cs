/*
 * Keeps player accounts in the players table, with their goods and social links in tables beside
 * it. A player's data has two homes: columns for what the service owns (balances, code, picture,
 * password, account names) and a JSON text, the record, for what the client may write. FullRecord
 * lays the columns over the record for reading, PublicRecord picks from that what others may see,
 * and WriteDetails filters a client's changes on the way back in. Rows are read as PlayerRow
 * snapshots, so after a write the caller must read again to see the new values.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Backend.Content;
using Backend.Events;
using Backend.Shop;
using Backend.Storage;
using Backend.Wire;

namespace Backend.Accounts;

/// <summary>
/// One row of players as it was when read; later updates do not show in it.
/// </summary>
internal sealed class PlayerRow
{
    public required string Id { get; init; }
    public string? UserName { get; init; }
    public required string DisplayName { get; init; }
    /// <summary>
    /// The account's address, which ByUserNameOrEmail searches. The record may hold an "email"
    /// member of its own: WriteDetails sets both, Create and SetAccountEmail only this one.
    /// </summary>
    public string? Email { get; init; }
    public byte[]? PasswordHash { get; init; }
    public byte[]? PasswordSalt { get; init; }
    /// <summary>
    /// Null when the row names neither a scheme nor an iteration count, as for an account created
    /// without a password.
    /// </summary>
    public string? PasswordScheme { get; init; }
    public long Xp { get; init; }
    public long Coins { get; init; }
    public required string Code { get; init; }
    public required string ProfileImage { get; init; }
    public required string ProfileImageId { get; init; }
    /// <summary>
    /// JSON text of the client-writable members only; balances, code and picture are added by
    /// FullRecord.
    /// </summary>
    public required string Record { get; init; }
}

/// <summary>Player accounts and their records. The record's balances and codes belong to the service.</summary>
internal sealed class Players(Database db, TenantSeed seed, BackendOptions options, Sessions sessions)
{
    /// <summary>
    /// Map reads these by position, so the two change together. A new column goes at the end, as
    /// password_scheme did at index 13; put in the middle it would shift each index after it.
    /// </summary>
    private const string Columns =
        "id, user_name, display_name, email, password_hash, password_salt, password_iterations, " +
        "xp, coins, code, profile_image, profile_image_id, record, password_scheme";

    /// <summary>Top-level record members a client may write, with the JSON kinds each accepts.</summary>
    private static readonly Dictionary<string, JsonValueKind[]> Writable = new(StringComparer.Ordinal)
    {
        ["displayName"] = [JsonValueKind.String],
        ["email"] = [JsonValueKind.String, JsonValueKind.Null],
        ["status"] = [JsonValueKind.String, JsonValueKind.Null],
        ["dob"] = [JsonValueKind.String, JsonValueKind.Number, JsonValueKind.Null],
        ["userHasSetDOB"] = [JsonValueKind.True, JsonValueKind.False],
        ["country"] = [JsonValueKind.String, JsonValueKind.Null],
        ["gender"] = [JsonValueKind.String, JsonValueKind.Null],
        ["grade"] = [JsonValueKind.Number, JsonValueKind.Null],
        ["profileConfiguration"] = [JsonValueKind.Object],
        ["tenantDetails"] = [JsonValueKind.Object],
    };

    /// <summary>Members of "tenantDetails" a client may write; "tenant" must name this tenant.</summary>
    private static readonly HashSet<string> WritableTenantDetails =
        new(StringComparer.Ordinal) { "brand", "voucherCode", "wallpaper", "lastDailyDate" };

    /// <summary>
    /// The form in which user names are compared: compatibility forms are folded, then case.
    /// "anna", "Anna" and a full-width "ＡＮＮＡ" all give "ANNA". What is stored in user_name_key and
    /// what is looked up must both pass through here, or names would no longer be found.
    /// </summary>
    public static string NameKey(string userName) => userName.Normalize(NormalizationForm.FormKC).ToUpperInvariant();

    /// <summary>
    /// A stored scheme wins. Without one, an iteration count of 310000 becomes
    /// "pbkdf2-sha256;i=310000", so older hashes can still be verified and are then replaced at
    /// sign-in.
    /// </summary>
    private static PlayerRow Map(System.Data.Common.DbDataReader r) => new()
    {
        Id = r.GetString(0),
        UserName = r.StringOrNull(1),
        DisplayName = r.GetString(2),
        Email = r.StringOrNull(3),
        PasswordHash = r.IsDBNull(4) ? null : (byte[])r[4],
        PasswordSalt = r.IsDBNull(5) ? null : (byte[])r[5],
        PasswordScheme = r.IsDBNull(13) ? r.IsDBNull(6) ? null : PasswordHasher.Pbkdf2Scheme((int)r.GetInt64(6)) : r.GetString(13),
        Xp = r.GetInt64(7),
        Coins = r.GetInt64(8),
        Code = r.GetString(9),
        ProfileImage = r.GetString(10),
        ProfileImageId = r.GetString(11),
        Record = r.GetString(12),
    };

    public PlayerRow? ById(string id) =>
        db.Single($"SELECT {Columns} FROM players WHERE id = $id", Map, ("$id", id));

    /// <summary>
    /// Players without a user name have a null key, which "=" does not match, so they are not found
    /// here.
    /// </summary>
    public PlayerRow? ByUserName(string userName) =>
        db.Single($"SELECT {Columns} FROM players WHERE user_name_key = $k", Map, ("$k", NameKey(userName)));

    /// <summary>
    /// The user name is tried first, and the address only when no name matches. Nothing here keeps
    /// addresses unique, so the oldest account with the address is chosen. NOCASE ignores case for
    /// ASCII letters only.
    /// </summary>
    public PlayerRow? ByUserNameOrEmail(string text)
    {
        return ByUserName(text) ?? db.Single(
            $"SELECT {Columns} FROM players WHERE email = $e COLLATE NOCASE ORDER BY created LIMIT 1", Map,
            ("$e", text.Trim()));
    }

    /// <summary>
    /// IS DISTINCT FROM treats null as a plain value. With "&lt;&gt;" and no excepted player the
    /// comparison would yield null, no row would match, and each name would seem free.
    /// </summary>
    public bool UserNameTaken(string userName, string? exceptPlayerId = null) =>
        db.Scalar("SELECT 1 FROM players WHERE user_name_key = $k AND id IS DISTINCT FROM $p",
            ("$k", NameKey(userName)), ("$p", exceptPlayerId)) is not null;

    /// <summary>Creates a player with its service-owned members and the tenant's default inventory.</summary>
    public string Create(string? userName, string displayName, string? email, (byte[] Hash, byte[] Salt, string Scheme)? password)
    {
        // The name and address are stored as given, so checking the name rules and whether the
        // name is free is the caller's part.
        var id = Ids.New();
        var (hash, salt) = password is { } p ? (p.Hash, p.Salt) : (null, null);
        var record = new JsonObject
        {
            ["displayName"] = displayName,
            ["tenantDetails"] = new JsonObject(),
        };
        // The balances and picture columns are not listed and take the table's defaults. Map reads
        // them without a null check, so those defaults must not be null.
        db.Execute(
            """
            INSERT INTO players (id, user_name, user_name_key, display_name, email, password_hash, password_salt,
                                 password_scheme, code, record, created)
            VALUES ($id, $u, $k, $d, $e, $h, $s, $i, $c, $r, $t)
            """,
            ("$id", id), ("$u", userName), ("$k", userName is null ? null : NameKey(userName)), ("$d", displayName),
            ("$e", email), ("$h", hash), ("$s", salt), ("$i", password is null ? null : password.Value.Scheme),
            ("$c", NewCode()), ("$r", JsonText.Of(record)), ("$t", options.Clock.GetUtcNow().ToUnixTimeMilliseconds()));
        // Numbers the goods 0, 1, 2 in the seed's order, which Goods sorts by. A code listed twice
        // in the seed still gives one row of quantity 1.
        var seq = 0;
        foreach (var code in seed.DefaultInventory.Distinct(StringComparer.Ordinal))
        {
            db.Execute("INSERT INTO player_goods (player_id, short_code, quantity, seq) VALUES ($p, $c, 1, $s)",
                ("$p", id), ("$c", code), ("$s", seq++));
        }
        return id;
    }

    /// <summary>
    /// A new password (its hash from <see cref="PasswordWork.Hash"/>): whoever knew the old one is signed out, so
    /// every session of the player ends but <paramref name="kept"/>, the one that made the change (none after a
    /// recovery reset, which a device session makes).
    /// </summary>
    public void ChangePassword(string playerId, (byte[] Hash, byte[] Salt, string Scheme) password, Session? kept)
    {
        StoreHash(playerId, password);
        sessions.RevokeAll(playerId, kept);
    }

    /// <summary>The same password hashed anew under today's scheme (sessions stay).</summary>
    public void Rehash(string playerId, (byte[] Hash, byte[] Salt, string Scheme) password) => StoreHash(playerId, password);

    /// <summary>
    /// Clears the old iteration count along with the new hash, so the row states its cost in one
    /// place only.
    /// </summary>
    private void StoreHash(string playerId, (byte[] Hash, byte[] Salt, string Scheme) password)
    {
        var (hash, salt, scheme) = password;
        db.Execute(
            "UPDATE players SET password_hash = $h, password_salt = $s, password_scheme = $m, password_iterations = NULL WHERE id = $id",
            ("$h", hash), ("$s", salt), ("$m", scheme), ("$id", playerId));
    }

    /// <summary>
    /// The short code settles ties in seq, so the order is the same on each read.
    /// </summary>
    public List<(string Code, long Quantity)> Goods(string playerId) =>
        db.Query("SELECT short_code, quantity FROM player_goods WHERE player_id = $p ORDER BY seq, short_code",
            r => (r.GetString(0), r.GetInt64(1)), ("$p", playerId));

    /// <summary>
    /// ToDictionary throws on a repeated provider, so a player must not have two links to one;
    /// SocialConnect checks this before it links.
    /// </summary>
    public Dictionary<string, string> ExternalIds(string playerId) =>
        db.Query("SELECT provider, external_id FROM social_links WHERE player_id = $p ORDER BY provider",
            r => (r.GetString(0), r.GetString(1)), ("$p", playerId)).ToDictionary(x => x.Item1, x => x.Item2);

    /// <summary>The whole record as the owner sees it.</summary>
    public JsonObject FullRecord(PlayerRow p)
    {
        // Parsed anew on each call, so the caller may change the result freely without touching
        // the row.
        var record = ParseRecord(p.Record);
        record["playerId"] = p.Id;
        // The record's own display name wins; the column only fills in when the record has none.
        if (!record.ContainsKey("displayName")) record["displayName"] = p.DisplayName;
        var details = record["tenantDetails"] as JsonObject ?? new JsonObject();
        // A JsonNode can have only one parent, so the details are detached here before they are
        // added again below.
        record.Remove("tenantDetails");
        // Written after the stored members, so the service's values replace any stored under the
        // same names.
        details["tenant"] = options.TenantCode;
        details["xp"] = p.Xp;
        details["coins"] = p.Coins;
        details["code"] = p.Code;
        record["tenantDetails"] = details;
        record["profileImage"] = p.ProfileImage;
        record["profileImageId"] = p.ProfileImageId;
        return record;
    }

    /// <summary>What other players may see: no e-mail, birth date, codes or brand details.</summary>
    public JsonObject PublicRecord(PlayerRow p)
    {
        var full = FullRecord(p);
        var result = new JsonObject();
        // A list of what may be shown, so a member added to the record later stays private until
        // it is named here. Values are cloned because each node still belongs to the full record.
        foreach (var key in new[] { "playerId", "displayName", "status", "profileConfiguration", "profileImage", "profileImageId" })
            if (full.TryGetPropertyValue(key, out var value)) result[key] = value?.DeepClone();
        var details = (JsonObject)full["tenantDetails"]!;
        var shown = new JsonObject();
        foreach (var key in new[] { "tenant", "xp", "wallpaper" })
            if (details.TryGetPropertyValue(key, out var value)) shown[key] = value?.DeepClone();
        result["tenantDetails"] = shown;
        return result;
    }

    /// <summary>
    /// Each named writable member replaces the stored one; "tenantDetails" is merged member by member.
    /// Members the service owns, or that are not writable, are ignored. A member of the wrong kind, or a display
    /// name the name rules refuse, refuses the whole write. The birth date, once set, stays (the age gate reads
    /// it); avatar pieces and the wallpaper that name goods the player may not show keep their stored values
    /// (<paramref name="checkedBrands"/>: brands whose voucher the client checked and is about to consume).
    /// </summary>
    public void WriteDetails(PlayerRow p, JsonObject details, IReadOnlySet<string> checkedBrands)
    {
        // Starts from the row handed in and writes the whole record back at the end. The row must
        // therefore be freshly read, or changes saved since would be overwritten.
        var record = ParseRecord(p.Record);
        string? newEmail = null;
        var emailChanged = false;
        // Changes are made only to the parsed copy, and the UPDATE comes after the loop, so a
        // member that throws leaves nothing of the write behind.
        foreach (var (key, value) in details)
        {
            if (!Writable.TryGetValue(key, out var kinds)) continue;
            // A JSON null arrives as a C# null and has to be turned into a kind before the check.
            var kind = value?.GetValueKind() ?? JsonValueKind.Null;
            if (!kinds.Contains(kind)) throw new BackendError(key, "INVALID");
            if (kind == JsonValueKind.String && value!.GetValue<string>().Length > Attr.MaxText)
                throw new BackendError(key, "TOO_LONG");
            switch (key)
            {
                case "tenantDetails":
                    var stored = record["tenantDetails"] as JsonObject;
                    // The merge works on a clone, so the stored details remain as they were for
                    // the two checks that follow to compare with.
                    var merged = MergeTenantDetails(stored, (JsonObject)value!);
                    VoucherEvents.GuardBrandLink(db, p.Id, stored, merged);
                    KeepUnowned(p.Id, checkedBrands, stored, merged, "wallpaper");
                    record["tenantDetails"] = merged;
                    break;
                case "profileConfiguration":
                    // Replaces the stored configuration as a whole: a piece missing from the write
                    // is gone afterwards, unlike in "tenantDetails".
                    var configuration = CheckConfiguration((JsonObject)value!);
                    var storedConfiguration = record[key] as JsonObject;
                    // The names are copied to a list first, because KeepUnowned may remove or
                    // replace members while the loop runs.
                    foreach (var piece in configuration.Select(m => m.Key).ToList())
                        KeepUnowned(p.Id, checkedBrands, storedConfiguration, configuration, piece);
                    record[key] = configuration;
                    break;
                // A second birth date is passed over without an error, and the other members are
                // still written. A stored null counts as not set.
                case "dob" when record["dob"] is not null && record["dob"]!.GetValueKind() != JsonValueKind.Null:
                    break;
                case "displayName" when !Names.Acceptable(value!.GetValue<string>()):
                    throw new BackendError(key, "INVALID");
                default:
                    record[key] = value?.DeepClone();
                    break;
            }
            // Carries the address over to the column as well, so account lookup by e-mail follows
            // the record. A null clears both.
            if (key == "email")
            {
                emailChanged = true;
                newEmail = kind == JsonValueKind.String ? value!.GetValue<string>() : null;
            }
        }
        db.Execute("UPDATE players SET record = $r WHERE id = $id", ("$r", JsonText.Of(record)), ("$id", p.Id));
        if (emailChanged)
            db.Execute("UPDATE players SET email = $e WHERE id = $id", ("$e", newEmail), ("$id", p.Id));
    }

    /// <summary>Puts back the stored member when the written one names a good the player may not show.</summary>
    private void KeepUnowned(string playerId, IReadOnlySet<string> checkedBrands, JsonObject? stored, JsonObject written, string key)
    {
        // A member that is missing, null or not a string gives a null code, and MayShow decides on
        // that as well.
        var code = written[key] is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : null;
        if (Entitlements.MayShow(db, seed, GoodsCatalogue.For(options.TenantCode), playerId, code, checkedBrands)) return;
        // With "A" stored and an unowned "B" written, "A" comes back. When nothing was stored, the
        // member is dropped instead of being kept as "B".
        if (stored is not null && stored.TryGetPropertyValue(key, out var old)) written[key] = old?.DeepClone();
        else written.Remove(key);
    }

    /// <summary>
    /// Members left out of the write keep their stored values. An explicit null is stored as null.
    /// </summary>
    private JsonObject MergeTenantDetails(JsonObject? stored, JsonObject incoming)
    {
        var merged = (JsonObject?)stored?.DeepClone() ?? new JsonObject();
        foreach (var (key, value) in incoming)
        {
            // Only checked, not stored, because FullRecord adds the tenant on each read. Another
            // tenant's code, or a value that is not a string, refuses the whole write.
            if (key == "tenant")
            {
                if (value is JsonValue v && v.GetValueKind() == JsonValueKind.String && v.GetValue<string>() == options.TenantCode)
                    continue;
                throw new BackendError("tenant", "INVALID");
            }
            // Skipped without an error, so a client may send back the details it got from
            // FullRecord; the xp, coins and code among them have no effect.
            if (!WritableTenantDetails.Contains(key)) continue;
            var kind = value?.GetValueKind() ?? JsonValueKind.Null;
            if (kind is not (JsonValueKind.String or JsonValueKind.Null)) throw new BackendError(key, "INVALID");
            if (kind == JsonValueKind.String && value!.GetValue<string>().Length > Attr.MaxText)
                throw new BackendError(key, "TOO_LONG");
            merged[key] = value?.DeepClone();
        }
        return merged;
    }

    /// <summary>
    /// Limits what a client can store here: up to 32 pieces, each null or a string of up to 200
    /// characters. The result is a clone because the incoming node still belongs to the request and
    /// could not be put into the record.
    /// </summary>
    private static JsonObject CheckConfiguration(JsonObject configuration)
    {
        if (configuration.Count > 32) throw new BackendError("profileConfiguration", "INVALID");
        foreach (var (_, value) in configuration)
        {
            var kind = value?.GetValueKind() ?? JsonValueKind.Null;
            if (kind is not (JsonValueKind.String or JsonValueKind.Null)) throw new BackendError("profileConfiguration", "INVALID");
            if (kind == JsonValueKind.String && value!.GetValue<string>().Length > 200)
                throw new BackendError("profileConfiguration", "TOO_LONG");
        }
        return (JsonObject)configuration.DeepClone();
    }

    /// <summary>
    /// Changes the column only, not the record's "displayName", and expects a name already checked
    /// against Names.
    /// </summary>
    public void SetDisplayName(string playerId, string displayName) =>
        db.Execute("UPDATE players SET display_name = $d WHERE id = $id", ("$d", displayName), ("$id", playerId));

    /// <summary>
    /// Name and key are set in one statement; a key left behind would keep the old name taken and
    /// the new one impossible to find.
    /// </summary>
    public void SetUserName(string playerId, string userName) =>
        db.Execute("UPDATE players SET user_name = $u, user_name_key = $k WHERE id = $id",
            ("$u", userName), ("$k", NameKey(userName)), ("$id", playerId));

    /// <summary>The player's uploaded picture: its address and its name (the service's own members of the record).</summary>
    public void SetProfileImage(string playerId, string address, string name) =>
        db.Execute("UPDATE players SET profile_image = $u, profile_image_id = $n WHERE id = $id",
            ("$u", address), ("$n", name), ("$id", playerId));

    public void SetAccountEmail(string playerId, string? email) =>
        db.Execute("UPDATE players SET email = $e WHERE id = $id", ("$e", email), ("$id", playerId));

    /// <summary>Adds to the balances (never below zero) and answers the new ones.</summary>
    public (long Xp, long Coins) AddBalances(string playerId, long xp, long coins)
    {
        // Each balance is floored by itself: 30 coins with -50 added give 0, not -20. The caller
        // is not told that less was taken than asked, so a price has to be checked against the
        // balance beforehand.
        db.Execute("UPDATE players SET xp = CASE WHEN xp + $x < 0 THEN 0 ELSE xp + $x END, " +
                   "coins = CASE WHEN coins + $c < 0 THEN 0 ELSE coins + $c END WHERE id = $id",
            ("$x", xp), ("$c", coins), ("$id", playerId));
        var row = db.Query("SELECT xp, coins FROM players WHERE id = $id", r => (r.GetInt64(0), r.GetInt64(1)), ("$id", playerId));
        // The player must exist: for an unknown id the update changes nothing and this index
        // throws.
        return row[0];
    }

    /// <summary>
    /// Text that is not JSON, or is JSON but not an object, reads as an empty record, so the player
    /// can still be shown with the service's own members.
    /// </summary>
    private static JsonObject ParseRecord(string json)
    {
        try { return JsonNode.Parse(json) as JsonObject ?? new JsonObject(); }
        catch (JsonException) { return new JsonObject(); }
    }

    private static string NewCode()
    {
        // 32 characters, without I, O, 0 and 1, which are easily mistaken for each other. Eight of
        // them give 32^8, about 1.1 trillion codes.
        const string alphabet = "ABCDEFGHJKLMNPQRSTUVWXYZ23456789";
        var sb = new StringBuilder(8);
        for (var i = 0; i < 8; i++) sb.Append(alphabet[SecureRandom.Below(alphabet.Length)]);
        return sb.ToString();
    }

    /// <summary>
    /// Suggests a name without reserving it, so Register checks again whether it is free. "Anna B."
    /// keeps "AnnaB" and may become "AnnaB4821".
    /// </summary>
    public string GenerateUserName(string displayName)
    {
        // Only letters and digits, 16 at most, so with the ending the name stays within 24
        // characters and satisfies Names.Acceptable.
        var letters = new string(displayName.Where(char.IsLetterOrDigit).Take(16).ToArray());
        if (letters.Length == 0) letters = "player";
        for (var attempt = 0; attempt < 50; attempt++)
        {
            var candidate = letters + SecureRandom.Between(1000, 10000).ToString(CultureInfo.InvariantCulture);
            if (!UserNameTaken(candidate)) return candidate;
        }
        // After 50 taken candidates the ending comes from a new id instead, so the search ends.
        return letters + Ids.New()[..8];
    }
}
