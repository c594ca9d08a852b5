using System.Net.WebSockets;
using System.Text;
using System.Threading.Channels;
using System.Threading.RateLimiting;

namespace Backend.Server;

/// <summary>
/// One client socket: reads request messages in order and hands each to the backend service as it comes (paced by
/// the connection's rate limiter: a client over its rate is read more slowly, never refused), up to
/// <see cref="ServerOptions.MaxRequestsInFlight"/> unanswered at once (then it reads no further until one is
/// answered); the service runs a connection's requests one after the other, and the replies go out in their order.
/// Replies and the player's push messages go out in one queue, written by one writer task. The queue is bounded
/// in messages and in bytes: a client that does not read what it is sent is dropped, and what was queued for it
/// let go, rather than the server's memory filled. A message once begun must arrive within
/// <see cref="ServerOptions.MessageTimeout"/> (a silent peer is found by the pings, see
/// <see cref="ServerOptions.PingInterval"/>). On shutdown the requests in flight are finished and answered, then the
/// socket is closed ("going away").
/// </summary>
internal sealed class SocketSession
{
    private static readonly UTF8Encoding StrictUtf8 = new(false, true);

    /// <summary>Receive buffer: most requests fit; longer ones are gathered in a stream of their own.</summary>
    private const int BufferBytes = 4096;

    private readonly WebSocket _socket;
    private readonly Action _abortConnection;
    private readonly ServerOptions _options;
    private readonly Channel<byte[]> _outbox;
    private readonly Channel<Task<string>> _replies = Channel.CreateUnbounded<Task<string>>(new UnboundedChannelOptions
    {
        SingleReader = true, SingleWriter = true,
    });
    private readonly SemaphoreSlim _room;
    private readonly object _gate = new();
    private WebSocketCloseStatus _closeStatus = WebSocketCloseStatus.NormalClosure;
    private long _queuedBytes;
    private int _queuedMessages;
    private int _inFlight;
    private bool _finished;
    private bool _stopping;

    /// <param name="abortConnection">Ends the connection under the socket at once (its buffers let go too).</param>
    public SocketSession(WebSocket socket, Action abortConnection, ServerOptions options)
    {
        _socket = socket;
        _abortConnection = abortConnection;
        _options = options;
        _outbox = Channel.CreateUnbounded<byte[]>(new UnboundedChannelOptions { SingleReader = true });
        _room = new SemaphoreSlim(Math.Max(1, options.MaxRequestsInFlight));
    }

