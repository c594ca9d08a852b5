using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;
using Platform.Device;
using Platform.Runtime;
using Platform.Storage;

namespace Platform.Notifications;

/// <summary>
/// The desktop stand-in for the phone's local notifications. Scheduled notifications are kept in
/// "notifications.json" in the data folder, so they survive a restart; while the app runs, every notification that
/// is due is shown once as a desktop notification (through the notify-send program when it is installed and a
/// desktop session exists) and written to the log, then forgotten. Notifications that came due while the app was
/// closed are shown at the next start. A desktop has no vibration or notification light: those flags are kept
/// and not used.
/// </summary>
public static class LocalNotifications
{
    public const string FileName = "notifications.json";

    private static readonly object Gate = new();
    private static List<LocalNotification>? _scheduled;
    private static bool _hooked;
    private static double _nextCheck;

    static LocalNotifications()
    {
        Engine.Resetting += () =>
        {
            lock (Gate)
            {
                _scheduled = null;
                _nextCheck = 0;
                Shown = null;
                UseDesktop = true;
            }
        };
    }

    /// <summary>Whether due notifications go to the desktop (tests turn it off).</summary>
    public static bool UseDesktop { get; set; } = true;

    /// <summary>The app's name, under which the desktop shows the notifications (set by the host).</summary>
    public static string AppName { get; set; } = "app";

    /// <summary>Raised on the main thread for every notification shown.</summary>
    public static event Action<LocalNotification>? Shown;

    private static string StorePath => Path.Combine(DataPaths.Root, FileName);

    /// <summary>The notifications scheduled and not yet shown, earliest first.</summary>
    public static IReadOnlyList<LocalNotification> Scheduled
    {
        get
        {
            lock (Gate) return Load().OrderBy(n => n.DueUtc).ThenBy(n => n.Id).ToList();
        }
    }

    /// <summary>Schedules a notification after the delay (one already past is shown at the next check); the id replaces one of the same id.</summary>
    public static void Schedule(int id, TimeSpan delay, string title, string message, string ticker, bool sound,
        bool vibrate, bool lights, string smallIcon, Color smallIconColor, string largeIcon)
    {
        lock (Gate)
        {
            var list = Load();
            list.RemoveAll(n => n.Id == id);
            list.Add(new LocalNotification(id, WallClock.UtcNow + delay, title ?? "", message ?? "", ticker ?? "", smallIcon ?? "",
                smallIconColor, largeIcon ?? "", sound, vibrate, lights));
            Save(list);
        }
        Hook();
    }

    /// <summary>Cancels every scheduled notification of the app.</summary>
    public static void CancelAll()
    {
        lock (Gate)
        {
            var list = Load();
            list.Clear();
            Save(list);
        }
    }

    /// <summary>Shows every notification that is due now (the frame hook calls it about once a second).</summary>
    public static void ShowDue()
    {
        List<LocalNotification> due;
        lock (Gate)
        {
            var list = Load();
            due = Due(list, WallClock.UtcNow);
            if (due.Count == 0) return;
            list.RemoveAll(due.Contains);
            Save(list);
        }
        foreach (var n in due)
        {
            Log.Info($"Notification: {n.Title}: {n.Message}");
            if (UseDesktop) NotifySend(n);
            Shown?.Invoke(n);
        }
    }

    // the check runs every second of the app's life: nothing due costs no garbage (a loop first, then the query)
    private static List<LocalNotification> Due(List<LocalNotification> list, DateTime now)
    {
        foreach (var n in list)
            if (n.DueUtc <= now) return DueInOrder(list, now);
        return NoneDue;
    }

    private static List<LocalNotification> DueInOrder(List<LocalNotification> list, DateTime now) =>
        list.Where(n => n.DueUtc <= now).OrderBy(n => n.DueUtc).ThenBy(n => n.Id).ToList();

    private static readonly List<LocalNotification> NoneDue = [];

    /// <summary>Starts the once-a-second check in the frame loop, once per process (the first schedule does it, and the app at start).</summary>
    public static void Hook()
    {
        lock (Gate)
        {
            if (_hooked) return;
            _hooked = true;
        }
        Engine.AddHook(FramePhase.EndFrame, () =>
        {
            if (Time.UnscaledTimeSinceStart < _nextCheck) return;
            _nextCheck = Time.UnscaledTimeSinceStart + 1;
            ShowDue();
        });
    }

