using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json.Nodes;

namespace Bench;

/// <summary>
/// Many connected, idle learners on one server: the built server program runs as a process of its own (so its
/// memory is its own) on SQLite in a temporary folder, with pings on at their default interval. Each learner is
/// a WebSocket of its own that signs its device in and then only answers the server's pings; they come through
/// this machine as a proxy the server trusts, each with an address of its own (as behind a load balancer), so the
/// per-address limits count per learner. While they are connected, new learners register and sign in one after
/// another, each timed. Reports the server's memory (resident, and its high-water mark), how many learners were
/// still connected at the end, and the new learners' sign-in times; appends the table to
/// bench/results/idle-learners.md.
/// </summary>
public static class IdleLearners
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(60);

    public static string Run(int learners, TimeSpan hold, int newLearners)
    {
        var dir = Path.Combine(Path.GetTempPath(), "vantro-idle-" + Guid.NewGuid().ToString("N"));
        var port = FreePort();
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[]
                 {
                     Path.Combine(AppContext.BaseDirectory, "Backend.Server.dll"), "--listen", $"127.0.0.1:{port}", "--data-dir", dir,
                     "--trusted-proxy", "127.0.0.1", "--max-sockets", (learners + newLearners + 100).ToString(CultureInfo.InvariantCulture),
                 })
            start.ArgumentList.Add(a);
        using var server = Process.Start(start)!;
        server.ErrorDataReceived += (_, _) => { };
        server.OutputDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        server.BeginOutputReadLine();
        var sockets = new ConcurrentBag<ClientWebSocket>();
        using var stop = new CancellationTokenSource();
        try
        {
            var address = new Uri($"ws://127.0.0.1:{port}/");
            WaitReady(port);
            var idle = Resident(server.Id).Rss;

            var connecting = Stopwatch.StartNew();
            var connected = 0;
            Parallel.For(0, learners, new ParallelOptions { MaxDegreeOfParallelism = 64 }, i =>
            {
                var socket = Connect(address, Learner(i)).GetAwaiter().GetResult();
                Ask(socket, $$"""{"requestType":"DeviceAuthenticationRequest","requestId":"d","deviceId":"pc-{{i}}"}""").GetAwaiter().GetResult();
                sockets.Add(socket);
                Interlocked.Increment(ref connected);
                _ = AnswerPings(socket, stop.Token);
            });
            var connectSeconds = connecting.Elapsed.TotalSeconds;

            // Idle: the server only pings. New learners sign in meanwhile, one at a time.
            var signIns = new List<double>();
            var holding = Stopwatch.StartNew();
            var peak = 0L;
            var spacing = hold / Math.Max(1, newLearners + 1);
            for (var n = 0; n < newLearners; n++)
            {
                Thread.Sleep(spacing);
                peak = Math.Max(peak, Resident(server.Id).Rss);
                signIns.Add(SignUpAndIn(address, "newcomer" + n, learners + n));
            }
            while (holding.Elapsed < hold)
            {
                peak = Math.Max(peak, Resident(server.Id).Rss);
                Thread.Sleep(1000);
            }
            var (rss, highWater) = Resident(server.Id);
            var open = sockets.Count(s => s.State == WebSocketState.Open);
            signIns.Sort();
            return Table(learners, open, connectSeconds, hold, idle, Math.Max(peak, rss), highWater, signIns);
        }
        finally
        {
            stop.Cancel();
            foreach (var socket in sockets) socket.Abort();
            if (!server.HasExited) server.Kill();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>A learner's own address, forwarded by the trusted proxy (10.x.y.z).</summary>
    private static string Learner(int i) => $"10.{(i >> 16) & 255}.{(i >> 8) & 255}.{i & 255}";

    private static async Task<ClientWebSocket> Connect(Uri address, string forwardedFor)
    {
        var socket = new ClientWebSocket();
        socket.Options.SetRequestHeader("X-Forwarded-For", forwardedFor);
        using var cancel = new CancellationTokenSource(Wait);
        await socket.ConnectAsync(address, cancel.Token);
        return socket;
    }

    /// <summary>Keeps a receive pending, as the app's transport does, so the server's pings are answered.</summary>
    private static async Task AnswerPings(ClientWebSocket socket, CancellationToken stop)
    {
        var buffer = new byte[256];
        try
        {
            while (!stop.IsCancellationRequested)
                if ((await socket.ReceiveAsync(buffer, stop)).MessageType == WebSocketMessageType.Close) return;
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException)
        {
        }
    }

    /// <summary>A new learner: registers on a socket of its own, then signs in on another; the sign-in's time, in ms.</summary>
    private static double SignUpAndIn(Uri address, string name, int i)
    {
        using (var first = Connect(address, Learner(i)).GetAwaiter().GetResult())
            Ask(first, $$"""{"requestType":"RegistrationRequest","requestId":"r","userName":"{{name}}","displayName":"{{name}}","password":"secret1"}""")
                .GetAwaiter().GetResult();
        using var socket = Connect(address, Learner(i)).GetAwaiter().GetResult();
        var clock = Stopwatch.StartNew();
        var reply = Ask(socket, $$"""{"requestType":"AuthenticationRequest","requestId":"a","userName":"{{name}}","password":"secret1"}""")
            .GetAwaiter().GetResult();
        var ms = clock.Elapsed.TotalMilliseconds;
        if (JsonNode.Parse(reply)?["authToken"] is null) throw new InvalidOperationException("a new learner was not signed in: " + reply);
        return ms;
    }

    private static async Task<string> Ask(ClientWebSocket socket, string request)
    {
        using var cancel = new CancellationTokenSource(Wait);
        await socket.SendAsync(Encoding.UTF8.GetBytes(request), WebSocketMessageType.Text, true, cancel.Token);
        var buffer = new byte[1 << 14];
        using var message = new MemoryStream();
        while (true)
        {
            var part = await socket.ReceiveAsync(buffer, cancel.Token);
            message.Write(buffer, 0, part.Count);
            if (part.EndOfMessage) return Encoding.UTF8.GetString(message.ToArray());
        }
    }

    /// <summary>The process's resident memory and its high-water mark, in bytes.</summary>
    private static (long Rss, long HighWater) Resident(int pid)
    {
        long Field(string name)
        {
            var line = File.ReadLines($"/proc/{pid}/status").First(l => l.StartsWith(name, StringComparison.Ordinal));
            return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) * 1024;
        }
        return (Field("VmRSS:"), Field("VmHWM:"));
    }

    private static void WaitReady(int port)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < Wait)
        {
            try
            {
                if (http.GetAsync($"http://127.0.0.1:{port}/ready").GetAwaiter().GetResult().StatusCode == HttpStatusCode.OK) return;
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
            }
            Thread.Sleep(100);
        }
        throw new TimeoutException("The server did not start.");
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    private static string Table(int learners, int open, double connectSeconds, TimeSpan hold, long idle, long peak, long highWater,
        List<double> signIns)
    {
        static string Mb(long bytes) => (bytes / (1024.0 * 1024)).ToString("0", CultureInfo.InvariantCulture);
        static string Ms(double ms) => ms.ToString("0", CultureInfo.InvariantCulture);
        var text = new StringBuilder();
        text.AppendLine(CultureInfo.InvariantCulture, $"idle learners on one server (SQLite, pings every 20 s), held {hold.TotalSeconds:0} s after connecting");
        text.AppendLine();
        text.AppendLine("| learners | still connected | connect all | server idle | server with them (peak) | high-water | new learner's sign-in p50 / max |");
        text.AppendLine("|---:|---:|---:|---:|---:|---:|---:|");
        text.AppendLine(CultureInfo.InvariantCulture,
            $"| {learners:N0} | {open:N0} | {connectSeconds:0.0} s | {Mb(idle)} MB | {Mb(peak)} MB | {Mb(highWater)} MB | " +
            $"{(signIns.Count == 0 ? "-" : Ms(signIns[signIns.Count / 2]) + " / " + Ms(signIns[^1]) + " ms")} |");
        return text.ToString();
    }
}
