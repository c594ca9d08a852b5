using Vantro.Service;
using Vantro.ValueObject;

namespace Vantro.Controller.Social;

/// <summary>
/// A screen where the learner types a team code (team creation and joining): the code input, emptied on every
/// opening, and the answer that opens the team or says why not.
/// </summary>
public abstract class TeamCodeScreen : Screen
{
    public SceneObject? nameInputField;

    protected InputField? Input => nameInputField?.GetComponentInChildren<InputField>();

    /// <summary>The code as typed; null when it is missing or of 3 characters or fewer (nothing is sent then).</summary>
    protected string? Code => Input?.Value is { Length: > 3 } code ? code : null;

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

    /// <summary>Success: the message, the team as the current one and its view; failure: the error, the code kept.</summary>
    protected void ShowTeam(bool success, string message, Team? team, string successKey)
    {
        PopupHide();
        if (!success || team == null)
        {
            PopupMessage(GetError(message, true));
            return;
        }
        PopupMessage(Lang(successKey));
        State.Instance.CurrentTeam = team;
        Service.Screen.Instance.GoTo("socialViewTeam", true);
    }
}
