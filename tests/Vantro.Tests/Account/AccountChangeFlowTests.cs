/*
 * Plays through the account screens as a user would: it fills fields and presses buttons by object
 * path, runs frames until the backend's answer appears, and compares the popup with the localised
 * text. Navigation, popups and sign-in state are static and shared by the whole app, which is why
 * the class belongs to the "app" collection. Where a screen reports success, several tests also
 * look behind it, at the stored player record, the outbox table or a fresh sign-in. Helpers not
 * declared here, such as SignInAsPlayer and Pump, are inherited.
 */
using Platform.Backend;
using Platform.Input;
using Platform.Runtime;
using Platform.Storage;
using Platform.UI;
using Vantro.Controller;
using Vantro.Service;

namespace Vantro.Tests.Account;

/// <summary>Password recovery, the e-mail and password changes, the settings popup, grade selection and the two unreached screens.</summary>
[Collection("app")]
public class AccountChangeFlowTests : PlayerFlowTest
{
    private const string Forgot = Screens + "ForgotPasswordScreen/";
    private const string ChangePassword = Screens + "ChangePasswordScreen/";
    private const string Settings = Overlay + "SettingsPopup/";
    private const string SettingsButtons = Settings + "ContentArea/UserServicesPanel/UserServicesButtonsPanel/";

    /// <summary>
    /// Empties the field first, so that the typed text replaces what an earlier step left instead
    /// of being added to it.
    /// </summary>
    private static void Fill(string path, string text)
    {
        TestInput.Find(path).GetComponent<InputField>()!.Value = "";
        TypeInto(path, text);
    }

