using System.Globalization;
using Vantro.Service;

namespace Vantro.Compliance;

/// <summary>
/// The brand reminder programme of the tenant "QTV": for the days of the learner's voucher, a daily local
/// notification (07:00 for "Halvora", 08:00 for "Pellicor"), two near the end of the programme, and once a day
/// an in-app yes/no question whose answer is saved as a survey answer. Works in local time.
/// </summary>
public class VSKNotifications : INotificationRules
{
    public const string HALVORA = "Halvora";
    public const string PELLICOR = "Pellicor";
    public const string HALVORA_SURVEY = "7c2e91d04b6a38f5e0d17a42";
    public const string PELLICOR_SURVEY = "7c2e91d84b6a38f5e0d1c963";
    public const string DATE_FORMAT = "yyyy-MM-dd";

    private static VSKNotifications? _me;

    /// <summary>A question was queued and its answer has not been stored yet.</summary>
    public bool notificationFired;

    static VSKNotifications()
    {
        Engine.Resetting += () => _me = null;
    }

    public static VSKNotifications Instance
    {
        get => _me ??= new VSKNotifications();
        set => _me = value;
    }

    private static DateTime Now => Notification.Now;

    private static Notification? Service => VantroSDK.notifications.Exists() ? VantroSDK.notifications : null;

    /// <summary>Whole days from now to the end of the programme, cut toward zero.</summary>
    private static int DaysLeft(Vantro.ValueObject.Voucher voucher) =>
        (int)(voucher.ConsumedDate!.Value.AddDays(voucher.Duration!.Value) - Now).TotalDays;

    private static string MissingData(Vantro.ValueObject.Voucher voucher) =>
        "VOUCHER MISSING DATA - CONSUMED DATE = " + (voucher.ConsumedDate.HasValue ? "True" : "False") +
        " | DURATION = " + (voucher.Duration.HasValue ? "True" : "False");

    /// <summary>Cancels and reschedules every local notification of the programme.</summary>
    public void Refresh()
    {
        var service = Service;
        service?.CancelAllNotifications();
        if (VoucherWithDates("REFRESH") is not { } voucher) return;
        var daysLeft = DaysLeft(voucher);
        var brand = Brand.Instance.GetBrand?.Name;
        if (brand != HALVORA && brand != PELLICOR) return;
        if (service == null) return;
        var now = Now;
        var halvora = brand == HALVORA;
        var hour = halvora ? 7 : 8;
        var first = now.Hour > hour - 1 ? 1 : 0;
        var daily = halvora ? "POPUP_DAILYNOTI_HALVORA" : "POPUP_DAILYNOTI_PELLICOR";
        for (var i = first; i <= daysLeft; i++)
            service.ScheduleLocalNotification(now.Date.AddDays(i).AddHours(hour), Utility.Lang("POPUP_DAILYNOTI_MESSAGE"),
                Utility.Lang(daily), Utility.Lang("POPUP_DAILYNOTI_MESSAGE"));
        var consumed = voucher.ConsumedDate.GetValueOrDefault(); // both are there: VoucherWithDates
        var duration = voucher.Duration.GetValueOrDefault();
        if (daysLeft > 7)
            service.ScheduleLocalNotification(consumed.AddDays(duration - 7).AddHours(9), Utility.Lang("POPUP_NATIVE_POPUP_GREETING_HALVORA"),
                Utility.Lang(halvora ? "POPUP_NATIVE_POPUP_MESSAGE_REMIND2_HALVORA" : "POPUP_NATIVE_POPUP_MESSAGE_REMIND2_PELLICOR"),
                Utility.Lang("POPUP_NATIVE_POPUP_GREETING"));
        if (daysLeft >= 4)
            service.ScheduleLocalNotification(consumed.AddDays(duration - 3).AddHours(9), Utility.Lang("POPUP_NATIVE_POPUP_GREETING_HALVORA"),
                Utility.Lang(halvora ? "POPUP_NATIVE_POPUP_MESSAGE_REMIND3_HALVORA" : "POPUP_NATIVE_POPUP_MESSAGE_REMIND3_PELLICOR"),
                Utility.Lang("POPUP_NATIVE_POPUP_GREETING"));
    }

    /// <summary>The current voucher when it has its consumed date and duration; else null, logged under <paramref name="check"/>.</summary>
    private static ValueObject.Voucher? VoucherWithDates(string check)
    {
        var voucher = Brand.Instance.GetVoucher;
        if (voucher == null)
        {
            Log.Error(check + ": GetVoucher is null");
            return null;
        }
        if (voucher.ConsumedDate == null || voucher.Duration == null)
        {
            Log.Error(check + ": " + MissingData(voucher));
            return null;
        }
        return voucher;
    }

    /// <summary>Queues the day's in-app question when it is due.</summary>
    public void CheckInApp()
    {
        if (notificationFired) return;
        if (VoucherWithDates("IN APP NOTIFICATION CHECK") is not { } voucher) return;
        if (DaysLeft(voucher) < 1) return;
        var now = Now;
        if (DateTime.TryParseExact(Profile.Instance.GetLastDailyMessage(), DATE_FORMAT, CultureInfo.InvariantCulture,
                DateTimeStyles.AssumeLocal, out var last))
        {
            if (last != DateTime.MinValue && now.Date <= last.Date) return;
        }
        var halvora = Brand.Instance.GetBrand?.Name == HALVORA;
        if (now.Hour < (halvora ? 6 : 7)) return;
        var service = Service;
        if (service == null) return;
        service.AddNotification = new VantroNotification
        {
            question = Utility.Lang(halvora ? "POPUP_NATIVE_POPUP_MESSAGE2_HALVORA" : "POPUP_NATIVE_POPUP_MESSAGE2_PELLICOR"),
            yes = Utility.Lang("POPUP_DAILYNOTI_ANSWER_YES"),
            no = Utility.Lang("POPUP_DAILYNOTI_ANSWER_NO"),
            spawn = now,
        };
        notificationFired = true;
    }

    /// <summary>Records the answer: today as answered, and the answer as a survey answer of the brand.</summary>
    public void GetQuestionResponse(bool answer, bool didSkip)
    {
        var halvora = Brand.Instance.GetBrand?.Name == HALVORA;
        UpdateServer();
        Analytic.Instance.SaveMultiChoiceResponse(halvora ? HALVORA_SURVEY : PELLICOR_SURVEY, answer, OnComplianceResponse);
    }

    /// <summary>Stores today as "lastDailyDate" on the backend and, whatever the reply, in the record.</summary>
    public void UpdateServer()
    {
        var today = Now.ToString(DATE_FORMAT, CultureInfo.InvariantCulture);
        var details = Profile.Instance.GetTenantDetails();
        details["lastDailyDate"] = today;
        Profile.Instance.UpdateServerDetails(new Dictionary<string, object?> { ["tenantDetails"] = details }, (success, message) =>
        {
            if (!success) Log.Error(message);
            Profile.Instance.UpdateLastMessageDate(today);
            notificationFired = false;
        });
    }

    public void OnComplianceResponse(bool successful, string message)
    {
        if (!successful) Log.Error(message);
    }
}
