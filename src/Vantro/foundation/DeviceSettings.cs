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

    static DeviceSettings()
    {
        Platform.Runtime.Engine.Resetting += () =>
        {
            RestoreSystemSleep = static () => { };
            SystemLanguage = DefaultSystemLanguage;
        };
    }

    private static string DefaultSystemLanguage()
    {
        var culture = CultureInfo.CurrentUICulture;
        if (culture.Equals(CultureInfo.InvariantCulture)) return "English";
        // the neutral language ("Italian"), but script variants keep their own name as devices report them
        var neutral = culture.IsNeutralCulture ? culture : culture.Parent;
        return neutral.Equals(CultureInfo.InvariantCulture) ? culture.EnglishName : neutral.EnglishName;
    }
}
