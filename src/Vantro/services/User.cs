using Platform.Backend;
using Platform.Social;
using Vantro.Controller.Overlay;
using JsonCodec = Platform.Json.Json;

namespace Vantro.Service;

/// <summary>
/// The account service, a component of the persistent root object: registration, sign-in (user name and password,
/// the social sign-in, an anonymous device sign-in), the last account details, and after every sign-in the player
/// record brought up to date. Everything runs on the main thread.
/// </summary>
public class User : Behaviour
{
    public delegate void ResponseDelegate(bool success, string message);

    public delegate void EventUpdateUserDetailsHandler();

    private static User? _me;

    static User()
    {
        Engine.Resetting += () => _me = null;
        PlayerSession.Ended += () => Instance?.Reset();
    }

    /// <summary>The last successful account-details reply.</summary>
    public AccountDetailsResponse? RawUser;

    /// <summary>
    /// The user name (and, only while the sign-in request is on its way, the password) the sign-in screen submitted.
    /// The password is dropped as soon as the request is sent, and the whole value on log-off.
    /// </summary>
    public Vantro.ValueObject.User? LoginDetails;

    public string displayNameFromSocial = "";

    /// <summary>The registration form's details, merged into the new player's first record.</summary>
    public Dictionary<string, object?> newUserDetails = new();

    public bool isRegisteredUser;

    public event EventUpdateUserDetailsHandler? EventUpdateUserDetails;

    private ResponseDelegate? loginDelFacebook;

    public static readonly string[] SocialReadPermissions = ["public_profile", "email", "user_friends"];

    public static User? Instance
    {
        get
        {
            if (!_me.Exists()) _me = SceneObject.FindComponent<User>(includeInactive: true);
            return _me;
        }
    }

    public static AccountDetailsResponse? GetRawUser() => Instance?.RawUser;

    public void Print(string message, bool isError = false) => Utility.Print("[UserService]\n" + message, isError);

    protected override void Awake()
    {
        if (SocialLogin.IsInitialized)
        {
            SocialLogin.ActivateApp();
            return;
        }
        SocialLogin.Init(() =>
        {
            if (SocialLogin.IsInitialized) SocialLogin.ActivateApp();
            else Log.Info("Failed to Initialize the Facebook SDK");
        }, shown => Time.TimeScale = shown ? 1f : 0f);
    }

    /// <summary>Fetches the account details, then gives a new player its defaults or refreshes the player record.</summary>
    public void UpdateUserInfo(ResponseDelegate? callback, bool isNewUser)
    {
        BackendSend.Send(new AccountDetailsRequest(), reply =>
        {
            if (reply.HasErrors)
            {
                // a session the backend no longer knows is not kept for the next start
                BackendLink.ForgetRefusedSession(reply.Errors);
                callback?.Invoke(false, Utility.Lang("SVC_USR_UPDATE_USERDETAILS_FAILED"));
                return;
            }
            RawUser = reply;
            if (isNewUser)
            {
                Data.Instance.LoadLocalUserQuestions();
                Profile.Instance.SetNewPlayerDefaults(callback);
                return;
            }
            Profile.Instance.RefreshCurrentUser((refreshed, _) =>
            {
                if (callback == null) return;
                if (!refreshed)
                {
                    callback(false, Utility.Lang("SVC_USR_UPDATE_USERDETAILS_FAILED"));
                    return;
                }
                EventUpdateUserDetails?.Invoke();
                callback(true, Utility.Lang("SVC_USR_UPDATE_USERDETAILS_SUCCESS"));
            });
        });
    }

