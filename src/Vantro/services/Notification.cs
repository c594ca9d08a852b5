using Platform.Runtime;
using Vantro.Compliance;

namespace Vantro.Service;

/// <summary>Local notifications and the reminder rules (filled in with the player services).</summary>
public class Notification : Behaviour
{
    /// <summary>Build the rule set on the next frame.</summary>
    public bool createRules;

    /// <summary>The current rule set.</summary>
    public INotificationRules? notificationRules;

    public int currentAndroidID = -1;

    public void CancelAllNotifications()
    {
        currentAndroidID = -1;
    }
}
