using Platform.Backend;
using Platform.Input;
using Platform.Runtime;
using Platform.UI;
using Vantro.Controller;
using Vantro.Service;
using Vantro.Tests.Shell;

namespace Vantro.Tests.Community;

/// <summary>
/// The menu with the real embedded backend and several learners: the app signs in as one at a time, the way a
/// returning learner does; other learners act from a second device in between.
/// </summary>
public abstract class CommunityScreenTest : MenuTest
{
    private readonly List<BackendClient> _devices = [];
    protected readonly Dictionary<string, string> Ids = new();

    private static Vantro.Service.User Account => Vantro.Service.User.Instance!;

    /// <summary>Registers a learner through the account service (born in 2000, or in 2015 for a young one).</summary>
    protected string Register(string name, bool young = false)
    {
        Account.newUserDetails = new Dictionary<string, object?>
        {
            ["displayName"] = name, ["email"] = name + "@example.com", ["dob"] = young ? "7-3-2015" : "7-3-2000",
            ["userHasSetDOB"] = true, ["gender"] = "FEMALE", ["country"] = "GB",
        };
        var user = new ValueObject.User { UserName = name, Password = Password, EmailAddress = name + "@example.com" };
        var answers = new List<bool>();
        Account.RegisterNewUser(user, (ok, _) => answers.Add(ok));
        Pump(() => answers.Count > 0);
        Settle();
        Assert.True(answers.Single());
        Ids[name] = Vantro.Service.User.GetRawUser()!.UserId!;
        // the content, once a learner is signed in (the challenge cards and the news wall look activities up)
        LoadContentAndGameScenes();
        return Ids[name];
    }

    /// <summary>Signs the app in as the learner; the community lists of the one before are forgotten.</summary>
    protected void SignInAs(string name)
    {
        Social.Instance.Reset();
        Newsfeed.Instance.Reset();
        Vantro.Service.Challenge.Instance.Reset();
        var answers = new List<bool>();
        Account.LoginUser(new ValueObject.User { UserName = name, Password = Password }, (ok, _) => answers.Add(ok));
        Pump(() => answers.Count > 0);
        Settle();
        Assert.True(answers.Single());
        Popups.Reset();
        Engine.Step(2);
    }

    protected void Settle()
    {
        Pump(() => Client.PendingCount == 0);
        Engine.Step(3);
    }

    /// <summary>The second learner asks, the first accepts, both from devices.</summary>
    protected void MakeFriends(string a, string b)
    {
        On(Device(b), "FRIEND_CREATE_REQUEST", ("player", Ids[a]));
        var device = Device(a);
        var list = On(device, "SOCIAL_GET_LIST");
        var request = ((List<object?>)list.ScriptData!["friendRequests"]!).OfType<Dictionary<string, object?>>()
            .Single(r => ((Dictionary<string, object?>)r["challenger"]!)["id"] as string == Ids[b]);
        Assert.False(On(device, "FRIEND_ACCEPT_REQUEST", ("friendRequestId", (string)request["challengeId"]!)).HasErrors);
    }

    /// <summary>Another device, signed in as the learner.</summary>
    protected BackendClient Device(string name)
    {
        var device = new BackendClient(OpenTransport());
        _devices.Add(device);
        Pump(() => device.Available);
        Assert.False(On(device, new AuthenticationRequest().SetUserName(name).SetPassword(Password)).HasErrors);
        return device;
    }

    protected static LogEventResponse On(BackendClient device, string eventKey, params (string Key, string Value)[] attributes)
    {
        var request = new LogEventRequest(eventKey);
        foreach (var (key, value) in attributes) request.SetEventAttribute(key, value);
        return On(device, request);
    }

    protected static T On<T>(BackendClient device, BackendRequest<T> request) where T : BackendResponse
    {
        T? reply = null;
        device.Send(request, r => reply = r);
        Pump(() => reply is not null);
        return reply!;
    }

    /// <summary>Goes to a screen and lets its requests answer.</summary>
    protected void Show(string key)
    {
        Go(key);
        Settle();
    }

    protected T Screen<T>(string key) where T : class => Driver.Screens[key].GetComponent<T>()!;

    /// <summary>The rows of a kind under a screen, in order.</summary>
    protected static List<T> Rows<T>(SceneObject screen) where T : Component =>
        screen.GetComponentsInChildren<T>().Where(r => r.SceneObject.ActiveInHierarchy).ToList();

    protected static void Tap(SceneObject target)
    {
        TestInput.Click(target);
        Engine.Step(1);
    }

    /// <summary>Clicks a text field, types into it and ends the edit with Enter.</summary>
    protected static void TypeInto(InputField field, string text, bool end = true)
    {
        Tap(field.SceneObject);
        TestInput.Type(text);
        if (end) TestInput.PressKey(KeyCode.Return);
    }

    /// <summary>The event keys of the requests the app has sent, in order ("" for other requests).</summary>
    protected List<string> SentEvents =>
        Hook.Sent.Select(m => Platform.Json.Json.DeserializeObject(m)?.GetValueOrDefault("eventKey") as string ?? "").ToList();

    protected static string Message => Popups.lastMessage ?? "";

    protected static void CloseMessage()
    {
        if (Popups.IsMessageOpen) TestInput.Click("MenuCanvas/Overlay/MessagePopup/ButtonArea/DismissButton");
        Engine.Step(1);
    }

    public override void Dispose()
    {
        foreach (var device in _devices) device.Dispose();
        base.Dispose();
    }
}
