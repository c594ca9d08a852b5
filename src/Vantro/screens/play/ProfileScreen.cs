using Vantro.Service;

namespace Vantro.Controller.Main;

/// <summary>
/// The profile hub: up to six buttons to the own profile, the own QR code, achievements, friends, teams and
/// insights (a template without a button has none), with a dot on the friends button while friend requests wait
/// and on the teams button while team invites wait. It has no opening of its own: the dots follow the push-message
/// counter's events from the moment the hub wakes until it is destroyed.
/// </summary>
public class ProfileScreen : Screen
{
    /// <summary>The hub's buttons and where each leads.</summary>
    public static readonly (string Child, string Destination)[] Buttons =
    [
        ("ProfileButtonSelf", ScreenNames.PROFILE_SELF),
        ("ProfileButtonQRCode", ScreenNames.PROFILE_QRCODE),
        ("ProfileButtonAchiv", ScreenNames.PROFILE_ACHIV),
        ("ProfileButtonFriends", ScreenNames.SOCIAL_LIST),
        ("ProfileButtonTeam", ScreenNames.TEAM_LIST),
        ("ProfileButtonInsights", ScreenNames.PROFILE_INSIGHTS),
    ];

    public SceneObject? notiFriends;
    public SceneObject? notiTeams;

    private MessageListener? _messages;

    public override void Initialize()
    {
        if (initialized) return;
        initialized = true;
        AddEasyTween(GetComponent<PanelTween>());
        foreach (var (child, destination) in Buttons)
        {
            var button = ChildObject(child);
            if (button != null) SetUpProfileButton(button, destination);
        }
        notiFriends = ChildObject("ProfileButtonFriends/NotiFriends");
        notiTeams = ChildObject("ProfileButtonTeam/NotiTeams");
        _messages = MessageListener.Instance;
        if (_messages != null)
        {
            _messages.EventFriendNotifications += UpdateNotiFriends;
            _messages.EventTeamNotifications += UpdateNotiTeams;
        }
        UpdateNotifications();
    }

    protected override void OnDestroy()
    {
        if (_messages.Exists())
        {
            _messages!.EventFriendNotifications -= UpdateNotiFriends;
            _messages.EventTeamNotifications -= UpdateNotiTeams;
        }
        _messages = null;
    }

    public void SetUpProfileButton(SceneObject button, string destination)
    {
        button.GetComponent<ProfileButton>()?.SetDestination(destination);
        var label = button.Transform.Find("Text")?.SceneObject.GetComponent<Text>();
        if (label != null)
        {
            SetFont(label);
            label.Color = Config.fontColorProfile;
        }
        AddEasyTween(button.GetComponent<PanelTween>());
    }

    /// <summary>Shows each dot from the counts as they stand.</summary>
    public void UpdateNotifications()
    {
        if (!initialized) Initialize();
        UpdateNotiFriends(_messages?.GetFriendNotifications() ?? 0);
        UpdateNotiTeams(_messages?.GetTeamNotifications() ?? 0);
    }

    public void UpdateNotiFriends(int count) => notiFriends?.SetActive(count > 0);

    public void UpdateNotiTeams(int count) => notiTeams?.SetActive(count > 0);
}
