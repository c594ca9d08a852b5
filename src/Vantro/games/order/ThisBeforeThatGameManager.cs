using Platform.Runtime;
using Platform.Templates;
using Platform.UI;
using Vantro.Controller;

/// <summary>
/// The order game: each round a panel shows a column of items one by one, then closes; the learner drags items
/// from the board, one after another, into a row of slots. When the row is full each slot is marked right or wrong
/// against the item shown at the same place, and the round is won when all are right. No lives and no time limit;
/// the clock counts up while the learner plays. Rounds follow the shared skeleton of the sequence games, with a
/// fade between them.
/// </summary>
public class ThisBeforeThatGameManager : VSKGameManager
{
    public const string VIDEO = "this_before_that";
    public const int DECOYS = 3;
    public const float NEXT_ROUND_DELAY = 4f;

    /// <summary>From this many slots on the row is shrunk to span <see cref="ROW_SPAN"/> units.</summary>
    public const int SHRINK_ROW_FROM = 6;

    public const float ROW_SPAN = 5f;

    public GameSequenceViewController? GameSequenceViewController;
    public GridController? GridController;
    public VSKDropArea? DropArea;
    public RoundTimer? RoundTimer;
    public MessageViewController? MessageViewController;
    public Fade? Fade;
    public SceneObject? PauseView;
    public Button? ResumeButton;

    /// <summary>The round's clock: the description's speed plus the seconds played.</summary>
    public float GameTime;

    private DraggableGridDecorator? dragDecorator;

    /// <summary>True from the panel's close until the row is full (the board takes drags only then).</summary>
    private bool playing;

    protected override void Start()
    {
        Initialize();
        videoFileName = VIDEO;
        FindContentParts();
        dragDecorator = GridController?.GetComponent<DraggableGridDecorator>();
        SyncBoardInput();
        if (DropArea != null) DropArea.OnRoundComplete = _ => RoundFinished();
        if (GameSequenceViewController != null) GameSequenceViewController.OnsequenceShown = StartRound;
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
        if (RoundCounter != null) RoundCounter.CurrentRound = questionCounter + 1;
        BuildRound(DECOYS, BuildBoard);
    }

    /// <summary>Shows the order on the panel and builds the board and the empty row behind it; the reason when the round cannot be built.</summary>
    private string? BuildBoard(RoundDefinition definition)
    {
        if (GridController == null || GameSequenceViewController == null || DropArea == null || assetsLoader == null ||
            dynamicObjectParser == null)
            return "the scene lacks its board";
        if (GridController.RoundSize(definition.GridSize, out var columns, out var rows) is { } tooLarge) return tooLarge;
        var scale = GridController.BoardScale(columns);
        var templates = assetsLoader.LoadAssetsFromFolders(definition.AssetPackage ?? []);
        var parser = dynamicObjectParser;
        var unique = parser.GenerateUniqueObjectList(definition.UniqueItems, templates);
        if (unique.Count == 0) return "the item package has no items";
        var board = parser.GenerateObjectList(columns * rows, unique);
        var colours = parser.GenerateColorHashtable(definition.ColourPalette, unique);
        var sequence = parser.GenerateSequence(Math.Max(1, definition.SequenceLength), board);
        if (sequence.Count > DropArea.MaxSizeX) return $"a sequence of {sequence.Count} does not fit the {DropArea.MaxSizeX} slots";
        GameTime = definition.Speed;
        GameSequenceViewController.Initialize(sequence, colours, definition.Speed);
        var n = sequence.Count;
        DropArea.Initialize(n, n < SHRINK_ROW_FROM ? 1 : ROW_SPAN / n);
        GridController.Initialize([columns, rows], board.Cast<Template?>().ToList(), colours, scale);
        return null;
    }

    /// <summary>The panel's time is over: the panel closes and the learner plays.</summary>
    public void StartRound()
    {
        pause = false;
        playing = true;
        EnableUIButtons(true);
        GameSequenceViewController?.SceneObject.SetActive(false);
        ResetTimer();
        SyncBoardInput();
    }

    /// <summary>The board takes drags only while a round is played and not paused.</summary>
    private void SyncBoardInput() => dragDecorator?.SetAcceptingInput(playing && !pause);

    /// <summary>The row is full: every item stands still, the slots are marked and the round's answer follows, once.</summary>
    public void RoundFinished()
    {
        if (!playing) return;
        playing = false;
        pause = true;
        EnableUIButtons(false);
        foreach (var draggable in SceneObject.FindComponents<VSKDraggable>()) draggable.Disable();
        SyncBoardInput();
        var names = GameSequenceViewController?.GetItemsSequence() ?? [];
        var matches = HighlightSequence(names);
        ShowRoundResult(matches == names.Length);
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

    public override void ShowRoundResult(bool result)
    {
        base.ShowRoundResult(result);
        MessageViewController?.ShowResult(result);
        ContinueAfterResult(result);
    }

    public override void DelayToNextRound() => Invoke(nameof(TransitionToNewRound), NEXT_ROUND_DELAY);

    /// <summary>The screen fades; the next round is built behind the fade, which then clears.</summary>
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

    protected override void Update()
    {
        base.Update();
        if (!pause)
        {
            GameTime += Time.DeltaTime;
            if (RoundTimer != null) RoundTimer.Timer = GameTime;
        }
        SyncBoardInput();
    }
}
