using Platform.Input;
using Vantro.ValueObject;

namespace Vantro.Controller;

/// <summary>A scroll view that hands the drags it cannot use to the scroll views around it.</summary>
public class ExtendedScrollRect : ScrollRect
{
    public bool routeToParent;

    public override void OnInitializePotentialDrag(PointerEventData e)
    {
        DoForParents<IInitializePotentialDragHandler>(h => h.OnInitializePotentialDrag(e));
        base.OnInitializePotentialDrag(e);
    }

    public override void OnBeginDrag(PointerEventData e)
    {
        var ax = Math.Abs(e.Delta.X);
        var ay = Math.Abs(e.Delta.Y);
        if ((!Horizontal && ax > ay) || (!Vertical && ax < ay))
        {
            routeToParent = true;
            DoForParents<IBeginDragHandler>(h => h.OnBeginDrag(e));
        }
        else
        {
            routeToParent = false;
            base.OnBeginDrag(e);
        }
    }

    public override void OnDrag(PointerEventData e)
    {
        if (routeToParent) DoForParents<IDragHandler>(h => h.OnDrag(e));
        else base.OnDrag(e);
    }

    public override void OnEndDrag(PointerEventData e)
    {
        if (routeToParent) DoForParents<IEndDragHandler>(h => h.OnEndDrag(e));
        else base.OnEndDrag(e);
        routeToParent = false;
    }

    /// <summary>Calls the action on every handler of that kind on the ancestors, nearest first, in component order.</summary>
    public void DoForParents<T>(Action<T> action) where T : class
    {
        for (var parent = Transform.Parent; parent != null; parent = parent.Parent)
            foreach (var component in parent.SceneObject.GetComponents<Component>())
                if (component is T handler) action(handler);
    }
}
