using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Runtime;
using Platform.Templates;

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
        items = new List<SceneObject>();
        if (sequenceContainer == null) return;
        for (var i = 0; i < sequence.Count; i++)
        {
            var item = sequence[i].Instantiate(sequenceContainer.Transform);
            item.Transform.LocalPosition = new Vector3(i + 0.5f, 0, -2);
            items.Add(item);
            if (item.GetComponent<Colorize>() is { } colorize && colorMap.TryGetValue(sequence[i], out var colour))
                colorize.SetColor(colour);
            if (i < frame.Length) frame[i]?.SetActive(true);
        }
        var n = sequence.Count;
        var a = n >= 6 ? 5f / n : 1f;
        sequenceContainer.Transform.LocalScale = new Vector3(a, a, 1);
        var p = sequenceContainer.Transform.Position;
        sequenceContainer.Transform.Position = new Vector3(-a * n / 2, p.Y, p.Z);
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
