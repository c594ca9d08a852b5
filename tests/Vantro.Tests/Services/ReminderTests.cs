/*
 * Covers two kinds of reminder: notifications scheduled ahead for the device, and the daily
 * yes-or-no question asked on the menu. VSKNotifications works out what is due from the current
 * brand, its voucher and the clock, while the Notification component queues questions and passes
 * them to the overlay as Engine.Step runs. The clock is stopped and moved by assigning Now, so a
 * test must set the time before calling Programme, which dates the voucher from it. Scene loads
 * and engine resets stand in for a game round and an app restart.
 */
using Microsoft.Data.Sqlite;
using Platform.Notifications;
using Platform.Runtime;
using Platform.Storage;
using Vantro.Compliance;
using Vantro.Controller.Overlay;
using Vantro.Service;
using Vantro.ValueObject;
using BrandVO = Vantro.ValueObject.Brand;

namespace Vantro.Tests.Services;

/// <summary>The brand reminder programme on a fake local clock, with the reminder service on the root object.</summary>
[Collection("app")]
public sealed class ReminderTests : ServiceTest
{
    /// <summary>The device's local time: the one wall clock, stopped there.</summary>
    private static DateTime Now
    {
        get => WallClock.Now;
        set => TestClock.StopAt(value);
    }
    /// <summary>
    /// The same component is registered as VantroSDK.notifications, so the tests inspect the
    /// instance the rest of the app uses.
    /// </summary>
    private readonly Notification _service;

    public ReminderTests()
    {
        // The clock is stopped before the component is added, so anything it reads while starting
        // up already sees 08:30.
        Now = new DateTime(2026, 3, 10, 8, 30, 0, DateTimeKind.Local);
        LocalNotifications.UseDesktop = false;
        var root = new SceneObject("Reminders");
        // The tests load other scenes; the reminder object has to survive that, as the overlay
        // does not.
        SceneObject.KeepAcrossLoads(root);
        _service = root.AddComponent<Notification>();
        VantroSDK.notifications = _service;
    }

    /// <summary>A current brand and a voucher redeemed an hour ago that leaves the given whole days.</summary>
    private void Programme(string brand, int daysLeft)
    {
        Vantro.Service.Brand.Instance.GetBrand = new BrandVO { Name = brand };
        // The extra day makes up for the hour already used. With daysLeft 10 the duration is 11
        // days, so 10 days and 23 hours remain, which is 10 whole days.
        Vantro.Service.Brand.Instance.GetVoucher = new Voucher
        {
            Brand = brand, ConsumedDate = Now.AddHours(-1), Duration = daysLeft + 1,
        };
    }

    /// <summary>
    /// Due times are stored in UTC and converted here, because the expected values are local
    /// wall-clock hours.
    /// </summary>
    private static List<(DateTime Local, string Message)> Scheduled() =>
        LocalNotifications.Scheduled.Select(n => (n.DueUtc.ToLocalTime(), n.Message)).ToList();

    /// <summary>
    /// The first day depends on whether the brand's hour has passed: Halvora's is 7, so 08:30
    /// starts tomorrow and 06:30 starts today; Pellicor's is 8, so 07:30 still starts today. In the
    /// last case exactly three days are left and no three-day notice is expected, although its
    /// computed time would still lie ahead.
    /// </summary>
    public static TheoryData<string, int, int, int, bool, bool> RefreshCases => new()
    {
        // brand, hour:minute as hhmm, days left, first daily day offset, week-before, three-days-before
        { "Halvora", 830, 10, 1, true, true },
        { "Halvora", 630, 10, 0, true, true },
        { "Pellicor", 730, 10, 0, true, true },
        { "Pellicor", 830, 5, 1, false, true },
        { "Halvora", 630, 3, 0, false, false },
    };

