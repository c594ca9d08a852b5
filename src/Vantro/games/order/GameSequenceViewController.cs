using System.Collections;
using System.Numerics;

/// <summary>
/// The panel that shows a round's order before play: a column of items, one every 1.5 seconds from half a second
/// on, each first shown large and then easing to its size; all of them blink together 1.5 seconds after the last
/// one appeared, and <see cref="OnsequenceShown"/> is raised when the round's showing time is over. Seven or more
/// items shrink the column so it keeps its height. The items are drawn above the panel's own picture, which hides
/// the board behind it.
/// </summary>
public class GameSequenceViewController : Behaviour
{
    public const float FIRST_SHOW = 0.5f;
    public const float SHOW_GAP = 1.5f;
    public const float SETTLE_AFTER = 1f;
    public const int SHRINK_FROM = 7;
    public const float SHRUNK_SPAN = 5.5f;

    /// <summary>Added to the sorting order of the shown items so that they lie on the panel.</summary>
    public const int ABOVE_PANEL = 10;

    public Action? OnsequenceShown;
    public SceneObject? sequenceContainer;
    public List<SceneObject> items = new();
    public Vector3 defaultScale = Vector3.One;
    public Transform? sequenceTransform;

    protected override void Awake()
    {
        sequenceTransform = sequenceContainer?.Transform;
        if (sequenceTransform != null) defaultScale = sequenceTransform.LocalScale;
    }

    public void Initialize(List<Template> sequence, Dictionary<Template, Color> colorMap, float delay)
    {
        foreach (var item in items) SceneObject.Destroy(item);
        SceneObject.SetActive(true);
        items = new List<SceneObject>();
        var n = sequence.Count;
        var a = n < SHRINK_FROM ? 1f : SHRUNK_SPAN / n;
        var s = defaultScale * new Vector3(a, a, 1);
        if (sequenceTransform != null) sequenceTransform.LocalScale = s;
        var first = 2 * (new Vector3(2) - s);
        for (var i = 0; i < n; i++)
        {
            var item = sequence[i].Instantiate(sequenceTransform);
            item.SetActive(false);
            item.Transform.LocalPosition = new Vector3(0, -i, -2);
            if (item.GetComponent<Animator>() is { } animator) animator.Enabled = false;
            var grow = item.AddComponent<ScaleDownAnimation>();
            grow.from = first;
            grow.to = Vector3.One;
            if (item.GetComponent<Colorize>() is { } colorize && colorMap.TryGetValue(sequence[i], out var colour))
                colorize.SetColor(colour);
            foreach (var sprite in item.GetComponentsInChildren<Platform.World.SpriteRenderer>(includeInactive: true))
                sprite.SortingOrder += ABOVE_PANEL;
            StartTask(Show(item, FIRST_SHOW + SHOW_GAP * i));
            items.Add(item);
            StartTask(Blink(item, SHOW_GAP * n + FIRST_SHOW));
        }
        Invoke(nameof(ShownSequence), delay);
    }

    private static IEnumerator Show(SceneObject item, float delay)
    {
        yield return Wait.Seconds(delay);
        if (!item.Exists()) yield break;
        item.SetActive(true);
        yield return Wait.Seconds(SETTLE_AFTER);
        if (!item.Exists()) yield break;
        var p = item.Transform.LocalPosition;
        item.Transform.LocalPosition = p with { Z = -1 };
    }

    private static IEnumerator Blink(SceneObject item, float delay)
    {
        yield return Wait.Seconds(delay);
        if (!item.Exists() || item.GetComponent<Animator>() is not { } animator) yield break;
        animator.Enabled = true;
        animator.SetTrigger("Blink");
    }

    /// <summary>The names of the shown items, in order.</summary>
    public string[] GetItemsSequence() => items.Select(i => i.Name).ToArray();

    public void ShownSequence() => OnsequenceShown?.Invoke();
}
