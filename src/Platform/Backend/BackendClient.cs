using Platform.Json;
using Platform.Runtime;
using Platform.Storage;
using JsonCodec = Platform.Json.Json;

namespace Platform.Backend;

/// <summary>
/// The game-backend client package: sends requests through a transport, answers each request's callback exactly
/// once on the main thread (replies in arrival order; a request without a reply in time answers errors
/// {"error":"timeout"}), reports availability, keeps the session, and hands push messages to listeners.
/// A request the backend refused unrun (busy, or its database out of reach: errors {"server":"BUSY"} or
/// {"server":"UNAVAILABLE"}) is sent again, as it was, after the delay the reply asks for, doubled with each refusal
/// and jittered so that refused clients do not all come back at once; the refusal answers it only when its
/// time-out would come first. Requests made meanwhile wait with it and go out after it, in the order they were
/// made, so no request overtakes an earlier one. The session token and player id are kept in the key-value store; no password is ever stored or logged.
/// </summary>
/// <remarks>
/// Threading: requests are sent from the main thread. Each message is read on the transport's thread (a large
/// reply costs the frame nothing) and handled on the main thread, in the order the messages came. A request that
/// reads its own script data (<see cref="ReadEventRequest{T}"/>) has its reply read there too, by its reader, and
/// only the result goes to the main thread.
/// </remarks>
public sealed class BackendClient : IDisposable
{
    public const string AuthTokenKey = "backend.authToken";
    public const string PlayerIdKey = "backend.playerId";
    public const string DeviceIdKey = "backend.deviceId";

    private static BackendClient? _instance;
    private static bool _resetHooked;

    private readonly IBackendTransport _transport;
    private readonly object _gate = new();
    private readonly Dictionary<string, Pending> _pending = new(StringComparer.Ordinal);
    private readonly List<Pending> _unsent = [];

    // Refused requests waiting to be sent again, and the requests made since, in the order they were made: they
    // go out together, in that order, so a request never overtakes one made before it.
    private readonly List<Pending> _held = [];
    private bool _resendScheduled;
    private readonly Action _frameHook;
    private readonly List<Action<ScriptMessage>> _scriptListeners = [];
    private readonly List<Action<ChallengeIssuedMessage>> _challengeListeners = [];
    private long _nextId;
    private long _sequence;
    private string? _authToken;
    private bool _deviceSession;
    private bool _disposed;

    private sealed class Pending
    {
        public required string Id { get; init; }
        public required string Message { get; init; }
        public required double Deadline { get; init; }
        public required long Sequence { get; init; }
        public required Action<Dictionary<string, object?>, string> Complete { get; init; }

        /// <summary>
        /// For a request that reads its own script data: reads the reply on the transport's thread and gives what
        /// then answers it on the main thread. Null for every other request.
        /// </summary>
        public Func<ReplyEnvelope, string, Action>? Read { get; init; }

        /// <summary>Times the backend refused it unrun (on the transport's thread).</summary>
        public int Refusals { get; set; }
    }

    /// <summary>Longest pause before a refused request is sent again, in seconds.</summary>
    private const double MaxRetryPause = 10;

    /// <summary>The client that requests use by default (set by <see cref="Initialise"/>).</summary>
    public static BackendClient? Instance => _instance;

    /// <summary>Creates the default client over a transport (the previous one is disposed) and connects.</summary>
    public static BackendClient Initialise(IBackendTransport transport)
    {
        if (!_resetHooked)
        {
            _resetHooked = true;
            Engine.Resetting += () =>
            {
                _instance?.Dispose();
                _instance = null;
            };
        }
        _instance?.Dispose();
        _instance = new BackendClient(transport);
        return _instance;
    }

    public BackendClient(IBackendTransport transport)
    {
        _transport = transport;
        if (PlayerPrefs.HasKey(AuthTokenKey))
        {
            var token = PlayerPrefs.GetString(AuthTokenKey);
            _authToken = token.Length > 0 ? token : null;
        }
        if (PlayerPrefs.HasKey(PlayerIdKey) && _authToken is not null) PlayerId = PlayerPrefs.GetString(PlayerIdKey);
        transport.AvailabilityChanged += OnTransportAvailability;
        transport.MessageReceived += OnTransportMessage;
        _frameHook = CheckTimeouts;
        Engine.AddHook(FramePhase.EndFrame, _frameHook);
        transport.Connect();
    }

    /// <summary>
    /// The bearer token of the current session (null without one): an upload to an address the backend handed
    /// out presents it, as the address serves only the session it was made for.
    /// </summary>
    public string? SessionToken
    {
        get
        {
            lock (_gate) return _authToken;
        }
    }

