namespace Vantro.Service;

/// <summary>
/// The generation of the player services: every reset of the player record (log-off, deauthorisation) starts a
/// new one, and replies to requests sent in an earlier generation are dropped, so no answer meant for one
/// player reaches the services of the next.
/// </summary>
public static class PlayerSession
{
    private static int _generation;

    public static int Generation => _generation;

    /// <summary>Starts a new generation; outstanding replies of the previous one will be dropped.</summary>
    public static void Next() => _generation++;

    /// <summary>The reply handler, run only while the generation it was sent in is still current.</summary>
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
