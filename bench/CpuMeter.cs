using System.Globalization;

namespace Bench;

/// <summary>
/// Processor time on this machine (Linux /proc) over one interval: of the whole machine, of the processes named
/// "postgres" (the database's server and its backends, which hold their connections for the whole run), and of this
/// process's threads that run the requests on the database (the commit queue's lanes, "backend-commits-N"), in
/// cores. Elsewhere, or when /proc cannot be read, they read as NaN.
/// </summary>
public sealed class CpuMeter
{
    private readonly (double Busy, double Idle) _machine = Machine();
    private readonly double _database = Database();
    private readonly double _lanes = Lanes();

    /// <summary>Cores busy and idle on the whole machine, cores the database used and cores the lanes used, since the
    /// meter started.</summary>
    public (double Busy, double Idle, double Database, double Lanes) Since(TimeSpan elapsed)
    {
        var (busy, idle) = Machine();
        var seconds = elapsed.TotalSeconds;
        return ((busy - _machine.Busy) / seconds, (idle - _machine.Idle) / seconds, (Database() - _database) / seconds,
            (Lanes() - _lanes) / seconds);
    }

    /// <summary>CPU seconds of this process's lane threads (their names are cut to 15 characters).</summary>
    private static double Lanes() => CpuSeconds("/proc/self/task", comm => comm.StartsWith("backend-commits", StringComparison.Ordinal));

    private static readonly double TicksPerSecond = 100; // USER_HZ, fixed on Linux

    /// <summary>CPU seconds busy and idle (all cores) since boot, from the "cpu" line of /proc/stat.</summary>
    private static (double Busy, double Idle) Machine()
    {
        try
        {
            var fields = File.ReadLines("/proc/stat").First().Split(' ', StringSplitOptions.RemoveEmptyEntries)
                .Skip(1).Select(f => double.Parse(f, CultureInfo.InvariantCulture)).ToArray();
            // user nice system idle iowait irq softirq steal ...
            var idle = fields[3] + fields[4];
            var busy = fields[0] + fields[1] + fields[2] + fields[5] + fields[6] + fields[7];
            return (busy / TicksPerSecond, idle / TicksPerSecond);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException)
        {
            return (double.NaN, double.NaN);
        }
    }

    /// <summary>CPU seconds of the live processes named "postgres".</summary>
    private static double Database() => CpuSeconds("/proc", comm => comm == "postgres");

    /// <summary>CPU seconds of the processes (or threads) under <paramref name="root"/> whose name passes.</summary>
    private static double CpuSeconds(string root, Func<string, bool> named)
    {
        if (!Directory.Exists(root)) return double.NaN;
        double total = 0;
        foreach (var dir in Directory.EnumerateDirectories(root))
        {
            try
            {
                if (!char.IsDigit(Path.GetFileName(dir)[0]) || !named(File.ReadAllText(Path.Combine(dir, "comm")).Trim()))
                    continue;
                // The fields after the command's closing parenthesis: utime and stime are the 12th and 13th.
                var stat = File.ReadAllText(Path.Combine(dir, "stat"));
                var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                total += (double.Parse(fields[11], CultureInfo.InvariantCulture) +
                          double.Parse(fields[12], CultureInfo.InvariantCulture)) / TicksPerSecond;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
            {
                // The process ended meanwhile.
            }
        }
        return total;
    }
}
