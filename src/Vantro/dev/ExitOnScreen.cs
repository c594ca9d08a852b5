using Platform.Runtime;

namespace Vantro.Dev;

/// <summary>
/// "--exit-on-screen KEY" on the command line: the run ends right after the first frame drawn and presented with
/// the menu screen of that key shown from the frame's start, as a quit ends it (the store saved, the backend
/// closed), for timing the road to that screen from the process's start.
/// </summary>
public static class ExitOnScreen
{
    /// <summary>Set by the command line; null when the run does not end on a screen.</summary>
    public static string? Key;

    /// <summary>The frame at whose end the screen was current first; -1 while it is not current.</summary>
    private static long _currentSince = -1;

    static ExitOnScreen() => Engine.Resetting += Unplug;

    /// <summary>Watches the end of every frame for the asked-for screen; nothing when none was asked for.</summary>
    public static void Plug()
    {
        if (Key != null) Engine.AddHook(FramePhase.EndFrame, Watch);
    }

    /// <summary>
    /// Runs after the frame was presented. A screen that became current during a frame may have been drawn only
    /// in part by it (its objects start on the next frame), so the run ends after the next one.
    /// </summary>
    private static void Watch()
    {
        var shown = Service.Screen.Instance.GetScreen();
        if (shown != Key)
        {
            _currentSince = -1;
            return;
        }
        if (_currentSince < 0)
        {
            _currentSince = Time.FrameCount;
            return;
        }
        Log.Info($"Screen '{shown}' presented at frame {Time.FrameCount}; the run ends.");
        Unplug();
        Engine.Quit();
    }

    private static void Unplug()
    {
        Engine.RemoveHook(FramePhase.EndFrame, Watch);
        Key = null;
        _currentSince = -1;
    }
}
