namespace Platform.Rendering;

/// <summary>Draws a frame's list. The window renderer draws through raylib; the headless one keeps it.</summary>
public interface IRenderer
{
    /// <summary>True when nothing reaches a screen (tests, headless runs).</summary>
    bool IsHeadless { get; }

    /// <summary>Draws (or keeps) the list of this frame.</summary>
    void Render(DrawList list);

    /// <summary>Saves the next drawn frame as a PNG file.</summary>
    void RequestScreenshot(string path);
}
