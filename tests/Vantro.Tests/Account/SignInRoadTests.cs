/*
 * Follows learners who already have an account, or a social identity, through start-up, the
 * sign-in screen and the form for missing details. RegisterBareLearner prepares an account without
 * details and signs it out; OpenSignIn and SignInOnScreen then do what the learner would do by
 * hand. Start-up tests restart the app and check where it lands: codeConfirm without a player
 * session, updateProfile with an incomplete record, home with a complete one. A learner may be
 * signed in to the backend and still not be the available player, which takes a complete record.
 */
using Platform.Backend;
using Platform.Runtime;
using Platform.Storage;
using Platform.Templates;
using Platform.UI;
using Vantro.Service;

namespace Vantro.Tests.Account;

/// <summary>Returning learners: at start-up, on the sign-in screen, and with a record that lacks details.</summary>
[Collection("app")]
public class SignInRoadTests : AccountFlowTest
{
    private const string Signin = Screens + "SigninScreen/FormPanel/";
    private const string Details = Screens + "UpdateDetailsScreen/InputPanel/";

    private void OpenSignIn()
    {
        Click(Screens + "CodeConfirmScreen/ButtonsPanel/NoButton");
        Click(Screens + "SplashScreen/ButtonPanel/SignInBtn");
        Assert.Equal("signin", Nav.GetScreen());
    }

    /// <summary>
    /// Expects the sign-in screen to be open with empty fields, because typing adds to what a field
    /// holds. It returns on refusal as well as on success, so the caller checks which of the two
    /// happened.
    /// </summary>
    private void SignInOnScreen(string userName, string password)
    {
        TypeInto(Signin + "InputPanel/Username/FormInput", userName);
        TypeInto(Signin + "InputPanel/Password/FormInput", password);
        Click(Signin + "ButtonPanel/SigninBtn");
        // Either end of the attempt stops the wait: the blocker has closed, or a message is open
        // even if the blocker is still there. The steps afterwards let the screen settle.
        Pump(() => !Popups.IsBlockerOpen || Popups.IsMessageOpen, 20_000);
        Engine.Step(2);
    }

    /// <summary>A registered learner whose record has none of the details a complete player needs, signed out.</summary>
    private void RegisterBareLearner()
    {
        // Registration leaves the client signed in; the reset ends that session, so the tests
        // start as a returning learner would.
        RegisterLearner();
        Client.Reset();
        Engine.Step(2);
    }

    [Theory]
    [InlineData("a stored session the backend no longer knows")]
    [InlineData("an anonymous device session")]
    public void A_start_without_a_live_player_session_takes_the_new_device_road_and_keeps_the_stored_data(string session)
    {
        // The row's text doubles as the switch between the two kinds of session.
        if (session.StartsWith("a stored"))
        {
            RegisterLearner();
            // Overwriting the stored token makes the restart offer a session that the backend has
            // to refuse.
            PlayerPrefs.SetString(BackendClient.AuthTokenKey, "no-longer-known");
        }
        else
        {
            // The list serves as flag and result in one: an entry means the answer has come, and
            // its value says whether the sign-in worked.
            var answers = new List<bool>();
            User.Instance!.DeviceAuthorization((ok, _) => answers.Add(ok));
            Pump(() => answers.Count > 0);
            Assert.True(answers[0] && Client.IsDeviceSession);
        }
        // This setting has nothing to do with the session and must survive when the session is
        // given up.
        PlayerPrefs.SetString("localisation", "german");

        RestartApp();
        StartMenu("codeConfirm");

        Assert.False(Client.Authenticated);
        Assert.False(Popups.IsMessageOpen);
        Assert.False(VantroSDK.IsPlayerAvailable);
        Assert.Equal("german", PlayerPrefs.GetString("localisation"));
    }

