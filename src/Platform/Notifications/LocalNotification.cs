using System.ComponentModel;

namespace Platform.Notifications;

/// <summary>One scheduled local notification.</summary>
public sealed record LocalNotification(
    int Id, DateTime DueUtc, string Title, string Message, string Ticker, string SmallIcon, Color SmallIconColor,
    string LargeIcon, bool Sound, bool Vibrate, bool Lights);
