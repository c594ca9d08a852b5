/*
 * Serves the shop: listing goods by tag, buying a good with coins, and showing badges as
 * achievements or as a plain list of codes. Goods come from the tenant's catalogue, while what a
 * player holds is kept in player_goods and the balance in players.coins. A purchase makes its
 * checks first, then takes the coins, then adds the good, so a refusal leaves both tables
 * unchanged. Achievements and badges are not stored separately: both are worked out from goods of
 * type "badge" that the player holds.
 */
using System.Text.Json.Nodes;
using Backend.Accounts;
using Backend.Shop;
using Backend.Wire;

namespace Backend.Events;

/// <summary>
/// The standard virtual-goods requests: the catalogue by tags, buying with coins, and the achievement list.
/// Coins are the "coins" balance of the player's tenant details; the service alone changes it.
/// </summary>
internal sealed class ShopRequests
{
    /// <summary>Most of one good a player may hold.</summary>
    public const long MaxOwned = 1;

    /// <summary>The one currency the shop takes: coins.</summary>
    public const long CoinCurrency = 1;

    /// <summary>
    /// Needs a session but not a player's one, unlike buying. Missing or null tags give an empty
    /// list to the catalogue; a value that is not an array, or an element that is not text, is
    /// refused.
    /// </summary>
    public Reply ListVirtualGoods(RequestContext ctx, JsonObject request)
    {
        if (ctx.Session is null) throw new BackendError("authentication", "REQUIRED");
        var tags = new List<string>();
        if (request["tags"] is JsonArray list)
        {
            foreach (var node in list)
            {
                if (node is not JsonValue v || v.GetValueKind() != System.Text.Json.JsonValueKind.String)
                    throw new BackendError("tags", "INVALID");
                tags.Add(v.GetValue<string>());
            }
        }
        else if (request["tags"] is not null) throw new BackendError("tags", "INVALID");
        // Ten tags pass and eleven do not. Repeated tags count each time, as they are not merged.
        if (tags.Count > 10) throw new BackendError("tags", "INVALID");
        var goods = new JsonArray();
        // The cast picks the JsonNode overload of Add; with a JsonObject argument the generic Add
        // would be chosen instead.
        foreach (var good in ctx.Catalogue.Tagged(tags)) goods.Add((JsonNode?)Describe(good));
        var reply = new Reply();
        reply.Body["virtualGoods"] = goods;
        return reply;
    }

    /// <summary>
    /// The price is given as the second currency and the first is fixed at 0. The good's own type
    /// goes out as "category", since "type" is the same for all goods.
    /// </summary>
    private static JsonObject Describe(Good good) => new()
    {
        ["shortCode"] = good.ShortCode,
        ["name"] = good.Name,
        ["description"] = good.Description,
        ["tags"] = good.Tags,
        ["type"] = "VGOOD",
        ["currency1Cost"] = 0,
        ["currency2Cost"] = good.Cost,
        ["maxQuantity"] = MaxOwned,
        ["propertySet"] = new JsonObject { ["category"] = good.Type },
    };

