/*
 * Feeds real QR pictures to the friend scanner and the voucher scanner and follows each scan to
 * its notice, question or confirmation. CodePicture writes a code to a PNG file, and Scan hands
 * that file to the camera view as its frame, so encoder, decoder and screen logic all run. A
 * scanner's camera view is inactive while a notice shows and has to come back before the next Scan
 * can click it. The voucher tests cover both a signed-in player, whose code is consumed at once,
 * and a device without a player, where the code is queued.
 */
using Platform.Backend;
using Platform.Input;
using Platform.Media;
using Platform.Qr;
using Platform.Runtime;
using Platform.UI;
using Vantro.Controller;
using Vantro.Controller.Profile;
using Vantro.Service;

namespace Vantro.Tests.Account;

/// <summary>The own QR code, the friend scanner and the QR voucher scanner, fed with pictures of codes.</summary>
[Collection("app")]
public class QrFlowTests : PlayerFlowTest
{
    private const string Scanner = Screens + "QRScannerScreen/";
    private const string Redeemer = Screens + "QRRedeemerScreen/";

    /// <summary>A PNG file of a QR code of the text, made by the platform's encoder.</summary>
    private string CodePicture(string text)
    {
        // The encoder is a component and needs a scene object to live on. The object is destroyed
        // once the bytes are written, so none pile up in the scene.
        var encoder = new SceneObject("Encoder").AddComponent<QrEncoder>();
        encoder.Encode(text);
        // A fresh name for each picture lets one test hold several codes without overwriting any.
        var file = Path.Combine(DataDir, Guid.NewGuid().ToString("N") + ".png");
        File.WriteAllBytes(file, encoder.Png!);
        SceneObject.Destroy(encoder.SceneObject);
        return file;
    }

    /// <summary>Taps the camera view of a scanner, which takes the picture as its frame.</summary>
    private static void Scan(string screen, string? file)
    {
        // The chooser has to be in place before the click that asks for a picture. It stays set
        // until the next Scan replaces it, and a null file stands for a cancelled pick.
        GalleryPicker.ChooserOverride = () => file;
        Click(screen + "DeviceCamera");
    }

    private static string BlockerText => TestInput.Find(Overlay + "BlockerPopup/Text").GetComponent<Text>()!.Value;

    /// <summary>
    /// Each row gives a text, the voucher code read from it and the profile id read from it. The
    /// prefix is matched by case, so VANTRO_6f1c2e is a voucher code but no profile. The bare
    /// prefix has no id behind it, and a space inside or the characters of a web address rule out
    /// both readings, while spaces and line ends around the text are trimmed.
    /// </summary>
    [Theory]
    [InlineData(" HALVORA-1001 ", "HALVORA-1001", null)]
    [InlineData("vantro_6f1c2e", "vantro_6f1c2e", "6f1c2e")]
    [InlineData("VANTRO_6f1c2e", "VANTRO_6f1c2e", null)]
    [InlineData("vantro_", "vantro_", null)]
    [InlineData("vantro_a b", null, null)]
    [InlineData("vantro_x\n", "vantro_x", "x")]
    [InlineData("https://example.test/?a=1", null, null)]
    [InlineData("", null, null)]
    public void Scanned_and_typed_codes_are_trimmed_short_and_plain(string text, string? voucher, string? playerId)
    {
        Assert.Equal(voucher, ScannedText.VoucherCode(text));
        Assert.Equal(playerId, ScannedText.ProfileId(text));
        // One character above the limit gives null; the text is not cut down to fit.
        Assert.Null(ScannedText.VoucherCode(new string('A', ScannedText.MaxLength + 1)));
    }

