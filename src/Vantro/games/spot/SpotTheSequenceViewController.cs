/*
 * Builds a round's row of items hidden and lets timers do the rest. Initialize clears the last
 * round, scales and places the container, then books a Show task per item, a Blink for the last
 * one and two Invoke calls. ShownSequence is the end of that timeline and hands control to whoever
 * set OnsequenceShown. Awake must have run first, since it supplies the container's transform and
 * unscaled size.
 */
using System.Collections;
using System.Numerics;
using Platform.Physics2D;

/// <summary>
/// The display that shows a round's sequence before play: its items drop one by one (a second apart, from half a
/// second on) from <see cref="SequenceStartingPoint"/> into the container, the last one blinks, the check button's
/// hint plays, and <see cref="OnsequenceShown"/> is raised when the showing time is over. Seven or more items shrink
/// the container so the row keeps its width.
/// </summary>
public class SpotTheSequenceViewController : Behaviour
{
    public const float FIRST_SHOW = 0.5f;
    public const float SHOW_GAP = 1f;
    public const float BLINK_AFTER = 1.2f;
    public const float EXTRA_TIME = 2.5f;
    public const int SHRINK_FROM = 7;
    public const float SHRUNK_SPAN = 5.5f;

    public Action? OnsequenceShown;
    public SceneObject? sequenceContainer;
    public Transform? SequenceStartingPoint;
    public Animator? FakeButtonAnimator;
    public List<SceneObject> items = new();

    /// <summary>
    /// The container's scale as read in Awake; rounds scale from it and not from the current value,
    /// so shrinking does not add up.
    /// </summary>
    private Vector3 defaultScale = Vector3.One;
    private Transform? sequenceTransform;

    protected override void Awake()
    {
        sequenceTransform = sequenceContainer?.Transform;
        if (sequenceTransform != null) defaultScale = sequenceTransform.LocalScale;
    }

    public void Initialize(List<Template> sequence, Dictionary<Template, Color> colorMap, float delay)
    {
        // The hint stays off until ShowFakeButtonAnimation enables it n seconds from now.
        if (FakeButtonAnimator != null) FakeButtonAnimator.Enabled = false;
        foreach (var item in items) SceneObject.Destroy(item);
        SceneObject.SetActive(true);
        items = new List<SceneObject>();
        var n = sequence.Count;
        if (sequenceTransform != null)
        {
            // Ten items give 5.5 / 10 = 0.55, while six or fewer keep the full scale.
            var a = n >= SHRINK_FROM ? SHRUNK_SPAN / n : 1f;
            var s = defaultScale * new Vector3(a, a, 1);
            var p = sequenceTransform.LocalPosition;
            // Moves the container down by half the scaled row: with a default scale of 1, four
            // items give -2.65 and ten give 0.55 * -5 - 0.65 = -3.4.
            sequenceTransform.LocalPosition = new Vector3(p.X, s.X * (-n / 2f) - 0.65f, p.Z);
            sequenceTransform.LocalScale = s;
        }
        var layer = GameLayers.NonCollision();
        var t = FIRST_SHOW;
        for (var i = 0; i < n; i++)
        {
            var item = sequence[i].Instantiate(sequenceTransform);
            if (SequenceStartingPoint != null) item.Transform.Position = SequenceStartingPoint.Position;
            item.Layer = layer;
            if (item.GetComponent<Animator>() is { } animator) animator.Enabled = false;
            if (item.GetComponent<Colorize>() is { } colorize && colorMap.TryGetValue(sequence[i], out var colour))
                colorize.SetColor(colour);
            item.SetActive(false);
            StartTask(Show(item, t));
            items.Add(item);
            if (i == n - 1)
            {
                // The last item drops at n - 0.5 seconds, so the blink comes 1.7 seconds after it.
                StartTask(Blink(item, n + BLINK_AFTER));
                Invoke(nameof(ShowFakeButtonAnimation), n);
            }
            t += SHOW_GAP;
        }
        // Four items with a delay of 1 end the display after 7.5 seconds.
        Invoke(nameof(ShownSequence), n + delay + EXTRA_TIME);
    }

    private static IEnumerator Show(SceneObject item, float delay)
    {
        yield return Wait.Seconds(delay);
        // A later Initialize may have destroyed the item during the wait.
        if (!item.Exists()) yield break;
        item.SetActive(true);
        RollingItems.Roll(item);
    }

    private static IEnumerator Blink(SceneObject item, float delay)
    {
        yield return Wait.Seconds(delay);
        if (!item.Exists() || item.GetComponent<Animator>() is not { } animator) yield break;
        animator.Enabled = true;
        animator.SetTrigger("Blink");
    }

    public void ShowFakeButtonAnimation()
    {
        if (FakeButtonAnimator != null) FakeButtonAnimator.Enabled = true;
    }

    public void ShownSequence() => OnsequenceShown?.Invoke();
}
