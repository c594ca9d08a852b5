/*
 * Drives the shop, the vouchers and the social link through client requests and checks what the
 * server recorded. A test usually signs up a player, acts through Buy or a tenant event, then
 * reads the result back with TenantDetails or an account request, because a write can succeed
 * while parts of it are left out. Rights to goods come from three sources here: coins, a finished
 * play in a topic, and a brand's voucher. Coins and issued vouchers are put straight into the
 * database where a test needs them.
 */
using Platform.Backend;

namespace Backend.Tests;

public sealed class ShopAndVoucherTests : BackendTest
{
    /// <summary>
    /// Asserts success here, so a failed registration shows at its cause and not in a later step.
    /// The returned id is what GiveCoins and the badge lookup need.
    /// </summary>
    private string SignUp(string name = "Learner")
    {
        var reply = Register(name);
        Assert.False(reply.HasErrors, reply.JSONString);
        return reply.UserId!;
    }

    /// <summary>
    /// Asks the server again on every call, so a value read before a purchase or write is not
    /// reused after it. The empty player name stands for the signed-in player.
    /// </summary>
    private Dictionary<string, object?> TenantDetails() =>
        Member(Member(TenantEvent("PROFILE_GET_PLAYER_DETAILS", ("player", "")).ScriptData, "response"), "tenantDetails");

    /// <summary>
    /// Returns the reply unchecked, since many callers expect a refusal and look up its error by
    /// key. The default currency type 1 is the accepted one; type 2 is refused as INVALID below.
    /// </summary>
    private BuyVirtualGoodResponse Buy(string code, long quantity = 1, long currency = 1) =>
        Call(new BuyVirtualGoodsRequest().SetCurrencyType(currency).SetQuantity(quantity).SetShortCode(code)
            .SetScriptData(Obj(("tenant", Tenant))));

    /// <summary>Gives coins the way the service does: through its own balance rule.</summary>
    private void GiveCoins(string playerId, long coins) =>
        Service.WithDatabase(db => db.Execute("UPDATE players SET coins = $c WHERE id = $id", ("$c", coins), ("$id", playerId)));

    [Fact]
    public void TheCatalogueIsListedByTagAndNamesEachGoodsType()
    {
        SignUp();
        var common = Call(new ListVirtualGoodsRequest().SetTags(["common"])).VirtualGoods;
        var tenant = Call(new ListVirtualGoodsRequest().SetTags(["tenant_QTV"])).VirtualGoods;
        var store = Call(new ListVirtualGoodsRequest().SetTags(["store"])).VirtualGoods;
        // The two counts work together: 84 in total and 84 distinct codes mean that no good is
        // listed twice and none is both common and the tenant's.
        Assert.Equal(84, common.Count + tenant.Count);
        Assert.Equal(84, common.Concat(tenant).Select(g => g.ShortCode).Distinct().Count());
        Assert.All(tenant, g => Assert.Equal(0, g.Currency2Cost));
        Assert.Contains(tenant, g => g.ShortCode == "BADGE_QTV_SPEED" && g.Tags!.Contains("badge"));
        Assert.Contains(common, g => g.ShortCode == "HAIR_BOB_GINGER" && g.Tags!.Contains("hair") && g.Currency2Cost > 0);
        Assert.Equal(common.Count, store.Count);
        // A tag that matches nothing gives an empty list.
        Assert.Empty(Call(new ListVirtualGoodsRequest().SetTags(["tenant_XYZ"])).VirtualGoods);
    }

