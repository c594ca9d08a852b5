using System.Numerics;
using Platform.Runtime;

namespace Platform.Input;

/// <summary>One pointer's state as seen by the handlers. Positions are screen pixels, y down.</summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; set; }

    /// <summary>Movement since the previous event, in screen pixels with y up (as content moves).</summary>
    public Vector2 Delta { get; set; }

    public Vector2 PressPosition { get; set; }

    public Vector2 ScrollDelta { get; set; }

    /// <summary>The object that got the press (its handler of clicks or presses).</summary>
    public SceneObject? PointerPress { get; set; }

    /// <summary>The object that was under the pointer when it went down.</summary>
    public SceneObject? PointerPressRaycast { get; set; }

    /// <summary>The object receiving the drag.</summary>
    public SceneObject? PointerDrag { get; set; }

    /// <summary>The object under the pointer (the topmost raycast target).</summary>
    public SceneObject? PointerEnter { get; set; }

    public SceneObject? PointerCurrentRaycast { get; set; }

    public bool Dragging { get; set; }

    public bool EligibleForClick { get; set; }

    public bool UseDragThreshold { get; set; } = true;

    public int ClickCount { get; set; }

    /// <summary>Set by a handler to stop the default reaction where one exists.</summary>
    public bool Used { get; private set; }

    public void Use() => Used = true;

    internal void ResetUsed() => Used = false;
}
