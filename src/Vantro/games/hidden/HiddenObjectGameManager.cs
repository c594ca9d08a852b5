/// <summary>
/// The hidden objects game: each round shows a bar of items and a grid full of items; within the countdown the
/// learner taps on the grid every item of the bar. A wrong tap costs a life; the round is won when the bar is
/// cleared and lost when the time or the lives run out. The round is shown with a 3-2-1; the next one follows five
/// seconds after the result.
/// </summary>
public class HiddenObjectGameManager : VSKGameManager
{
    /// <summary>Seconds after the result when the board's items not found blink.</summary>
    public const float HIGHLIGHT_DELAY = 4f;

    /// <summary>The bar of the items to find on the board.</summary>
    public HiddenObjectSequenceViewController? SequenceViewController;

    /// <summary>The round's countdown, and the 3-2-1 before it (which shows the round's time meanwhile).</summary>
    public RoundTimer? RoundTimer;
    public RoundStartCounter? StartRoundCounter;

    /// <summary>Seconds left in the current round.</summary>
    public float GameTime;

    private ClickableGridDecorator? gridDecorator;

    protected override void Start()
    {
        Initialize();
        videoFileName = "hidden_objects";
        FindContentParts();
        gridDecorator = GridController?.GetComponent<ClickableGridDecorator>();
        boardInput = gridDecorator;
        if (gridDecorator != null) gridDecorator.OnWrongAnswer = () => LoseLife();
        if (SequenceViewController != null) SequenceViewController.OnSequenceCleared = () => RoundFinished(true);
        if (StartRoundCounter != null) StartRoundCounter.OnAnimationFinished = StartRound;
        BindButtonsAndStart();
    }

    public override void PrepareNewRound() => PrepareRound(DECOYS, BuildBoard);

    /// <summary>Builds the board and shows the countdown; the reason when the round cannot be built.</summary>
    private string? BuildBoard(RoundDefinition definition)
    {
        if (GridController == null || SequenceViewController == null) return "the scene lacks its board";
        if (GridController.RoundSize(definition.GridSize, out var columns, out var rows) is { } tooLarge) return tooLarge;
        if (DrawUniqueItems(definition, out var unique) is { } none) return none;
        var parser = dynamicObjectParser!;
        var scale = GridController.BoardScale(columns);
        var colours = parser.GenerateColorHashtable(definition.ColourPalette, unique);
        var sequence = parser.GenerateSequence(Math.Max(1, definition.SequenceLength), unique);
        if (sequence.Count > SequenceViewController.MaxSizeX || sequence.Count > columns * rows)
            return $"a sequence of {sequence.Count} does not fit";
        var board = parser.GenerateObjectLisWithSequence(columns * rows, sequence, unique);
        GameTime = definition.Speed;
        if (RoundTimer != null) RoundTimer.Timer = GameTime;
        SequenceViewController.Initialize(sequence, colours);
        GridController.Initialize([columns, rows], board.Cast<Template?>().ToList(), colours, scale);
        StartRoundCounter?.SetTimer(definition.Speed);
        RoundTimer?.SceneObject.SetActive(false);
        StartRoundCounter?.SceneObject.SetActive(true);
        return null;
    }

    /// <summary>The 3-2-1 is over: the round's clock shows and runs.</summary>
    public void StartRound()
    {
        if (!BeginPlay()) return;
        StartRoundCounter?.SceneObject.SetActive(false);
        RoundTimer?.SceneObject.SetActive(true);
    }

    /// <summary>The bar's items not found blink on the bar now, and on the board four seconds later.</summary>
    public override void ShowRoundResult(bool result)
    {
        base.ShowRoundResult(result);
        GridController?.DisableItems();
        SequenceViewController?.HighlightIncorrect();
        gridDecorator?.HighligtRemaining(HIGHLIGHT_DELAY);
    }

    public override void DelayToNextRound() => Invoke(nameof(PrepareNewRound), NEXT_ROUND_DELAY);

    /// <summary>The countdown: at 0 the round is lost.</summary>
    protected override void PlayFrame()
    {
        GameTime -= Time.DeltaTime;
        if (GameTime < 0) GameTime = 0;
        if (RoundTimer != null) RoundTimer.Timer = GameTime;
        if (GameTime <= 0) RoundFinished(false);
    }
}