    [Fact]
    public void BuyingDebitsCoinsOnTheServerAndAddsTheGoodToTheAccountAtOnce()
    {
        var id = SignUp();
        // A new player starts with 0 coins, so the first purchase must fail and leave the balance
        // at 0.
        var poor = Buy("HAIR_BOB_GINGER");
        Assert.Equal("INSUFFICIENT_FUNDS", poor.Errors!["currency2"]);
        Assert.Equal(0.0, TenantDetails()["coins"]);

        // GiveCoins sets the balance and does not add to it. From 100 coins the purchase leaves
        // 70, so the good costs 30.
        GiveCoins(id, 100);
        var bought = Buy("HAIR_BOB_GINGER");
        Assert.False(bought.HasErrors, bought.JSONString);
        Assert.Equal(70.0, TenantDetails()["coins"]);
        Assert.Contains(Call(new AccountDetailsRequest()).VirtualGoods, g => g.Key == "HAIR_BOB_GINGER" && g.Value == 1);

        // over the limit, wrong currency, unknown code, bad quantity: nothing is debited
        Assert.Equal("LIMIT_REACHED", Buy("HAIR_BOB_GINGER").Errors!["quantity"]);
        Assert.Equal("INVALID", Buy("HAIR_BOB_BLONDE", currency: 2).Errors!["currencyType"]);
        Assert.Equal("UNKNOWN", Buy("NOT_A_GOOD").Errors!["shortCode"]);
        Assert.Equal("INVALID", Buy("HAIR_BOB_BLONDE", quantity: 0).Errors!["quantity"]);
        // Still 70 after four refusals. The balance would have covered another good at 30, so the
        // limit, and not a lack of coins, stopped the second purchase.
        Assert.Equal(70.0, TenantDetails()["coins"]);

    }

    /// <summary>A finished play of an activity (with an answer recorded for it).</summary>
    private void FinishPlay(string activityId)
    {
        // The first event creates the play and returns its id. The answer and the completion both
        // refer to that id, so the three events must stay in this order.
        var play = (string)Member(Event("PROGRESS_SAVE_ACTIVITY_RESPONSE", ("response", Obj(("activityId", activityId)))).ScriptData,
            "response")["id"]!;
        Assert.False(Event("PROGRESS_SAVE_QUESTION_RESPONSE", ("response", Obj(("questionId", "q001"),
            ("activityResponseId", play), ("correct", true)))).HasErrors);
        Assert.False(Event("PROGRESS_UPDATE_ACTIVITY_RESPONSE", ("response", Obj(("id", play), ("complete", true)))).HasErrors);
    }

    [Fact]
    public void FreeGoodsAreClaimedOnlyWhereTheRulesGiveThem()
    {
        var id = SignUp();
        // Free to anyone: the avatar faces on sale in the store. Not for the asking: badges, topic rewards, brand goods.
        Assert.False(Buy("CHARACTER_BASE_SKIN4").HasErrors);
        // These goods are refused for want of a right to them, not of coins: the error is
        // NOT_EARNED under shortCode, where a lack of coins gives INSUFFICIENT_FUNDS under
        // currency2.
        foreach (var code in new[] { "BADGE_QTV_SPEED", "BADGE_QTV_MILESTONE", "WALLPAPER_QTV_HALVORA" })
            Assert.Equal("NOT_EARNED", Buy(code).Errors!["shortCode"]);

        // A topic's rewards after a finished play of one of its activities (act04 is in top03, which gives the badge).
        FinishPlay("act02");
        // A finished play of act02 is not enough, which shows that the reward depends on the topic
        // played and not on having finished something.
        Assert.Equal("NOT_EARNED", Buy("BADGE_QTV_SPEED").Errors!["shortCode"]);
        FinishPlay("act04");
        Assert.False(Buy("BADGE_QTV_SPEED").HasErrors);
        Assert.Equal("LIMIT_REACHED", Buy("BADGE_QTV_SPEED").Errors!["quantity"]);
        var badges = TenantEvent("PROFILE_GET_PLAYER_BADGES", ("player", id));
        // Compares the whole list, so a badge that was not claimed would fail the test as well as
        // a missing one.
        Assert.Equal(["BADGE_QTV_SPEED"], Assert.IsType<List<object?>>(badges.ScriptData!["badges"]));
        var achievements = Call(new ListAchievementsRequest()).Achievements;
        Assert.Equal(12, achievements.Count);
        // Single also fails when the code is absent or listed twice, so an unearned badge must
        // still appear among the achievements, marked as not earned.
        Assert.True(achievements.Single(a => a.ShortCode == "BADGE_QTV_SPEED").Earned);
        Assert.False(achievements.Single(a => a.ShortCode == "BADGE_QTV_MILESTONE").Earned);

        // A brand's goods through a consumed voucher of that brand, and only that brand's.
        Assert.False(TenantEvent("VOUCHER_CONSUME", ("code", "HALVORA-1002")).HasErrors);
        Assert.False(Buy("WALLPAPER_QTV_HALVORA").HasErrors);
        Assert.Equal("NOT_EARNED", Buy("WALLPAPER_QTV_PELLICOR").Errors!["shortCode"]);
        // The face, the badge and the wallpaper were all claimed with a balance of 0, and none of
        // them changed it.
        Assert.Equal(0.0, TenantDetails()["coins"]);
    }

