/// <summary>
/// Spot the sequence: each round first drops its sequence into the display, then items roll one after another
/// down the surface, past the gate to the exit, the sequence among random ones and faster each time it is queued
/// again. A press of either check button is right when the recent items hold the sequence without a gap; a wrong
/// press costs a life. The round is won by a right press and lost with the last life; the next round follows five
/// seconds after the result. The surface spawns only while the round is live.
/// </summary>
public class SpotTheSequenceGameManager : VSKGameManager
{
    public SpotTheSequenceViewController? SpotTheSequenceViewController;
    public SequenceSurfaceController? SequenceSurfaceController;
    public BottomSequenceView? BottomSequenceView;
    public Button? CheckResultButton;
    public Button? CheckResultVisualButton;

    protected override void Start()
    {
        Initialize();
        videoFileName = "spot_the_sequence";
        GameLayers.NonCollision();
        FindContentParts();
        boardInput = SequenceSurfaceController;
        CheckResultButton?.OnClick.AddListener(CheckRoundResult);
        CheckResultVisualButton?.OnClick.AddListener(CheckRoundResult);
        if (SpotTheSequenceViewController != null) SpotTheSequenceViewController.OnsequenceShown = StartRound;
        BindButtonsAndStart();
    }

    /// <summary>Pause, info and both check buttons; the visual one is shown only when live, its hint in round 1 only.</summary>
    public override void EnableUIButtons(bool value)
    {
        base.EnableUIButtons(value);
        if (CheckResultButton != null) CheckResultButton.Interactable = value;
        if (CheckResultVisualButton == null) return;
        CheckResultVisualButton.SceneObject.SetActive(value);
        if (RoundCounter is { CurrentRound: > 1 } && CheckResultVisualButton.GetComponent<Animator>() is { } hint)
            hint.Enabled = false;
    }

    public override void PrepareNewRound() => PrepareRound(DECOYS, DrawRound);

    /// <summary>Draws the round and starts the display; the reason when the round cannot be built.</summary>
    private string? DrawRound(RoundDefinition definition)
    {
        if (SpotTheSequenceViewController == null || SequenceSurfaceController == null) return "the scene lacks its surface";
        if (DrawUniqueItems(definition, out var unique, RollingItems.Of) is { } none) return none;
        var parser = dynamicObjectParser!;
        var colours = parser.GenerateColorHashtable(definition.ColourPalette, unique);
        var sequence = parser.GenerateSequence(Math.Max(1, definition.SequenceLength), unique);
        if (BottomSequenceView != null && sequence.Count > BottomSequenceView.MaxSizeX)
            return $"a sequence of {sequence.Count} does not fit";
        SpotTheSequenceViewController.Initialize(sequence, colours, definition.Speed);
        SequenceSurfaceController.Initialize(sequence, colours, unique, definition.AltSpeed);
        BottomSequenceView?.Initialize(sequence, colours);
        return null;
    }

    /// <summary>The display's time is over: the items start to roll and the check buttons count.</summary>
    public void StartRound()
    {
        if (!BeginPlay()) return;
        SpotTheSequenceViewController?.SceneObject.SetActive(false);
        SequenceSurfaceController?.StartGenerating();
    }

    /// <summary>Either check button: right ends the round won, wrong costs a life (and the last one the round).</summary>
    public void CheckRoundResult()
    {
        if (!BoardLive || SequenceSurfaceController == null) return;
        if (SequenceSurfaceController.IsSequenceCorrect())
        {
            RoundFinished(true);
            return;
        }
        SequenceSurfaceController.ShowIncorrectFeadback();
        LoseLife();
    }

    /// <summary>The spawner stops (the items on the surface roll on) and the bottom strip shows the sequence with the result.</summary>
    public override void ShowRoundResult(bool result)
    {
        base.ShowRoundResult(result);
        SequenceSurfaceController?.Stop();
        BottomSequenceView?.ShowSequenceWithResult(result);
    }

    public override void DelayToNextRound() => Invoke(nameof(PrepareNewRound), NEXT_ROUND_DELAY);
}
