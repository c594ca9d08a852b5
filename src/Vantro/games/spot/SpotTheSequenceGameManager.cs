using Platform.Animation;
using Platform.Runtime;
using Platform.UI;

/// <summary>
/// Spot the sequence: each round first drops its sequence into the display, then items roll one after another
/// down the surface, past the gate to the exit, the sequence among random ones and faster each time it is queued
/// again. A press of either check button is right when the recent items hold the sequence without a gap; a wrong
/// press costs a life. The round is won by a right press and lost with the last life. Rounds follow the shared
/// skeleton of the sequence games: prepare (paused, the display), play, result, the next round five seconds later.
/// </summary>
public class SpotTheSequenceGameManager : VSKGameManager
{
    public const string VIDEO = "spot_the_sequence";
    public const int DECOYS = 3;
    public const float NEXT_ROUND_DELAY = 5f;

    public SpotTheSequenceViewController? SpotTheSequenceViewController;
    public SequenceSurfaceController? SequenceSurfaceController;
    public BottomSequenceView? BottomSequenceView;
    public Button? CheckResultButton;
    public Button? CheckResultVisualButton;
    public LivesCounter? LivesCounter;
    public MessageViewController? MessageViewController;
    public SceneObject? PauseView;
    public Button? ResumeButton;


    /// <summary>True from the start of play until the round's result (the check buttons count only then).</summary>
    private bool playing;

    protected override void Start()
    {
        Initialize();
        videoFileName = VIDEO;
        GameLayers.NonCollision();
        FindContentParts();
        CheckResultButton?.OnClick.AddListener(CheckRoundResult);
        CheckResultVisualButton?.OnClick.AddListener(CheckRoundResult);
        if (SpotTheSequenceViewController != null) SpotTheSequenceViewController.OnsequenceShown = StartRound;
        BindButtonsAndStart(ResumeButton, PauseGame);
    }

    /// <summary>The pause holds the spawner too; the items already rolling keep rolling.</summary>
    public void PauseGame(bool value)
    {
        pause = value;
        SequenceSurfaceController?.Pause(value);
        PauseView?.SetActive(value);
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

    public override void PrepareNewRound()
    {
        if (CheckPracticeIncorrectThreshold()) return;
        pause = true;
        playing = false;
        EnableUIButtons(false);
        LivesCounter?.Reset();
        if (RoundCounter != null) RoundCounter.CurrentRound = questionCounter + 1;
        BuildRound(DECOYS, DrawRound);
    }

    /// <summary>Draws the round and starts the display; the reason when the round cannot be built.</summary>
    private string? DrawRound(RoundDefinition definition)
    {
        if (SpotTheSequenceViewController == null || SequenceSurfaceController == null || assetsLoader == null ||
            dynamicObjectParser == null)
            return "the scene lacks its surface";
        var parser = dynamicObjectParser;
        var templates = RollingItems.Of(assetsLoader.LoadAssetsFromFolders(definition.AssetPackage ?? []));
        var unique = parser.GenerateUniqueObjectList(definition.UniqueItems, templates);
        if (unique.Count == 0) return "the item package has no items";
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
        pause = false;
        playing = true;
        EnableUIButtons(true);
        SpotTheSequenceViewController?.SceneObject.SetActive(false);
        SequenceSurfaceController?.StartGenerating();
        ResetTimer();
    }

    /// <summary>Either check button: right ends the round won, wrong costs a life (and the last one the round).</summary>
    public void CheckRoundResult()
    {
        if (!playing || pause || SequenceSurfaceController == null) return;
        if (SequenceSurfaceController.IsSequenceCorrect())
        {
            RoundFinished(true);
            return;
        }
        if (LivesCounter != null) LivesCounter.Lives -= 1;
        SequenceSurfaceController.ShowIncorrectFeadback();
        if (LivesCounter is { Lives: <= 0 }) RoundFinished(false);
    }

    /// <summary>Ends the round once: the spawner stops (the items on the surface roll on) and the buttons go off.</summary>
    public void RoundFinished(bool result)
    {
        if (!playing) return;
        playing = false;
        pause = true;
        EnableUIButtons(false);
        SequenceSurfaceController?.Stop();
        ShowRoundResult(result);
    }

    public override void ShowRoundResult(bool result)
    {
        base.ShowRoundResult(result);
        BottomSequenceView?.ShowSequenceWithResult(result);
        MessageViewController?.ShowResult(result);
        ContinueAfterResult(result);
    }

    public override void DelayToNextRound() => Invoke(nameof(PrepareNewRound), NEXT_ROUND_DELAY);
}
