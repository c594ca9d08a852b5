namespace Platform.Input;

/// <summary>A full-screen layer that takes all input while it is up (a video): the app sees none of it.</summary>
public interface IInputCapture
{
    /// <summary>The frame's input, before it is taken away from the app.</summary>
    void TakeInput(InputFrame frame);
}
