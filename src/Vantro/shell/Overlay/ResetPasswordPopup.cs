using Vantro.Service;

namespace Vantro.Controller.Overlay;

/// <summary>
/// A password-change panel for templates that carry one: yes closes it and sends the old and the new password as
/// typed (the fields are emptied as they go), and the answer's message is shown once it comes; no only closes it.
/// </summary>
public class ResetPasswordPopup : Element
{
    public InputField? oldPassword;
    public InputField? newPassword;
    private Audio? _audio;
    private PopupSystem.GenericCallback? _callbackClose;

    public void SetData(PopupSystem.GenericCallback? callback)
    {
        _audio = Audio.Instance;
        _callbackClose = callback;
    }

    public void OnClickYes()
    {
        (_audio ?? Audio.Instance)?.PlaySfx(Sfxs.CLICK_BUTTON);
        _callbackClose?.Invoke();
        var account = Service.User.Instance;
        var (old, typed) = (oldPassword?.Value ?? "", newPassword?.Value ?? "");
        // the passwords leave the panel with their request
        oldPassword?.SetTextWithoutNotify("");
        newPassword?.SetTextWithoutNotify("");
        if (account == null) return;
        account.ResetPassword(old, typed, (_, message) =>
        {
            _callbackClose?.Invoke();
            PopupMessage(message);
        });
    }

    public void OnClickNo()
    {
        (_audio ?? Audio.Instance)?.PlaySfx(Sfxs.CLICK_BUTTON);
        _callbackClose?.Invoke();
    }
}