    /// <summary>
    /// Buys one good for coins. Refusals name the member at fault: "currencyType" (not coins), "currency2" (not
    /// enough coins: the catalogue prices goods in its second currency), "quantity" (not one, or already owned),
    /// "shortCode" (not in the catalogue, or a good that costs nothing and is not the player's to claim, see
    /// <see cref="Entitlements"/>).
    /// </summary>
    public Reply BuyVirtualGoods(RequestContext ctx, JsonObject request)
    {
        var player = RequirePlayer(ctx);
        var scriptData = Attr.OptObject(request, "scriptData");
        if (scriptData is not null) Attr.Tenant(scriptData, ctx.Tenant, required: false);
        var currencyType = Attr.OptLong(request, "currencyType");
        // A missing currencyType is null, which also differs from CoinCurrency, so it is refused
        // and not taken as coins.
        if (currencyType != CoinCurrency) return Reply.Error("currencyType", "INVALID");
        var shortCode = Attr.OptText(request, "shortCode");
        var good = shortCode is null ? null : ctx.Catalogue.Find(shortCode);
        if (good is null) return Reply.Error("shortCode", shortCode is null ? "REQUIRED" : "UNKNOWN");
        if (good.IsReward && !Entitlements.MayClaim(ctx.Db, ctx.Seed, player.Id, good)) return Reply.Error("shortCode", "NOT_EARNED");
        // Left out, the quantity is one. The bounds must be checked before the cost is worked out:
        // a quantity of -1 would make the cost negative and skip the debit.
        var quantity = Attr.OptLong(request, "quantity") ?? 1;
        if (quantity < 1 || quantity > MaxOwned) return Reply.Error("quantity", "INVALID");
        // No row gives null and so 0. With MaxOwned at 1, a player who holds the good gets 1 + 1 =
        // 2 and is refused.
        var owned = ctx.Db.Scalar("SELECT quantity FROM player_goods WHERE player_id = $p AND short_code = $c",
            ("$p", player.Id), ("$c", good.ShortCode)) as long? ?? 0;
        if (owned + quantity > MaxOwned) return Reply.Error("quantity", "LIMIT_REACHED");
        var cost = good.Cost * quantity;
        if (cost > 0)
        {
            // The balance test and the debit are one statement, so the balance cannot change
            // between them. With 30 coins and a cost of 50 no row matches and nothing is taken;
            // with exactly 50 the balance becomes 0. Goods that cost nothing skip this step.
            var debited = ctx.Db.Execute("UPDATE players SET coins = coins - $c WHERE id = $id AND coins >= $c",
                ("$c", cost), ("$id", player.Id));
            if (debited == 0) return Reply.Error("currency2", "INSUFFICIENT_FUNDS");
        }
        // Numbers the player's goods in the order they were obtained: the first gets -1 + 1 = 0,
        // and after a highest of 4 the next gets 5.
        var seq = ctx.Db.Scalar("SELECT COALESCE(MAX(seq), -1) + 1 FROM player_goods WHERE player_id = $p", ("$p", player.Id));
        // Given the limit check above, the conflict branch is reached only for a row whose
        // quantity had dropped to 0; it keeps its old seq.
        ctx.Db.Execute(
            """
            INSERT INTO player_goods (player_id, short_code, quantity, seq) VALUES ($p, $c, $q, $s)
            ON CONFLICT (player_id, short_code) DO UPDATE SET quantity = player_goods.quantity + $q
            """, ("$p", player.Id), ("$c", good.ShortCode), ("$q", quantity), ("$s", seq));
        // Read after the debit, so the reply shows the balance left by this purchase.
        var coins = ctx.Db.Scalar("SELECT coins FROM players WHERE id = $id", ("$id", player.Id)) as long? ?? 0;
        var reply = new Reply();
        reply.Body["boughtItems"] = new JsonArray(new JsonObject { ["shortCode"] = good.ShortCode, ["quantity"] = quantity });
        reply.Body["currencyType"] = CoinCurrency;
        reply.Body["currencyConsumed"] = cost;
        reply.Body["scriptData"] = new JsonObject { ["NEW_COINS_BALANCE"] = coins };
        return reply;
    }

    /// <summary>The tenant's badges as achievements, earned when the player holds the badge.</summary>
    public Reply ListAchievements(RequestContext ctx, JsonObject request)
    {
        // Lists all badges of the catalogue, held or not, and sets "earned" by an exact,
        // case-sensitive match of codes.
        var player = RequirePlayer(ctx);
        var owned = ctx.Players.Goods(player.Id).Select(g => g.Code).ToHashSet(StringComparer.Ordinal);
        var list = new JsonArray();
        foreach (var good in ctx.Catalogue.Goods.Where(g => g.Type == "badge"))
        {
            list.Add((JsonNode?)new JsonObject
            {
                ["shortCode"] = good.ShortCode,
                ["name"] = good.Name,
                ["description"] = good.Description,
                ["earned"] = owned.Contains(good.ShortCode),
            });
        }
        var reply = new Reply();
        reply.Body["achievements"] = list;
        return reply;
    }

    /// <summary>
    /// Turns the session into the player's row. No session and a player that no longer exists both
    /// give REQUIRED, while a session of another kind gives NOT_PERMITTED.
    /// </summary>
    private static PlayerRow RequirePlayer(RequestContext ctx)
    {
        var session = ctx.Session ?? throw new BackendError("authentication", "REQUIRED");
        if (session.Kind != SessionKind.Player) throw new BackendError("authentication", "NOT_PERMITTED");
        return ctx.Players.ById(session.PlayerId!) ?? throw new BackendError("authentication", "REQUIRED");
    }
}

/// <summary>"PROFILE_GET_PLAYER_BADGES": the badges a player holds.</summary>
internal sealed class BadgeEvents : IEventFamily
{
    public IEnumerable<KeyValuePair<string, EventHandler>> Events => [new("PROFILE_GET_PLAYER_BADGES", GetPlayerBadges)];

    private static Reply GetPlayerBadges(RequestContext ctx, JsonObject attributes)
    {
        var requested = Attr.OptText(attributes, "player") ?? "";
        // An empty or missing "player" means the acting player, and then a session with a player
        // is required.
        var playerId = requested.Length == 0 ? ctx.PlayerId : requested;
        var player = ctx.Players.ById(playerId) ?? throw new BackendError("player", "NOT_FOUND");
        var badges = new JsonArray();
        // Other kinds of goods are left out, and so is a held code that the catalogue does not
        // list.
        foreach (var (code, _) in ctx.Players.Goods(player.Id))
            if (ctx.Catalogue.Find(code) is { Type: "badge" }) badges.Add((JsonNode?)code);
        return Reply.Script(new JsonObject { ["playerId"] = player.Id, ["badges"] = badges });
    }
}
