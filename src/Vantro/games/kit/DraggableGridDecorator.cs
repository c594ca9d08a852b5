using Platform.Animation;
using Platform.Runtime;

/// <summary>Makes every grid item draggable into a slot row; an item stands still until it is touched.</summary>
public class DraggableGridDecorator : Behaviour, GridController.IGridDecorator
{
    public void Decorate(SceneObject element, int column, int row)
    {
        element.AddComponent<VSKDraggable>();
        element.AddComponent<IncreaseOnClick>();
        var animator = element.GetComponent<Animator>();
        if (animator != null) animator.Enabled = false;
    }

    public void DecorateFrame(SceneObject element, int column, int row)
    {
    }

    public void DisableElement(SceneObject element)
    {
        if (element.GetComponent<VSKDraggable>() is { } drag) drag.Enabled = false;
        if (element.GetComponent<IncreaseOnClick>() is { } zoom) zoom.Enabled = false;
    }

    public void EnableElement(SceneObject element)
    {
    }

    public void Cleanup()
    {
    }
}