    /// <summary>The recipient and text of every message in the backend's outbox.</summary>
    private static List<string> Outbox()
    {
        // Opened read-only, so looking at the backend's database cannot change it.
        using var db = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + DataPaths.BackendDatabase + ";Mode=ReadOnly");
        db.Open();
        using var query = db.CreateCommand();
        query.CommandText = "SELECT recipient || ' ' || body FROM outbox ORDER BY id";
        using var rows = query.ExecuteReader();
        var found = new List<string>();
        while (rows.Read()) found.Add(rows.GetString(0));
        return found;
    }

    /// <summary>
    /// Presses a button, runs until a message is open and returns its text. The message is taken
    /// within the same call, because one left open would satisfy the next wait at once with an old
    /// answer.
    /// </summary>
    private static string AnswerTo(string button)
    {
        Click(button);
        Pump(() => Popups.IsMessageOpen);
        return TakeMessage();
    }

    [Fact]
    public void Forgot_password_checks_the_name_writes_a_reset_message_and_ends_the_anonymous_sign_in()
    {
        // The account has to exist before its password can be recovered. The clicks then leave the
        // new account's code screen and reach the recovery form by way of the sign-in screen.
        CreateAccount("learner1");
        Click(Screens + "CodeConfirmScreen/ButtonsPanel/NoButton");
        Click(Screens + "SplashScreen/ButtonPanel/SignInBtn");
        Click(Screens + "SigninScreen/FormPanel/ButtonPanel/ForgotPassWordButton");
        Assert.Equal("forgotpassword", Nav.GetScreen());
        const string name = Forgot + "UserNameTextField/UserNameField/FormInput";
        const string email = Forgot + "EmailTextField/EmailField/FormInput";

        // The rows run in order on one open screen, and a row with an empty fill leaves the fields
        // as they are. "  ada " is six characters long but refused as too short, so the spaces
        // around a name do not count.
        var steps = new (string Step, Action Fill, string Button, string Message)[]
        {
            ("no name", () => { }, "UserNameButton", "POPUP_CREATE_ACCOUNT_USERNAME_NULL"),
            ("three letters with spaces", () => Fill(name, "  ada "), "UserNameButton", "POPUP_CREATE_ACCOUNT_USERNAME_TOO_SHORT"),
            ("a name nobody has", () => Fill(name, "nobody"), "UserNameButton", "POPUP_RESET_PASSWORD_FAILED_NOEXIST"),
            ("no address", () => { }, "EmailButton", "POPUP_CREATE_ACCOUNT_EMAIL_NULL"),
        };
        foreach (var (step, fill, button, message) in steps)
        {
            fill();
            // The step's name is put on both sides, so a failure shows which row broke.
            Assert.Equal((step, Lang(message)), (step, AnswerTo(Forgot + button)));
            // No refusal may leave the client signed in, so this is checked after each row and not
            // just at the end.
            Assert.False(Client.Authenticated, step);
            Assert.Equal("forgotpassword", Nav.GetScreen());
        }

        Fill(email, " learner1@home.test ");
        Click(Forgot + "EmailButton");
        Pump(() => Popups.IsMessageOpen);
        Assert.Equal(Lang("POPUP_RESET_PASSWORD_EMAIL_SENT"), TakeMessage());
        Assert.Equal("splash", Nav.GetScreen());
        // The history is emptied as well, so there is no way back to the finished form.
        Assert.Empty(Nav.History);
        Assert.False(Client.Authenticated);
        var body = Outbox();
        // The address was typed with spaces around it and is stored without them. Assert.Single
        // also proves that the refused attempts wrote no message.
        Assert.StartsWith("learner1@home.test A password recovery", Assert.Single(body));
        Assert.DoesNotContain(Password, body[0]);
    }

    [Fact]
    public void The_password_change_refuses_what_it_must_and_then_changes_the_password()
    {
        SignInAsPlayer("changePassword");
        const string old = ChangePassword + "InputPanel/OldTextField/OldField/FormInput";
        const string fresh = ChangePassword + "InputPanel/NewTextField/NewField/FormInput";
        // The rows follow the order of the checks. Two empty fields count as the same password,
        // and so does the old one with spaces around it, since the new one is trimmed. The wrong
        // old password is paired with an acceptable new one, so that no earlier rule can refuse it
        // first.
        var steps = new (string Old, string New, string Message)[]
        {
            ("", "", "POPUP_CHANGE_PASSWORD_SAME"),
            (Password, " " + Password + " ", "POPUP_CHANGE_PASSWORD_SAME"),
            (Password, "abc1", "POPUP_CREATE_ACCOUNT_PASSWORD_TOO_SHORT"),
            (Password, "abcdefgh", "POPUP_CREATE_ACCOUNT_PASSWORD_FAIL_REQUIREMENTS"),
            ("wrong1234", "better99", "POPUP_CHANGE_PASSWORD_WRONGOLD"),
        };
        foreach (var (o, n, message) in steps)
        {
            Fill(old, o);
            Fill(fresh, n);
            Assert.Equal((o, n, Lang(message)), (o, n, AnswerTo(ChangePassword + "SigninBtn")));
            Assert.Equal("changePassword", Nav.GetScreen());
        }

        // A successful change goes back to the previous screen, so the history is rebuilt with
        // moreScreen just before this one.
        Nav.ClearHistory();
        Nav.GoTo("moreScreen", true);
        Nav.GoTo("changePassword", true);
        Engine.Step(2);
        Assert.Equal("", TestInput.Find(old).GetComponent<InputField>()!.Value); // emptied at every opening
        Fill(old, Password);
        Fill(fresh, " better99 ");
        Assert.Equal(Lang("POPUP_CHANGE_PASSWORD_SUCCESS"), AnswerTo(ChangePassword + "SigninBtn"));
        Assert.Equal("moreScreen", Nav.GetScreen());
        // The reset drops the current session, so the sign-in below can succeed only if the
        // backend holds the new password. It also shows that " better99 " was saved without its
        // spaces.
        Client.Reset();
        Pump(() => Client.Available);
        Assert.False(Call(new AuthenticationRequest().SetUserName("learner1").SetPassword("better99")).HasErrors);
    }

    [Fact]
    public void The_email_change_validates_the_address_and_writes_it_to_the_record()
    {
        SignInAsPlayer("changeEmail");
        const string field = Screens + "ChangeEmailScreen/UserNameTextField/UserNameField/FormInput";
        Assert.Equal(Lang("POPUP_CREATE_ACCOUNT_EMAIL_NULL"), AnswerTo(Screens + "ChangeEmailScreen/SigninBtn"));
        Fill(field, "grown-up@");
        Assert.Equal(Lang("POPUP_CREATE_ACCOUNT_EMAIL_INVALID"), AnswerTo(Screens + "ChangeEmailScreen/SigninBtn"));
        Fill(field, "  mum@home.test ");
        Assert.Equal(Lang("POPUP_CHANGE_EMAIL_SUCCESS"), AnswerTo(Screens + "ChangeEmailScreen/SigninBtn"));
        // Reads the stored record instead of relying on the success message; the address was saved
        // trimmed.
        Assert.Equal("mum@home.test", LoadPlayerRecord()["email"]);
    }

    [Fact]
    public void The_settings_popup_switches_every_text_to_the_chosen_language_and_logs_off_only_by_its_sign_out_button()
    {
        SignInAsPlayer("moreScreen");
        Popups.PopupSettingsBox();
        Engine.Step(2);
        var popup = SceneObject.FindComponent<Controller.Overlay.SettingsPopup>()!;
        Assert.Equal(Config.languages!.Select(l => l.text), popup.languageButtons.Select(b => b.GetLanguage()!.text));
        // The button of the language in use cannot be pressed, and at the start that is English.
        Assert.Equal(Config.languages!.Select(l => l.text != "english"), popup.languageButtons.Select(b => b.GetComponent<Button>()!.Interactable));
        Assert.False(TestInput.Find(SettingsButtons + "ChangeGradeButton").ActiveSelf);

        var french = popup.languageButtons.First(b => b.GetLanguage()!.text == "french");
        TestInput.Click(french.SceneObject);
        Engine.Step(2);
        Assert.Equal("french", PlayerPrefs.GetString("localisation", ""));
        Assert.False(french.GetComponent<Button>()!.Interactable);
        Assert.True(popup.languageButtons[0].GetComponent<Button>()!.Interactable);
        var texts = Localisation.Instance!;
        Assert.Equal(texts.GetText("UI_SETTINGS_TITLE"), TestInput.Find(Settings + "Heading/Text").GetComponent<Text>()!.Value);
        Assert.Equal("Réglages", texts.GetText("UI_SETTINGS_TITLE"));
        // Collects the visible texts that are bound to a key. Binders with an empty key have
        // nothing to look up and are left out.
        var shown = SceneObject.FindComponents<LocalisationGetterTMP>().Where(b => b.stringName.Length > 0 && b.SceneObject.ActiveInHierarchy).ToList();
        // Without this check the loop below would also pass on an empty list.
        Assert.True(shown.Count > 10);
        foreach (var binder in shown) Assert.Equal(texts.GetText(binder.stringName), binder.GetComponent<Text>()!.Value);

        Click(SettingsButtons + "LogOffButton");
        Assert.True(Popups.IsConfirmOpen);
        // The confirm popup's buttons are swapped in meaning: YesBtn carries the "no" text and
        // keeps the player signed in, while NoBtn logs off. Object names alone would mislead here.
        Assert.Equal(texts.GetText("SCR_PROFILE_MAIN_LOGOFF_NO"), TestInput.Find(Overlay + "ConfirmPopup/ButtonArea/YesBtn/Text").GetComponent<Text>()!.Value);
        Click(Overlay + "ConfirmPopup/ButtonArea/YesBtn");
        Assert.True(VantroSDK.IsPlayerAvailable);
        Assert.Equal("moreScreen", Nav.GetScreen());

        Popups.PopupSettingsBox();
        Engine.Step(2);
        Click(SettingsButtons + "LogOffButton");
        Click(Overlay + "ConfirmPopup/ButtonArea/NoBtn");
        Assert.False(VantroSDK.IsPlayerAvailable);
        Assert.Equal("splash", Nav.GetScreen());
        // The screen changes at once, but the client's sign-out may finish later, so it is waited
        // for.
        Pump(() => !Client.Authenticated);
    }

    [Theory]
    [InlineData("ChangeEmailButton", "changeEmail")]
    [InlineData("ChangePasswordButton", "changePassword")]
    public void The_account_buttons_of_the_settings_popup_close_it_and_open_their_screen(string button, string screen)
    {
        SignInAsPlayer("moreScreen");
        Popups.PopupSettingsBox();
        Engine.Step(2);
        Click(SettingsButtons + button);
        Assert.Equal(screen, Nav.GetScreen());
        Assert.False(Popups.IsSettingsOpen);
        // The history lists the newest screen first and includes the current one. Its first two
        // entries are reversed to read in the order visited.
        Assert.Equal(["moreScreen", screen], Nav.History.Take(2).Reverse());
    }

    [Fact]
    public void With_grades_on_a_returning_player_picks_a_year_and_lands_home_and_a_failed_save_says_so()
    {
        VantroSDK.useGrade = true;
        SignInAsPlayer("gradeselect");
        // Cleared by hand, so that finding it true at the end proves the grade choice set it.
        VantroSDK.IsPlayerAvailable = false;
        // Set only after signing in, because the sign-in's own requests would otherwise use up the
        // one lost reply.
        Hook.DropNextReplies(1);
        Click(Screens + "GradeSelectScreen/YearOneButton");
        Assert.True(Popups.IsBlockerOpen);
        // The request must be on its way before time jumps. The single long tick then passes the
        // timeout without a real wait.
        Pump(() => Hook.Sent.Any(m => m.Contains("\"grade\"")));
        Engine.Tick(Utility.GS_TIMEOUT + 1);
        Pump(() => Popups.IsMessageOpen);
        Assert.Equal(Lang("SVC_USR_UPDATE_USERDETAILS_FAILED"), TakeMessage());
        Assert.Equal("gradeselect", Nav.GetScreen());

        Click(Screens + "GradeSelectScreen/YearTwoButton");
        WaitFor("home");
        Assert.True(VantroSDK.IsPlayerAvailable);
        // The hook loses only the reply, so the first save was still passed on to the backend; 2
        // shows that the second choice is the one that stands. JSON numbers are read back as
        // doubles, hence 2.0.
        Assert.Equal(2.0, LoadPlayerRecord()["grade"]);
    }

    [Fact]
    public void The_language_screen_offers_the_languages_and_goes_on_and_the_user_name_screen_fills_in_a_free_name()
    {
        Nav.GoTo("languageSelection", true);
        Engine.Step(3);
        // One child per configured language, so anything else placed in this panel would break the
        // count.
        Assert.Equal(Config.languages!.Count, TestInput.Find(Screens + "LanguageScreen/LanguagesPanel/LanButtonsPanel").Transform.Children.Count);
        Click(Screens + "LanguageScreen/ContinueButton");
        Assert.Equal("codeConfirm", Nav.GetScreen());

        Nav.GoTo("setUserName", true);
        Engine.Step(3);
        var inputs = TestInput.Find(Screens + "SetUserNameScreen/InputCard/InputPanel").Transform.Children
            .Select(c => c.SceneObject.GetComponent<FormInput>()!.inputField!).ToList();
        var next = TestInput.Find(Screens + "SetUserNameScreen/NextBtn").GetComponent<Button>()!;
        // The button stays off until a free user name has arrived, which is what the wait further
        // down relies on.
        Assert.False(next.Interactable);
        TestInput.Click(inputs[0].SceneObject);
        TestInput.Type("Ada Lovelace");
        TestInput.PressKey(KeyCode.Return);
        Pump(() => next.Interactable);
        // The second field is filled by the app and locked, so the player can read the generated
        // name but not edit it.
        var generated = inputs[1];
        Assert.NotEqual("", generated.Value);
        Assert.False(generated.Interactable);
        Click(Screens + "SetUserNameScreen/NextBtn");
        Assert.True(Popups.IsBlockerOpen);
        // The blocker goes away by itself after PendingSeconds. One tick slightly longer than that
        // gets past the wait, and a further frame follows before the check.
        Engine.Tick(Controller.Login.SetUserNameScreen.PendingSeconds + 0.1f);
        Engine.Step(1);
        Assert.False(Popups.IsBlockerOpen);
    }
}
