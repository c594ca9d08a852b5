using System.Diagnostics;
using Platform.Runtime;

namespace Platform.Hosting;

/// <summary>
/// Runs the frame loop without a window, in frames of 1/60 s. A run of a given number of frames goes as fast as it
/// can (tests, CI); a run until <see cref="Engine.Quit"/> keeps pace with the real clock, so that time-outs and
/// waits mean what they say against the world outside (the backend, the network).
/// </summary>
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
            if (frames == 0)
            {
                var ahead = (i + 1) * (double)FrameSeconds - clock.Elapsed.TotalSeconds;
                if (ahead > 0.001) Thread.Sleep(TimeSpan.FromSeconds(Math.Min(ahead, FrameSeconds)));
            }
        }
        Engine.Shutdown();
        Log.Info($"Headless run ended after {Time.FrameCount} frames ({clock.Elapsed.TotalSeconds:F2} s).");
    }
}