    /// <summary>Time-out of requests sent without one, in seconds.</summary>
    public double DefaultTimeoutSeconds { get; set; } = 30;

    /// <summary>Whether the backend can be reached (as last reported on the main thread).</summary>
    public bool Available { get; private set; }

    /// <summary>Raised on the main thread whenever <see cref="Available"/> changes.</summary>
    public event Action<bool>? AvailabilityChanged;

    /// <summary>True while the client holds a session (a player's, or an anonymous device session).</summary>
    public bool Authenticated
    {
        get { lock (_gate) return _authToken is not null; }
    }

    /// <summary>True while the session is an anonymous device session.</summary>
    public bool IsDeviceSession
    {
        get { lock (_gate) return _authToken is not null && _deviceSession; }
    }

    /// <summary>The signed-in player's id, also kept in the key-value store under <see cref="PlayerIdKey"/>.</summary>
    public string? PlayerId { get; private set; }

    public void AddScriptMessageListener(Action<ScriptMessage> listener)
    {
        lock (_gate) _scriptListeners.Add(listener);
    }

    public void RemoveScriptMessageListener(Action<ScriptMessage> listener)
    {
        lock (_gate) _scriptListeners.Remove(listener);
    }

    public void AddChallengeIssuedListener(Action<ChallengeIssuedMessage> listener)
    {
        lock (_gate) _challengeListeners.Add(listener);
    }

    public void RemoveChallengeIssuedListener(Action<ChallengeIssuedMessage> listener)
    {
        lock (_gate) _challengeListeners.Remove(listener);
    }

    /// <summary>Closes the connection; requests wait (and may time out) until <see cref="Reconnect"/>.</summary>
    public void Disconnect() => _transport.Disconnect();

    public void Reconnect()
    {
        _transport.Disconnect();
        _transport.Connect();
    }

    /// <summary>Forgets the session: ends it on the backend and removes the stored token and player id.</summary>
    public void Reset()
    {
        string? token;
        lock (_gate)
        {
            token = _authToken;
            _authToken = null;
            _deviceSession = false;
            PlayerId = null;
        }
        if (PlayerPrefs.HasKey(AuthTokenKey)) PlayerPrefs.DeleteKey(AuthTokenKey);
        if (PlayerPrefs.HasKey(PlayerIdKey)) PlayerPrefs.DeleteKey(PlayerIdKey);
        if (token is null || !_transport.IsAvailable) return;
        var fields = new Dictionary<string, object?>
        {
            ["requestType"] = "EndSessionRequest",
            ["requestId"] = "end-" + Interlocked.Increment(ref _nextId),
            ["authToken"] = token,
        };
        _transport.Send(JsonCodec.Serialize(fields));
    }

