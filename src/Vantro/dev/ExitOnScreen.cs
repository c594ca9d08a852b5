using Platform.Runtime;
using Vantro.Controller.Overlay;

namespace Vantro.Dev;

/// <summary>
/// "--exit-on-screen KEY" on the command line: the run ends right after the first frame drawn and presented with
/// the menu screen of that key loaded, as a quit ends it (the store saved, the backend closed), for timing the road
/// to that screen from the process's start. Loaded: the screen was current before the frame began (a screen that
/// becomes current during a frame starts its objects on the next one) and no blocking notice is over it (a screen
/// that loads its data puts one up until the data is in).
/// </summary>
public static class ExitOnScreen
{
    /// <summary>Set by the command line; null when the run does not end on a screen.</summary>
    public static string? Key;

    /// <summary>The screen was current at the end of the last frame.</summary>
    private static bool _wasCurrent;

    /// <summary>The frame under way draws the screen loaded (decided before its layout).</summary>
    private static bool _drawsLoaded;

    static ExitOnScreen() => Engine.Resetting += Unplug;

    /// <summary>Watches the frames for the asked-for screen; nothing when none was asked for.</summary>
    public static void Plug()
    {
        if (Key == null) return;
        Engine.AddHook(FramePhase.Layout, Look);
        Engine.AddHook(FramePhase.EndFrame, Watch);
    }

    private static void Look() =>
        _drawsLoaded = _wasCurrent && Service.Screen.Instance.GetScreen() == Key && PopupSystem.Instance?.IsBlockerOpen != true;

    /// <summary>Runs after the frame was presented.</summary>
    private static void Watch()
    {
        var shown = Service.Screen.Instance.GetScreen();
        if (!_drawsLoaded || shown != Key)
        {
            _wasCurrent = shown == Key;
            return;
        }
        Log.Info($"Screen '{shown}' presented at frame {Time.FrameCount}; the run ends.");
        Unplug();
        Engine.Quit();
    }

    private static void Unplug()
    {
        Engine.RemoveHook(FramePhase.Layout, Look);
        Engine.RemoveHook(FramePhase.EndFrame, Watch);
        Key = null;
        _wasCurrent = false;
        _drawsLoaded = false;
    }
}
