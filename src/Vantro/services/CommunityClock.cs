namespace Vantro.Service;

/// <summary>The clock of the cached community lists: the engine's frame clock in seconds (tests set their own).</summary>
internal static class CommunityClock
{
    private static readonly Func<double> FrameClock = static () => Time.TimeSinceStart;

    internal static Func<double> Now { get; set; } = FrameClock;

    static CommunityClock()
    {
        Engine.Resetting += () => Now = FrameClock;
    }
}
