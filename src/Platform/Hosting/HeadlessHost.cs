using System.Diagnostics;
using Platform.Runtime;

namespace Platform.Hosting;

/// <summary>Runs the frame loop without a window, at a fixed 60 frames per second of simulated time.</summary>
public static class HeadlessHost
{
    public const float FrameSeconds = 1f / 60f;

    /// <summary>Runs <paramref name="frames"/> frames (0: until <see cref="Engine.Quit"/>).</summary>
    public static void Run(int frames)
    {
        MainThread.BindToCurrentThread();
        var clock = Stopwatch.StartNew();
        for (var i = 0; frames == 0 || i < frames; i++)
        {
            Engine.Tick(FrameSeconds);
            if (Engine.QuitRequested) break;
            if (frames == 0 && MainThread.Pending == 0) Thread.Sleep(1);
        }
        Engine.Shutdown();
        Log.Info($"Headless run ended after {Time.FrameCount} frames ({clock.Elapsed.TotalSeconds:F2} s).");
    }
}
