using Vantro.Service;

namespace Vantro.Controller;

/// <summary>
/// The road of one voucher code, typed or scanned, to its confirmation. A signed-in player's voucher is checked and
/// consumed at once, with the reminder check held while that runs and the new brand's rules built after it; without a
/// player the device signs in anonymously for the check only, the voucher waits in the brand service's queue for
/// the next sign-in, and the anonymous sign-in is ended again on every way out of the road.
///
/// One run per code; each step starts from the answer of the one before, on the main thread. The screen hears
/// exactly one outcome: confirmed, with the brand's confirmation text key (null: keep the template's), or failed,
/// with the message key to show. A confirmation that comes after the screen was left is not shown.
/// </summary>
public sealed class VoucherRedemption
{
    public delegate void Confirmed(string? confirmTextKey);

    public delegate void Failed(string messageKey);

    private readonly Screen _screen;
    private readonly bool _immediateConsume;
    private readonly string _noBrandKey;
    private readonly Action? _checked;
    private readonly Confirmed _confirmed;
    private readonly Failed _failed;
    private bool _answered;

    private VoucherRedemption(Screen screen, bool immediateConsume, string noBrandKey, Action? onChecked,
        Confirmed confirmed, Failed failed)
    {
        _screen = screen;
        _immediateConsume = immediateConsume;
        _noBrandKey = noBrandKey;
        _checked = onChecked;
        _confirmed = confirmed;
        _failed = failed;
    }

    /// <summary>
    /// Redeems <paramref name="code"/>. <paramref name="immediateConsume"/>: a player is signed in and the voucher is
    /// consumed now. <paramref name="noBrandKey"/> is shown when the voucher's brand is not among the content's
    /// brands; <paramref name="onChecked"/> runs after a successful check, before any consumption.
    /// </summary>
    public static void Run(Screen screen, string? code, bool immediateConsume, string noBrandKey, Action? onChecked,
        Confirmed confirmed, Failed failed) =>
        new VoucherRedemption(screen, immediateConsume, noBrandKey, onChecked, confirmed, failed).Start(code);

    /// <summary>The reminder service, which exists only with notifications switched on.</summary>
    internal static Notification? Reminders =>
        VantroSDK.isNotifications && VantroSDK.notifications.Exists() ? VantroSDK.notifications : null;

    private void Start(string? typed)
    {
        var code = ScannedText.VoucherCode(typed);
        if (code == null)
        {
            Fail("REDEEM_INVALID_CODE");
            return;
        }
        var account = Service.User.Instance;
        if (account == null)
        {
            Fail("DEVICE_AUTH_ERROR");
            return;
        }
        account.DeviceAuthorization((authorised, _) =>
        {
            if (!authorised)
            {
                Fail("DEVICE_AUTH_ERROR");
                return;
            }
            // the content's brands name the voucher's brand
            var data = Data.Instance;
            if (data.GetDataInitialised()) CheckBrandVoucher(code);
            else data.InitialiseData((loaded, _) =>
            {
                if (loaded) CheckBrandVoucher(code);
                else Fail("DATA_LOAD_ERROR");
            });
        });
    }

    private void CheckBrandVoucher(string code)
    {
        if (_immediateConsume && Reminders is { } reminders) reminders.updatingRules = true;
        Brand.Instance.CheckVoucher(code, (valid, report) =>
        {
            if (!valid)
            {
                Fail(report == "EXPIRED" ? "REDEEM_CODE_EXPIRED" : "REDEEM_INVALID_CODE");
                return;
            }
            _checked?.Invoke();
            if (!_immediateConsume)
            {
                EndAnonymousSignIn();
                Confirm();
                return;
            }
            var brand = Brand.Instance;
            brand.EventVouchersProcessed += Processed;
            brand.ProcessVouchers();
        });
    }

    private void Processed(bool _)
    {
        Brand.Instance.EventVouchersProcessed -= Processed;
        Confirm();
    }

    private void Confirm()
    {
        var brand = Brand.Instance.GetBrand;
        if (brand == null)
        {
            Fail(_noBrandKey);
            return;
        }
        var reminders = _immediateConsume ? Reminders : null;
        // The new brand's reminder programme is built on the next frame; its questions wait until the learner has
        // left the confirmation (VoucherConfirmation lets the check go on), so that none opens over it.
        if (reminders != null) reminders.createRules = true;
        if (!Answer(() => _confirmed(brand.Items?.GetValueOrDefault("confirmtext") as string)) && reminders != null)
            reminders.updatingRules = false;
    }

    private void Fail(string messageKey)
    {
        EndAnonymousSignIn();
        if (_immediateConsume && Reminders is { } reminders) reminders.updatingRules = false;
        Answer(() => _failed(messageKey));
    }

    /// <summary>Gives the screen its one outcome; false when it is not shown (answered before, or the screen was left).</summary>
    private bool Answer(Action outcome)
    {
        if (_answered) return false;
        _answered = true;
        if (!_screen.Exists() || !_screen.SceneObject.ActiveInHierarchy)
        {
            Log.Info("Voucher: the screen was left before the answer; nothing is shown.");
            return false;
        }
        outcome();
        return true;
    }

    /// <summary>Ends the anonymous device sign-in; the queued voucher and the current brand stay.</summary>
    private void EndAnonymousSignIn()
    {
        if (!_immediateConsume && !VantroSDK.IsPlayerAvailable) Service.Profile.Instance.Deauthorize();
    }
}