    [Fact]
    public void A_second_learner_scanning_the_first_ones_own_code_sends_a_friend_request_that_the_first_receives()
    {
        var first = SignInAsPlayer("profileQRCode", "learner1");
        var own = SceneObject.FindComponent<QRCodeScreen>()!;
        var png = own.qrCodeEncodeController!.Png!;
        Assert.Same(own.qrCodeEncodeController.Texture, own.qrHolder!.Texture);
        var file = Path.Combine(DataDir, "learner1-code.png");
        File.WriteAllBytes(file, png);
        // The picture is read back from the file to show that it carries the prefix and the first
        // learner's id, which is what the second learner will scan.
        Assert.Equal("vantro_" + first, QrDecoder.Decode(Platform.Resources.Texture.LoadFile(file)!));

        // the first learner signs out; the second one opens the friend scanner from the own-code screen
        VantroSDK.IsPlayerAvailable = false;
        Profile.Instance.LogOutUser();
        // The next account is registered over the same client, so the sign-out has to be finished
        // and the connection available first.
        Pump(() => Client.Available && !Client.Authenticated);
        SignInAsPlayer("profileQRCode", "learner2");
        Click(Screens + "QRCodeScreen/ViewportPanel/ContentPanel/MenuButton");
        Assert.Equal("socialQRCode", Nav.GetScreen());
        Scan(Scanner, file);
        // A friend code leads to a question first. The success message is awaited only after Yes
        // has been pressed.
        Pump(() => Popups.IsConfirmOpen);
        Assert.Equal(Lang("POPUP_QR_QUESTION_ADD_FRIEND"), TestInput.Find(Overlay + "ConfirmPopup/TextArea/Text").GetComponent<Text>()!.Value);
        Click(Overlay + "ConfirmPopup/ButtonArea/YesBtn");
        Pump(() => Popups.IsMessageOpen);
        Assert.Equal(Lang("SCR_SCL_SRCH_ADD_SUCCESS"), TakeMessage());
        Assert.Equal("profileQRCode", Nav.GetScreen());

        // The request is read from the receiver's side, which needs the first learner's session.
        SignIn("learner1");
        var list = Call(new LogEventRequest("SOCIAL_GET_LIST"));
        var requests = Assert.IsType<List<object?>>(list.ScriptData!["friendRequests"]);
        // Searching the serialised list finds the sender's name wherever an entry keeps it, so the
        // test does not depend on the shape of a request.
        Assert.Contains("learner2", Platform.Json.Json.Serialize(requests));
    }

    [Fact]
    public void The_friend_scanner_turns_away_other_codes_and_scans_again_three_seconds_later_unless_left()
    {
        var own = SignInAsPlayer("socialQRCode");
        // A plain menu picture without a QR code brings out the scan error, as opposed to a code
        // that is read and then refused.
        var noCode = Path.Combine(ShippedResources, "Images", "Menu", "Login", "voucher_ticket.png");
        // The cases fail for different reasons: no profile prefix, the prefix in the wrong case,
        // the learner's own id, an id that belongs to nobody, and no code at all.
        var cases = new (string Picture, string Notice)[]
        {
            (CodePicture("HALVORA-1001"), "POPUP_QR_INVALID_CODE"),
            (CodePicture("VANTRO_" + own), "POPUP_QR_INVALID_CODE"),
            (CodePicture("vantro_" + own), "POPUP_QR_SELF_ADD"),
            (CodePicture("vantro_NOBODY42"), "POPUP_ERROR_TIMEOUT"),
            (noCode, "POPUP_QR_SCAN_ERROR"),
        };
        foreach (var (picture, notice) in cases)
        {
            Scan(Scanner, picture);
            // The text is awaited as well as the blocker, since an open blocker alone does not
            // tell which notice it shows.
            Pump(() => Popups.IsBlockerOpen && BlockerText == Lang(notice));
            Assert.False(TestInput.Find(Scanner + "DeviceCamera").ActiveSelf);
            // The tenth of a second carries the frame clock just past the restart delay, and the
            // step after it lets the scanner act on that.
            Engine.Tick(QRScreen.RestartDelay + 0.1f);
            Engine.Step(1);
            Assert.False(Popups.IsBlockerOpen);
            Assert.True(TestInput.Find(Scanner + "DeviceCamera").ActiveSelf, notice);
        }

        // a cancelled pick leaves the camera waiting for a picture
        Scan(Scanner, null);
        // The steps give a wrongly raised notice the chance to appear before its absence is
        // checked.
        Engine.Step(2);
        Assert.False(Popups.IsBlockerOpen);
        Assert.True(TestInput.Find(Scanner + "DeviceCamera").ActiveSelf);

        // leaving while a restart is pending drops it
        Scan(Scanner, CodePicture("HALVORA-1001"));
        Pump(() => Popups.IsBlockerOpen);
        // The clock has not been moved since the notice opened, so the restart is still pending
        // when the screen is left.
        Nav.Back(false);
        Engine.Step(1);
        var camera = TestInput.Find(Scanner + "DeviceCamera").GetComponent<CameraController>()!;
        // Past the delay, a restart that had survived the leaving would have switched the camera
        // on again.
        Engine.Tick(QRScreen.RestartDelay + 0.5f);
        Engine.Step(1);
        Assert.False(camera.IsPlaying);
        Assert.False(TestInput.Find(Scanner + "DeviceCamera").ActiveSelf);
    }