    [Fact]
    public void TheRecordShowsOnlyPricedGoodsThePlayerHolds()
    {
        var id = SignUp();
        // Hands back the reply instead of asserting on it. What counts in this test is the record
        // read afterwards, because goods the player may not show are dropped without an error.
        LogEventResponse Write(params (string, object?)[] details) =>
            TenantEvent("PROFILE_UPDATE_PLAYER_DETAILS", ("details", Obj(details)));
        var avatar = Obj(("character", "CHARACTER_BASE_SKIN2"), ("hair", "HAIR_BOB_GINGER"), ("costume", "COSTUME_HEAD_FEDORA"));
        // The write is accepted as a whole although the hair, costume and wallpaper are not held;
        // the checks below show that those pieces were left out.
        Assert.False(Write(("profileConfiguration", avatar),
            ("tenantDetails", Obj(("tenant", Tenant), ("wallpaper", "WALLPAPER_PATTERN_CUBES")))).HasErrors);
        var record = Member(TenantEvent("PROFILE_GET_PLAYER_DETAILS", ("player", "")).ScriptData, "response");
        // The free face is shown; the priced pieces and wallpaper not held are not taken.
        Assert.Equal(Obj(("character", "CHARACTER_BASE_SKIN2")), Member(record, "profileConfiguration"));
        Assert.False(TenantDetails().ContainsKey("wallpaper"));
        // A brand's wallpaper costs nothing but comes through the brand's voucher: not before, not another brand's.
        Write(("tenantDetails", Obj(("tenant", Tenant), ("wallpaper", "WALLPAPER_QTV_PELLICOR"))));
        Assert.False(TenantDetails().ContainsKey("wallpaper"));
        Assert.False(TenantEvent("VOUCHER_CONSUME", ("code", "HALVORA-1001")).HasErrors);
        Write(("tenantDetails", Obj(("tenant", Tenant), ("wallpaper", "WALLPAPER_QTV_PELLICOR"))));
        Assert.False(TenantDetails().ContainsKey("wallpaper"));
        Write(("tenantDetails", Obj(("tenant", Tenant), ("wallpaper", "WALLPAPER_QTV_HALVORA"))));
        Assert.Equal("WALLPAPER_QTV_HALVORA", TenantDetails()["wallpaper"]);
        // A voucher checked on the connection, about to be consumed, lets its brand's wallpaper be shown.
        Assert.False(TenantEvent("VOUCHER_CHECK", ("code", "PELLICOR-2002")).HasErrors);
        Write(("tenantDetails", Obj(("tenant", Tenant), ("wallpaper", "WALLPAPER_QTV_PELLICOR"))));
        Assert.Equal("WALLPAPER_QTV_PELLICOR", TenantDetails()["wallpaper"]);

        // 200 coins pay for both the hair and the wallpaper. The fedora is not bought on purpose,
        // so writing the same avatar again must now keep the hair and still drop the costume.
        GiveCoins(id, 200);
        Assert.False(Buy("HAIR_BOB_GINGER").HasErrors);
        Assert.False(Buy("WALLPAPER_PATTERN_CUBES").HasErrors);
        Write(("profileConfiguration", avatar), ("tenantDetails", Obj(("tenant", Tenant), ("wallpaper", "WALLPAPER_PATTERN_CUBES"))));
        // The earlier record is a snapshot of an old reply and has to be fetched again to show the
        // second write.
        record = Member(TenantEvent("PROFILE_GET_PLAYER_DETAILS", ("player", "")).ScriptData, "response");
        Assert.Equal(Obj(("character", "CHARACTER_BASE_SKIN2"), ("hair", "HAIR_BOB_GINGER")), Member(record, "profileConfiguration"));
        Assert.Equal("WALLPAPER_PATTERN_CUBES", Member(record, "tenantDetails")["wallpaper"]);
    }

