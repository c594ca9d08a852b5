using System.Diagnostics;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json.Nodes;

namespace Backend.Tests;

/// <summary>
/// Clients that ask and never read what they are sent, against the built server as a process of its own: they
/// are dropped, what was queued for them is let go, and the server's memory comes back.
/// </summary>
[Collection("backend")]
public sealed class SlowReaderTests : IDisposable
{
    private const int Stalled = 8;
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(20);
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "vantro-slow-reader-" + Guid.NewGuid().ToString("N"));
    private ServerProcess? _server;

    [Fact]
    public async Task ClientsThatDoNotReadAreDroppedAndTheServersMemoryComesBack()
    {
        _server = await ServerProcess.StartAsync(_dir, LoopbackPort.Free());
        // A learner who reads is served all along. First as many learners as will stall ask as much, reading it:
        // the server is warmed up by the same work (the content, the code paths, the threads it takes).
        using var reader = await Connect();
        var readerToken = await Register(reader, "reader");
        await Task.WhenAll(Enumerable.Range(0, Stalled).Select(async s =>
        {
            using var socket = await Connect();
            var token = await Register(socket, "warm" + s);
            for (var i = 0; i < 20; i++) Assert.Contains("\"content\"", await Ask(socket, Export(token, "w" + i)));
        }));
        var start = await Settled(0, TimeSpan.FromSeconds(6), reader, readerToken);

        var stalled = new List<ClientWebSocket>();
        for (var s = 0; s < Stalled; s++)
        {
            var socket = await Connect();
            var token = await Register(socket, "stalled" + s);
            stalled.Add(socket);
            // Each asks for the whole content again and again, reading nothing.
            _ = Task.Run(async () =>
            {
                try
                {
                    for (var i = 0; i < 400; i++)
                        await socket.SendAsync(Encoding.UTF8.GetBytes(Export(token, "x" + i)), WebSocketMessageType.Text, true, CancellationToken.None);
                }
                catch (Exception e) when (e is WebSocketException or IOException or ObjectDisposedException)
                {
                    // Dropped by the server.
                }
            });
        }
        // Nothing is read until the server has dropped them all (reading would make them readers).
        var clock = Stopwatch.StartNew();
        while (Drops() < Stalled && clock.Elapsed < Wait) await Task.Delay(100);
        Assert.Equal(Stalled, Drops());
        foreach (var socket in stalled) Assert.True(await Dropped(socket), "a dropped client's connection stayed open");

        Assert.Contains("\"content\"", await Ask(reader, Export(readerToken, "after")));
        var end = await Settled(start + start / 10, Wait, reader, readerToken);
        Assert.True(end <= start + start / 10, $"the server held {end >> 20} MB after, {start >> 20} MB before");
        foreach (var socket in stalled) socket.Dispose();
    }

    /// <summary>
    /// The server's memory while the learner who reads goes on asking, as learners do (the collector runs as the
    /// server works): the lowest seen after its first seconds, within <paramref name="within"/> or until it has
    /// come down to <paramref name="enough"/>.
    /// </summary>
    private async Task<long> Settled(long enough, TimeSpan within, ClientWebSocket reader, string token)
    {
        var clock = Stopwatch.StartNew();
        var lowest = long.MaxValue;
        for (var i = 0; clock.Elapsed < within; i++)
        {
            Assert.Contains("\"content\"", await Ask(reader, Export(token, "s" + i)));
            if (clock.Elapsed < TimeSpan.FromSeconds(3)) continue;
            lowest = Math.Min(lowest, _server!.ResidentBytes);
            if (lowest <= enough) break;
            await Task.Delay(100);
        }
        return lowest;
    }

    private int Drops()
    {
        lock (_server!.Said) return _server.Said.Count(line => line.Contains("does not read was dropped", StringComparison.Ordinal));
    }

    /// <summary>Reads what reached the socket until the server's drop shows (a reset or a close).</summary>
    private static async Task<bool> Dropped(ClientWebSocket socket)
    {
        using var cancel = new CancellationTokenSource(Wait);
        var buffer = new byte[1 << 16];
        try
        {
            while (true)
            {
                var part = await socket.ReceiveAsync(buffer, cancel.Token);
                if (part.MessageType == WebSocketMessageType.Close) return true;
            }
        }
        catch (WebSocketException)
        {
            return true;
        }
        catch (OperationCanceledException)
        {
            return false;
        }
    }

    private static string Export(string token, string id) =>
        new JsonObject
        {
            ["requestType"] = "LogEventRequest", ["requestId"] = id, ["authToken"] = token, ["eventKey"] = "CONTENT_EXPORT",
            ["attributes"] = new JsonObject { ["tenant"] = "QTV" },
        }.ToJsonString();

    private async Task<ClientWebSocket> Connect()
    {
        var socket = new ClientWebSocket();
        using var cancel = new CancellationTokenSource(Wait);
        await socket.ConnectAsync(_server!.SocketAddress, cancel.Token);
        return socket;
    }

    private static async Task<string> Register(ClientWebSocket socket, string name)
    {
        var reply = await Ask(socket, new JsonObject
        {
            ["requestType"] = "RegistrationRequest", ["requestId"] = "r", ["userName"] = name, ["displayName"] = name, ["password"] = "secret1",
        }.ToJsonString());
        return JsonNode.Parse(reply)!["authToken"]!.GetValue<string>();
    }

    /// <summary>The reply to a request; one the server refused as busy is sent again after the delay it names, as the
    /// client package does.</summary>
    private static async Task<string> Ask(ClientWebSocket socket, string request)
    {
        using var cancel = new CancellationTokenSource(Wait);
        var buffer = new byte[1 << 16];
        while (true)
        {
            await socket.SendAsync(Encoding.UTF8.GetBytes(request), WebSocketMessageType.Text, true, cancel.Token);
            using var message = new MemoryStream();
            WebSocketReceiveResult part;
            do
            {
                part = await socket.ReceiveAsync(buffer, cancel.Token);
                message.Write(buffer, 0, part.Count);
            } while (!part.EndOfMessage);
            var reply = Encoding.UTF8.GetString(message.ToArray());
            if (JsonNode.Parse(reply)?["retryAfterMs"] is not { } retry) return reply;
            await Task.Delay(retry.GetValue<int>(), cancel.Token);
        }
    }

    public void Dispose()
    {
        _server?.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
