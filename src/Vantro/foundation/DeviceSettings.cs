using Platform.Device;

namespace Vantro.Service;

/// <summary>
/// The device settings the foundation needs, over the platform's device module: sleep timeout, system language,
/// screen size, opening a web page, and the rendering resolution and refresh wait of the graphics settings (the desktop window keeps
/// its own size and pacing, so those two only record the request). Tests replace the delegates.
/// </summary>
internal static class DeviceSettings
{
    /// <summary>Restores the screen's sleep timeout to the system setting.</summary>
    internal static Action RestoreSystemSleep { get; set; } = DefaultRestoreSleep;

    /// <summary>The English name of the device language ("English", "Italian", "Chinese"...).</summary>
    internal static Func<string> SystemLanguage { get; set; } = DefaultSystemLanguage;

    /// <summary>The screen size in pixels.</summary>
    internal static Func<(int Width, int Height)> ScreenSize { get; set; } = DefaultScreenSize;

    /// <summary>Sets the rendering resolution (width, height, full screen).</summary>
    internal static Action<int, int, bool> SetResolution { get; set; } = DefaultSetResolution;

    /// <summary>Sets how many display refreshes pass per rendered frame (0: do not wait).</summary>
    internal static Action<int> SetRefreshWait { get; set; } = DefaultSetRefreshWait;

    /// <summary>Opens an absolute http or https address in the browser; refuses (false) everything else.</summary>
    internal static Func<string, bool> OpenUrl { get; set; } = DeviceInfo.OpenUrl;

    static DeviceSettings()
    {
        Platform.Runtime.Engine.Resetting += () =>
        {
            RestoreSystemSleep = DefaultRestoreSleep;
            SystemLanguage = DefaultSystemLanguage;
            ScreenSize = DefaultScreenSize;
            SetResolution = DefaultSetResolution;
            SetRefreshWait = DefaultSetRefreshWait;
            OpenUrl = DeviceInfo.OpenUrl;
        };
    }

    private static void DefaultRestoreSleep() => DeviceScreen.SleepTimeoutSetting = SleepTimeout.SystemSetting;

    private static string DefaultSystemLanguage() => DeviceInfo.SystemLanguage;

    private static (int, int) DefaultScreenSize() => (DeviceScreen.Width, DeviceScreen.Height);

    private static void DefaultSetResolution(int width, int height, bool fullScreen) =>
        Platform.Runtime.Log.Info($"Graphics: rendering resolution {width}x{height} asked for (the window keeps its size).");

    private static void DefaultSetRefreshWait(int refreshes) =>
        Platform.Runtime.Log.Info($"Graphics: {refreshes} display refreshes per frame asked for (the window keeps its pacing).");
}
