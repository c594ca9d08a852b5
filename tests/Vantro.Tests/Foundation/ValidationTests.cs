/*
 * Checks the account form rules in Validation: password, e-mail address, birth date and age gate.
 * A refusal reaches the user through the popup overlay, so the tests create a PopupSystem first
 * and read the message key it last received. The age gate takes no argument; it reads "dob" from
 * the shared Profile cache, which a test has to fill before the call, and one test also fixes the
 * clock.
 */
using System.Diagnostics;
using Platform.Runtime;
using Vantro.Controller.Overlay;
using Vantro.Service;

namespace Vantro.Tests.Foundation;

[Collection("app")]
public class ValidationTests : AppTest
{
    private readonly PopupSystem _popup;

    public ValidationTests()
    {
        // xUnit builds a new instance of the class for each case, so each starts with its own
        // popup and a null lastMessage.
        _popup = new SceneObject("Overlay").AddComponent<PopupSystem>();
    }

    /// <summary>
    /// The checks run in order: empty, too short, then content. "abcd" lacks a digit too but is
    /// reported as short. Content needs a letter and a digit, and these need not be ASCII, as the
    /// last case shows.
    /// </summary>
    [Theory]
    [InlineData(null, "POPUP_CREATE_ACCOUNT_PASSWORD_NULL")]
    [InlineData("", "POPUP_CREATE_ACCOUNT_PASSWORD_NULL")]
    [InlineData("ab1", "POPUP_CREATE_ACCOUNT_PASSWORD_TOO_SHORT")]
    [InlineData("abcd", "POPUP_CREATE_ACCOUNT_PASSWORD_TOO_SHORT")]
    [InlineData("abcdefgh", "POPUP_CREATE_ACCOUNT_PASSWORD_FAIL_REQUIREMENTS")]
    [InlineData("12345678", "POPUP_CREATE_ACCOUNT_PASSWORD_FAIL_REQUIREMENTS")]
    [InlineData("abcde1", null)]
    [InlineData("ñandú٣x", null)]
    public void Password_rule(string? password, string? message)
    {
        var called = 0;
        var ok = Validation.Instance.ValidatePassword(password, () => called++);
        Assert.Equal(message == null, ok);
        Assert.Equal(message, _popup.lastMessage);
        if (message != null)
        {
            Assert.Equal("POPUP_MESSAGE_CLOSE_DEFAULT", _popup.lastCloseText);
            // The popup only holds the callback until it is closed. A count of one after this call
            // also proves that validation did not run it itself.
            _popup.lastCallback!();
            Assert.Equal(1, called);
        }
    }

    /// <summary>
    /// The refused cases mark the limits: a dot at either end of the local part, a one-letter
    /// domain label, and an ending that is absent, one letter or ten letters long.
    /// </summary>
    [Theory]
    [InlineData("Kid.Name_1@Mail-Host.co.uk", true)]
    [InlineData("a_b@example.com", true)]
    [InlineData("ab@cd.museum", true)]
    [InlineData("ab@c.com", false)]
    [InlineData("ab@cd.c", false)]
    [InlineData("ab@cd.abcdefghij", false)]
    [InlineData("ab.@cd.com", false)]
    [InlineData(".ab@cd.com", false)]
    [InlineData("ab@cd", false)]
    [InlineData("no at sign", false)]
    public void Email_rule(string email, bool valid)
    {
        Assert.Equal(valid, Validation.Instance.ValidateEmail(email, null));
        Assert.Equal(valid ? null : "POPUP_CREATE_ACCOUNT_EMAIL_INVALID", _popup.lastMessage);
    }

    [Fact]
    public void Empty_email_has_its_own_message()
    {
        Assert.False(Validation.Instance.ValidateEmail("", null));
        Assert.Equal("POPUP_CREATE_ACCOUNT_EMAIL_NULL", _popup.lastMessage);
    }

    [Fact]
    public void A_long_crafted_address_is_refused_quickly()
    {
        // Long runs that almost match can make a backtracking pattern try a huge number of splits.
        // The time limit covers the three checks together.
        var evil = new string('a', 5000) + "!" ;
        var evil2 = "a@" + string.Concat(Enumerable.Repeat("aa-", 3000)) + "!";
        var watch = Stopwatch.StartNew();
        Assert.False(Validation.IsEmail(evil));
        Assert.False(Validation.IsEmail(evil2));
        Assert.False(Validation.IsEmail(string.Concat(Enumerable.Repeat("a.", 4000)) + "@x"));
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(5), "e-mail check took " + watch.Elapsed);
    }

    [Fact]
    public void ConvertToISODate_accepts_past_dates_only()
    {
        Assert.Equal("2010-03-07T00:00:00.000Z", Validation.Instance.ConvertToISODate("2010/3/7"));
        Assert.Equal("2010-11-27T00:00:00.000Z", Validation.Instance.ConvertToISODate("2010/11/27"));
        var today = DateTime.Now;
        // Today is refused as well, so the date must lie before the current day.
        Assert.Equal("", Validation.Instance.ConvertToISODate($"{today.Year}/{today.Month}/{today.Day}"));
        Assert.Equal("", Validation.Instance.ConvertToISODate("2099/1/1"));
        Assert.Equal("", Validation.Instance.ConvertToISODate("7/3/2010"));
        Assert.Equal("", Validation.Instance.ConvertToISODate(null));
    }

    /// <summary>
    /// With the clock at 15 June 2024, a birth on 15 June 2010 is exactly 14 years back and no
    /// longer young, while one a day later is. The numeric cases are the same two days in
    /// milliseconds, 86400000 apart.
    /// </summary>
    [Theory]
    [InlineData("2010-06-15T00:00:00.000Z", 0, false)]
    [InlineData("2010-06-16T00:00:00.000Z", 0, true)]
    [InlineData("2010-06-14T00:00:00.000Z", 0, false)]
    [InlineData("15-6-2010", 0, false)]
    [InlineData("16-6-2010", 0, true)]
    [InlineData(null, 1276560000000.0, false)]
    [InlineData(null, 1276646400000.0, true)]
    public void Age_gate_reads_the_registration_date_form(string? dobText, double dobStamp, bool young)
    {
        WallClock.Provider = new FakeTimeProvider(new DateTimeOffset(2024, 6, 15, 0, 0, 0, TimeSpan.Zero));
        Profile.Instance._userCache["dob"] = dobText != null ? dobText : dobStamp;
        Assert.Equal(young, Validation.Instance.CheckAgeGate());
    }

    [Fact]
    public void Age_gate_with_the_registration_form_written_by_ConvertToISODate()
    {
        // Ten years is well below the limit of 14, so the exact day of the run does not matter.
        var tenYearsAgo = DateTime.UtcNow.AddYears(-10);
        Profile.Instance._userCache["dob"] = Validation.Instance.ConvertToISODate($"{tenYearsAgo.Year}/{tenYearsAgo.Month}/{tenYearsAgo.Day}");
        Assert.True(Validation.Instance.CheckAgeGate());
        Profile.Instance._userCache["dob"] = Validation.Instance.ConvertToISODate("1990/1/1");
        Assert.False(Validation.Instance.CheckAgeGate());
    }
}
