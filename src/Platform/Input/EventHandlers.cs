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

public interface IEventHandler
{
}

public interface IPointerDownHandler : IEventHandler
{
    void OnPointerDown(PointerEventData e);
}

public interface IPointerUpHandler : IEventHandler
{
    void OnPointerUp(PointerEventData e);
}

public interface IPointerClickHandler : IEventHandler
{
    void OnPointerClick(PointerEventData e);
}

public interface IPointerEnterHandler : IEventHandler
{
    void OnPointerEnter(PointerEventData e);
}

public interface IPointerExitHandler : IEventHandler
{
    void OnPointerExit(PointerEventData e);
}

/// <summary>Told on press that a drag may follow (scroll views stop their motion here).</summary>
public interface IInitializePotentialDragHandler : IEventHandler
{
    void OnInitializePotentialDrag(PointerEventData e);
}

public interface IBeginDragHandler : IEventHandler
{
    void OnBeginDrag(PointerEventData e);
}

public interface IDragHandler : IEventHandler
{
    void OnDrag(PointerEventData e);
}

public interface IEndDragHandler : IEventHandler
{
    void OnEndDrag(PointerEventData e);
}

public interface IDropHandler : IEventHandler
{
    void OnDrop(PointerEventData e);
}

public interface IScrollHandler : IEventHandler
{
    void OnScroll(PointerEventData e);
}

/// <summary>The focused object gets this every frame (text fields read typing here).</summary>
public interface IUpdateSelectedHandler : IEventHandler
{
    void OnUpdateSelected();
}

public interface IDeselectHandler : IEventHandler
{
    void OnDeselect();
}

public interface ISelectHandler : IEventHandler
{
    void OnSelect();
}

/// <summary>Sends events to components: to one object, or to the first object up the hierarchy that handles them.</summary>
public static class ExecuteEvents
{
    /// <summary>Calls the handler on every enabled component of the object that implements it; true when any did.</summary>
    public static bool Execute<T>(SceneObject? target, Action<T> call) where T : class, IEventHandler
    {
        if (target == null || target.IsDestroyed || !target.ActiveInHierarchy) return false;
        var any = false;
        foreach (var h in target.GetComponents<T>())
        {
            if (h is Behaviour b && !b.IsActiveAndEnabled) continue;
            any = true;
            try
            {
                call(h);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"{h}: event handler failed");
            }
        }
        return any;
    }

    /// <summary>The first object from <paramref name="start"/> upward with an enabled handler of the kind.</summary>
    public static SceneObject? GetEventHandler<T>(SceneObject? start) where T : class, IEventHandler
    {
        for (var t = start?.Transform; t != null; t = t.Parent)
        {
            foreach (var h in t.SceneObject.GetComponents<T>())
                if (h is not Behaviour b || b.IsActiveAndEnabled) return t.SceneObject;
        }
        return null;
    }

    /// <summary>Sends to the first handler up the hierarchy; returns the object that handled it, or null.</summary>
    public static SceneObject? ExecuteHierarchy<T>(SceneObject? start, Action<T> call) where T : class, IEventHandler
    {
        var target = GetEventHandler<T>(start);
        if (target == null) return null;
        Execute(target, call);
        return target;
    }
}