    /// <summary>Registers an account (user name as display name), then gives the new player its defaults.</summary>
    public void RegisterNewUser(Vantro.ValueObject.User userVO, ResponseDelegate? callback)
    {
        BackendSend.Send(new RegistrationRequest()
            .SetDisplayName(userVO.UserName ?? "")
            .SetUserName(userVO.UserName ?? "")
            .SetPassword(userVO.Password ?? "")
            .SetScriptData(new Dictionary<string, object?>
            {
                ["emailAddress"] = userVO.EmailAddress ?? "",
                ["isPreRegistration"] = false,
            }), reply =>
            {
                if (reply.HasErrors)
                {
                    if (Utility.GetString(reply.Errors, "USERNAME") == "TAKEN")
                    {
                        Log.Info("IN USE");
                        callback?.Invoke(false, Utility.Lang("SVC_USR_REGISTER_NAME_TAKEN"));
                    }
                    else
                    {
                        Log.Info("FAILED1");
                        callback?.Invoke(false, Utility.Lang("SVC_USR_REGISTER_FAILED"));
                    }
                    return;
                }
                isRegisteredUser = true;
                Profile.Instance.GetPlayerDetails("", (found, _) =>
                {
                    if (found) UpdateUserInfo(callback, true);
                    else callback?.Invoke(false, Utility.Lang("SVC_USR_REGISTER_FAILED"));
                }, false);
            });
    }

    /// <summary>Asks the backend for a free user name made from a display name; other replies are not answered.</summary>
    public void GenerateUserNameByDisplayName(string inputDisplayName, ResponseDelegate? callback)
    {
        BackendSend.Send(new RegistrationRequest()
            .SetDisplayName(inputDisplayName ?? "")
            .SetUserName("")
            .SetPassword("")
            .SetScriptData(new Dictionary<string, object?>
            {
                ["isPreRegistration"] = true,
                ["inputDisplayName"] = inputDisplayName ?? "",
            }), reply =>
            {
                if (reply.ScriptData?.GetValueOrDefault("isPreRegistration") is true)
                    callback?.Invoke(true, Utility.GetString(reply.ScriptData, "genUserName"));
            });
    }

    /// <summary>
    /// Signs in with user name and password, then refreshes the account and the record. The password leaves the
    /// service with the request: it is cleared from the given value and from <see cref="LoginDetails"/> at once.
    /// </summary>
    public void LoginUser(Vantro.ValueObject.User userVO, ResponseDelegate? callback)
    {
        var password = userVO.Password ?? "";
        BackendSend.Send(new AuthenticationRequest()
            .SetUserName(userVO.UserName ?? "")
            .SetPassword(password), reply =>
            {
                if (reply.HasErrors)
                {
                    var detail = Utility.GetString(reply.Errors, "DETAILS");
                    if (detail == "UNRECOGNISED") Log.Info(JsonCodec.Serialize(reply.Errors));
                    callback?.Invoke(false, Utility.Lang(detail switch
                    {
                        "UNRECOGNISED" => "SVC_USR_LOGIN_NAME_PASSWORD_NOT_MATCH",
                        "LOCKED" => "SVC_USR_LOGIN_ACCOUNT_LOCKED",
                        _ => "SVC_USR_LOGIN_FAILED",
                    }));
                    return;
                }
                GetReturningUser(callback);
            });
        ForgetPassword(userVO);
    }

    private void ForgetPassword(Vantro.ValueObject.User userVO)
    {
        userVO.Password = null;
        userVO.NewPassword = null;
        if (LoginDetails != null)
        {
            LoginDetails.Password = null;
            LoginDetails.NewPassword = null;
        }
    }

    /// <summary>For a device already signed in: refreshes the account details and the player record.</summary>
    public void GetReturningUser(ResponseDelegate? callback)
    {
        UpdateUserInfo((ok, _) => callback?.Invoke(ok,
            Utility.Lang(ok ? "SVC_USR_LOGIN_SUCCESS" : "SVC_USR_LOGIN_FAILED_BECAUSE_UPDATE")), false);
    }

    /// <summary>An anonymous device sign-in, for the screens that need the backend without an account.</summary>
    public void DeviceAuthorization(ResponseDelegate? callback)
    {
        if (VantroSDK.IsPlayerAvailable)
        {
            callback?.Invoke(true, "Authorization not required");
            return;
        }
        BackendSend.Send(new DeviceAuthenticationRequest(), reply =>
            callback?.Invoke(!reply.HasErrors, reply.HasErrors ? JsonCodec.Serialize(reply.Errors) : "Authorization success"));
    }

