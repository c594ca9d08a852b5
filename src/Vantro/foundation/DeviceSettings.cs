using System.Globalization;

namespace Vantro.Service;

/// <summary>
/// The device settings the foundation needs (sleep timeout, system language), behind one seam so that they can be
/// switched to the platform's device module without touching their callers. Tests replace the delegates.
/// </summary>
internal static class DeviceSettings
{
    /// <summary>Restores the screen's sleep timeout to the system setting.</summary>
    internal static Action RestoreSystemSleep { get; set; } = static () => { };

    /// <summary>The English name of the device language ("English", "Italian", "Chinese (Simplified)"...).</summary>
    internal static Func<string> SystemLanguage { get; set; } = DefaultSystemLanguage;

    /// <summary>The screen size in pixels.</summary>
    internal static Func<(int Width, int Height)> ScreenSize { get; set; } = DefaultScreenSize;

    /// <summary>Sets the rendering resolution (width, height, full screen).</summary>
    internal static Action<int, int, bool> SetResolution { get; set; } = static (_, _, _) => { };

    /// <summary>Sets how many display refreshes pass per rendered frame (0: do not wait).</summary>
    internal static Action<int> SetRefreshWait { get; set; } = static _ => { };

    static DeviceSettings()
    {
        Platform.Runtime.Engine.Resetting += () =>
        {
            RestoreSystemSleep = static () => { };
            SystemLanguage = DefaultSystemLanguage;
            ScreenSize = DefaultScreenSize;
            SetResolution = static (_, _, _) => { };
            SetRefreshWait = static _ => { };
        };
    }

    private static (int, int) DefaultScreenSize() => (450, 800);

    private static string DefaultSystemLanguage()
    {
        var culture = CultureInfo.CurrentUICulture;
        if (culture.Equals(CultureInfo.InvariantCulture)) return "English";
        // the neutral language ("Italian"), but script variants keep their own name as devices report them
        var neutral = culture.IsNeutralCulture ? culture : culture.Parent;
        return neutral.Equals(CultureInfo.InvariantCulture) ? culture.EnglishName : neutral.EnglishName;
    }
}
