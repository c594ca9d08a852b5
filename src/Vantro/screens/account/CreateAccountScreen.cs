/*
 * Gathers the inputs in Initialize and handles a press of continue in three steps: FirstRefusal
 * returns the birth date or null, Register sends the user and leaves the further details on the
 * user service, and SignupCallback picks the next screen. The date, gender and country readers and
 * the message flag come from AccountForm. GoHome listens for processed vouchers while the screen
 * is enabled, whereas the brand is followed from Initialize to OnDestroy. The form and the terms
 * panel take turns: Open picks the first, and the click handlers swap them.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Vantro.Controller.Login;
using Vantro.Service;

namespace Vantro.Controller;

/// <summary>
/// The registration form: user name, e-mail, password, birth date, gender and country, checked in a fixed order
/// with one message at a time, then the account is registered and the new learner sent on (grade selection, the
/// introduction, avatar creation, or through the voucher step to the own profile). An optional terms panel can
/// come first or be opened from the form.
/// </summary>
public partial class CreateAccountScreen : AccountForm
{
    private const string Form = "CreateAccountPanel";
    private const string Terms = "TermsAndConditionsPanel";

    public InputField? usernameField, emailField, passwordField;
    public SceneObject? createAccountPanel, termsAndConditionsPanel, termsAndConditionsScrollingPanel;
    public SceneObject? okayButton, noButton, backButton;
    public LocalisationGetterTMP? tacHeadingTextTMP, tacSubheadingTextTMP, tacTextTMP;
    /// <summary>
    /// The string names the template came with, which UpdateBrand puts back when there is no
    /// current brand.
    /// </summary>
    public string defaultTacHeadingText = "", defaultTacSubheadingText = "", defaultTactext = "";

    /// <summary>
    /// The instance GoHome was added to, kept so that HandleDisabled removes it from that same one.
    /// </summary>
    private Brand? _vouchers;
    /// <summary>
    /// The answer of BrandLook.Follow; calling it ends the brand subscription.
    /// </summary>
    private Action? _unfollowBrand;

    protected override string InputPanelPath => Form + "/InputPanel";

    /// <summary>
    /// Matches single surrogate code units; an emoji made of two of them loses both halves.
    /// </summary>
    [GeneratedRegex(@"\p{Cs}")]
    private static partial Regex Surrogates();

    public override void Initialize()
    {
        if (initialized) return;
        initialized = true;
        createAccountPanel = ChildObject(Form);
        termsAndConditionsPanel = ChildObject(Terms);
        termsAndConditionsScrollingPanel = ChildObject(Terms + "/ScrollingPanel");
        okayButton = ChildObject(Terms + "/ButtonsPanel/OKBtn");
        noButton = ChildObject(Terms + "/ButtonsPanel/NoBtn");
        backButton = ChildObject(Terms + "/ButtonsPanel/BackBtn");
        usernameField = Child<InputField>(InputPanelPath + "/UsernameMessage/UsernameInput/FormInput");
        emailField = Child<InputField>(InputPanelPath + "/EmailMessage/EmailInput/FormInput");
        passwordField = Child<InputField>(InputPanelPath + "/PasswordMessage/PasswordInput/FormInput");
        FindInputs();
        tacHeadingTextTMP = Child<LocalisationGetterTMP>(Terms + "/MessagePanel/TermsAndConditionsHeading");
        tacSubheadingTextTMP = Child<LocalisationGetterTMP>(Terms + "/MessagePanel/TermsAndConditionsSubheading");
        tacTextTMP = Child<LocalisationGetterTMP>(Terms + "/ScrollingPanel/ViewportPanel/ContentPanel/TermsAndConditions");
        // These must be read before BrandLook.Follow below, which calls UpdateBrand at once and
        // may replace the names.
        defaultTacHeadingText = tacHeadingTextTMP?.stringName ?? "";
        defaultTacSubheadingText = tacSubheadingTextTMP?.stringName ?? "";
        defaultTactext = tacTextTMP?.stringName ?? "";

        if (passwordField != null) passwordField.ContentType = InputContentType.Password;
        usernameField?.OnValueChanged.AddListener(_ => FixUsername());
        // The two tests on leaving a field are early hints; FirstRefusal checks everything again
        // when continue is pressed.
        usernameField?.OnEndEdit.AddListener(_ => TestUsername());
        passwordField?.OnEndEdit.AddListener(_ => TestPassword());
        Style();

        _unfollowBrand = BrandLook.Follow(UpdateBrand);
    }

    private void Style()
    {
        foreach (var label in GetComponentsInChildren<Text>(includeInactive: true))
        {
            SetFont(label);
            // Labels whose object is named "Text", as the captions of the buttons are, keep their
            // own colour here; the two cancel captions get theirs in the next loop.
            if (label.SceneObject.Name != "Text") label.Color = Config.fontColorPrimary;
        }
        foreach (var path in new[] { Form + "/ButtonsPanel/CancelButton", Terms + "/ButtonsPanel/BackBtn" })
        {
            var image = Child<Image>(path);
            if (image != null) image.Color = Config.colorCancelButton;
            var label = Child<Text>(path + "/Text");
            if (label != null) label.Color = Config.textCancelButton;
        }
        var scroll = termsAndConditionsScrollingPanel?.GetComponent<Image>();
        if (scroll != null) scroll.Color = Config.textScrollColor;
        SetButtonColors(Child<Button>(Form + "/ButtonsPanel/ContinueButton"));
        SetSecondaryButtonColors(okayButton?.GetComponent<Button>());
        foreach (var panel in new[] { createAccountPanel, termsAndConditionsPanel })
            if (panel?.GetComponent<PanelTween>() is { } tween) AddEasyTween(tween);
    }

    public override void HandleEnabled()
    {
        _vouchers = Brand.Instance;
        // Paired with the removal in HandleDisabled, so GoHome is attached once per enabling and a
        // disabled form does not navigate.
        _vouchers.EventVouchersProcessed += GoHome;
        base.HandleEnabled();
    }

    public override void HandleDisabled()
    {
        if (_vouchers != null) _vouchers.EventVouchersProcessed -= GoHome;
        _vouchers = null;
        base.HandleDisabled();
    }

    protected override void OnDestroy()
    {
        // Without this the player record's brand event would go on calling UpdateBrand on a
        // destroyed screen.
        _unfollowBrand?.Invoke();
        _unfollowBrand = null;
    }

    public override void Open()
    {
        // PrepareChoices and the lines around it use the objects Initialize finds, so it has to
        // come first.
        if (!initialized) Initialize();
        var termsFirst = VantroSDK.showTermsAndConditions;
        termsAndConditionsPanel?.SetActive(termsFirst);
        createAccountPanel?.SetActive(!termsFirst);
        if (termsFirst) ShowTermsButtons(agree: true);
        StartTask(RescaleTerms());
        PrepareChoices();
        // Clearing without notice keeps FixUsername from running on the emptied name.
        foreach (var field in new[] { usernameField, emailField, passwordField }) field?.SetTextWithoutNotify("");
    }

    /// <summary>Nudges the terms' scroll view so its text is laid out afresh once it shows.</summary>
    private System.Collections.IEnumerator RescaleTerms()
    {
        yield return Wait.Seconds(0.01f);
        // Only z changes, to 1.01 and back, so the width and height stay as they are; the panel is
        // checked again after each wait.
        if (termsAndConditionsScrollingPanel != null) termsAndConditionsScrollingPanel.Transform.LocalScale = new Vector3(1, 1, 1.01f);
        yield return Wait.Seconds(0.01f);
        if (termsAndConditionsScrollingPanel != null) termsAndConditionsScrollingPanel.Transform.LocalScale = Vector3.One;
    }

    public string GetUsername() => (usernameField?.Value ?? "").Trim();

    public string GetEmail() => (emailField?.Value ?? "").Trim();

    public string GetPassword() => (passwordField?.Value ?? "").Trim();

    public void OnClickContinue()
    {
        AccountButtons.Click();
        // every press starts afresh, whatever became of an earlier message
        popupDisplayed = false;
        // Null means a message is already up, so there is nothing more to do here.
        if (FirstRefusal() is not { } birthDate) return;
        Register(birthDate);
    }

    /// <summary>The checks in their order; the birth date when all pass, null once one refused.</summary>
    private string? FirstRefusal()
    {
        // Comes first because registering needs the service; the rest follows the form from top to
        // bottom, stopping at the first refusal.
        if (State.Instance.OfflineMode) return Refused("SCR_OFFLINE_NOTICE");
        var name = GetUsername();
        if (name.Length == 0) return Refused("POPUP_CREATE_ACCOUNT_USERNAME_NULL");
        if (name.Length < VantroSDK.minUsernameLength) return Refused("POPUP_CREATE_ACCOUNT_USERNAME_TOO_SHORT");
        var validation = Validation.Instance;
        // The validators are handed PopupDismissed for their own messages, so only the flag is set
        // here. A refused e-mail skips the password check, which keeps it to one message.
        if (!validation.ValidateEmail(GetEmail(), PopupDismissed) || !validation.ValidatePassword(GetPassword(), PopupDismissed))
        {
            popupDisplayed = true;
            return null;
        }
        // Tested before the conversion, so an untouched drop-down is not taken for an impossible
        // date.
        if (DateIncomplete()) return Refused("POPUP_CREATE_ACCOUNT_BIRTHDATE_INCORRECT");
        var birthDate = BirthDateText();
        // 31 April gets the "no such day" message and tomorrow's date the "future" one.
        if (birthDate.Length == 0) return Refused(BirthDateRefusal());
        // A past date can still fail here, as TestYear takes neither years before 1900 nor the
        // current year; the check that refuses shows its own message.
        if (DateChecksRefuse()) return null;
        // "Not listed" counts as a choice only with a free text, which is trimmed, so blanks alone
        // are refused.
        if (VantroSDK.showGender && (GetGender() == GenderSelection.Gender.NONE_CHOSEN ||
                                     (GetGender() == GenderSelection.Gender.UNLISTED && GetUnlistedGender().Length == 0)))
            return Refused("POPUP_CREATE_ACCOUNT_GENDER_NULL");
        // Asked only when the country is shown, since a hidden input could not be filled in.
        if (VantroSDK.showCountry && GetCountry().Length == 0) return Refused("POPUP_CREATE_ACCOUNT_COUNTRY_NULL");
        return birthDate;
    }

    /// <summary>
    /// Shows the message and answers null, so a check can refuse and leave FirstRefusal in one
    /// statement.
    /// </summary>
    private string? Refused(string key)
    {
        Refuse(key);
        return null;
    }

    private void Register(string birthDate)
    {
        var account = Service.User.Instance;
        // Without a user service nothing is sent and no blocker goes up.
        if (account == null) return;
        var details = new Dictionary<string, object?>
        {
            ["displayName"] = GetUsername(),
            ["email"] = GetEmail(),
            ["dob"] = birthDate,
            ["userHasSetDOB"] = true,
        };
        // Gender and country enter the details only when the form shows them, so a hidden input
        // leaves no key behind.
        if (VantroSDK.showGender) details["gender"] = GenderText();
        if (VantroSDK.showCountry) details["country"] = GetCountry();
        // Set before the request starts, so the details are in place whenever the answer arrives.
        account.newUserDetails = details;
        var user = new ValueObject.User
        {
            UserName = GetUsername(),
            DisplayName = GetUsername(),
            EmailAddress = GetEmail(),
            Password = GetPassword(),
        };
        PopupBlocker(Lang("SCR_SIGNUP_PENDING"));
        account.RegisterNewUser(user, SignupCallback);
        // the password leaves with the request
        passwordField?.SetTextWithoutNotify("");
    }

    public void SignupCallback(bool success, string message)
    {
        // Takes down the blocker Register put up, before either a message or the next screen.
        PopupHide();
        if (!success)
        {
            PopupMessage(message);
            return;
        }
        var screen = Service.Screen.Instance;
        // Cleared before the move, so the history no longer holds the screens that led to the
        // registration.
        screen.ClearHistory();
        // The first setting that is on wins: with grades and introduction both on, the learner
        // goes to the grades. The last branch does not navigate itself; GoHome does that once the
        // vouchers are processed.
        if (VantroSDK.useGrade)
        {
            Service.Profile.Instance.isNewAccount = true;
            screen.GoTo(ScreenNames.GRADE_SELECT, true);
        }
        else if (VantroSDK.isIntroduction) screen.GoTo(ScreenNames.INTRODUCTION_SCREEN, true);
        else if (VantroSDK.allowCustomAvatar) screen.GoTo(ScreenNames.CREATE_NEW_AVATAR_SCREEN, true);
        else Brand.Instance.ProcessVouchers();
    }

    /// <summary>A learner who registered without a further step: the stored voucher's brand, then the own profile.</summary>
    public void GoHome(bool successful) =>
        SignInChain.RestoreBrand(() =>
        {
            // Set inside the callback and before the move, so the profile screen opens with the
            // player already marked as available.
            VantroSDK.IsPlayerAvailable = true;
            Service.Screen.Instance.GoTo(ScreenNames.PROFILE_SELF, true);
        });

    public void OnClickCancel() => AccountButtons.Go(ScreenNames.SPLASH);

    public void OnClickTACOpen()
    {
        AccountButtons.Click();
        termsAndConditionsPanel?.SetActive(true);
        createAccountPanel?.SetActive(false);
        // Opened from the form the terms are only for reading, so a single back button replaces
        // the yes and no pair.
        ShowTermsButtons(agree: false);
        StartTask(RescaleTerms());
    }

    public void OnClickTACClose() => ShowForm();

    public void OnClickAgreeButton() => ShowForm();

    public void OnClickDisagreeButton() => AccountButtons.Go(ScreenNames.SPLASH);

    private void ShowForm()
    {
        AccountButtons.Click();
        termsAndConditionsPanel?.SetActive(false);
        createAccountPanel?.SetActive(true);
    }

    private void ShowTermsButtons(bool agree)
    {
        okayButton?.SetActive(agree);
        noButton?.SetActive(agree);
        backButton?.SetActive(!agree);
    }

    /// <summary>The terms texts of the current brand, or the template's own without one.</summary>
    public void UpdateBrand()
    {
        if (!BrandLook.HasBrand)
        {
            if (tacHeadingTextTMP != null) tacHeadingTextTMP.stringName = defaultTacHeadingText;
            if (tacSubheadingTextTMP != null) tacSubheadingTextTMP.stringName = defaultTacSubheadingText;
            if (tacTextTMP != null) tacTextTMP.stringName = defaultTactext;
            return;
        }
        // The heading's key is the switch for all three texts: a brand without it changes none of
        // them.
        if (Brand.Instance.GetBrand!.Items?.ContainsKey("tandcheading") != true) return;
        // An item that is not a text gives null and leaves that label's current name in place.
        if (BrandLook.Item("tandcheading") is { } heading && tacHeadingTextTMP != null) tacHeadingTextTMP.stringName = heading;
        if (BrandLook.Item("tandcsubheading") is { } sub && tacSubheadingTextTMP != null) tacSubheadingTextTMP.stringName = sub;
        if (BrandLook.Item("tandctext") is { } body && tacTextTMP != null) tacTextTMP.stringName = body;
    }

    /// <summary>No characters outside the basic multilingual plane in a user name.</summary>
    public void FixUsername()
    {
        if (usernameField == null) return;
        var clean = Surrogates().Replace(usernameField.Value, "");
        // Written only when something was removed; this runs on value changes, so an unconditional
        // write could set it off again.
        if (clean != usernameField.Value) usernameField.Value = clean;
    }

    public void TestUsername()
    {
        var name = GetUsername();
        // An empty name is passed over, so leaving an untouched field brings no message, and
        // MessageUp keeps a second one from covering the first.
        if (name.Length > 0 && !MessageUp && name.Length < VantroSDK.minUsernameLength)
            Refuse("POPUP_CREATE_ACCOUNT_USERNAME_TOO_SHORT");
    }

    public void TestPassword()
    {
        var password = GetPassword();
        if (MessageUp || password.Length == 0) return;
        // Length is judged first; a long enough password still needs a digit and a letter, so
        // letters alone are refused.
        if (password.Length < VantroSDK.minPasswordLength) Refuse("POPUP_CREATE_ACCOUNT_PASSWORD_TOO_SHORT");
        else if (!password.Any(char.IsDigit) || !password.Any(char.IsLetter)) Refuse("POPUP_CREATE_ACCOUNT_PASSWORD_FAIL_REQUIREMENTS");
    }
}