    /// <summary>Signs in through the social sign-in: its log-in, then the backend's connect request.</summary>
    public void LoginUserWithFacebook(ResponseDelegate? callback)
    {
        loginDelFacebook = callback;
        SocialLogin.LogInWithReadPermissions(SocialReadPermissions, GameSparksLoginWithFacebook);
    }

    /// <summary>The second step of the social sign-in: connects the access token to the backend.</summary>
    public void GameSparksLoginWithFacebook(SocialLoginResult result)
    {
        var callback = loginDelFacebook;
        if (!SocialLogin.IsLoggedIn || SocialLogin.CurrentAccessToken == null)
        {
            callback?.Invoke(false, Utility.Lang("SVC_USR_LOGIN_FB_FAILED"));
            return;
        }
        BackendSend.Send(new SocialConnectRequest()
            .SetAccessToken(SocialLogin.CurrentAccessToken.TokenString)
            .SetDoNotLinkToCurrentPlayer(true), reply =>
            {
                if (reply.HasErrors)
                {
                    callback?.Invoke(false, Utility.Lang("SVC_USR_LOGIN_FB_FAILED") + "\n\n" + ConnectFailure(reply.Errors!));
                    return;
                }
                if (reply.NewPlayer)
                {
                    Profile.Instance.GetPlayerDetails("", (found, _) =>
                    {
                        if (found) UpdateUserInfo(loginDelFacebook, true);
                        else callback?.Invoke(false, Utility.Lang("SVC_USR_LOGIN_FB_FAILED"));
                    }, false);
                    return;
                }
                UpdateUserInfo((ok, _) => callback?.Invoke(ok,
                    Utility.Lang(ok ? "SVC_USR_LOGIN_FB_SUCCESS" : "SVC_USR_LOGIN_FB_FAILED_BECAUSE_UPDATE")), false);
            });
    }

    /// <summary>The failure detail of a refused connect request.</summary>
    internal static string ConnectFailure(Dictionary<string, object?> errors)
    {
        var detail = Utility.Lang("USERDRIVER_LOGIN_FB_CONNECT_FAILED");
        string? reason = null;
        if (errors.TryGetValue("accessToken", out var token))
        {
            var value = Text(token);
            reason = value switch
            {
                "ACCOUNT_ALREADY_LINKED" => Utility.Lang("USERDRIVER_LOGIN_FB_ERROR_ACCOUNT_ALREADY_LINKED"),
                "NOTAUTHENTICATED" => Utility.Lang("USERDRIVER_LOGIN_FB_ERROR_ACCESSTOKEN_NOT_AUTHENTICATED"),
                _ => value,
            };
        }
        else if (errors.TryGetValue("code", out var code))
        {
            var value = Text(code);
            reason = value == "NOTAUTHENTICATED" ? Utility.Lang("USERDRIVER_LOGIN_FB_ERROR_CODE_NOT_AUTHENTICATED") : value;
        }
        else if (errors.TryGetValue("REQUIRED", out var required))
        {
            var value = Text(required);
            reason = value == "accessToken" ? Utility.Lang("USERDRIVER_LOGIN_FB_ERROR_REQUIRED_ACCESSTOKEN") : value;
        }
        return reason == null ? detail : detail + "\n\n" + reason;
    }

    private static string Text(object? value) => value as string ?? JsonCodec.Serialize(value);

    public void LoginWithWeChat()
    {
    }

    public void LoginWithQQ()
    {
    }

    /// <summary>
    /// Clears the registration details, the social display name and the account details, and forgets what the
    /// sign-in screen submitted (so no typed password outlives the session); <see cref="isRegisteredUser"/> stays.
    /// </summary>
    public void Reset()
    {
        newUserDetails = new Dictionary<string, object?>();
        displayNameFromSocial = "";
        RawUser = null;
        LoginDetails = null;
    }

    // ---- account maintenance --------------------------------------------------------------------------------------

