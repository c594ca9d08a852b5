using Backend.Content;
using Backend.Storage;

namespace Backend.Shop;

/// <summary>
/// Which goods a player has a right to. Goods that cost nothing are given where the rules give them, and the
/// shop's purchase request is how a player claims one: a good on sale in the store (the avatar faces) to
/// anyone; a topic's reward goods (badges among them) after a finished play of one of the topic's activities;
/// a brand's goods to a player who consumed a voucher of that brand. A record shows the goods the player holds
/// and the free goods the player may claim: another brand's wallpaper is not shown for nothing.
/// </summary>
internal static class Entitlements
{
    /// <summary>The player may claim the free good now.</summary>
    public static bool MayClaim(Database db, TenantSeed seed, string playerId, Good good)
    {
        if (!good.IsReward) return false;
        if (good.TagList.Contains(GoodsCatalogue.Store, StringComparer.Ordinal)) return true;
        if (seed.TopicsRewarding.TryGetValue(good.ShortCode, out var topics) && FinishedPlayOf(db, seed, playerId, topics))
            return true;
        return ConsumedBrands(db, playerId).Any(brand => OfBrand(good, brand));
    }

    /// <summary>
    /// The player may put the short code on the record (an avatar piece, the wallpaper): a good the player holds,
    /// or a free one the player may claim, or a good of a brand in <paramref name="checkedBrands"/> (a voucher of
    /// it checked on this connection: a new record starts on the brand's wallpaper just before the voucher is
    /// consumed). A text that names no good is not a question of ownership.
    /// </summary>
    public static bool MayShow(Database db, TenantSeed seed, GoodsCatalogue catalogue, string playerId, string? code,
        IReadOnlySet<string> checkedBrands)
    {
        if (string.IsNullOrEmpty(code) || catalogue.Find(code) is not { } good) return true;
        if (good.IsReward && checkedBrands.Any(brand => OfBrand(good, brand))) return true;
        return Holds(db, playerId, good.ShortCode) || MayClaim(db, seed, playerId, good);
    }

    /// <summary>A brand's own goods: not common ones, named after the brand.</summary>
    private static bool OfBrand(Good good, string brand) =>
        !good.TagList.Contains(GoodsCatalogue.Common, StringComparer.Ordinal) &&
        good.ShortCode.EndsWith("_" + brand.ToUpperInvariant(), StringComparison.Ordinal);

    public static bool Holds(Database db, string playerId, string shortCode) =>
        db.Scalar("SELECT 1 FROM player_goods WHERE player_id = $p AND short_code = $c AND quantity > 0",
            ("$p", playerId), ("$c", shortCode)) is not null;

    private static bool FinishedPlayOf(Database db, TenantSeed seed, string playerId, HashSet<string> topics)
    {
        var played = db.Query("SELECT DISTINCT activity_id FROM activity_responses WHERE player_id = $p AND complete = 1",
            r => r.GetString(0), ("$p", playerId));
        return played.Any(a => seed.Activities.TryGetValue(a, out var rule) && rule.TopicId is { } t && topics.Contains(t));
    }

    private static List<string> ConsumedBrands(Database db, string playerId) =>
        db.Query("SELECT DISTINCT brand FROM vouchers WHERE consumed_by = $p", r => r.GetString(0), ("$p", playerId));
}