    private static List<LocalNotification> Load()
    {
        if (_scheduled is not null) return _scheduled;
        _scheduled = [];
        var path = StorePath;
        if (!File.Exists(path)) return _scheduled;
        try
        {
            if (Json.Json.Deserialize(File.ReadAllText(path)) is not List<object?> items) throw new FormatException("not a list");
            var skipped = 0;
            foreach (var item in items)
            {
                // One damaged entry costs only itself: the other reminders are kept.
                if (Read(item) is { } n) _scheduled.Add(n);
                else skipped++;
            }
            if (skipped > 0) Log.Warning($"Local notifications: {skipped} unreadable entr{(skipped == 1 ? "y" : "ies")} in {FileName} skipped.");
        }
        catch (Exception e) when (e is IOException or FormatException or UnauthorizedAccessException)
        {
            // A damaged file loses only the reminders: it is set aside, never read again as it is.
            Log.Warning($"Local notifications: {FileName} could not be read ({e.Message}); it was set aside.");
            try { File.Move(path, path + ".bad", overwrite: true); }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException) { }
            _scheduled.Clear();
        }
        return _scheduled;
    }

    private static LocalNotification? Read(object? value)
    {
        if (value is not Dictionary<string, object?> item) return null;
        try
        {
            var due = DateTime.ParseExact(Text(item, "due"), "O", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);
            return new LocalNotification(
                (int)(item.GetValueOrDefault("id") as double? ?? 0), due.ToUniversalTime(), Text(item, "title"),
                Text(item, "message"), Text(item, "ticker"), Text(item, "smallIcon"),
                Color.TryParseHex(item.GetValueOrDefault("smallIconColor") as string, out var tint) ? tint : Color.White,
                Text(item, "largeIcon"),
                item.GetValueOrDefault("sound") is true, item.GetValueOrDefault("vibrate") is true,
                item.GetValueOrDefault("lights") is true);
        }
        catch (FormatException)
        {
            return null;
        }
    }

    private static string Text(Dictionary<string, object?> item, string key) =>
        item.GetValueOrDefault(key) as string ?? throw new FormatException($"\"{key}\" is missing");

    private static void Save(List<LocalNotification> list)
    {
        var items = list.Select(n => (object?)new Dictionary<string, object?>
        {
            ["id"] = (double)n.Id,
            ["due"] = n.DueUtc.ToString("O", CultureInfo.InvariantCulture),
            ["title"] = n.Title,
            ["message"] = n.Message,
            ["ticker"] = n.Ticker,
            ["smallIcon"] = n.SmallIcon,
            ["smallIconColor"] = n.SmallIconColor.ToHex(),
            ["largeIcon"] = n.LargeIcon,
            ["sound"] = n.Sound,
            ["vibrate"] = n.Vibrate,
            ["lights"] = n.Lights,
        }).ToList();
        var path = StorePath;
        try
        {
            AtomicFile.WriteAllText(path, Json.Json.Serialize(items, indented: true));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Local notifications: {FileName} could not be written ({e.Message}).");
        }
    }

    private static void NotifySend(LocalNotification n)
    {
        if (!OperatingSystem.IsLinux()) return;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return;
        var program = ProgramPath.Find("notify-send");
        if (program is null) return;
        var start = new ProcessStartInfo(program) { UseShellExecute = false, CreateNoWindow = true };
        foreach (var arg in NotifySendArguments(n)) start.ArgumentList.Add(arg);
        try
        {
            using var p = Process.Start(start);
            p?.WaitForExit(1000);
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning($"Local notifications: notify-send failed: {e.Message}");
        }
    }

    /// <summary>The arguments of notify-send: the texts come after "--", so one that starts with '-' is shown, not
    /// taken as an option.</summary>
    internal static string[] NotifySendArguments(LocalNotification n) =>
        ["--app-name=" + AppName, "--", n.Title.Length > 0 ? n.Title : n.Ticker, n.Message];
}