    /// <summary>
    /// Sends a request. The callback runs exactly once, on the main thread: with the reply, or after
    /// <paramref name="timeoutSeconds"/> (the default time-out when null) with errors {"error":"timeout"}.
    /// </summary>
    public void Send<TResponse>(BackendRequest<TResponse> request, Action<TResponse>? callback, double? timeoutSeconds = null)
        where TResponse : BackendResponse
    {
        ArgumentNullException.ThrowIfNull(request);
        var isDevice = request is DeviceAuthenticationRequest;
        var isEndSession = request is EndSessionRequest;
        Pending pending;
        bool sendNow;
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            var id = (++_nextId).ToString(System.Globalization.CultureInfo.InvariantCulture);
            var fields = new Dictionary<string, object?>(request.Fields) { ["requestId"] = id };
            if (_authToken is not null) fields["authToken"] = _authToken;
            if (isDevice)
            {
                fields["deviceId"] = DeviceId();
                fields["deviceOS"] = "desktop";
            }
            var timeout = timeoutSeconds ?? DefaultTimeoutSeconds;
            void Answer(TResponse response)
            {
                if (!response.HasErrors && !isEndSession) TakeSession(response, isDevice);
                callback?.Invoke(response);
            }
            pending = new Pending
            {
                Id = id,
                Message = JsonCodec.Serialize(fields),
                Deadline = Time.UnscaledTimeSinceStart + Math.Max(0, timeout),
                Sequence = ++_sequence,
                Complete = (data, json) => Answer(request.CreateResponse(data, json)),
                Read = request.ReadsScriptData
                    ? (envelope, json) =>
                    {
                        var response = envelope.Data is { } data
                            ? request.ReadResponse(data, json, envelope.ScriptData)
                            : request.Failed("malformed");
                        return () => Answer(response);
                    }
                    : null,
            };
            _pending[id] = pending;
            sendNow = _transport.IsAvailable && _held.Count == 0;
            if (!sendNow) (_held.Count > 0 ? _held : _unsent).Add(pending);
        }
        if (sendNow) _transport.Send(pending.Message);
    }

    private static string DeviceId()
    {
        var id = PlayerPrefs.GetString(DeviceIdKey);
        if (id.Length > 0) return id;
        id = Guid.NewGuid().ToString("N");
        PlayerPrefs.SetString(DeviceIdKey, id);
        return id;
    }

    private void TakeSession(BackendResponse response, bool device)
    {
        if (response.Data.GetValueOrDefault("authToken") is not string token || token.Length == 0) return;
        lock (_gate)
        {
            _authToken = token;
            _deviceSession = device;
            if (!device) PlayerId = response.Data.GetValueOrDefault("userId") as string;
        }
        if (device) return;
        // Device sessions stay in memory: a restart must not take them for a returning player.
        PlayerPrefs.SetString(AuthTokenKey, token);
        PlayerPrefs.SetString(PlayerIdKey, PlayerId ?? "");
    }

    private void OnTransportAvailability(bool available) => MainThread.Post(() => ApplyAvailability(available));

    private void ApplyAvailability(bool available)
    {
        if (_disposed) return;
        if (available)
        {
            List<Pending> toSend;
            lock (_gate)
            {
                toSend = _unsent.Where(p => _pending.ContainsKey(p.Id)).ToList();
                _unsent.Clear();
            }
            foreach (var p in toSend) _transport.Send(p.Message);
        }
        if (Available == available) return;
        Available = available;
        AvailabilityChanged?.Invoke(available);
    }

    /// <summary>Reads a message on the transport's thread; it is handled on the main thread.</summary>
    private void OnTransportMessage(string message)
    {
        if (SentAgainLater(message)) return;
        if (ReadByItsRequest(message)) return;
        var data = JsonCodec.DeserializeObject(message);
        MainThread.Post(() => Receive(message, data));
    }

    /// <summary>
    /// While a request that reads its own script data waits, each message is first read as a reply envelope; when
    /// it answers such a request, that request reads it here and true is returned. A reply to it that is not
    /// well-formed JSON answers it at once with errors {"error":"malformed"} (it cannot be read, and would
    /// otherwise wait for its time-out); any other message is read as a tree as before.
    /// </summary>
    private bool ReadByItsRequest(string message)
    {
        lock (_gate)
        {
            if (!_pending.Values.Any(p => p.Read is not null)) return false;
        }
        using var utf8 = new Utf8Text(message);
        var envelope = ReplyEnvelope.Read(utf8.Memory);
        Pending? pending = null;
        lock (_gate)
        {
            if (envelope.RequestId is { } id && _pending.TryGetValue(id, out var p) && p.Read is not null) pending = p;
        }
        if (pending?.Read is not { } read) return false;
        Action answer;
        try
        {
            answer = read(envelope, message);
        }
        catch (Exception e)
        {
            Log.Exception(e, "Backend reply reader failed");
            return false;
        }
        if (envelope.Malformed) Log.Warning("Backend: a reply that is not well-formed JSON failed its request.");
        MainThread.Post(() => ReceiveRead(pending, answer));
        return true;
    }

    /// <summary>
    /// When the message refuses a waiting request unrun, schedules the request to be sent again and answers true;
    /// false when it is any other message, or when the request's time-out comes before the next try.
    /// </summary>
    private bool SentAgainLater(string message)
    {
        // Refusals are short; a reply that does not name the server's refusal is not one.
        if (message.Length > 512 || !message.Contains("\"server\"", StringComparison.Ordinal)) return false;
        var data = JsonCodec.DeserializeObject(message);
        if (data?.GetValueOrDefault("error") is not Dictionary<string, object?> errors ||
            errors.GetValueOrDefault("server") is not (Refused.Busy or Refused.Unavailable) ||
            data.GetValueOrDefault("requestId") is not string id) return false;
        var asked = data.GetValueOrDefault("retryAfterMs") is double ms && ms > 0 ? ms / 1000 : 0.2;
        lock (_gate)
        {
            if (_disposed || !_pending.TryGetValue(id, out var pending)) return false;
            pending.Refusals++;
            var pause = Math.Min(MaxRetryPause, asked * Math.Pow(2, Math.Min(pending.Refusals - 1, 16)));
            pause *= 0.5 + Random.Shared.NextDouble() / 2;
            if (Time.UnscaledTimeSinceStart + pause >= pending.Deadline) return false;
            var at = _held.FindIndex(p => p.Sequence > pending.Sequence);
            _held.Insert(at < 0 ? _held.Count : at, pending);
            if (_resendScheduled) return true;
            _resendScheduled = true;
            _ = SendHeldAsync(pause);
        }
        return true;
    }

    /// <summary>After the pause, sends the held requests still waiting, in the order they were made.</summary>
    private async Task SendHeldAsync(double pauseSeconds)
    {
        await Task.Delay(TimeSpan.FromSeconds(pauseSeconds)).ConfigureAwait(false);
        List<Pending> toSend;
        lock (_gate)
        {
            _resendScheduled = false;
            if (_disposed) return;
            toSend = _held.Where(p => _pending.ContainsKey(p.Id)).ToList();
            _held.Clear();
            if (!_transport.IsAvailable)
            {
                // Sent with the others once the transport is back.
                _unsent.AddRange(toSend);
                return;
            }
        }
        foreach (var p in toSend) _transport.Send(p.Message);
    }

    private void ReceiveRead(Pending pending, Action answer)
    {
        if (_disposed) return;
        bool waiting;
        lock (_gate)
        {
            waiting = _pending.Remove(pending.Id);
            if (waiting) _unsent.Remove(pending);
        }
        // No longer pending: the request timed out meanwhile, and its late reply is dropped.
        if (waiting) Run(answer);
    }

    private void Receive(string message, Dictionary<string, object?>? data)
    {
        if (_disposed) return;
        if (data is null)
        {
            Log.Warning("Backend: a message that is not a JSON object was ignored.");
            return;
        }
        if (data.GetValueOrDefault("requestId") is string id)
        {
            Pending? pending;
            lock (_gate)
            {
                if (_pending.Remove(id, out pending)) _unsent.Remove(pending);
            }
            // No pending entry: the request already timed out, or it was the session end.
            if (pending is not null) Run(() => pending.Complete(data, message));
            return;
        }
        switch (data.GetValueOrDefault("messageType") as string)
        {
            case "ScriptMessage":
            {
                var push = new ScriptMessage(data, message);
                Action<ScriptMessage>[] listeners;
                lock (_gate) listeners = _scriptListeners.ToArray();
                foreach (var l in listeners) Run(() => l(push));
                break;
            }
            case "ChallengeIssuedMessage":
            {
                var push = new ChallengeIssuedMessage(data, message);
                Action<ChallengeIssuedMessage>[] listeners;
                lock (_gate) listeners = _challengeListeners.ToArray();
                foreach (var l in listeners) Run(() => l(push));
                break;
            }
        }
    }

    /// <summary>Answers every request whose time is up, earliest first.</summary>
    internal void CheckTimeouts()
    {
        if (_disposed) return;
        List<Pending> expired;
        var now = Time.UnscaledTimeSinceStart;
        lock (_gate)
        {
            if (_pending.Count == 0 || !AnyExpired(now)) return;
            expired = Expired(now);
            foreach (var p in expired)
            {
                _pending.Remove(p.Id);
                _unsent.Remove(p);
                _held.Remove(p);
            }
        }
        foreach (var p in expired)
        {
            var data = BackendResponse.ClientError("timeout");
            data["requestId"] = p.Id;
            Run(() => p.Complete(data, JsonCodec.Serialize(data)));
        }
    }

    // called under the gate every frame while requests wait: a loop, not a query (nor a lambda over the time in
    // the caller), so a wait costs no garbage
    private bool AnyExpired(double now)
    {
        foreach (var p in _pending.Values)
            if (p.Deadline <= now) return true;
        return false;
    }

    private List<Pending> Expired(double now) =>
        _pending.Values.Where(p => p.Deadline <= now).OrderBy(p => p.Deadline).ThenBy(p => p.Sequence).ToList();

    /// <summary>Requests sent and not yet answered.</summary>
    public int PendingCount
    {
        get { lock (_gate) return _pending.Count; }
    }

    private static void Run(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Exception(e, "Backend callback failed");
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            _pending.Clear();
            _unsent.Clear();
            _held.Clear();
        }
        Engine.RemoveHook(FramePhase.EndFrame, _frameHook);
        _transport.AvailabilityChanged -= OnTransportAvailability;
        _transport.MessageReceived -= OnTransportMessage;
        _transport.Dispose();
        if (ReferenceEquals(_instance, this)) _instance = null;
    }
}