    [Fact]
    public void The_voucher_scanner_confirms_a_signed_in_players_code_once_it_is_consumed_and_a_profile_code_fails_as_invalid()
    {
        // The clock is set before the sign-in, so that the daily question cannot cover the
        // confirmation button clicked at the end.
        BeforeTheDailyQuestion();
        var id = SignInAsPlayer("qrRedeemer");
        // A text such as vantro_6f1c2e also passes as a voucher code in ScannedText, so its form
        // alone does not turn a profile code away here.
        Scan(Redeemer, CodePicture("vantro_" + id));
        Pump(() => Popups.IsMessageOpen);
        Assert.Equal(Lang("REDEEM_INVALID_CODE"), TakeMessage());
        Assert.True(TestInput.Find(Redeemer + "DeviceCamera").ActiveSelf); // the message's button scans again
        // A failed code must release the reminder check as well, or it would stay held after the
        // message is closed.
        Assert.False(VantroSDK.notifications!.updatingRules);

        Scan(Redeemer, CodePicture("HALVORA-1004"));
        Pump(() => TestInput.Find(Redeemer + "ConfirmPopup").ActiveSelf);
        // The brand is already in the backend's record while the confirmation shows, so the
        // voucher was consumed before it opened.
        Assert.Equal("Halvora", Assert.IsType<Dictionary<string, object?>>(LoadPlayerRecord()["tenantDetails"])["brand"]);
        Assert.Equal(Lang("SCR_REDEEM_CONFIRM_HALVORA"), TestInput.Find(Redeemer + "ConfirmPopup/TextArea/Text").GetComponent<Text>()!.Value);
        Assert.True(Client.Authenticated);
        Click(Redeemer + "ConfirmPopup/OKBtn");
        // A signed-in player goes on to moreScreen, while a device without a player ends on
        // splash.
        Assert.Equal("moreScreen", Nav.GetScreen());
    }

    [Fact]
    public void A_scanned_voucher_without_a_player_is_queued_and_the_anonymous_sign_in_ends()
    {
        Click(Screens + "CodeConfirmScreen/ButtonsPanel/YesButton");
        Click(Screens + "RedeemScreen/ScanVoucherButton");
        Assert.Equal("qrRedeemer", Nav.GetScreen());
        Scan(Redeemer, CodePicture("PELLICOR-2003"));
        Pump(() => TestInput.Find(Redeemer + "ConfirmPopup").ActiveSelf);
        Assert.False(Client.Authenticated);
        // There is no player record to write the brand to, so the code waits in the brand
        // service's list.
        Assert.Equal(["PELLICOR-2003"], Brand.Instance.voucherList.Select(v => v.VoucherCode));
        Click(Redeemer + "ConfirmPopup/OKBtn");
        Assert.Equal("splash", Nav.GetScreen());
    }
}
