/*
 * Exercises the Profile singleton against the embedded backend, comparing three things: the answer
 * a callback receives, the cached record in _userCache and the record held by the server. Each
 * test registers a player first and then subscribes to events, so the lists hold what the tested
 * call raised and not what registration raised. Replies arrive while the engine is pumped, which
 * the Answer, Pump and Settle helpers are used for. Some tests cut the session or drop replies
 * through Hook to reach the failure and offline paths.
 */
using Platform.Backend;
using Platform.Runtime;
using Vantro.Service;
using static Vantro.Service.Shop;

namespace Vantro.Tests.Services;

[Collection("app")]
public class PlayerRecordTests : ServiceTest
{
    [Fact]
    public void Reload_raises_the_eight_record_events_in_order()
    {
        Register();
        var profile = Profile.Instance;
        var seen = new List<string>();
        profile.EventUpdateDisplayName += n => seen.Add("name " + n);
        profile.EventUpdateExp += () => seen.Add("xp");
        profile.EventUpdateCurrency += () => seen.Add("coins");
        profile.EventUpdateStatus += s => seen.Add("status " + s);
        profile.EventUpdateSelectedVG += (type, code) => seen.Add(type + " " + code);
        // Compares the record as serialised text because a reload could alter the same dictionary
        // in place, which a reference comparison would not notice.
        var before = Platform.Json.Json.Serialize(profile._userCache);

        profile.ReloadPlayerContent();

        // The order is part of the contract: name, balances, status, then the four selections.
        // Hair and costume are published with an empty code when nothing is selected, so listeners
        // can clear what they show.
        Assert.Equal(["name learner1", "xp", "coins", "status Hey!", "wallpaper WALLPAPER_PATTERN_TRIANGLES",
            "character CHARACTER_BASE_SKIN1", "hair ", "costume "], seen);
        Assert.Equal(before, Platform.Json.Json.Serialize(profile._userCache)); // re-publishing adds no members
    }

    [Fact]
    public void Log_off_resets_every_service_closes_popups_and_shows_splash()
    {
        Register();
        // The voucher, the popup and the score give several services something to lose; without
        // them the checks after log-off would pass even if nothing were reset.
        Assert.Equal((true, ""), Answer(cb => Brand.Instance.CheckVoucher("HALVORA-1001", (ok, m) => cb(ok, m))));
        Popups.PopupMessageBox("open", "close", null);
        State.Instance.CurrentScore = 5;
        var order = new List<string>();
        Brand.Instance.EventBrandChange += b => order.Add("brand service " + (b?.Name ?? "none"));
        Profile.Instance.EventUpdateBrand += () => order.Add("record brand");
        Profile.Instance.EventReset += () => order.Add("record reset");
        Screen.Instance.EventUpdateScreen += key => order.Add("screen " + key);

        VantroSDK.IsPlayerAvailable = false;
        Profile.Instance.LogOutUser();

        // The brand service clears first, then the record, and the splash screen comes last, so a
        // listener on the screen change already finds the player's data gone.
        Assert.Equal(["brand service none", "record brand", "record reset", "screen splash"], order);
        Assert.Empty(Profile.Instance._userCache);
        Assert.Equal("", Profile.Instance.GetBrand());
        Assert.False(Shop.Instance.GetItemDataExists());
        Assert.Empty(Brand.Instance.voucherList);
        Assert.Null(Brand.Instance.GetVoucher);
        Assert.Null(Account.RawUser);
        // Logging off does not clear the registered flag, although the raw user and the session
        // are gone.
        Assert.True(Account.isRegisteredUser);
        Assert.Equal(-1, State.Instance.CurrentScore);
        Assert.False(Client.Authenticated);
        Assert.Null(Popups.lastMessage);
        Assert.Equal("splash", Screen.Instance.GetScreen());
        // The history is replaced rather than extended, so no screen of the previous player
        // remains in it.
        Assert.Equal(["splash"], Screen.Instance.History);
    }

    [Fact]
    public void No_reply_of_the_previous_player_reaches_the_next()
    {
        Register();
        var late = new List<bool>();
        // Both requests are left unanswered when the player logs off. Their replies must be
        // dropped without any callback, not even one reporting failure, or learner1's data could
        // land in learner2's record.
        Profile.Instance.GetPlayerDetails("", (ok, _) => late.Add(ok), true);
        Shop.Instance.BuyVirtualGoodWithCoins("HAIR_BOB_GINGER", 1, (ok, _, _) => late.Add(ok));
        Profile.Instance.LogOutUser();
        Register("learner2");
        // Gives late replies time to arrive before the list is checked; without it the empty list
        // would prove little.
        Settle();
        Assert.Empty(late);
        Assert.Equal("learner2", Profile.Instance.GetName());
    }

