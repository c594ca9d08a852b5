namespace Platform.Backend;

/// <summary>
/// One connection to a backend living in this process: answers a request message with its reply message,
/// and is closed when the transport disconnects.
/// </summary>
public sealed record InProcessEndpoint(Func<string, string> Handle, Action? Close = null);
