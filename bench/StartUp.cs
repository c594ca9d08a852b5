using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Bench;

/// <summary>
/// Start-up of the built program: "dotnet Vantro.dll --frames 1" in a window, from process start until it has
/// presented its first frame (<see cref="PresentClock"/>, where it is built) and until it has ended (window closed,
/// store and backend shut, the process torn down).
/// Runs on a new device (an empty data folder each run) and on a returning device (one data folder, already used);
/// the figures are medians. Then the menu of the returning device is kept up for <see cref="MenuFrames"/> frames
/// and the process's peak resident memory is read (its high-water mark, polled until it ends). Each run of the app
/// is followed by one of <see cref="BlankWindow"/>, timed and measured the same way, so the figures come with the
/// floor of this machine beside them. Needs a display: run it under xvfb-run.
/// </summary>
public static class StartUp
{
    public sealed record Figures(double NewDevice, double ReturningDevice, double FirstFramePeakMb, double MenuPeakMb,
        double BlankFirstFrame, double BlankFirstFramePeakMb, double BlankPeakMb, double MenuCpu, double BlankCpu,
        double NewDevicePresented, double ReturningDevicePresented, double BlankPresented);

    /// <summary>The bench's own command that runs <see cref="BlankWindow"/> for a number of frames.</summary>
    public const string BlankWindowCommand = "blank-window";

    /// <summary>Frames the menu stays up for the memory figure (about five seconds at 60 frames a second).</summary>
    public const int MenuFrames = 300;

    public static Figures Run(string appDll, int runs)
    {
        if (!File.Exists(appDll)) throw new FileNotFoundException("The built program is missing; build it first.", appDll);
        var returning = Path.Combine(Path.GetTempPath(), "vantro-bench-start-" + Guid.NewGuid().ToString("N"));
        try
        {
            App(appDll, returning); // the returning device's first start, and a warm disk cache for both
            Blank(1);
            var fresh = new List<double>();
            var again = new List<double>();
            var freshShown = new List<double>();
            var againShown = new List<double>();
            var blankShown = new List<double>();
            var firstPeak = new List<double>();
            var blank = new List<double>();
            var blankPeak = new List<double>();
            for (var i = 0; i < runs; i++)
            {
                var dir = Path.Combine(Path.GetTempPath(), "vantro-bench-start-" + Guid.NewGuid().ToString("N"));
                try
                {
                    var first = App(appDll, dir);
                    fresh.Add(first.Ms);
                    freshShown.Add(first.PresentedMs);
                }
                finally { Directory.Delete(dir, true); }
                var run = App(appDll, returning);
                again.Add(run.Ms);
                againShown.Add(run.PresentedMs);
                firstPeak.Add(run.PeakMb);
                run = Blank(1);
                blank.Add(run.Ms);
                blankShown.Add(run.PresentedMs);
                blankPeak.Add(run.PeakMb);
            }
            var menuPeak = new List<double>();
            var blankLongPeak = new List<double>();
            var menuCpu = new List<double>();
            var blankCpu = new List<double>();
            for (var i = 0; i < Math.Max(1, runs / 2); i++)
            {
                // the CPU of the frames after the first: what a longer run costs beyond a one-frame run, over the
                // time it lasts longer (all of the process's threads; 100 is one core)
                var first = App(appDll, returning);
                var menu = App(appDll, returning, MenuFrames);
                menuPeak.Add(menu.PeakMb);
                menuCpu.Add(IdleCpu(first, menu));
                var blankFirst = Blank(1);
                var blankMenu = Blank(MenuFrames);
                blankLongPeak.Add(blankMenu.PeakMb);
                blankCpu.Add(IdleCpu(blankFirst, blankMenu));
            }
            return new Figures(Median(fresh), Median(again), Median(firstPeak), Median(menuPeak),
                Median(blank), Median(blankPeak), Median(blankLongPeak), Median(menuCpu), Median(blankCpu),
                Median(freshShown), Median(againShown), Median(blankShown));
        }
        finally
        {
            Directory.Delete(returning, true);
        }
    }

