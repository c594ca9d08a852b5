using System.Net.WebSockets;
using System.Text;
using System.Threading.Channels;
using System.Threading.RateLimiting;

namespace Backend.Server;

/// <summary>
/// One client socket: reads request messages one at a time, in order, and answers each through the backend
/// service (paced by the connection's rate limiter: a client over its rate is read more slowly, never refused);
/// replies and the player's push messages go out in one queue, written by one writer task. On shutdown the
/// request in flight is finished and answered, then the socket is closed ("going away").
/// </summary>
internal sealed class SocketSession
{
    private static readonly UTF8Encoding StrictUtf8 = new(false, true);

    private readonly WebSocket _socket;
    private readonly ServerOptions _options;
    private readonly Channel<string> _outbox;
    private readonly object _gate = new();
    private WebSocketCloseStatus _closeStatus = WebSocketCloseStatus.NormalClosure;
    private bool _busy;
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
    }

    public async Task RunAsync(BackendService service, string source, CancellationToken stopping, CancellationToken aborted)
    {
        // Push messages arrive on the service's commit thread, which must never wait on a slow client.
        var connection = service.OpenConnection(Enqueue, source);
        var writer = Task.Run(() => WriteAsync(aborted), CancellationToken.None);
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
                if (!_busy) Finish(WebSocketCloseStatus.EndpointUnavailable);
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
                lock (_gate) _busy = true;
                using (await limiter.AcquireAsync(1, aborted).ConfigureAwait(false))
                {
                    var reply = await connection.HandleAsync(request).ConfigureAwait(false);
                    Enqueue(reply);
                }
                lock (_gate)
                {
                    _busy = false;
                    if (_stopping) Finish(WebSocketCloseStatus.EndpointUnavailable);
                }
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException)
        {
            // The client went away; its requests in flight time out on its side.
        }
        finally
        {
            connection.Close();
            Finish(WebSocketCloseStatus.NormalClosure);
            await writer.ConfigureAwait(false);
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
