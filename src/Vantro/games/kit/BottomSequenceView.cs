/*
 * Builds a round's sequence as a row of items over reusable frames and later plays the right or
 * wrong animation on them. Awake makes the frames; Initialize destroys the previous round's items,
 * clears the animator's "Show" flag and refills the row. ShowSequenceWithResult comes after it,
 * setting the flag and triggering whatever items then holds.
 */
using System.Numerics;
using Platform.World;
using Platform.Physics2D;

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
        items = sequenceContainer == null ? new List<SceneObject>() : FrameRow.Fill(sequence, colorMap, sequenceContainer, frame);
        foreach (var item in items)
            if (item.GetComponent<BoxCollider2D>() is { } box) box.Enabled = false;
    }

    public void ShowSequenceWithResult(bool result)
    {
        animator?.SetBool("Show", true);
        if (!result)
        {
            // Scheduled by name: ShowIncorrectResult reads items when it fires, not when it is
            // scheduled here.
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
        // Destroyed items and items without an animator are skipped; the animator is switched on
        // before the trigger in case it was off.
        if (!item.Exists() || item.GetComponent<Animator>() is not { } a) return;
        a.Enabled = true;
        a.SetTrigger(trigger);
    }

    public void Cleanup()
    {
        foreach (var item in items) SceneObject.Destroy(item);
        items = new List<SceneObject>();
        // Frames are only hidden, not destroyed, because the next Initialize hands the same array
        // to FrameRow.Fill.
        foreach (var f in frame) f?.SetActive(false);
    }
}
