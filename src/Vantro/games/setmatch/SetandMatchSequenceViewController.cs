using System.Collections;
using System.Numerics;
using Platform.World;
using Platform.Physics2D;

/// <summary>
/// The panel that shows a round's groups before play: one row a group, each with a line under it, revealed one row
/// a second from 1 s; after the round's time <see cref="OnsequenceShown"/> is raised (rows not yet revealed by then
/// are never seen). The rows are copies of the grid items, which take no touches.
/// </summary>
public class SetandMatchSequenceViewController : Behaviour
{
    public const string UNDERLINE_TAG = "underline";

    /// <summary>The copies are drawn this many sorting orders above the board they cover.</summary>
    public const int ABOVE_BOARD = 10;

    /// <summary>
    /// The copies' size in the panel's rows (one unit apart), and how far under its row's centre each line lies:
    /// halfway to the next row, in the gap the slightly smaller copies leave, so that no line touches an item.
    /// </summary>
    public const float COPY_SCALE = 0.85f;

    public const float LINE_BELOW = 0.5f;

    public Action? OnsequenceShown;
    public SceneObject? sequenceContainer;
    public SetandMatchItemManager? itemManager;
    public Template? underlineObject;

    public List<List<SceneObject>> items = new();
    public List<List<SceneObject>> createdObjectGroups = new();
    public Vector3 defaultScale = Vector3.One;
    public int sequenceCounter;
    public List<Vector3> underlinePositions = new();

    protected override void Awake()
    {
        if (sequenceContainer != null) defaultScale = sequenceContainer.Transform.LocalScale;
    }

    public void Initialize(List<Template> sequence, List<List<SceneObject>> groups, Dictionary<Template, Color> colorMap,
        float delay)
    {
        Cleanup();
        SceneObject.SetActive(true);
        items = new List<List<SceneObject>>();
        underlinePositions = new List<Vector3>();
        createdObjectGroups.AddRange(groups);
        itemManager?.ToggleItemSelectable(false);
        sequenceCounter = sequence.Count == 1 ? 2 : sequence.Count;
        if (sequenceContainer == null) return;
        var container = sequenceContainer.Transform;
        // the panel takes this round's scale and offset first, so that each line is laid under its row as shown
        var a = groups.Count >= 6 ? 5.5f / groups.Count : 1f;
        container.LocalScale = defaultScale * new Vector3(a, a, 1);
        var c = sequenceCounter;
        var x = c < 3 ? -0.6f : c > 5 || groups.Count >= 7 ? (c - 2) * -0.5f - 0.6f : (c - 2) * -0.7f - 0.6f;
        container.Position = container.Position with { X = x };
        for (var r = 0; r < groups.Count; r++)
        {
            var row = new List<SceneObject>();
            var group = groups[r];
            for (var i = 0; i < group.Count; i++)
            {
                var source = sequence.Count == 1 && i == 1 ? group[0] : group[i];
                var copy = Template.Clone(source, container);
                copy.Transform.LocalPosition = new Vector3(i, -(r + 1.5f), 0);
                copy.Transform.LocalScale = new Vector3(COPY_SCALE, COPY_SCALE, 1);
                copy.Transform.LocalRotation = 0;
                if (copy.GetComponent<BoxCollider2D>() is { } box) box.Enabled = false;
                SceneObject.Destroy(copy.GetComponent<SetandMatchClick>());
                SceneObject.Destroy(copy.GetComponent<VSKDraggable>());
                foreach (var s in copy.GetComponentsInChildren<SpriteRenderer>(includeInactive: true)) s.SortingOrder += ABOVE_BOARD;
                copy.SetActive(false);
                row.Add(copy);
                if (i == 0 && underlineObject != null)
                {
                    // centred on the panel whatever its offset, between this row and the next at the row's scale
                    var line = underlineObject.Instantiate(container);
                    line.Transform.Position = new Vector3(0.1f, copy.Transform.Position.Y - LINE_BELOW * a, -8);
                    line.Transform.LocalRotation = 0;
                    underlinePositions.Add(line.Transform.Position);
                    line.SetActive(false);
                    row.Add(line);
                }
            }
            items.Add(row);
            StartTask(Reveal(row, r + 1));
        }
        Invoke(nameof(ShownSequence), delay);
        MoveUnderlines();
    }

    private static IEnumerator Reveal(List<SceneObject> row, float delay)
    {
        yield return Wait.Seconds(delay);
        foreach (var item in row)
        {
            if (!item.Exists()) continue;
            item.SetActive(true);
            if (item.GetComponent<Animator>() is { } animator)
            {
                animator.Enabled = true;
                animator.SetTrigger("Pop");
            }
        }
    }

    public void ShownSequence()
    {
        if (OnsequenceShown == null) return;
        OnsequenceShown();
        createdObjectGroups.Clear();
    }

    /// <summary>The lines keep the places they were made at, whatever scale and offset the rows took.</summary>
    public void MoveUnderlines()
    {
        var k = 0;
        foreach (var row in items)
        foreach (var obj in row)
        {
            if (obj.Tag != UNDERLINE_TAG || k >= underlinePositions.Count) continue;
            obj.Transform.Position = underlinePositions[k++];
        }
    }

    public void Cleanup()
    {
        StopAllTasks();
        foreach (var row in items)
        foreach (var obj in row)
            SceneObject.Destroy(obj);
        items = new List<List<SceneObject>>();
    }
}
