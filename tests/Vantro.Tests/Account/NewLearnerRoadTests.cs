/*
 * Walks a fresh device through the user interface from the voucher question to a registered
 * account, then restarts the app to show that the learner is signed in again without typing
 * anything. The checks of the form live in FormSteps, a table whose entries build on each other:
 * each adds one input to what the earlier ones left in the fields, presses continue and expects
 * the message of the next check that fails. Moving or removing an entry therefore changes what the
 * later ones see. The second test closes a message with the back key and presses continue again.
 */
using Platform.Runtime;
using Vantro.Service;
using Vantro.ValueObject;
using Platform.UI;

namespace Vantro.Tests.Account;

/// <summary>A learner's first start: the voucher question, the welcome screen, the video, the registration form.</summary>
[Collection("app")]
public class NewLearnerRoadTests : AccountFlowTest
{
    private const string Form = Screens + "CreateAccountScreen/CreateAccountPanel/";
    private const string Inputs = Form + "InputPanel/";
    private const string UserName = Inputs + "UsernameMessage/UsernameInput/FormInput";
    private const string Email = Inputs + "EmailMessage/EmailInput/FormInput";
    private const string PasswordField = Inputs + "PasswordMessage/PasswordInput/FormInput";

    /// <summary>One press of continue after a step of filling the form, and the message it must give.</summary>
    private static readonly (string Step, Action Fill, string? Message)[] FormSteps =
    [
        ("empty form", () => { }, "POPUP_CREATE_ACCOUNT_USERNAME_NULL"),
        ("a name of three letters with spaces around", () => TypeInto(UserName, "  ada"), "POPUP_CREATE_ACCOUNT_USERNAME_TOO_SHORT"),
        ("four letters", () => TypeInto(UserName, "lovelace"), "POPUP_CREATE_ACCOUNT_EMAIL_NULL"),
        ("half an e-mail", () => TypeInto(Email, "mum@"), "POPUP_CREATE_ACCOUNT_EMAIL_INVALID"),
        ("a whole e-mail", () => TypeInto(Email, "home.test"), "POPUP_CREATE_ACCOUNT_PASSWORD_NULL"),
        ("a short password", () => TypeInto(PasswordField, " abc"), "POPUP_CREATE_ACCOUNT_PASSWORD_TOO_SHORT"),
        ("letters only", () => TypeInto(PasswordField, "def"), "POPUP_CREATE_ACCOUNT_PASSWORD_FAIL_REQUIREMENTS"),
        ("a digit too, then spaces", () => TypeInto(PasswordField, "12 "), "POPUP_CREATE_ACCOUNT_BIRTHDATE_INCORRECT"),
        ("only the day", () => Choose(Inputs + "Day/DropdownDay", 2), "POPUP_CREATE_ACCOUNT_BIRTHDATE_INCORRECT"),
        ("day, month and a year four years back", () =>
        {
            // Indexes count from zero, so index 2 of the day and of the month gives 03, and index
            // 4 of the year gives the current year minus four. The record check at the end relies
            // on this.
            Choose(Inputs + "Day/DropdownMonth", 2);
            Choose(Inputs + "Day/DropdownYear", 4);
        }, "POPUP_CREATE_ACCOUNT_GENDER_NULL"),
        ("a gender", () => Click(Inputs + "GenderMessage/FemaleButton"), "POPUP_CREATE_ACCOUNT_COUNTRY_NULL"),
        ("a country", () => Choose(Inputs + "Country/Dropdown", 0), null),
    ];

