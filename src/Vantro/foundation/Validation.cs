/*
 * Checks account input and reports the first broken rule in a message box. Both validators pick a
 * text key, or null for a pass, and hand a key to one shared popup step; the caller itself gets
 * only true or false. The date conversion and the age check show nothing and leave the reaction to
 * their caller. One instance is made on first use and dropped on an engine reset.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Vantro.Controller.Overlay;

namespace Vantro.Service;

/// <summary>Input rules of the account screens: password and e-mail, birth-date conversion, and the age gate.</summary>
public class Validation
{
    // Matched without backtracking (linear in the input), with a time-out as a second guard, so a long crafted
    // address cannot stall the screen.
    private static readonly Regex EmailPattern = new(
        @"^([0-9a-zA-Z]([-\.\w]*[0-9a-zA-Z])*@([0-9a-zA-Z][-\w]*[0-9a-zA-Z]\.)+[a-zA-Z]{2,9})$",
        RegexOptions.IgnoreCase | RegexOptions.CultureInvariant | RegexOptions.NonBacktracking,
        TimeSpan.FromMilliseconds(250));

    private static Validation? _me;

    private readonly Func<char, bool> isDigit = char.IsDigit;
    private readonly Func<char, bool> isLetter = char.IsLetter;

    static Validation()
    {
        Platform.Runtime.Engine.Resetting += () => _me = null;
    }

    public static Validation Instance => _me ??= new Validation();

    public bool ValidatePassword(string? password, PopupSystem.GenericCallback? callback)
    {
        string? failure = null;
        // The first broken rule wins: with a minimum of 8, "abc" is reported as too short, not as
        // lacking a digit.
        if (string.IsNullOrEmpty(password)) failure = "POPUP_CREATE_ACCOUNT_PASSWORD_NULL";
        else if (password.Length < VantroSDK.minPasswordLength) failure = "POPUP_CREATE_ACCOUNT_PASSWORD_TOO_SHORT";
        else if (!password.Any(isDigit) || !password.Any(isLetter)) failure = "POPUP_CREATE_ACCOUNT_PASSWORD_FAIL_REQUIREMENTS";
        if (failure == null) return true;
        ShowFailure(failure, callback);
        return false;
    }

    public bool ValidateEmail(string? email, PopupSystem.GenericCallback? callback)
    {
        string? failure = null;
        if (string.IsNullOrEmpty(email)) failure = "POPUP_CREATE_ACCOUNT_EMAIL_NULL";
        else if (!IsEmail(email)) failure = "POPUP_CREATE_ACCOUNT_EMAIL_INVALID";
        if (failure == null) return true;
        ShowFailure(failure, callback);
        return false;
    }

    /// <summary>"yyyy/M/d" before today becomes "yyyy-MM-ddT00:00:00.000Z"; anything else "".</summary>
    public string ConvertToISODate(string? text)
    {
        // Reading and adjusting as UTC keeps the day whatever the device's zone: "2010/3/7" gives
        // "2010-03-07T00:00:00.000Z".
        if (!DateTime.TryParseExact(text, "yyyy/M/d", CultureInfo.InvariantCulture,
                DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var date)) return "";
        if (date.Date >= WallClock.Now.Date) return "";
        return date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) + "T00:00:00.000Z";
    }

    /// <summary>True when the learner is younger than <see cref="VantroSDK.ageGate"/> years.</summary>
    public bool CheckAgeGate()
    {
        var birthday = Profile.Instance.GetBirthday();
        var point = WallClock.UtcNow;
        // The year test keeps AddYears from throwing below year 1. With a gate of 13, noon on
        // 2024-05-10 gives noon on 2011-05-10, so a birthday at midnight that day is no longer
        // under age.
        point = point.Year - VantroSDK.ageGate >= 1 ? point.AddYears(-VantroSDK.ageGate) : DateTime.MinValue;
        return birthday > point;
    }

    internal static bool IsEmail(string email)
    {
        try
        {
            return EmailPattern.IsMatch(email);
        }
        catch (RegexMatchTimeoutException)
        {
            return false;
        }
    }

    private static void ShowFailure(string key, PopupSystem.GenericCallback? callback)
    {
        var popup = PopupSystem.Instance;
        // Without a popup system nothing is shown and the callback is not passed on, yet the
        // validator still returns false.
        if (popup == null) return;
        popup.DismissPopup();
        popup.PopupMessageBox(Utility.Lang(key), Utility.Lang("POPUP_MESSAGE_CLOSE_DEFAULT"), callback);
    }
}
