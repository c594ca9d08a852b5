namespace Vantro.Service;

/// <summary>
/// The wall clock and random source of the learning engine's services. Tests replace them with a fixed clock and a
/// seeded generator; the app uses the device clock and unseeded generators.
/// </summary>
public static class EngineClock
{
    private static Func<DateTime> _localNow = () => DateTime.Now;

    static EngineClock()
    {
        Platform.Runtime.Engine.Resetting += Reset;
    }

    /// <summary>The device's local time (mastery and revision dates are local date-times).</summary>
    public static DateTime Now => _localNow();

    /// <summary>The same instant in UTC (topic and activity progress stamps).</summary>
    public static DateTime UtcNow => _localNow().ToUniversalTime();

    /// <summary>Makes the clock read the given local time from now on (tests).</summary>
    internal static void Set(Func<DateTime> localNow) => _localNow = localNow ?? (() => DateTime.Now);

    /// <summary>Back to the device clock.</summary>
    internal static void Reset() => _localNow = () => DateTime.Now;
}
