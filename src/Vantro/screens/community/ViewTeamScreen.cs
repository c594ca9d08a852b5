/*
 * Shows State.CurrentTeam and lets its owner change it. Open resets the controls to those of a
 * plain member, compares the signed-in id with the owner's to set isAdmin, and then fills the text
 * rows and the member list. While typing, FixName and FixDescription strip surrogates; when an
 * edit ends, OnChangeName and OnChangeDesc validate the text and send a changed copy, and the team
 * in memory follows once the service agrees. Leaving and deleting share the callback built by
 * Done.
 */
using System.Text.RegularExpressions;
using Vantro.Service;
using Vantro.ValueObject;
using SocialService = Vantro.Service.Social;

namespace Vantro.Controller.Social;

/// <summary>
/// The current team ("socialViewTeam"): its name, description and members. The owner renames it, describes it,
/// deletes it and opens the member picker; any other member can only leave. Changes are sent at once.
/// </summary>
public partial class ViewTeamScreen : Screen
{
    public const int MaxName = 20;
    public const int MaxDescription = 140;

    public SceneObject? memberListPanel;
    public SceneObject? addMemberButton;
    public SceneObject? buttonPanel;
    public SceneObject? leaveButton;
    public SceneObject? deleteButton;
    public Template? teamMemberPrefab;
    public Template? teamInputPrefab;
    public Template? menuButtonPrefab;
    /// <summary>
    /// Worked out anew on each opening. It decides whether the texts can be edited and which of
    /// leaving and deleting goes through.
    /// </summary>
    public bool isAdmin;

    private State? _state;
    private Service.Screen? _screen;
    private Service.User? _user;
    private SocialService? _social;
    private InlineInput? _name;
    private InlineInput? _desc;
    /// <summary>
    /// The text last loaded or sent, as the row returned it. An edit that ends with this same text
    /// is not sent; _curDesc does the same for the description.
    /// </summary>
    private string _curName = "";
    private string _curDesc = "";

    public InlineInput? NameRow => _name;

    public InlineInput? DescriptionRow => _desc;

    /// <summary>
    /// Matches a single surrogate code unit. An emoji outside the basic plane takes two, and both
    /// are removed: "Team" followed by one has length 6 and comes out as "Team", length 4.
    /// </summary>
    [GeneratedRegex(@"\p{Cs}")]
    private static partial Regex Surrogates();

