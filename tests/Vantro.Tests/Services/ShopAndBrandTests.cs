/*
 * Runs the shop, badge and voucher services against the embedded backend and compares what the
 * client holds with the server's own record. Most tests first create a player or a device sign-in
 * through the base class, then start an operation and pump until its callback has answered.
 * Follow-up requests may still be under way at that point, so a test that checks their effect
 * settles first. Vouchers pass through a queue on the brand service: checking a code fills it, and
 * processing it while signed in links the brand to the player.
 */
using Platform.Backend;
using Platform.Runtime;
using Vantro.Service;
using static Vantro.Service.Shop;

namespace Vantro.Tests.Services;

/// <summary>
/// Classes that share a collection run one after another in xUnit. These tests need that, since
/// they work on static state such as Shop.Instance, Brand.Instance and the SocialLogin settings
/// made by the base class.
/// </summary>
[Collection("app")]
public class ShopAndBrandTests : ServiceTest
{
    /// <summary>
    /// Unlike Answer, this takes no engine steps after the callback, so a caller can look at the
    /// state between the purchase's answer and the account refresh that follows it. Two callbacks
    /// within the pump would fail the Single.
    /// </summary>
    private static (bool Success, string Message, int Code) Buy(string code)
    {
        var answers = new List<(bool, string, int)>();
        Shop.Instance.BuyVirtualGoodWithCoins(code, 1, (ok, message, result) => answers.Add((ok, message, result)));
        Pump(() => answers.Count > 0);
        return Assert.Single(answers);
    }

    /// <summary>
    /// Matching is by substring, not by whole tag: "armchairs" contains "hair" and is filed there.
    /// The order of the tags does not decide either, as sticker wins although wallpaper is written
    /// before it. Tags that name no type, and null, give the invalid type.
    /// </summary>
    [Theory]
    [InlineData("common,hair", VirtualGoodTypes.hair)]
    [InlineData("wallpaper,sticker", VirtualGoodTypes.sticker)]
    [InlineData("common,armchairs", VirtualGoodTypes.hair)]
    [InlineData("tenant_QTV,badge", VirtualGoodTypes.badge)]
    [InlineData("common,store", VirtualGoodTypes.VANTRO_INVALID_TYPE)]
    [InlineData(null, VirtualGoodTypes.VANTRO_INVALID_TYPE)]
    public void A_good_is_filed_under_the_first_type_its_tags_name(string? tags, VirtualGoodTypes expected) =>
        Assert.Equal(expected, CategoryOf(tags));

    [Fact]
    public void The_catalogue_is_filed_by_type_first_code_winning()
    {
        Register();
        var shop = Shop.Instance;
        // The counts and the short codes below are those of the embedded catalogue, so a good
        // added to or taken from it changes them.
        Assert.Equal([5, 22, 14, 31, 12], new[] { VirtualGoodTypes.character, VirtualGoodTypes.hair, VirtualGoodTypes.wallpaper,
            VirtualGoodTypes.costume, VirtualGoodTypes.badge }.Select(t => shop.GetVirtualGoodsFromCategory(t).Count));
        Assert.Equal("HAIR_LONG_BLONDE", shop.GetVirtualGoodsFromCategory(VirtualGoodTypes.hair)[0].ShortCode);
        Assert.Equal(["WALLPAPER_QTV_HALVORA", "WALLPAPER_QTV_PELLICOR"],
            shop.GetVirtualGoodsFromCategory(VirtualGoodTypes.wallpaper).TakeLast(2).Select(g => g.ShortCode));
        Assert.Empty(shop.GetVirtualGoodsFromCategory(VirtualGoodTypes.sticker));
        // Asking for a type without goods gives an empty list and must not leave an empty entry
        // behind in the dictionary.
        Assert.False(shop.virtualGoodsList.ContainsKey(VirtualGoodTypes.sticker));
        Assert.Equal("costume", shop.GetVirtualGoodType(VirtualGoodTypes.costume));
        Assert.Equal("tenant_", shop.GetVirtualGoodFlag(VirtualGoodFlags.tenant_));

        // The first good repeats a code already filed, so the earlier entry and its name "Long
        // Blonde" stay. The second has only the tag "common", which names no type, so it is
        // reported in the log by its name, not its code.
        shop.AddGoods([new VirtualGoodEntry("HAIR_LONG_BLONDE", "again", "", "common,hair", 1, new()),
            new VirtualGoodEntry("ODD", "Odd", "", "common", 1, new())]);
        Assert.Contains(Log.Lines, l => l.Message == "Virtual Good \"Odd\" does not have valid tags assigned!");
        Assert.Equal("Long Blonde", shop.GetVirtualGoodsFromCategory(VirtualGoodTypes.hair)[0].Name);
        // With the catalogue already held, the list request is answered from memory: the number of
        // sent requests does not move.
        var sent = Hook.SentCount;
        Assert.Equal((true, "SVC_SHP_GETLIST_SUCCESS"), Answer(cb => shop.GetVirtualGoodData((ok, m) => cb(ok, m))));
        Assert.Equal(sent, Hook.SentCount);
    }

