using System.Text.Json;
using System.Text.Json.Nodes;
using Backend.Storage;
using Backend.Wire;

namespace Backend.Events;

/// <summary>
/// "VOUCHER_" events: brand vouchers. A code is looked up and checked with any session (also an anonymous
/// device session) and consumed once, by a signed-in player, which links the player's record to its brand.
/// Lookups, checks and consumptions are rate-limited per source and per player, refused attempts included
/// (device ids are the client's to choose, so they are not counted by). Nothing is counted across sources: a
/// budget shared by everyone would let a few addresses refuse every learner's valid code. What keeps guessing
/// infeasible is the rate per source times the length of the codes (docs/ARCHITECTURE.md gives the figures).
/// </summary>
internal sealed class VoucherEvents : IEventFamily
{
    public const int MaxCode = 64;

    public IEnumerable<KeyValuePair<string, EventHandler>> Events =>
    [
        new("VOUCHER_GET", Get),
        new("VOUCHER_CHECK", Check),
        new("VOUCHER_CONSUME", Consume),
    ];

    private sealed record VoucherRow(string Code, string Brand, string Expiry, long? Duration, string? ConsumedBy, string? ConsumedAt);

    private static Reply Get(RequestContext ctx, JsonObject attributes)
    {
        if (Guard(ctx, attributes, out var code) is { } refused) return refused;
        var voucher = Find(ctx, code);
        if (voucher is null) return Unknown();
        var result = new JsonObject
        {
            ["code"] = voucher.Code,
            ["brand"] = voucher.Brand,
            ["tenant"] = ctx.Tenant,
            ["expiry"] = voucher.Expiry,
            ["duration"] = voucher.Duration,
            ["consumed"] = voucher.ConsumedBy is not null,
        };
        // The consumption date is the consumer's own business.
        if (voucher.ConsumedBy is not null && voucher.ConsumedBy == ctx.Session?.PlayerId)
            result["consumedDate"] = voucher.ConsumedAt;
        return Reply.Script(new JsonObject { ["voucher"] = result });
    }

    private static Reply Check(RequestContext ctx, JsonObject attributes)
    {
        if (Guard(ctx, attributes, out var code) is { } refused) return refused;
        var voucher = Find(ctx, code);
        if (voucher is null) return Unknown();
        if (Usable(ctx, voucher) is { } unusable) return unusable;
        ctx.CheckedBrand = voucher.Brand;
        return Reply.Script(new JsonObject { ["valid"] = true });
    }

    private static Reply Consume(RequestContext ctx, JsonObject attributes)
    {
        if (Guard(ctx, attributes, out var code) is { } refused) return refused;
        var playerId = ctx.PlayerId;
        var voucher = Find(ctx, code);
        if (voucher is null) return Unknown();
        if (Usable(ctx, voucher) is { } unusable) return unusable;
        var when = Iso.Of(ctx.Now);
        var claimed = ctx.Db.Execute(
            "UPDATE vouchers SET consumed_by = $p, consumed_at = $d WHERE code = $c AND consumed_by IS NULL",
            ("$p", playerId), ("$d", when), ("$c", voucher!.Code));
        if (claimed == 0) return Reply.Error("code", "CONSUMED");
        var player = ctx.Players.ById(playerId) ?? throw new BackendError("authentication", "REQUIRED");
        var record = JsonNode.Parse(player.Record) as JsonObject ?? new JsonObject();
        var details = record["tenantDetails"] as JsonObject ?? new JsonObject();
        details["brand"] = voucher.Brand;
        details["voucherCode"] = voucher.Code;
        record["tenantDetails"] = details;
        ctx.Db.Execute("UPDATE players SET record = $r WHERE id = $id", ("$r", JsonText.Of(record)), ("$id", playerId));
        return Reply.Script(new JsonObject
        {
            ["voucher"] = new JsonObject
            {
                ["code"] = voucher.Code, ["brand"] = voucher.Brand, ["consumed"] = true, ["consumedDate"] = when,
            },
        });
    }

    /// <summary>A code that names no voucher.</summary>
    private static Reply Unknown() => Reply.Error("code", "INVALID_CODE");

