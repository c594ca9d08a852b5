using Platform.Device;

namespace Platform.Rendering;

public enum ScreenOrientation
{
    Portrait,
    Landscape,
}

/// <summary>
/// The drawing surface as the interface sees it: the device screen's size in pixels (kept current by the window
/// host) and whether the running scene wants it turned. Headless runs keep a phone-shaped default and turn it
/// themselves.
/// </summary>
public static class Display
{
    public const int DefaultShortSide = DeviceScreen.DefaultWidth;
    public const int DefaultLongSide = DeviceScreen.DefaultHeight;

    static Display() => DeviceScreen.OrientationChanged += OnOrientationChanged;

    public static int Width => DeviceScreen.Width;

    public static int Height => DeviceScreen.Height;

    public static ScreenOrientation Orientation =>
        Width > Height ? ScreenOrientation.Landscape : ScreenOrientation.Portrait;

    /// <summary>The orientation the app asks for (from <see cref="DeviceScreen"/>).</summary>
    public static ScreenOrientation RequestedOrientation =>
        DeviceScreen.WantsLandscape ? ScreenOrientation.Landscape : ScreenOrientation.Portrait;

    /// <summary>Asks for a portrait or a landscape screen; the window turns.</summary>
    public static void RequestOrientation(ScreenOrientation orientation) =>
        DeviceScreen.Orientation = orientation == ScreenOrientation.Landscape
            ? DeviceOrientation.LandscapeLeft
            : DeviceOrientation.Portrait;

    /// <summary>True while no window owns the size (headless runs and tests).</summary>
    public static bool Headless { get; internal set; } = true;

    /// <summary>Sets the surface size in pixels (the window host on resize, tests at will).</summary>
    public static void SetSize(int width, int height) => DeviceScreen.SetSize(Math.Max(1, width), Math.Max(1, height));

    private static void OnOrientationChanged()
    {
        if (!Headless) return;
        var shortSide = Math.Min(Width, Height);
        var longSide = Math.Max(Width, Height);
        if (RequestedOrientation == ScreenOrientation.Landscape) SetSize(longSide, shortSide);
        else SetSize(shortSide, longSide);
    }

    internal static void Reset() => Headless = true;
}
