namespace Platform.Runtime;

/// <summary>Frame clock of the engine.</summary>
public static class Time
{
    /// <summary>The fixed-rate step, in seconds.</summary>
    public const float FixedDeltaTime = 0.02f;

    private static float _timeScale = 1f;

    /// <summary>Scaled seconds since the previous frame.</summary>
    public static float DeltaTime { get; internal set; }

    /// <summary>Real seconds since the previous frame.</summary>
    public static float UnscaledDeltaTime { get; internal set; }

    /// <summary>Scaled seconds since start.</summary>
    public static double TimeSinceStart { get; internal set; }

    /// <summary>Real seconds since start.</summary>
    public static double UnscaledTimeSinceStart { get; internal set; }

    /// <summary>Frames completed since start.</summary>
    public static long FrameCount { get; internal set; }

    /// <summary>True while the fixed-rate step runs.</summary>
    public static bool InFixedStep { get; internal set; }

    public static float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value >= 0 ? value : 0f;
    }

    internal static void Reset()
    {
        DeltaTime = 0;
        UnscaledDeltaTime = 0;
        TimeSinceStart = 0;
        UnscaledTimeSinceStart = 0;
        FrameCount = 0;
        _timeScale = 1f;
        InFixedStep = false;
    }
}
