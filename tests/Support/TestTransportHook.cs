using Platform.Backend;
using JsonCodec = Platform.Json.Json;

namespace Vantro.Testing;

/// <summary>
/// Wraps a transport to inject faults: latency on replies, outages (unavailable, messages lost both ways) and
/// lost replies (so requests time out). Compiled into the test projects that run a backend.
/// </summary>
public sealed class TestTransportHook : IBackendTransport
{
    private readonly IBackendTransport _inner;
    private readonly object _gate = new();
    private readonly HashSet<string> _dropRepliesFor = new(StringComparer.Ordinal);
    private bool _outage;
    private int _dropNext;

    public TestTransportHook(IBackendTransport inner)
    {
        _inner = inner;
        _inner.AvailabilityChanged += available =>
        {
            if (!Outage) AvailabilityChanged?.Invoke(available);
        };
        _inner.MessageReceived += OnInnerMessage;
    }

    /// <summary>Delay added before each reply or push message is handed on.</summary>
    public TimeSpan Latency { get; set; }

    /// <summary>Number of requests sent through the hook (lost ones included).</summary>
    public int SentCount { get; private set; }

    private readonly List<string> _sent = new();

    /// <summary>Every request message sent through the hook, in order (a copy).</summary>
    public IReadOnlyList<string> Sent
    {
        get { lock (_gate) return _sent.ToArray(); }
    }

    /// <summary>While set the backend is unavailable and every message is lost.</summary>
    public bool Outage
    {
        get { lock (_gate) return _outage; }
        set
        {
            bool changed;
            lock (_gate)
            {
                changed = _outage != value;
                _outage = value;
            }
            if (changed && _inner.IsAvailable) AvailabilityChanged?.Invoke(!value);
        }
    }

    /// <summary>Loses the replies of the next <paramref name="count"/> requests.</summary>
    public void DropNextReplies(int count)
    {
        lock (_gate) _dropNext += count;
    }

    /// <summary>Loses the replies of every custom event with this key.</summary>
    public void DropRepliesForEvent(string eventKey)
    {
        lock (_gate) _dropRepliesFor.Add(eventKey);
    }

    public bool IsAvailable => !Outage && _inner.IsAvailable;

    public event Action<bool>? AvailabilityChanged;

    public event Action<string>? MessageReceived;

    public void Connect() => _inner.Connect();

    public void Disconnect() => _inner.Disconnect();

    private readonly HashSet<string> _lostRequestIds = new(StringComparer.Ordinal);

    public void Send(string message)
    {
        lock (_gate)
        {
            SentCount++;
            _sent.Add(message);
            if (_outage) return;
            var request = JsonCodec.DeserializeObject(message);
            var id = request?.GetValueOrDefault("requestId") as string;
            var key = request?.GetValueOrDefault("eventKey") as string;
            if (id is not null && (_dropNext > 0 || (key is not null && _dropRepliesFor.Contains(key))))
            {
                if (_dropNext > 0) _dropNext--;
                _lostRequestIds.Add(id);
            }
        }
        _inner.Send(message);
    }

    private void OnInnerMessage(string message)
    {
        lock (_gate)
        {
            if (_outage) return;
            if (_lostRequestIds.Count > 0 &&
                JsonCodec.DeserializeObject(message)?.GetValueOrDefault("requestId") is string id &&
                _lostRequestIds.Remove(id))
                return;
        }
        var latency = Latency;
        if (latency <= TimeSpan.Zero)
        {
            MessageReceived?.Invoke(message);
            return;
        }
        // Messages keep their order: each waits on the worker thread that delivered it.
        Thread.Sleep(latency);
        MessageReceived?.Invoke(message);
    }

    public void Dispose() => _inner.Dispose();
}
