using System.Collections.Concurrent;
using Platform.Runtime;

namespace Platform.Backend;

/// <summary>
/// Talks to a backend embedded in this process. Requests are handled one after another on a worker thread,
/// never on the main thread; replies and push messages are raised from that thread (or the backend's).
/// </summary>
public sealed class InProcessTransport : IBackendTransport
{
    private readonly Func<Action<string>, InProcessEndpoint> _open;
    private readonly BlockingCollection<(InProcessEndpoint Endpoint, string Message)> _queue = new();
    private readonly object _gate = new();
    private InProcessEndpoint? _endpoint;
    private Thread? _worker;
    private bool _disposed;

    /// <param name="open">Opens a connection; its argument receives the backend's push messages.</param>
    public InProcessTransport(Func<Action<string>, InProcessEndpoint> open)
    {
        _open = open;
    }

    public bool IsAvailable
    {
        get { lock (_gate) return _endpoint is not null; }
    }

    public event Action<bool>? AvailabilityChanged;

    public event Action<string>? MessageReceived;

    public void Connect()
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (_endpoint is not null) return;
            InProcessEndpoint? endpoint = null;
            endpoint = _open(message =>
            {
                if (ReferenceEquals(Volatile.Read(ref _endpoint), endpoint)) MessageReceived?.Invoke(message);
            });
            Volatile.Write(ref _endpoint, endpoint);
            if (_worker is null)
            {
                _worker = new Thread(Work) { IsBackground = true, Name = "backend-in-process" };
                _worker.Start();
            }
        }
        AvailabilityChanged?.Invoke(true);
    }

    public void Disconnect()
    {
        InProcessEndpoint? old;
        lock (_gate)
        {
            old = _endpoint;
            _endpoint = null;
        }
        if (old is null) return;
        old.Close?.Invoke();
        AvailabilityChanged?.Invoke(false);
    }

    public void Send(string message)
    {
        InProcessEndpoint? endpoint;
        lock (_gate) endpoint = _endpoint;
        if (endpoint is null) return;
        try
        {
            _queue.Add((endpoint, message));
        }
        catch (InvalidOperationException)
        {
            // Disposed meanwhile: the request times out.
        }
    }

    private void Work()
    {
        foreach (var (endpoint, message) in _queue.GetConsumingEnumerable())
        {
            string reply;
            try
            {
                reply = endpoint.Handle(message);
            }
            catch (Exception e)
            {
                Log.Error($"Backend request failed in process: {e.GetType().Name}: {e.Message}");
                continue;
            }
            // A reply of a connection closed meanwhile is lost, like on a network.
            if (ReferenceEquals(Volatile.Read(ref _endpoint), endpoint)) MessageReceived?.Invoke(reply);
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
        }
        Disconnect();
        _queue.CompleteAdding();
        // A worker still inside a long request keeps the queue: disposing it under the worker would end that
        // thread with an exception. The queue is released with the transport then.
        if (_worker == null || _worker.Join(TimeSpan.FromSeconds(5))) _queue.Dispose();
    }
}
