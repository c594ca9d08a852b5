using System.Collections.Concurrent;
using Platform.Runtime;

namespace Platform.Backend;

/// <summary>
/// Talks to a backend embedded in this process. The connection is opened and requests are handled one after
/// another on a worker thread, never on the caller's: <see cref="Connect"/> returns at once, and the transport
/// reports itself available when the connection is open (a backend that is still starting keeps the caller
/// waiting for nothing). Replies and push messages are raised from that thread (or the backend's).
/// </summary>
public sealed class InProcessTransport : IBackendTransport
{
    private readonly Func<Action<string>, InProcessEndpoint> _open;
    private readonly BlockingCollection<Action> _queue = new();
    private readonly object _gate = new();
    // Held while the availability is changed and reported, so the reports come in the order of the changes.
    private readonly object _reportGate = new();
    private InProcessEndpoint? _endpoint;
    private long _attempt;
    private bool _opening;
    private Thread? _worker;
    private bool _disposed;

    /// <param name="open">Opens a connection (on the worker thread); its argument receives the backend's push messages.</param>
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
            if (_endpoint is not null || _opening) return;
            _opening = true;
            var attempt = ++_attempt;
            if (_worker is null)
            {
                _worker = new Thread(Work) { IsBackground = true, Name = "backend-in-process" };
                _worker.Start();
            }
            _queue.Add(() => Open(attempt));
        }
    }

    /// <summary>Opens the connection of one <see cref="Connect"/>, unless it was disconnected meanwhile.</summary>
    private void Open(long attempt)
    {
        InProcessEndpoint? endpoint = null;
        try
        {
            endpoint = _open(message =>
            {
                if (ReferenceEquals(Volatile.Read(ref _endpoint), endpoint)) MessageReceived?.Invoke(message);
            });
        }
        catch (Exception e)
        {
            Log.Error($"The backend in process could not be reached: {e.GetType().Name}: {e.Message}");
        }
        lock (_reportGate)
        {
            bool current;
            lock (_gate)
            {
                current = attempt == _attempt && !_disposed;
                if (current)
                {
                    _opening = false;
                    Volatile.Write(ref _endpoint, endpoint);
                }
            }
            if (current && endpoint is not null)
            {
                AvailabilityChanged?.Invoke(true);
                return;
            }
        }
        // Disconnected while it opened: the connection is closed again at once.
        endpoint?.Close?.Invoke();
    }

    public void Disconnect()
    {
        InProcessEndpoint? old;
        lock (_reportGate)
        {
            lock (_gate)
            {
                old = _endpoint;
                _endpoint = null;
                _opening = false;
                _attempt++;
            }
            if (old is not null) AvailabilityChanged?.Invoke(false);
        }
        old?.Close?.Invoke();
    }

    public void Send(string message)
    {
        InProcessEndpoint? endpoint;
        lock (_gate) endpoint = _endpoint;
        if (endpoint is null) return;
        try
        {
            _queue.Add(() => Handle(endpoint, message));
        }
        catch (InvalidOperationException)
        {
            // Disposed meanwhile: the request times out.
        }
    }

    private void Handle(InProcessEndpoint endpoint, string message)
    {
        string reply;
        try
        {
            reply = endpoint.Handle(message);
        }
        catch (Exception e)
        {
            Log.Error($"Backend request failed in process: {e.GetType().Name}: {e.Message}");
            return;
        }
        // A reply of a connection closed meanwhile is lost, like on a network.
        if (ReferenceEquals(Volatile.Read(ref _endpoint), endpoint)) MessageReceived?.Invoke(reply);
    }

    private void Work()
    {
        foreach (var work in _queue.GetConsumingEnumerable()) work();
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
