using System.Numerics;
using Vantro.Controller;

/// <summary>
/// The Set and match game: each round deals the board's items into groups, shows the groups row by row on a panel
/// for the round's time, then closes the panel and shows one item of one group (the clue) in the slot row; the
/// learner taps its partner on the board. A right tap puts the partner next to the clue and a new clue follows a
/// second later (the lives are whole again); a wrong tap costs a life. The round is won when every group has been
/// matched and lost when a clue's lives are used up; the next round follows five seconds after the result.
/// </summary>
public class SetandMatchGameManager : VSKGameManager
{
    public SetandMatchSequenceViewController? gameViewController;
    public VSKDropArea? dropArea;
    public BgFitter? bgFitter;
    public Vector3 defaultGridPos;

    private SetandMatchItemManager? itemManager;

    protected override void Start()
    {
        Initialize();
        videoFileName = "set_and_match";
        bgFitter?.ScaleBgToFit();
        if (GridController != null) defaultGridPos = GridController.Transform.Position;
        itemManager = GetComponent<SetandMatchItemManager>();
        boardInput = itemManager;
        FindContentParts();
        if (gameViewController != null) gameViewController.OnsequenceShown = StartRound;
        BindButtonsAndStart();
    }

    public override void PrepareNewRound() => PrepareRound(DECOYS, BuildBoard);

    /// <summary>Deals the board and starts the panel; the reason when the round cannot be built.</summary>
    private string? BuildBoard(RoundDefinition definition)
    {
        Log.Info(definition.ToString());
        if (GridController == null || gameViewController == null || dropArea == null || itemManager == null)
            return "the scene lacks its board";
        var length = Math.Max(2, definition.SequenceLength);
        var uniqueItems = definition.UniqueItems;
        List<int> size = uniqueItems < 2 ? [2, 1] : [uniqueItems, length];
        if (GridController.RoundSize(size, out var columns, out var rows) is { } tooLarge) return tooLarge;
        if (length > dropArea.MaxSizeX) return $"{length} slots are more than the slot row's {dropArea.MaxSizeX}";
        if (DrawUniqueItems(definition, out var unique) is { } none) return none;
        var scale = GridController.BoardScale(columns);
        var parser = dynamicObjectParser!;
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
        if (!BeginPlay()) return;
        gameViewController?.SceneObject.SetActive(false);
        itemManager?.ToggleItemSelectable(true);
    }

    public override void DelayToNextRound() => Invoke(nameof(PrepareNewRound), NEXT_ROUND_DELAY);
}
