using Platform.Input;
using Platform.Runtime;

namespace Vantro.Tests.Games;

/// <summary>
/// Spot the sequence at a child's pace: the child reads the sequence as its pictures drop into the display, then
/// watches the pictures come out on the surface and presses the check button once the sequence has gone by; a
/// wrong round presses before the sequence has come by.
/// </summary>
[Collection("app")]
public sealed class PlayThroughSpotTheSequenceTests : PlayThroughTest
{
    private const string TOPIC = "Remember the Row";

    private readonly List<string> _sequence = new();
    private readonly List<SceneObject> _seenOnDisplay = new();
    private readonly List<SceneObject> _spawned = new();
    private bool _displayWasShown;

    protected override string Topic => TOPIC;

    protected override int SoakSeed => 13;

    protected override string SceneName => "spot_the_sequence";

    // the display (one second an item, the showing time and 2.5 s) and the result's 5 s
    protected override float ShowingAllowed => LargestOf(TOPIC, 'B') + LargestOf(TOPIC, 'E') + 2.5f;

    protected override float ResultAllowed => 5;

    protected override void Watch()
    {
        var shown = Shown("Display");
        if (shown && !_displayWasShown)
        {
            _sequence.Clear();
            _seenOnDisplay.Clear();
            _spawned.Clear();
        }
        _displayWasShown = shown;
        if (shown)
        {
            foreach (var item in ShownItems("Display/Container"))
            {
                if (_seenOnDisplay.Contains(item)) continue;
                _seenOnDisplay.Add(item);
                _sequence.Add(item.Name);
            }
            return;
        }
        foreach (var item in ShownItems("Surface"))
            if (!_spawned.Contains(item)) _spawned.Add(item);
    }

    /// <summary>The sequence came out in order, without a gap, among the pictures of this round.</summary>
    private bool SequenceWentBy()
    {
        var n = _sequence.Count;
        var names = _spawned.Select(i => i.Name).ToList();
        for (var k = 0; n > 0 && k + n <= names.Count; k++)
            if (names.Skip(k).Take(n).SequenceEqual(_sequence)) return true;
        return false;
    }

    protected override Move? NextMove(Plan plan)
    {
        if (plan == Plan.Time || !Shown("GameCanvas/CheckResultVisualButton")) return null;
        var check = Find("GameCanvas/CheckResultButton")!;
        return SequenceWentBy() == (plan == Plan.Win) ? Move.Tap(ScreenOf(check)) : null;
    }

    [Fact]
    public void A_child_loses_a_round_by_pressing_too_early()
    {
        PlayToTheEnd(round => round == 2 ? Plan.Wrong : Plan.Win);
        Assert.Equal([true, false, true], StoredAnswers());
        AssertTheSummaryFollows(rounds: 3);
    }
}
