using Platform.Media;
using Vantro.Service;

namespace Vantro.Controller;

/// <summary>
/// The voucher code entry ("redeemVoucher"): a typed code is redeemed for the signed-in player at once, or queued for
/// the next sign-in on a device without a player; a valid code ends on the confirmation panel with the brand's text.
/// The scan button leads to the QR scanner.
/// </summary>
public class RedeemScreen : Screen
{
    public delegate void RedeemAction();

    public delegate void GenericResponseDelegate(bool successful, string message);

    /// <summary>Raised after every successful voucher check.</summary>
    public static event RedeemAction? OnRedeemVoucher;

    public SceneObject? voucherCodeInput;
    public SceneObject? skipButton;
    public SceneObject? confirmPopupOverlay;
    public SceneObject? confirmPopup;
    public LocalisationGetterTMP? confirmText;

    /// <summary>True: the voucher is consumed now (a player was signed in when the screen opened).</summary>
    public bool immediateConsume;

    private Service.Screen? _screen;
    private VoucherConfirmation? _confirmation;

    static RedeemScreen()
    {
        Engine.Resetting += () => OnRedeemVoucher = null;
    }

    public override void Initialize()
    {
        if (!Config.ready) return;
        initialized = true;
        _screen = Service.Screen.Instance;
        voucherCodeInput = ChildObject("InputPanel/RedeemInput");
        skipButton = ChildObject("InputPanel/SkipButton");
        confirmPopupOverlay = ChildObject("ConfirmPopupOverlay");
        confirmPopup = ChildObject("ConfirmPopup");
        confirmText = Child<LocalisationGetterTMP>("ConfirmPopup/TextArea/Text");
        _confirmation = new VoucherConfirmation(confirmPopup, confirmPopupOverlay, confirmText);
        foreach (var path in new[] { "HeadingText", "ScanVoucherButton/Text", "InputPanel/OptionText", "InputPanel/SkipButton/Text",
                     "InputPanel/RedeemButton/Text", "ConfirmPopup/TextArea/HeadingPanel/HeadingText", "ConfirmPopup/TextArea/Text",
                     "ConfirmPopup/OKBtn/Text" })
            SetFont(Child<Text>(path));
        SetSecondaryButtonColors(Child<Button>("InputPanel/RedeemButton"));
        SetButtonColors(Child<Button>("ConfirmPopup/OKBtn"));
        var tick = Child<Image>("ConfirmPopup/TextArea/HeadingPanel/Tick");
        if (tick != null) tick.Color = Config.colorPrimaryRollover;
        AddEasyTween(Child<PanelTween>("HeadingText"));
        AddEasyTween(Child<PanelTween>("InputPanel"));
    }

    public override void Open()
    {
        if (!initialized) Initialize();
        _confirmation?.Hide();
        skipButton?.SetActive(true);
        immediateConsume = VantroSDK.IsPlayerAvailable;
    }

    public override void HandleDisabled()
    {
        _confirmation?.Hide();
        base.HandleDisabled();
    }

    /// <summary>The voucher is consumed now, for the signed-in player.</summary>
    public void SwitchToProfileVersion() => immediateConsume = true;

    public void OnClickRedeemVoucherCode()
    {
        AccountButtons.Click();
        RedeemVoucher(voucherCodeInput?.GetComponent<FormInput>()?.GetText() ?? "");
    }

    public void OnClickScanVoucher()
    {
        AccountButtons.Click();
        if (CameraController.HasCamera) (_screen ?? Service.Screen.Instance).GoTo(ScreenNames.QR_REDEEMER, true);
        else PopupMessage(Lang("SCR_QR_SCAN_NO_CAMERA"));
    }

    /// <summary>Redeems the code; the input keeps it when the redemption fails.</summary>
    public void RedeemVoucher(string voucherCode)
    {
        PopupBlocker(Lang("REDEEM_PROCESSING"));
        VoucherRedemption.Run(this, voucherCode, immediateConsume, "BRAND_ERROR", () => OnRedeemVoucher?.Invoke(),
            GoHome, key => PopupMessage(Lang(key), null, Lang("POPUP_DISMISS")));
    }

    /// <summary>Shows the confirmation with the brand's text (null keeps the template's).</summary>
    public void GoHome(string? confirmTextKey) => _confirmation?.Show(this, confirmTextKey);

    /// <summary>Leaves the screen forward: the more menu for a player, else the welcome screen.</summary>
    public void Continue() => VoucherConfirmation.Continue();

    public void Exit() => VoucherConfirmation.Exit();
}
