using Platform.Hosting;
using Raylib_cs;

namespace Bench;

/// <summary>
/// The floor under the app's start-up and memory on this machine: the app's window, opened as the app opens it, in a
/// .NET process under the app's runtime settings, drawing one line of text a frame and nothing else. Whatever the
/// app's figures show above this one is the app's own; what is below it belongs to the runtime, the window system
/// and the graphics driver.
/// </summary>
public static class BlankWindow
{
    public static int Run(int frames)
    {
        if (!WindowHost.Open("Vantro")) return 1;
        for (var frame = 0; frame < frames && !Raylib.WindowShouldClose(); frame++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.RayWhite);
            Raylib.DrawText("Vantro", 20, 20, 20, Color.DarkGray);
            Raylib.EndDrawing();
        }
        Raylib.CloseWindow();
        return 0;
    }
}