    internal static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }

    private static double IdleCpu(Measured first, Measured longer) =>
        100 * (longer.CpuMs - first.CpuMs) / Math.Max(1, longer.Ms - first.Ms);

    private static Measured App(string appDll, string dataDir, int frames = 1) =>
        Once(appDll, "--frames", frames.ToString(CultureInfo.InvariantCulture), "--data-dir", dataDir);

    private static Measured Blank(int frames) =>
        Once(typeof(BlankWindow).Assembly.Location, BlankWindowCommand, frames.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// One run: milliseconds from start to end, the peak resident memory in MB, the CPU time in ms, what it printed,
    /// and milliseconds from start to the last frame it presented (NaN without <see cref="PresentClock"/>).
    /// </summary>
    internal sealed record Measured(double Ms, double PeakMb, double CpuMs, string Output, double PresentedMs);

    /// <summary>
    /// The pause before each run. A window opened right after another window's process has ended opens later, while
    /// the X server and the system finish with the one that ended: measured on this machine, the blank C window
    /// presented its first frame after 136-150 ms started back to back and after 111-116 ms started 0.2 s apart; the
    /// app, which reaches the X server some 25 ms into its start, lost less (169-173 against 161-171 ms). Without
    /// the pause the floor would be raised more than the app, and every ratio to it would look better than it is.
    /// </summary>
    private static readonly TimeSpan Settle = TimeSpan.FromMilliseconds(300);

    /// <summary>A run that has not ended by then is stopped and fails.</summary>
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);

    /// <summary>
    /// One run of "dotnet DLL ARGS..." (or of a native program, "PROGRAM ARGS..."): milliseconds from start to end,
    /// the peak resident memory, the CPU time of all its threads, its standard output and, where
    /// <see cref="PresentClock"/> is built, when it presented its last frame.
    /// </summary>
    internal static Measured Once(string program, params string[] args)
    {
        Thread.Sleep(Settle);
        var native = !program.EndsWith(".dll", StringComparison.Ordinal);
        var start = new ProcessStartInfo(native ? program : "dotnet")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        if (!native) start.ArgumentList.Add(program);
        foreach (var arg in args) start.ArgumentList.Add(arg);
        using var presented = PresentClock.Attach(start);
        var cpuBefore = ChildrenCpuMs();
        var startedAt = Stopwatch.GetTimestamp();
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        var peakKb = 0L;
        while (!process.WaitForExit(10))
        {
            peakKb = Math.Max(peakKb, HighWaterKb(process.Id));
            if (clock.Elapsed < Limit) continue;
            process.Kill();
            throw new TimeoutException($"The program did not end in {Limit.TotalSeconds} s: {string.Join(' ', args)}");
        }
        process.WaitForExit();
        var elapsed = clock.Elapsed.TotalMilliseconds;
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"The program ended with {process.ExitCode}: {errors.Result}{output.Result}");
        return new Measured(elapsed, peakKb / 1024.0, ChildrenCpuMs() - cpuBefore, output.Result, presented.LastMsSince(startedAt));
    }

    /// <summary>User and system CPU of the ended and waited-for child processes so far (getrusage), in ms.</summary>
    private static double ChildrenCpuMs()
    {
        if (GetRusage(-1 /* RUSAGE_CHILDREN */, out var usage) != 0) return 0;
        return (usage.UserSeconds + usage.SystemSeconds) * 1000.0 + (usage.UserMicroseconds + usage.SystemMicroseconds) / 1000.0;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct ResourceUsage
    {
        public long UserSeconds, UserMicroseconds, SystemSeconds, SystemMicroseconds;
        private unsafe fixed long _rest[14];
    }

    [DllImport("libc", EntryPoint = "getrusage")]
    private static extern int GetRusage(int who, out ResourceUsage usage);

    /// <summary>The process's peak resident set ("VmHWM" of /proc/PID/status) in kB; 0 once it is gone.</summary>
    private static long HighWaterKb(int pid)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { }
        return 0;
    }

    private static string Shown(double ms) => double.IsNaN(ms) ? "-" : ms.ToString("F0", CultureInfo.InvariantCulture);

    public static string Table(string label, Figures figures) => string.Create(CultureInfo.InvariantCulture, $"""
        start-up to the first presented frame, {label} (median ms)

        | | new device: presented / ended | returning device: presented / ended | peak memory, first frame (MB) | peak memory, {MenuFrames} frames (MB) | CPU after frame 1 (% of a core) |
        |---|---:|---:|---:|---:|---:|
        | the app | {Shown(figures.NewDevicePresented)} / {figures.NewDevice:F0} | {Shown(figures.ReturningDevicePresented)} / {figures.ReturningDevice:F0} | {figures.FirstFramePeakMb:F0} | {figures.MenuPeakMb:F0} | {figures.MenuCpu:F0} |
        | a blank window | {Shown(figures.BlankPresented)} / {figures.BlankFirstFrame:F0} | | {figures.BlankFirstFramePeakMb:F0} | {figures.BlankPeakMb:F0} | {figures.BlankCpu:F0} |

        """);
}
