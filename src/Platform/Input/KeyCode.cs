/*
 * Key names stored in InputFrame's sets; RaylibInput reports a key only if its table maps it.
 */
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
