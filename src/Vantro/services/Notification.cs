using Platform.Notifications;
using Vantro.Compliance;
using Vantro.Controller.Overlay;

namespace Vantro.Service;

/// <summary>
/// The reminder service: schedules and cancels the device's local notifications, and shows the reminder
/// programme's in-app questions one at a time as a yes/no popup on the menu scene. What to schedule and when to
/// ask comes from the tenant's rule set (<see cref="INotificationRules"/>). A component of the persistent root
/// object.
/// </summary>
public class Notification : Behaviour
{
    public const string LARGE_ICON = "app_icon";
    public const string SMALL_ICON = "clock";

    /// <summary>Build the rule set on the next frame.</summary>
    public bool createRules;

    /// <summary>The current rule set.</summary>
    public INotificationRules? notificationRules;

    /// <summary>The overlay that shows the questions; looked up again whenever the menu scene was rebuilt.</summary>
    public VSKCompliancePopup? complianceMessage;

    /// <summary>Id of the last local notification scheduled.</summary>
    public int currentAndroidID = -1;

    /// <summary>Queued in-app questions; the first one is the one shown.</summary>
    public List<VantroNotification> readyNotifications = [];

    /// <summary>No question is on screen.</summary>
    public bool notificationsFree = true;

    /// <summary>Pauses the per-frame work (set by the voucher screens).</summary>
    public bool updatingRules;

    /// <summary>The local clock of the reminders (the device's; tests set it).</summary>
    internal static DateTime Now => WallClock.Now;

    public VantroNotification AddNotification
    {
        set => readyNotifications.Add(value);
    }

    public List<VantroNotification> NotificationQueue => readyNotifications;

    protected override void Awake()
    {
        // The desktop shows due notifications while the app runs, and at start those that came due while it was closed.
        LocalNotifications.Hook();
    }

    protected override void OnEnable()
    {
        PopupSystem.AddPopupCancelListener(PopupCancelled);
        FindComplianceMessage();
    }

    protected override void OnDisable()
    {
        PopupSystem.RemovePopupCancelListener(PopupCancelled);
    }

    /// <summary>
    /// Takes the question overlay "ComplianceOverlay" of the loaded menu scene, activating it. It is found by its
    /// component, wherever the scene's root canvas puts it (the menu's canvas is "MenuCanvas").
    /// </summary>
    private void FindComplianceMessage()
    {
        complianceMessage = SceneObject.FindComponent<VSKCompliancePopup>(includeInactive: true);
        complianceMessage?.SceneObject.SetActive(true);
    }

    private static bool InMenuScene => SceneManager.ActiveScene.BuildIndex == 0;

    protected override void Update()
    {
        if (createRules)
        {
            notificationRules = null;
            if (VantroSDK.tenantShortCode == "QTV") notificationRules = VSKNotifications.Instance;
            readyNotifications = [];
            notificationsFree = true;
            VSKCompliancePopup.Instance?.DismissPopup();
            notificationRules?.Refresh();
            createRules = false;
            currentAndroidID = -1;
        }
        if (!VantroSDK.IsPlayerAvailable || !VantroSDK.isNotifications || Brand.Instance.GetBrand == null || updatingRules) return;
        // Every load of the menu scene builds a new overlay: the one held before is gone with the old scene.
        if (InMenuScene && !complianceMessage.Exists()) FindComplianceMessage();
        notificationRules?.CheckInApp();
        if (!notificationsFree)
        {
            if (readyNotifications.Count > 0 && readyNotifications[0].spawn.AddSeconds(10) > Now && InMenuScene)
            {
                VSKCompliancePopup.Instance?.DismissPopup();
                ScheduleInAppNotification(readyNotifications[0]);
            }
            return;
        }
        // A question waits until the menu scene shows an overlay that can ask it.
        if (InMenuScene && readyNotifications.Count > 0 && complianceMessage.Exists())
        {
            notificationsFree = false;
            VSKCompliancePopup.Instance?.DismissPopup();
            ScheduleInAppNotification(readyNotifications[0]);
        }
    }

    /// <summary>Schedules a local notification at the given local time with the next id.</summary>
    public void ScheduleLocalNotification(DateTime scheduleTime, string title, string message, string ticker)
    {
        currentAndroidID++;
        LocalNotifications.Schedule(currentAndroidID, scheduleTime - Now, title, message, ticker, sound: true, vibrate: true,
            lights: true, SMALL_ICON, Color.White, LARGE_ICON);
    }

    public void CancelAllNotifications()
    {
        LocalNotifications.CancelAll();
        currentAndroidID = -1;
    }

    /// <summary>Opens the yes/no popup with the question; nothing without the overlay.</summary>
    public void ScheduleInAppNotification(VantroNotification notification)
    {
        if (!complianceMessage.Exists()) return;
        complianceMessage!.PopupConfirmBox(notification.question, notification.yes, notification.no, AnswerYes, AnswerNo);
    }

    private void AnswerYes() => Answer(true);

    private void AnswerNo() => Answer(false);

    private void Answer(bool yes)
    {
        if (readyNotifications.Count > 0) readyNotifications.RemoveAt(0);
        notificationsFree = true;
        if (notificationRules is VSKNotifications programme) programme.GetQuestionResponse(yes, false);
    }

    /// <summary>The overlay's cancel notice: a skipped no answer; the question stays queued.</summary>
    public void PopupCancelled()
    {
        if (notificationRules is VSKNotifications programme) programme.GetQuestionResponse(false, true);
        notificationsFree = true;
    }
}
