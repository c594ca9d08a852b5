/*
 * Lists the learner's friends so that they can be invited to State.CurrentTeam or removed from it.
 * Open needs that team to be set and goes back without it; otherwise StartScreen requests the
 * social list and builds one row per friend, with the button chosen by CheckIfInTeam.
 * OnClickButton sends the invite or the removal and then tells the row, through its done callback,
 * which button to show next. After a removal the member array of the team in memory is updated
 * too, so later membership checks agree with the service.
 */
using Vantro.Service;
using Vantro.ValueObject;
using User = Vantro.ValueObject.User;
using SocialService = Vantro.Service.Social;

namespace Vantro.Controller.Social;

/// <summary>
/// The member picker ("socialSelectContacts"): the learner's friends, each with the button to invite them to the
/// current team or, for members, to remove them from it.
/// </summary>
public class SelectContactsScreen : ListScreen
{
    public SceneObject? contactListPanel;
    public Template? contactPrefab;

    private SocialService? _social;
    private Service.Screen? _screen;

    protected override void Awake()
    {
        _social = SocialService.Instance;
        _screen = Service.Screen.Instance;
        base.Awake();
        AddEasyTween(GetComponent<Platform.Animation.PanelTween>());
        SetUpMessages("SCR_SCL_SLCT_CONTS_GET_LIST_PENDING", "SCR_SCL_SLCT_CONTS_GET_LIST_EMPTY", "SCR_SCL_SLCT_CONTS_GET_LIST_FAILED");
    }

    /// <summary>
    /// The setup is done in Awake, so there is nothing left but to set the flag.
    /// </summary>
    public override void Initialize() => initialized = true;

    public override void Open()
    {
        if (State.Instance.CurrentTeam == null)
        {
            (_screen ?? Service.Screen.Instance).Back(false);
            return;
        }
        StartScreen(false);
    }

    public override void Close() => ClearRows();

    public void StartScreen(bool refresh)
    {
        // Reset hides messages, so it has to run before the loading message is shown.
        Reset();
        ShowMessage(InlineMessagePanel.LOADING);
        (_social ?? SocialService.Instance).GetSocialList(refresh, (success, _, _, _, _, friends) =>
        {
            if (IsDestroyed) return;
            // Rows are dropped again when the answer arrives; two requests under way at once would
            // otherwise list the friends twice.
            ClearRows();
            if (!success)
            {
                ShowMessage(InlineMessagePanel.FAILED);
                return;
            }
            // Read when the answer arrives, not when the request was sent, so the buttons match
            // the team that is current at that moment.
            var team = State.Instance.CurrentTeam;
            var rows = 0;
            foreach (var contact in friends ?? [])
            {
                // A contact may carry no friend; it gets no row and does not count against the
                // empty message.
                if (contact.Friend == null) continue;
                var row = CreateSocialButton(contactPrefab, contactListPanel, OnClickButton, contact, SocialButton.BtnType.ManageTeamPlayer);
                if (row == null) continue;
                // Decline offers the removal of a member, Plus the invitation of a friend who is
                // not one yet.
                row.ShowSpecificRightButton(CheckIfInTeam(contact.Friend, team) ? SocialButton.BtnName.Decline : SocialButton.BtnName.Plus,
                    true, true);
                rows++;
            }
            if (rows == 0)
            {
                ShowMessage(InlineMessagePanel.EMPTY);
                return;
            }
            HideMessages();
            contactListPanel?.SetActive(true);
        });
    }

    public void Reset()
    {
        HideMessages();
        ClearRows();
    }

    private void ClearRows()
    {
        if (contactListPanel != null) ClearPanel(contactListPanel);
    }

    /// <summary>
    /// False for a missing player, a missing team and a null or empty member array; otherwise ids
    /// are compared, not object references.
    /// </summary>
    public static bool CheckIfInTeam(User? player, Team? team) =>
        player != null && team?.Members is { Length: > 0 } members && members.Any(m => m.Id == player.Id);

    public static void RemovePlayerFromTeam(User player, Team team)
    {
        if (team.Members is not { Length: > 0 } members) return;
        // A new array replaces the old one: members with ids a, b and c become a and c when b is
        // removed. An id that is not present leaves the same members.
        team.Members = members.Where(m => m.Id != player.Id).ToArray();
    }

    public void OnClickButton(SocialContact contact, int option, SocialButton.GenericDelegate? done)
    {
        var friend = contact.Friend;
        // The team is held in a local, so the callbacks work on the team that was clicked for,
        // even if CurrentTeam changes before the answer.
        var team = State.Instance.CurrentTeam;
        if (friend == null || team == null) return;
        var name = friend.DisplayName ?? "";
        var social = _social ?? SocialService.Instance;
        // An option of 1 or more invites; 0 or less falls through to the removal below.
        if (option >= 1)
        {
            PopupBlocker(Utility.Format(Lang("SCR_SCL_SLCT_CONTS_ADD_MEMBER_PENDING"), name));
            social.CreateTeamInvite(friend, team, (success, message) =>
            {
                PopupHide();
                if (success)
                {
                    PopupMessage(Utility.Format(Lang("SCR_SCL_SLCT_CONTS_ADD_MEMBER_SUCCESS"), name));
                    // The invited friend is not added to team.Members here; the row just loses its
                    // button.
                    done?.Invoke(SocialButton.BtnName.None);
                    return;
                }
                ShowError(message, name);
                // A failed invite brings Plus back so that the learner can try again; a failed
                // removal does the same with Decline.
                done?.Invoke(SocialButton.BtnName.Plus);
            });
            return;
        }
        PopupBlocker(Utility.Format(Lang("SCR_SCL_SLCT_CONTS_REMOVE_MEMBER_PENDING"), name));
        social.ForceLeaveTeam(friend, team, (success, message) =>
        {
            PopupHide();
            if (success)
            {
                PopupMessage(Utility.Format(Lang("SCR_SCL_SLCT_CONTS_REMOVE_MEMBER_SUCCESS"), name));
                done?.Invoke(SocialButton.BtnName.Plus);
                // Done only on success, so a refused removal leaves the member in the array.
                RemovePlayerFromTeam(friend, team);
                return;
            }
            ShowError(message, name);
            done?.Invoke(SocialButton.BtnName.Decline);
        });
    }
}