    [Theory]
    [MemberData(nameof(RefreshCases))]
    public void RefreshSchedulesTheDailyAndTheEndOfProgrammeNotifications(string brand, int clock, int daysLeft, int firstDay,
        bool weekBefore, bool threeDaysBefore)
    {
        // The clock value is split as hhmm: 830 gives 8 hours and 30 minutes.
        Now = Now.Date.AddHours(clock / 100).AddMinutes(clock % 100);
        Programme(brand, daysLeft);
        var voucher = Vantro.Service.Brand.Instance.GetVoucher!;
        VSKNotifications.Instance.Refresh();

        var hour = brand == "Halvora" ? 7 : 8;
        var daily = brand == "Halvora" ? "POPUP_DAILYNOTI_HALVORA" : "POPUP_DAILYNOTI_PELLICOR";
        var expected = new List<(DateTime, string)>();
        // The last day is included, so 10 days left with a first offset of 1 gives 10 daily
        // notices, and an offset of 0 gives 11.
        for (var day = firstDay; day <= daysLeft; day++) expected.Add((Now.Date.AddDays(day).AddHours(hour), Text(daily)));
        // Despite its name this is the moment the voucher was redeemed. For the first case that is
        // 10 March 07:30 with a duration of 11, so the week-before notice falls 4 days and 9 hours
        // later, on 14 March at 16:30, and the three-day notice on 18 March at 16:30.
        var end = voucher.ConsumedDate!.Value;
        var suffix = brand == "Halvora" ? "HALVORA" : "PELLICOR";
        if (weekBefore) expected.Add((end.AddDays(voucher.Duration!.Value - 7).AddHours(9), Text("POPUP_NATIVE_POPUP_MESSAGE_REMIND2_" + suffix)));
        if (threeDaysBefore) expected.Add((end.AddDays(voucher.Duration!.Value - 3).AddHours(9), Text("POPUP_NATIVE_POPUP_MESSAGE_REMIND3_" + suffix)));
        Assert.Equal(expected.OrderBy(e => e.Item1), Scheduled());
        // Ids run from 0 without gaps and currentAndroidID holds the last one used: 12 notices in
        // the first case give ids 0 to 11. This also requires each refresh to start numbering
        // afresh.
        Assert.Equal(Enumerable.Range(0, expected.Count), LocalNotifications.Scheduled.Select(n => n.Id).Order());
        Assert.Equal(expected.Count - 1, _service.currentAndroidID);
        Assert.All(LocalNotifications.Scheduled.Where(n => n.Message == Text(daily)), n => Assert.Equal(Text("POPUP_DAILYNOTI_MESSAGE"), n.Title));
    }

    [Fact]
    public void RefreshWithoutAKnownBrandOrWholeVoucherSchedulesNothing()
    {
        // Schedules real notices first, so the empty list after the unknown brand shows that a
        // refresh cancels the old ones and does not merely add none.
        Programme("Halvora", 10);
        VSKNotifications.Instance.Refresh();
        Assert.NotEmpty(LocalNotifications.Scheduled);
        Programme("Other", 10);
        VSKNotifications.Instance.Refresh();
        Assert.Empty(LocalNotifications.Scheduled);
        // A voucher with a duration but no redemption date has no end that could be computed, so
        // nothing is scheduled and the log names the missing half.
        Vantro.Service.Brand.Instance.GetVoucher = new Voucher { Brand = "Halvora", Duration = 10 };
        Vantro.Service.Brand.Instance.GetBrand = new BrandVO { Name = "Halvora" };
        VSKNotifications.Instance.Refresh();
        Assert.Empty(LocalNotifications.Scheduled);
        Assert.True(Log.Contains("REFRESH: VOUCHER MISSING DATA - CONSUMED DATE = False | DURATION = True"));
    }

    [Fact]
    public void ScheduledNotificationsSurviveARestartAndAreShownOnceWhenDue()
    {
        Programme("Halvora", 2);
        VSKNotifications.Instance.Refresh();
        var count = LocalNotifications.Scheduled.Count;
        var message = Text("POPUP_DAILYNOTI_HALVORA");
        var tomorrow = Now.Date.AddDays(1).AddHours(7);
        Engine.ResetForTests(); // a new run of the app on the same data folder
        // The setting and the event subscription are made again after the reset, since they belong
        // to the run that just ended.
        LocalNotifications.UseDesktop = false;
        var shown = new List<string>();
        LocalNotifications.Shown += n => shown.Add(n.Message);
        // Stops the clock exactly at the due time, which must already count as due.
        Now = tomorrow;
        Assert.Equal(count, LocalNotifications.Scheduled.Count);
        LocalNotifications.ShowDue();
        // The second call must find nothing, because a shown notice leaves the schedule; this
        // keeps it from appearing twice.
        LocalNotifications.ShowDue();
        Assert.Equal([message], shown);
        Assert.True(Log.Contains("Notification: "));
        Assert.Equal(count - 1, LocalNotifications.Scheduled.Count);
    }

