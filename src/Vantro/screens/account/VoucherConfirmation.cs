namespace Vantro.Controller;

/// <summary>
/// The confirmation panel and backdrop of the two voucher screens: hidden when the screen opens (with the template's
/// text back), shown over everything once a code worked, with the brand's text when it has one; and the two ways
/// out of those screens.
/// </summary>
public sealed class VoucherConfirmation(SceneObject? panel, SceneObject? backdrop, LocalisationGetterTMP? text)
{
    private readonly string? _templateKey = text?.stringName;
    private bool _holdsReminders;

    /// <summary>Hides the panel (the screen opens, or is left) and lets a held reminder check go on.</summary>
    public void Hide()
    {
        panel?.SetActive(false);
        backdrop?.SetActive(false);
        if (_templateKey != null) text?.ChangeText(_templateKey);
        if (!_holdsReminders) return;
        _holdsReminders = false;
        if (VoucherRedemption.Reminders is { } reminders) reminders.updatingRules = false;
    }

    /// <summary>
    /// Closes the popups and shows the panel; a null or empty key keeps the text it has. A reminder check still
    /// held by the redemption stays held while the panel shows.
    /// </summary>
    public void Show(Screen screen, string? confirmTextKey)
    {
        _holdsReminders = VoucherRedemption.Reminders?.updatingRules == true;
        if (!string.IsNullOrEmpty(confirmTextKey)) text?.ChangeText(confirmTextKey);
        screen.PopupHide();
        backdrop?.SetActive(true);
        panel?.SetActive(true);
    }

    /// <summary>Onwards: the more menu for a player, else the welcome screen.</summary>
    public static void Continue()
    {
        AccountButtons.Click();
        Service.Screen.Instance.GoTo(VantroSDK.IsPlayerAvailable ? ScreenNames.MORE : ScreenNames.SPLASH, true);
    }

    public static void Exit()
    {
        AccountButtons.Click();
        Service.Screen.Instance.Back(false);
    }
}
