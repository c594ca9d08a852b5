using Platform.Input;
using Platform.Rendering;
using Platform.Runtime;
using Platform.UI;
using Raylib_cs;

namespace Platform.Hosting;

/// <summary>
/// Runs the frame loop in a raylib window: portrait 450x800 by default, resizable, turned when a scene asks for
/// landscape. Escape is the app's back key (it does not close the window); the window's close button quits.
/// With a screenshot file the window is saved after the given number of frames and the program ends.
/// </summary>
public static class WindowHost
{
    /// <summary>The frame rate the window is paced to.</summary>
    public const int FramesPerSecond = 60;

    /// <summary>
    /// Opens the app's window (portrait at the default size, resizable, synchronised with the display; Escape does
    /// not close it; 60 frames a second) on this thread; false, logged, when it cannot be opened. With
    /// <see cref="Multisampling.Auto"/> it opens without multisampling and reads the renderer: a software one
    /// keeps the window as it is, a hardware one gets it again with 4x multisampling (a window's samples are fixed
    /// when it is made, so on such machines the window is made twice, which costs little there).
    /// </summary>
    public static bool Open(string title, Multisampling multisampling = Multisampling.Auto)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // the renderer's name is read through libGL, which only Linux has; elsewhere the driver is trusted
        if (multisampling == Multisampling.Auto && !OperatingSystem.IsLinux()) multisampling = Multisampling.On;
        var multisampled = multisampling == Multisampling.On;
        if (!Make(title, multisampled)) return false;
        var renderer = GraphicsDriver.Renderer();
        if (multisampling == Multisampling.Auto && !(renderer != null && GraphicsDriver.IsSoftware(renderer)))
        {
            Raylib.CloseWindow();
            multisampled = true;
            if (!Make(title, multisampled)) return false;
        }
        Log.Info($"Renderer '{renderer ?? "unknown"}': multisampling {(multisampled ? "4x" : "off")}.");
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(FramesPerSecond);
        return true;
    }

    private static bool Make(string title, bool multisampled)
    {
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(multisampled ? flags | ConfigFlags.Msaa4xHint : flags);
        Raylib.InitWindow(Display.DefaultShortSide, Display.DefaultLongSide, title);
        if (Raylib.IsWindowReady()) return true;
        Log.Error("The window could not be opened.");
        return false;
    }

    /// <summary>
    /// Opens the window, runs <paramref name="begin"/> (the host loads its first scene there: opening the window
    /// takes a while, which workers can use to prepare that scene), then runs frames until the window is closed,
    /// <see cref="Engine.Quit"/>, or the frame limit. When <paramref name="begin"/> answers false the window
    /// closes again and the run ends with 1, as when the window cannot be opened.
    /// </summary>
    public static int Run(HostOptions options, Func<bool> begin)
    {
        if (!Open(options.AppName, options.Multisampling)) return 1;
        MainThread.BindToCurrentThread();
        // The scene loads as it would before any window: the surface keeps its default size and the interface
        // its renderer until the scene is built.
        bool begun;
        try
        {
            begun = begin();
        }
        catch
        {
            Raylib.CloseWindow();
            throw;
        }
        if (!begun)
        {
            Raylib.CloseWindow();
            return 1;
        }

        var renderer = new RaylibRenderer(1.0 / FramesPerSecond);
        var screenshotFailed = false;
        renderer.ScreenshotTaken += (_, error) => screenshotFailed = error != null;
        UISystem.Install(renderer, options.Input ?? (IInputSource)new RaylibInput());
        Display.Headless = false;
        Display.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Display.OrientationRequested += Turn;
        if (Display.RequestedOrientation == ScreenOrientation.Landscape) Turn(ScreenOrientation.Landscape);

        var frames = 0;
        var limit = options.Frames;
        if (options.Screenshot != null && options.Input == null && limit <= 0) limit = 30;
        var shotAt = 0;
        // the frame's length from the clock: raylib's frame time is kept by the frames it draws
        var frameStart = Raylib.GetTime();
        bool focused = Raylib.IsWindowFocused();
        try
        {
            while (!Raylib.WindowShouldClose())
            {
                if (Raylib.IsWindowResized())
                {
                    Display.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                    renderer.Invalidate();
                }
                if ((bool)Raylib.IsWindowFocused() != focused)
                {
                    focused = !focused;
                    renderer.Invalidate();
                }
                frames++;
                // the picture is of the frame the limit or the script's end falls on
                if (options.Screenshot != null && shotAt == 0 && (frames == limit || options.Input is { Finished: true }))
                {
                    renderer.RequestScreenshot(options.Screenshot);
                    shotAt = frames;
                }
                var now = Raylib.GetTime();
                Engine.Tick((float)Math.Min(now - frameStart, 0.25));
                frameStart = now;
                if (Engine.QuitRequested) break;
                if (limit > 0 && frames >= limit) break;
                if (shotAt > 0 && frames > shotAt) break;
                if (frames == 1) HandBackStartMemory();
            }
        }
        finally
        {
            Display.OrientationRequested -= Turn;
            Engine.Shutdown();
            renderer.Release();
            Raylib.CloseWindow();
        }
        Log.Info($"Window closed after {frames} frames ({renderer.FramesDrawn} drawn).");
        return screenshotFailed ? 1 : 0;
    }

    /// <summary>
    /// Once the first frame is presented, collects the start's garbage (the templates' parsing, the screens' build)
    /// and has the collector hand back the memory it does not need (an aggressive collection decommits its free
    /// regions and the young generation's unused budget). The collector left to itself keeps that memory committed,
    /// as an idle menu allocates nothing that would make it look again. Measured (native, menu, 300 frames): peak
    /// 147.6 -> 143-144 MB, resident after it about 5 MB less; the collection takes 6-7 ms of the second frame, a
    /// frame that waits most of its time for the display anyway.
    /// </summary>
    private static void HandBackStartMemory() =>
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);

    private static void Turn(ScreenOrientation orientation)
    {
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        var shortSide = Math.Min(w, h);
        var longSide = Math.Max(w, h);
        var (nw, nh) = orientation == ScreenOrientation.Landscape ? (longSide, shortSide) : (shortSide, longSide);
        if (nw != w || nh != h) Raylib.SetWindowSize(nw, nh);
        Display.SetSize(nw, nh);
    }
}
