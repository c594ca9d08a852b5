using Platform.Runtime;
using Platform.Templates;
using Platform.UI;
using Vantro.Service;

/// <summary>
/// The hidden objects game: each round shows a bar of items and a grid full of items; within the countdown the
/// learner taps on the grid every item of the bar. A wrong tap costs a life; the round is won when the bar is
/// cleared and lost when the time or the lives run out. Rounds follow the shared skeleton of the sequence games:
/// prepare (paused, 3-2-1), play, result, and the next round five seconds later.
/// </summary>
public class HiddenObjectGameManager : VSKGameManager
{
    public const string VIDEO = "hidden_objects";
    public const int DECOYS = 3;
    public const float NEXT_ROUND_DELAY = 5f;
    public const float HIGHLIGHT_DELAY = 4f;

    public GridController? GridController;
    public HiddenObjectSequenceViewController? SequenceViewController;
    public RoundTimer? RoundTimer;
    public LivesCounter? LivesCounter;
    public RoundStartCounter? StartRoundCounter;
    public MessageViewController? MessageViewController;
    public SceneObject? PauseView;
    public Button? ResumeButton;

    /// <summary>Seconds left in the current round.</summary>
    public float GameTime;

    private ClickableGridDecorator? gridDecorator;

    /// <summary>True from the start of play until the round's result (the board takes taps only then).</summary>
    private bool playing;

    protected override void Start()
    {
        Initialize();
        videoFileName = VIDEO;
        FindContentParts();
        gridDecorator = GridController?.GetComponent<ClickableGridDecorator>();
        if (gridDecorator != null) gridDecorator.OnWrongAnswer = LoseLife;
        if (SequenceViewController != null) SequenceViewController.OnSequenceCleared = () => RoundFinished(true);
        if (StartRoundCounter != null) StartRoundCounter.OnAnimationFinished = StartRound;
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
        EnableUIButtons(false);
        LivesCounter?.Reset();
        if (RoundCounter != null) RoundCounter.CurrentRound = questionCounter + 1;
        BuildRound(DECOYS, BuildBoard);
    }

    /// <summary>Builds the board and shows the countdown; the reason when the round cannot be built.</summary>
    private string? BuildBoard(RoundDefinition definition)
    {
        if (GridController == null || SequenceViewController == null || assetsLoader == null || dynamicObjectParser == null)
            return "the scene lacks its board";
        if (GridController.RoundSize(definition.GridSize, out var columns, out var rows) is { } tooLarge) return tooLarge;
        var scale = GridController.BoardScale(columns);
        var templates = assetsLoader.LoadAssetsFromFolders(definition.AssetPackage ?? []);
        var parser = dynamicObjectParser;
        var unique = parser.GenerateUniqueObjectList(definition.UniqueItems, templates);
        if (unique.Count == 0) return "the item package has no items";
        var colours = parser.GenerateColorHashtable(definition.ColourPalette, unique);
        var sequence = parser.GenerateSequence(Math.Max(1, definition.SequenceLength), unique);
        if (sequence.Count > SequenceViewController.MaxSizeX || sequence.Count > columns * rows)
            return $"a sequence of {sequence.Count} does not fit";
        var board = parser.GenerateObjectLisWithSequence(columns * rows, sequence, unique);
        GameTime = definition.Speed;
        SequenceViewController.Initialize(sequence, colours);
        GridController.Initialize([columns, rows], board.Cast<Template?>().ToList(), colours, scale);
        StartRoundCounter?.SetTimer(definition.Speed);
        RoundTimer?.SceneObject.SetActive(false);
        StartRoundCounter?.SceneObject.SetActive(true);
        return null;
    }

    public void StartRound()
    {
        StartRoundCounter?.SceneObject.SetActive(false);
        RoundTimer?.SceneObject.SetActive(true);
        pause = false;
        playing = true;
        EnableUIButtons(true);
        ResetTimer();
        SyncBoardInput();
    }

    /// <summary>The board takes taps only while a round is played and not paused.</summary>
    private void SyncBoardInput() => gridDecorator?.SetAcceptingInput(playing && !pause);

    private void LoseLife()
    {
        if (!playing || LivesCounter == null) return;
        LivesCounter.Lives -= 1;
        if (LivesCounter.Lives <= 0) RoundFinished(false);
    }

    /// <summary>Ends the round once: the clock stops and the board takes no more taps.</summary>
    public void RoundFinished(bool result)
    {
        if (!playing) return;
        playing = false;
        pause = true;
        EnableUIButtons(false);
        GridController?.DisableItems();
        SyncBoardInput();
        ShowRoundResult(result);
    }

    public override void ShowRoundResult(bool result)
    {
        base.ShowRoundResult(result);
        SequenceViewController?.HighlightIncorrect();
        gridDecorator?.HighligtRemaining(HIGHLIGHT_DELAY);
        MessageViewController?.ShowResult(result);
        ContinueAfterResult(result);
    }

    public override void DelayToNextRound() => Invoke(nameof(PrepareNewRound), NEXT_ROUND_DELAY);

    protected override void Update()
    {
        base.Update();
        if (!pause)
        {
            GameTime -= Time.DeltaTime;
            if (GameTime < 0)
            {
                GameTime = 0;
                RoundFinished(false);
            }
        }
        if (RoundTimer != null) RoundTimer.Timer = GameTime;
        SyncBoardInput();
    }
}
