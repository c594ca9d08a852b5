/*
 * Sends the typed code to the social service and passes the answer to ShowTeam; a null code ends
 * the click before the blocker appears.
 */
using SocialService = Vantro.Service.Social;

namespace Vantro.Controller.Social;

/// <summary>Joining a team by its code ("socialJoinTeam").</summary>
public class JoinTeamScreen : TeamCodeScreen
{
    public void OnClickJoinTeam()
    {
        if (Code is not { } code) return;
        PopupBlocker(Lang("SCR_SCL_JOIN_TEAM_PENDING"));
        SocialService.Instance.JoinTeamWithCode(code, (success, message, joined) =>
            ShowTeam(success, message, joined, "SCR_SCL_JOIN_TEAM_SUCCESS"));
    }
}