    [Fact]
    public void ANewPlayerOwnsTheDefaultGoods()
    {
        SignUp();
        // Nothing has been bought at this point, so whatever is listed was given at registration.
        var owned = Call(new AccountDetailsRequest()).VirtualGoods.Select(g => g.Key).ToList();
        Assert.Contains("CHARACTER_BASE_SKIN1", owned);
        Assert.Contains("WALLPAPER_PATTERN_TRIANGLES", owned);
    }

    [Fact]
    public void AVoucherIsReadAndCheckedSignedOutAndConsumedOnceBySignedInPlayers()
    {
        // A device sign-in has no registered account behind it: it may read and check vouchers,
        // but consuming one is NOT_PERMITTED, as shown further down.
        Assert.False(Call(new DeviceAuthenticationRequest()).HasErrors);
        // The code is sent in lower case with spaces around it, and the reply names it as
        // HALVORA-1001, so lookups trim and ignore case.
        var read = TenantEvent("VOUCHER_GET", ("code", " halvora-1001 "));
        Assert.False(read.HasErrors, read.JSONString);
        var voucher = Member(read.ScriptData, "voucher");
        Assert.Equal("Halvora", voucher["brand"]);
        Assert.Equal("HALVORA-1001", voucher["code"]);
        Assert.Equal(30.0, voucher["duration"]);
        Assert.Equal(false, voucher["consumed"]);
        // Before consumption the date is left out of the voucher altogether, not sent as null.
        Assert.False(voucher.ContainsKey("consumedDate"));
        // A check uses nothing up: the same code can still be consumed by the player who signs up
        // below.
        Assert.False(TenantEvent("VOUCHER_CHECK", ("code", "HALVORA-1001")).HasErrors);
        // An expired code and an unknown code give different errors, so a client can tell the
        // learner which it was.
        Assert.Equal("EXPIRED", TenantEvent("VOUCHER_CHECK", ("code", "PELLICOR-EXPIRED")).Errors!["code"]);
        Assert.Equal("INVALID_CODE", TenantEvent("VOUCHER_CHECK", ("code", "NOPE")).Errors!["code"]);
        Assert.Equal("INVALID_CODE", TenantEvent("VOUCHER_GET", ("code", "NOPE")).Errors!["code"]);
        Assert.Equal("NOT_PERMITTED", TenantEvent("VOUCHER_CONSUME", ("code", "HALVORA-1001")).Errors!["authentication"]);

        Client.Reset();
        SignUp();
        var consumed = TenantEvent("VOUCHER_CONSUME", ("code", "HALVORA-1001"));
        Assert.False(consumed.HasErrors, consumed.JSONString);
        // Consuming the voucher also writes its brand and code into the player's tenant details;
        // no separate profile update is sent.
        var details = TenantDetails();
        Assert.Equal("Halvora", details["brand"]);
        Assert.Equal("HALVORA-1001", details["voucherCode"]);
        voucher = Member(TenantEvent("VOUCHER_GET", ("code", "HALVORA-1001")).ScriptData, "voucher");
        Assert.Equal(true, voucher["consumed"]);
        // An exact time can be expected because the service reads the test's clock, which this
        // test does not advance.
        Assert.Equal("2026-03-05T07:08:09.005Z", voucher["consumedDate"]);
        // A second use is refused even to the player who consumed it, and a check now reports the
        // same CONSUMED.
        Assert.Equal("CONSUMED", TenantEvent("VOUCHER_CONSUME", ("code", "HALVORA-1001")).Errors!["code"]);
        Assert.Equal("CONSUMED", TenantEvent("VOUCHER_CHECK", ("code", "HALVORA-1001")).Errors!["code"]);

        Client.Reset();
        SignUp("Other");
        Assert.Equal("CONSUMED", TenantEvent("VOUCHER_CONSUME", ("code", "HALVORA-1001")).Errors!["code"]);
        var other = Member(TenantEvent("VOUCHER_GET", ("code", "HALVORA-1001")).ScriptData, "voucher");
        Assert.False(other.ContainsKey("consumedDate")); // another player's consumption date stays private
    }

