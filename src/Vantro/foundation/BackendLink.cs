using Platform.Backend;

namespace Vantro.Service;

/// <summary>
/// What the foundation asks of the backend client's connection: whether the backend is available. One seam over
/// <see cref="BackendClient"/>, so tests can drive the watchdog without a transport.
/// </summary>
internal static class BackendLink
{
    private static readonly Func<bool> ClientAvailable = static () => BackendClient.Instance?.Available ?? false;

    internal static Func<bool> IsAvailable { get; set; } = ClientAvailable;

    static BackendLink()
    {
        Platform.Runtime.Engine.Resetting += () => IsAvailable = ClientAvailable;
    }
}
