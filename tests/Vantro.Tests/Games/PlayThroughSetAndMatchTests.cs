using Platform.Runtime;

namespace Vantro.Tests.Games;

/// <summary>
/// Set and match at a child's pace: the child remembers the rows the panel reveals, then looks at the clue in the
/// slot row and taps the picture that stood beside it in its row (first place, or second when the clue was first),
/// forgetting the rows it has matched and trying another partner after a miss; a wrong round taps other pictures
/// until the clue's lives are gone.
/// </summary>
[Collection("app")]
public sealed class PlayThroughSetAndMatchTests : PlayThroughTest
{
    private const string TOPIC = "Pairs and Pals";

    private readonly Dictionary<int, Dictionary<int, string>> _rows = new();
    private bool _panelWasShown;
    private bool _pairSeen;
    private SceneObject? _clue;
    private readonly HashSet<string> _tried = new();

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
        if (!shown)
        {
            ForgetMatchedRow();
            return;
        }
        foreach (var copy in ShownItems("GroupPanel/Container"))
        {
            var p = copy.Transform.LocalPosition;
            var row = (int)MathF.Round(-p.Y - 1.5f);
            if (!_rows.TryGetValue(row, out var places)) _rows[row] = places = new();
            places[(int)MathF.Round(p.X)] = copy.Name;
        }
    }

    /// <summary>The clue and its partner side by side in the slot row: that row is done.</summary>
    private void ForgetMatchedRow()
    {
        var pair = ShownItems("SlotRow");
        if (pair.Count != 2)
        {
            _pairSeen = false;
            return;
        }
        if (_pairSeen) return;
        _pairSeen = true;
        var done = _rows.FirstOrDefault(r => pair.All(i => r.Value.GetValueOrDefault(Slot(i)) == i.Name));
        if (done.Value != null) _rows.Remove(done.Key);
    }

    private static int Slot(SceneObject item) => (int)MathF.Round(item.Transform.LocalPosition.X / item.Transform.LocalScale.X);

    protected override Move? NextMove(Plan plan)
    {
        if (_panelWasShown || plan == Plan.Time) return null;
        var slotRow = ShownItems("SlotRow");
        if (slotRow.Count != 1) return null;
        var clue = slotRow[0];
        if (clue != _clue) _tried.Clear();
        _clue = clue;
        var slot = Slot(clue);
        var target = slot == 0 ? 1 : 0;
        var answers = _rows.Values
            .Where(r => r.GetValueOrDefault(slot) == clue.Name && r.ContainsKey(target))
            .Select(r => r[target]).ToHashSet();
        var board = ShownItems("Grid");
        var pick = plan == Plan.Win
            ? board.FirstOrDefault(i => answers.Contains(i.Name) && !_tried.Contains(i.Name)) ?? board.FirstOrDefault(i => answers.Contains(i.Name))
            : board.FirstOrDefault(i => !answers.Contains(i.Name));
        if (pick == null) return null;
        _tried.Add(pick.Name);
        return Move.Tap(ScreenOf(pick));
    }

    [Fact]
    public void A_child_loses_the_rounds_it_answers_wrongly()
    {
        PlayToTheEnd(round => round == 2 ? Plan.Win : Plan.Wrong);
        Assert.Equal([false, true, false], StoredAnswers());
        AssertTheSummaryFollows(rounds: 3);
    }
}
