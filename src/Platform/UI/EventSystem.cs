using System.Numerics;
using Platform.Input;
using Platform.Runtime;

namespace Platform.UI;

/// <summary>
/// Turns the pointer into events on the topmost raycast target (a graphic of a canvas, else what the
/// <see cref="Raycasters"/> find, such as a 2D collider of the world under the main camera): enter and exit, down, up, click, potential drag,
/// begin drag, drag, drop and end drag (drop before end drag), and the wheel; keeps the focused object (text
/// fields) and gives it each frame.
/// </summary>
public static class EventSystem
{
    /// <summary>Pixels the pointer must travel while pressed before a drag begins.</summary>
    public const float DragThreshold = 10f;

    private static PointerEventData _data = new();
    private static Vector2 _lastPosition;
    private static SceneObject? _hover;
    private static bool _first = true;

    /// <summary>The object that has focus (a text field being edited), or null.</summary>
    public static SceneObject? CurrentSelected { get; private set; }

    /// <summary>The pointer's state (tests read what is pressed or dragged).</summary>
    public static PointerEventData Pointer => _data;

    /// <summary>The object under the pointer as of the last frame.</summary>
    public static SceneObject? Hovered => _hover;

    /// <summary>Gives focus to an object (null: nobody); the old one is told first.</summary>
    public static void SetSelected(SceneObject? obj)
    {
        if (CurrentSelected == obj) return;
        var old = CurrentSelected;
        CurrentSelected = obj;
        if (old != null && !old.IsDestroyed) ExecuteEvents.Execute<IDeselectHandler>(old, h => h.OnDeselect());
        if (obj != null) ExecuteEvents.Execute<ISelectHandler>(obj, h => h.OnSelect());
    }

    internal static void Reset()
    {
        _data = new PointerEventData();
        _hover = null;
        _first = true;
        CurrentSelected = null;
    }

    internal static void Process()
    {
        var pos = InputState.PointerPosition;
        if (_first)
        {
            _lastPosition = pos;
            _first = false;
        }
        var hit = UISystem.RaycastTop(pos)?.SceneObject ?? Raycasters.RaycastTop(pos);
        _data.ResetUsed();
        _data.Position = pos;
        _data.Delta = new Vector2(pos.X - _lastPosition.X, _lastPosition.Y - pos.Y);
        _data.PointerCurrentRaycast = hit;

        // Every press and release of the frame, in order: a quick click (both between two frames) is a click.
        var changes = InputState.PointerChanges;
        var next = 0;
        if (changes.Count > 0 && changes[0])
        {
            ProcessPress(hit, pos);
            next = 1;
        }
        ProcessHover(hit);
        ProcessDrag(hit, pos);
        for (; next < changes.Count; next++)
        {
            if (changes[next]) ProcessPress(hit, pos);
            else ProcessRelease(hit);
        }

        var wheel = InputState.Wheel;
        if (wheel != Vector2.Zero)
        {
            _data.ScrollDelta = wheel;
            ExecuteEvents.ExecuteHierarchy<IScrollHandler>(hit, h => h.OnScroll(_data));
            _data.ScrollDelta = Vector2.Zero;
        }

        if (CurrentSelected != null)
        {
            if (CurrentSelected.IsDestroyed || !CurrentSelected.ActiveInHierarchy) SetSelected(null);
            else ExecuteEvents.Execute<IUpdateSelectedHandler>(CurrentSelected, h => h.OnUpdateSelected());
        }
        _lastPosition = pos;
    }

    private static void ProcessPress(SceneObject? hit, Vector2 pos)
    {
        _data.EligibleForClick = true;
        _data.Delta = Vector2.Zero;
        _data.Dragging = false;
        _data.PressPosition = pos;
        _data.PointerPressRaycast = hit;

        var selectable = ExecuteEvents.GetEventHandler<ISelectHandler>(hit);
        if (selectable != CurrentSelected) SetSelected(selectable);

        var pressed = ExecuteEvents.ExecuteHierarchy<IPointerDownHandler>(hit, h => h.OnPointerDown(_data))
                      ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
        _data.PointerPress = pressed;
        _data.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(hit);
        if (_data.PointerDrag != null)
            ExecuteEvents.Execute<IInitializePotentialDragHandler>(_data.PointerDrag, h => h.OnInitializePotentialDrag(_data));
    }

    private static void ProcessDrag(SceneObject? hit, Vector2 pos)
    {
        if (!InputState.PointerHeld) return;
        // A press that leaves its target is no click, even when it comes back before the release.
        if (_data.EligibleForClick && _data.PointerPress != null &&
            ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit) != _data.PointerPress &&
            ExecuteEvents.GetEventHandler<IPointerDownHandler>(hit) != _data.PointerPress)
            _data.EligibleForClick = false;
        if (_data.PointerDrag == null) return;
        var drag = _data.PointerDrag;
        if (!_data.Dragging)
        {
            var moved = (pos - _data.PressPosition).Length();
            if (_data.UseDragThreshold && moved < DragThreshold) return;
            ExecuteEvents.Execute<IBeginDragHandler>(drag, h => h.OnBeginDrag(_data));
            _data.Dragging = true;
        }
        if (_data.Delta == Vector2.Zero) return;
        if (_data.PointerPress != drag && _data.PointerPress != null)
        {
            ExecuteEvents.Execute<IPointerUpHandler>(_data.PointerPress, h => h.OnPointerUp(_data));
            _data.EligibleForClick = false;
            _data.PointerPress = null;
        }
        ExecuteEvents.Execute<IDragHandler>(drag, h => h.OnDrag(_data));
    }

    private static void ProcessRelease(SceneObject? hit)
    {
        var press = _data.PointerPress;
        if (press != null) ExecuteEvents.Execute<IPointerUpHandler>(press, h => h.OnPointerUp(_data));
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
        if (press != null && press == clickHandler && _data.EligibleForClick)
        {
            _data.ClickCount++;
            ExecuteEvents.Execute<IPointerClickHandler>(press, h => h.OnPointerClick(_data));
        }
        if (_data.Dragging)
        {
            ExecuteEvents.ExecuteHierarchy<IDropHandler>(hit, h => h.OnDrop(_data));
            if (_data.PointerDrag != null)
                ExecuteEvents.Execute<IEndDragHandler>(_data.PointerDrag, h => h.OnEndDrag(_data));
        }
        _data.Dragging = false;
        _data.PointerDrag = null;
        _data.PointerPress = null;
        _data.EligibleForClick = false;
    }

    private static void ProcessHover(SceneObject? hit)
    {
        if (_hover == hit) return;
        var oldChain = Chain(_hover);
        var newChain = Chain(hit);
        foreach (var o in oldChain)
            if (!newChain.Contains(o)) ExecuteEvents.Execute<IPointerExitHandler>(o, h => h.OnPointerExit(_data));
        _hover = hit;
        _data.PointerEnter = hit;
        foreach (var o in newChain)
            if (!oldChain.Contains(o)) ExecuteEvents.Execute<IPointerEnterHandler>(o, h => h.OnPointerEnter(_data));
    }

    private static List<SceneObject> Chain(SceneObject? obj)
    {
        var list = new List<SceneObject>();
        for (var t = obj?.Transform; t != null; t = t.Parent)
            if (!t.SceneObject.IsDestroyed) list.Add(t.SceneObject);
        return list;
    }
}
