using Platform.Backend;

namespace Vantro.Service;

/// <summary>Sends a custom or challenge event of the community services with the request time-out.</summary>
internal static class BackendSend
{
    private const string Unavailable = "{\"error\":{\"error\":\"unavailable\"}}";

    /// <summary>Sends the request; without a backend client the callback gets a failed reply at once.</summary>
    public static void Send<T>(BackendRequest<T> request, Action<T> onReply, Func<Dictionary<string, object?>, string, T> failed)
        where T : BackendResponse
    {
        if (BackendClient.Instance == null)
        {
            onReply(failed(Platform.Json.Json.DeserializeObject(Unavailable)!, Unavailable));
            return;
        }
        request.Send(onReply, Utility.GS_TIMEOUT);
    }

    public static void Send(LogEventRequest request, Action<LogEventResponse> onReply) =>
        Send(request, onReply, (data, json) => new LogEventResponse(data, json));

    public static void Send(LogChallengeEventRequest request, Action<LogEventResponse> onReply) =>
        Send(request, onReply, (data, json) => new LogEventResponse(data, json));
}
