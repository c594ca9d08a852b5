using Vantro.Controller;

/// <summary>
/// The order game: each round a panel shows a column of items one by one, then closes; the learner drags items
/// from the board, one after another, into a row of slots. When the row is full each slot is marked right or wrong
/// against the item shown at the same place, and the round is won when all are right. No lives and no time limit;
/// the clock counts up while the learner plays. The screen fades between rounds.
/// </summary>
public class ThisBeforeThatGameManager : VSKGameManager
{
    public const float TRANSITION_DELAY = 4f;

    /// <summary>From this many slots on the row is shrunk to span <see cref="ROW_SPAN"/> units.</summary>
    public const int SHRINK_ROW_FROM = 6;

    public const float ROW_SPAN = 5f;

    /// <summary>The panel that shows the round's order before play.</summary>
    public GameSequenceViewController? GameSequenceViewController;

    /// <summary>The row of slots the board's items are dragged into.</summary>
    public VSKDropArea? DropArea;

    /// <summary>Shows <see cref="GameTime"/>.</summary>
    public RoundTimer? RoundTimer;

    /// <summary>The round's clock: the description's speed plus the seconds played.</summary>
    public float GameTime;

    protected override void Start()
    {
        Initialize();
        videoFileName = "this_before_that";
        FindContentParts();
        boardInput = GridController?.GetComponent<DraggableGridDecorator>();
        if (DropArea != null) DropArea.OnRoundComplete = _ => RowComplete();
        if (GameSequenceViewController != null) GameSequenceViewController.OnsequenceShown = StartRound;
        BindButtonsAndStart();
    }

    public override void PrepareNewRound() => PrepareRound(DECOYS, BuildBoard);

    /// <summary>Shows the order on the panel and builds the board and the empty row behind it; the reason when the round cannot be built.</summary>
    private string? BuildBoard(RoundDefinition definition)
    {
        if (GridController == null || GameSequenceViewController == null || DropArea == null) return "the scene lacks its board";
        if (GridController.RoundSize(definition.GridSize, out var columns, out var rows) is { } tooLarge) return tooLarge;
        if (DrawUniqueItems(definition, out var unique) is { } none) return none;
        var parser = dynamicObjectParser!;
        var board = parser.GenerateObjectList(columns * rows, unique);
        var colours = parser.GenerateColorHashtable(definition.ColourPalette, unique);
        var sequence = parser.GenerateSequence(Math.Max(1, definition.SequenceLength), board);
        if (sequence.Count > DropArea.MaxSizeX) return $"a sequence of {sequence.Count} does not fit the {DropArea.MaxSizeX} slots";
        GameTime = definition.Speed;
        if (RoundTimer != null) RoundTimer.Timer = GameTime;
        GameSequenceViewController.Initialize(sequence, colours, definition.Speed);
        var n = sequence.Count;
        DropArea.Initialize(n, n < SHRINK_ROW_FROM ? 1 : ROW_SPAN / n);
        GridController.Initialize([columns, rows], board.Cast<Template?>().ToList(), colours, GridController.BoardScale(columns));
        return null;
    }

    /// <summary>The panel's time is over: the panel closes and the learner plays.</summary>
    public void StartRound()
    {
        if (!BeginPlay()) return;
        GameSequenceViewController?.SceneObject.SetActive(false);
    }

    /// <summary>The row is full: the slots are marked, and the round is right when every slot is.</summary>
    private void RowComplete()
    {
        if (Phase != GamePhase.Playing) return;
        var names = GameSequenceViewController?.GetItemsSequence() ?? [];
        RoundFinished(HighlightSequence(names) == names.Length);
    }

    /// <summary>Marks each slot right when its item carries the name shown at that place; the number of right slots.</summary>
    public int HighlightSequence(string[] names)
    {
        var placed = DropArea?.currentSequence ?? [];
        var matches = 0;
        for (var i = 0; i < placed.Count; i++)
        {
            var right = i < names.Length && placed[i].SceneObject.Name == names[i];
            if (right) matches++;
            placed[i].GetComponent<Highlight>()?.EnableHiglight(right);
        }
        return matches;
    }

    /// <summary>Every item stands still for good.</summary>
    public override void ShowRoundResult(bool result)
    {
        base.ShowRoundResult(result);
        foreach (var draggable in SceneObject.FindComponents<VSKDraggable>()) draggable.Disable();
    }

    public override void DelayToNextRound() => Invoke(nameof(TransitionToNewRound), TRANSITION_DELAY);

    /// <summary>The clock counts up.</summary>
    protected override void PlayFrame()
    {
        GameTime += Time.DeltaTime;
        if (RoundTimer != null) RoundTimer.Timer = GameTime;
    }
}
