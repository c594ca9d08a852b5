using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.WebSockets;
using System.Text;
using Backend.Server;

namespace Bench;

/// <summary>
/// Many learners on the backend server: each client is a WebSocket of its own to a server on a loopback port and
/// a player of its own, sending progress updates one after another (a closed loop) and timing each reply. The
/// per-connection rate limit is lifted so the run measures the server, not its policy. Prints events per second
/// and p50/p99 reply latencies, and appends the table to bench/results/socket-clients.md. On SQLite (a temporary
/// folder), or on PostgreSQL: a fresh database made through the given connection for each run and dropped after.
/// </summary>
public static class SocketClientsLoad
{
    public sealed record Result(string Storage, int Clients, int Requests, double PerSecond, double P50, double P99, double Max);

    /// <param name="postgres">A connection allowed to create databases; null runs on SQLite.</param>
    public static Result Run(int clients, TimeSpan duration, string? postgres = null) =>
        OnFreshStorage(postgres, (connection, dir) => RunAsync(clients, duration, dir, connection).GetAwaiter().GetResult());

    /// <summary>
    /// Runs a load on fresh storage: a temporary folder, and with <paramref name="postgres"/> (a connection allowed
    /// to create databases) a database made for it; both removed after. The load gets the database's connection
    /// (null on SQLite) and the folder.
    /// </summary>
    public static T OnFreshStorage<T>(string? postgres, Func<string?, string, T> load)
    {
        var dir = Path.Combine(Path.GetTempPath(), "vantro-bench-" + Guid.NewGuid().ToString("N"));
        var database = postgres is null ? null : "bench_" + Guid.NewGuid().ToString("N");
        try
        {
            if (database is not null) Admin(postgres!, $"CREATE DATABASE {database}");
            var connection = database is null
                ? null
                : new Npgsql.NpgsqlConnectionStringBuilder(postgres) { Database = database }.ConnectionString;
            return load(connection, dir);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
            if (database is not null)
            {
                Npgsql.NpgsqlConnection.ClearAllPools();
                Admin(postgres!, $"DROP DATABASE IF EXISTS {database} WITH (FORCE)");
            }
        }
    }

    // The database name is made here (letters, digits and an underscore), never taken from outside.
    private static void Admin(string connection, string sql)
    {
        using var admin = new Npgsql.NpgsqlConnection(connection);
        admin.Open();
        using var cmd = new Npgsql.NpgsqlCommand(sql, admin);
        cmd.ExecuteNonQuery();
    }

    private static async Task<Result> RunAsync(int clients, TimeSpan duration, string dir, string? postgres)
    {
        await using var server = await BackendServer.StartAsync(new ServerOptions
        {
            DataDir = dir, Listen = new IPEndPoint(IPAddress.Loopback, 0), PostgresConnection = postgres,
            RequestsPerSecond = 1_000_000, RequestBurst = 1_000_000, ConnectionsPerMinute = clients + 10,
        });
        var questions = ConcurrentClientsLoad.QuestionIds(server.Service);
        var tokens = Enumerable.Range(0, clients)
            .Select(i => ConcurrentClientsLoad.Register(server.Service, "bench" + i, "bench-client-" + i)).ToArray();
        var sockets = new ClientWebSocket[clients];
        for (var i = 0; i < clients; i++)
        {
            sockets[i] = new ClientWebSocket();
            await sockets[i].ConnectAsync(server.SocketAddress, CancellationToken.None);
        }
        using var stop = new CancellationTokenSource(duration);
        var clock = Stopwatch.StartNew();
        var latencies = await Task.WhenAll(Enumerable.Range(0, clients)
            .Select(i => Task.Run(() => ProgressLoop(sockets[i], tokens[i], questions, i, stop.Token))));
        clock.Stop();
        foreach (var socket in sockets) socket.Dispose();
        var all = latencies.SelectMany(l => l).ToList();
        all.Sort();
        return new Result(postgres is null ? "SQLite" : "PostgreSQL", clients, all.Count, all.Count / clock.Elapsed.TotalSeconds,
            ConcurrentClientsLoad.Percentile(all, 0.50), ConcurrentClientsLoad.Percentile(all, 0.99), all.Count > 0 ? all[^1] : 0);
    }

    private static async Task<List<double>> ProgressLoop(ClientWebSocket socket, string token, string[] questions, int client,
        CancellationToken stop)
    {
        var latencies = new List<double>(100_000);
        var buffer = new byte[64 * 1024];
        var n = 0;
        while (!stop.IsCancellationRequested)
        {
            var request = Encoding.UTF8.GetBytes(ConcurrentClientsLoad.ProgressRequest(token, questions, client, n));
            var started = Stopwatch.GetTimestamp();
            await socket.SendAsync(request, WebSocketMessageType.Text, true, CancellationToken.None);
            var length = 0;
            ValueWebSocketReceiveResult part;
            do
            {
                part = await socket.ReceiveAsync(buffer.AsMemory(length), CancellationToken.None);
                length += part.Count;
            } while (!part.EndOfMessage);
            latencies.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
            var reply = Encoding.UTF8.GetString(buffer, 0, length);
            if (reply.Contains("\"error\"", StringComparison.Ordinal)) throw new InvalidOperationException(reply);
            n++;
        }
        return latencies;
    }

    public static string Table(IEnumerable<Result> results, double seconds)
    {
        var text = new StringBuilder();
        text.AppendLine(CultureInfo.InvariantCulture, $"progress updates over WebSocket, {seconds} s per run");
        text.AppendLine();
        text.AppendLine("| storage | clients | events/s | p50 ms | p99 ms | max ms |");
        text.AppendLine("|---|---:|---:|---:|---:|---:|");
        foreach (var r in results)
            text.AppendLine(CultureInfo.InvariantCulture,
                $"| {r.Storage} | {r.Clients} | {r.PerSecond:F0} | {r.P50:F3} | {r.P99:F3} | {r.Max:F3} |");
        return text.ToString();
    }
}
