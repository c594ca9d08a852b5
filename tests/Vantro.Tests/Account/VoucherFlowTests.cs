/*
 * Types voucher codes on the redeem screen and follows them until they are queued, consumed or
 * refused. On a device without a player, an anonymous sign-in checks the code, which then waits in
 * the brand service's list for the next sign-in to consume it. For a signed-in player the code is
 * consumed before the confirmation shows, and the reminder check is held through updatingRules
 * until the learner leaves it. Tests that go on from a signed-in confirmation stop the clock
 * before signing in, because the hour decides whether the brand's daily question comes up.
 */
using Platform.Backend;
using Platform.Input;
using Platform.Runtime;
using Platform.Storage;
using Platform.UI;
using Vantro.Service;

namespace Vantro.Tests.Account;

/// <summary>Vouchers typed on "redeemVoucher": for a device without a player, and for a signed-in player.</summary>
[Collection("app")]
public class VoucherFlowTests : PlayerFlowTest
{
    private const string Redeem = Screens + "RedeemScreen/";
    private const string Input = Redeem + "InputPanel/RedeemInput/FormInput";

    /// <summary>
    /// Needs the redeem screen to be open. The field is emptied first because typing adds to its
    /// present text.
    /// </summary>
    private static void Submit(string code)
    {
        var field = TestInput.Find(Input).GetComponent<InputField>()!;
        field.Value = "";
        TypeInto(Input, code);
        Click(Redeem + "InputPanel/RedeemButton");
    }

    private static bool Confirmed => TestInput.Find(Redeem + "ConfirmPopup").ActiveSelf;

    private static string ConfirmText => TestInput.Find(Redeem + "ConfirmPopup/TextArea/Text").GetComponent<Text>()!.Value;

    /// <summary>
    /// Asks the popup's animator whether the daily question is showing.
    /// </summary>
    private static bool QuestionOpen =>
        Vantro.Controller.Overlay.PopupSystem.IsOpen(SceneObject.FindComponent<Vantro.Controller.Overlay.VSKCompliancePopup>()!.confirmAnimator);

    private static Dictionary<string, object?> TenantOf(Dictionary<string, object?> record) =>
        Assert.IsType<Dictionary<string, object?>>(record["tenantDetails"]);

    [Fact]
    public void A_voucher_redeemed_signed_out_waits_in_the_queue_and_the_next_sign_in_consumes_it_and_brings_its_brand()
    {
        // The account exists on the backend, but the device has no player, so it still begins with
        // the voucher question.
        CreateAccount("learner1");
        Click(Screens + "CodeConfirmScreen/ButtonsPanel/YesButton");
        Assert.Equal("redeemVoucher", Nav.GetScreen());
        Submit("  halvora-1001 ");
        Assert.True(Popups.IsBlockerOpen);
        Pump(() => Confirmed);

        Assert.Equal(Lang("SCR_REDEEM_CONFIRM_HALVORA"), ConfirmText);
        Assert.False(Popups.IsBlockerOpen);
        // the anonymous sign-in is over and was never written down; the voucher waits
        Assert.False(Client.Authenticated);
        Assert.Equal("", PlayerPrefs.GetString("backend.authToken", ""));
        // Typed as "  halvora-1001 ", the code is queued trimmed and in capitals.
        Assert.Equal(["HALVORA-1001"], Brand.Instance.voucherList.Select(v => v.VoucherCode));
        Assert.Equal("Halvora", Brand.Instance.GetBrand?.Name);

        Click(Redeem + "ConfirmPopup/OKBtn");
        Assert.Equal("splash", Nav.GetScreen());
        Click(Screens + "SplashScreen/ButtonPanel/SignInBtn");
        WaitFor("signin");
        // the brand's look is on the sign-in screen before anybody signed in
        Assert.Equal(Lang("SCR_SIGNIN_SPEECH_BUBBLE_HALVORA"),
            TestInput.Find(Screens + "SigninScreen/TopPanel/SpeechBubble/ContentText").GetComponent<Text>()!.Value);
        TypeInto(Screens + "SigninScreen/FormPanel/InputPanel/Username/FormInput", "learner1");
        TypeInto(Screens + "SigninScreen/FormPanel/InputPanel/Password/FormInput", Password);
        Click(Screens + "SigninScreen/FormPanel/ButtonPanel/SigninBtn");
        WaitFor("home");

        // The record is read from the backend, so brand and code show that the sign-in consumed
        // the waiting voucher.
        var tenant = TenantOf(LoadPlayerRecord());
        Assert.Equal("Halvora", tenant["brand"]);
        Assert.Equal("HALVORA-1001", tenant["voucherCode"]);
        // An emptied queue keeps a later sign-in from sending the same code again.
        Assert.Empty(Brand.Instance.voucherList);
        Assert.Equal("TITLE_MAIN_HALVORA", MenuDriver.ChromeFor("home").Title);
    }