    /// <summary>
    /// Halvora's question is already due at 06:10 while Pellicor's is not, though it is by 07:00. A
    /// date of today blocks the question; a missing or malformed date counts as not answered and
    /// lets it through.
    /// </summary>
    public static TheoryData<string, int, string?, bool> QuestionCases => new()
    {
        // brand, hour:minute as hhmm, last answered (days ago; null = never, "x" = malformed), question queued
        { "Halvora", 610, "1", true },
        { "Pellicor", 610, "1", false },
        { "Pellicor", 700, "1", true },
        { "Halvora", 900, "0", false },
        { "Halvora", 900, null, true },
        { "Halvora", 900, "x", true },
        { "Other", 700, "1", true },
    };

    [Theory]
    [MemberData(nameof(QuestionCases))]
    public void TheInAppQuestionIsDueOnceADayFromTheBrandsHour(string brand, int clock, string? lastAnswered, bool queued)
    {
        // The last answered date is stored in the record's tenant details, so a registered player
        // must exist before it can be written.
        Register();
        Now = Now.Date.AddHours(clock / 100).AddMinutes(clock % 100);
        Programme(brand, 10);
        Profile.Instance.UpdateLastMessageDate(lastAnswered switch
        {
            null => null,
            "x" => "10/03/2026",
            _ => Now.AddDays(-int.Parse(lastAnswered)).ToString("yyyy-MM-dd"),
        });
        VSKNotifications.Instance.CheckInApp();
        // A repeated check on the same day must not queue the question again.
        VSKNotifications.Instance.CheckInApp();
        Assert.Equal(queued ? 1 : 0, _service.NotificationQueue.Count);
        if (!queued) return;
        var question = _service.NotificationQueue[0];
        // Any brand other than Halvora gets the Pellicor wording, which is what the "Other" case
        // expects.
        Assert.Equal(Text(brand == "Halvora" ? "POPUP_NATIVE_POPUP_MESSAGE2_HALVORA" : "POPUP_NATIVE_POPUP_MESSAGE2_PELLICOR"), question.question);
        Assert.Equal((Text("POPUP_DAILYNOTI_ANSWER_YES"), Text("POPUP_DAILYNOTI_ANSWER_NO"), Now), (question.yes, question.no, question.spawn));
    }

    /// <summary>The menu scene's question overlay, as the menu template has it.</summary>
    private static ConfirmPopup BuildMenuOverlay()
    {
        var canvas = new SceneObject("Canvas", rect: true);
        var overlay = new SceneObject("ComplianceOverlay", rect: true);
        overlay.Transform.SetParent(canvas.Transform, false);
        var confirmation = new SceneObject("ComplianceConfirmation", rect: true);
        confirmation.Transform.SetParent(overlay.Transform, false);
        // The overlay is hidden before either component is attached. Tests recognise a question on
        // display by the returned popup's callbacks no longer being null.
        overlay.SetActive(false);
        var popup = confirmation.AddComponent<ConfirmPopup>();
        overlay.AddComponent<VSKCompliancePopup>();
        return popup;
    }

    private static List<(string Activity, bool Correct)> SurveyAnswers()
    {
        // Opens the backend's own database file read-only, so the check does not depend on the
        // services under test. Pooling is off so that the file is released when the connection is
        // disposed.
        using var db = new SqliteConnection("Data Source=" + DataPaths.BackendDatabase + ";Mode=ReadOnly;Pooling=False");
        db.Open();
        using var command = db.CreateCommand();
        // Ordering by creation time and then rowid keeps answers in the order given, even if two
        // share a timestamp. A correct value of 1 stands for yes.
        command.CommandText =
            "SELECT a.activity_id, q.correct FROM question_responses q JOIN activity_responses a ON a.id = q.activity_response_id ORDER BY q.created, q.rowid";
        using var reader = command.ExecuteReader();
        var rows = new List<(string, bool)>();
        while (reader.Read()) rows.Add((reader.GetString(0), reader.GetInt64(1) == 1));
        return rows;
    }

