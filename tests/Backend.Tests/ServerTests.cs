/*
 * Runs the real server in the test process on a loopback port and checks what it does at its
 * border: replies, close codes, limits, origins, proxies, pings, pictures and uploads. Most tests
 * get a server through Use or StartServer, open raw sockets with OpenSocket and talk through
 * SendText and Receive, so that close codes and HTTP refusals stay visible. StartServer replaces
 * the shared Server and Service, which the helpers read at each call; a server already running is
 * stopped first, since the new one takes the same data folder. The last test uses the client
 * itself to follow a restart.
 */
using System.Net;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json.Nodes;
using Backend.Server;
using Platform.Backend;
using Platform.Runtime;

namespace Backend.Tests;

/// <summary>The server's edge, spoken to with plain sockets and HTTP; and the client's reconnecting after a restart.</summary>
public sealed class ServerTests : BackendTest
{
    /// <summary>
    /// Limits each socket operation and HTTP request, so that a silent server fails a test instead
    /// of hanging it.
    /// </summary>
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(10);

    /// <summary>Starts the server again (once stopped) on the same data, with other edge settings.</summary>
    private async Task StartServer(int port = 0, int connectionsPerMinute = 60, string[]? origins = null,
        Func<ServerOptions, ServerOptions>? edge = null)
    {
        // Port 0 lets the system pick a free one. The edge function gets these options and returns
        // the changed copy the server starts with, so a test names only what it varies.
        var options = new ServerOptions
        {
            DataDir = DataDir, Listen = new IPEndPoint(IPAddress.Loopback, port), Backend = _ => Options(),
            ConnectionsPerMinute = connectionsPerMinute, AllowedOrigins = origins ?? [],
        };
        Server = await BackendServer.StartAsync(edge?.Invoke(options) ?? options);
        Service = Server.Service;
    }

    /// <summary>
    /// Leaves out a header whose argument is null, as a program that is no browser would. A refused
    /// handshake comes out as a WebSocketException whose message holds the HTTP status.
    /// </summary>
    private async Task<ClientWebSocket> OpenSocket(string? origin = null, string? forwardedFor = null)
    {
        var socket = new ClientWebSocket();
        if (origin is not null) socket.Options.SetRequestHeader("Origin", origin);
        if (forwardedFor is not null) socket.Options.SetRequestHeader("X-Forwarded-For", forwardedFor);
        using var cancel = new CancellationTokenSource(Wait);
        await socket.ConnectAsync(Server!.SocketAddress, cancel.Token);
        return socket;
    }

    private static async Task SendText(ClientWebSocket socket, string text, WebSocketMessageType type = WebSocketMessageType.Text)
    {
        using var cancel = new CancellationTokenSource(Wait);
        await socket.SendAsync(Encoding.UTF8.GetBytes(text), type, true, cancel.Token);
    }

    /// <summary>The next text message; null when the server closed the socket instead.</summary>
    private static async Task<string?> Receive(ClientWebSocket socket)
    {
        // One time limit covers all parts of the message, not each part anew.
        using var cancel = new CancellationTokenSource(Wait);
        var buffer = new byte[1 << 20];
        var length = 0;
        while (true)
        {
            var part = await socket.ReceiveAsync(buffer.AsMemory(length), cancel.Token);
            // After this the socket's CloseStatus and CloseStatusDescription hold the server's
            // reason, which the callers check.
            if (part.MessageType == WebSocketMessageType.Close) return null;
            length += part.Count;
            if (part.EndOfMessage) return Encoding.UTF8.GetString(buffer, 0, length);
        }
    }

    [Fact]
    public async Task EveryRequestOverTheSocketGetsOneWellFormedReplyInOrder()
    {
        Use(TransportKind.WebSocket);
        using var socket = await OpenSocket();
        string[] requests =
        [
            "not json", "[1,2]", """{"requestType":"Nope","requestId":"a"}""",
            """{"requestId":"b","requestType":"LogEventRequest","eventKey":"API_GET_INFO","attributes":{"tenant":"QTV"}}""",
            """{"requestId":"c","requestId":"c"}""",
        ];
        // All are sent before the first reply is read, so the server has several waiting and must
        // keep their order.
        foreach (var r in requests) await SendText(socket, r);
        var replies = new List<JsonObject>();
        foreach (var _ in requests) replies.Add(Assert.IsType<JsonObject>(JsonNode.Parse((await Receive(socket))!)));
        Assert.All(replies, r => Assert.True(r.ContainsKey("error") || r.ContainsKey("scriptData"), r.ToJsonString()));
        // The id comes back only when the request could be read as an object: the text, the array
        // and the object with a repeated key get null, while the unknown type "Nope" still gets
        // its "a".
        Assert.Equal([null, null, "a", "b", null], replies.Select(r => (string?)r["requestId"]));
    }

