using System.Collections;
using System.Numerics;
using Platform.World;
using Platform.Physics2D;

/// <summary>
/// Makes the grid's items pieces that fall into a pile and are dragged back onto the cells, and every cell a drop
/// area. The round is finished when every piece lies on a cell; it is right when each lies on a cell where a piece
/// of its name was shown. Pieces take drags only while the game says the board is live
/// (<see cref="SetAcceptingInput"/>) and until they are disabled. The drop areas live with the grid's frame; the
/// pieces and the shown cells are the round's.
/// </summary>
public class DropAreaGridDecorator : Behaviour, GridController.IGridDecorator, IBoardInput
{
    public const float BOUNDS_INSET = 0.1f;
    public const float DROP_JITTER = 0.2f;
    public const float ZONK_AFTER = 3f;
    public const float HIDE_AFTER = 0.3f;
    public const float MOVE_AFTER = 0.2f;

    public EdgeCollider2D? EdgeCollider;
    public Transform? DraggingLayerTransform;
    public Action<bool>? OnRoundFinished;

    public List<PhysicsDropArea> dropAreas = new();

    /// <summary>The round's pieces in board order: row by row from the top, each row from the left.</summary>
    public List<DraggableWithPhysics> items = new();

    /// <summary>The cells (column, row) where the pieces of each name were shown.</summary>
    public Dictionary<string, List<(int X, int Y)>> initialPositions = new();

    private readonly LiveItems<DraggableWithPhysics> _live = new((piece, on) =>
    {
        if (piece.Exists()) piece.Enabled = on;
    });

    public void Decorate(SceneObject element, int column, int row)
    {
        var piece = element.AddComponent<DraggableWithPhysics>();
        if (EdgeCollider != null)
        {
            var b = EdgeCollider.Bounds;
            var inset = new Vector2(BOUNDS_INSET);
            piece.draggingBounds = new Bounds2D(b.Min + inset, b.Max - inset);
        }
        piece.draggableParent = DraggingLayerTransform;
        if (!initialPositions.TryGetValue(element.Name, out var cells)) initialPositions[element.Name] = cells = new();
        cells.Add((column, row));
        var animator = element.GetComponent<Animator>();
        if (animator != null) animator.Enabled = false;
        items.Add(piece);
        _live.Added(piece);
        piece.OnStartDragItem = () => EnableDropAreas(true);
        piece.OnEndDragItem = () =>
        {
            EnableDropAreas(false);
            if (CheckEndConditions()) OnRoundFinished?.Invoke(CheckResult());
        };
    }

    public void DecorateFrame(SceneObject element, int column, int row)
    {
        var area = element.AddComponent<PhysicsDropArea>();
        area.x = column;
        area.y = row;
        dropAreas.Add(area);
    }

    public void DisableElement(SceneObject element)
    {
        if (element.GetComponent<DraggableWithPhysics>() is not { } piece) return;
        _live.Disable(piece);
    }

    /// <summary>Lets a piece drop out of the grid: a little to the side, into the dragging layer, at full size.</summary>
    public void EnableElement(SceneObject element)
    {
        if (element.GetComponent<DraggableWithPhysics>() is not { } piece) return;
        var p = element.Transform.LocalPosition;
        element.Transform.LocalPosition = p with { X = p.X + Rng.Range(-1f, 1f) * DROP_JITTER };
        piece.SetPhysics(true);
        element.Transform.SetParent(DraggingLayerTransform, keepWorld: true);
        element.Transform.LocalScale = Vector3.One;
    }

    public void Cleanup()
    {
        items = new List<DraggableWithPhysics>();
        initialPositions = new Dictionary<string, List<(int X, int Y)>>();
        _live.Clear();
    }

    /// <summary>The board is live (playing, not paused) or not; disabled pieces stay off.</summary>
    public void SetAcceptingInput(bool on) => _live.SetLive(on, items);

    private void EnableDropAreas(bool on)
    {
        foreach (var area in dropAreas) area.Enable(on);
    }

    /// <summary>True when every piece has been dropped on a cell.</summary>
    public bool CheckEndConditions() => items.All(p => p.droppingParent != null);

    /// <summary>True when every piece lies on a cell where a piece of its name was shown.</summary>
    public bool CheckResult() =>
        items.All(p => p.droppingParent is { } cell && CheckInitialPosition(p.Name, cell.x, cell.y, false));

    /// <summary>True when (x, y) is a shown cell of the name; with <paramref name="remove"/> the cell is then taken off.</summary>
    public bool CheckInitialPosition(string name, int x, int y, bool remove)
    {
        if (!initialPositions.TryGetValue(name, out var cells) || !cells.Contains((x, y))) return false;
        if (remove) cells.Remove((x, y));
        return true;
    }

    /// <summary>
    /// Marks the pieces, in board order: a piece on its own cell plays "Correct"; any other is shaken, hidden and
    /// moved onto a shown cell of its name that no right piece holds. Pieces without an animator are left as they lie.
    /// </summary>
    public void ShowItemResult()
    {
        foreach (var piece in items)
        {
            if (!piece.Exists() || piece.GetComponent<Animator>() is not { } animator) continue;
            animator.Enabled = true;
            if (piece.droppingParent is { } cell && CheckInitialPosition(piece.Name, cell.x, cell.y, true))
                animator.SetTrigger("Correct");
            else StartTask(Correct(piece, animator));
        }
    }

    private IEnumerator Correct(DraggableWithPhysics piece, Animator animator)
    {
        yield return Wait.Seconds(ZONK_AFTER);
        if (!piece.Exists()) yield break;
        animator.SetTrigger("Zonk");
        yield return Wait.Seconds(HIDE_AFTER);
        if (!piece.Exists()) yield break;
        animator.SetTrigger("HideAndShow");
        yield return Wait.Seconds(MOVE_AFTER);
        if (!piece.Exists() || !initialPositions.TryGetValue(piece.Name, out var cells) || cells.Count == 0) yield break;
        var (x, y) = cells[0];
        cells.RemoveAt(0);
        piece.Transform.LocalPosition = new Vector3(x + 0.5f, -y - 0.5f, 0);
    }
}
