/*
 * Runs the app's screens against a backend server and checks that pushes, posts and a lost
 * connection reach the user interface. In the first test a second player acts through a separate
 * device client, and the app must react without asking. In the second the server is stopped and
 * started again while the app keeps running. Changes arrive asynchronously, so each test pumps
 * until a condition holds before it reads the screen.
 */
using Platform.Input;
using Platform.Backend;
using Platform.Runtime;
using Vantro.Controller;
using Vantro.Controller.Newsfeed;
using Vantro.Controller.Overlay;
using Vantro.Controller.Social;
using Vantro.Service;
using Platform.UI;

namespace Vantro.Tests.Community;

/// <summary>The app on the backend server, with another learner acting from a device of her own on the same server.</summary>
[Collection("app")]
public class ServerFlowTests : CommunityScreenTest
{
    protected override bool OverServer => true;

    [Fact]
    public void A_friend_request_lights_the_dot_from_the_push_and_the_new_friends_post_shows_on_the_wall()
    {
        // Bruno registers last and is the one the app is signed in as; Anna then acts only through
        // her own device client.
        Register("anna");
        Register("bruno");
        var anna = Device("anna");

        On(anna, "FRIEND_CREATE_REQUEST", ("player", Ids["bruno"]));
        // The notification count rises when the push arrives; the two extra frames let the footer
        // dot follow it.
        Pump(() => MessageListener.Instance!.GetFriendNotifications() > 0);
        Engine.Step(2);
        Assert.True(Foot.profileNotification!.ActiveSelf);

        Show("socialList");
        var list = Screen<SocialListScreen>("socialList");
        Tap(Rows<SocialButton>(list.requestPanel!).Single(r => r.mainText!.Value == "anna").acceptButton!.SceneObject);
        Settle();
        Assert.Equal(["anna"], Rows<SocialButton>(list.contactPanel!).Select(r => r.mainText!.Value));

        // Anna posts straight to the server, so the row found on the wall below must have come to
        // Bruno's app from there.
        var posted = On(anna, new LogEventRequest("NEWSFEED_CREATE_NEWS").SetEventAttribute("newsTitle", "")
            .SetEventAttribute("newsContent", "hello from anna").SetEventAttribute("tenant", VantroSDK.tenantShortCode));
        Assert.False(posted.HasErrors, posted.JSONString);
        Show("newsfeed");
        var post = Assert.Single(Rows<NewsPanel>(Screen<NewsfeedListScreen>("newsfeed").SceneObject));
        Assert.Equal(("anna", "hello from anna"), (post.userName!.Value, post.newsContent!.Value));
    }

    [Fact]
    public void While_the_server_is_away_a_banner_says_it_is_reconnecting_and_the_app_goes_on_underneath()
    {
        Register("anna");
        Show("home");
        var notice = SceneObject.FindComponent<ReconnectingNotice>()!;
        Assert.False(notice.Shown);
        // The port is kept because the server must come back on the same one for the client to
        // find it again.
        var port = StopServer();
        Pump(() => notice.Shown);
        Engine.Step(2);
        Assert.Equal(Utility.Lang(ReconnectingNotice.TextKey), TextOf("MenuCanvas/ReconnectingBanner/Text"));
        // An untranslated key could satisfy the check above by being shown as it is, so the key
        // must have a real text.
        Assert.NotEqual(ReconnectingNotice.TextKey, Utility.Lang(ReconnectingNotice.TextKey));
        // nothing blocks: taps through the footer and the more menu reach what needs no server
        Assert.False(Popups.IsBlockerOpen);
        Tap(TestInput.Find("MenuCanvas/Footer/MoreButton"));
        Assert.Equal("moreScreen", ShownScreen);
        Tap(TestInput.Find("MenuCanvas/Footer/ExploreButton"));
        Assert.Equal("subjects", ShownScreen);
        // a menu loaded meanwhile (a game ended) shows the banner too
        ReloadMenu();
        Pump(() => notice.Shown);

        StartServer(port);
        // Both conditions are needed: the client is connected again and the banner has gone. The
        // wait limit is set explicitly because reconnecting takes its time.
        Pump(() => Client.Available && !notice.Shown, 40_000);
        // The test does not sign in again, so Anna's name in this answer shows that her session
        // outlived the break.
        var details = On(Client, new AccountDetailsRequest());
        Assert.Equal("anna", details.DisplayName);
    }
}