    [Fact]
    public void A_failed_refresh_logs_off_and_still_answers_its_caller()
    {
        Register();
        // Marks the player as available so that the log-off caused by the failed refresh has a
        // flag to clear.
        VantroSDK.IsPlayerAvailable = true;
        Client.Reset(); // the session is gone: the record can no longer be fetched
        var answer = Answer(cb => Profile.Instance.RefreshCurrentUser((ok, m) => cb(ok, m)));
        Assert.Equal((false, Profile.RefreshFailedText), answer);
        Assert.False(VantroSDK.IsPlayerAvailable); // cleared first, as at every log-off
        Assert.Equal("splash", Screen.Instance.GetScreen());
        Assert.Empty(Profile.Instance._userCache);

        // The failed refresh has logged learner1 off, so the avatar case needs a new player. With
        // its session gone too, the avatar change answers with its own failure text.
        Register("learner2");
        Client.Reset();
        var avatar = Answer(cb => Profile.Instance.UpdateAvatar("CHARACTER_BASE_SKIN2", "", "", (ok, m) => cb(ok, m)));
        Assert.Equal((false, "SCR_PROFILE_ITEM_SELECT_FAILED"), avatar);
    }

    [Fact]
    public void Without_the_backend_a_refresh_falls_back_to_the_stored_copy()
    {
        Register();
        // The stored copy is filed by tenant and player id, so one player's copy is not offered to
        // another on the same device.
        var key = "vantro_cached_user_QTV_" + Profile.Instance.CurrentPlayerID;
        Platform.Storage.PlayerPrefs.SetString(key, """{"displayName":"Stored","tenantDetails":{"xp":5}}""");
        // The request is sent but its reply is discarded, so the refresh ends by time-out,
        // shortened here to keep the test quick. A time-out uses the stored copy and answers true,
        // unlike the lost session in the test above, which logs the player off.
        Hook.DropRepliesForEvent("PROFILE_GET_PLAYER_DETAILS");
        Utility.GS_TIMEOUT = 1;
        var names = new List<string>();
        Profile.Instance.EventUpdateDisplayName += names.Add;

        Assert.Equal((true, "OFFLINE CACHE"), Answer(cb => Profile.Instance.RefreshCurrentUser((ok, m) => cb(ok, m))));
        Assert.Equal(["Stored"], names);
        Assert.Equal(5, Profile.Instance.GetExpBalance());
    }

    [Fact]
    public void An_email_write_changes_only_the_email()
    {
        Register();
        var before = ServerRecord();
        Assert.Equal((true, "Successful."), Answer(cb => Profile.Instance.ChangeEmail("new@example.com", (ok, m) => cb(ok, m))));
        var after = ServerRecord();
        Assert.Equal("new@example.com", after["email"]);
        // Puts the old email back into the new record; if the two then serialise alike, the email
        // was the only member changed.
        after["email"] = before["email"];
        Assert.Equal(Platform.Json.Json.Serialize(before), Platform.Json.Json.Serialize(after));
        Assert.Equal("learner1@example.com", Profile.Instance.GetEmail()); // the cached record is not changed
    }

    [Fact]
    public void Whole_tenant_detail_writes_keep_the_balances_the_server_changed()
    {
        Register();
        // Puts the server ahead of the cache: 120 coins there, 0 here. If the wallpaper save sent
        // the cached tenant details as they are, the server would fall back to 0 coins.
        SetServerCoins(Profile.Instance.GetPlayerId()!, 120);
        GiveServerGood(Profile.Instance.GetPlayerId()!, "WALLPAPER_PATTERN_HIVE");
        Assert.Equal(0, Profile.Instance.GetCoinsBalance()); // the cached record is behind the server
        var selected = new List<string>();
        Profile.Instance.EventUpdateSelectedVG += (type, code) => selected.Add(type + " " + code);

        var answer = Answer(cb => Profile.Instance.SelectWallpaper(VirtualGoodTypes.wallpaper, "WALLPAPER_PATTERN_HIVE", (ok, m) => cb(ok, m)));

        Assert.Equal((true, "SCR_PROFILE_ITEM_SELECT_SUCCESS"), answer);
        Assert.Equal(["wallpaper WALLPAPER_PATTERN_HIVE"], selected);
        var server = Table(ServerRecord(), "tenantDetails");
        Assert.Equal(120.0, server["coins"]);
        Assert.Equal("WALLPAPER_PATTERN_HIVE", server["wallpaper"]);
        // The save also brings the cache up to date, so the 120 coins appear without a separate
        // refresh.
        Assert.Equal(120, Profile.Instance.GetCoinsBalance());
        Assert.True(Profile.Instance.IsVGSelected(VirtualGoodTypes.wallpaper, "WALLPAPER_PATTERN_HIVE"));
    }

