using System.Diagnostics;
using System.Globalization;

namespace Bench;

/// <summary>
/// When a started program presented its frames: bench/native/present-clock.c, built next to the blank C window
/// (bench/README.md), is preloaded into the program and writes the monotonic clock of every frame it hands to the X
/// server to a file of its own for the run. Without the library built, runs are timed to their end only.
/// </summary>
internal sealed class PresentClock : IDisposable
{
    /// <summary>Where the library is looked for: bench/bin/native, beside bench/bin/Release/net10.0/Bench.dll.</summary>
    public static readonly string Library = Path.GetFullPath(Path.Combine(
        Path.GetDirectoryName(typeof(PresentClock).Assembly.Location)!, "..", "..", "native", "present-clock.so"));

    private readonly string? _file;

    private PresentClock(string? file) => _file = file;

    /// <summary>Preloads the library into the process about to start, when it is built.</summary>
    public static PresentClock Attach(ProcessStartInfo start)
    {
        if (!File.Exists(Library)) return new PresentClock(null);
        var file = Path.Combine(Path.GetTempPath(), "vantro-bench-presented-" + Guid.NewGuid().ToString("N"));
        start.Environment["LD_PRELOAD"] = Library;
        start.Environment["PRESENT_CLOCK"] = file;
        return new PresentClock(file);
    }

    /// <summary>Milliseconds from <paramref name="startedAt"/> (a <see cref="Stopwatch"/> timestamp) to the last frame presented; NaN if none.</summary>
    public double LastMsSince(long startedAt)
    {
        if (_file == null || !File.Exists(_file)) return double.NaN;
        var last = File.ReadLines(_file).LastOrDefault(line => line.Length > 0);
        if (last == null || !long.TryParse(last, NumberStyles.None, CultureInfo.InvariantCulture, out var nanoseconds))
            return double.NaN;
        // the library's clock is CLOCK_MONOTONIC in nanoseconds, which Stopwatch reads on Linux
        return (nanoseconds - startedAt * (1e9 / Stopwatch.Frequency)) / 1e6;
    }

    public void Dispose()
    {
        if (_file != null) File.Delete(_file);
    }
}
