/*
 * Contracts a component implements to receive input events. ExecuteEvents looks them up by
 * interface type on a scene object, or on its nearest ancestor with an enabled handler, and calls
 * each enabled match there. Pointer, drag and scroll calls carry a PointerEventData; the selection
 * calls carry nothing.
 */
namespace Platform.Input;

/// <summary>
/// Has no members: ExecuteEvents constrains its type parameter to it, so unrelated types are
/// rejected at compile time.
/// </summary>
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

/// <summary>
/// Each drag stage is looked up by its own interface, so a component implementing one stage gets
/// none of the others.
/// </summary>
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
