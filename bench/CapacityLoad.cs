using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json.Nodes;
using Backend.Server;

namespace Bench;

/// <summary>
/// What the backend server serves of a steady offer: each client is a WebSocket of its own and a player of its own,
/// offering 40 progress updates a second (one every 25 ms, sent without waiting for the replies, as the client
/// package does; a slot missed while the socket takes no more is not made up), on one server or on several sharing one PostgreSQL database (the clients spread
/// over them), optionally beside one more socket signing a player in over and over. Counts what was served, what was
/// refused as busy and anything else refused, the reply latencies of what was served, the sign-ins' latencies, the
/// process's processor use, its lanes' (the threads that run requests on the database: SQLite's one writer) beside the database's and the machine's idle cores (<see cref="CpuMeter"/>: a run that
/// leaves none idle is held by the machine, not the server), and, once the servers have stopped, any acknowledged write the database does not hold
/// (every update writes its own number into the question's row, so the row must hold the client's last
/// acknowledged number for it, or a later one).
/// </summary>
public static class CapacityLoad
{
    public const int RatePerClient = 40;

    public sealed record Result(string Storage, int Nodes, int Clients, bool SignIns, double Offered, double Served,
        double Busy, double Refused, double P50, double P99, double SignInP50, double SignInP99, int SignInCount, long Lost,
        double Cores, double DatabaseCores, double IdleCores, double LaneCores);

    /// <param name="postgres">A connection allowed to create databases; null runs one server on SQLite.</param>
    public static Result Run(string? postgres, int nodes, int clients, bool signIns, TimeSpan duration) =>
        SocketClientsLoad.OnFreshStorage(postgres, (connection, dir) =>
            RunAsync(connection, nodes, clients, signIns, duration, dir).GetAwaiter().GetResult());

    private sealed class ClientTally
    {
        public readonly List<double> Latencies = new(4096);
        public readonly Dictionary<string, long> LastAcknowledged = new(StringComparer.Ordinal);
        public long Busy;
        public long Refused;
    }

    private static async Task<Result> RunAsync(string? postgres, int nodes, int clients, bool signIns, TimeSpan duration,
        string dir)
    {
        var servers = new List<BackendServer>();
        try
        {
            for (var i = 0; i < nodes; i++)
                servers.Add(await BackendServer.StartAsync(new ServerOptions
                {
                    DataDir = Path.Combine(dir, "node" + i), Listen = new IPEndPoint(IPAddress.Loopback, 0),
                    PostgresConnection = postgres,
                    RequestsPerSecond = 1_000_000, RequestBurst = 1_000_000, ConnectionsPerMinute = clients + 10,
                }));
            var service = servers[0].Service;
            var questions = ConcurrentClientsLoad.QuestionIds(service);
            var tokens = new string[clients];
            Parallel.For(0, clients, new ParallelOptions { MaxDegreeOfParallelism = 8 },
                i => tokens[i] = Register(service, Name(i), "bench-client-" + i));
            if (signIns) Register(service, "signer", "bench-sign-in");
            var sockets = new ClientWebSocket[clients];
            for (var i = 0; i < clients; i++)
            {
                sockets[i] = new ClientWebSocket();
                await sockets[i].ConnectAsync(servers[i % nodes].SocketAddress, CancellationToken.None);
            }
            using var signInSocket = new ClientWebSocket();
            if (signIns) await signInSocket.ConnectAsync(servers[0].SocketAddress, CancellationToken.None);

            var process = Process.GetCurrentProcess();
            var cpuBefore = process.TotalProcessorTime;
            var meter = new CpuMeter();
            using var stop = new CancellationTokenSource(duration);
            var clock = Stopwatch.StartNew();
            var signInTimes = new List<double>();
            var signInLoop = signIns ? Task.Run(() => SignInLoop(signInSocket, signInTimes, stop.Token)) : Task.CompletedTask;
            var tallies = await Task.WhenAll(Enumerable.Range(0, clients)
                .Select(i => Task.Run(() => OfferLoop(sockets[i], tokens[i], questions, i, stop.Token))));
            await signInLoop;
            clock.Stop();
            process.Refresh();
            var cores = (process.TotalProcessorTime - cpuBefore).TotalSeconds / clock.Elapsed.TotalSeconds;
            var machine = meter.Since(clock.Elapsed);
            // Served and refused per second of offer (the replies still on their way when it ended included).
            foreach (var socket in sockets) socket.Dispose();

            var stored = service.WithDatabase(db => db.Query(
                "SELECT p.user_name, q.question_id, q.updated_date FROM user_questions q JOIN players p ON p.id = q.player_id",
                r => (User: r.GetString(0), Question: r.GetString(1), Updated: r.GetInt64(2))));
            var byKey = stored.ToDictionary(s => s.User + "\n" + s.Question, s => s.Updated, StringComparer.Ordinal);
            long lost = 0;
            for (var i = 0; i < clients; i++)
                foreach (var (question, n) in tallies[i].LastAcknowledged)
                    if (!byKey.TryGetValue(Name(i) + "\n" + question, out var updated) || updated < Stamp(n)) lost++;

            var all = tallies.SelectMany(t => t.Latencies).ToList();
            all.Sort();
            signInTimes.Sort();
            var seconds = duration.TotalSeconds;
            return new Result(postgres is null ? "SQLite" : "PostgreSQL", nodes, clients, signIns,
                clients * RatePerClient, all.Count / seconds, tallies.Sum(t => t.Busy) / seconds,
                tallies.Sum(t => t.Refused) / seconds, ConcurrentClientsLoad.Percentile(all, 0.50),
                ConcurrentClientsLoad.Percentile(all, 0.99), ConcurrentClientsLoad.Percentile(signInTimes, 0.50),
                ConcurrentClientsLoad.Percentile(signInTimes, 0.99), signInTimes.Count, lost, cores,
                postgres is null ? 0 : machine.Database, machine.Idle, machine.Lanes);
        }
        finally
        {
            foreach (var server in servers) await server.DisposeAsync();
        }
    }

