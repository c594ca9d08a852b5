using System.Numerics;

namespace Platform.Input;

/// <summary>Keys the app reads.</summary>
public enum KeyCode
{
    None,
    Escape,
    Backspace,
    Delete,
    LeftArrow,
    RightArrow,
    UpArrow,
    DownArrow,
    Home,
    End,
    Return,
    KeypadEnter,
    Tab,
    Space,
    LeftControl,
    RightControl,
    LeftShift,
    RightShift,
    A,
    C,
    V,
    X,
}

/// <summary>What an input source reports for one frame. Positions are screen pixels, y down.</summary>
public sealed class InputFrame
{
    public Vector2 PointerPosition { get; set; }

    /// <summary>The primary button (left mouse button or a touch) is held, at the end of the frame.</summary>
    public bool PointerHeld { get; set; }

    /// <summary>
    /// What the primary button did during the frame, in order (true: went down, false: went up), for a source that
    /// sees every change: a quick click, down and up between two frames, is [true, false] with
    /// <see cref="PointerHeld"/> false. A source that only samples the button leaves it empty, and the change is
    /// read from the held state of this frame and the last.
    /// </summary>
    public List<bool> PointerChanges { get; } = new();

    /// <summary>Wheel movement this frame (y: positive away from the user, scrolls content down the list).</summary>
    public Vector2 Wheel { get; set; }

    /// <summary>Characters typed this frame, as Unicode codepoints.</summary>
    public List<int> Characters { get; } = new();

    /// <summary>Keys that went down this frame (including key repeats for editing keys).</summary>
    public HashSet<KeyCode> Pressed { get; } = new();

    /// <summary>Keys held this frame.</summary>
    public HashSet<KeyCode> Held { get; } = new();

    public void Clear()
    {
        PointerChanges.Clear();
        Wheel = Vector2.Zero;
        Characters.Clear();
        Pressed.Clear();
        Held.Clear();
    }
}

/// <summary>Where input comes from: the window (raylib) or a script (tests).</summary>
public interface IInputSource
{
    /// <summary>Fills the frame's input; the pointer position and held state carry over when not changed.</summary>
    void Poll(InputFrame frame);

    string GetClipboardText();

    void SetClipboardText(string text);
}

/// <summary>A full-screen layer that takes all input while it is up (a video): the app sees none of it.</summary>
public interface IInputCapture
{
    /// <summary>The frame's input, before it is taken away from the app.</summary>
    void TakeInput(InputFrame frame);
}

/// <summary>
/// The input of the current frame, read by the event system and by components (the back key, typed characters).
/// </summary>
public static class InputState
{
    private static readonly InputFrame Current = new();
    private static readonly List<bool> Changes = new();
    private static bool _heldBefore;

    public static IInputSource Source { get; set; } = new ScriptedInput();

    /// <summary>While set, it gets each frame's input and the app sees no keys, characters, wheel or press.</summary>
    public static IInputCapture? Capture { get; set; }

    public static Vector2 PointerPosition => Current.PointerPosition;

    public static bool PointerHeld => Current.PointerHeld;

    /// <summary>
    /// The primary button's changes this frame, in order (true: went down, false: went up). They alternate, start
    /// from the state the last frame ended in and end in <see cref="PointerHeld"/>: a press and a release that came
    /// between two frames are both here, so a quick click is still a click.
    /// </summary>
    public static IReadOnlyList<bool> PointerChanges => Changes;

    public static Vector2 Wheel => Current.Wheel;

    public static IReadOnlyList<int> Characters => Current.Characters;

    public static bool GetKeyDown(KeyCode key) => Current.Pressed.Contains(key);

    public static bool GetKey(KeyCode key) => Current.Held.Contains(key) || Current.Pressed.Contains(key);

    /// <summary>The back key (Escape) went down this frame.</summary>
    public static bool BackPressed => Current.Pressed.Contains(KeyCode.Escape);

    public static bool ControlHeld => GetKey(KeyCode.LeftControl) || GetKey(KeyCode.RightControl);

    public static bool ShiftHeld => GetKey(KeyCode.LeftShift) || GetKey(KeyCode.RightShift);

    internal static void Poll()
    {
        _heldBefore = Current.PointerHeld;
        Current.Clear();
        Source.Poll(Current);
        if (Capture != null)
        {
            Capture.TakeInput(Current);
            Current.Clear();
            Current.PointerHeld = false;
        }
        ReadChanges();
    }

    /// <summary>The source's changes made consistent: each one flips the state, and the last leaves it held or not.</summary>
    private static void ReadChanges()
    {
        Changes.Clear();
        var held = _heldBefore;
        foreach (var down in Current.PointerChanges)
        {
            if (down == held) continue;
            Changes.Add(down);
            held = down;
        }
        if (held != Current.PointerHeld) Changes.Add(Current.PointerHeld);
    }

    internal static void Reset()
    {
        Current.Clear();
        Current.PointerHeld = false;
        Current.PointerPosition = Vector2.Zero;
        _heldBefore = false;
        Changes.Clear();
        Source = new ScriptedInput();
        Capture = null;
    }
}