    /// <summary>
    /// The reset-password popup's change: only for accounts that sign in with a password (no social link); shows the
    /// pending notice while the request is out.
    /// </summary>
    public void ResetPassword(string oldPassword, string newPassword, ResponseDelegate? callback)
    {
        if (RawUser == null || RawUser.ExternalIds is { Count: > 0 })
        {
            callback?.Invoke(false, Utility.Lang("SCR_RESET_PASSWORD_ONLY_FOR_NORMAL_USER"));
            return;
        }
        PopupSystem.Instance?.PopupBlock(Utility.Lang("SCR_RESET_PASSWORD_PENDING"));
        BackendSend.Send(new ChangeUserDetailsRequest()
            .SetNewPassword(newPassword ?? "")
            .SetOldPassword(oldPassword ?? ""), reply =>
            {
                var popup = PopupSystem.Instance;
                popup?.DismissPopup();
                if (!reply.HasErrors)
                {
                    popup?.PopupMessageBox(Utility.Lang("SCR_RESET_PASSWORD_SUCCESS"), Utility.Lang("POPUP_MESSAGE_CLOSE_DEFAULT"), null);
                    callback?.Invoke(true, Utility.Lang("SCR_RESET_PASSWORD_SUCCESS"));
                    return;
                }
                if (Utility.GetString(reply.Errors, "DETAILS") == "UNRECOGNISED")
                    callback?.Invoke(false, Utility.Lang("SCR_RESET_PASSWORD_FAILED_UNRECOGNISED"));
            });
    }

    public void InitNewUserDetails(string newUserName, string newDisplayName, string newEmailAddress, ResponseDelegate? callback)
    {
        BackendSend.Send(new ChangeUserDetailsRequest()
            .SetUserName(newUserName ?? "")
            .SetDisplayName(newDisplayName ?? "")
            .SetScriptData(new Dictionary<string, object?> { ["emailAddress"] = newEmailAddress ?? "", ["isNewUser"] = true }), reply =>
            {
                if (callback == null) return;
                if (!reply.HasErrors) callback(true, Utility.Lang("SVC_USR_CHANGE_USERNAME_SUCCESS"));
                else if (Utility.GetString(reply.Errors, "USERNAME") == "TAKEN") callback(false, Utility.Lang("SVC_USR_CHANGE_USERNAME_TAKEN"));
                else callback(false, Utility.Lang("SVC_USR_CHANGE_USERNAME_FAILED"));
            });
    }

    public void ChangeDisplayName(Vantro.ValueObject.User userVO, ResponseDelegate? callback)
    {
        BackendSend.Send(new ChangeUserDetailsRequest()
            .SetDisplayName(userVO.DisplayName ?? ""), reply => callback?.Invoke(!reply.HasErrors,
                Utility.Lang(reply.HasErrors ? "SVC_USR_CHANGE_DISPLAYNAME_FAILED" : "SVC_USR_CHANGE_DISPLAYNAME_SUCCESS")));
    }

    /// <summary>Changes the password; the passwords are dropped from the given value once the request is sent.</summary>
    public void ChangePassword(Vantro.ValueObject.User userVO, ResponseDelegate? callback)
    {
        BackendSend.Send(new ChangeUserDetailsRequest()
            .SetOldPassword(userVO.Password ?? "")
            .SetNewPassword(userVO.NewPassword ?? ""), reply => callback?.Invoke(!reply.HasErrors,
                Utility.Lang(reply.HasErrors ? "SVC_USR_CHANGE_PASSWORD_FAILED" : "SVC_USR_CHANGE_PASSWORD_SUCCESS")));
        userVO.Password = null;
        userVO.NewPassword = null;
    }

    /// <summary>Removes the link to the social sign-in; the callback learns only whether it worked.</summary>
    public void UnlinkSocialAccount(ResponseDelegate? callback)
    {
        BackendSend.Send(new LogEventRequest("SOCIAL_UNLINK_ACCOUNT"), reply =>
            callback?.Invoke(!reply.HasErrors, reply.HasErrors ? JsonCodec.Serialize(reply.Errors) : ""));
    }
}
