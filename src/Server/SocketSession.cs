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
/// Replies and the player's push messages go out in one queue, written by one writer task. On shutdown the requests
/// in flight are finished and answered, then the socket is closed ("going away").
/// </summary>
internal sealed class SocketSession
{
    private static readonly UTF8Encoding StrictUtf8 = new(false, true);

    private readonly WebSocket _socket;
    private readonly ServerOptions _options;
    private readonly Channel<string> _outbox;
    private readonly Channel<Task<string>> _replies = Channel.CreateUnbounded<Task<string>>(new UnboundedChannelOptions
    {
        SingleReader = true, SingleWriter = true,
    });
    private readonly SemaphoreSlim _room;
    private readonly object _gate = new();
    private WebSocketCloseStatus _closeStatus = WebSocketCloseStatus.NormalClosure;
    private int _inFlight;
    private bool _finished;
    private bool _stopping;

    public SocketSession(WebSocket socket, ServerOptions options)
    {
        _socket = socket;
        _options = options;
        _outbox = Channel.CreateBounded<string>(new BoundedChannelOptions(options.MaxQueuedMessages)
        {
            SingleReader = true, FullMode = BoundedChannelFullMode.Wait,
        });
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
            var buffer = new byte[16 * 1024];
            var message = new MemoryStream();
            while (true)
            {
                var request = await ReceiveAsync(buffer, message, aborted).ConfigureAwait(false);
                if (request is null) break;
                await _room.WaitAsync(aborted).ConfigureAwait(false);
                lock (_gate) _inFlight++;
                using (await limiter.AcquireAsync(1, aborted).ConfigureAwait(false))
                    _replies.Writer.TryWrite(connection.HandleAsync(request));
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException)
        {
            // The client went away; its requests in flight time out on its side.
        }
        finally
        {
            _replies.Writer.TryComplete();
            await answerer.ConfigureAwait(false);
            connection.Close();
            Finish(WebSocketCloseStatus.NormalClosure);
            await writer.ConfigureAwait(false);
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
    private async Task<string?> ReceiveAsync(byte[] buffer, MemoryStream message, CancellationToken aborted)
    {
        message.SetLength(0);
        while (true)
        {
            var part = await _socket.ReceiveAsync(buffer, aborted).ConfigureAwait(false);
            if (part.MessageType == WebSocketMessageType.Close)
            {
                Finish(WebSocketCloseStatus.NormalClosure);
                return null;
            }
            if (part.MessageType != WebSocketMessageType.Text)
            {
                Finish(WebSocketCloseStatus.InvalidMessageType);
                return null;
            }
            if (message.Length + part.Count > _options.MaxMessageBytes)
            {
                Finish(WebSocketCloseStatus.MessageTooBig);
                return null;
            }
            message.Write(buffer, 0, part.Count);
            if (!part.EndOfMessage) continue;
            try
            {
                return StrictUtf8.GetString(message.GetBuffer(), 0, (int)message.Length);
            }
            catch (DecoderFallbackException)
            {
                Finish(WebSocketCloseStatus.InvalidPayloadData);
                return null;
            }
        }
    }

    private void Enqueue(string message)
    {
        // A client that does not read its messages loses its connection rather than the server its memory.
        if (_outbox.Writer.TryWrite(message)) return;
        lock (_gate)
        {
            if (_finished) return;
        }
        _socket.Abort();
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
            await foreach (var message in _outbox.Reader.ReadAllAsync(aborted).ConfigureAwait(false))
                await _socket.SendAsync(Encoding.UTF8.GetBytes(message), WebSocketMessageType.Text, true, aborted).ConfigureAwait(false);
            WebSocketCloseStatus status;
            lock (_gate) status = _closeStatus;
            if (_socket.State is WebSocketState.Open or WebSocketState.CloseReceived)
                await _socket.CloseOutputAsync(status, null, aborted).ConfigureAwait(false);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException)
        {
            // The client went away.
        }
    }
}
