/*
 * Compares the two trimmed passwords, has Validation judge the new one, then sends both to the
 * profile service, which answers through SubmitCallback.
 */
using Vantro.Service;

namespace Vantro.Controller;

/// <summary>The change of the account's password ("changePassword"); goes back when done.</summary>
public class ChangePasswordScreen : AccountFormScreen
{
    public InputField? oldPasswordField;
    public InputField? newPasswordField;

    public override void Initialize()
    {
        // Until the configuration is ready the fields stay unset and initialized stays false, so
        // Open calls this again.
        if (!Config.ready) return;
        initialized = true;
        oldPasswordField = Field("InputPanel/OldTextField/OldField/FormInput");
        newPasswordField = Field("InputPanel/NewTextField/NewField/FormInput");
        StyleForm(["InputPanel/OldTextField/OldText", "InputPanel/NewTextField/NewText"], ["SigninBtn"]);
    }

    public override void Open()
    {
        if (!initialized) Initialize();
        Empty(oldPasswordField, newPasswordField);
    }

    public string GetOldPassword() => Trimmed(oldPasswordField);

    public string GetNewPassword() => Trimmed(newPasswordField);

    public void OnSubmit()
    {
        AccountButtons.Click();
        PopupBlocker(Lang("SCR_UPDATE_PASSWORD"));
        var (oldPassword, newPassword) = (GetOldPassword(), GetNewPassword());
        // Runs before the validation and on trimmed texts, so two empty fields also end here with
        // the "same" message.
        if (oldPassword == newPassword)
        {
            PopupMessage(Lang("POPUP_CHANGE_PASSWORD_SAME"));
            return;
        }
        // The old password is not validated here; the service's answer tells whether it was right.
        if (!Validation.Instance.ValidatePassword(newPassword, null)) return;
        Service.Profile.Instance.ChangePassword(oldPassword, newPassword, SubmitCallback);
    }

    public void SubmitCallback(bool success, string message)
    {
        // On failure the message is searched, case-sensitively, for "UNRECOGNISED" to tell a wrong
        // old password from other errors.
        if (success) PopupMessage(Lang("POPUP_CHANGE_PASSWORD_SUCCESS"), () => Service.Screen.Instance.Back(false));
        else PopupMessage(Lang(message.Contains("UNRECOGNISED", StringComparison.Ordinal)
            ? "POPUP_CHANGE_PASSWORD_WRONGOLD"
            : "POPUP_CHANGE_PASSWORD_ERROR"));
    }
}
