/*
 * Fills a form with what the player record already holds, checks the additions and saves
 * everything in one update. Open prepares the inputs and asks for the tenant defaults;
 * OnTenantDetails then shows the existing details and builds the default tables that Save may
 * send. OnClickContinue runs the checks and calls Save, whose answer reaches OnServerResponse.
 * From there the player goes to grade selection or into SignInChain. A failed fetch or a failed
 * save logs the player off.
 */
using System.Globalization;
using Vantro.Controller.Login;
using Vantro.Service;

namespace Vantro.Controller;

/// <summary>
/// Profile completion: a returning player whose record lacks details sees what the record holds, completes the
/// rest and saves it with one player-details update; the sign-in chain then takes the player to "home".
/// </summary>
public class UpdateDetailsScreen : AccountForm
{
    /// <summary>The keys of the existing-details table the player record service builds for this screen.</summary>
    public enum PlayerDetailTypes
    {
        USERNAME = 0,
        EMAIL = 1,
        STATUS = 2,
        BIRTHDAY = 3,
        GENDER = 4,
        UNLISTEDGENDER = 5,
        COUNTRY = 6,
        /// <summary>
        /// TENANT and CONFIG are read as flags in Save: a value of true means the record has these
        /// details already, and anything else makes Save send the defaults.
        /// </summary>
        TENANT = 7,
        CONFIG = 8,
        BRAND = 9,
    }

    private const string Inputs = "InputPanel";

    /// <summary>
    /// The three tables are empty until OnTenantDetails fills them, and Save reads them. The
    /// blocking notice put up in Open covers the time between.
    /// </summary>
    public Dictionary<PlayerDetailTypes, object?> updateDetails = new();
    public Dictionary<string, object?> tenantDetails = new();
    public Dictionary<string, object?> profileConfiguration = new();
    public Text? usernameField;
    public InputField? emailField;

    protected override string InputPanelPath => Inputs;

    public override void Initialize()
    {
        if (initialized) return;
        initialized = true;
        usernameField = Child<Text>(Inputs + "/UsernameMessage/UsernameLabel");
        emailField = Child<InputField>(Inputs + "/EmailMessage/EmailInput/FormInput");
        // The name comes from the player, so any markup in it is shown as plain characters instead
        // of being interpreted.
        if (usernameField != null) usernameField.RichText = false;
        foreach (var label in GetComponentsInChildren<Text>(includeInactive: true))
        {
            SetFont(label);
            // Labels on objects named "Text" keep their own colour here. The continue button's
            // label is one of them and gets the button colour below.
            if (label.SceneObject.Name != "Text") label.Color = Config.fontColorPrimary;
        }
        var continueText = Child<Text>("ButtonsPanel/ContinueButton/Text");
        if (continueText != null) continueText.Color = Config.fontColorButtons;
        SetSecondaryButtonColors(Child<Button>("ButtonsPanel/ContinueButton"));
    }

    public override void Open()
    {
        if (!initialized) Initialize();
        // The inputs and choices are made ready before the request goes out, because its answer
        // writes into the drop-downs through ShowDetail.
        FindInputs();
        PrepareChoices();
        PopupBlocker(Lang("SCR_SPLASH_LOADING_PENDING"));
        Service.Profile.Instance.FetchTenantDefaults(OnTenantDetails);
    }

    private void OnTenantDetails(bool success, List<string> inventory)
    {
        // the answer belongs to the form that asked; a form left meanwhile has nothing to fill
        if (!SceneObject.ActiveInHierarchy) return;
        if (!success)
        {
            FailAndLogOff();
            return;
        }
        var profile = Service.Profile.Instance;
        updateDetails = profile.GetExistingPlayerDetails(Service.User.Instance?.LoginDetails);
        foreach (var (type, detail) in updateDetails)
        {
            // A detail without a value leaves its input as it is, for the player to complete.
            if (detail == null) continue;
            ShowDetail(type, detail);
        }
        // The defaults are built on every successful answer, but Save sends them only where the
        // record's TENANT or CONFIG entry is not true.
        var (character, costume, wallpaper) = Service.Profile.PickDefaults(inventory);
        tenantDetails = new Dictionary<string, object?>
        {
            ["tenant"] = VantroSDK.tenantShortCode,
            ["wallpaper"] = wallpaper,
            ["brand"] = profile.GetBrand(),
        };
        profileConfiguration = new Dictionary<string, object?> { ["character"] = character, ["costume"] = costume };
        PopupHide();
    }

