namespace Vantro.Compliance;

/// <summary>A reminder rule set: reschedules local notifications and queues in-app questions when due.</summary>
public interface INotificationRules
{
    void Refresh();

    void CheckInApp();
}
