using System.Globalization;
using Platform.Runtime;
using Platform.Storage;

namespace Platform.Analytics;

/// <summary>
/// The usage-analytics sink of this desktop build. There is no analytics vendor here: every event is appended as one
/// JSON line to analytics.jsonl in the data folder and kept in memory, where tests read it.
/// </summary>
public static class Analytics
{
    /// <summary>The file name under the data folder.</summary>
    public const string FileName = "analytics.jsonl";

    /// <summary>How many events the in-memory list keeps.</summary>
    public const int CaptureLimit = 10000;

    private static readonly object Gate = new();
    private static readonly List<AnalyticsEvent> Captured = new();

    /// <summary>Append events to the file (on by default).</summary>
    public static bool ToFile { get; set; } = true;

    static Analytics()
    {
        Engine.Resetting += ClearCaptured;
    }

    public static string FilePath => Path.Combine(DataPaths.Root, FileName);

    public static void LogEvent(string name, string parameter, string value) => Write(name, parameter, value ?? "");

    public static void LogEvent(string name, string parameter, int value) => Write(name, parameter, value);

    public static void LogEvent(string name, string parameter, float value) => Write(name, parameter, value);

    /// <summary>A copy of the events logged so far (oldest first).</summary>
    public static List<AnalyticsEvent> Events
    {
        get
        {
            lock (Gate) return new List<AnalyticsEvent>(Captured);
        }
    }

    public static void ClearCaptured()
    {
        lock (Gate) Captured.Clear();
    }

    private static void Write(string name, string parameter, object value)
    {
        var entry = new AnalyticsEvent(name ?? "", parameter ?? "", value, WallClock.UtcNow);
        lock (Gate)
        {
            if (Captured.Count >= CaptureLimit) Captured.RemoveRange(0, CaptureLimit / 4);
            Captured.Add(entry);
            if (ToFile) Append(entry);
        }
    }

    private static void Append(AnalyticsEvent entry)
    {
        var value = entry.Value switch
        {
            int i => (double)i,
            float f when float.IsFinite(f) => (double)f,
            float => null,
            _ => entry.Value,
        };
        var line = Json.Json.Serialize(new Dictionary<string, object?>
        {
            ["time"] = entry.Utc.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture),
            ["event"] = entry.Name,
            ["parameter"] = entry.Parameter,
            ["value"] = value,
        });
        try
        {
            File.AppendAllText(FilePath, line + "\n");
        }
        catch (IOException e)
        {
            Log.Warning("Analytics: could not write the event file: " + e.Message);
        }
        catch (UnauthorizedAccessException e)
        {
            Log.Warning("Analytics: could not write the event file: " + e.Message);
        }
    }
}
