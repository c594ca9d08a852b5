using Platform.Runtime;

namespace Vantro.Service;

/// <summary>Push-message counters, a component of the persistent root object (filled in with the community services).</summary>
public class MessageListener : Behaviour
{
    private static MessageListener? _me;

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

    /// <summary>Sets every push-message count back to 0 (log-off and deauthorisation).</summary>
    public void ResetMessages()
    {
    }
}
