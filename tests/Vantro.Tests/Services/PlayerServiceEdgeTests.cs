/*
 * Drives the Profile, Brand and Account services into failures and checks what they answer and
 * what state they leave behind. Failures are made in three ways: data the server refuses, replies
 * dropped through Hook with a short time-out, and a client that no longer exists. Several tests
 * look at both the callback's answer and the singletons' state, because a failed call may still
 * have changed the latter.
 */
using Vantro.Service;
using static Vantro.Service.Shop;

namespace Vantro.Tests.Services;

/// <summary>Failure paths of the player, account and brand services against the embedded backend.</summary>
[Collection("app")]
public class PlayerServiceEdgeTests : ServiceTest
{
    [Fact]
    public void Consumptions_that_all_fail_still_end_the_queue_with_one_processed_event()
    {
        Register();
        var brand = Brand.Instance;
        // Neither code exists on the server, so both consumptions fail. The queue must still run
        // to its end and empty itself.
        brand.voucherList.Add(new Vantro.ValueObject.Voucher { VoucherCode = "NOPE-1", Brand = "Halvora" });
        brand.voucherList.Add(new Vantro.ValueObject.Voucher { VoucherCode = "NOPE-2", Brand = "Pellicor" });
        var processed = new List<bool>();
        brand.EventVouchersProcessed += processed.Add;

        brand.ProcessVouchers();
        Pump(() => processed.Count > 0);
        // Keeps pumping after the first event, so a second one, such as one for each voucher,
        // would be caught by the check below.
        Settle();

        Assert.Equal([true], processed);
        Assert.Empty(brand.voucherList);
        Assert.Empty(brand.successList);
        Assert.Equal("", Profile.Instance.GetBrand());
    }

    [Fact]
    public void The_record_brand_wins_over_a_later_brand_named_by_the_voucher()
    {
        Register();
        // The brands must be loaded first, since FindBrand looks names up in that data.
        Assert.True(Await(Data.Instance.InitialiseData).Success);
        // With "Halvora" in the record, a request for "Pellicor" still finds Halvora. Once the
        // record's brand is empty the argument decides, and if both are empty the result is null.
        Profile.Instance.GetTenantDetails()["brand"] = "Halvora";
        Assert.Equal("Halvora", Brand.Instance.FindBrand("Pellicor")!.Name);
        Profile.Instance.GetTenantDetails()["brand"] = "";
        Assert.Equal("Pellicor", Brand.Instance.FindBrand("Pellicor")!.Name);
        Assert.Null(Brand.Instance.FindBrand(""));
    }

    [Fact]
    public void Failed_record_writes_answer_their_failure_and_change_only_what_is_written_first()
    {
        Register();
        var names = new List<string>();
        Profile.Instance.EventUpdateDisplayName += names.Add;
        Hook.DropRepliesForEvent("PROFILE_UPDATE_PLAYER_DETAILS");
        Utility.GS_TIMEOUT = 1;

        // The display name is changed locally after the server confirms it, so a lost reply leaves
        // the old name and raises no event. The wallpaper below follows the opposite order.
        Assert.Equal((false, ""), Answer(cb => Profile.Instance.ChangeUserDisplayName("Zed", (ok, m) => cb(ok, m))));
        Assert.Empty(names);
        Assert.Equal("learner1", Profile.Instance.GetName());

        var wallpaper = Answer(cb => Profile.Instance.SelectWallpaper(VirtualGoodTypes.wallpaper, "WALLPAPER_PATTERN_HIVE", (ok, m) => cb(ok, m)));
        Assert.Equal((false, "SCR_PROFILE_ITEM_SELECT_FAILED"), wallpaper);
        Assert.Equal("WALLPAPER_PATTERN_HIVE", Profile.Instance.GetWallpaper()); // written before sending, not undone
    }

    [Fact]
    public void A_registration_whose_first_record_fetch_fails_answers_the_failure_text_and_stays_registered()
    {
        // The registration itself goes through; what fails is the record fetch that follows it.
        // That is why the caller gets the failure text while the registered flag stays true.
        Hook.DropRepliesForEvent("PROFILE_GET_PLAYER_DETAILS");
        Utility.GS_TIMEOUT = 1;
        Assert.Equal((false, Text("SVC_USR_REGISTER_FAILED")), Register());
        Assert.True(Account.isRegisteredUser);
    }