    /// <summary>Null when the voucher can be consumed; otherwise the refusal.</summary>
    private static Reply? Usable(RequestContext ctx, VoucherRow voucher)
    {
        if (!Iso.TryParse(voucher.Expiry, out var expiry) || expiry <= ctx.Now.UtcDateTime) return Reply.Error("code", "EXPIRED");
        if (voucher.ConsumedBy is not null) return Reply.Error("code", "CONSUMED");
        return null;
    }

    /// <summary>Checks tenant and code and counts the attempt; a refusal reply when over the limit.</summary>
    private static Reply? Guard(RequestContext ctx, JsonObject attributes, out string code)
    {
        Attr.Tenant(attributes, ctx.Tenant, required: true);
        code = Normalise(Attr.Text(attributes, "code"));
        var session = ctx.Session ?? throw new BackendError("authentication", "REQUIRED");
        var sourceBucket = "voucher:source:" + ctx.Source;
        var playerBucket = session.PlayerId is { } p ? "voucher:player:" + p : null;
        var (limit, window) = (ctx.Options.VoucherRequestsPerSource, ctx.Options.VoucherWindow);
        if (RateLimit.Full(ctx, sourceBucket, ctx.PerSource(limit), window) ||
            (playerBucket is not null && RateLimit.Full(ctx, playerBucket, limit, window)))
            return Reply.Error("error", "RATE_LIMITED");
        RateLimit.Count(ctx, sourceBucket);
        if (playerBucket is not null) RateLimit.Count(ctx, playerBucket);
        if (code.Length == 0 || code.Length > MaxCode) return Reply.Error("code", "INVALID_CODE");
        return null;
    }

    /// <summary>Typed codes are matched without surrounding blanks and without regard to case.</summary>
    public static string Normalise(string code) => code.Trim().ToUpperInvariant();

    /// <summary>
    /// The voucher of the code; a demonstration voucher only where they are taken, or for the player who consumed
    /// it (whose brand is restored from it).
    /// </summary>
    private static VoucherRow? Find(RequestContext ctx, string code) => ctx.Db.Single(
        """
        SELECT code, brand, expiry, duration, consumed_by, consumed_at FROM vouchers
        WHERE code = $c AND tenant = $t AND (demonstration = 0 OR $demo = 1 OR consumed_by = $p)
        """,
        r => new VoucherRow(r.GetString(0), r.GetString(1), r.GetString(2), r.LongOrNull(3), r.StringOrNull(4), r.StringOrNull(5)),
        ("$c", code), ("$t", ctx.Tenant), ("$demo", ctx.Options.DemonstrationVouchers ? 1 : 0), ("$p", ctx.Session?.PlayerId));

    /// <summary>
    /// Keeps "brand" and "voucherCode" of a record write as stored unless the written pair is a voucher this
    /// player consumed; a record without a brand may be given the empty brand.
    /// </summary>
    internal static void GuardBrandLink(Database db, string playerId, JsonObject? stored, JsonObject merged)
    {
        var oldBrand = TextOf(stored?["brand"]);
        var oldCode = TextOf(stored?["voucherCode"]);
        var newBrand = TextOf(merged["brand"]);
        var newCode = TextOf(merged["voucherCode"]);
        if (newBrand == oldBrand && newCode == oldCode) return;
        static bool Unlinked(string? value) => string.IsNullOrEmpty(value);
        if (Unlinked(oldBrand) && Unlinked(oldCode) && Unlinked(newBrand) && Unlinked(newCode)) return;
        var consumed = newBrand is not null && newCode is not null && db.Scalar(
            "SELECT 1 FROM vouchers WHERE code = $c AND brand = $b AND consumed_by = $p",
            ("$c", newCode), ("$b", newBrand), ("$p", playerId)) is not null;
        if (consumed) return;
        Restore(merged, stored, "brand");
        Restore(merged, stored, "voucherCode");
    }

    private static void Restore(JsonObject merged, JsonObject? stored, string key)
    {
        if (stored is not null && stored.TryGetPropertyValue(key, out var value)) merged[key] = value?.DeepClone();
        else merged.Remove(key);
    }

    private static string? TextOf(JsonNode? node) =>
        node is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : null;
}
