using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Runtime;
using Platform.Templates;
using Platform.World;

/// <summary>The strip that shows a round's sequence with its result; its items never react to touches.</summary>
public class BottomSequenceView : Behaviour
{
    public const float INCORRECT_DELAY = 0.8f;

    public SceneObject? sequenceContainer;
    public Template? FramePrefab;
    public List<SceneObject> items = new();
    public int MaxSizeX = 15;
    public SceneObject?[] frame = [];

    private Animator? animator;

    protected override void Awake()
    {
        CreateFrame();
        animator = GetComponent<Animator>();
    }

    public void CreateFrame()
    {
        frame = FrameRow.Create(FramePrefab, sequenceContainer, MaxSizeX, 0.5f);
    }

    public void Initialize(List<Template> sequence, Dictionary<Template, Color> colorMap)
    {
        animator?.SetBool("Show", false);
        Cleanup();
        SceneObject.SetActive(true);
        items = new List<SceneObject>();
        if (sequenceContainer == null) return;
        for (var i = 0; i < sequence.Count; i++)
        {
            var item = sequence[i].Instantiate(sequenceContainer.Transform);
            item.Transform.LocalPosition = new Vector3(i + 0.5f, 0, -2);
            if (item.GetComponent<BoxCollider2D>() is { } box) box.Enabled = false;
            if (item.GetComponent<Colorize>() is { } colorize && colorMap.TryGetValue(sequence[i], out var colour))
                colorize.SetColor(colour);
            items.Add(item);
            if (i < frame.Length) frame[i]?.SetActive(true);
        }
        var n = sequence.Count;
        var a = n < 6 ? 1f : 5f / n;
        sequenceContainer.Transform.LocalScale = new Vector3(a, a, 1);
        var p = sequenceContainer.Transform.Position;
        sequenceContainer.Transform.Position = new Vector3(-n * a * 0.5f, p.Y, p.Z);
    }

    public void ShowSequenceWithResult(bool result)
    {
        animator?.SetBool("Show", true);
        if (!result)
        {
            Invoke(nameof(ShowIncorrectResult), INCORRECT_DELAY);
            return;
        }
        foreach (var item in items) Play(item, "Correct");
    }

    public void ShowIncorrectResult()
    {
        foreach (var item in items) Play(item, "Zonk");
    }

    private static void Play(SceneObject item, string trigger)
    {
        if (!item.Exists() || item.GetComponent<Animator>() is not { } a) return;
        a.Enabled = true;
        a.SetTrigger(trigger);
    }

    public void Cleanup()
    {
        foreach (var item in items) SceneObject.Destroy(item);
        items = new List<SceneObject>();
        foreach (var f in frame) f?.SetActive(false);
    }
}
