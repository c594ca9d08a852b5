/*
 * Follows one friendship from search to removal on the real screens, with the app signed in as
 * anna, then bruno, then anna again, while carla acts from a second device. The steps build on
 * each other's backend state: the request anna sends is the one bruno accepts, and the friend she
 * gains is the one she removes at the end. A count of sent events taken before a step shows what
 * that step sent.
 */
using Platform.Runtime;
using Vantro.Controller;
using Vantro.Controller.Social;
using Vantro.Service;

namespace Vantro.Tests.Community;

[Collection("app")]
public class FriendsFlowTests : CommunityScreenTest
{
    private SearchScreen Search => Screen<SearchScreen>("socialSearch");

    /// <summary>
    /// The edit is left open (end: false), so it is the tap on the button that starts the search
    /// and not Enter.
    /// </summary>
    private void SearchFor(string typed)
    {
        var box = Rows<SearchBox>(Search.SceneObject).Single();
        box.SetInputFieldText(""); // what a refused term left in the box
        TypeInto(box.inputField!, typed, end: false);
        Tap(box.SceneObject.Transform.Find("SearchButton")!.SceneObject);
        Settle();
    }

    /// <summary>
    /// Rows skips what is not active in the hierarchy, so a hidden panel gives an empty list, as
    /// null does.
    /// </summary>
    private List<string> Names(SceneObject? list) =>
        list == null ? [] : Rows<SocialButton>(list).Select(r => r.mainText!.Value).ToList();

    [Fact]
    public void Anna_finds_Bruno_asks_him_he_sees_the_dot_accepts_and_both_lists_show_each_other()
    {
        Register("bruno");
        Register("carla");
        // Registering signs the app in, so anna comes last to be the one who searches.
        Register("anna");

        Show("socialSearch");
        // three letters are too few, also inside blanks: nothing is sent
        var sent = SentEvents.Count;
        SearchFor("  bru  ");
        Assert.Equal(Utility.Lang("POPUP_SEARCH_TOO_SHORT"), Message);
        Assert.DoesNotContain("SOCIAL_FIND_PLAYER", SentEvents.Skip(sent));
        CloseMessage();

        // Four letters are left after trimming, the shortest term that passes.
        SearchFor("  brun  ");
        Assert.Equal("brun", State.Instance.SearchTerm);
        Assert.Equal("", Rows<SearchBox>(Search.SceneObject).Single().GetSearchTerm());
        var found = Assert.Single(Rows<SocialButton>(Search.resultPanel!));
        Assert.Equal("bruno", found.mainText!.Value);
        Tap(found.plusButton!.SceneObject);
        Settle();
        Assert.Equal(Utility.Lang("SCR_SCL_SRCH_ADD_SUCCESS"), Message);
        CloseMessage();

        SignInAs("bruno");
        // Carla asks while bruno is already signed in. Her device's reply is not awaited, so the
        // wait is on the listener's own count, which the dot on the profile button follows.
        Device("carla").Send(new Platform.Backend.LogEventRequest("FRIEND_CREATE_REQUEST").SetEventAttribute("player", Ids["bruno"]), null);
        Pump(() => MessageListener.Instance!.GetFriendNotifications() > 0);
        Engine.Step(2);
        Assert.True(Foot.profileNotification!.ActiveSelf);

        Show("socialList");
        var list = Screen<SocialListScreen>("socialList");
        Assert.Equal(["anna", "carla"], Names(list.requestPanel));
        Assert.Empty(Names(list.contactPanel));
        var fromAnna = Rows<SocialButton>(list.requestPanel!).Single(r => r.mainText!.Value == "anna");
        Tap(fromAnna.acceptButton!.SceneObject);
        Settle();
        Assert.Equal("socialList", ShownScreen);
        Assert.Equal(["carla"], Names(list.requestPanel));
        Assert.Equal(["anna"], Names(list.contactPanel));

        SignInAs("anna");
        Show("socialList");
        Assert.Equal(["bruno"], Names(list.contactPanel));
        // With no request waiting, the whole panel is switched off.
        Assert.False(list.requestPanel!.ActiveSelf);

        // the plus button on a player already a friend only says so
        Show("socialSearch");
        SearchFor("bruno");
        // Counted after the search, which sends an event of its own.
        sent = SentEvents.Count;
        Tap(Rows<SocialButton>(Search.resultPanel!).Single().plusButton!.SceneObject);
        Assert.Equal(Utility.Lang("POPUP_QR_ALREADY_FRIEND"), Message);
        Assert.Empty(SentEvents.Skip(sent));
        CloseMessage();

        // removing a friend takes one tap of the row's decline button
        Show("socialList");
        Tap(Rows<SocialButton>(list.contactPanel!).Single().declineButton!.SceneObject);
        Settle();
        Assert.Empty(Names(list.contactPanel));
        Assert.Equal(Utility.Lang("SCR_SCL_LIST_EMPTY"), Rows<InlineMessagePanel>(list.SceneObject).Single().emptyText!.Value);
    }
}
