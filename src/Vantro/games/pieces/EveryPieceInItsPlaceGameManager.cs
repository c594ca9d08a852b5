using Platform.Runtime;
using Platform.Templates;
using Platform.UI;

/// <summary>
/// The every piece in its place game: each round shows a few different pieces on the board for a while; then the
/// screen shakes, the pieces drop into a pile and the learner drags every piece back onto a cell. The round is
/// right when each piece lies where it was shown; wrong pieces are then moved onto their own cells, the screen
/// fades and the next round follows. No lives, no countdown: the time taken runs from the fall to the last piece
/// placed. Rounds follow the shared skeleton of the sequence games (prepare, play, result).
/// </summary>
public class EveryPieceInItsPlaceGameManager : VSKGameManager
{
    public const string VIDEO = "every_piece_in_its_place";
    public const float FALL_AFTER_SHAKE = 0.5f;
    public const float NEXT_ROUND_DELAY = 4.5f;

    public GridController? GridController;
    public MessageViewController? MessageViewController;
    public Fade? Fade;
    public SceneObject? PauseView;
    public Button? ResumeButton;

    private ShakeCamera? shakeCamera;
    private DropAreaGridDecorator? gridDecorator;

    /// <summary>True from the fall of the pieces until the round's result (the board takes drags only then).</summary>
    private bool playing;

    protected override void Start()
    {
        Initialize();
        videoFileName = VIDEO;
        FindContentParts();
        shakeCamera = GetComponent<ShakeCamera>();
        gridDecorator = GridController?.GetComponent<DropAreaGridDecorator>();
        if (gridDecorator != null) gridDecorator.OnRoundFinished = RoundFinished;
        BindButtonsAndStart(ResumeButton, PauseGame);
    }

    public void PauseGame(bool value)
    {
        pause = value;
        PauseView?.SetActive(value);
        SyncBoardInput();
    }

    public override void PrepareNewRound()
    {
        if (CheckPracticeIncorrectThreshold()) return;
        pause = true;
        playing = false;
        SyncBoardInput();
        EnableUIButtons(false);
        BuildRound(0, BuildBoard);
    }

    /// <summary>
    /// Lays out the round's pieces, each once on a cell of its own, and times the shake and the fall; the reason
    /// when the round cannot be built.
    /// </summary>
    private string? BuildBoard(RoundDefinition definition)
    {
        if (GridController == null || gridDecorator == null || assetsLoader == null || dynamicObjectParser == null)
            return "the scene lacks its board";
        if (GridController.RoundSize(definition.GridSize, out var columns, out var rows) is { } tooLarge) return tooLarge;
        var scale = GridController.BoardScale(columns);
        var templates = assetsLoader.LoadAssetsFromFolders(definition.AssetPackage ?? []);
        var parser = dynamicObjectParser;
        var unique = parser.GenerateUniqueObjectList(definition.UniqueItems, templates);
        if (unique.Count == 0) return "the item package has no items";
        var sequence = parser.GenerateSequence(Math.Max(1, definition.SequenceLength), unique);
        if (sequence.Count > columns * rows) return $"{sequence.Count} pieces do not fit a {columns}x{rows} grid";
        var colours = parser.GenerateColorHashtable(definition.ColourPalette, unique);
        var board = parser.DistributeSequence(sequence, columns * rows);
        GridController.Initialize([columns, rows], board, colours, scale);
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
        pause = false;
        playing = true;
        EnableUIButtons(true);
        GridController?.EnableItems();
        ResetTimer();
        SyncBoardInput();
    }

    /// <summary>The board takes drags only while a round is played and not paused.</summary>
    private void SyncBoardInput() => gridDecorator?.SetAcceptingInput(playing && !pause);

    /// <summary>Ends the round once: the pieces take no more drags and the clock stops.</summary>
    public void RoundFinished(bool result)
    {
        if (!playing) return;
        playing = false;
        EnableUIButtons(false);
        GridController?.DisableItems();
        pause = true;
        SyncBoardInput();
        ShowRoundResult(result);
    }

    public override void ShowRoundResult(bool result)
    {
        base.ShowRoundResult(result);
        gridDecorator?.ShowItemResult();
        MessageViewController?.ShowResult(result);
        ContinueAfterResult(result);
    }

    public override void DelayToNextRound() => Invoke(nameof(TransitionToNewRound), NEXT_ROUND_DELAY);

    /// <summary>The screen fades out, the next round is built behind it, and the screen fades in again.</summary>
    public void TransitionToNewRound()
    {
        if (Fade == null)
        {
            PrepareNewRound();
            return;
        }
        Fade.FadeIn(PrepareNewRound);
        Fade.FadeOut(null);
    }

    /// <summary>
    /// Abandons the round unanswered (the pause overlay closes, the clock and the board stop) and builds a new one
    /// with a new question.
    /// </summary>
    public void RestartRound()
    {
        playing = false;
        PauseGame(false);
        pause = true;
        CancelInvoke(nameof(ShakeCameraAnimation));
        CancelInvoke(nameof(StartRound));
        EnableUIButtons(false);
        TransitionToNewRound();
    }

    protected override void Update()
    {
        base.Update();
        SyncBoardInput();
    }
}
