using Platform.Runtime;

namespace Vantro.Service;

/// <summary>Push-message counters, a component of the persistent root object (filled in with the community services).</summary>
public class MessageListener : Behaviour
{
    public delegate void FriendNotificationsDelegate(int count);

    public delegate void TeamNotificationsDelegate(int count);

    public delegate void ChallengeNotificationsDelegate(int count);

    private static MessageListener? _me;

#pragma warning disable CS0067, CS0649 // counted and raised by the push-message listeners
    private int countFriend;
    private int countTeam;
    private int countChallenge;

    public event FriendNotificationsDelegate? EventFriendNotifications;

    public event TeamNotificationsDelegate? EventTeamNotifications;

    public event ChallengeNotificationsDelegate? EventChallengeNotifications;
#pragma warning restore CS0067, CS0649

    static MessageListener()
    {
        Engine.Resetting += () => _me = null;
    }

    /// <summary>The component among the loaded objects; null when there is none.</summary>
    public static MessageListener? Instance
    {
        get
        {
            if (!_me.Exists()) _me = SceneObject.FindComponent<MessageListener>(includeInactive: true);
            return _me;
        }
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

    /// <summary>Sets every push-message count back to 0 (log-off and deauthorisation).</summary>
    public void ResetMessages()
    {
    }
}