    /// <summary>
    /// The first row is a single character over the limit, and the second is valid JSON sent as the
    /// wrong kind of message.
    /// </summary>
    public static TheoryData<string, WebSocketMessageType, WebSocketCloseStatus> RefusedMessages => new()
    {
        { new string('x', BackendService.MaxRequestChars + 1), WebSocketMessageType.Text, WebSocketCloseStatus.MessageTooBig },
        { "{}", WebSocketMessageType.Binary, WebSocketCloseStatus.InvalidMessageType },
    };

    [Theory, MemberData(nameof(RefusedMessages))]
    public async Task AMessageTheServerDoesNotTakeClosesTheSocketAndTheServerGoesOn(string text, WebSocketMessageType type,
        WebSocketCloseStatus status)
    {
        Use(TransportKind.WebSocket);
        using var socket = await OpenSocket();
        await SendText(socket, text, type);
        Assert.Null(await Receive(socket));
        Assert.Equal(status, socket.CloseStatus);

        // A second socket shows that only the offending connection was ended.
        using var other = await OpenSocket();
        await SendText(other, """{"requestId":"z","requestType":"DeviceAuthenticationRequest","deviceId":"d1","deviceOS":"desktop"}""");
        Assert.Contains("\"requestId\":\"z\"", await Receive(other));
    }

    [Fact]
    public async Task OnlyListedWebOriginsMayOpenASocket()
    {
        Use(TransportKind.WebSocket);
        // Use has started a server with the default settings; it must stop before another opens
        // the same data.
        await Server!.StopAsync();
        await StartServer(origins: ["https://play.example"]);
        (await OpenSocket()).Dispose(); // the desktop app sends no origin
        (await OpenSocket("https://play.example")).Dispose();
        var refused = await Assert.ThrowsAsync<WebSocketException>(() => OpenSocket("https://elsewhere.example"));
        Assert.Contains("403", refused.Message);
    }

    [Fact]
    public async Task ASourceOpeningTooManySocketsIsRefused()
    {
        Use(TransportKind.WebSocket);
        await Server!.StopAsync();
        // Both allowed sockets are disposed before the third try, so the limit counts openings
        // within the time window and not sockets still open.
        await StartServer(connectionsPerMinute: 2);
        (await OpenSocket()).Dispose();
        (await OpenSocket()).Dispose();
        var refused = await Assert.ThrowsAsync<WebSocketException>(() => OpenSocket());
        Assert.Contains("429", refused.Message);
    }

    [Fact]
    public async Task PastTheCapOnOpenSocketsANewOneIsClosedWithTryAgainLater()
    {
        await StartServer(edge: o => o with { MaxSockets = 2 });
        using var first = await OpenSocket();
        using var second = await OpenSocket();
        // The handshake still succeeds past the cap. The server closes the socket afterwards,
        // which lets it give a close code and a reason.
        using var third = await OpenSocket();
        Assert.Null(await Receive(third));
        Assert.Equal(BackendServer.TryAgainLater, third.CloseStatus);
        Assert.Contains("try again later", third.CloseStatusDescription);

        // A place given back is taken again; the sockets inside the cap are served all along.
        await SendText(first, """{"requestType":"API","requestId":"1"}""");
        Assert.Contains("\"requestId\":\"1\"", await Receive(first));
        await first.CloseAsync(WebSocketCloseStatus.NormalClosure, null, CancellationToken.None);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The server may free the place a moment after the close handshake, so a null reply only
        // means "still full" and is tried again every 50 ms until the time limit.
        while (true)
        {
            using var again = await OpenSocket();
            await SendText(again, """{"requestType":"API","requestId":"2"}""");
            if (await Receive(again) is { } reply)
            {
                Assert.Contains("\"requestId\":\"2\"", reply);
                break;
            }
            Assert.True(clock.Elapsed < Wait, "the closed socket's place was not given back");
            await Task.Delay(50);
        }
    }

