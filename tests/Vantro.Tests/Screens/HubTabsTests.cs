/*
 * Follows notification dots and navigation on the profile hub and on the tab pair for news and
 * challenges. Counts live in MessageListener, and the dots must follow whenever a message arrives
 * or a count is cleared. One friend request travels the whole way from a second client through the
 * embedded backend; other messages are handed to the listener directly. The second client is kept
 * in a list and closed in Dispose.
 */
using Platform.Backend;
using Platform.Input;
using Platform.Runtime;
using Platform.UI;
using Vantro.Controller;
using Vantro.Controller.Main;
using Vantro.Service;
using Vantro.Tests.Shell;

namespace Vantro.Tests.Screens;

/// <summary>The profile hub and the news/challenges tab pair on the menu scene, with pushes from a second account.</summary>
[Collection("app")]
public sealed class HubTabsTests : MenuTest
{
    private const string Hub = "MenuCanvas/ScreenOverlay/ProfileScreen/";
    private readonly List<BackendClient> _devices = [];

    private static MessageListener Messages => MessageListener.Instance!;

    /// <summary>A second device with a new account of its own.</summary>
    private BackendClient NewAccountOnAnotherDevice(string userName)
    {
        // The transport is given a factory: it supplies the callback for pushes and gets back an
        // endpoint whose calls go to a connection opened on the embedded service. No network is
        // involved.
        var device = new BackendClient(new InProcessTransport(push =>
        {
            var connection = Service.OpenConnection(push);
            return new InProcessEndpoint(connection.Handle, connection.Close);
        }));
        _devices.Add(device);
        // The client must report itself available before the registration is sent.
        Pump(() => device.Available);
        AuthenticationResponse? reply = null;
        device.Send(new RegistrationRequest().SetDisplayName(userName).SetUserName(userName).SetPassword(Password)
            .SetScriptData(new Dictionary<string, object?>()), r => reply = r);
        // The reply arrives through the callback while the pump runs, so it is null until then.
        Pump(() => reply is not null);
        Assert.False(reply!.HasErrors, reply.JSONString);
        return device;
    }

    /// <summary>
    /// Builds the message the listener would receive, with only its summary filled in; the tests
    /// tell a challenge from a friend request by that text alone.
    /// </summary>
    private static ChallengeIssuedMessage Issued(string summary) =>
        new(new Dictionary<string, object?> { ["summary"] = summary }, "{}");

    /// <summary>
    /// True only if the object and all its parents are active, so the hub has to be the open screen
    /// when this is used for its dots.
    /// </summary>
    private static bool Shown(string path) => TestInput.Find(path).ActiveInHierarchy;