    private static string Name(int client) => "bench" + client;

    /// <summary>Registers the player (again while the server is busy) and answers its token.</summary>
    private static string Register(Backend.BackendService service, string name, string source)
    {
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                return ConcurrentClientsLoad.Register(service, name, source);
            }
            catch (InvalidOperationException e) when (e.Message.Contains("\"BUSY\"", StringComparison.Ordinal) && attempt < 50)
            {
                Thread.Sleep(100);
            }
        }
    }

    // Every update's own number, as its dates; the stored row shows the last one written.
    private static long Stamp(long n) => 1_700_000_000_000 + n;

    private static async Task<ClientTally> OfferLoop(ClientWebSocket socket, string token, string[] questions, int client,
        CancellationToken stop)
    {
        var tally = new ClientTally();
        var sentAt = new System.Collections.Concurrent.ConcurrentDictionary<long, (long At, string Question)>();
        using var done = new CancellationTokenSource();
        var receiver = Task.Run(async () =>
        {
            var buffer = new byte[64 * 1024];
            while (true)
            {
                var length = 0;
                ValueWebSocketReceiveResult part;
                do
                {
                    part = await socket.ReceiveAsync(buffer.AsMemory(length), done.Token);
                    length += part.Count;
                } while (!part.EndOfMessage);
                var received = Stopwatch.GetTimestamp();
                var reply = Encoding.UTF8.GetString(buffer, 0, length);
                if (RequestNumber(reply) is not { } n || !sentAt.TryRemove(n, out var sent)) continue;
                if (!reply.Contains("\"error\"", StringComparison.Ordinal))
                {
                    tally.Latencies.Add(Stopwatch.GetElapsedTime(sent.At, received).TotalMilliseconds);
                    if (!tally.LastAcknowledged.TryGetValue(sent.Question, out var last) || last < n)
                        tally.LastAcknowledged[sent.Question] = n;
                }
                else if (reply.Contains("\"BUSY\"", StringComparison.Ordinal)) tally.Busy++;
                else tally.Refused++;
            }
        });
        var interval = Stopwatch.Frequency / RatePerClient;
        // Clients start spread over one interval, as they would.
        var start = Stopwatch.GetTimestamp() + interval * (client % 64) / 64;
        long slot = 0, n = 0;
        while (!stop.IsCancellationRequested)
        {
            var wait = start + slot * interval - Stopwatch.GetTimestamp();
            if (wait > 0)
            {
                try { await Task.Delay(TimeSpan.FromSeconds((double)wait / Stopwatch.Frequency), stop); }
                catch (OperationCanceledException) { break; }
            }
            var question = questions[(int)((n + client) % questions.Length)];
            var request = Encoding.UTF8.GetBytes(ConcurrentClientsLoad.ProgressRequest(token, questions, client, (int)n, Stamp(n)));
            sentAt[n] = (Stopwatch.GetTimestamp(), question);
            await socket.SendAsync(request, WebSocketMessageType.Text, true, CancellationToken.None);
            n++;
            // The next free slot: one missed while the socket would not take more is not made up.
            slot = Math.Max(slot + 1, (Stopwatch.GetTimestamp() - start) / interval);
        }
        // What was sent is answered (or ten seconds pass).
        var drain = Stopwatch.StartNew();
        while (!sentAt.IsEmpty && drain.Elapsed < TimeSpan.FromSeconds(10)) await Task.Delay(5);
        await done.CancelAsync();
        try { await receiver; } catch (WebSocketException) { } catch (OperationCanceledException) { }
        return tally;
    }

    /// <summary>The request's number, from the reply's "requestId" ("client-n"), which the service writes first.</summary>
    private static long? RequestNumber(string reply)
    {
        const string key = "\"requestId\":\"";
        var at = reply.IndexOf(key, StringComparison.Ordinal);
        if (at < 0) return null;
        var end = reply.IndexOf('"', at + key.Length);
        var dash = reply.LastIndexOf('-', end);
        return dash > at && long.TryParse(reply.AsSpan(dash + 1, end - dash - 1), CultureInfo.InvariantCulture, out var n) ? n : null;
    }

    private static async Task SignInLoop(ClientWebSocket socket, List<double> times, CancellationToken stop)
    {
        var request = Encoding.UTF8.GetBytes(new JsonObject
        {
            ["requestType"] = "AuthenticationRequest", ["userName"] = "signer", ["password"] = "bench-pass",
        }.ToJsonString());
        var buffer = new byte[16 * 1024];
        while (!stop.IsCancellationRequested)
        {
            var started = Stopwatch.GetTimestamp();
            await socket.SendAsync(request, WebSocketMessageType.Text, true, CancellationToken.None);
            ValueWebSocketReceiveResult part;
            do part = await socket.ReceiveAsync(buffer.AsMemory(), CancellationToken.None);
            while (!part.EndOfMessage);
            times.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        }
    }

    public static string Table(string label, IEnumerable<Result> results, double seconds, string load)
    {
        var text = new StringBuilder();
        text.AppendLine(CultureInfo.InvariantCulture,
            $"{label}: progress updates over WebSocket, {RatePerClient}/s offered per client, {seconds} s per run; {load}");
        text.AppendLine();
        text.AppendLine("| storage | nodes | clients | sign-ins | served / offered /s | busy /s | other refusals /s | p50 ms | p99 ms | sign-in p50 / p99 ms (n) | lost acknowledged | cores | lanes' cores | database cores | machine idle cores |");
        text.AppendLine("|---|---:|---:|---|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|");
        foreach (var r in results)
        {
            var signIns = r.SignIns
                ? string.Create(CultureInfo.InvariantCulture, $"{r.SignInP50:F0} / {r.SignInP99:F0} ({r.SignInCount})")
                : "-";
            text.AppendLine(CultureInfo.InvariantCulture,
                $"| {r.Storage} | {r.Nodes} | {r.Clients} | {(r.SignIns ? "yes" : "no")} | {r.Served:F0} / {r.Offered:F0} | {r.Busy:F0} | {r.Refused:F0} | {r.P50:F1} | {r.P99:F1} | {signIns} | {r.Lost} | {r.Cores:F1} | {r.LaneCores:F2} | {r.DatabaseCores:F1} | {r.IdleCores:F1} |");
        }
        return text.ToString();
    }
}
