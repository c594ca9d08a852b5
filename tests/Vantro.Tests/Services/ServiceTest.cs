using Platform.Runtime;
using Platform.Social;
using Platform.Storage;
using Vantro.Controller.Overlay;
using Vantro.Service;

namespace Vantro.Tests.Services;

/// <summary>
/// The player services against the embedded backend: a root object with the text table and the account service,
/// the popup overlay, and the social sign-in stand-in wired to the backend's tokens.
/// </summary>
public abstract class ServiceTest : BackendAppTest
{
    protected readonly User Account;
    protected readonly PopupSystem Popups;

    protected ServiceTest()
    {
        var root = new SceneObject("Root");
        root.AddComponent<Localisation>();
        Account = root.AddComponent<User>();
        Popups = new SceneObject("Overlay").AddComponent<PopupSystem>();
        SocialLogin.UseDialog = false;
        SocialLogin.Identity = new SocialIdentity("fb-kid", "Social Kid", null);
        SocialLogin.TokenIssuer = identity => Service.SocialTokens.Issue(identity.Id, identity.Name, identity.Email);
    }

    protected static string Text(string key) => Utility.Lang(key);

    /// <summary>Runs an operation and waits for its one answer.</summary>
    protected static (bool Success, string Message) Answer(Action<Action<bool, string>> operation)
    {
        var answers = new List<(bool, string)>();
        operation((ok, message) => answers.Add((ok, message)));
        Pump(() => answers.Count > 0);
        Engine.Step(2);
        return Assert.Single(answers);
    }

    /// <summary>Lets every reply still under way arrive.</summary>
    protected void Settle()
    {
        Pump(() => Client.PendingCount == 0);
        Engine.Step(2);
    }

    /// <summary>Fills the registration form's details, as the registration screen does, and registers.</summary>
    protected (bool Success, string Message) Register(string userName = "learner1", string password = Password)
    {
        Account.newUserDetails = new Dictionary<string, object?>
        {
            ["displayName"] = userName, ["email"] = userName + "@example.com", ["dob"] = "7-3-2015",
            ["userHasSetDOB"] = true, ["gender"] = "FEMALE", ["country"] = "GB",
        };
        var user = new Vantro.ValueObject.User { UserName = userName, Password = password, EmailAddress = userName + "@example.com" };
        var answer = Answer(cb => Account.RegisterNewUser(user, (ok, m) => cb(ok, m)));
        Settle();
        return answer;
    }

    protected (bool Success, string Message) Login(string userName = "learner1", string password = Password)
    {
        var user = new Vantro.ValueObject.User { UserName = userName, Password = password };
        Account.LoginDetails = user;
        var answer = Answer(cb => Account.LoginUser(user, (ok, m) => cb(ok, m)));
        Settle();
        return answer;
    }

    /// <summary>The own record as the backend holds it now.</summary>
    protected Dictionary<string, object?> ServerRecord()
    {
        var reply = Call(new Platform.Backend.LogEventRequest("PROFILE_GET_PLAYER_DETAILS").SetEventAttribute("tenant", "QTV"));
        Assert.False(reply.HasErrors, reply.JSONString);
        return Assert.IsType<Dictionary<string, object?>>(reply.ScriptData!["response"]);
    }

    protected static Dictionary<string, object?> Table(Dictionary<string, object?> record, string key) =>
        Assert.IsType<Dictionary<string, object?>>(record[key]);

    public override void Dispose()
    {
        SocialLogin.Identity = null;
        SocialLogin.TokenIssuer = null;
        SocialLogin.UseDialog = true;
        base.Dispose();
    }
}