    [Fact]
    public void A_friend_request_from_another_account_lights_the_friends_dot_and_clearing_the_count_hides_it()
    {
        var me = RegisterLearner();
        Go("profile");
        Assert.False(Shown(Hub + "ProfileButtonFriends/NotiFriends"));
        Assert.False(Shown(Hub + "ProfileButtonTeam/NotiTeams"));

        var anna = NewAccountOnAnotherDevice("anna");
        LogEventResponse? sent = null;
        anna.Send(new LogEventRequest("FRIEND_CREATE_REQUEST").SetEventAttribute("player", me), r => sent = r);
        // Waits for both the sender's reply and the count on the receiving side, since either may
        // come first.
        Pump(() => sent is not null && Messages.GetFriendNotifications() == 1);
        Engine.Step(1);
        Assert.True(Shown(Hub + "ProfileButtonFriends/NotiFriends"));
        Assert.False(Shown(Hub + "ProfileButtonTeam/NotiTeams"));

        // the friends list clears the count elsewhere; the dot follows
        Messages.ClearFriendNotifications();
        // No step runs after the clearing, so the dot must react within that call.
        Assert.False(Shown(Hub + "ProfileButtonFriends/NotiFriends"));

        // a team invite lights the other dot, also on a hub that is not shown
        Go("home");
        Messages.ParseCustomMessage(new ScriptMessage(new Dictionary<string, object?> { ["extCode"] = MessageListener.TEAM_INVITE_CODE }, "{}"));
        // The hub is hidden here, which would make ActiveInHierarchy false whatever the dot does;
        // ActiveSelf reads the dot's own switch.
        Assert.True(Driver.Screens["profile"].Transform.Find("ProfileButtonTeam/NotiTeams")!.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData("ProfileButtonSelf", "profileSelf")]
    [InlineData("ProfileButtonQRCode", "profileQRCode")]
    [InlineData("ProfileButtonAchiv", "profileAchiv")]
    [InlineData("ProfileButtonFriends", "socialList")]
    [InlineData("ProfileButtonTeam", "teamList")]
    [InlineData("ProfileButtonInsights", "profileInsights")]
    public void Each_hub_button_leads_to_its_screen_and_records_it(string button, string destination)
    {
        Go("profile");
        TestInput.Click(Hub + button);
        Engine.Step(1);
        Assert.Equal(destination, ShownScreen);
        Assert.Equal(destination, Nav.History.First());
        // This button has a second effect: the achievements screen shares the shop's content
        // category, which must be set to badges on the way.
        if (destination == "profileAchiv") Assert.Equal(Shop.VirtualGoodTypes.badge, Shop.Instance.contentCategory);
    }

    [Fact]
    public void A_hub_without_some_buttons_sets_up_the_others_and_logs_nothing()
    {
        var hub = new SceneObject("Hub");
        var self = new SceneObject("ProfileButtonSelf");
        self.Transform.SetParent(hub.Transform);
        // The button has to be in place before ProfileScreen is added, because the screen looks
        // for its buttons while being set up.
        self.AddComponent<ProfileButton>();
        // Emptied just before the set-up, so the final check covers only lines logged by it.
        Log.ClearCaptured();
        hub.AddComponent<ProfileScreen>();
        Assert.Equal("profileSelf", self.GetComponent<ProfileButton>()!.destination);
        Assert.DoesNotContain(Log.Lines, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void The_tab_pair_shows_waiting_challenges_and_switches_between_news_and_challenges()
    {
        // The challenge arrives before the tab pair exists. The dot can therefore light only if
        // the tab reads the waiting count when it is created, not just when a message comes in.
        Messages.ParseChallengeMessage(Issued("anna challenged you."));
        var tab = Platform.Templates.Template.Load("Prefabs/Menu/Main/NewsChallengesTab")!
            .Instantiate(Driver.SceneObject.Transform);
        var dot = tab.Transform.Find("ChallengesButton/ChallengesNoti")!.SceneObject;
        Assert.True(dot.ActiveSelf);

        TestInput.Click("MenuCanvas/NewsChallengesTab/ChallengesButton");
        Assert.Equal("challenge", ShownScreen);
        // opening the challenge list clears the count
        Messages.ClearChallengeNotifications();
        // The test clears the count itself, so this shows that the dot follows the count and not
        // the click.
        Assert.False(dot.ActiveSelf);
        // a friend request's challenge message is not a challenge
        Messages.ParseChallengeMessage(Issued("anna " + MessageListener.FRIEND_REQUEST_SUMMARY));
        // The summary carries the friend request text, so the message must leave the challenge
        // count at zero. The next one, with an ordinary summary, lights the dot again.
        Assert.False(dot.ActiveSelf);
        Messages.ParseChallengeMessage(Issued("bruno challenged you."));
        Assert.True(dot.ActiveSelf);

        TestInput.Click("MenuCanvas/NewsChallengesTab/ActivitiesButton");
        Assert.Equal("newsfeed", ShownScreen);
        // Newest first: each tab click has recorded its screen once.
        Assert.Equal(["newsfeed", "challenge"], Nav.History.Take(2));
    }

    public override void Dispose()
    {
        // The extra clients hold connections to the embedded service, so they are closed before
        // the base class tears down.
        foreach (var device in _devices) device.Dispose();
        base.Dispose();
    }
}
