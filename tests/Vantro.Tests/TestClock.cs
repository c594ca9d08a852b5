using Platform.Runtime;

namespace Vantro.Tests;

/// <summary>The one wall clock, stopped at a moment of the device's local time (an engine reset starts it again).</summary>
public static class TestClock
{
    /// <summary>Stops the clock at <paramref name="local"/>; a fresh fake each time, so a test may also set it back.</summary>
    public static FakeTimeProvider StopAt(DateTime local)
    {
        var clock = new FakeTimeProvider(new DateTimeOffset(local));
        WallClock.Provider = clock;
        return clock;
    }
}
