namespace Vantro.Tests.Games;

/// <summary>
/// Hidden objects at a child's pace: the child looks at the bar and taps, on the board, a picture still shown in
/// it; a wrong round taps pictures the bar never showed, a round lost by time taps nothing.
/// </summary>
[Collection("app")]
public sealed class PlayThroughHiddenObjectsTests : PlayThroughTest
{
    private const string TOPIC = "Hide and Seek";

    protected override string Topic => TOPIC;

    protected override int SoakSeed => 11;

    protected override string SceneName => "hidden_objects";

    // the 3-2-1 countdown, the result's 5 s and the round's time
    protected override float ShowingAllowed => 3;

    protected override float ResultAllowed => 5;

    protected override float PlayingAllowed => LargestOf(TOPIC, 'E');

    protected override Move? NextMove(Plan plan)
    {
        if (plan == Plan.Time || Shown("GameCanvas/StartRoundCounter")) return null;
        var bar = ShownItems("SequenceBar/Container");
        var board = ShownItems("Grid");
        var barNames = bar.Select(i => i.Name).ToHashSet();
        var pick = plan == Plan.Win
            ? board.FirstOrDefault(i => barNames.Contains(i.Name))
            : board.FirstOrDefault(i => !barNames.Contains(i.Name));
        return pick == null ? null : Move.Tap(ScreenOf(pick));
    }

    [Fact]
    public void A_child_loses_a_round_by_wrong_taps_and_one_by_time()
    {
        PlayToTheEnd(round => round switch { 1 => Plan.Win, 2 => Plan.Wrong, _ => Plan.Time });
        var stored = StoredResponsesAfterSettle();
        Assert.Equal([true, false, false], stored.Select(r => r.Correct));
        Assert.InRange(stored[2].Duration, 26_000, 34_000);
        AssertTheSummaryFollows(rounds: 3);
    }
}
