/*
 * Checks registering, signing in and changing an account through the app's Account and Profile
 * services against a test backend. Each test starts a callback operation, and Answer turns its
 * callback into a (success, message) pair that is compared with the text table. Register and Login
 * act on one default learner, learner1, so a test logs out before it signs in again. What an
 * operation leaves behind is then read from the Profile and Account singletons, from the server's
 * record or from the saved preferences.
 */
using Platform.Backend;
using Platform.Runtime;
using Platform.Social;
using Platform.Storage;
using Vantro.Service;

namespace Vantro.Tests.Services;

/// <summary>
/// xUnit does not run classes of one collection in parallel. These tests need that, because they
/// change process-wide state such as VantroSDK.IsPlayerAvailable and SocialLogin.TokenIssuer.
/// </summary>
[Collection("app")]
public class AccountServiceTests : ServiceTest
{
    [Fact]
    public void A_registered_learner_gets_a_complete_record_with_the_tenant_defaults()
    {
        var answer = Register();
        Assert.Equal((true, Text("SVC_USR_UPDATE_USERDETAILS_SUCCESS")), answer);
        Assert.NotEqual("SVC_USR_UPDATE_USERDETAILS_SUCCESS", answer.Message); // a real text of the table

        var profile = Profile.Instance;
        Assert.True(profile.VerifyProfileDataStructure());
        Assert.True(Account.isRegisteredUser);
        Assert.Equal("learner1", Account.RawUser!.DisplayName);
        Assert.Equal("CHARACTER_BASE_SKIN1", profile.GetCharacter());
        Assert.Null(profile.GetCostume());
        Assert.Equal("WALLPAPER_PATTERN_TRIANGLES", profile.GetWallpaper());
        Assert.Equal("Hey!", profile.GetStatus());
        Assert.Equal("", profile.GetBrand());
        Assert.Equal(0, profile.GetCoinsBalance());
        var details = profile.GetTenantDetails();
        Assert.True(details.ContainsKey("xp") && details.ContainsKey("coins"));
        Assert.Equal(new DateTime(2015, 3, 7), profile.GetBirthday().Date);
        Assert.True(Shop.Instance.GetItemDataExists());
        Assert.Contains(Account.RawUser.VirtualGoods, g => g.Key == "CHARACTER_BASE_SKIN1");

        // The name stays taken after a log-off, so registering the same default learner again is
        // refused.
        Profile.Instance.LogOutUser();
        Assert.Equal((false, Text("SVC_USR_REGISTER_NAME_TAKEN")), Register());
    }

    [Fact]
    public void Sign_in_answers_the_texts_of_the_table_and_keeps_no_typed_password()
    {
        Register();
        Profile.Instance.LogOutUser();

        Assert.Equal((false, Text("SVC_USR_LOGIN_NAME_PASSWORD_NOT_MATCH")), Login(password: "wrong-one"));
        Assert.Equal((true, Text("SVC_USR_LOGIN_SUCCESS")), Login());
        Assert.Equal("learner1", Account.LoginDetails!.UserName); // the profile-completion road reads the name
        Assert.Null(Account.LoginDetails.Password);
        Assert.Equal("learner1", Profile.Instance.GetName());

        Profile.Instance.LogOutUser();
        Assert.Null(Account.LoginDetails);
        // Five wrong passwords in a row come first, so even the right password is then answered
        // with the locked text.
        for (var i = 0; i < 5; i++) Login(password: "wrong-" + i);
        Assert.Equal((false, Text("SVC_USR_LOGIN_ACCOUNT_LOCKED")), Login());
        // Saving first brings prefs.json up to date, so the search for the password covers what
        // these sign-ins left in the preferences.
        PlayerPrefs.Save();
        Assert.DoesNotContain(Password, File.ReadAllText(Path.Combine(DataDir, "prefs.json")));
    }

