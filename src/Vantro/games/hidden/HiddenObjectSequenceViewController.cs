using System.Numerics;

/// <summary>
/// The bar of items to find: the round's sequence in frames, centred above the board (shrunk to span 5 units from 6
/// items on). Items are matched by name; <see cref="OnSequenceCleared"/> is raised when the last one is found.
/// </summary>
public class HiddenObjectSequenceViewController : Behaviour, ISequenceSearch
{
    public Action? OnSequenceCleared;
    public SceneObject? sequenceContainer;
    public Template? FramePrefab;
    public int MaxSizeX = 15;

    public SceneObject?[] frame = [];
    public List<SceneObject> items = new();
    public List<SceneObject> itemsToFind = new();

    protected override void Awake()
    {
        frame = FrameRow.Create(FramePrefab, sequenceContainer, MaxSizeX, 0.5f);
    }

    public void Initialize(List<Template> sequence, Dictionary<Template, Color> colorMap)
    {
        Cleanup();
        SceneObject.SetActive(true);
        items = sequenceContainer == null ? new List<SceneObject>() : FrameRow.Fill(sequence, colorMap, sequenceContainer, frame);
        itemsToFind = new List<SceneObject>(items);
    }

    public SceneObject? IsItemInSequence(SceneObject item)
    {
        var match = itemsToFind.Find(i => i.Name == item.Name);
        if (match == null) return null;
        itemsToFind.Remove(match);
        if (itemsToFind.Count == 0) OnSequenceCleared?.Invoke();
        return match;
    }

    public List<string> GetRemainingElements() => itemsToFind.Select(i => i.Name).Distinct().ToList();

    public void HighlightIncorrect()
    {
        foreach (var item in itemsToFind) item.GetComponent<Animator>()?.SetTrigger("Zonk");
    }

    public void Cleanup()
    {
        foreach (var item in items) SceneObject.Destroy(item);
        items = new List<SceneObject>();
        itemsToFind = new List<SceneObject>();
        foreach (var f in frame) f?.SetActive(false);
    }
}
