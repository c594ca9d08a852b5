using System.Numerics;
using Platform.Runtime;
using Platform.Templates;
using Platform.UI;
using Vantro.Controller;

/// <summary>
/// The Set and match game: each round deals the board's items into groups, shows the groups row by row on a panel
/// for the round's time, then closes the panel and shows one item of one group (the clue) in the slot row; the
/// learner taps its partner on the board. A right tap puts the partner next to the clue and a new clue follows a
/// second later (the lives are whole again); a wrong tap costs a life. The round is won when every group has been
/// matched and lost when a clue's lives are used up. Rounds follow the shared skeleton of the sequence games.
/// </summary>
public class SetandMatchGameManager : VSKGameManager
{
    public const string VIDEO = "set_and_match";
    public const int DECOYS = 3;
    public const float NEXT_ROUND_DELAY = 5f;

    public GridController? GridController;
    public SetandMatchSequenceViewController? gameViewController;
    public VSKDropArea? dropArea;
    public LivesCounter? LivesCounter;
    public MessageViewController? MessageViewController;
    public SceneObject? PauseView;
    public Button? ResumeButton;
    public BgFitter? bgFitter;
    public Vector3 defaultGridPos;

    private SetandMatchItemManager? itemManager;

    /// <summary>True from the end of the panel until the round's result.</summary>
    private bool playing;

    /// <summary>Guesses count only while a round is played, not paused and not between two clues.</summary>
    public bool AcceptsGuesses => playing && !pause;

    protected override void Start()
    {
        Initialize();
        videoFileName = VIDEO;
        bgFitter?.ScaleBgToFit();
        if (GridController != null) defaultGridPos = GridController.Transform.Position;
        itemManager = GetComponent<SetandMatchItemManager>();
        FindContentParts();
        if (gameViewController != null) gameViewController.OnsequenceShown = StartRound;
        BindButtonsAndStart(ResumeButton, PauseGame);
    }

    public void PauseGame(bool value)
    {
        pause = value;
        PauseView?.SetActive(value);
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

    /// <summary>Deals the board and starts the panel; the reason when the round cannot be built.</summary>
    private string? BuildBoard(RoundDefinition definition)
    {
        Log.Info(definition.ToString());
        if (GridController == null || gameViewController == null || dropArea == null || itemManager == null ||
            assetsLoader == null || dynamicObjectParser == null)
            return "the scene lacks its board";
        var length = Math.Max(2, definition.SequenceLength);
        var uniqueItems = definition.UniqueItems;
        List<int> size = uniqueItems < 2 ? [2, 1] : [uniqueItems, length];
        if (GridController.RoundSize(size, out var columns, out var rows) is { } tooLarge) return tooLarge;
        if (length > dropArea.MaxSizeX) return $"{length} slots are more than the slot row's {dropArea.MaxSizeX}";
        var scale = GridController.BoardScale(columns);
        var templates = assetsLoader.LoadAssetsFromFolders(definition.AssetPackage ?? []);
        var parser = dynamicObjectParser;
        var unique = parser.GenerateUniqueObjectList(uniqueItems, templates);
        if (unique.Count == 0) return "the item package has no items";
        var colours = parser.GenerateColorHashtable(definition.ColourPalette, unique);
        var sequence = parser.GenerateSequence(length, unique);
        var board = parser.GenerateObjectLisWithSequence(uniqueItems * length, sequence, unique);
        dropArea.Initialize(length, length < 6 ? 1 : 5f / length);
        var raise = length >= 4 ? length / (length + 3f) : 0;
        GridController.Transform.Position = defaultGridPos + new Vector3(0, raise, 0);
        GridController.Initialize([columns, rows], board.Cast<Template?>().ToList(), colours, scale);
        if (!itemManager.SortGroups(unique, sequence, GridController.items)) return "no group can be dealt from the board";
        gameViewController.Initialize(sequence, itemManager.itemGroups, colours, definition.Speed);
        return null;
    }

    /// <summary>The panel has closed: the learner looks for the first clue's partner.</summary>
    public void StartRound()
    {
        pause = false;
        playing = true;
        EnableUIButtons(true);
        gameViewController?.SceneObject.SetActive(false);
        itemManager?.ToggleItemSelectable(true);
        ResetTimer();
    }

    /// <summary>A group was matched: the board waits for the next clue, lives whole again.</summary>
    public void HoldForNextClue()
    {
        EnableUIButtons(false);
        pause = true;
        LivesCounter?.Reset();
    }

    /// <summary>The next clue is shown: play goes on, Pause and Info with it.</summary>
    public void ContinueRound()
    {
        if (!playing) return;
        pause = false;
        EnableUIButtons(true);
    }

    /// <summary>Ends the round once: the board takes no more guesses.</summary>
    public void RoundFinished(bool result)
    {
        if (!playing) return;
        playing = false;
        pause = true;
        EnableUIButtons(false);
        itemManager?.ToggleItemSelectable(false);
        GridController?.DisableItems();
        ShowRoundResult(result);
    }

    public override void ShowRoundResult(bool result)
    {
        base.ShowRoundResult(result);
        MessageViewController?.ShowResult(result);
        ContinueAfterResult(result);
    }

    public override void DelayToNextRound() => Invoke(nameof(PrepareNewRound), NEXT_ROUND_DELAY);
}