    [Fact]
    public void A_failed_progress_step_at_start_up_is_logged_and_the_learner_still_reaches_home()
    {
        RegisterCompleteLearner();

        RestartApp();
        // Set after the restart and before the menu loads, so that the request lost is the one
        // start-up makes.
        Hook.DropRepliesForEvent("PROGRESS_LIST_USER_TOPICS");
        // The scene is loaded by hand because this test has to move the clock itself while it
        // waits for home.
        Assert.True(SceneTable.Install());
        SceneManager.LoadNow(SceneManager.EntryByName("menu")!);
        Pump(() => Data.Instance.GetDataInitialised(), 20_000);
        // the lost reply times out on the frame clock
        for (var i = 0; i < 400 && Nav.GetScreen() != "home"; i++)
        {
            // At most 400 rounds of a quarter second make 100 seconds on the frame clock, while
            // the short sleep gives real time for the replies that do arrive.
            Engine.Tick(0.25f);
            Thread.Sleep(1);
        }
        Assert.Equal("home", Nav.GetScreen());

        // Without this line the test would also pass if the reply had not been lost at all.
        Assert.True(Log.Contains("LoadingScreen: Failed to receive user topics."));
        Assert.True(VantroSDK.IsPlayerAvailable);
        Assert.True(Data.Instance.GetDataInitialised());
    }

    [Fact]
    public void A_returning_learner_with_an_incomplete_record_goes_from_start_up_to_the_form_without_loading_progress()
    {
        RegisterLearner();
        RestartApp();
        StartMenu("updateProfile");

        // An empty history means that the back key cannot lead out of the form to an earlier
        // screen.
        Assert.Empty(Nav.History);
        Assert.False(VantroSDK.IsPlayerAvailable);
        Assert.False(Data.Instance.GetDataInitialised());
        Assert.Equal("learner1", Platform.UI.TestInput.Find(Details + "UsernameMessage/UsernameLabel").GetComponent<Text>()!.Value);
    }

    /// <summary>
    /// The blank rows fail on one field each. The last row has both fields filled, so being offline
    /// is the only reason left for the refusal.
    /// </summary>
    [Theory]
    [InlineData("   ", Password, false, "SCR_SPLASH_SIGNIN_MISSING_FIELD")]
    [InlineData("learner1", "   ", false, "SCR_SPLASH_SIGNIN_MISSING_FIELD")]
    [InlineData("learner1", Password, true, "SCR_OFFLINE_NOTICE")]
    public void The_sign_in_form_sends_nothing_without_both_fields_or_while_offline(string userName, string password, bool offline, string message)
    {
        RegisterBareLearner();
        OpenSignIn();
        State.Instance.OfflineMode = offline;
        // Counted after the registration and the way to the form, which may send messages of their
        // own, so that only the press itself is measured.
        var sent = Hook.SentCount;

        SignInOnScreen(userName, password);

        Assert.Equal(Lang(message), TakeMessage());
        Assert.Equal(sent, Hook.SentCount);
        Assert.False(Client.Authenticated);
    }

    [Fact]
    public void The_social_sign_in_of_a_new_player_runs_the_chain_to_the_form_that_completes_the_record()
    {
        // A fixed identity replaces the dialog. It has a name but no e-mail, and its token comes
        // from the test service.
        Platform.Social.SocialLogin.UseDialog = false;
        Platform.Social.SocialLogin.Identity = new Platform.Social.SocialIdentity("fb-kid", "Social Kid", null);
        Platform.Social.SocialLogin.TokenIssuer = identity => Service.SocialTokens.Issue(identity.Id, identity.Name, identity.Email);
        try
        {
            OpenSignIn();
            Click(Screens + "SigninScreen/TopPanel/SocialButtonsPanel/FBBtn");
            WaitFor("updateProfile");

            Assert.Equal("Social Kid", Platform.UI.TestInput.Find(Details + "UsernameMessage/UsernameLabel").GetComponent<Text>()!.Value);
            Assert.Empty(Nav.History);
        }
        finally
        {
            // These settings are static and would reach into later tests, so they are put back
            // even when an assertion fails.
            Platform.Social.SocialLogin.Identity = null;
            Platform.Social.SocialLogin.TokenIssuer = null;
            Platform.Social.SocialLogin.UseDialog = true;
        }
    }