    [Fact]
    public void A_purchase_needs_the_coins_and_lands_in_the_account_details()
    {
        Register();
        var playerId = Profile.Instance.GetPlayerId()!;
        // A new player has no coins, so the purchase is refused, and the server balance read next
        // shows that nothing was deducted.
        Assert.Equal((false, "INSUFFICIENT_FUNDS", -3), Buy("HAIR_BOB_GINGER"));
        Assert.Equal(0.0, Table(ServerRecord(), "tenantDetails")["coins"]);

        SetServerCoins(playerId, 100);
        var refreshed = 0;
        Account.EventUpdateUserDetails += () => refreshed++;
        Assert.Equal((true, Text("SVC_SHP_BUY_SUCCESS"), 1), Buy("HAIR_BOB_GINGER"));
        Assert.DoesNotContain(Account.RawUser!.VirtualGoods, g => g.Key == "HAIR_BOB_GINGER"); // answered before the refresh
        Settle();
        Assert.Contains(Account.RawUser!.VirtualGoods, g => g.Key == "HAIR_BOB_GINGER" && g.Value == 1);
        // The good costs 30, so 100 coins leave 70, both in the server record and in the refreshed
        // profile.
        Assert.Equal(70.0, Table(ServerRecord(), "tenantDetails")["coins"]);
        Assert.Equal(70, Profile.Instance.GetCoinsBalance());
        Assert.Equal(0, refreshed); // the purchase's own refresh has no callback
        // The remaining 70 coins would cover the price again, so this refusal comes from the limit
        // on the good and not from the balance.
        Assert.Equal((false, "LIMIT_REACHED", -8), Buy("HAIR_BOB_GINGER"));
        Assert.Equal((false, "UNKNOWN", -9), Buy("NOT_A_GOOD"));
    }

    [Fact]
    public void Badges_and_achievements_come_from_the_backend()
    {
        Register();
        // The badge is given on the server only, so the answer below has to come from there. Its
        // message carries the badge codes.
        GiveServerGood(Profile.Instance.GetPlayerId()!, "BADGE_QTV_SPEED");
        var badges = Answer(cb => Profile.Instance.GetPlayerBadges(Profile.Instance.GetPlayerId()!, (ok, m) => cb(ok, m)));
        Assert.True(badges.Success);
        Assert.Contains("BADGE_QTV_SPEED", badges.Message);
        Assert.DoesNotContain("BADGE_QTV_MILESTONE", badges.Message);

        List<Vantro.ValueObject.AchievementItem>? list = null;
        Profile.Instance.GetAchievementList((ok, items) => list = items);
        Pump(() => list != null);
        Assert.Equal(12, list!.Count);
        Assert.True(list.Single(a => a.ShortCode == "BADGE_QTV_SPEED").Earned);
        List<Vantro.ValueObject.AchievementItem>? again = null;
        // Nothing is pumped after this call, so the callback has to run inside it, and with the
        // very list object handed out before.
        Profile.Instance.GetAchievementList((_, items) => again = items);
        Assert.Same(list, again);
    }

