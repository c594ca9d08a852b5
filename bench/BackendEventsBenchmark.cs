using BenchmarkDotNet.Attributes;
using Platform.Backend;

namespace Bench;

/// <summary>Progress-update events through the client package and the in-process transport.</summary>
[MemoryDiagnoser]
public class BackendEventsBenchmark
{
    private BackendHarness _harness = null!;

    [Params(1, 16)]
    public int InFlight { get; set; }

    [GlobalSetup]
    public void Setup() => _harness = new BackendHarness();

    [GlobalCleanup]
    public void Cleanup() => _harness.Dispose();

    /// <summary>256 progress updates, <see cref="InFlight"/> of them outstanding at a time.</summary>
    [Benchmark(OperationsPerInvoke = 256)]
    public void ProgressUpdates() => BackendLoad.Run(_harness, 256, InFlight, null);
}

/// <summary>A closed loop: keeps a number of requests outstanding until the total has been answered.</summary>
public static class BackendLoad
{
    public static void Run(BackendHarness harness, int total, int inFlight, List<double>? latenciesMs)
    {
        var sent = 0;
        var answered = 0;
        var failed = 0;
        var frequency = System.Diagnostics.Stopwatch.Frequency / 1000.0;
        void SendOne()
        {
            var started = System.Diagnostics.Stopwatch.GetTimestamp();
            sent++;
            harness.Client.Send(harness.NextProgressUpdate(), (LogEventResponse r) =>
            {
                answered++;
                if (r.HasErrors) failed++;
                latenciesMs?.Add((System.Diagnostics.Stopwatch.GetTimestamp() - started) / frequency);
                if (sent < total) SendOne();
            }, 60);
        }
        for (var i = 0; i < Math.Min(inFlight, total); i++) SendOne();
        BackendHarness.Pump(() => answered >= total);
        if (failed > 0) throw new InvalidOperationException($"{failed} progress updates failed.");
    }
}