    [Fact]
    public void The_social_sign_in_creates_a_player_once_and_signs_it_in_again()
    {
        var first = Answer(cb => Account.LoginUserWithFacebook((ok, m) => cb(ok, m)));
        Settle();
        Assert.Equal((true, Text("SVC_USR_UPDATE_USERDETAILS_SUCCESS")), first);
        Assert.Equal(["public_profile", "email", "user_friends"], SocialLogin.GrantedPermissions);
        Assert.Equal("Social Kid", Profile.Instance.GetName());
        Assert.Equal("CHARACTER_BASE_SKIN1", Profile.Instance.GetCharacter());
        var id = Profile.Instance.GetPlayerId();

        // The second sign-in answers the plain sign-in text instead of the update text of the
        // first, and the unchanged player id shows that no second player was made.
        Profile.Instance.LogOutUser();
        var again = Answer(cb => Account.LoginUserWithFacebook((ok, m) => cb(ok, m)));
        Assert.Equal((true, Text("SVC_USR_LOGIN_FB_SUCCESS")), again);
        Settle();
        Assert.Equal(id, Profile.Instance.GetPlayerId());

        // The issuer now hands out a token the backend does not accept. Both sign-ins are ended
        // first so that a new token is asked for. The failure message is three texts joined by
        // blank lines, from the general failure down to the exact cause.
        SocialLogin.TokenIssuer = _ => "v1.forged.token";
        SocialLogin.LogOut();
        Profile.Instance.LogOutUser();
        var forged = Answer(cb => Account.LoginUserWithFacebook((ok, m) => cb(ok, m)));
        Assert.Equal((false, Text("SVC_USR_LOGIN_FB_FAILED") + "\n\n" + Text("USERDRIVER_LOGIN_FB_CONNECT_FAILED") + "\n\n" +
                             Text("USERDRIVER_LOGIN_FB_ERROR_ACCESSTOKEN_NOT_AUTHENTICATED")), forged);
    }

    [Fact]
    public void A_device_sign_in_is_not_needed_while_a_player_is_available()
    {
        VantroSDK.IsPlayerAvailable = true;
        // The count of sent requests is taken before the call and must not move, which shows that
        // the answer came without asking the backend.
        var sent = Hook.SentCount;
        Assert.Equal((true, "Authorization not required"), Answer(cb => Account.DeviceAuthorization((ok, m) => cb(ok, m))));
        Assert.Equal(sent, Hook.SentCount);
        VantroSDK.IsPlayerAvailable = false;
        Assert.Equal((true, "Authorization success"), Answer(cb => Account.DeviceAuthorization((ok, m) => cb(ok, m))));
        Assert.True(Client.IsDeviceSession);
    }

    [Fact]
    public void Display_name_and_password_changes_reach_account_and_record()
    {
        Register();
        var names = new List<string>();
        Profile.Instance.EventUpdateDisplayName += names.Add;
        Assert.Equal((true, ""), Answer(cb => Profile.Instance.ChangeUserDisplayName("Ada", (ok, m) => cb(ok, m))));
        Assert.Equal(["Ada"], names);
        Assert.Equal("Ada", ServerRecord()["displayName"]);

        // A wrong current password fails with a message naming the cause and leaves the old
        // password valid, since the next change still succeeds with it.
        var wrong = Answer(cb => Profile.Instance.ChangePassword("not-it", "newpass1", (ok, m) => cb(ok, m)));
        Assert.False(wrong.Success);
        Assert.Contains("UNRECOGNISED", wrong.Message);
        Assert.Equal((true, ""), Answer(cb => Profile.Instance.ChangePassword(Password, "newpass1", (ok, m) => cb(ok, m))));
        Profile.Instance.LogOutUser();
        Assert.True(Login(password: "newpass1").Success);

        // The reset-password popup serves password accounts only, and closes its notice when the reply arrives.
        Assert.Equal((false, Text("SCR_RESET_PASSWORD_FAILED_UNRECOGNISED")),
            Answer(cb => Account.ResetPassword("nope", "other12", (ok, m) => cb(ok, m))));
        Assert.Null(Popups.lastBlockText);
        // The lambda drops the message and passes an empty one, so only the failure flag is
        // compared. This learner registered with a password and has no social account to unlink.
        Assert.Equal((false, ""), Answer(cb => Account.UnlinkSocialAccount((ok, _) => cb(ok, ""))));
    }
}