    [Fact]
    public void Avatar_saves_are_confirmed_refreshed_and_re_published()
    {
        Register();
        GiveServerGood(Profile.Instance.GetPlayerId()!, "HAIR_BUN_GREY");
        GiveServerGood(Profile.Instance.GetPlayerId()!, "COSTUME_HEAD_FEDORA");
        var seen = new List<string>();
        Profile.Instance.EventUpdateProfile += () => seen.Add("profile");
        Profile.Instance.EventUpdateSelectedVG += (type, code) => seen.Add(type + " " + code);
        var answer = Answer(cb => Profile.Instance.UpdateAvatar("CHARACTER_BASE_SKIN3", "COSTUME_HEAD_FEDORA", "HAIR_BUN_GREY", (ok, m) => cb(ok, m)));
        Assert.Equal((true, "SCR_PROFILE_ITEM_SELECT_SUCCESS"), answer);
        // The profile event comes first, then all four selections are published again, including
        // the wallpaper that this save did not touch.
        Assert.Equal(["profile", "wallpaper WALLPAPER_PATTERN_TRIANGLES", "character CHARACTER_BASE_SKIN3", "hair HAIR_BUN_GREY",
            "costume COSTUME_HEAD_FEDORA"], seen);
        Assert.True(Profile.Instance.IsVGSelected(VirtualGoodTypes.hair, "HAIR_BUN_GREY"));
        // A selection is looked up by type, so the right code under the wrong type does not count
        // as selected.
        Assert.False(Profile.Instance.IsVGSelected(VirtualGoodTypes.sticker, "HAIR_BUN_GREY"));
        Assert.Equal("HAIR_BUN_GREY", Table(ServerRecord(), "profileConfiguration")["hair"]);
    }

    [Fact]
    public void Records_are_cached_for_600_ms_and_a_null_id_sends_nothing()
    {
        var other = RegisterLearnerId("other1");
        Profile.Instance.LogOutUser();
        Register();
        var profile = Profile.Instance;

        // The count of sent requests shows whether an answer came from the cache: unchanged means
        // nothing went to the server.
        var sent = Hook.SentCount;
        var nothing = new List<bool>();
        profile.GetPlayerDetails(null, (ok, _) => nothing.Add(ok), false);
        Assert.Equal([false], nothing);
        Assert.Equal(sent, Hook.SentCount);

        var first = AnswerRecord(cb => profile.GetPlayerDetails(other, cb, false));
        Assert.Equal("other1", first!["displayName"]);
        // Another player's record arrives without the email.
        Assert.False(first.ContainsKey("email"));
        Assert.IsType<string>(first["updateTimeStamp"]);
        sent = Hook.SentCount;
        // Sets the stamp to the present so that time spent on the first fetch cannot age the
        // record past the limit. Getting the same instance back shows that the cached record was
        // used.
        first["updateTimeStamp"] = Utility.GetCurrentStamp().ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Same(first, AnswerRecord(cb => profile.GetPlayerDetails(other, cb, false)));
        Assert.Equal(sent, Hook.SentCount);

        // At 601 ms the record is just past the 600 ms limit, so one new request is sent and a
        // different instance returned.
        first["updateTimeStamp"] = (Utility.GetCurrentStamp() - 601).ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.NotSame(first, AnswerRecord(cb => profile.GetPlayerDetails(other, cb, false)));
        Assert.Equal(sent + 1, Hook.SentCount);
    }

    /// <summary>
    /// Leaves the new player signed in, so the caller must log off before registering the next one.
    /// </summary>
    private string RegisterLearnerId(string name)
    {
        Assert.True(Register(name).Success);
        return Profile.Instance.GetPlayerId()!;
    }

    /// <summary>
    /// Turns the callback into a return value, with null standing for failure. Single fails the
    /// test if the callback has run more than once by then.
    /// </summary>
    private static Dictionary<string, object?>? AnswerRecord(Action<Profile.GetPlayerDetailsDelegate> operation)
    {
        var answers = new List<Dictionary<string, object?>?>();
        operation((ok, record) => answers.Add(ok ? record : null));
        Pump(() => answers.Count > 0);
        return Assert.Single(answers);
    }
}
