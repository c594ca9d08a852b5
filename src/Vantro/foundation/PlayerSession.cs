namespace Vantro.Service;

/// <summary>
/// The session of the player the services work for. A log-off or deauthorisation ends it: the services that keep
/// a player's data empty themselves on <see cref="Ended"/>, and replies to requests sent in an earlier session are
/// dropped, so no answer meant for one player reaches the services of the next.
/// </summary>
public static class PlayerSession
{
    private static int _generation;

    /// <summary>Raised when a session ends, after which the next one has begun.</summary>
    public static event Action? Ended;

    /// <summary>Ends the session; outstanding replies of it will be dropped.</summary>
    public static void End()
    {
        _generation++;
        Ended?.Invoke();
    }

    /// <summary>The reply handler, run only while the session it was sent in is still current.</summary>
    public static Action<T> Bind<T>(Action<T> reply)
    {
        var sentIn = _generation;
        return response =>
        {
            if (sentIn != _generation)
            {
                Utility.Print("A reply for an earlier player was dropped.");
                return;
            }
            reply(response);
        };
    }
}
