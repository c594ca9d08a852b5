/*
 * Checks that a fake time provider set on WallClock governs both log stamps and WallClock.Now, and
 * that Engine.ResetForTests puts the system provider back.
 */
using Platform.Runtime;

namespace Platform.Tests;

[Collection("runtime")]
public sealed class WallClockTests : RuntimeTest
{
    [Fact]
    public void A_stopped_clock_is_read_everywhere_and_an_engine_reset_starts_the_real_one_again()
    {
        var stopped = new DateTimeOffset(2026, 3, 1, 23, 30, 0, TimeSpan.Zero);
        WallClock.Provider = new FakeTimeProvider(stopped);
        Log.Info("stamped");
        Assert.Equal(stopped.UtcDateTime, Log.Lines[^1].Utc);
        // Both sides are converted to the machine's own time zone, so the check holds in any zone.
        Assert.Equal(stopped.LocalDateTime, WallClock.Now);
        Assert.Equal(DateTimeKind.Local, WallClock.Now.Kind);

        Engine.ResetForTests();
        Assert.Same(TimeProvider.System, WallClock.Provider);
    }
}
