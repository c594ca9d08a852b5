using System.Globalization;
using Vantro.Controller.Main;
using Vantro.Controller.Overlay;
using Vantro.Service;

namespace Vantro.Controller;

/// <summary>
/// What the registration and profile-completion forms share: the birth-date, country and gender inputs, their
/// readers, the three date checks, and the validation messages, one at a time.
/// </summary>
public abstract class AccountForm : Screen
{
    public SceneObject? day, month, year, country;
    public GenderSelection? genderField;

    /// <summary>A validation message of this form is up (cleared by its button, and at every press of continue).</summary>
    public bool popupDisplayed;

    /// <summary>The path of the form's input panel below the screen.</summary>
    protected abstract string InputPanelPath { get; }

    /// <summary>Finds the date, country and gender inputs of the input panel.</summary>
    protected void FindInputs()
    {
        day = ChildObject(InputPanelPath + "/Day/DropdownDay");
        month = ChildObject(InputPanelPath + "/Day/DropdownMonth");
        year = ChildObject(InputPanelPath + "/Day/DropdownYear");
        country = ChildObject(InputPanelPath + "/Country");
        genderField = Child<GenderSelection>(InputPanelPath + "/GenderMessage");
    }

    /// <summary>Shows and resets the gender picker and shows the country as the tenant wants them.</summary>
    protected void PrepareChoices()
    {
        genderField?.SceneObject.SetActive(VantroSDK.showGender);
        country?.SetActive(VantroSDK.showCountry);
        if (!VantroSDK.showGender || genderField == null) return;
        genderField.playerGender = GenderSelection.Gender.NONE_CHOSEN;
        genderField.unlistedString = "";
    }

    public string GetYear() => DropDown(year)?.GetText() ?? "";

    public string GetMonth() => DropDown(month)?.GetText() ?? "";

    public string GetDay() => DropDown(day)?.GetText() ?? "";

    public string GetCountry() => CountryDropDown()?.GetText() ?? "";

    public GenderSelection.Gender GetGender() => genderField?.playerGender ?? GenderSelection.Gender.NONE_CHOSEN;

    public string GetUnlistedGender() => (genderField?.unlistedString ?? "").ToUpperInvariant().Trim();

    /// <summary>What the record stores as the gender: the free text for "not listed", else the choice's name.</summary>
    protected string GenderText() =>
        GetGender() == GenderSelection.Gender.UNLISTED ? GetUnlistedGender() : GetGender().ToString();

    protected static SignUpDropDown? DropDown(SceneObject? holder) => holder?.GetComponent<SignUpDropDown>();

    protected SignUpDropDown? CountryDropDown() =>
        country?.Transform.Find("Dropdown")?.SceneObject.GetComponent<SignUpDropDown>();

    /// <summary>The birth date the three drop-downs make, as the record stores it; empty when it is no past date.</summary>
    public string BirthDateText() => Validation.Instance.ConvertToISODate(GetYear() + "/" + GetMonth() + "/" + GetDay());

    protected bool DateIncomplete() => GetYear().Length == 0 || GetMonth().Length == 0 || GetDay().Length == 0;

    /// <summary>Shows a validation message whose button clears the flag; always true (the press ends).</summary>
    protected bool Refuse(string key)
    {
        PopupMessage(Lang(key), PopupDismissed);
        popupDisplayed = true;
        return true;
    }

    /// <summary>Whether one of this form's messages is still up (one closed with the back key is not).</summary>
    protected bool MessageUp => popupDisplayed && PopupSystem.Instance?.IsMessageOpen == true;

    public void PopupDismissed() => popupDisplayed = false;

    private static bool ParseNumber(string text, out int number) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out number);

    /// <summary>The year: 1900 up to last year; then the whole date when month and day are chosen. True when refused.</summary>
    public bool TestYear()
    {
        if (!ParseNumber(GetYear(), out var y) || y < 1900 || y >= WallClock.Now.Year)
            return Refuse("POPUP_CREATE_ACCOUNT_YEAR_INVALID");
        return GetMonth().Length > 0 && GetDay().Length > 0 && TestWholeDOB();
    }

    /// <summary>The day: 1 to 31, below 30 in February; then the whole date. True when refused.</summary>
    public bool TestDay()
    {
        var february = ParseNumber(GetMonth(), out var m) && m == 2;
        if (!ParseNumber(GetDay(), out var d) || d < 1 || d > 31 || (d >= 30 && february))
            return Refuse("POPUP_CREATE_ACCOUNT_DAY_INVALID");
        return GetYear().Length > 0 && GetMonth().Length > 0 && TestWholeDOB();
    }

    /// <summary>The month: 1 to 12; then the whole date. True when refused.</summary>
    public bool TestMonth()
    {
        if (!ParseNumber(GetMonth(), out var m) || m < 1 || m > 12) return Refuse("POPUP_CREATE_ACCOUNT_MONTH_INVALID");
        return GetYear().Length > 0 && GetDay().Length > 0 && TestWholeDOB();
    }

    /// <summary>The whole date must be a calendar date before today. True when refused.</summary>
    public bool TestWholeDOB()
    {
        var ok = ParseDate(out var date) && date.Date < WallClock.Now.Date;
        return !ok && Refuse(BirthDateRefusal());
    }

    /// <summary>
    /// Why the three drop-downs make no birth date: one of them untouched, a day the month does not have (31 April,
    /// 29 February of most years), or a day that has not been yet.
    /// </summary>
    protected string BirthDateRefusal() =>
        DateIncomplete() ? "POPUP_CREATE_ACCOUNT_BIRTHDATE_INCORRECT"
        : ParseDate(out _) ? "POPUP_CREATE_ACCOUNT_BIRTHDATE_FUTURE"
        : "POPUP_CREATE_ACCOUNT_BIRTHDATE_NO_SUCH_DAY";

    private bool ParseDate(out DateTime date) =>
        DateTime.TryParseExact(GetYear() + "/" + GetMonth() + "/" + GetDay(), "yyyy/M/d",
            CultureInfo.InvariantCulture, DateTimeStyles.None, out date);

    /// <summary>The date checks in their order; true when one refused.</summary>
    protected bool DateChecksRefuse() => TestYear() || TestDay() || TestMonth();
}
