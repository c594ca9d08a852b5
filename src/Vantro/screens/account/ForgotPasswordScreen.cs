/*
 * Both submit handlers check their own field and then meet in Recover, which carries one text
 * whether it is a user name or an address. Recover authorises the device first and only then asks
 * the profile service, whose answer arrives in OnServerResponse. On success the closing of the
 * message box, not the answer itself, moves the user on through PopupClosed.
 */
using Vantro.Service;

namespace Vantro.Controller;

/// <summary>
/// Password recovery ("forgotpassword"): asks the backend to send a reset message for a user name or an e-mail
/// address, signing the device in anonymously for the request and out again after its answer.
/// </summary>
public class ForgotPasswordScreen : AccountFormScreen
{
    public InputField? nameInput;
    public InputField? emailInput;

    public override void Initialize()
    {
        // Until the configuration is ready this leaves initialized false, so the next Open tries
        // again instead of working with unbound fields.
        if (!Config.ready) return;
        initialized = true;
        nameInput = Field("UserNameTextField/UserNameField/FormInput");
        emailInput = Field("EmailTextField/EmailField/FormInput");
        StyleForm(["UserNameTextField/UserNameText", "EmailTextField/EmailText"], ["UserNameButton", "EmailButton"]);
    }

    public override void Open()
    {
        if (!initialized) Initialize();
        Empty(nameInput, emailInput);
    }

    public string GetUsername() => Trimmed(nameInput);

    public string GetEmail() => Trimmed(emailInput);

    public void OnSubmitUsername()
    {
        AccountButtons.Click();
        var name = GetUsername();
        // Emptiness is tested first because an empty name is also below any positive minimum. With
        // a minimum of 4, an empty name gets the NULL message, "abc" the TOO_SHORT one, and "abcd"
        // goes on to Recover.
        if (name.Length == 0) PopupMessage(Lang("POPUP_CREATE_ACCOUNT_USERNAME_NULL"));
        else if (name.Length < VantroSDK.minUsernameLength) PopupMessage(Lang("POPUP_CREATE_ACCOUNT_USERNAME_TOO_SHORT"));
        else Recover(name);
    }

    public void OnSubmitEmail()
    {
        AccountButtons.Click();
        var address = GetEmail();
        // Only emptiness is checked here; a malformed address is sent on and judged by the answer.
        if (address.Length == 0) PopupMessage(Lang("POPUP_CREATE_ACCOUNT_EMAIL_NULL"));
        else Recover(address);
    }

    private void Recover(string detail)
    {
        var account = Service.User.Instance;
        if (account == null)
        {
            PopupMessage(Lang("POPUP_RESET_PASSWORD_FAILED_ERROR"));
            return;
        }
        account.DeviceAuthorization((authorised, _) =>
        {
            if (!authorised)
            {
                PopupMessage(Lang("POPUP_RESET_PASSWORD_FAILED_ERROR"));
                return;
            }
            Service.Profile.Instance.RecoverAccountDetails(detail, OnServerResponse);
        });
    }

    public void OnServerResponse(bool success, string message)
    {
        // This comes before the success check so that a failed recovery ends the temporary session
        // too; a session with an available player is kept.
        if (!VantroSDK.IsPlayerAvailable) Service.Profile.Instance.Deauthorize();
        if (!success)
        {
            // The failure kind is read from the message text, case-sensitively: wording without
            // "matching" falls to the general error.
            PopupMessage(Lang(message.Contains("matching", StringComparison.Ordinal)
                ? "POPUP_RESET_PASSWORD_FAILED_NOEXIST"
                : "POPUP_RESET_PASSWORD_FAILED_ERROR"));
            return;
        }
        PopupMessage(Lang("POPUP_RESET_PASSWORD_EMAIL_SENT"), PopupClosed);
    }

    /// <summary>The success message's button: the welcome screen, with an empty history.</summary>
    public void PopupClosed()
    {
        var screen = Service.Screen.Instance;
        screen.ClearHistory();
        screen.GoTo(ScreenNames.SPLASH, false);
    }
}
