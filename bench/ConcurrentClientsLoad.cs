/*
 * Measures reply times of the backend service called directly in process, with one thread per
 * client. Run creates a service on a temporary database, registers the players, starts the loops,
 * lets them work for the given duration, then cancels, joins them and reduces their timings to a
 * Result. The threads share the service and the question ids but write to separate lists, so the
 * timing needs no lock. The helpers that register a player, read question ids, build a progress
 * request and take a percentile also serve CapacityLoad.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Backend;

namespace Bench;

/// <summary>
/// Many clients at once, as a server sees them: each client is a thread with a connection of its own and a
/// player of its own, sending progress updates one after another (a closed loop) and timing each reply.
/// Beside them, optionally, one more client signs in over and over with the service's real password hashing
/// (a fresh connection each time, as many learners signing in would). Prints p50, p99 and the slowest reply
/// of the progress updates.
/// </summary>
public static class ConcurrentClientsLoad
{
    /// <summary>
    /// SignInP50 is 0 when no sign-in was timed, and Max is 0 when no progress update was.
    /// </summary>
    public sealed record Result(int Clients, bool SignIns, bool FullSync, int Requests, double PerSecond,
        double P50, double P99, double Max, int SignInsDone, double SignInP50);

    public static Result Run(int clients, bool signIns, bool fullSync, TimeSpan duration)
    {
        var dir = Path.Combine(Path.GetTempPath(), "vantro-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            using var service = new BackendService(new BackendOptions
            {
                DatabasePath = Path.Combine(dir, "backend.db"),
                FullSync = fullSync,
            });
            // Question ids, tokens and the signer's account must all exist before a thread starts,
            // because the loops only use them and never create them.
            var questions = QuestionIds(service);
            var tokens = new string[clients];
            for (var i = 0; i < clients; i++) tokens[i] = Register(service, "bench" + i, Source(i));
            Register(service, "signer", "bench-sign-in");

            var latencies = new List<double>[clients];
            var signInTimes = new List<double>();
            using var stop = new CancellationTokenSource();
            var threads = new List<Thread>();
            for (var i = 0; i < clients; i++)
            {
                // A for loop's variable is shared by the lambdas made in it. Without this copy a
                // thread could read i after it had moved on, and use another client's token or an
                // index past the end.
                var index = i;
                // Room for 100,000 timings up front keeps list growth out of most of the run.
                latencies[i] = new List<double>(100_000);
                threads.Add(new Thread(() => ProgressLoop(service, tokens[index], questions, index, latencies[index], stop.Token))
                    { IsBackground = true, Name = "bench-client-" + i });
            }
            if (signIns)
            {
                threads.Add(new Thread(() => SignInLoop(service, signInTimes, stop.Token))
                    { IsBackground = true, Name = "bench-sign-in" });
            }
            var clock = Stopwatch.StartNew();
            foreach (var t in threads) t.Start();
            Thread.Sleep(duration);
            stop.Cancel();
            // Each loop finishes the request it is in before it sees the cancellation. The lists
            // may be read only after these joins, as nothing else guards them. The clock stops
            // afterwards, so those last requests and the time they took both count in the rate.
            foreach (var t in threads) t.Join();
            clock.Stop();

            var all = latencies.SelectMany(l => l).ToList();
            // Percentile and the maximum, taken as the last element, both rely on ascending order.
            all.Sort();
            signInTimes.Sort();
            return new Result(clients, signIns, fullSync, all.Count, all.Count / clock.Elapsed.TotalSeconds,
                Percentile(all, 0.50), Percentile(all, 0.99), all.Count > 0 ? all[^1] : 0, signInTimes.Count,
                Percentile(signInTimes, 0.50));
        }
        finally
        {
            // The service is disposed on leaving the try block, before this runs, so its database
            // is closed by then. An IOException merely leaves the directory behind.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    public static void Print(Result r) =>
        Console.WriteLine(
            $"{r.Clients,3} clients  {(r.SignIns ? "with   " : "without")} sign-ins  {(r.FullSync ? "full  " : "normal")} sync: " +
            $"{r.PerSecond,8:F0} req/s  p50 {r.P50,7:F3} ms  p99 {r.P99,7:F3} ms  max {r.Max,8:F3} ms" +
            (r.SignIns ? $"   ({r.SignInsDone} sign-ins, p50 {r.SignInP50:F0} ms)" : ""));

    /// <summary>
    /// Takes the nearest rank without interpolating, from a list already sorted ascending. For 10
    /// values, q = 0.50 gives index 4, the fifth smallest, and q = 0.99 gives ceil(9.9) - 1 = 9,
    /// the largest. An empty list gives 0.
    /// </summary>
    public static double Percentile(List<double> sorted, double q) =>
        sorted.Count == 0 ? 0 : sorted[Math.Min(sorted.Count - 1, Math.Max(0, (int)Math.Ceiling(q * sorted.Count) - 1))];

    private static void ProgressLoop(BackendService service, string token, string[] questions, int client,
        List<double> latencies, CancellationToken stop)
    {
        var connection = service.OpenConnection(_ => { }, Source(client));
        // Stopwatch ticks per millisecond: at 10,000,000 ticks a second this is 10,000, so 25,000
        // ticks are 2.5 ms.
        var frequency = Stopwatch.Frequency / 1000.0;
        var n = 0;
        while (!stop.IsCancellationRequested)
        {
            // The request is built before the timestamp is taken, which keeps JSON writing out of
            // the latency.
            var request = ProgressRequest(token, questions, client, n);
            var started = Stopwatch.GetTimestamp();
            var reply = connection.Handle(request);
            latencies.Add((Stopwatch.GetTimestamp() - started) / frequency);
            // The throw happens on the client's own thread, where nothing catches it, so an error
            // reply ends the process instead of passing as a served request.
            if (reply.Contains("\"error\"", StringComparison.Ordinal)) throw new InvalidOperationException(reply);
            n++;
        }
        connection.Close();
    }

    /// <summary>The client's <paramref name="n"/>th progress update of a question, dated now or <paramref name="stamp"/>.</summary>
    public static string ProgressRequest(string token, string[] questions, int client, int n, long? stamp = null)
    {
        var now = stamp ?? DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        // Client 3 with n = 4 and 5 questions sends requestId "3-4", question index 7 % 5 = 2 and
        // masteryCount 4. CapacityLoad reads n back from after the last dash and works out the
        // same question index itself, so a change to either must be made there too.
        return new JsonObject
        {
            ["requestType"] = "LogEventRequest",
            ["eventKey"] = "PROGRESS_UPDATE_USER_QUESTION",
            ["authToken"] = token,
            ["requestId"] = client + "-" + n,
            ["attributes"] = new JsonObject
            {
                ["userQuestion"] = new JsonObject
                {
                    ["questionId"] = questions[(n + client) % questions.Length],
                    ["masteryCount"] = n % 5, ["masteryDate"] = now, ["revisionLevel"] = 0, ["revisionCount"] = 0,
                    ["revisionDate"] = -1, ["updatedDate"] = now, ["tenant"] = "QTV",
                },
            },
        }.ToJsonString();
    }

    private static void SignInLoop(BackendService service, List<double> times, CancellationToken stop)
    {
        // The user name and password must match what Run registered through Register. The text is
        // the same for each sign-in, so it is built once.
        var request = new JsonObject
        {
            ["requestType"] = "AuthenticationRequest", ["userName"] = "signer", ["password"] = "bench-pass",
        }.ToJsonString();
        while (!stop.IsCancellationRequested)
        {
            var connection = service.OpenConnection(_ => { }, "bench-sign-in");
            // Started after the connection is opened, so only the handling of the sign-in is
            // timed.
            var started = Stopwatch.StartNew();
            var reply = connection.Handle(request);
            times.Add(started.Elapsed.TotalMilliseconds);
            if (reply.Contains("\"error\"", StringComparison.Ordinal)) throw new InvalidOperationException(reply);
            connection.Close();
        }
    }

    /// <summary>Each client comes from a source of its own, as learners on their own machines do.</summary>
    private static string Source(int client) => "bench-client-" + client;

    public static string Register(BackendService service, string name, string source)
    {
        var reply = JsonNode.Parse(service.OpenConnection(_ => { }, source).Handle(new JsonObject
        {
            ["requestType"] = "RegistrationRequest", ["userName"] = name, ["displayName"] = name, ["password"] = "bench-pass",
        }.ToJsonString()))!;
        // A reply without a token becomes an exception carrying the whole reply. CapacityLoad
        // searches that message for "BUSY" to decide whether to try again, so the reply text has
        // to stay in it.
        return reply["authToken"]?.GetValue<string>() ?? throw new InvalidOperationException(reply.ToJsonString());
    }

    public static string[] QuestionIds(BackendService service)
    {
        // Both requests use one connection: the device sign-in comes first because the export
        // request carries its token. The ids come back in the export's order, which the index
        // arithmetic in ProgressRequest then walks through.
        var connection = service.OpenConnection(_ => { });
        var device = JsonNode.Parse(connection.Handle(new JsonObject
        {
            ["requestType"] = "DeviceAuthenticationRequest", ["deviceId"] = "bench-device",
        }.ToJsonString()))!;
        var content = JsonNode.Parse(connection.Handle(new JsonObject
        {
            ["requestType"] = "LogEventRequest", ["eventKey"] = "CONTENT_EXPORT",
            ["authToken"] = device["authToken"]!.GetValue<string>(), ["attributes"] = new JsonObject { ["tenant"] = "QTV" },
        }.ToJsonString()))!;
        return content["scriptData"]!["content"]!["questions"]!.AsArray().Select(q => q!["id"]!.GetValue<string>()).ToArray();
    }
}
