/*
 * Reads the trimmed address, lets Validation judge it and passes it to the profile service, whose
 * answer returns through SubmitCallback.
 */
using Vantro.Service;

namespace Vantro.Controller;

/// <summary>The change of the account's e-mail address ("changeEmail"); goes back when done.</summary>
public class ChangeEmailScreen : AccountFormScreen
{
    public InputField? emailField;

    public override void Initialize()
    {
        // Leaving here keeps initialized false, so Open tries again the next time the screen is
        // shown.
        if (!Config.ready) return;
        initialized = true;
        emailField = Field("UserNameTextField/UserNameField/FormInput");
        StyleForm(["UserNameTextField/UserNameText"], ["SigninBtn"]);
    }

    public override void Open()
    {
        if (!initialized) Initialize();
        Empty(emailField);
    }

    public string GetEmail() => Trimmed(emailField);

    public void OnSubmit()
    {
        AccountButtons.Click();
        PopupBlocker(Lang("SCR_UPDATE_EMAIL"));
        var address = GetEmail();
        if (!Validation.Instance.ValidateEmail(address, null)) return;
        Service.Profile.Instance.ChangeEmail(address, SubmitCallback);
    }

    public void SubmitCallback(bool success, string message)
    {
        // The step back is the message's own callback, so the learner sees the success text first;
        // a failure stays on the form with the address kept.
        if (success) PopupMessage(Lang("POPUP_CHANGE_EMAIL_SUCCESS"), () => Service.Screen.Instance.Back(false));
        else PopupMessage(Lang("POPUP_CHANGE_EMAIL_ERROR"));
    }
}
