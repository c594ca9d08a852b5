namespace Vantro.Service;

/// <summary>
/// What the foundation asks of the backend client's connection: whether the backend is available. One seam, so the
/// watchdog reads the client's state and tests can drive it.
/// </summary>
internal static class BackendLink
{
    internal static Func<bool> IsAvailable { get; set; } = static () => false;

    static BackendLink()
    {
        Platform.Runtime.Engine.Resetting += () => IsAvailable = static () => false;
    }
}
