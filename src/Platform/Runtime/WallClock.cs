namespace Platform.Runtime;

/// <summary>
/// The wall clock of the app and the platform: every read of the date and time goes through <see cref="Provider"/>
/// (the system's; a test puts a fake one in its place, and an engine reset puts the system's back). The frame clock
/// (<see cref="Time"/>) is another thing: game time, scaled, paused with the game. Local times are in the device's
/// time zone.
/// </summary>
public static class WallClock
{
    static WallClock()
    {
        Engine.Resetting += () => Provider = TimeProvider.System;
    }

    public static TimeProvider Provider { get; set; } = TimeProvider.System;

    /// <summary>Now, in UTC.</summary>
    public static DateTime UtcNow => Provider.GetUtcNow().UtcDateTime;

    /// <summary>Now, in the device's local time.</summary>
    public static DateTime Now => UtcNow.ToLocalTime();
}
