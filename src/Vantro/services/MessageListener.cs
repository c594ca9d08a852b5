using Platform.Backend;

namespace Vantro.Service;

/// <summary>
/// Counts the backend's push messages per kind since each count was last cleared: friend requests and team
/// invites (script messages "FriendRequestMessage" and "teamInviteMessage") and challenges (challenge-issued
/// messages, except those of friend requests, which are challenges on the backend and already counted). A
/// component of the persistent root object; it listens from the moment it wakes until it is destroyed.
/// </summary>
public class MessageListener : Behaviour
{
    public const string FRIEND_REQUEST_CODE = "FriendRequestMessage";
    public const string TEAM_INVITE_CODE = "teamInviteMessage";
    public const string FRIEND_REQUEST_SUMMARY = "just challenged you at Friend Request.";

    public delegate void FriendNotificationsDelegate(int count);

    public delegate void TeamNotificationsDelegate(int count);

    public delegate void ChallengeNotificationsDelegate(int count);

    private static MessageListener? _me;

    private int countFriend;
    private int countTeam;
    private int countChallenge;
    private Action? _stopListening;

    public event FriendNotificationsDelegate? EventFriendNotifications;

    public event TeamNotificationsDelegate? EventTeamNotifications;

    public event ChallengeNotificationsDelegate? EventChallengeNotifications;

    static MessageListener()
    {
        Engine.Resetting += () => _me = null;
        PlayerSession.Ended += () => Instance?.ResetMessages();
    }

    /// <summary>The component among the loaded objects; null when none exists.</summary>
    public static MessageListener? Instance
    {
        get
        {
            if (!_me.Exists()) _me = SceneObject.FindComponent<MessageListener>(includeInactive: true);
            return _me.Exists() ? _me : null;
        }
    }

    protected override void Awake() => _stopListening = BackendLink.ListenForPushes(ParseCustomMessage, ParseChallengeMessage);

    protected override void OnDestroy()
    {
        _stopListening?.Invoke();
        _stopListening = null;
    }

    public void ParseCustomMessage(ScriptMessage message)
    {
        switch (message.ExtCode)
        {
            case TEAM_INVITE_CODE:
                countTeam++;
                EventTeamNotifications?.Invoke(countTeam);
                break;
            case FRIEND_REQUEST_CODE:
                countFriend++;
                EventFriendNotifications?.Invoke(countFriend);
                break;
        }
    }

    public void ParseChallengeMessage(ChallengeIssuedMessage message)
    {
        if ((message.Summary ?? "").Contains(FRIEND_REQUEST_SUMMARY, StringComparison.Ordinal)) return;
        countChallenge++;
        EventChallengeNotifications?.Invoke(countChallenge);
    }

    public int GetFriendNotifications() => countFriend;

    public int GetTeamNotifications() => countTeam;

    public int GetChallengeNotifications() => countChallenge;

    public void ClearFriendNotifications()
    {
        countFriend = 0;
        EventFriendNotifications?.Invoke(0);
    }

    public void ClearTeamNotifications()
    {
        countTeam = 0;
        EventTeamNotifications?.Invoke(0);
    }

    public void ClearChallengeNotifications()
    {
        countChallenge = 0;
        EventChallengeNotifications?.Invoke(0);
    }

    /// <summary>All three counts back to 0 (log-off), raising the friend, team and challenge events in that order.</summary>
    public void ResetMessages()
    {
        ClearFriendNotifications();
        ClearTeamNotifications();
        ClearChallengeNotifications();
    }
}