    public override void Initialize()
    {
        // A second run would add the text rows and the menu button again.
        if (initialized) return;
        initialized = true;
        AddEasyTween(GetComponent<Platform.Animation.PanelTween>());
        const string area = "ContentPanel/MemberPanel/MemberScroller/MemberArea/";
        memberListPanel = ChildObject(area + "MemberList");
        addMemberButton = ChildObject(area + "AddMemberButton");
        buttonPanel = ChildObject("ContentPanel/ButtonsPanel");
        leaveButton = ChildObject("LeaveButton");
        deleteButton = ChildObject("DeleteButton");
        if (teamMemberPrefab == null) Log.Error("ViewTeamScreen: Null reference for teamMemberPrefab.");
        if (teamInputPrefab == null) Log.Error("ViewTeamScreen: Null reference for teamInputPrefab.");
        if (menuButtonPrefab == null) Log.Error("ViewTeamScreen: Null reference for menuButtonPrefab.");
        _state = State.Instance;
        _screen = Service.Screen.Instance;
        _user = Service.User.Instance;
        _social = SocialService.Instance;
        _name = Row("SCR_SCL_VIEW_TEAM_EDIT_NAME", "SCR_SCL_VIEW_TEAM_DEFAULT_NAME", MaxName, FixName, OnChangeName);
        _desc = Row("SCR_SCL_VIEW_TEAM_EDIT_DESCRIPTION", "SCR_SCL_VIEW_TEAM_DEFAULT_DESCRIPTION", MaxDescription,
            FixDescription, OnChangeDesc);
        // The button is created and hidden straight away; it has no click handler and no icon.
        CreateMenuButton(menuButtonPrefab, buttonPanel, null, null, "SCR_SCL_VIEW_TEAM_QR_CODE", true)?.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Builds a text row with its length limit and two callbacks: onChange runs while typing, onEnd
    /// when the edit is finished. It returns null if the row could not be created, and the users of
    /// _name and _desc check for that.
    /// </summary>
    private InlineInput? Row(string label, string placeholder, int limit, InlineInput.OnFunctionDelegate onChange,
        InlineInput.OnFunctionDelegate onEnd)
    {
        var row = CreateInlineInput(teamInputPrefab, buttonPanel, label, placeholder, 0);
        if (row == null) return null;
        row.SetCharacterLimit(limit);
        row.SetOnValueChange(onChange);
        row.SetOnEndEdit(onEnd);
        return row;
    }

    public override void Open()
    {
        if (!initialized) Initialize();
        // Brings back the state of a plain member first, so the rights of a team viewed earlier do
        // not carry over; the block for the owner below has to come after it.
        Reset();
        var team = State.Instance.CurrentTeam;
        if (team == null)
        {
            Log.Warning("Couldn't view team; State.CurrentTeam is [null].");
            Service.Screen.Instance.Back(false);
            return;
        }
        var me = SignedIn.PlayerId;
        // The length check matters because PlayerId is empty when nobody is signed in, and an
        // empty id must not match an owner whose id is empty too.
        if (me.Length > 0 && team.Owner?.Id == me)
        {
            isAdmin = true;
            addMemberButton?.SetActive(true);
            deleteButton?.SetActive(true);
            leaveButton?.SetActive(false);
        }
        if (!string.IsNullOrEmpty(team.Name) && _name != null)
        {
            _name.SetText(team.Name);
            // Read back from the row instead of taken from the team, because later comparisons use
            // GetText as well, and the row may hold a different text than it was given.
            _curName = _name.GetText();
        }
        if (!string.IsNullOrEmpty(team.Description) && _desc != null)
        {
            _desc.SetText(team.Description);
            _curDesc = _desc.GetText();
        }
        // Placed after the owner check, since it passes on the value of isAdmin found there.
        _name?.SetInteractive(isAdmin);
        _desc?.SetInteractive(isAdmin);
        // A team without a member array shows an empty list.
        foreach (var member in team.Members ?? [])
            PlaceTemplate<TeamMember>("ViewTeamScreen.Open()", teamMemberPrefab, memberListPanel)?.SetData(member);
    }

    public void Reset()
    {
        if (memberListPanel != null) ClearPanel(memberListPanel);
        isAdmin = false;
        addMemberButton?.SetActive(false);
        deleteButton?.SetActive(false);
        leaveButton?.SetActive(true);
    }

    /// <summary>Drops every character outside the basic plane (emoji) as it is typed.</summary>
    public static string WithoutSurrogates(string text) => Surrogates().Replace(text, "");

    public void FixName() => Fix(_name);

    public void FixDescription() => Fix(_desc);

    private static void Fix(InlineInput? row)
    {
        if (row == null) return;
        var text = row.GetText();
        var fixedText = WithoutSurrogates(text);
        // Written back only when something was removed, so ordinary typing does not disturb the
        // field. The cleaned text has nothing left to remove, so another call changes nothing.
        if (fixedText != text) row.SetText(fixedText);
    }

    public void OnChangeName()
    {
        var team = State.Instance.CurrentTeam;
        if (_name == null || team == null) return;
        var text = _name.GetText();
        // Checked before the length rules, so ending an edit without a change brings up no popup.
        if (text == _curName) return;
        if (text.Length == 0)
        {
            PopupMessage(Lang("POPUP_TEAM_NAME_NULL"));
            return;
        }
        // "abc" is refused and "abcd" is sent; the upper limit is set on the row itself. A refused
        // text stays in the row and _curName is unchanged.
        if (text.Length <= 3)
        {
            PopupMessage(Lang("POPUP_TEAM_NAME_TOO_SMALL"));
            return;
        }
        PopupBlocker(Lang("SCR_SCL_VIEW_TEAM_MODIFY_NAME_PENDING"));
        // The new name goes into a copy, so the current team keeps its old one until the service
        // accepts, and that old name is there to restore on failure.
        var copy = team.Clone();
        copy.Name = text;
        // Set before the answer, so the same text ending an edit again while the request runs is
        // not sent twice.
        _curName = text;
        (_social ?? SocialService.Instance).ModifyTeamName(copy, (success, message) =>
        {
            PopupHide();
            if (success)
            {
                // Applies to the team held since the edit, even if another one has become current.
                team.Name = text;
                return;
            }
            _name.SetText(team.Name ?? "");
            PopupMessage(GetError(message, true));
        });
    }

    public void OnChangeDesc()
    {
        var team = State.Instance.CurrentTeam;
        if (_desc == null || team == null) return;
        var text = _desc.GetText();
        if (text == _curDesc) return;
        // Unlike the name, the description has no minimum beyond not being empty: one character is
        // enough.
        if (text.Length == 0)
        {
            PopupMessage(Lang("POPUP_TEAM_DESCRIPTION_NULL"));
            return;
        }
        PopupBlocker(Lang("SCR_SCL_VIEW_TEAM_MODIFY_DESC_PENDING"));
        var copy = team.Clone();
        copy.Description = text;
        _curDesc = text;
        (_social ?? SocialService.Instance).ModifyTeamDescription(copy, (success, message) =>
        {
            PopupHide();
            if (success)
            {
                team.Description = text;
                return;
            }
            // The copy alone was changed, so team.Description still holds the text from before the
            // edit.
            _desc.SetText(team.Description ?? "");
            PopupMessage(GetError(message, true));
        });
    }

    /// <summary>
    /// The picker works on the same State.CurrentTeam, so no team is passed along.
    /// </summary>
    public void OnClickAddMember() => (_screen ?? Service.Screen.Instance).GoTo("socialSelectContacts", true);

    public void OnClickLeaveTeam()
    {
        var team = State.Instance.CurrentTeam;
        if (team == null) return;
        // An owner cannot leave the own team, only delete it. The leave button is hidden for
        // owners, and a call that still arrives is logged without a popup.
        if (isAdmin)
        {
            Log.Warning(Lang("SCR_TEAM_LEAVE_OWN"));
            return;
        }
        PopupBlocker(Lang("SCR_SCL_VIEW_TEAM_LEAVE_PENDING"));
        (_social ?? SocialService.Instance).LeaveTeam(team, Done("SCR_SCL_VIEW_TEAM_LEAVE_SUCCESS"));
    }

    public void OnClickDeleteTeam()
    {
        var team = State.Instance.CurrentTeam;
        if (team == null) return;
        // The counterpart for deleting: a member who is not the owner gets no further than the log
        // entry.
        if (!isAdmin)
        {
            Log.Warning(Lang("SCR_TEAM_DELETE_NOT_OWN"));
            return;
        }
        PopupBlocker(Lang("SCR_SCL_VIEW_TEAM_DELETE_PENDING"));
        (_social ?? SocialService.Instance).DeleteTeam(team, Done("SCR_SCL_VIEW_TEAM_DELETE_SUCCESS"));
    }

    /// <summary>
    /// Builds the callback for leaving and deleting, which differ in the success text alone. The
    /// blocking popup is closed in either case; a failure shows the error and keeps the team view
    /// open, while a success goes back to the previous screen.
    /// </summary>
    private SocialService.GenericResponseDelegate Done(string successKey) => (success, message) =>
    {
        PopupHide();
        if (!success)
        {
            PopupMessage(GetError(message, true));
            return;
        }
        PopupMessage(Lang(successKey));
        Service.Screen.Instance.Back(false);
    };
}
