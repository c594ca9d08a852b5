/// <summary>
/// The every piece in its place game: each round shows a few different pieces on the board for a while; then the
/// screen shakes, the pieces drop into a pile and the learner drags every piece back onto a cell. The round is
/// right when each piece lies where it was shown; wrong pieces are then moved onto their own cells, the screen
/// fades and the next round follows. No lives, no countdown: the time taken runs from the fall to the last piece
/// placed.
/// </summary>
public class EveryPieceInItsPlaceGameManager : VSKGameManager
{
    /// <summary>Seconds from the start of the shake to the fall of the pieces.</summary>
    public const float FALL_AFTER_SHAKE = 0.5f;

    public const float TRANSITION_DELAY = 4.5f;

    private ShakeCamera? shakeCamera;
    private DropAreaGridDecorator? gridDecorator;

    protected override void Start()
    {
        Initialize();
        videoFileName = "every_piece_in_its_place";
        FindContentParts();
        shakeCamera = GetComponent<ShakeCamera>();
        gridDecorator = GridController?.GetComponent<DropAreaGridDecorator>();
        boardInput = gridDecorator;
        if (gridDecorator != null) gridDecorator.OnRoundFinished = RoundFinished;
        BindButtonsAndStart();
    }

    public override void PrepareNewRound() => PrepareRound(0, BuildBoard);

    /// <summary>
    /// Lays out the round's pieces, each once on a cell of its own, and times the shake and the fall; the reason
    /// when the round cannot be built.
    /// </summary>
    private string? BuildBoard(RoundDefinition definition)
    {
        if (GridController == null || gridDecorator == null) return "the scene lacks its board";
        if (DrawUniqueItems(definition, out var unique) is { } none) return none;
        if (GridController.RoundSize(definition.GridSize, out var columns, out var rows) is { } tooLarge) return tooLarge;
        var parser = dynamicObjectParser!;
        var sequence = parser.GenerateSequence(Math.Max(1, definition.SequenceLength), unique);
        if (sequence.Count > columns * rows) return $"{sequence.Count} pieces do not fit a {columns}x{rows} grid";
        var colours = parser.GenerateColorHashtable(definition.ColourPalette, unique);
        var board = parser.DistributeSequence(sequence, columns * rows);
        GridController.Initialize([columns, rows], board, colours, GridController.BoardScale(columns));
        Invoke(nameof(ShakeCameraAnimation), definition.Speed);
        Invoke(nameof(StartRound), definition.Speed + FALL_AFTER_SHAKE);
        return null;
    }

    public void ShakeCameraAnimation()
    {
        _audio?.PlaySfx("screen_shake");
        shakeCamera?.StartShaking();
    }

    /// <summary>The pieces fall and the clock starts.</summary>
    public void StartRound()
    {
        if (!BeginPlay()) return;
        GridController?.EnableItems();
    }

    /// <summary>The pieces take no more drags; the wrong ones are marked and then moved onto their own cells.</summary>
    public override void ShowRoundResult(bool result)
    {
        base.ShowRoundResult(result);
        GridController?.DisableItems();
        gridDecorator?.ShowItemResult();
    }

    public override void DelayToNextRound() => Invoke(nameof(TransitionToNewRound), TRANSITION_DELAY);

    /// <summary>
    /// Abandons the round unanswered (the pause overlay closes, the clock and the board stop) and builds a new one
    /// with a new question.
    /// </summary>
    public void RestartRound()
    {
        PauseGame(false);
        CancelInvoke(nameof(ShakeCameraAnimation));
        CancelInvoke(nameof(StartRound));
        AbandonRound();
        TransitionToNewRound();
    }
}