    [Fact]
    public void A_wrong_password_is_refused_with_its_message_and_the_typed_name_is_not_kept()
    {
        RegisterBareLearner();
        OpenSignIn();

        SignInOnScreen("learner1", "wrong-password1");

        Assert.Equal(Lang("SVC_USR_LOGIN_NAME_PASSWORD_NOT_MATCH"), TakeMessage());
        Assert.Equal("signin", Nav.GetScreen());
        // The name is dropped from the account service's login details only. The input field still
        // shows it for another try, while the password field is emptied.
        Assert.Null(User.Instance!.LoginDetails);
        Assert.Equal("learner1", Platform.UI.TestInput.Find(Signin + "InputPanel/Username/FormInput").GetComponent<InputField>()!.Value);
        Assert.Equal("", Platform.UI.TestInput.Find(Signin + "InputPanel/Password/FormInput").GetComponent<InputField>()!.Value);
        Assert.False(Client.Authenticated);
    }

    [Fact]
    public void A_record_that_lacks_details_is_completed_on_the_form_and_the_learner_lands_home_available()
    {
        RegisterBareLearner();
        OpenSignIn();

        // The spaces around the name are deliberate: the sign-in has to trim them to find
        // learner1.
        SignInOnScreen(" learner1 ", Password);
        WaitFor("updateProfile");
        Assert.Empty(Nav.History);
        // The learner is signed in at this point but becomes the available player only when the
        // form is done.
        Assert.False(VantroSDK.IsPlayerAvailable);
        Assert.Equal("learner1", Platform.UI.TestInput.Find(Details + "UsernameMessage/UsernameLabel").GetComponent<Text>()!.Value);

        Click(Screens + "UpdateDetailsScreen/ButtonsPanel/ContinueButton");
        Assert.Equal(Lang("POPUP_CREATE_ACCOUNT_EMAIL_NULL"), TakeMessage());
        TypeInto(Details + "EmailMessage/EmailInput/FormInput", "dad@home.test");
        Click(Screens + "UpdateDetailsScreen/ButtonsPanel/ContinueButton");
        // the date checks come before the emptiness check on this form
        Assert.Equal(Lang("POPUP_CREATE_ACCOUNT_YEAR_INVALID"), TakeMessage());
        // Counted from zero, the indexes 4, 5 and 5 give day 05, month 06 and the current year
        // minus five, as the record shows below.
        Choose(Details + "Day/DropdownDay", 4);
        Choose(Details + "Day/DropdownMonth", 5);
        Choose(Details + "Day/DropdownYear", 5);
        Click(Screens + "UpdateDetailsScreen/ButtonsPanel/ContinueButton");
        Assert.Equal(Lang("POPUP_CREATE_ACCOUNT_COUNTRY_NULL"), TakeMessage());
        // Index 1 of the country list is stored as AL.
        Choose(Details + "Country/Dropdown", 1);
        // no gender chosen is accepted here
        Click(Screens + "UpdateDetailsScreen/ButtonsPanel/ContinueButton");

        WaitFor("home");
        Assert.True(VantroSDK.IsPlayerAvailable);
        Assert.Equal(["home"], Nav.History);
        Assert.Null(User.Instance!.LoginDetails);
        var record = LoadPlayerRecord();
        Assert.Equal("learner1", record["displayName"]);
        Assert.Equal("dad@home.test", record["email"]);
        // An omitted gender is stored as a value of its own and not left empty, so the record
        // counts as complete.
        Assert.Equal("NONE_CHOSEN", record["gender"]);
        Assert.Equal("AL", record["country"]);
        Assert.Equal("Hey!", record["status"]);
        Assert.Equal($"{DateTime.Now.Year - 5}-06-05T00:00:00.000Z", record["dob"]);
        var tenant = Assert.IsType<Dictionary<string, object?>>(record["tenantDetails"]);
        Assert.Equal("QTV", tenant["tenant"]);
        // the balances stay the backend's
        Assert.True(tenant.ContainsKey("xp") && tenant.ContainsKey("coins"));
        Assert.True(Profile.Instance.VerifyProfileDataStructure());
    }
}
