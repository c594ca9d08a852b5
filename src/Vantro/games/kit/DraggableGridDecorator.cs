using Platform.Animation;
using Platform.Runtime;

/// <summary>
/// Makes every grid item draggable into a slot row; an item stands still until it is touched. A game that shows
/// something over its board first keeps the items still with <see cref="SetAcceptingInput"/> (items take drags
/// from the start otherwise); disabled items stay still either way.
/// </summary>
public class DraggableGridDecorator : Behaviour, GridController.IGridDecorator, IBoardInput
{
    public List<SceneObject> items = new();

    private readonly HashSet<SceneObject> _disabled = new();
    private bool _accepting = true;

    public void Decorate(SceneObject element, int column, int row)
    {
        element.AddComponent<VSKDraggable>();
        element.AddComponent<IncreaseOnClick>();
        // still until touched; its swell and its marks play around the size it has on the board or in a row
        var animator = element.GetComponent<Animator>();
        if (animator != null)
        {
            animator.Enabled = false;
            animator.ScaleFromRest = true;
        }
        items.Add(element);
        Take(element, _accepting);
    }

    public void DecorateFrame(SceneObject element, int column, int row)
    {
    }

    public void DisableElement(SceneObject element)
    {
        if (!element.Exists()) return;
        _disabled.Add(element);
        Take(element, false);
    }

    public void EnableElement(SceneObject element)
    {
        _disabled.Remove(element);
        Take(element, _accepting);
    }

    /// <summary>The board takes drags and touches (playing, not paused) or not; disabled items stay still.</summary>
    public void SetAcceptingInput(bool on)
    {
        if (_accepting == on) return;
        _accepting = on;
        foreach (var item in items)
            if (item.Exists()) Take(item, on && !_disabled.Contains(item));
    }

    private static void Take(SceneObject element, bool on)
    {
        if (element.GetComponent<VSKDraggable>() is { } drag) drag.Enabled = on;
        if (element.GetComponent<IncreaseOnClick>() is { } zoom) zoom.Enabled = on;
    }

    public void Cleanup()
    {
        items = new List<SceneObject>();
        _disabled.Clear();
    }
}
