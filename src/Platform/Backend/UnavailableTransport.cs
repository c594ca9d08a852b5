namespace Platform.Backend;

/// <summary>A transport that never reaches a backend (used when the embedded backend could not start).</summary>
public sealed class UnavailableTransport : IBackendTransport
{
    public bool IsAvailable => false;

    public event Action<bool>? AvailabilityChanged
    {
        add { }
        remove { }
    }

    public event Action<string>? MessageReceived
    {
        add { }
        remove { }
    }

    public void Connect()
    {
    }

    public void Disconnect()
    {
    }

    public void Send(string message)
    {
    }

    public void Dispose()
    {
    }
}
