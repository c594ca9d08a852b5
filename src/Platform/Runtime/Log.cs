using System.Globalization;

namespace Platform.Runtime;

/// <summary>
/// The engine log: plain lines to the console, to the file the host names (<see cref="FilePath"/>), and an
/// in-memory sink that tests read.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static readonly List<LogEntry> Captured = new();
    private static StreamWriter? _file;
    private static string? _filePath;

    /// <summary>Echo lines to the console (on by default; tests may turn it off).</summary>
    public static bool ToConsole { get; set; } = true;

    /// <summary>Write lines to the log file (on by default).</summary>
    public static bool ToFile { get; set; } = true;

    /// <summary>The log file, set by the host at start-up; without one, lines go to the console and the sink only.</summary>
    public static string? FilePath
    {
        get
        {
            lock (Gate) return _path;
        }
        set
        {
            lock (Gate) _path = value;
        }
    }

    private static string? _path;

    /// <summary>How many lines the in-memory sink keeps.</summary>
    public const int CaptureLimit = 20000;

    public static event Action<LogEntry>? LineWritten;

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception e, string? context = null) =>
        Write(LogLevel.Error, (context == null ? "" : context + ": ") + e);

    public static void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message ?? "", WallClock.UtcNow);
        lock (Gate)
        {
            if (Captured.Count >= CaptureLimit) Captured.RemoveRange(0, CaptureLimit / 4);
            Captured.Add(entry);
            if (ToConsole)
            {
                var prefix = level switch { LogLevel.Warning => "[warn] ", LogLevel.Error => "[error] ", _ => "" };
                Console.Out.WriteLine(prefix + entry.Message);
            }
            if (ToFile) WriteFile(entry);
        }
        LineWritten?.Invoke(entry);
    }

    private static void WriteFile(LogEntry entry)
    {
        try
        {
            var path = _path;
            if (path == null) return;
            if (_file == null || _filePath != path)
            {
                _file?.Dispose();
                _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite))
                {
                    AutoFlush = true,
                };
                _filePath = path;
            }
            _file.WriteLine(entry.Utc.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture) + " " +
                            entry.Level.ToString().ToUpperInvariant() + " " + entry.Message);
        }
        catch (IOException)
        {
            // A log that cannot be written must not take the app down.
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    /// <summary>A copy of the captured lines.</summary>
    public static List<LogEntry> Lines
    {
        get
        {
            lock (Gate) return new List<LogEntry>(Captured);
        }
    }

    public static bool Contains(string fragment, LogLevel? level = null)
    {
        lock (Gate)
        {
            foreach (var e in Captured)
                if ((level == null || e.Level == level) && e.Message.Contains(fragment, StringComparison.Ordinal))
                    return true;
        }
        return false;
    }

    public static int Count(string fragment)
    {
        var n = 0;
        lock (Gate)
        {
            foreach (var e in Captured)
                if (e.Message.Contains(fragment, StringComparison.Ordinal)) n++;
        }
        return n;
    }

    public static void ClearCaptured()
    {
        lock (Gate) Captured.Clear();
    }

    /// <summary>Closes the file (data folder changes, exit); the next line opens <see cref="FilePath"/> again.</summary>
    public static void CloseFile()
    {
        lock (Gate)
        {
            _file?.Dispose();
            _file = null;
            _filePath = null;
        }
    }
}