    [Fact]
    public void BrandAndVoucherCodeChangeOnlyThroughAConsumedVoucher()
    {
        SignUp();
        // Puts the tenant in front of the given members and asserts that the update succeeds. A
        // brand or code that does not take effect below was therefore ignored, not refused.
        void Write(params (string, object?)[] members) => Assert.False(TenantEvent("PROFILE_UPDATE_PLAYER_DETAILS",
            ("details", Obj(("tenantDetails", Obj([("tenant", Tenant), .. members]))))).HasErrors);

        Write(("brand", ""), ("wallpaper", "WALLPAPER_PATTERN_HIVE"));
        Assert.Equal("", TenantDetails()["brand"]); // the empty brand links nothing
        // The code exists but has not been consumed, so naming it in a profile update links
        // neither the brand nor the code.
        Write(("brand", "Pellicor"), ("voucherCode", "PELLICOR-2001"));
        Assert.Equal("", TenantDetails()["brand"]);
        Assert.False(TenantDetails().ContainsKey("voucherCode"));

        Assert.False(TenantEvent("VOUCHER_CONSUME", ("code", "PELLICOR-2001")).HasErrors);
        Write(("brand", "Pellicor"), ("voucherCode", "PELLICOR-2001"), ("wallpaper", "WALLPAPER_QTV_PELLICOR"));
        // Names a brand that differs from the consumed voucher's. The brand stays Pellicor while
        // the wallpaper in the same update is stored.
        Write(("brand", "Halvora"), ("voucherCode", "PELLICOR-2001"), ("wallpaper", "WALLPAPER_PATTERN_TRIANGLES"));
        var details = TenantDetails();
        Assert.Equal("Pellicor", details["brand"]);
        Assert.Equal("PELLICOR-2001", details["voucherCode"]);
        Assert.Equal("WALLPAPER_PATTERN_TRIANGLES", details["wallpaper"]); // the rest of the write still counts
    }

    /// <summary>
    /// Has to be changed before Restart, which is when the service is started with new options.
    /// Field initialisers run before the base constructor, so the value is already true if Options
    /// is called from there.
    /// </summary>
    private bool _demonstrationVouchers = true;

    protected override BackendOptions Options() => base.Options() with { DemonstrationVouchers = _demonstrationVouchers };

