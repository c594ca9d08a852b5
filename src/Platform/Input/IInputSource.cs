namespace Platform.Input;

/// <summary>Where input comes from: the window (raylib) or a script (tests).</summary>
public interface IInputSource
{
    /// <summary>Fills the frame's input; the pointer position and held state carry over when not changed.</summary>
    void Poll(InputFrame frame);

    string GetClipboardText();

    void SetClipboardText(string text);
}
