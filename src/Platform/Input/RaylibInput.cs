using System.Numerics;
using Raylib_cs;

namespace Platform.Input;

/// <summary>
/// Mouse, wheel and keyboard of the raylib window. Where the X server's button events can be read
/// (<see cref="X11ButtonEvents"/>), the primary button follows them rather than raylib's state at each frame, so a
/// press and a release between two frames still make a click; they count one frame after they arrive, by when the
/// window has seen the pointer move to where they happened. A press outside the window is not the window's.
/// </summary>
public sealed class RaylibInput : IInputSource
{
    private readonly X11ButtonEvents? _buttons = X11ButtonEvents.Open();
    private readonly List<bool> _arrived = new();
    private bool _held;

    private static readonly (KeyCode Code, KeyboardKey Key)[] Keys =
    [
        (KeyCode.Escape, KeyboardKey.Escape), (KeyCode.Backspace, KeyboardKey.Backspace),
        (KeyCode.Delete, KeyboardKey.Delete), (KeyCode.LeftArrow, KeyboardKey.Left),
        (KeyCode.RightArrow, KeyboardKey.Right), (KeyCode.UpArrow, KeyboardKey.Up),
        (KeyCode.DownArrow, KeyboardKey.Down), (KeyCode.Home, KeyboardKey.Home), (KeyCode.End, KeyboardKey.End),
        (KeyCode.Return, KeyboardKey.Enter), (KeyCode.KeypadEnter, KeyboardKey.KpEnter),
        (KeyCode.Tab, KeyboardKey.Tab), (KeyCode.Space, KeyboardKey.Space),
        (KeyCode.LeftControl, KeyboardKey.LeftControl), (KeyCode.RightControl, KeyboardKey.RightControl),
        (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightShift, KeyboardKey.RightShift),
        (KeyCode.A, KeyboardKey.A), (KeyCode.C, KeyboardKey.C), (KeyCode.V, KeyboardKey.V), (KeyCode.X, KeyboardKey.X),
    ];

    public void Poll(InputFrame frame)
    {
        frame.PointerPosition = Raylib.GetMousePosition();
        if (_buttons == null) frame.PointerHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
        else ReadButton(frame);
        var wheel = Raylib.GetMouseWheelMoveV();
        frame.Wheel = new Vector2(wheel.X, wheel.Y);
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed()) frame.Characters.Add(c);
        foreach (var (code, key) in Keys)
        {
            if (Raylib.IsKeyPressed(key) || Raylib.IsKeyPressedRepeat(key)) frame.Pressed.Add(code);
            if (Raylib.IsKeyDown(key)) frame.Held.Add(code);
        }
    }

    private void ReadButton(InputFrame frame)
    {
        foreach (var down in _arrived)
        {
            if (down == _held || (down && !Raylib.IsCursorOnScreen())) continue;
            frame.PointerChanges.Add(down);
            _held = down;
        }
        _arrived.Clear();
        _buttons!.Read(_arrived);
        frame.PointerHeld = _held;
    }

    public string GetClipboardText() => Platform.Device.Clipboard.Text;

    public void SetClipboardText(string text) => Platform.Device.Clipboard.Text = text ?? "";
}
