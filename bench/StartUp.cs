using System.Diagnostics;
using System.Globalization;

namespace Bench;

/// <summary>
/// Start-up of the built program: "dotnet Vantro.dll --frames 1" in a window, from process start until it has
/// presented its first frame and ended (the end is a few milliseconds: window closed, store and backend shut).
/// Runs on a new device (an empty data folder each run) and on a returning device (one data folder, already used);
/// the figures are medians. Needs a display: run it under xvfb-run.
/// </summary>
public static class StartUp
{
    public sealed record Figures(double NewDevice, double ReturningDevice);

    public static Figures Run(string appDll, int runs)
    {
        if (!File.Exists(appDll)) throw new FileNotFoundException("The built program is missing; build it first.", appDll);
        var returning = Path.Combine(Path.GetTempPath(), "vantro-bench-start-" + Guid.NewGuid().ToString("N"));
        try
        {
            Once(appDll, returning); // the returning device's first start, and a warm disk cache for both
            var fresh = new List<double>();
            var again = new List<double>();
            for (var i = 0; i < runs; i++)
            {
                var dir = Path.Combine(Path.GetTempPath(), "vantro-bench-start-" + Guid.NewGuid().ToString("N"));
                try { fresh.Add(Once(appDll, dir)); }
                finally { Directory.Delete(dir, true); }
                again.Add(Once(appDll, returning));
            }
            return new Figures(Median(fresh), Median(again));
        }
        finally
        {
            Directory.Delete(returning, true);
        }
    }

    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }

    private static double Once(string appDll, string dataDir)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            ArgumentList = { appDll, "--frames", "1", "--data-dir", dataDir },
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        var elapsed = clock.Elapsed.TotalMilliseconds;
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"The program ended with {process.ExitCode}: {errors.Result}{output.Result}");
        return elapsed;
    }

    public static string Table(string label, Figures figures) => string.Create(CultureInfo.InvariantCulture, $"""
        start-up to the first presented frame, {label} (median ms)

        | new device | returning device |
        |---:|---:|
        | {figures.NewDevice:F0} | {figures.ReturningDevice:F0} |

        """);
}
