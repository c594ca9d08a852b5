using Platform.Runtime;
using Platform.UI;
using Vantro.Service;
using Vantro.ValueObject;
using SocialService = Vantro.Service.Social;

namespace Vantro.Controller.Social;

/// <summary>
/// Team creation ("socialCreateTeam"): the learner types the digit code others will join by; name and description
/// are made from the learner's name.
/// </summary>
public class CreateTeamScreen : Screen
{
    public const int MinCode = 4;

    public SceneObject? nameInputField;

    private InputField? Input => nameInputField?.GetComponentInChildren<InputField>();

    protected override void Awake()
    {
        base.Awake();
        AddEasyTween(GetComponent<Platform.Animation.PanelTween>());
    }

    public override void Initialize() => initialized = true;

    public override void Open()
    {
        if (Input != null) Input.Value = "";
    }

    public void OnClickCreateTeam()
    {
        var code = Input?.Value;
        if (code == null || code.Length < MinCode) return;
        PopupBlocker(Lang("SCR_SCL_CREATE_TEAM_PENDING"));
        var name = SignedIn.DisplayName;
        var team = new Team
        {
            Name = Utility.Format(Lang("SCR_SCL_CREATE_TEAM_NAME"), name),
            Description = Utility.Format(Lang("SCR_SCL_CREATE_TEAM_DESCRIPTION"), name, DateTime.Now),
        };
        SocialService.Instance.CreateTeam(code, team, (success, message, created) =>
        {
            PopupHide();
            if (!success || created == null)
            {
                PopupMessage(GetError(message, true));
                return;
            }
            PopupMessage(Lang("SCR_SCL_CREATE_TEAM_SUCCESS"));
            State.Instance.CurrentTeam = created;
            Service.Screen.Instance.GoTo("socialViewTeam", true);
        });
    }
}
