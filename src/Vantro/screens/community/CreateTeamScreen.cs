using Vantro.Service;
using Vantro.ValueObject;
using SocialService = Vantro.Service.Social;

namespace Vantro.Controller.Social;

/// <summary>
/// Team creation ("socialCreateTeam"): the learner types the digit code others will join by; name and description
/// are made from the learner's name.
/// </summary>
public class CreateTeamScreen : TeamCodeScreen
{
    public void OnClickCreateTeam()
    {
        if (Code is not { } code) return;
        PopupBlocker(Lang("SCR_SCL_CREATE_TEAM_PENDING"));
        var name = SignedIn.DisplayName;
        var team = new Team
        {
            Name = Utility.Format(Lang("SCR_SCL_CREATE_TEAM_NAME"), name),
            Description = Utility.Format(Lang("SCR_SCL_CREATE_TEAM_DESCRIPTION"), name, WallClock.Now),
        };
        SocialService.Instance.CreateTeam(code, team, (success, message, created) =>
            ShowTeam(success, message, created, "SCR_SCL_CREATE_TEAM_SUCCESS"));
    }
}
