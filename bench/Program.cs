using System.Diagnostics;
using System.Globalization;
using System.CommandLine;
using BenchmarkDotNet.Running;
using Cli;

namespace Bench;

/// <summary>
/// "dotnet run -c Release --project bench -- backend [seconds [clients...]]" prints reply latencies of progress updates at 1, 16
/// and 64 concurrent clients, with and without a sign-in loop beside them, and the cost of full synchronous
/// commits (see <see cref="ConcurrentClientsLoad"/>). "backend-client [count [inFlight...]]" prints events per second
/// and latencies through the client package and in-process transport. "socket-clients [seconds [clients...]]" runs
/// 100 clients (or the given counts) over WebSocket against the backend server for 30 s each, on SQLite and, when
/// the setting VANTRO_POSTGRES names a PostgreSQL server, on PostgreSQL (see <see cref="SocketClientsLoad"/>).
/// "content-scale [rounds [label [sizes...]]]" and "startup APP.dll [runs [label]]" time content at scale and the
/// program's start (beside the start of a blank window, "blank-window FRAMES", which it runs itself), "returning-road
/// APP[,APP...] [runs [label [questions]]]" a returning learner from process start to "home", "glyph-atlas [label]" the CJK glyph
/// atlas (see bench/README.md); each appends its table to a
/// file of bench/results/. "idle-learners [learners [seconds]]" holds 10,000 connected idle learners on one
/// server and times new learners' sign-ins meanwhile (see <see cref="IdleLearners"/>). Any other arguments go to BenchmarkDotNet (for example
/// "--filter *Backend* --inProcess").
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // A line of options only (or none) is BenchmarkDotNet's, which reads it itself.
        if (args.Length == 0 || args[0].StartsWith('-'))
        {
            BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
            return 0;
        }
        return CommandLines.Run(CommandLine(), args);
    }

    /// <summary>The timing runs, one command each, their values in order after it (each may be left out from the end).</summary>
    internal static RootCommand CommandLine()
    {
        var command = new RootCommand("The timing runs (or BenchmarkDotNet's benchmarks, given its options).");
        {
            var seconds = Declare.Argument("seconds", "per run", Values.Seconds, 5.0);
            var clients = Declare.Arguments("clients", "concurrent clients of each run", Values.Positive, [1, 16, 64]);
            command.Add(Run("backend", line => ConcurrentClients(line.GetValue(seconds), line.GetValue(clients)!), seconds, clients));
        }
        {
            var seconds = Declare.Argument("seconds", "per run", Values.Seconds, 30.0);
            var clients = Declare.Arguments("clients", "clients of each run", Values.Positive, [100]);
            command.Add(Run("socket-clients", line => SocketClients(line.GetValue(seconds), line.GetValue(clients)!), seconds, clients));
        }
        {
            var seconds = Declare.Argument("seconds", "per run", Values.Seconds, 8.0);
            var label = Label();
            var storages = Declare.Arguments("storages", "sqlite, pg1 or pg3", Storage, ["sqlite", "pg1", "pg3"]);
            command.Add(Run("capacity", line => Capacity(line.GetValue(seconds), line.GetValue(label)!, line.GetValue(storages)!),
                seconds, label, storages));
        }
        {
            var storage = Declare.Argument("storage", "sqlite, pg1 or pg3", Storage, "sqlite");
            storage.Arity = ArgumentArity.ExactlyOne;
            var clients = Declare.Argument("clients", "clients of the run", Values.Positive, 256);
            var seconds = Declare.Argument("seconds", "of the run", Values.Seconds, 5.0);
            var signIns = Declare.Argument("sign-ins", "\"sign-ins\" runs the sign-in loop beside", text => text, "");
            command.Add(Run("capacity-run", line => CapacityRun(line.GetValue(storage)!, line.GetValue(clients),
                line.GetValue(seconds), line.GetValue(signIns) == "sign-ins"), storage, clients, seconds, signIns));
        }
        {
            var total = Declare.Argument("count", "progress updates per run", Values.Positive, 20_000);
            var inFlight = Declare.Arguments("inFlight", "requests in flight of each run", Values.Positive, [1, 16, 64]);
            command.Add(Run("backend-client", line => BackendConsole(line.GetValue(total), line.GetValue(inFlight)!), total, inFlight));
        }
        {
            var rounds = Declare.Argument("rounds", "rounds of each size", Values.Positive, 3);
            var label = Label();
            var sizes = Declare.Arguments("sizes", "questions of each size", Values.Positive, [176, 10_000, 50_000]);
            command.Add(Run("content-scale", line => ContentScaleRun(line.GetValue(rounds), line.GetValue(label)!, line.GetValue(sizes)!),
                rounds, label, sizes));
        }
        {
            var app = Declare.Argument("APP.dll", "the built app", text => text, "");
            app.Arity = ArgumentArity.ExactlyOne;
            var runs = Declare.Argument("runs", "starts timed", Values.Positive, 7);
            var label = Label();
            command.Add(Run("startup", line => StartUpRun(line.GetValue(app)!, line.GetValue(runs), line.GetValue(label)!), app, runs, label));
        }
        {
            var label = Label();
            command.Add(Run("glyph-atlas", line => GlyphAtlasRun(line.GetValue(label)!), label));
        }
        {
            var rounds = Declare.Argument("rounds", "rounds in one process", Values.Positive, 3);
            var label = Label();
            var questions = Declare.Argument("questions", "questions of the content", Values.Positive, 10_000);
            command.Add(Run("returning-learner",
                line => ReturningLearnerRun(line.GetValue(rounds), line.GetValue(label)!, line.GetValue(questions)), rounds, label, questions));
        }
        {
            var apps = Declare.Argument<IReadOnlyList<string>>("APP[,APP...]", "the built apps (Vantro.dll or the native program), their runs alternated",
                text => text.Split(',', StringSplitOptions.RemoveEmptyEntries), []);
            apps.Arity = ArgumentArity.ExactlyOne;
            var runs = Declare.Argument("runs", "roads timed", Values.Positive, 5);
            var label = Label();
            var questions = Declare.Argument("questions", "questions of the content", Values.Positive, 10_000);
            command.Add(Run("returning-road", line => ReturningRoadRun(line.GetValue(apps)!, line.GetValue(runs), line.GetValue(label)!,
                line.GetValue(questions)), apps, runs, label, questions));
        }
        {
            var learners = Declare.Argument("learners", "idle learners connected", Values.Positive, 10_000);
            var seconds = Declare.Argument("seconds", "how long they are held", Values.Seconds, 60.0);
            command.Add(Run("idle-learners", line => IdleLearnersRun(line.GetValue(learners), line.GetValue(seconds)), learners, seconds));
        }
        {
            var frames = Declare.Argument("FRAMES", "frames to present", Values.Count, 0);
            frames.Arity = ArgumentArity.ExactlyOne;
            command.Add(Run(StartUp.BlankWindowCommand, line => BlankWindow.Run(line.GetValue(frames)), frames));
        }
        return command;
    }

    private static Argument<string> Label() => Declare.Argument("label", "names the build in the results table", text => text, "this build");

    /// <summary>A command that runs <paramref name="run"/> on the parse of its values.</summary>
    private static Command Run(string name, Func<ParseResult, int> run, params Argument[] values)
    {
        var command = new Command(name);
        foreach (var value in values) command.Add(value);
        command.SetAction(run);
        return command;
    }

    private static string Storage(string text) =>
        text is "sqlite" or "pg1" or "pg3" ? text : throw new ArgumentException($"'{text}' is not sqlite, pg1 or pg3");

    private static int ConcurrentClients(double seconds, IReadOnlyList<int> counts)
    {
        var duration = TimeSpan.FromSeconds(seconds);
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

    private static int SocketClients(double seconds, IReadOnlyList<int> counts)
    {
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

    private static int ContentScaleRun(int rounds, string label, IReadOnlyList<int> sizes)
    {
        ContentScale.Run(176, 1); // warm-up
        var table = ContentScale.Table(label, sizes.Select(n => ContentScale.Run(n, rounds)).ToList());
        Console.Write(table);
        AppendResult("content-scale.md", table);
        return 0;
    }

    private static int StartUpRun(string app, int runs, string label)
    {
        var table = StartUp.Table(label, StartUp.Run(Path.GetFullPath(app), runs));
        Console.Write(table);
        AppendResult("startup.md", table);
        return 0;
    }

    private static int ReturningRoadRun(IReadOnlyList<string> apps, int runs, string label, int questions)
    {
        var before = LoadAverage();
        var figures = ReturningRoad.Run(apps, runs, questions);
        var table = ReturningRoad.Table(label, questions, runs, figures, $"load average before {before}, after {LoadAverage()}");
        Console.Write(table);
        AppendResult("returning-road.md", table);
        return 0;
    }

    private static int IdleLearnersRun(int learners, double seconds)
    {
        var table = IdleLearners.Run(learners, TimeSpan.FromSeconds(seconds), newLearners: 10);
        Console.Write(table);
        AppendResult("idle-learners.md", table);
        return 0;
    }

    private static int ReturningLearnerRun(int rounds, string label, int questions)
    {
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

    private static int GlyphAtlasRun(string label)
    {
        var resources = Path.GetFullPath(Path.Combine("src", "Vantro", "resources"));
        var figures = Enumerable.Range(0, 5).Select(_ => GlyphAtlasCost.Run(resources)).OrderBy(f => f.Total).ToList();
        var table = GlyphAtlasCost.Table(label, figures[figures.Count / 2]);
        Console.Write(table);
        AppendResult("glyph-atlas.md", table);
        return 0;
    }

    /// <summary>
    /// "capacity [seconds [label [storages...]]]": the capacity table (see <see cref="CapacityLoad"/>) for 1, 64 and
    /// 256 clients, without and with a sign-in loop, then twice the clients each storage served fully, on "sqlite",
    /// "pg1" (one node) and "pg3" (three nodes on one database; both need VANTRO_POSTGRES), all three by default.
    /// </summary>
    private static int Capacity(double seconds, string label, IReadOnlyList<string> storages)
    {
        var duration = TimeSpan.FromSeconds(seconds);
        var load = "load average before " + LoadAverage();
        var results = new List<CapacityLoad.Result>();
        foreach (var storage in storages)
        {
            var (connection, nodes) = Nodes(storage);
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

    /// <summary>One row of the capacity table, printed only: one storage and load looked into alone.</summary>
    private static int CapacityRun(string storage, int clients, double seconds, bool signIns)
    {
        var (connection, nodes) = Nodes(storage);
        CapacityLoad.Run(connection, nodes, 4, false, TimeSpan.FromSeconds(1)); // warm-up
        var r = CapacityLoad.Run(connection, nodes, clients, signIns, TimeSpan.FromSeconds(seconds));
        Console.Write(CapacityLoad.Table(storage, [r], seconds, "load average " + LoadAverage()));
        return 0;
    }

    /// <summary>The connection and node count of a storage: "sqlite", "pg1" or "pg3" (these two on VANTRO_POSTGRES).</summary>
    private static (string? Connection, int Nodes) Nodes(string storage)
    {
        var postgres = Environment.GetEnvironmentVariable(Backend.Server.ServerOptions.PostgresVariable);
        if (storage != "sqlite" && string.IsNullOrEmpty(postgres)) throw new ArgumentException(storage + " needs VANTRO_POSTGRES");
        return (storage == "sqlite" ? null : postgres, storage == "pg3" ? 3 : 1);
    }

    private static string LoadAverage() =>
        File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "unknown";

    /// <summary>Appends a run's table, under its date, to the results file (bench/results/ of the working folder).</summary>
    private static void AppendResult(string file, string table)
    {
        var dir = Path.Combine(Environment.CurrentDirectory, "bench", "results");
        Directory.CreateDirectory(dir);
        File.AppendAllText(Path.Combine(dir, file),
            $"{Environment.NewLine}{DateTime.UtcNow:yyyy-MM-dd HH:mm} UTC, {Environment.ProcessorCount} cores{Environment.NewLine}{Environment.NewLine}{table}");
    }

    private static int BackendConsole(int total, IReadOnlyList<int> inFlights)
    {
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
