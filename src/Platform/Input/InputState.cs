using System.Numerics;

namespace Platform.Input;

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