    [Fact]
    public void A_new_learner_registers_through_every_check_of_the_form_in_order_and_is_signed_in_at_the_next_start()
    {
        Click(Screens + "CodeConfirmScreen/ButtonsPanel/NoButton");
        Assert.Equal("splash", Nav.GetScreen());
        Click(Screens + "SplashScreen/ButtonPanel/SignUpBtn");
        // the intro video is not part of the shipped resources: the road goes on at once
        WaitFor("createAccount");
        // The history lists the newest screen first, hence the reversal. The video screen stays in
        // it although nothing was played.
        Assert.Equal(["codeConfirm", "splash", "videoIntroScreen", "createAccount"], Nav.History.Reverse());

        // Fields are not cleared between steps, so typed pieces join up: "  ada" and "lovelace"
        // become the name adalovelace once trimmed, and " abc", "def" and "12 " become the
        // password abcdef12.
        foreach (var (step, fill, message) in FormSteps)
        {
            fill();
            Click(Form + "ButtonsPanel/ContinueButton");
            // A null message marks the step that completes the form. The loop ends before looking
            // for a message, because this press leads on to the avatar screen.
            if (message == null) break;
            Assert.True(Popups.IsMessageOpen, step);
            // The step is compared along with the text so that a failure names the entry of the
            // table it came from.
            Assert.Equal((step, Lang(message)), (step, TakeMessage()));
        }

        WaitFor("createNewAvatarScreen");
        // Fails if any registration screen is left to go back to; an empty history would pass too.
        Assert.Empty(Nav.History.Except(["createNewAvatarScreen"]));
        var record = LoadPlayerRecord();
        Assert.Equal("adalovelace", record["displayName"]);
        Assert.Equal("mum@home.test", record["email"]);
        Assert.Equal("FEMALE", record["gender"]);
        // AF belongs to index 0 of the country list, chosen in the last step.
        Assert.Equal("AF", record["country"]);
        var year = DateTime.Now.Year - 4;
        Assert.Equal($"{year}-03-03T00:00:00.000Z", record["dob"]);
        // the password was trimmed at registration and is trimmed at sign-in alike
        Assert.False(Call(new Platform.Backend.AuthenticationRequest().SetUserName("adalovelace").SetPassword("abcdef12")).HasErrors);

        // some progress to find again at the next start
        Assert.True(Await(Data.Instance.InitialiseData).Success);
        var topic = Data.Instance.GetTopics().First();
        // The topic is found again by its id after the restart, where any unlocked value above
        // zero counts as progress.
        Assert.True(Await(cb => Data.Instance.UpdateUserTopicOnGS(new UserTopic { Id = topic.Name, topicId = topic.Id, unlocked = 1, updatedDate = DateTime.UtcNow }, cb)).Success);

        // No name or password is typed from here on, so home can only be reached with what the
        // device and the backend have kept.
        RestartApp();
        StartMenu("home");
        Assert.True(VantroSDK.IsPlayerAvailable);
        Assert.Equal("adalovelace", Profile.Instance.GetName());
        Assert.True(Data.Instance.GetDataInitialised());
        Assert.True(Data.Instance.GetTopic(topic.Id)!.UserTopic?.unlocked > 0);
        Assert.Equal(["home"], Nav.History);
    }

    [Fact]
    public void A_message_closed_with_the_back_key_never_silences_the_next_press()
    {
        Click(Screens + "CodeConfirmScreen/ButtonsPanel/NoButton");
        Click(Screens + "SplashScreen/ButtonPanel/SignUpBtn");
        WaitFor("createAccount");
        // Name and e-mail are valid, so the missing password is the first check to fail on both
        // presses.
        TypeInto(UserName, "grace");
        TypeInto(Email, "mum@home.test");
        Click(Form + "ButtonsPanel/ContinueButton");
        Assert.True(Popups.IsMessageOpen);
        Platform.UI.TestInput.PressBack();
        // The back key is handled in the frames that follow, so the message is looked at only
        // after stepping.
        Engine.Step(2);
        Assert.False(Popups.IsMessageOpen);

        // Nothing in the form has changed, so the same message has to come up a second time.
        Click(Form + "ButtonsPanel/ContinueButton");
        Assert.Equal(Lang("POPUP_CREATE_ACCOUNT_PASSWORD_NULL"), TakeMessage());
    }
}
