using System.Globalization;
using Platform.Rendering;
using Platform.Runtime;

namespace Platform.Device;

/// <summary>
/// The screen as the app sees it: its size in pixels (the drawing surface's, <see cref="Display"/>), the
/// orientation the app asks for with the autorotate flags (every change is passed on as a portrait or landscape
/// request to <see cref="Display"/>, whose window host turns the window), and the sleep timeout (the desktop has
/// no screen timeout to change: it is recorded and logged).
/// </summary>
public static class DeviceScreen
{
    private static DeviceOrientation _orientation = DeviceOrientation.Portrait;
    private static bool _toPortrait = true, _toPortraitUpsideDown = true, _toLandscapeLeft = true, _toLandscapeRight = true;
    private static int _sleepTimeout = SleepTimeout.SystemSetting;

    static DeviceScreen() => Engine.Resetting += ResetForTests;

    public static int Width => Display.Width;

    public static int Height => Display.Height;

    public static bool IsLandscape => Width > Height;

    /// <summary>Raised when the requested orientation (or what it allows) changes.</summary>
    public static event Action? OrientationChanged;

    public static DeviceOrientation Orientation
    {
        get => _orientation;
        set => Change(ref _orientation, value);
    }

    public static bool AutorotateToPortrait
    {
        get => _toPortrait;
        set => Change(ref _toPortrait, value);
    }

    public static bool AutorotateToPortraitUpsideDown
    {
        get => _toPortraitUpsideDown;
        set => Change(ref _toPortraitUpsideDown, value);
    }

    public static bool AutorotateToLandscapeLeft
    {
        get => _toLandscapeLeft;
        set => Change(ref _toLandscapeLeft, value);
    }

    public static bool AutorotateToLandscapeRight
    {
        get => _toLandscapeRight;
        set => Change(ref _toLandscapeRight, value);
    }

    /// <summary>
    /// What the window should be: landscape for a landscape orientation; portrait for a portrait one; with automatic
    /// rotation, landscape when only landscape orientations are allowed, portrait when only portrait ones are, and
    /// otherwise whatever the window is now.
    /// </summary>
    public static bool WantsLandscape
    {
        get
        {
            switch (_orientation)
            {
                case DeviceOrientation.LandscapeLeft:
                case DeviceOrientation.LandscapeRight:
                    return true;
                case DeviceOrientation.AutoRotation:
                    var landscape = _toLandscapeLeft || _toLandscapeRight;
                    var portrait = _toPortrait || _toPortraitUpsideDown;
                    if (landscape && !portrait) return true;
                    if (portrait && !landscape) return false;
                    return IsLandscape;
                default:
                    return false;
            }
        }
    }

    /// <summary>Seconds before the screen dims, or <see cref="SleepTimeout.NeverSleep"/> /
    /// <see cref="SleepTimeout.SystemSetting"/>. Recorded only: a desktop window has no screen timeout of its own.</summary>
    public static int SleepTimeoutSetting
    {
        get => _sleepTimeout;
        set
        {
            if (_sleepTimeout == value) return;
            _sleepTimeout = value;
            var what = value switch
            {
                SleepTimeout.NeverSleep => "never sleep",
                SleepTimeout.SystemSetting => "the system setting",
                _ => value.ToString(CultureInfo.InvariantCulture) + " s",
            };
            Log.Info($"Device: screen sleep timeout set to {what} (no effect on the desktop).");
        }
    }

    private static void Change<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Display.RequestOrientation(WantsLandscape ? ScreenOrientation.Landscape : ScreenOrientation.Portrait);
        OrientationChanged?.Invoke();
    }

    private static void ResetForTests()
    {
        _orientation = DeviceOrientation.Portrait;
        _toPortrait = _toPortraitUpsideDown = _toLandscapeLeft = _toLandscapeRight = true;
        _sleepTimeout = SleepTimeout.SystemSetting;
        Display.Reset(); // the surface this class turned
    }
}
