/// <summary>
/// Makes every grid item draggable into a slot row; an item stands still until it is touched. A game that shows
/// something over its board first keeps the items still with <see cref="SetAcceptingInput"/> (items take drags
/// from the start otherwise); disabled items stay still either way.
/// </summary>
public class DraggableGridDecorator : Behaviour, GridController.IGridDecorator, IBoardInput
{
    public List<SceneObject> items = new();

    private readonly LiveItems<SceneObject> _live = new(Take, live: true);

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
        _live.Added(element);
    }

    public void DecorateFrame(SceneObject element, int column, int row)
    {
    }

    public void DisableElement(SceneObject element)
    {
        if (element.Exists()) _live.Disable(element);
    }

    public void EnableElement(SceneObject element) => _live.Enable(element);

    /// <summary>The board takes drags and touches (playing, not paused) or not; disabled items stay still.</summary>
    public void SetAcceptingInput(bool on) => _live.SetLive(on, items);

    private static void Take(SceneObject element, bool on)
    {
        if (!element.Exists()) return;
        if (element.GetComponent<VSKDraggable>() is { } drag) drag.Enabled = on;
        if (element.GetComponent<IncreaseOnClick>() is { } zoom) zoom.Enabled = on;
    }

    public void Cleanup()
    {
        items = new List<SceneObject>();
        _live.Clear();
    }
}
