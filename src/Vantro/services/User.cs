using Platform.Backend;
using Platform.Runtime;

namespace Vantro.Service;

/// <summary>The account service, a component of the persistent root object (filled in with the player services).</summary>
public class User : Behaviour
{
    public delegate void ResponseDelegate(bool success, string message);

    public delegate void EventUpdateUserDetailsHandler();

    /// <summary>Raised when an account refresh with a callback has refreshed the account details and the record.</summary>
    #pragma warning disable CS0067, CS0649 // raised and counted by the player services
    public event EventUpdateUserDetailsHandler? EventUpdateUserDetails;
#pragma warning restore CS0067, CS0649

    private static User? _me;

    static User()
    {
        Engine.Resetting += () => _me = null;
    }

    public static User? Instance
    {
        get
        {
            if (!_me.Exists()) _me = SceneObject.FindComponent<User>(includeInactive: true);
            return _me;
        }
    }

    /// <summary>Signs in with user name and password.</summary>
    public void LoginUser(Vantro.ValueObject.User userVO, ResponseDelegate? callback)
    {
        if (BackendClient.Instance == null)
        {
            callback?.Invoke(false, Utility.Lang("SVC_USR_LOGIN_FAILED"));
            return;
        }
        new AuthenticationRequest()
            .SetUserName(userVO.UserName ?? "")
            .SetPassword(userVO.Password ?? "")
            .Send(reply =>
            {
                if (!reply.HasErrors)
                {
                    callback?.Invoke(true, Utility.Lang("SVC_USR_LOGIN_SUCCESS"));
                    return;
                }
                var detail = Utility.GetString(reply.Errors, "DETAILS");
                callback?.Invoke(false, Utility.Lang(detail switch
                {
                    "UNRECOGNISED" => "SVC_USR_LOGIN_NAME_PASSWORD_NOT_MATCH",
                    "LOCKED" => "SVC_USR_LOGIN_ACCOUNT_LOCKED",
                    _ => "SVC_USR_LOGIN_FAILED",
                }));
            }, Utility.GS_TIMEOUT);
    }
}