    [Fact]
    public void Vouchers_checked_signed_out_are_consumed_at_the_next_sign_in()
    {
        Register();
        Profile.Instance.LogOutUser();
        var brand = Brand.Instance;

        // The voucher screen: an anonymous device sign-in, the content, then the codes.
        Assert.True(Answer(cb => Account.DeviceAuthorization((ok, m) => cb(ok, m))).Success);
        Assert.True(Await(Data.Instance.InitialiseData).Success);
        Assert.Equal((false, "INVALID_CODE"), Answer(cb => brand.CheckVoucher("NOT-A-CODE", (ok, m) => cb(ok, m))));
        Assert.Equal((false, "EXPIRED"), Answer(cb => brand.CheckVoucher("HALVORA-EXPIRED", (ok, m) => cb(ok, m))));
        Assert.Equal((true, ""), Answer(cb => brand.CheckVoucher("HALVORA-1001", (ok, m) => cb(ok, m))));
        // Three codes were checked, but only the accepted one is queued; the invalid and the
        // expired one leave nothing behind.
        Assert.Single(brand.voucherList);
        Assert.Equal("Halvora", brand.GetBrand!.Name);
        Profile.Instance.Deauthorize();
        Assert.Single(brand.voucherList); // kept for the next player
        Assert.False(Client.Authenticated);

        Assert.True(Login().Success);
        var processed = new List<bool>();
        brand.EventVouchersProcessed += processed.Add;
        var record = new List<string>();
        // The handler reads the profile while the event is being raised. One entry "Halvora"
        // therefore shows both that the event came once and that the brand was already set by
        // then.
        Profile.Instance.EventUpdateBrand += () => record.Add(Profile.Instance.GetBrand() ?? "");
        brand.ProcessVouchers();
        brand.ProcessVouchers(); // a second call while the first runs adds nothing
        Pump(() => processed.Count > 0);
        Settle();

        Assert.Equal([true], processed);
        Assert.Equal(["Halvora"], record);
        Assert.Empty(brand.voucherList);
        Assert.Equal("Halvora", Profile.Instance.GetBrand());
        Assert.Equal("HALVORA-1001", Profile.Instance.GetVoucherCode());
        Assert.NotNull(brand.GetVoucher!.ConsumedDate);
        Assert.Equal(30, brand.GetVoucher.Duration);
        var server = Table(ServerRecord(), "tenantDetails");
        Assert.Equal("Halvora", server["brand"]);
        Assert.Equal("HALVORA-1001", server["voucherCode"]);

        // The voucher is spent now, so consuming it directly is refused by an answer whose message
        // contains CONSUMED.
        var second = Answer(cb => brand.ConsumeVoucher("HALVORA-1001", "Halvora", (ok, m) => cb(ok, m)));
        Assert.False(second.Success);
        Assert.Contains("CONSUMED", second.Message);
    }

    [Fact]
    public void A_new_player_with_a_current_voucher_starts_on_the_brand_wallpaper()
    {
        Assert.True(Answer(cb => Account.DeviceAuthorization((ok, m) => cb(ok, m))).Success);
        Assert.True(Await(Data.Instance.InitialiseData).Success);
        Assert.True(Answer(cb => Brand.Instance.CheckVoucher("pellicor-2001", (ok, m) => cb(ok, m))).Success);
        Profile.Instance.Deauthorize();

        // Registration happens while the voucher is still queued, and that is where the wallpaper
        // comes from; the brand stays empty until the queue is processed.
        Assert.True(Register().Success);
        Assert.Equal("WALLPAPER_QTV_PELLICOR", Profile.Instance.GetWallpaper());
        Assert.Equal("", Profile.Instance.GetBrand()); // the brand is linked only by consuming the voucher
        var processed = 0;
        Brand.Instance.EventVouchersProcessed += _ => processed++;
        Brand.Instance.ProcessVouchers();
        Pump(() => processed > 0);
        Assert.Equal("Pellicor", Profile.Instance.GetBrand());
        Assert.Equal(1, processed);
    }

    [Fact]
    public void An_empty_queue_is_processed_at_once_and_a_voucher_date_is_read_as_written()
    {
        var processed = new List<bool>();
        Brand.Instance.EventVouchersProcessed += processed.Add;
        var sent = Hook.SentCount;
        Brand.Instance.ProcessVouchers();
        // No pump runs before this check: with nothing queued, the event is raised inside the
        // call, reports success and sends no request.
        Assert.Equal([true], processed);
        Assert.Equal(sent, Hook.SentCount);

        var voucher = Brand.ReadVoucher(new Dictionary<string, object?>
        {
            ["code"] = "X", ["brand"] = "Halvora", ["duration"] = 30.0, ["consumedDate"] = "2018-03-05T09:30:00.000Z",
        });
        // The time stays 09:30 as in the text, with no shift to the local zone, so the result is
        // the same on a machine in any zone.
        Assert.Equal(new DateTime(2018, 3, 5, 9, 30, 0), voucher.ConsumedDate);
        // A date that can't be parsed and a record with no fields both give a null date instead of
        // an exception.
        Assert.Null(Brand.ReadVoucher(new Dictionary<string, object?> { ["consumedDate"] = "5 March" }).ConsumedDate);
        Assert.Null(Brand.ReadVoucher(new Dictionary<string, object?>()).ConsumedDate);
    }
}