    /// <summary>Codes that fail for a signed-in player, the message each gives, and whether it reached the backend.</summary>
    public static TheoryData<string, string, bool> RefusedCodes => new()
    {
        { "", "REDEEM_INVALID_CODE", false },
        { "   ", "REDEEM_INVALID_CODE", false },
        { "HALVORA-1001'; DROP TABLE vouchers;--", "REDEEM_INVALID_CODE", false },
        { new string('A', 80), "REDEEM_INVALID_CODE", true }, // the field keeps 64 characters
        { "NOPE-0000", "REDEEM_INVALID_CODE", true },
        { "halvora-expired", "REDEEM_CODE_EXPIRED", true },
    };

    /// <summary>
    /// The last column tells a refusal on the device from one by the backend. Empty, blank and
    /// quoted input sends nothing, while the overlong code, cut to 64 letters, is well formed and
    /// does go out.
    /// </summary>
    [Theory]
    [MemberData(nameof(RefusedCodes))]
    public void A_refused_code_says_why_keeps_the_player_signed_in_and_frees_the_reminder_check(string code, string message, bool sent)
    {
        SignInAsPlayer("redeemVoucher");
        // Taken after the sign-in, whose own messages would otherwise count as a code that was
        // sent.
        var before = Hook.SentCount;
        Submit(code);
        Pump(() => Popups.IsMessageOpen);
        Assert.Equal(Lang(message), TakeMessage());
        Assert.Equal(sent, Hook.SentCount > before);
        Assert.False(VantroSDK.notifications!.updatingRules);
        Assert.True(Client.Authenticated);
        Assert.False(Confirmed);
        Assert.Empty(Brand.Instance.voucherList);
    }

    [Fact]
    public void A_signed_in_redemption_is_consumed_before_the_confirmation_and_builds_the_brands_reminders()
    {
        BeforeTheDailyQuestion();
        SignInAsPlayer("redeemVoucher");
        var reminders = VantroSDK.notifications!;
        // Spaces and small letters are accepted here as well; the code is normalised as in the
        // signed-out case.
        Submit(" pellicor-2002");
        // the reminder check is held while the voucher is checked and consumed
        Pump(() => reminders.updatingRules);
        // The hold begins before the confirmation, so reminders are not worked out from rules that
        // are about to change.
        Assert.False(Confirmed);
        Pump(() => Confirmed);
        // the confirmation came after the consumption had answered
        Assert.Equal("Pellicor", TenantOf(LoadPlayerRecord())["brand"]);
        Assert.Equal(Lang("SCR_REDEEM_CONFIRM_PELLICOR"), ConfirmText);
        Engine.Step(1);
        Assert.NotNull(reminders.notificationRules);
        Assert.True(Client.Authenticated);
        // the reminder check waits while the confirmation shows
        Assert.True(reminders.updatingRules);

        Click(Redeem + "ConfirmPopup/OKBtn");
        Assert.Equal("moreScreen", Nav.GetScreen());
        // Leaving the confirmation is what releases the reminder check.
        Assert.False(reminders.updatingRules);
    }

    [Fact]
    public void The_brands_daily_question_comes_once_the_learner_has_left_the_confirmation_never_over_it()
    {
        // By nine the question is due, whereas the tests that stop the clock at five stay ahead of
        // it.
        TestClock.StopAt(DateTime.Today.AddHours(9));
        SignInAsPlayer("redeemVoucher");
        Submit("halvora-1001");
        Pump(() => Confirmed);
        // Sixty frames give the question ample time to appear over the confirmation if nothing
        // held it back.
        Engine.Step(60);
        Assert.False(QuestionOpen);

        Click(Redeem + "ConfirmPopup/OKBtn");
        Assert.Equal("moreScreen", Nav.GetScreen());
        Pump(() => QuestionOpen);
    }

    [Fact]
    public void Content_that_cannot_load_ends_the_anonymous_sign_in_with_its_message()
    {
        Click(Screens + "CodeConfirmScreen/ButtonsPanel/YesButton");
        // The reply is lost for the content request alone, so the code itself can still be
        // checked.
        Hook.DropRepliesForEvent("CONTENT_EXPORT");
        Submit("HALVORA-1003");
        // The request has to be out before the clock jumps, or its timeout would only start
        // counting afterwards.
        Pump(() => Hook.Sent.Any(m => m.Contains("CONTENT_EXPORT")));
        Engine.Tick(Utility.GS_TIMEOUT + 1);
        Pump(() => Popups.IsMessageOpen);
        Assert.Equal(Lang("DATA_LOAD_ERROR"), TakeMessage());
        Assert.False(Client.Authenticated);
        // A voucher whose content did not load is not queued, so the next sign-in finds nothing to
        // consume.
        Assert.Empty(Brand.Instance.voucherList);
    }
}
