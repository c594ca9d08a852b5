namespace Platform.Backend;

/// <summary>
/// Carries the client's JSON text messages to a backend and back. Requests are JSON objects with "requestType",
/// "requestId" and, when signed in, "authToken"; replies echo "requestId"; push messages carry "messageType".
/// Implementations may raise their events on any thread; the client moves everything to the main thread.
/// </summary>
public interface IBackendTransport : IDisposable
{
    /// <summary>Whether messages can currently reach the backend.</summary>
    bool IsAvailable { get; }

    /// <summary>Raised when <see cref="IsAvailable"/> changes (any thread).</summary>
    event Action<bool>? AvailabilityChanged;

    /// <summary>Raised for every reply and push message (any thread).</summary>
    event Action<string>? MessageReceived;

    void Connect();

    void Disconnect();

    /// <summary>Sends one request message; a message sent while unavailable may be lost (its request times out).</summary>
    void Send(string message);
}
