/*
 * Shows team invites and the learner's teams, with buttons to create a team or join one by code.
 * Initialize loads the icons, finds the panels and then builds the buttons in them, an order it
 * depends on. Fill creates the rows and returns the two counts. An invite is answered through the
 * social service, while a click on a team stores it in State.CurrentTeam and opens the team view,
 * which reads it from there.
 */
using Vantro.Service;
using Vantro.ValueObject;
using SocialService = Vantro.Service.Social;

namespace Vantro.Controller.Social;

/// <summary>
/// The list of teams ("teamList"): team invites to accept or decline, the learner's teams (only "GENERIC_TEAM"
/// ones), and the menu rows to create a team and to join one by its code.
/// </summary>
public class TeamListScreen : ContactListScreen
{
    /// <summary>
    /// Fill compares the type exactly, including case, and uses it in a pattern, which requires a
    /// constant.
    /// </summary>
    public const string TeamType = "GENERIC_TEAM";
    public const string Sheet = "Images/Menu/Main/TeamListScreen";

    public SceneObject? teamPanel;
    public Sprite? imgCreateTeam;
    public Sprite? imgJoinTeam;

    /// <summary>
    /// One icon shared by invite rows and team rows; Row sets it on each.
    /// </summary>
    private Sprite? _rowIcon;

    protected override string Key => "teamList";

    public override void Initialize()
    {
        // Keeps the buttons and the line break from being added twice.
        if (initialized) return;
        initialized = true;
        sprites = LoadSheet(Sheet);
        imgCreateTeam = GetSprite("team_list_screen_create");
        imgJoinTeam = GetSprite("team_list_screen_join");
        _rowIcon = GetSprite("team_list_screen_icon");
        const string content = "ScrollingPanel/ViewportPanel/ContentPanel/";
        messagesPanel = ChildObject(content + "MessagePanel");
        // The panels have to be found before the buttons are created below, since teamPanel is
        // their parent.
        teamPanel = ChildObject(content + "ButtonsPanel/TeamsPanel");
        requestPanel = ChildObject(content + "RequestList");
        contactPanel = ChildObject(content + "ContactList");
        if (messagesPrefab == null) Log.Error("TeamScreen: Null reference for messagesPrefab.");
        if (contactPrefab == null) Log.Error("TeamScreen: Null reference for contactPrefab.");
        if (buttonPrefab == null) Log.Error("TeamScreen: Null reference for buttonPrefab.");
        _social = SocialService.Instance;
        _screen = Service.Screen.Instance;
        SetUpMessages("SCR_SCL_LIST_PENDING", "SCR_SCL_LIST_EMPTY", "SCR_SCL_LIST_FAILED");
        if (Config.buttonLinebreaks && teamPanel != null) TemplateLibrary.Load(Linebreak)?.Instantiate(teamPanel.Transform);
        CreateMenuButton(buttonPrefab, teamPanel, OnClickCreateTeam, imgCreateTeam, "SCR_SCL_INV_TEAM_CREATE", true);
        CreateMenuButton(buttonPrefab, teamPanel, OnClickJoinTeam, imgJoinTeam, "SCR_SCL_INV_TEAM_JOIN", true);
        AddEasyTween(GetComponent<Platform.Animation.PanelTween>());
    }

    protected override (int Requests, int Contacts) Fill(SocialRequest[] teamInvites, SocialRequest[] friendRequests,
        SocialContact[] teams, SocialContact[] friends)
    {
        // Counting creates the rows, so each invite must be visited exactly once. Friend requests
        // and friends are ignored here.
        var requests = teamInvites.Count(invite => Row(
            CreateSocialButton(contactPrefab, requestPanel, OnClickTeamRequest, invite, SocialButton.BtnType.TeamRequest)));
        // The pattern also fails for a contact without a team. Given one team of TeamType, one of
        // another type and one contact with no team, a single row is made and counted.
        var contacts = teams.Count(contact => contact.Team is { Type: TeamType } && Row(
            CreateSocialButton(contactPrefab, contactPanel, OnClickTeamContact, contact, SocialButton.BtnType.TeamContact)));
        return (requests, contacts);
    }

    /// <summary>
    /// Gives the row its icon and reports whether there is a row, which lets Fill use it as a Count
    /// predicate.
    /// </summary>
    private bool Row(SocialButton? row)
    {
        row?.SetIcon(_rowIcon);
        return row != null;
    }

    public void OnClickTeamRequest(SocialRequest request, int option, SocialButton.GenericDelegate? done)
    {
        var social = _social ?? SocialService.Instance;
        // A positive option accepts the invite, anything else declines it.
        if (option > 0) social.AcceptTeamInvite(request, Answer(done));
        else social.RejectTeamInvite(request, Answer(done));
    }

    public void OnClickTeamContact(SocialContact contact, int option, SocialButton.GenericDelegate? done)
    {
        // Set before the navigation, because the team view reads CurrentTeam when it opens and
        // goes back at once if it is null. The done callback is not called, as no request is made.
        State.Instance.CurrentTeam = contact.Team;
        (_screen ?? Service.Screen.Instance).GoTo("socialViewTeam", true);
    }

    public void OnClickCreateTeam() => (_screen ?? Service.Screen.Instance).GoTo("socialCreateTeam", false);

    public void OnClickJoinTeam() => (_screen ?? Service.Screen.Instance).GoTo("socialJoinTeam", false);
}
