/*
 * Pins down static rules of the profile, badge, avatar and shop code by calling them with literal
 * values and comparing the result. The inputs sit at the edges of each rule: either side of an xp
 * threshold, null beside an empty string, an error code with its own message beside one without.
 * The tests share just the read-only level table, so they need no scene, server or order.
 */
using Vantro.Controller;
using Vantro.Controller.Profile;
using Vantro.Controller.Shop;
using Vantro.ValueObject;
using ShopService = Vantro.Service.Shop;

namespace Vantro.Tests.Community;

/// <summary>The small rules of the profile and shop screens that need no screen around them.</summary>
public class ProfileRuleTests
{
    /// <summary>
    /// Thresholds rise from 0, which lets the rows below probe both sides of a step: 99 xp is still
    /// L1, 100 is already L2.
    /// </summary>
    private static readonly Leveling[] Levels =
    [
        new() { id = 1, name = "L1", value = 0 }, new() { id = 2, name = "L2", value = 100 }, new() { id = 3, name = "L3", value = 300 },
    ];

    [Theory]
    [InlineData(0, "L1")]
    [InlineData(99, "L1")]
    [InlineData(100, "L2")]
    [InlineData(299, "L2")]
    [InlineData(300, "L3")]
    [InlineData(5000, "L3")]
    [InlineData(-4, "L1")]
    public void The_level_title_is_the_highest_level_the_xp_reaches(int xp, string title) =>
        Assert.Equal(title, FriendProfileScreen.LevelTitle(Levels, xp));

    /// <summary>
    /// With thresholds 50 and 90, 10 xp reaches neither, yet the lowest entry "A" is shown. An
    /// empty title is the answer for an empty table.
    /// </summary>
    [Fact]
    public void Xp_below_a_first_threshold_above_zero_still_gives_the_first_title_and_no_table_gives_none()
    {
        Assert.Equal("A", FriendProfileScreen.LevelTitle([new Leveling { id = 1, name = "A", value = 50 }, new Leveling { id = 2, name = "B", value = 90 }], 10));
        Assert.Equal("", FriendProfileScreen.LevelTitle([], 10));
    }

    [Theory]
    [InlineData("common,store,hair", true)]
    [InlineData("store", true)]
    [InlineData("tenant_QTV,wallpaper", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void A_good_is_on_sale_when_its_tags_hold_store(string? tags, bool onSale) =>
        Assert.Equal(onSale, ShopService.IsOnSale(new Vantro.ValueObject.VirtualGood { TagList = tags }));

    /// <summary>
    /// Codes -3 and -8 have a message of their own. The rows -1, -9 and 0 fall back to the general
    /// failure key, so a refusal still shows a text.
    /// </summary>
    [Theory]
    [InlineData(-3, "SCR_SHOP_BUY_ITEM_INSUFFICIENT_GOLD")]
    [InlineData(-8, "SCR_SHOP_BUY_ITEM_FAILED_MAX_LIMIT")]
    [InlineData(-1, "SCR_SHOP_BUY_ITEM_FAILED")]
    [InlineData(-9, "SCR_SHOP_BUY_ITEM_FAILED")]
    [InlineData(0, "SCR_SHOP_BUY_ITEM_FAILED")]
    public void A_refused_purchase_shows_the_message_of_its_code(int code, string key) =>
        Assert.Equal(key, ShopItem.PurchaseErrorKey(code));

    [Theory]
    [InlineData(150L, "150")]
    [InlineData(null, "")]
    public void A_price_shows_its_digits_or_nothing(long? price, string shown) =>
        Assert.Equal(shown, ShopItem.PriceLabel(price));

    [Theory]
    [InlineData(null, "", true)]
    [InlineData("", null, true)]
    [InlineData(null, null, true)]
    [InlineData("HAIR_BOB_BROWN", "HAIR_BOB_BROWN", true)]
    [InlineData("HAIR_BOB_BROWN", "", false)]
    public void An_absent_piece_and_an_empty_piece_are_the_same(string? preview, string? record, bool same) =>
        Assert.Equal(same, SelfScreen.Same(preview, record));

    [Theory]
    [InlineData("{\"playerId\":\"p\",\"badges\":[\"BADGE_QTV_SPEED1\"]}", "BADGE_QTV_SPEED1")]
    [InlineData("{\"badges\":[]}", "")]
    [InlineData("not json", "")]
    [InlineData("[1,2]", "")]
    public void Held_badges_are_read_from_the_badge_list_never_by_part_of_a_code(string reply, string codes)
    {
        var held = FriendBadgeScreen.BadgeCodes(reply);
        // Splitting "" would give one empty entry, so no codes must become an empty list. Held
        // codes are sorted first, which keeps the reply's order out of the comparison.
        Assert.Equal(codes.Length == 0 ? [] : codes.Split(','), held.Order());
        // "BADGE_QTV_SPEED" is a prefix of the held "BADGE_QTV_SPEED1", so a search for part of a
        // code would wrongly find it.
        Assert.DoesNotContain("BADGE_QTV_SPEED", held);
    }
}