    [Fact]
    public async Task ASocketWhosePeerDoesNotAnswerThePingsIsClosedAndOneThatReadsStays()
    {
        // With a ping every 300 ms and 600 ms to answer, a silent peer is due to be dropped after
        // about 0.9 seconds; the pause of 3 seconds below leaves ample room.
        await StartServer(edge: o => o with { PingInterval = TimeSpan.FromMilliseconds(300), PingTimeout = TimeSpan.FromMilliseconds(600) });
        using var stalled = await OpenSocket();
        using var reading = await OpenSocket();
        // A pending receive answers the pings (as the client package's transport always has one).
        var buffer = new byte[256];
        // Not awaited: the receive must stay pending through the pause, because ClientWebSocket
        // handles pings only while one is running.
        var listening = reading.ReceiveAsync(buffer, CancellationToken.None);
        await Task.Delay(3000);
        Assert.False(listening.IsCompleted);
        Assert.Equal(WebSocketState.Open, reading.State);
        await SendText(reading, """{"requestType":"API","requestId":"1"}""");
        // The reply completes the receive begun before the pause, so it is the same connection
        // that survived. EndOfMessage shows that the whole reply fitted the 256 bytes.
        Assert.True((await listening.WaitAsync(Wait)).EndOfMessage);

        // The one that read nothing meanwhile has been dropped: what it reads now ends in the drop.
        await Assert.ThrowsAnyAsync<WebSocketException>(async () =>
        {
            // The drop may show as an exception from the receive or as a close message, which ends
            // the loop; the throw below makes both count. A receive that merely times out raises
            // another exception type and fails the test.
            while (await Receive(stalled) is not null)
            {
            }
            throw new WebSocketException("closed");
        });
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task ForwardedAddressesAreBelievedOnlyFromTrustedProxies(bool trusted)
    {
        // Each socket asks for one device session: with two allowed per source, the third refused tells the sources apart.
        var proxies = new[] { global::Backend.Server.ServerOptions.ParseNetwork(trusted ? "127.0.0.1" : "10.9.9.9") };
        Server = await BackendServer.StartAsync(new ServerOptions
        {
            DataDir = DataDir, Listen = new IPEndPoint(IPAddress.Loopback, 0), TrustedProxies = proxies,
            Backend = _ => Options() with { DeviceSignInsPerSource = 2 },
        });
        Service = Server.Service;
        var refused = 0;
        foreach (var learner in new[] { "203.0.113.1", "203.0.113.2", "203.0.113.3" })
        {
            using var socket = await OpenSocket(forwardedFor: learner);
            await SendText(socket, """{"requestType":"DeviceAuthenticationRequest","requestId":"d","deviceId":"pc"}""");
            if ((await Receive(socket))!.Contains("RATE_LIMITED")) refused++;
        }
        Assert.Equal(trusted ? 0 : 1, refused);
    }

    [Fact]
    public async Task HealthReadinessAndPicturesAreServedOverHttp()
    {
        Use(TransportKind.WebSocket);
        var uploads = Path.Combine(DataDir, "uploads");
        await File.WriteAllBytesAsync(Path.Combine(uploads, "ann_1.png"), [1, 2, 3]);
        // Lies one folder above the uploads, just where "..%2Fsecret.png" would lead if the
        // encoded slash were followed.
        await File.WriteAllBytesAsync(Path.Combine(DataDir, "secret.png"), [9]);
        using var http = new HttpClient { BaseAddress = Server!.HttpAddress, Timeout = Wait };
        Assert.Equal("ok", await http.GetStringAsync("/health"));
        Assert.Equal("ready", await http.GetStringAsync("/ready"));
        var picture = await http.GetAsync("/pictures/ann_1.png");
        Assert.Equal("image/png", picture.Content.Headers.ContentType?.MediaType);
        Assert.Equal([1, 2, 3], await picture.Content.ReadAsByteArrayAsync());
        // A way out of the folder, another file extension, a picture that does not exist and the
        // bare root must each fail.
        foreach (var path in new[] { "/pictures/..%2Fsecret.png", "/pictures/ann_1.gif", "/pictures/missing.png", "/" })
        {
            var response = await http.GetAsync(path);
            Assert.False(response.IsSuccessStatusCode, path);
        }
    }

    /// <summary>
    /// Holds for the servers StartServer makes as well, since it passes Options() on. The upload
    /// test below uses up exactly these three.
    /// </summary>
    protected override BackendOptions Options() => base.Options() with { UploadsPerPlayer = 3 };

    /// <summary>
    /// Asks for a new address at each call, as one address takes only one picture.
    /// </summary>
    private string UploadAddress() =>
        (string)Call(new GetUploadUrlRequest().SetUploadData(new Dictionary<string, object?> { ["type"] = "profileImage" })).Data["url"]!;

    [Fact]
    public async Task AProfilePictureIsTakenFromItsSessionOnlyAsAPictureAndReplacesTheLastOne()
    {
        Use(TransportKind.WebSocket);
        Register("Ann");
        var url = UploadAddress();
        Assert.StartsWith(Server!.HttpAddress + "upload/", url);
        var token = Client.SessionToken!;
        var png = TestPictures.Png(8, 6);
        using var http = new HttpClient { Timeout = Wait };

        // Whoever holds the address without the session, or another session, gets nowhere; the address still serves its session.
        var device = Service.OpenConnection(_ => { }).Handle("""{"requestType":"DeviceAuthenticationRequest","deviceId":"d1"}""");
        // A working session of someone else, to show that the address is tied to its own session
        // and not just to any valid token.
        var otherToken = (string)JsonNode.Parse(device)!["authToken"]!;
        Assert.Equal(HttpStatusCode.Forbidden, await TestPictures.Post(http, url, png, null));
        Assert.Equal(HttpStatusCode.Forbidden, await TestPictures.Post(http, url, png, otherToken));
        // Not a picture: the magic of a PNG and then a web page; a PNG that does not decode.
        byte[] page = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, .. Encoding.UTF8.GetBytes("<html><script>alert(1)</script></html>")];
        Assert.Equal(HttpStatusCode.Forbidden, await TestPictures.Post(http, url, page, token));
        // Half a file keeps the right signature, so only decoding it can reveal the damage.
        Assert.Equal(HttpStatusCode.Forbidden, await TestPictures.Post(http, url, png[..(png.Length / 2)], token));
        // A plain text body gets 400, which sets a malformed request apart from a refused one.
        Assert.Equal(HttpStatusCode.BadRequest, (await http.PostAsync(url, new StringContent("x"))).StatusCode);

        // A picture with a page after its end is taken as its pixels alone, and served as nothing but a PNG.
        Assert.Equal(HttpStatusCode.OK, await TestPictures.Post(http, url, [.. png, .. Encoding.UTF8.GetBytes("<html></html>")], token));
        Assert.Equal(HttpStatusCode.Forbidden, await TestPictures.Post(http, url, png, token)); // one upload an address
        var first = (string)Call(new AccountDetailsRequest()).Data["userId"]!;
        // The stored address must be absolute, because this HttpClient has no base address to
        // complete it.
        var address = Service.WithDatabase(db => (string)db.Scalar("SELECT profile_image FROM players WHERE id = $p", ("$p", first))!);
        using (var served = await http.GetAsync(address))
        {
            // Tells browsers to keep to the declared type instead of guessing one from the
            // content.
            Assert.Equal("nosniff", served.Headers.GetValues("X-Content-Type-Options").Single());
            Assert.Equal("image/png", served.Content.Headers.ContentType!.MediaType);
            var bytes = await served.Content.ReadAsByteArrayAsync();
            // Latin1 turns each byte into one character, so the markup would be found anywhere in
            // the binary data.
            Assert.DoesNotContain("<html>", Encoding.Latin1.GetString(bytes));
            // Compares decoded pixels and not bytes, since the same picture may be encoded
            // differently.
            Assert.Equal(TestPictures.Pixels(png), TestPictures.Pixels(bytes));
        }

        // The next picture replaces it: the old one is gone. Past the player's rate no more are taken.
        Assert.Equal(HttpStatusCode.OK, await TestPictures.Post(http, UploadAddress(), TestPictures.Png(8, 6, red: 2), token));
        Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync(address)).StatusCode);
        // The replaced picture's row must be gone too, not only its address.
        Assert.Equal(1L, Service.WithDatabase(db => (long)db.Scalar("SELECT COUNT(*) FROM pictures")!));
        Assert.Equal(HttpStatusCode.OK, await TestPictures.Post(http, UploadAddress(), TestPictures.Png(8, 6, red: 3), token));
        // The fourth upload, with three allowed: the first picture and the ones with red 2 and 3
        // were taken. The refused posts before did not use up the allowance, or the third would
        // have failed already.
        Assert.Equal(HttpStatusCode.Forbidden, await TestPictures.Post(http, UploadAddress(), TestPictures.Png(8, 6, red: 4), token));
    }

    [Fact]
    public async Task TheClientReconnectsByItselfAfterTheServerRestarts()
    {
        Use(TransportKind.WebSocket);
        Register("Ann");
        var notices = new List<bool>();
        Client.AvailabilityChanged += notices.Add;
        // The restarted server must listen on the same port, as the client goes back to the
        // address it knows; port 0 would give another.
        var port = Server!.SocketAddress.Port;
        await Server.StopAsync();
        // Waits for the loss first, or the wait after the restart could pass on the old
        // connection's state.
        Pump(() => !Client.Available);
        await StartServer(port);
        Pump(() => Client.Available, 40_000);
        // Exactly one notice for the loss and one for the return: failed attempts in between must
        // not raise any.
        Assert.Equal([false, true], notices);
        // The session survives the restart: the stored player is still signed in.
        var reply = Call(new LogEventRequest("API_GET_INFO").SetEventAttribute("tenant", Tenant), 30);
        Assert.False(reply.HasErrors, reply.JSONString);
    }
}
