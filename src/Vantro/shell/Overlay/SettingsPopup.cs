namespace Vantro.Controller.Overlay;

/// <summary>
/// The settings popup of the overlay. Its content (languages, sound, links, log-off) comes with the account
/// screens; the overlay gives it its close callback and asks it to show the current language when it opens.
/// </summary>
public class SettingsPopup : Screen
{
    public PopupSystem.GenericCallback? callbackClose;

    /// <summary>Shows the current language.</summary>
    public virtual void UpdateLanguage()
    {
    }

    /// <summary>The close button.</summary>
    public void OnClickClose()
    {
        Service.Audio.Instance?.PlaySfx(Sfxs.CLICK_BUTTON);
        callbackClose?.Invoke();
    }
}
