using Platform.Runtime;
using Platform.UI;
using Vantro.Service;
using SocialService = Vantro.Service.Social;

namespace Vantro.Controller.Social;

/// <summary>Joining a team by its code ("socialJoinTeam").</summary>
public class JoinTeamScreen : Screen
{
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

    public void OnClickJoinTeam()
    {
        var code = Input?.Value;
        if (code == null || code.Length <= 3) return;
        PopupBlocker(Lang("SCR_SCL_JOIN_TEAM_PENDING"));
        SocialService.Instance.JoinTeamWithCode(code, (success, message, joined) =>
        {
            PopupHide();
            if (!success || joined == null)
            {
                PopupMessage(GetError(message, true));
                return;
            }
            PopupMessage(Lang("SCR_SCL_JOIN_TEAM_SUCCESS"));
            State.Instance.CurrentTeam = joined;
            Service.Screen.Instance.GoTo("socialViewTeam", true);
        });
    }
}
