/*
 * Drives the account forms and first-run screens by clicks and typing, then checks popup texts,
 * stored values and sprites. Each test starts from the voucher question that the base constructor
 * waits for, and moves on with Nav.GoTo. The form tests get the live form from OpenForm, fill its
 * drop-downs through SetCode and read them back through its getters. Navigation and brand changes
 * take effect over frames, so Engine.Step or WaitFor has to come before the check.
 */
using Platform.Runtime;
using Platform.UI;
using Vantro.Controller;
using Vantro.Controller.Main;
using Vantro.Service;

namespace Vantro.Tests.Account;

/// <summary>The birth-date rules of the account forms, the drop-downs and the brand look of the first-run screens.</summary>
[Collection("app")]
public class AccountInputTests : AccountFlowTest
{
    /// <summary>
    /// Read once for the class, so the current-year row and the year-list test use the same value.
    /// </summary>
    private static readonly int ThisYear = DateTime.Now.Year;

    /// <summary>
    /// Opens the form directly instead of clicking through the road, and steps two frames before
    /// looking the component up.
    /// </summary>
    private static CreateAccountScreen OpenForm()
    {
        Nav.GoTo("createAccount", true);
        Engine.Step(2);
        return SceneObject.FindComponent<CreateAccountScreen>()!;
    }

    private const string Inputs = Screens + "CreateAccountScreen/CreateAccountPanel/InputPanel/";

    /// <summary>
    /// Attribute arguments must be constants, so year 0 stands for the current year. A null refusal
    /// means the date is accepted: 2020 is a leap year and has a 29 February, 2019 has none.
    /// </summary>
    [Theory]
    [InlineData(2019, 4, 31, "POPUP_CREATE_ACCOUNT_BIRTHDATE_NO_SUCH_DAY")]
    [InlineData(2019, 2, 29, "POPUP_CREATE_ACCOUNT_BIRTHDATE_NO_SUCH_DAY")]
    [InlineData(2020, 2, 30, "POPUP_CREATE_ACCOUNT_BIRTHDATE_NO_SUCH_DAY")]
    [InlineData(0, 1, 1, "POPUP_CREATE_ACCOUNT_YEAR_INVALID")]
    [InlineData(2020, 2, 29, null)]
    public void Birth_dates_that_are_no_past_calendar_date_of_an_earlier_year_are_refused(int year, int month, int day, string? refusal)
    {
        // The other fields get the same values in every row, so the rows differ by birth date
        // alone.
        var form = OpenForm();
        TypeInto(Inputs + "UsernameMessage/UsernameInput/FormInput", "hopper");
        TypeInto(Inputs + "EmailMessage/EmailInput/FormInput", "mum@home.test");
        TypeInto(Inputs + "PasswordMessage/PasswordInput/FormInput", "abcdef12");
        Click(Inputs + "GenderMessage/MaleButton");
        // The country component sits on a child named Dropdown, while year, month and day carry it
        // themselves.
        form.country!.Transform.Find("Dropdown")!.SceneObject.GetComponent<SignUpDropDown>()!.SetCode("DE");
        form.year!.GetComponent<SignUpDropDown>()!.SetCode((year == 0 ? ThisYear : year).ToString());
        form.month!.GetComponent<SignUpDropDown>()!.SetCode(month.ToString());
        form.day!.GetComponent<SignUpDropDown>()!.SetCode(day.ToString());
        // on the first of January, the first of January of this year is not yet a past date
        if (year == 0 && DateTime.Now.Date == new DateTime(ThisYear, 1, 1)) refusal = "POPUP_CREATE_ACCOUNT_BIRTHDATE_FUTURE";

        Click(Screens + "CreateAccountScreen/CreateAccountPanel/ButtonsPanel/ContinueButton");

        if (refusal != null)
        {
            Assert.Equal(Lang(refusal), TakeMessage());
            return;
        }
        // The literal below fits the one accepted row; a second accepted date would need its own
        // expected value.
        WaitFor("createNewAvatarScreen");
        Assert.Equal("2020-02-29T00:00:00.000Z", LoadPlayerRecord()["dob"]);
    }

    [Fact]
    public void Drop_downs_answer_empty_until_chosen_and_restore_only_codes_they_list()
    {
        var form = OpenForm();
        Assert.Equal(("", "", "", ""), (form.GetDay(), form.GetMonth(), form.GetYear(), form.GetCountry()));

        var month = form.month!.GetComponent<SignUpDropDown>()!;
        // Codes are matched as text, so "07" selects nothing while "7" selects July.
        month.SetCode("07");
        Assert.Equal("", form.GetMonth());
        month.SetCode("7");
        Assert.Equal("7", form.GetMonth());
        Assert.Equal("July", month.dropDown!.Options[month.dropDown.Value].Text);

        var year = form.year!.GetComponent<SignUpDropDown>()!;
        Assert.Equal(110, year.dropDown!.Options.Count);
        Assert.Equal(ThisYear.ToString(), year.dropDown.Options[0].Text);
        // The list has 110 entries from this year; counting down yearly it ends at ThisYear - 109,
        // which makes this the first year outside it.
        year.SetCode((ThisYear - 110).ToString());
        Assert.Equal("", form.GetYear());

        var country = form.country!.Transform.Find("Dropdown")!.SceneObject.GetComponent<SignUpDropDown>()!;
        country.SetCode("DE");
        Assert.Equal("DE", form.GetCountry());
    }

    [Fact]
    public void The_welcome_and_sign_in_screens_follow_a_brand_that_appears_later()
    {
        Nav.GoTo("splash", true);
        Engine.Step(2);
        // The same image object is checked again after the brand change, so the open screen itself
        // has to swap its sprite.
        var background = Platform.UI.TestInput.Find(Screens + "SplashScreen/Background").GetComponent<Image>()!;
        Assert.Equal("splash_screen_background", background.Sprite?.Name);

        RegisterLearner();
        Assert.True(Await(Data.Instance.InitialiseData).Success);
        Brand.Instance.GetBrand = Brand.Instance.FindBrand("Halvora");
        // the brand-change event, as a voucher check raises it
        Profile.Instance.Reset();
        Engine.Step(1);
        Assert.Equal("splash_screen_background_halvora", background.Sprite?.Name);

        // Unlike the welcome screen, this one is opened with the brand already set.
        Nav.GoTo("signin", true);
        Engine.Step(2);
        var icon = Platform.UI.TestInput.Find(Screens + "SigninScreen/TopPanel/Icon").GetComponent<Image>()!;
        Assert.Equal("login_character_halvora", icon.Sprite?.Name);
        Assert.Equal(Lang("SCR_SIGNIN_SPEECH_BUBBLE_HALVORA"),
            Platform.UI.TestInput.Find(Screens + "SigninScreen/TopPanel/SpeechBubble/ContentText").GetComponent<Text>()!.Value);
    }
}
