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

    protected override string Topic => TOPIC;

    protected override int SoakSeed => 12;

    protected override string SceneName => "set_and_match";

    // the panel's showing time (or the second between two clues) and the result's 5 s
    protected override float ShowingAllowed => MathF.Max(LargestOf(TOPIC, 'E'), 1);

    protected override float ResultAllowed => 5;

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
    public void A_child_loses_the_rounds_it_answers_wrongly()
    {
        PlayToTheEnd(round => round == 2 ? Plan.Win : Plan.Wrong);
        Assert.Equal([false, true, false], StoredAnswers());
        AssertTheSummaryFollows(rounds: 3);
    }
}
