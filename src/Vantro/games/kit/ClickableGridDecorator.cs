/// <summary>
/// Makes every grid item tappable against the round's sequence: a found item disappears with its sequence item,
/// a wrong one shakes ("Zonk") and <see cref="OnWrongAnswer"/> follows. Items take taps only while the game says
/// the board is live (<see cref="SetAcceptingInput"/>) and until they are disabled.
/// </summary>
public class ClickableGridDecorator : Behaviour, GridController.IGridDecorator, IBoardInput
{
    public ISequenceSearch? sequenceController;
    public Action? OnWrongAnswer;
    public List<SceneObject> items = new();

    private readonly LiveItems<SceneObject> _live = new(Take);

    public void Decorate(SceneObject element, int column, int row)
    {
        var clickable = element.AddComponent<Clickable>();
        items.Add(element);
        clickable.OnClicked = () => Tap(element);
        _live.Added(element);
    }

    private void Tap(SceneObject item)
    {
        var found = sequenceController?.IsItemInSequence(item);
        if (found != null)
        {
            DisableElement(item);
            item.GetComponent<Animator>()?.SetTrigger("Dissapear");
            found.GetComponent<Animator>()?.SetTrigger("Dissapear");
            return;
        }
        item.GetComponent<Animator>()?.SetTrigger("Zonk");
        OnWrongAnswer?.Invoke();
    }

    public void DecorateFrame(SceneObject element, int column, int row)
    {
    }

    public void DisableElement(SceneObject element)
    {
        if (element.Exists()) _live.Disable(element);
    }

    public void EnableElement(SceneObject element) => _live.Enable(element);

    /// <summary>The board is live (playing, not paused) or not; disabled items stay off.</summary>
    public void SetAcceptingInput(bool on) => _live.SetLive(on, items);

    private static void Take(SceneObject item, bool on)
    {
        if (item.Exists() && item.GetComponent<Clickable>() is { } clickable) clickable.Enabled = on;
    }

    public void Cleanup()
    {
        items = new List<SceneObject>();
        _live.Clear();
    }

    public void HighligtRemaining(float delay) => Invoke(nameof(AnimateHiglight), delay);

    /// <summary>"Blink" on every grid item still there whose name is among the items not found.</summary>
    public void AnimateHiglight()
    {
        var remaining = sequenceController?.GetRemainingElements() ?? [];
        foreach (var item in items)
            if (item.Exists() && remaining.Contains(item.Name)) item.GetComponent<Animator>()?.SetTrigger("Blink");
    }
}
