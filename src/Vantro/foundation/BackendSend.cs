using Platform.Backend;
using Platform.Json;

#pragma warning disable RS0030 // the gateway: the one place that sends through the backend client

namespace Vantro.Service;

/// <summary>
/// The app's one way to the backend. Every request of a service or screen goes through <see cref="Send"/>, which
/// picks the time-out, binds the reply to the player session and answers when there is no client to send with.
/// </summary>
/// <remarks>
/// Threading: called on the main thread; every callback runs exactly once, on the main thread. A reply of the
/// client arrives in a later frame; without a client (or with a closed one) the failed reply is posted, so it too
/// comes in the next frame and never inside the caller's own call. A reply that comes after the player session
/// it was sent in has ended is dropped, unless the request was sent as outliving the player.
/// </remarks>
internal static class BackendSend
{
    /// <summary>The error text of a request that could not be sent (no client, or a closed one).</summary>
    public const string Unavailable = "unavailable";

    /// <summary>
    /// Sends the request with <see cref="Utility.GS_TIMEOUT"/> (or the client's default time-out when
    /// <paramref name="clientTimeout"/> is set). Without a client the callback gets, on the next frame, a failed
    /// reply whose errors are {"error": <paramref name="failure"/>}. The reply is delivered only while the player
    /// session it was sent in lasts, unless <paramref name="outlivesPlayer"/> is set (replies that are the same
    /// for every player, such as the tenant's content).
    /// </summary>
    public static void Send<T>(BackendRequest<T> request, Action<T> onReply, string failure = Unavailable,
        bool outlivesPlayer = false, bool clientTimeout = false)
        where T : BackendResponse
    {
        var deliver = outlivesPlayer ? onReply : PlayerSession.Bind(onReply);
        var client = BackendClient.Instance;
        if (client == null)
        {
            FailLater(request, deliver, failure);
            return;
        }
        try
        {
            client.Send(request, deliver, clientTimeout ? null : Utility.GS_TIMEOUT);
        }
        catch (ObjectDisposedException)
        {
            FailLater(request, deliver, failure);
        }
    }

    private static string? _tenant;

    /// <summary>
    /// The tenant short code the tenant events carry, handed over once at start-up by whoever wires the app; the
    /// gateway itself names no tenant setting.
    /// </summary>
    public static string Tenant
    {
        get => _tenant ?? throw new InvalidOperationException("No tenant short code was handed to the backend gateway.");
        set => _tenant = value;
    }

    /// <summary>A custom event carrying the tenant short code as its attribute "tenant".</summary>
    public static LogEventRequest TenantEvent(string eventKey) =>
        new LogEventRequest(eventKey).SetEventAttribute(TenantAttribute, Tenant);

    /// <summary>A custom event whose reply <paramref name="read"/> reads, carrying the attribute "tenant".</summary>
    public static ReadEventRequest<T> TenantEvent<T>(string eventKey, Func<JsonOutline?, T> read) where T : class =>
        new ReadEventRequest<T>(eventKey, read).SetEventAttribute(TenantAttribute, Tenant);

    private const string TenantAttribute = "tenant";

    /// <summary>The session's token, which an upload to an address of the backend presents; null without one.</summary>
    public static string? SessionToken => BackendClient.Instance?.SessionToken;

    /// <summary>Ends the backend sign-in (the session end goes to the backend; nothing answers it).</summary>
    public static void EndSignIn() => BackendClient.Instance?.Reset();

    private static void FailLater<T>(BackendRequest<T> request, Action<T> deliver, string failure) where T : BackendResponse
    {
        var reply = request.Failed(failure);
        MainThread.Post(() => deliver(reply));
    }
}