    [Fact]
    public void TheDailyQuestionIsAskedOnTheMenuAnsweredRecordedAndAskedAgainAfterTheMenuReloads()
    {
        Register();
        Assert.True(Await(Data.Instance.UpdateUserQuestions).Success);
        var confirm = BuildMenuOverlay();
        Now = Now.Date.AddHours(6).AddMinutes(10);
        Programme("Halvora", 10);
        VantroSDK.IsPlayerAvailable = true;
        // The rules are not built when the player becomes available but in the following engine
        // steps, which then clear this flag.
        Assert.True(_service.createRules);
        Engine.Step(2);
        Assert.False(_service.createRules);
        Assert.NotEmpty(LocalNotifications.Scheduled);
        Assert.NotNull(confirm.callbackYes);
        // While a question is on screen the service counts as busy, which holds back the next one.
        Assert.False(_service.notificationsFree);

        confirm.OnClickYes();
        Settle();
        Assert.True(_service.notificationsFree);
        Assert.Empty(_service.NotificationQueue);
        var today = Now.ToString("yyyy-MM-dd");
        // The answer's date must reach both the server and the cached record; the cached one is
        // what stops a second question that day.
        Assert.Equal(today, Table(ServerRecord(), "tenantDetails")["lastDailyDate"]);
        Assert.Equal(today, Profile.Instance.GetLastDailyMessage());
        Assert.Equal([(VSKNotifications.HALVORA_SURVEY, true)], SurveyAnswers());
        Assert.False(VSKNotifications.Instance.notificationFired);

        // Back from a game: the menu scene is loaded again with a new overlay; the same day asks nothing more.
        SceneManager.LoadNow(SceneManager.Entries[1]);
        // Loading the scenes discards the old overlay, so a new one is built while the reminder
        // service lives on. No callback after five steps means the question was not asked again.
        SceneManager.LoadNow(SceneManager.Entries[0]);
        confirm = BuildMenuOverlay();
        Engine.Step(5);
        Assert.Null(confirm.callbackYes);

        // Moving one day ahead at the same hour makes the stored date old, and the question
        // returns without a new sign-in.
        Now = Now.AddDays(1);
        Engine.Step(2);
        Assert.NotNull(confirm.callbackNo);
        confirm.OnClickNo();
        Settle();
        Assert.Equal([(VSKNotifications.HALVORA_SURVEY, true), (VSKNotifications.HALVORA_SURVEY, false)], SurveyAnswers());

        // Signing out cancels the notifications and drops the rules.
        VantroSDK.IsPlayerAvailable = false;
        // Checked without an engine step, so clearing the flag must cancel the notices at once.
        Assert.Empty(LocalNotifications.Scheduled);
        Assert.Null(_service.notificationRules);
    }

    [Fact]
    public void TwoQueuedQuestionsAreShownOneAfterTheOther()
    {
        Register();
        var confirm = BuildMenuOverlay();
        Programme("Halvora", 10);
        VantroSDK.IsPlayerAvailable = true;
        Engine.Step(2);
        VSKNotifications.Instance.notificationFired = true; // no daily question of its own in between
        _service.readyNotifications.Clear();
        _service.notificationsFree = true;
        foreach (var text in new[] { "first", "second" })
            _service.AddNotification = new VantroNotification { question = text, yes = "y", no = "n", spawn = Now };
        Engine.Step(2);
        Assert.False(_service.notificationsFree);
        // A question stays at the head of the queue while it is shown and leaves it once answered,
        // which is why both are still present here.
        Assert.Equal(["first", "second"], _service.NotificationQueue.Select(q => q.question));
        confirm.OnClickYes();
        // The next question is taken up in the engine steps after the answer, not inside the
        // click.
        Engine.Step(2);
        Assert.False(_service.notificationsFree);
        Assert.Equal("second", Assert.Single(_service.NotificationQueue).question);
        confirm.OnClickNo();
        Engine.Step(2);
        Assert.Empty(_service.NotificationQueue);
        Assert.True(_service.notificationsFree);
        Settle();
    }

    [Fact]
    public void AQuestionWaitsOutsideTheMenuSceneAndAFailedUpdateStillCountsTheDay()
    {
        Register();
        var confirm = BuildMenuOverlay();
        SceneManager.LoadNow(SceneManager.Entries[1]);
        Programme("Pellicor", 10);
        VantroSDK.IsPlayerAvailable = true;
        Engine.Step(3);
        // The question is queued outside the menu, but the service is still free, so it has not
        // been shown.
        Assert.Single(_service.NotificationQueue);
        Assert.True(_service.notificationsFree);

        SceneManager.LoadNow(SceneManager.Entries[0]);
        // The first overlay went with its scene, so the variable must point to the new popup
        // before its callbacks are read.
        confirm = BuildMenuOverlay();
        Engine.Step(2);
        Assert.NotNull(confirm.callbackYes);
        Client.Reset(); // the backend update and the survey answer both fail
        confirm.OnClickYes();
        Settle();
        // The day is counted locally even though the server never received it; otherwise a player
        // without a connection would be asked again and again.
        Assert.Equal(Now.ToString("yyyy-MM-dd"), Profile.Instance.GetLastDailyMessage());
        Assert.False(VSKNotifications.Instance.notificationFired);
        Engine.Step(3);
        Assert.Empty(_service.NotificationQueue);
    }
}
