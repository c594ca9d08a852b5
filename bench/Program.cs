using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Running;

namespace Bench;

/// <summary>
/// "dotnet run -c Release --project bench -- backend [seconds [clients...]]" prints reply latencies of progress updates at 1, 16
/// and 64 concurrent clients, with and without a sign-in loop beside them, and the cost of full synchronous
/// commits (see <see cref="ConcurrentClientsLoad"/>). "backend-client [count] [inFlight]" prints events per second
/// and latencies through the client package and in-process transport. "socket-clients [seconds [clients...]]" runs
/// 100 clients (or the given counts) over WebSocket against the backend server for 30 s each, on SQLite and, when
/// the setting VANTRO_POSTGRES names a PostgreSQL server, on PostgreSQL (see <see cref="SocketClientsLoad"/>).
/// "content-scale [rounds [label [sizes...]]]" and "startup APP.dll [runs [label]]" time content at scale and the
/// program's start (beside the start of a blank window, "blank-window FRAMES", which it runs itself), "glyph-atlas [label]" the CJK glyph atlas (see bench/README.md); each appends its table to a
/// file of bench/results/. "idle-learners [learners [seconds]]" holds 10,000 connected idle learners on one
/// server and times new learners' sign-ins meanwhile (see <see cref="IdleLearners"/>). Any other arguments go to BenchmarkDotNet (for example
/// "--filter *Backend* --inProcess").
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "backend") return ConcurrentClients(args.Skip(1).ToArray());
        if (args.Length > 0 && args[0] == "socket-clients") return SocketClients(args.Skip(1).ToArray());
        if (args.Length > 0 && args[0] == "capacity") return Capacity(args.Skip(1).ToArray());
        if (args.Length > 2 && args[0] == "capacity-run") return CapacityRun(args.Skip(1).ToArray());
        if (args.Length > 0 && args[0] == "backend-client") return BackendConsole(args.Skip(1).ToArray());
        if (args.Length > 0 && args[0] == "content-scale") return ContentScaleRun(args.Skip(1).ToArray());
        if (args.Length > 1 && args[0] == "startup") return StartUpRun(args.Skip(1).ToArray());
        if (args.Length > 0 && args[0] == "glyph-atlas") return GlyphAtlasRun(args.Skip(1).ToArray());
        if (args.Length > 0 && args[0] == "returning-learner") return ReturningLearnerRun(args.Skip(1).ToArray());
        if (args.Length > 0 && args[0] == "idle-learners") return IdleLearnersRun(args.Skip(1).ToArray());
        if (args.Length > 1 && args[0] == StartUp.BlankWindowCommand)
            return BlankWindow.Run(int.Parse(args[1], CultureInfo.InvariantCulture));
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }

    private static int ConcurrentClients(string[] args)
    {
        var seconds = args.Length > 0 ? double.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 5;
        var duration = TimeSpan.FromSeconds(seconds);
        var counts = args.Length > 1 ? args.Skip(1).Select(int.Parse).ToArray() : [1, 16, 64];
        ConcurrentClientsLoad.Run(4, false, true, TimeSpan.FromSeconds(1)); // warm-up
        Console.WriteLine($"progress updates from concurrent clients, each on a connection of its own ({seconds} s per run)");
        foreach (var signIns in new[] { false, true })
        foreach (var clients in counts)
            ConcurrentClientsLoad.Print(ConcurrentClientsLoad.Run(clients, signIns, fullSync: true, duration));
        Console.WriteLine("the cost of full synchronous commits (the same runs with normal synchronous):");
        foreach (var clients in counts)
            ConcurrentClientsLoad.Print(ConcurrentClientsLoad.Run(clients, signIns: false, fullSync: false, duration));
        return 0;
    }

    private static int SocketClients(string[] args)
    {
        var seconds = args.Length > 0 ? double.Parse(args[0], CultureInfo.InvariantCulture) : 30;
        var counts = args.Length > 1 ? args.Skip(1).Select(a => int.Parse(a, CultureInfo.InvariantCulture)).ToArray() : [100];
        // PostgreSQL too when the server's setting names one (a user that may create databases).
        var postgres = Environment.GetEnvironmentVariable(Backend.Server.ServerOptions.PostgresVariable);
        string?[] storages = string.IsNullOrEmpty(postgres) ? [null] : [null, postgres];
        var results = new List<SocketClientsLoad.Result>();
        foreach (var storage in storages)
        {
            SocketClientsLoad.Run(4, TimeSpan.FromSeconds(1), storage); // warm-up
            results.AddRange(counts.Select(n => SocketClientsLoad.Run(n, TimeSpan.FromSeconds(seconds), storage)));
        }
        var table = SocketClientsLoad.Table(results, seconds);
        Console.Write(table);
        AppendResult("socket-clients.md", table);
        return 0;
    }

    private static int ContentScaleRun(string[] args)
    {
        var rounds = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 3;
        var label = args.Length > 1 ? args[1] : "this build";
        var sizes = args.Length > 2 ? args.Skip(2).Select(a => int.Parse(a, CultureInfo.InvariantCulture)).ToArray() : [176, 10_000, 50_000];
        ContentScale.Run(176, 1); // warm-up
        var table = ContentScale.Table(label, sizes.Select(n => ContentScale.Run(n, rounds)).ToList());
        Console.Write(table);
        AppendResult("content-scale.md", table);
        return 0;
    }

    private static int StartUpRun(string[] args)
    {
        var runs = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 7;
        var label = args.Length > 2 ? args[2] : "this build";
        var table = StartUp.Table(label, StartUp.Run(Path.GetFullPath(args[0]), runs));
        Console.Write(table);
        AppendResult("startup.md", table);
        return 0;
    }

    private static int IdleLearnersRun(string[] args)
    {
        var learners = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 10_000;
        var seconds = args.Length > 1 ? double.Parse(args[1], CultureInfo.InvariantCulture) : 60;
        var table = IdleLearners.Run(learners, TimeSpan.FromSeconds(seconds), newLearners: 10);
        Console.Write(table);
        AppendResult("idle-learners.md", table);
        return 0;
    }

    private static int ReturningLearnerRun(string[] args)
    {
        var rounds = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 3;
        var label = args.Length > 1 ? args[1] : "this build";
        var questions = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 10_000;
        var runs = Enumerable.Range(0, rounds).Select(_ => ReturningLearner.Run(questions)).ToList();
        var home = runs.Select(r => r.Home).Order().ToList();
        var frame = runs.Select(r => r.LongestFrame).Order().ToList();
        var table = string.Create(CultureInfo.InvariantCulture, $"""
            returning learner to "home", {label} ({questions} questions; ms, median of {rounds} rounds in one process)

            | to home, drawn | its longest frame | rounds |
            |---:|---:|---|
            | {home[rounds / 2]:F0} | {frame[rounds / 2]:F1} | {string.Join(", ", runs.Select(r => r.Home.ToString("F0", CultureInfo.InvariantCulture)))} |

            """);
        Console.Write(table);
        AppendResult("returning-learner.md", table);
        return 0;
    }

    private static int GlyphAtlasRun(string[] args)
    {
        var label = args.Length > 0 ? args[0] : "this build";
        var resources = Path.GetFullPath(Path.Combine("src", "Vantro", "resources"));
        var figures = Enumerable.Range(0, 5).Select(_ => GlyphAtlasCost.Run(resources)).OrderBy(f => f.Total).ToList();
        var table = GlyphAtlasCost.Table(label, figures[figures.Count / 2]);
        Console.Write(table);
        AppendResult("glyph-atlas.md", table);
        return 0;
    }

    /// <summary>Appends a run's table, under its date, to the results file (bench/results/ of the working folder).</summary>
    /// <summary>
    /// "capacity [seconds [label [storages...]]]": the capacity table (see <see cref="CapacityLoad"/>) for 1, 64 and
    /// 256 clients, without and with a sign-in loop, then twice the clients each storage served fully, on "sqlite",
    /// "pg1" (one node) and "pg3" (three nodes on one database; both need VANTRO_POSTGRES), all three by default.
    /// </summary>
    private static int Capacity(string[] args)
    {
        var seconds = args.Length > 0 ? double.Parse(args[0], CultureInfo.InvariantCulture) : 8;
        var label = args.Length > 1 ? args[1] : "this build";
        string[] storages = args.Length > 2 ? args[2..] : ["sqlite", "pg1", "pg3"];
        var duration = TimeSpan.FromSeconds(seconds);
        var load = "load average before " + LoadAverage();
        var results = new List<CapacityLoad.Result>();
        foreach (var storage in storages)
        {
            var (connection, nodes) = Storage(storage);
            CapacityLoad.Run(connection, nodes, 4, false, TimeSpan.FromSeconds(1)); // warm-up
            var runs = new List<CapacityLoad.Result>();
            foreach (var signIns in new[] { false, true })
            foreach (var clients in new[] { 1, 64, 256 })
            {
                var r = CapacityLoad.Run(connection, nodes, clients, signIns, duration);
                Console.WriteLine(CapacityLoad.Table(storage, [r], seconds, "load average " + LoadAverage()).Split('\n')[^2]);
                runs.Add(r);
            }
            // Twice the clients it served in full (the most it served, at 40 a second each).
            var capacity = (int)Math.Round(runs.Where(r => !r.SignIns).Max(r => r.Served) / CapacityLoad.RatePerClient);
            var over = CapacityLoad.Run(connection, nodes, Math.Max(2, 2 * capacity), false, duration);
            Console.WriteLine(CapacityLoad.Table(storage, [over], seconds, "").Split('\n')[^2]);
            results.AddRange(runs);
            results.Add(over);
        }
        var table = CapacityLoad.Table(label, results, seconds, load + ", after " + LoadAverage());
        Console.Write(table);
        AppendResult("capacity.md", table);
        return 0;
    }

    /// <summary>
    /// "capacity-run storage clients [seconds [sign-ins]]": one row of the capacity table, printed only (for looking
    /// into one storage and load without the whole table).
    /// </summary>
    private static int CapacityRun(string[] args)
    {
        var (connection, nodes) = Storage(args[0]);
        var clients = int.Parse(args[1], CultureInfo.InvariantCulture);
        var seconds = args.Length > 2 ? double.Parse(args[2], CultureInfo.InvariantCulture) : 5;
        var signIns = args.Length > 3 && args[3] == "sign-ins";
        CapacityLoad.Run(connection, nodes, 4, false, TimeSpan.FromSeconds(1)); // warm-up
        var r = CapacityLoad.Run(connection, nodes, clients, signIns, TimeSpan.FromSeconds(seconds));
        Console.Write(CapacityLoad.Table(args[0], [r], seconds, "load average " + LoadAverage()));
        return 0;
    }

    /// <summary>The connection and node count of a storage's name: "sqlite", "pg1" or "pg3".</summary>
    private static (string? Connection, int Nodes) Storage(string name)
    {
        var postgres = Environment.GetEnvironmentVariable(Backend.Server.ServerOptions.PostgresVariable);
        if (name != "sqlite" && string.IsNullOrEmpty(postgres)) throw new ArgumentException(name + " needs VANTRO_POSTGRES");
        return name switch
        {
            "sqlite" => (null, 1),
            "pg1" => (postgres, 1),
            "pg3" => (postgres, 3),
            _ => throw new ArgumentException("unknown storage " + name),
        };
    }

    private static string LoadAverage() =>
        File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "unknown";

    private static void AppendResult(string file, string table)
    {
        var dir = Path.Combine(Environment.CurrentDirectory, "bench", "results");
        Directory.CreateDirectory(dir);
        File.AppendAllText(Path.Combine(dir, file),
            $"{Environment.NewLine}{DateTime.UtcNow:yyyy-MM-dd HH:mm} UTC, {Environment.ProcessorCount} cores{Environment.NewLine}{Environment.NewLine}{table}");
    }

    private static int BackendConsole(string[] args)
    {
        var total = args.Length > 0 ? int.Parse(args[0]) : 20_000;
        var inFlights = args.Length > 1 ? [int.Parse(args[1])] : new[] { 1, 16, 64 };
        using var harness = new BackendHarness();
        BackendLoad.Run(harness, 2_000, 16, null); // warm-up
        Console.WriteLine($"progress updates through the client package and in-process transport ({total} per run)");
        foreach (var inFlight in inFlights)
        {
            var latencies = new List<double>(total);
            var clock = Stopwatch.StartNew();
            BackendLoad.Run(harness, total, inFlight, latencies);
            clock.Stop();
            latencies.Sort();
            double P(double q) => latencies[Math.Min(latencies.Count - 1, (int)Math.Ceiling(q * latencies.Count) - 1)];
            Console.WriteLine(
                $"in flight {inFlight,3}: {total / clock.Elapsed.TotalSeconds,9:F0} events/s   " +
                $"latency p50 {P(0.50):F3} ms  p99 {P(0.99):F3} ms  max {latencies[^1]:F3} ms");
        }
        return 0;
    }
}