    [Fact]
    public void WithoutTheDemonstrationVouchersOnlyIssuedCodesAreTakenAndAConsumedOneStaysItsConsumers()
    {
        SignUp();
        // Consumed while the demonstration vouchers are still on, so that after the restart there
        // is one such code with a consumer and others without.
        Assert.False(TenantEvent("VOUCHER_CONSUME", ("code", "HALVORA-1003")).HasErrors);
        _demonstrationVouchers = false;
        Restart();
        Assert.False(SignIn("Learner").HasErrors);
        // Stands for an issued code: a row in the table with no consumer, which does not depend on
        // the demonstration option.
        Service.WithDatabase(db => db.Execute(
            "INSERT INTO vouchers (code, tenant, brand, expiry, duration) VALUES ('K7QXM2PZ4HRA', $t, 'Pellicor', '2099-12-31T23:59:59.000Z', 60)",
            ("$t", Tenant)));

        // Demonstration codes that nobody consumed are unknown now, both to a check and to a
        // consumption.
        Assert.Equal("INVALID_CODE", TenantEvent("VOUCHER_CHECK", ("code", "PELLICOR-2001")).Errors!["code"]);
        Assert.Equal("INVALID_CODE", TenantEvent("VOUCHER_CONSUME", ("code", "HALVORA-1004")).Errors!["code"]);
        // The brand of the one consumed is still restored from it.
        Assert.Equal("Halvora", Member(TenantEvent("VOUCHER_GET", ("code", "HALVORA-1003")).ScriptData, "voucher")["brand"]);
        // Sent in lower case although the row is stored in upper case. Its brand then replaces the
        // Halvora brand from the voucher consumed first.
        Assert.False(TenantEvent("VOUCHER_CONSUME", ("code", "k7qxm2pz4hra")).HasErrors);
        Assert.Equal("Pellicor", TenantDetails()["brand"]);
    }

    [Fact]
    public void VoucherLookupsAreRateLimited()
    {
        Assert.False(Call(new DeviceAuthenticationRequest()).HasErrors);
        // Twenty wrong guesses are still answered normally; the next lookup is the one refused.
        for (var i = 0; i < 20; i++) Assert.Equal("INVALID_CODE", TenantEvent("VOUCHER_CHECK", ("code", "GUESS" + i)).Errors!["code"]);
        // The refused lookup has a valid code and uses the other event, so VOUCHER_GET and
        // VOUCHER_CHECK draw on the same allowance, and a right code does not get round it.
        Assert.Equal("RATE_LIMITED", TenantEvent("VOUCHER_GET", ("code", "HALVORA-1002")).Errors!["error"]);
        // Moves the test clock on instead of waiting; eleven minutes are enough for lookups to be
        // answered again.
        Clock.Advance(TimeSpan.FromMinutes(11));
        Assert.False(TenantEvent("VOUCHER_GET", ("code", "HALVORA-1002")).HasErrors);
    }

    [Fact]
    public void UnlinkingNeedsALinkAndAPasswordToFallBackOn()
    {
        SignUp();
        Assert.Equal("NOT_LINKED", Event("SOCIAL_UNLINK_ACCOUNT").Errors!["social"]);
        var token = Service.SocialTokens.Issue("fb-1", "Social Kid");
        // With DoNotLink false the social account is attached to the signed-in player, who
        // registered with a password and can therefore unlink it again.
        Assert.False(Call(new SocialConnectRequest().SetAccessToken(token).SetDoNotLinkToCurrentPlayer(false)).HasErrors);
        Assert.NotNull(Call(new AccountDetailsRequest()).ExternalIds);
        Assert.False(Event("SOCIAL_UNLINK_ACCOUNT").HasErrors);
        Assert.Null(Call(new AccountDetailsRequest()).ExternalIds);

        Client.Reset();
        // With DoNotLink true a new player is made whose one way in is the social account, so
        // unlinking it is refused as ONLY_SIGN_IN.
        Assert.True(Call(new SocialConnectRequest().SetAccessToken(Service.SocialTokens.Issue("fb-2", "Only Social"))
            .SetDoNotLinkToCurrentPlayer(true)).NewPlayer);
        Assert.Equal("ONLY_SIGN_IN", Event("SOCIAL_UNLINK_ACCOUNT").Errors!["social"]);
    }
}