    private void ShowDetail(PlayerDetailTypes type, object detail)
    {
        // Types without a case, such as STATUS or TENANT, have no input on the form. A detail
        // whose feature is switched off, such as COUNTRY without showCountry, matches no case
        // either and is not shown.
        switch (type)
        {
            case PlayerDetailTypes.USERNAME:
                if (usernameField != null) usernameField.Value = detail as string ?? "";
                break;
            case PlayerDetailTypes.EMAIL:
                emailField?.SetTextWithoutNotify(detail as string ?? "");
                break;
            case PlayerDetailTypes.BIRTHDAY:
                // A string is parsed as a date; a number counts milliseconds from 1 January 1970.
                // For example, 86400000 gives 2 January 1970, so the drop-downs are asked for "2",
                // "1" and "1970".
                var date = detail is string text
                    ? Utility.ParseDate(text)
                    : DateTime.UnixEpoch.AddMilliseconds(detail is double ms && Math.Abs(ms) < 2.5e14 ? ms : 0);
                // The codes carry no leading zero ("2", not "02") and must equal an option's value
                // exactly, since SetCode changes nothing when there is no match.
                DropDown(day)?.SetCode(date.Day.ToString(CultureInfo.InvariantCulture));
                DropDown(month)?.SetCode(date.Month.ToString(CultureInfo.InvariantCulture));
                DropDown(year)?.SetCode(date.Year.ToString(CultureInfo.InvariantCulture));
                break;
            case PlayerDetailTypes.GENDER when VantroSDK.showGender && genderField != null && detail is GenderSelection.Gender gender:
                genderField.playerGender = gender;
                break;
            case PlayerDetailTypes.UNLISTEDGENDER when VantroSDK.showGender && genderField != null:
                // A free-text gender implies the unlisted choice, so both are set together;
                // OnClickContinue refuses UNLISTED with an empty text.
                genderField.playerGender = GenderSelection.Gender.UNLISTED;
                genderField.unlistedString = detail as string ?? "";
                break;
            case PlayerDetailTypes.COUNTRY when VantroSDK.showCountry:
                CountryDropDown()?.SetCode(detail as string ?? "");
                break;
        }
    }

    public string GetEmail() => (emailField?.Value ?? "").Trim();

    public string GetUserName() => (usernameField?.Value ?? "").Trim();

    /// <summary>
    /// The checks run one after another and the first that fails ends the press, so the player gets
    /// one message at a time: offline, email, date, gender, country. Save is reached only when all
    /// have passed.
    /// </summary>
    public void OnClickContinue()
    {
        // every press starts afresh, whatever became of an earlier message
        popupDisplayed = false;
        if (State.Instance.OfflineMode)
        {
            PopupMessage(Lang("SCR_OFFLINE_NOTICE"));
            return;
        }
        if (!Validation.Instance.ValidateEmail(GetEmail(), PopupDismissed))
        {
            popupDisplayed = true;
            return;
        }
        if (DateChecksRefuse()) return;
        // BirthDateText is called only for a complete date. An incomplete date and a date that
        // yields no text both end up as "" and share the refusal below.
        var birthDate = DateIncomplete() ? "" : BirthDateText();
        if (birthDate.Length == 0)
        {
            Refuse(BirthDateRefusal());
            return;
        }
        if (VantroSDK.showGender && GetGender() == GenderSelection.Gender.UNLISTED && GetUnlistedGender().Length == 0)
        {
            Refuse("POPUP_CREATE_ACCOUNT_GENDER_NULL");
            return;
        }
        if (VantroSDK.showCountry && GetCountry().Length == 0)
        {
            Refuse("POPUP_CREATE_ACCOUNT_COUNTRY_NULL");
            return;
        }
        Save(birthDate);
    }

    private void Save(string birthDate)
    {
        PopupBlocker(Lang("SCR_SPLASH_LOADING_PENDING"));
        // the name the learner sees on the form is the name saved
        var details = new Dictionary<string, object?>
        {
            ["displayName"] = GetUserName(),
            ["email"] = GetEmail(),
            ["dob"] = birthDate,
            ["userHasSetDOB"] = true,
        };
        // Here the key alone counts: a STATUS entry with a null value still keeps the default
        // status from being sent. TENANT and CONFIG below are stricter, as a missing, null or
        // false entry all cause the defaults to be sent.
        if (!updateDetails.ContainsKey(PlayerDetailTypes.STATUS)) details["status"] = VantroSDK.defaultStatusString;
        if (VantroSDK.showGender) details["gender"] = GenderText();
        if (VantroSDK.showCountry) details["country"] = GetCountry();
        if (updateDetails.GetValueOrDefault(PlayerDetailTypes.TENANT) is not true) details["tenantDetails"] = tenantDetails;
        if (updateDetails.GetValueOrDefault(PlayerDetailTypes.CONFIG) is not true) details["profileConfiguration"] = profileConfiguration;
        Service.Profile.Instance.UpdateServerDetails(details, OnServerResponse);
    }

    public void OnServerResponse(bool success, string message)
    {
        if (!success)
        {
            FailAndLogOff();
            return;
        }
        // A grade of -1, where grades are in use, sends the player to choose one, and SignInChain
        // is not started from here. The history is cleared before GoTo, so going back does not
        // return to this completed form.
        if (VantroSDK.useGrade && Service.Profile.Instance.GetGrade() == -1)
        {
            var screen = Service.Screen.Instance;
            screen.ClearHistory();
            screen.GoTo(ScreenNames.GRADE_SELECT, false);
            return;
        }
        SignInChain.Run(this, SignInChain.Variant.ProfileCompletion);
    }

    /// <summary>The learner is logged off to "splash" and told the sign-in failed.</summary>
    private void FailAndLogOff()
    {
        // RedeemScreen reads this flag when it opens, so once it is cleared a voucher entered
        // there is queued for the next sign-in instead of being consumed at once.
        VantroSDK.IsPlayerAvailable = false;
        Service.Profile.Instance.LogOutUser();
        PopupMessage(Lang("SVC_USR_LOGIN_FAILED"));
    }
}
