using System.Net.WebSockets;
using System.Text;
using System.Threading.Channels;
using Platform.Runtime;

namespace Platform.Backend;

/// <summary>
/// Talks to a backend server over one WebSocket (JSON text messages, as in process). A connection task keeps the
/// socket: it connects, reads replies and push messages and raises them from its thread, and after a lost
/// connection reconnects with a growing back-off (0.5 s doubling to 30 s) until <see cref="Disconnect"/>.
/// Messages are written by one writer per socket, in the order they were sent; a message sent while unavailable
/// is lost (its request times out, or the client sends it again on reconnect).
/// </summary>
public sealed class WebSocketTransport : IBackendTransport
{
    private static readonly TimeSpan FirstRetry = TimeSpan.FromSeconds(0.5);
    private static readonly TimeSpan LastRetry = TimeSpan.FromSeconds(30);

    /// <summary>Longest reply or push message taken; a longer one ends the connection.</summary>
    public const int MaxMessageBytes = 64 * 1024 * 1024;

    private readonly Uri _address;
    private readonly object _gate = new();
    private CancellationTokenSource? _run;
    private Task? _task;
    private Channel<string>? _outbox;
    private bool _available;
    private bool _disposed;

    /// <param name="address">The server's socket address, "ws://HOST:PORT/" or "wss://HOST:PORT/".</param>
    public WebSocketTransport(Uri address)
    {
        if (address.Scheme is not ("ws" or "wss")) throw new ArgumentException("A backend address starts with ws:// or wss://", nameof(address));
        _address = address;
    }

    public bool IsAvailable
    {
        get { lock (_gate) return _available; }
    }

    public event Action<bool>? AvailabilityChanged;

    public event Action<string>? MessageReceived;

    public void Connect()
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (_run is not null) return;
            _run = new CancellationTokenSource();
            var token = _run.Token;
            _task = Task.Run(() => KeepConnected(token), CancellationToken.None);
        }
    }

    public void Disconnect()
    {
        CancellationTokenSource? run;
        Task? task;
        lock (_gate)
        {
            run = _run;
            task = _task;
            _run = null;
            _task = null;
        }
        if (run is null) return;
        run.Cancel();
        // The connection task ends promptly once cancelled (its socket is aborted); bounded all the same.
        try
        {
#pragma warning disable RS0030 // the old connection is over before a new one may start (bounded)
            task?.Wait(TimeSpan.FromSeconds(5));
#pragma warning restore RS0030
        }
        catch (AggregateException)
        {
            // Reported by the task itself.
        }
        run.Dispose();
        SetAvailable(null, false);
    }

    public void Send(string message)
    {
        Channel<string>? outbox;
        lock (_gate) outbox = _available ? _outbox : null;
        outbox?.Writer.TryWrite(message);
    }

    private async Task KeepConnected(CancellationToken stop)
    {
        var retry = FirstRetry;
        while (!stop.IsCancellationRequested)
        {
            using var socket = new ClientWebSocket();
            var outbox = Channel.CreateUnbounded<string>(new UnboundedChannelOptions { SingleReader = true });
            try
            {
                await socket.ConnectAsync(_address, stop).ConfigureAwait(false);
                retry = FirstRetry;
                SetAvailable(outbox, true);
                var writer = WriteAsync(socket, outbox, stop);
                await ReadAsync(socket, stop).ConfigureAwait(false);
                outbox.Writer.TryComplete();
                await writer.ConfigureAwait(false);
            }
            catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException or InvalidDataException)
            {
                if (!stop.IsCancellationRequested) Log.Warning($"Backend connection to {_address} lost: {e.Message}");
            }
            finally
            {
                outbox.Writer.TryComplete();
                socket.Abort();
                SetAvailable(outbox, false);
            }
            if (stop.IsCancellationRequested) return;
            try
            {
                await Task.Delay(retry, stop).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            retry = TimeSpan.FromTicks(Math.Min(retry.Ticks * 2, LastRetry.Ticks));
        }
    }

    /// <summary>Raises every message until the server closes the socket.</summary>
    private async Task ReadAsync(ClientWebSocket socket, CancellationToken stop)
    {
        var buffer = new byte[64 * 1024];
        var message = new MemoryStream();
        while (true)
        {
            var part = await socket.ReceiveAsync(buffer, stop).ConfigureAwait(false);
            if (part.MessageType == WebSocketMessageType.Close)
            {
                if (socket.State == WebSocketState.CloseReceived)
                    await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, null, stop).ConfigureAwait(false);
                return;
            }
            if (message.Length + part.Count > MaxMessageBytes) throw new InvalidDataException("a message from the backend is too long");
            message.Write(buffer, 0, part.Count);
            if (!part.EndOfMessage) continue;
            if (part.MessageType == WebSocketMessageType.Text)
                MessageReceived?.Invoke(Encoding.UTF8.GetString(message.GetBuffer(), 0, (int)message.Length));
            message.SetLength(0);
        }
    }

    private static async Task WriteAsync(ClientWebSocket socket, Channel<string> outbox, CancellationToken stop)
    {
        try
        {
            await foreach (var message in outbox.Reader.ReadAllAsync(stop).ConfigureAwait(false))
                await socket.SendAsync(Encoding.UTF8.GetBytes(message), WebSocketMessageType.Text, true, stop).ConfigureAwait(false);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException)
        {
            // The reader sees the same loss and reconnects.
            socket.Abort();
        }
    }

    /// <summary>Records availability of a socket's outbox (a stale socket's change is ignored) and reports a change.</summary>
    private void SetAvailable(Channel<string>? outbox, bool available)
    {
        lock (_gate)
        {
            if (available) _outbox = outbox;
            else if (outbox is not null && !ReferenceEquals(_outbox, outbox)) return;
            else _outbox = null;
            if (_available == available) return;
            _available = available;
        }
        AvailabilityChanged?.Invoke(available);
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
        }
        Disconnect();
    }
}
