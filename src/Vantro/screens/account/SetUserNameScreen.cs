namespace Vantro.Controller.Login;

/// <summary>
/// The user-name screen ("setUserName"): nothing leads here. A display name typed in gets a free user name from the
/// backend, shown in the second, read-only field; the next button is live once there is one. Its press shows the
/// pending notice and sends nothing: there is nothing to submit the names to, so the notice closes by itself after
/// <see cref="PendingSeconds"/> instead of holding the learner there (a lone blocking notice takes no back key).
/// </summary>
public class SetUserNameScreen : Screen
{
    /// <summary>The form-input template, the panel for the inputs and the next button, set on the screen's template.</summary>
    public const float PendingSeconds = 2f;

    public Template? formButtonPrefab;
    public SceneObject? inputPanel;
    public SceneObject? nextBtn;

    private FormInput? _displayname;
    private FormInput? _username;

    protected override void Awake()
    {
        base.Awake();
        _displayname = CreateFormInput(formButtonPrefab, inputPanel, "SCR_SETUSERNAME_FORM_DISPLAYNAME", true, 0);
        _displayname?.SetOnEndEdit(OnEndInputDisplayName);
        _username = CreateFormInput(formButtonPrefab, inputPanel, "SCR_SETUSERNAME_FORM_USERNAME", false, 0);
        _username?.SetInteractive(false);
        // not bound to the text table: the placeholder says what comes here in the language of the moment
        var placeholder = _username?.inputField?.Placeholder as Text;
        if (placeholder != null) placeholder.Value = Lang("SCR_SETUSERNAME_FORM_USERNAME");
    }

    protected override void Start() => SetNextInteractable(false);

    public void OnEndInputDisplayName() =>
        Service.User.Instance?.GenerateUserNameByDisplayName((_displayname?.GetText() ?? "").Trim(), GenUserNameCallback);

    public void GenUserNameCallback(bool succ, string value)
    {
        if (!succ) return;
        _username?.SetText(value);
        SetNextInteractable(true);
    }

    public void OnClickNextBtn()
    {
        if (!string.IsNullOrEmpty(_displayname?.GetText()) && !string.IsNullOrEmpty(_username?.GetText()))
        {
            PopupBlocker(Lang("SCR_SETUSERNAME_SET_DETAILS_PENDING"));
            Invoke(nameof(PopupHide), PendingSeconds);
        }
        else PopupMessage(Lang("SCR_SETUSERNAME_INPUT_INVALID"));
    }

    private void SetNextInteractable(bool value)
    {
        var button = nextBtn?.GetComponent<Button>();
        if (button != null) button.Interactable = value;
    }
}
