/*
 * Shows friend requests and friends, with menu rows to the player search and the team list.
 * Initialize prepares the services, messages and menu rows once; Fill turns the received arrays
 * into rows and returns how many were made of each kind. Clicks on those rows go to
 * OnClickFriendRequest and OnClickFriendContact, which call the social service and pass the row's
 * done callback through Answer.
 */
using Vantro.ValueObject;
using SocialService = Vantro.Service.Social;

namespace Vantro.Controller.Social;

/// <summary>
/// The friends list ("socialList"): friend requests to accept or reject, friends to open or remove, and the menu
/// rows to the player search and the list of teams.
/// </summary>
public class SocialListScreen : ContactListScreen
{
    public SceneObject? buttonPanel;
    public Sprite? imgFriends;
    public Sprite? imgTeams;

    protected override string Key => "socialList";

    public override void Initialize()
    {
        // A second run would append the menu rows again.
        if (initialized) return;
        initialized = true;
        _social = SocialService.Instance;
        _screen = Service.Screen.Instance;
        AddEasyTween(GetComponent<Platform.Animation.PanelTween>());
        SetUpMessages("SCR_SCL_LIST_PENDING", "SCR_SCL_LIST_EMPTY", "SCR_SCL_LIST_FAILED");
        // The line break is placed before the menu rows, so it stands above them in the panel.
        if (Config.buttonLinebreaks && buttonPanel != null) TemplateLibrary.Load(Linebreak)?.Instantiate(buttonPanel.Transform);
        CreateMenuRow(buttonPrefab, buttonPanel, OnClickFriends, imgFriends, "SCR_SCL_INV_FRIENDS_BUTTON");
        CreateMenuRow(buttonPrefab, buttonPanel, OnClickTeams, imgTeams, "SCR_SCL_INV_TEAMS_BUTTON");
    }

    protected override (int Requests, int Contacts) Fill(SocialRequest[] teamInvites, SocialRequest[] friendRequests,
        SocialContact[] teams, SocialContact[] friends)
    {
        // The Count predicate does the work: it creates the row and is true when one was made. It
        // must run for every element, so a call that stops early, such as Any, would leave rows
        // out. The team arrays are not used on this screen.
        var requests = friendRequests.Count(request =>
            CreateSocialButton(contactPrefab, requestPanel, OnClickFriendRequest, request, SocialButton.BtnType.FriendRequest) != null);
        // The null check comes first, so no row is made for a contact without a friend: 3 contacts
        // of which 1 has none give at most 2 rows.
        var contacts = friends.Count(contact => contact.Friend != null &&
            CreateSocialButton(contactPrefab, contactPanel, OnClickFriendContact, contact, SocialButton.BtnType.FriendContact) != null);
        return (requests, contacts);
    }

    public void OnClickFriends() => MenuTo("socialSearch", true);

    public void OnClickTeams() => MenuTo("teamList", true);

    public void OnClickFriendRequest(SocialRequest request, int option, SocialButton.GenericDelegate? done)
    {
        var social = _social ?? SocialService.Instance;
        // A positive option accepts the request; 0 or a negative one rejects it.
        if (option > 0) social.AcceptFriendRequest(request, Answer(done));
        else social.RejectFriendRequest(request, Answer(done));
    }

    public void OnClickFriendContact(SocialContact contact, int option, SocialButton.GenericDelegate? done)
    {
        // The option is not looked at: a click that arrives here with a friend asks for the
        // removal.
        if (contact.Friend == null) return;
        (_social ?? SocialService.Instance).RemoveFriend(contact.Friend, Answer(done));
    }
}
