using Platform.Runtime;

namespace Vantro.Tests.Games;

/// <summary>
/// Set and match at a child's pace: the child remembers the rows the panel reveals, then looks at the clue in the
/// slot row and taps the picture that stood beside it in its row (first place, or second when the clue was first);
/// a wrong round taps other pictures until the clue's lives are gone.
/// </summary>
[Collection("app")]
public sealed class PlayThroughSetAndMatchTests : PlayThroughTest
{
    private const string TOPIC = "Pairs and Pals";

    private readonly Dictionary<int, Dictionary<int, string>> _rows = new();
    private bool _panelWasShown;

    protected override string SceneName => "set_and_match";

    // the result's 5 s, the panel's showing time and the second between two clues
    protected override float LongestStillAllowed => 5 + LargestOf(TOPIC, 'E') + 1 + 1;

    protected override void Watch()
    {
        var shown = Shown("GroupPanel");
        if (shown && !_panelWasShown) _rows.Clear();
        _panelWasShown = shown;
        if (!shown) return;
        foreach (var copy in ShownItems("GroupPanel/Container"))
        {
            var p = copy.Transform.LocalPosition;
            var row = (int)MathF.Round(-p.Y - 1.5f);
            if (!_rows.TryGetValue(row, out var places)) _rows[row] = places = new();
            places[(int)MathF.Round(p.X)] = copy.Name;
        }
    }

    protected override Move? NextMove(Plan plan)
    {
        if (_panelWasShown || plan == Plan.Time) return null;
        var slotRow = ShownItems("SlotRow");
        if (slotRow.Count != 1) return null;
        var clue = slotRow[0];
        var slot = (int)MathF.Round(clue.Transform.LocalPosition.X / clue.Transform.LocalScale.X);
        var target = slot == 0 ? 1 : 0;
        var answers = _rows.Values
            .Where(r => r.GetValueOrDefault(slot) == clue.Name && r.ContainsKey(target))
            .Select(r => r[target]).ToHashSet();
        var board = ShownItems("Grid");
        var pick = plan == Plan.Win
            ? board.FirstOrDefault(i => answers.Contains(i.Name))
            : board.FirstOrDefault(i => !answers.Contains(i.Name));
        return pick == null ? null : Move.Tap(ScreenOf(pick));
    }

    [Fact]
    public void A_child_matches_every_clue_of_every_round_and_the_summary_follows()
    {
        PlayToTheEnd(TOPIC, _ => Plan.Win);
        Assert.Equal([true, true, true], StoredAnswers());
        AssertTheSummaryFollows(rounds: 3);
    }

    [Fact]
    public void A_child_loses_the_rounds_it_answers_wrongly()
    {
        PlayToTheEnd(TOPIC, round => round == 2 ? Plan.Win : Plan.Wrong);
        Assert.Equal([false, true, false], StoredAnswers());
        AssertTheSummaryFollows(rounds: 3);
    }

    [Fact]
    public void Ten_minutes_of_random_taps_and_drags_end_every_game_in_its_time() => Soak(TOPIC, seed: 12);
}
