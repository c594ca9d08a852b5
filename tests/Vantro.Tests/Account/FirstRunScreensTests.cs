/*
 * Follows the first-run screens from the voucher question the base constructor has opened, and
 * checks which screens come, in what order and with what content. Clicks move between screens and
 * WaitFor or stepped frames let them settle. The switches are static, so a test sets them before
 * the click or menu load that depends on them.
 */
using Platform.Input;
using Platform.Runtime;
using Platform.UI;

namespace Vantro.Tests.Account;

/// <summary>The roads between the first-run screens as the tenant's switches set them.</summary>
[Collection("app")]
public class FirstRunScreensTests : AccountFlowTest
{
    [Theory]
    [InlineData(false, new[] { "createAccount" })]
    [InlineData(true, new[] { "introductionScreen", "aboutScreen", "createAccount" })]
    public void Sign_up_plays_the_video_then_leads_through_the_introduction_only_when_configured(bool introFirst, string[] road)
    {
        Config.introBeforeRegistration = introFirst;
        Click(Screens + "CodeConfirmScreen/ButtonsPanel/NoButton");
        Click(Screens + "SplashScreen/ButtonPanel/SignUpBtn");

        foreach (var key in road)
        {
            // The video screen gets no click; the first wait lasts until it has moved on by
            // itself.
            WaitFor(key);
            if (key != "createAccount") Click(Screens + (key == "aboutScreen" ? "AboutScreen" : "IntroductionScreen") + "/IntroScreen/MenuButton");
        }
        // History lists the newest screen first, so it is reversed to compare it with the road
        // walked.
        Assert.Equal(["codeConfirm", "splash", "videoIntroScreen", .. road], Nav.History.Reverse());
    }

    [Fact]
    public void With_redeeming_off_the_voucher_question_forwards_to_a_welcome_screen_without_a_redeem_button()
    {
        // Set before the reload, because the constructor has already built the screens once.
        VantroSDK.isRedeem = false;
        // a menu load builds the screens afresh; the voucher question is shown again and moves on at its first run
        SceneManager.LoadScene("menu");
        Pump(() => Nav.GetScreen() == "splash");
        Engine.Step(3);

        Assert.Throws<InvalidOperationException>(() => TestInput.Find(Screens + "SplashScreen/ButtonPanel/RedeemButton"));
        // Find throws when nothing matches, so this call is itself the check that the button panel
        // is there and the path above is right.
        TestInput.Find(Screens + "SplashScreen/ButtonPanel/SignInBtn");
    }

    [Fact]
    public void The_sign_in_form_is_empty_every_time_it_opens()
    {
        Click(Screens + "CodeConfirmScreen/ButtonsPanel/NoButton");
        Click(Screens + "SplashScreen/ButtonPanel/SignInBtn");
        const string name = Screens + "SigninScreen/FormPanel/InputPanel/Username/FormInput";
        TypeInto(name, "somebody");
        // Goes back to the welcome screen, so the next click opens the form a second time.
        Nav.Back(false);
        Engine.Step(2);
        Click(Screens + "SplashScreen/ButtonPanel/SignInBtn");

        Assert.Equal("", TestInput.Find(name).GetComponent<InputField>()!.Value);
        Assert.Equal(InputContentType.Password,
            TestInput.Find(Screens + "SigninScreen/FormPanel/InputPanel/Password/FormInput").GetComponent<InputField>()!.ContentType);
    }
}