    [Fact]
    public void Account_changes_answer_taken_names_and_a_reset_refused_otherwise_only_closes_its_notice()
    {
        Register("other1");
        Profile.Instance.LogOutUser();
        Register();
        Assert.Equal((false, Text("SVC_USR_CHANGE_USERNAME_TAKEN")),
            Answer(cb => Account.InitNewUserDetails("other1", "x", "x@example.com", (ok, m) => cb(ok, m))));
        Assert.Equal((true, Text("SVC_USR_CHANGE_USERNAME_SUCCESS")),
            Answer(cb => Account.InitNewUserDetails("fresh1", "x", "x@example.com", (ok, m) => cb(ok, m))));

        var answers = new List<bool>();
        // The over-long new password is refused for a reason other than an unrecognised account.
        // In that case the callback is not run at all; the blocking notice shown during the call
        // is simply closed.
        Account.ResetPassword(Password, new string('x', 300), (ok, _) => answers.Add(ok)); // refused, not as unrecognised
        Assert.NotNull(Popups.lastBlockText);
        Settle();
        Assert.Empty(answers);
        Assert.Null(Popups.lastBlockText);
    }

    [Fact]
    public void A_sign_in_that_cannot_be_sent_keeps_no_typed_password()
    {
        Client.Dispose();
        Platform.Runtime.Engine.ResetForTests(); // no backend client at all
        // The engine was just reset, so the User component is created by hand on a new object.
        var account = new Platform.Runtime.SceneObject("Root").AddComponent<User>();
        var user = new Vantro.ValueObject.User { UserName = "learner1", Password = Password };
        account.LoginDetails = user;
        var answers = new List<bool>();
        account.LoginUser(user, (ok, _) => answers.Add(ok));
        // Checked before the engine takes a step, so the password must be wiped within LoginUser
        // itself and not when the answer comes.
        Assert.Null(user.Password);
        Platform.Runtime.Engine.Step(1);
        Assert.Equal([false], answers);
    }

    /// <summary>
    /// Two cached copies are involved: the own record in _userCache and a separate one filed under
    /// the player's id. Setting their stamps independently shows which one answers: own record
    /// young, no request; own record at 601 ms, a new request; own record invalidated, the young
    /// copy.
    /// </summary>
    [Fact]
    public void The_own_record_is_answered_from_the_cache_only_while_young()
    {
        Register();
        var profile = Profile.Instance;
        var own = profile.GetPlayerId()!;
        string Stamp(long ageMs) => (Utility.GetCurrentStamp() - ageMs).ToString(System.Globalization.CultureInfo.InvariantCulture);
        Dictionary<string, object?>? Fetch(string id, bool invalidate)
        {
            var answers = new List<Dictionary<string, object?>?>();
            profile.GetPlayerDetails(id, (_, record) => answers.Add(record), invalidate);
            Pump(() => answers.Count > 0);
            return Assert.Single(answers);
        }

        var copy = Fetch("", true)!; // filed under the own id, apart from the cached record
        Assert.NotSame(profile._userCache, copy);
        var sent = Hook.SentCount;
        profile._userCache["updateTimeStamp"] = Stamp(0);
        Assert.Same(profile._userCache, Fetch(own, false));
        Assert.Equal(sent, Hook.SentCount);

        profile._userCache["updateTimeStamp"] = Stamp(601);
        // Makes the separate copy young on purpose, so that it would be returned if the stale own
        // record led to a look at it.
        copy["updateTimeStamp"] = Stamp(0);
        var fetched = Fetch(own, false); // a stale own record is fetched again; the young copy is not looked at
        Assert.NotSame(copy, fetched);
        Assert.Equal(sent + 1, Hook.SentCount);

        copy["updateTimeStamp"] = Stamp(0);
        Assert.Same(copy, Fetch(own, true)); // invalidating skips only the own record
        Assert.Equal(sent + 1, Hook.SentCount);
    }
}
