using Vantro.Service;

namespace Vantro.Controller.Profile;

/// <summary>
/// The QR voucher scanner ("qrRedeemer"): a scanned voucher code is redeemed like a typed one; a failure's message
/// button scans again, the confirmation ends the scan until the screen opens again.
/// </summary>
public class QRRedeemerScreen : QRScreen
{
    public SceneObject? confirmPopup;
    public SceneObject? confirmPopupOverlay;
    public LocalisationGetterTMP? confirmText;

    private VoucherConfirmation? _confirmation;

    public override void Initialize()
    {
        if (!Config.ready) return;
        initialized = true;
        foreach (var path in new[] { "BackButton/Text", "ConfirmPopup/TextArea/HeadingPanel/HeadingText", "ConfirmPopup/OKBtn/Text", "ConfirmPopup/TextArea/Text" })
            SetFont(Child<Text>(path));
        SetButtonColors(Child<Button>("ConfirmPopup/OKBtn"));
        SetButtonColors(Child<Button>("BackButton"));
        confirmPopup = ChildObject("ConfirmPopup");
        confirmPopupOverlay = ChildObject("ConfirmPopupOverlay");
        confirmText = Child<LocalisationGetterTMP>("ConfirmPopup/TextArea/Text");
        _confirmation = new VoucherConfirmation(confirmPopup, confirmPopupOverlay, confirmText);
        FindCamera();
        var tick = Child<Image>("ConfirmPopup/TextArea/HeadingPanel/Tick");
        if (tick != null) tick.Color = Config.colorPrimaryRollover;
    }

    public override void Open()
    {
        if (!initialized) Initialize();
        _confirmation?.Hide();
        base.Open();
    }

    public override void HandleDisabled()
    {
        _confirmation?.Hide();
        base.HandleDisabled();
    }

    /// <summary>Redeems the scanned text as a voucher code; an empty text (failed authorisation) fails as invalid.</summary>
    public override void CheckQRCode(string dataText) => CheckBrandVoucher(dataText);

    public void CheckBrandVoucher(string voucherCode) =>
        VoucherRedemption.Run(this, voucherCode, VantroSDK.IsPlayerAvailable, "DATA_LOAD_ERROR", null, GoHome,
            key => PopupMessage(Lang(key), RestartCamera, Lang("POPUP_DISMISS")));

    /// <summary>Shows the confirmation with the brand's text (null keeps the template's).</summary>
    public void GoHome(string? confirmTextKey) => _confirmation?.Show(this, confirmTextKey);

    public void EndScan() => VoucherConfirmation.Continue();

    public void Exit() => VoucherConfirmation.Exit();
}
