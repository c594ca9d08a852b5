using System.Globalization;

namespace Bench;

/// <summary>
/// Processor time on this machine (Linux /proc) over one interval: of the whole machine, and of the processes
/// named "postgres" (the database's server and its backends, which hold their connections for the whole run), in
/// cores. Elsewhere, or when /proc cannot be read, both read as NaN.
/// </summary>
public sealed class CpuMeter
{
    private readonly (double Busy, double Idle) _machine = Machine();
    private readonly double _database = Database();

    /// <summary>Cores busy and cores idle on the whole machine, and cores the database used, since the meter started.</summary>
    public (double Busy, double Idle, double Database) Since(TimeSpan elapsed)
    {
        var (busy, idle) = Machine();
        var seconds = elapsed.TotalSeconds;
        return ((busy - _machine.Busy) / seconds, (idle - _machine.Idle) / seconds, (Database() - _database) / seconds);
    }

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
    private static double Database()
    {
        if (!Directory.Exists("/proc")) return double.NaN;
        double total = 0;
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            try
            {
                if (!char.IsDigit(Path.GetFileName(dir)[0]) || File.ReadAllText(Path.Combine(dir, "comm")).Trim() != "postgres")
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
