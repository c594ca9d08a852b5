namespace Platform.Rendering;

/// <summary>
/// The drawing surface as the interface sees it: its size in pixels and the orientation the running scene asked
/// for. The window host keeps the size current; headless runs use a phone-shaped default.
/// </summary>
public static class Display
{
    public const int DefaultShortSide = 450;
    public const int DefaultLongSide = 800;

    public static int Width { get; private set; } = DefaultShortSide;

    public static int Height { get; private set; } = DefaultLongSide;

    /// <summary>The orientation asked for; the window host turns the window when it changes.</summary>
    public static ScreenOrientation RequestedOrientation { get; private set; } = ScreenOrientation.Portrait;

    public static ScreenOrientation Orientation =>
        Width > Height ? ScreenOrientation.Landscape : ScreenOrientation.Portrait;

    /// <summary>Raised when a different orientation is asked for.</summary>
    public static event Action<ScreenOrientation>? OrientationRequested;

    public static void RequestOrientation(ScreenOrientation orientation)
    {
        if (RequestedOrientation == orientation) return;
        RequestedOrientation = orientation;
        if (Headless)
        {
            var shortSide = Math.Min(Width, Height);
            var longSide = Math.Max(Width, Height);
            if (orientation == ScreenOrientation.Landscape) SetSize(longSide, shortSide);
            else SetSize(shortSide, longSide);
        }
        OrientationRequested?.Invoke(orientation);
    }

    /// <summary>True while no window owns the size (headless runs and tests).</summary>
    public static bool Headless { get; internal set; } = true;

    /// <summary>Sets the surface size in pixels (the window host on resize, tests at will).</summary>
    public static void SetSize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }

    internal static void Reset()
    {
        Width = DefaultShortSide;
        Height = DefaultLongSide;
        RequestedOrientation = ScreenOrientation.Portrait;
        OrientationRequested = null;
        Headless = true;
    }
}
