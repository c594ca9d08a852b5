/*
 * Implements the renderer contract without a window: Render replaces LastFrame and counts the
 * call, while a screenshot request only logs a warning.
 */
namespace Platform.Rendering;

/// <summary>Keeps the last draw list and draws nothing.</summary>
public sealed class HeadlessRenderer : IRenderer
{
    public bool IsHeadless => true;

    /// <summary>
    /// Null until the first Render.
    /// </summary>
    public DrawList? LastFrame { get; private set; }

    public int FramesRendered { get; private set; }

    public void Render(DrawList list)
    {
        LastFrame = list;
        FramesRendered++;
    }

    public void RequestScreenshot(string path) =>
        Platform.Runtime.Log.Warning($"No window: the screenshot '{path}' is not taken in a headless run.");
}