    public async Task RunAsync(BackendService service, string source, CancellationToken stopping, CancellationToken aborted)
    {
        // Push messages arrive on the service's commit thread, which must never wait on a slow client.
        var connection = service.OpenConnection(Enqueue, source);
        var writer = Task.Run(() => WriteAsync(aborted), CancellationToken.None);
        var answerer = Task.Run(AnswerAsync, CancellationToken.None);
        using var limiter = new TokenBucketRateLimiter(new TokenBucketRateLimiterOptions
        {
            TokenLimit = _options.RequestBurst, TokensPerPeriod = _options.RequestsPerSecond,
            ReplenishmentPeriod = TimeSpan.FromSeconds(1), QueueLimit = 1, AutoReplenishment = true,
        });
        using var onStop = stopping.Register(() =>
        {
            lock (_gate)
            {
                _stopping = true;
                if (_inFlight == 0) Finish(WebSocketCloseStatus.EndpointUnavailable);
            }
        });
        try
        {
            var buffer = new byte[BufferBytes];
            while (true)
            {
                var request = await ReceiveAsync(buffer, aborted).ConfigureAwait(false);
                if (request is null) break;
                await _room.WaitAsync(aborted).ConfigureAwait(false);
                lock (_gate) _inFlight++;
                using (await limiter.AcquireAsync(1, aborted).ConfigureAwait(false))
                    _replies.Writer.TryWrite(connection.HandleAsync(request));
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException)
        {
            // The client went away (or was dropped); its requests in flight time out on its side.
        }
        finally
        {
            _replies.Writer.TryComplete();
            await answerer.ConfigureAwait(false);
            connection.Close();
            Finish(WebSocketCloseStatus.NormalClosure);
            await writer.ConfigureAwait(false);
            Drop();
        }
    }

    /// <summary>Queues each reply once it is made, in the order of the requests.</summary>
    private async Task AnswerAsync()
    {
        await foreach (var reply in _replies.Reader.ReadAllAsync().ConfigureAwait(false))
        {
            try
            {
                Enqueue(await reply.ConfigureAwait(false));
            }
            catch (ObjectDisposedException)
            {
                // The service stopped under it; the client's request times out on its side.
            }
            _room.Release();
            lock (_gate)
            {
                _inFlight--;
                if (_stopping && _inFlight == 0) Finish(WebSocketCloseStatus.EndpointUnavailable);
            }
        }
    }

    /// <summary>The next request message; null once the socket closes or sent something that is not one.</summary>
    private async Task<string?> ReceiveAsync(byte[] buffer, CancellationToken aborted)
    {
        var part = await _socket.ReceiveAsync(buffer, aborted).ConfigureAwait(false);
        if (Refused(part, 0) is { } first)
        {
            Finish(first);
            return null;
        }
        if (part.EndOfMessage) return Decode(buffer, part.Count);

        // A longer message: the rest must come within the message time-out.
        using var message = new MemoryStream();
        message.Write(buffer, 0, part.Count);
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(aborted);
        timeout.CancelAfter(_options.MessageTimeout);
        while (true)
        {
            part = await _socket.ReceiveAsync(buffer, timeout.Token).ConfigureAwait(false);
            if (Refused(part, message.Length) is { } status)
            {
                Finish(status);
                return null;
            }
            message.Write(buffer, 0, part.Count);
            if (part.EndOfMessage) return Decode(message.GetBuffer(), (int)message.Length);
        }
    }

    /// <summary>Why a part ends the connection (a close, not text, too long); null when it is taken.</summary>
    private WebSocketCloseStatus? Refused(WebSocketReceiveResult part, long before)
    {
        if (part.MessageType == WebSocketMessageType.Close) return WebSocketCloseStatus.NormalClosure;
        if (part.MessageType != WebSocketMessageType.Text) return WebSocketCloseStatus.InvalidMessageType;
        if (before + part.Count > _options.MaxMessageBytes) return WebSocketCloseStatus.MessageTooBig;
        return null;
    }

    private string? Decode(byte[] bytes, int length)
    {
        try
        {
            return StrictUtf8.GetString(bytes, 0, length);
        }
        catch (DecoderFallbackException)
        {
            Finish(WebSocketCloseStatus.InvalidPayloadData);
            return null;
        }
    }

    private void Enqueue(string message)
    {
        var bytes = Encoding.UTF8.GetBytes(message);
        lock (_gate)
        {
            if (_finished) return;
            // One message always fits an empty queue (a large reply still goes out); past that the bounds hold.
            var fits = _queuedMessages == 0 ||
                       (_queuedMessages < _options.MaxQueuedMessages && _queuedBytes + bytes.Length <= _options.MaxQueuedBytes);
            if (fits && _outbox.Writer.TryWrite(bytes))
            {
                _queuedMessages++;
                _queuedBytes += bytes.Length;
                return;
            }
            // A client that does not read its messages loses its connection rather than the server its memory.
            _finished = true;
            _outbox.Writer.TryComplete();
            _options.Log?.Invoke($"backend server: a client that does not read was dropped ({_queuedMessages} messages, " +
                                 $"{_queuedBytes} bytes waiting)");
        }
        _socket.Abort();
        _abortConnection();
        Drop();
    }

    /// <summary>Lets go of what is still queued for a connection that is gone.</summary>
    private void Drop()
    {
        while (_outbox.Reader.TryRead(out _))
        {
        }
        lock (_gate)
        {
            _queuedMessages = 0;
            _queuedBytes = 0;
        }
    }

    /// <summary>Ends the outgoing queue; the writer closes the socket with this status once the queue is sent.</summary>
    private void Finish(WebSocketCloseStatus status)
    {
        lock (_gate)
        {
            if (_finished) return;
            _finished = true;
            _closeStatus = status;
            _outbox.Writer.TryComplete();
        }
    }

    private async Task WriteAsync(CancellationToken aborted)
    {
        try
        {
            while (await _outbox.Reader.WaitToReadAsync(aborted).ConfigureAwait(false))
            {
                if (!_outbox.Reader.TryRead(out var message)) continue;
                await _socket.SendAsync(message, WebSocketMessageType.Text, true, aborted).ConfigureAwait(false);
                lock (_gate)
                {
                    _queuedMessages = Math.Max(0, _queuedMessages - 1);
                    _queuedBytes = Math.Max(0, _queuedBytes - message.Length);
                }
            }
            WebSocketCloseStatus status;
            lock (_gate) status = _closeStatus;
            if (_socket.State is WebSocketState.Open or WebSocketState.CloseReceived)
                await _socket.CloseOutputAsync(status, null, aborted).ConfigureAwait(false);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException or ObjectDisposedException)
        {
            // The client went away.
        }
    }
}
