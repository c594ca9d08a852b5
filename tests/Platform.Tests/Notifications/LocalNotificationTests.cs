/*
 * Checks that scheduled notifications are kept in a file, come back after a restart, are shown
 * once when due, and are passed to notify-send as plain text. Time comes from a fake clock that
 * tests move by hand, and desktop output is off, so showing is observed through the Shown event. A
 * restart is imitated by resetting the engine's static state while the data folder stays, which
 * forces the next read of the list to come from the file.
 */
using Platform.Notifications;
using Platform.Runtime;

namespace Platform.Tests.Notifications;

[Collection("runtime")]
public sealed class LocalNotificationTests : RuntimeTest
{
    private static readonly DateTime Start = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    private readonly FakeTimeProvider _clock = new(Start);

    public LocalNotificationTests()
    {
        WallClock.Provider = _clock;
        LocalNotifications.UseDesktop = false;
    }

    private string StoreFile => Path.Combine(DataDir, LocalNotifications.FileName);

    private static void Restart()
    {
        // A new process: the in-memory list is gone and only the file in the data folder remains.
        Engine.ResetForTests();
        // Turned off again after the reset, so that a simulated new process does not reach the
        // real desktop either.
        LocalNotifications.UseDesktop = false;
    }

    /// <summary>
    /// The three flags differ in order (true, false, true), so a mix-up of sound, vibrate and
    /// lights would show when they are read back.
    /// </summary>
    private static void Schedule(int id, TimeSpan delay, string title) =>
        LocalNotifications.Schedule(id, delay, title, "message " + id, "ticker", true, false, true, "icon", Color.White, "large");

    [Fact]
    public void ScheduledNotificationsSurviveARestartAndAreShownOnce()
    {
        Schedule(1, TimeSpan.FromMinutes(5), "First");
        Schedule(2, TimeSpan.FromHours(1), "Second");
        // No temporary file may be left beside the store once scheduling returns.
        Assert.Empty(Directory.GetFiles(DataDir, "*.tmp*"));

        Restart();
        WallClock.Provider = _clock;
        var kept = LocalNotifications.Scheduled;
        Assert.Equal([1, 2], kept.Select(n => n.Id));
        Assert.Equal(new DateTime(2026, 3, 1, 12, 5, 0, DateTimeKind.Utc), kept[0].DueUtc);
        Assert.Equal(("First", "message 1", true, false, true), (kept[0].Title, kept[0].Message, kept[0].Sound, kept[0].Vibrate, kept[0].Lights));

        var shown = new List<int>();
        LocalNotifications.Shown += n => shown.Add(n.Id);
        // The clock now reads 12:10, past the first due time of 12:05 but before the second at
        // 13:00.
        _clock.Advance(TimeSpan.FromMinutes(10));
        LocalNotifications.ShowDue();
        // The second call must find nothing, since showing a notification removes it from the
        // schedule.
        LocalNotifications.ShowDue();
        Assert.Equal([1], shown);

        Restart();
        // The removal must have reached the file too, or notification 1 would return here.
        Assert.Equal([2], LocalNotifications.Scheduled.Select(n => n.Id));
    }

    /// <summary>
    /// Content that is not a JSON array is set aside whole. In the array case bad entries are
    /// dropped singly: 1 has an unreadable date, 42 is no object, 3 lacks a title, and 2 survives.
    /// </summary>
    public static TheoryData<string, int[], bool> DamagedFiles => new()
    {
        // file content, ids read back, whether the file was set aside
        { "{ not json", [], true },
        { "{\"id\": 1}", [], true },
        { "null", [], true },
        {
            "[{\"id\": 1, \"due\": \"yesterday\", \"title\": \"t\", \"message\": \"m\", \"ticker\": \"\", \"smallIcon\": \"\", \"largeIcon\": \"\"}," +
            " 42," +
            " {\"id\": 3, \"due\": \"2026-03-01T13:00:00.0000000Z\", \"message\": \"m\", \"ticker\": \"\", \"smallIcon\": \"\", \"largeIcon\": \"\"}," +
            " {\"id\": 2, \"due\": \"2026-03-01T13:00:00.0000000Z\", \"title\": \"t\", \"message\": \"m\", \"ticker\": \"\", \"smallIcon\": \"\", \"largeIcon\": \"\"}]",
            [2], false
        },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void ADamagedFileNeverCrashesAndKeepsWhatItCan(string content, int[] expected, bool setAside)
    {
        File.WriteAllText(StoreFile, content);
        // Reading the list is what loads the file, so this has to come before the check for the
        // ".bad" copy.
        Assert.Equal(expected, LocalNotifications.Scheduled.Select(n => n.Id));
        Assert.Equal(setAside, File.Exists(StoreFile + ".bad"));

        // Scheduling again writes a sound file that the next start reads in full.
        Schedule(7, TimeSpan.FromMinutes(1), "Later");
        Restart();
        Assert.Equal(expected.Append(7).Order(), LocalNotifications.Scheduled.Select(n => n.Id).Order());
    }

    [Theory]
    [InlineData("-u critical", "--help")]
    [InlineData("", "--version")]
    public void TextsStartingWithADashAreNotTakenAsNotifySendOptions(string title, string message)
    {
        var n = new LocalNotification(1, Start, title, message, "-ticker", "", Color.White, "", false, false, false);
        var args = LocalNotifications.NotifySendArguments(n);
        // Arguments after "--" are not parsed as options, so a title such as "-u critical" stays
        // text.
        var end = Array.IndexOf(args, "--");
        Assert.True(end >= 0);
        Assert.All(args[..end], a => Assert.StartsWith("--app-name=", a));
        // An empty title is replaced by the ticker, hence "-ticker" in the second case.
        Assert.Equal([title.Length > 0 ? title : "-ticker", message], args[(end + 1)..]);
    }
}
