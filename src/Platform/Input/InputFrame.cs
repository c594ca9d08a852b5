using System.Numerics;

namespace Platform.Input;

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
