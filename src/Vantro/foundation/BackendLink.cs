using Platform.Backend;
using Platform.Storage;

#pragma warning disable RS0030 // the gateway's seam: the one place that asks the client about its connection

namespace Vantro.Service;

/// <summary>
/// What the app asks of the backend client's connection: whether the backend is available, whether a player's
/// session (never an anonymous device session) is kept from an earlier sign-in, the availability notices, and
/// disconnecting and reconnecting, over <see cref="BackendClient"/>.
/// </summary>
internal static class BackendLink
{
    internal static bool IsAvailable() => BackendClient.Instance?.Available ?? false;

    /// <summary>The player id the client keeps in the key-value store; empty when there is none.</summary>
    internal static string KeptPlayerId =>
        PlayerPrefs.HasKey(BackendClient.PlayerIdKey) ? PlayerPrefs.GetString(BackendClient.PlayerIdKey) : "";

    /// <summary>A player's session is kept by the client (from this run or an earlier one).</summary>
    internal static bool HasPlayerSession => BackendClient.Instance is { Authenticated: true, IsDeviceSession: false };

    /// <summary>
    /// Subscribes the handler to the client's availability notices; the answer unsubscribes it again (null without
    /// a client, which then never reports).
    /// </summary>
    internal static Action? WatchAvailability(Action<bool> handler)
    {
        var client = BackendClient.Instance;
        if (client == null) return null;
        client.AvailabilityChanged += handler;
        return () => client.AvailabilityChanged -= handler;
    }

    /// <summary>
    /// Subscribes the handlers to the client's push messages; the answer takes them off that client again (null
    /// without a client).
    /// </summary>
    internal static Action? ListenForPushes(Action<ScriptMessage> script, Action<ChallengeIssuedMessage> challenge)
    {
        var client = BackendClient.Instance;
        if (client == null) return null;
        client.AddScriptMessageListener(script);
        client.AddChallengeIssuedListener(challenge);
        return () =>
        {
            client.RemoveScriptMessageListener(script);
            client.RemoveChallengeIssuedListener(challenge);
        };
    }

    internal static void Disconnect() => BackendClient.Instance?.Disconnect();

    internal static void Reconnect() => BackendClient.Instance?.Reconnect();

    /// <summary>The backend refused the request's session (it ended or expired): the client forgets it.</summary>
    internal static bool ForgetRefusedSession(Dictionary<string, object?>? errors)
    {
        if (errors?.GetValueOrDefault("authentication") as string != "REQUIRED") return false;
        BackendSend.EndSignIn();
        return true;
    }
}
