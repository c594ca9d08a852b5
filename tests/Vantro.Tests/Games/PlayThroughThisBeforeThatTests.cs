using Platform.Input;
using Platform.Runtime;

namespace Vantro.Tests.Games;

/// <summary>
/// This before that at a child's pace: the child remembers the column of pictures the panel reveals, then drags
/// them from the board into the slot row in that order; a wrong round fills the slots with other pictures.
/// </summary>
[Collection("app")]
public sealed class PlayThroughThisBeforeThatTests : PlayThroughTest
{
    private const string TOPIC = "Step by Step";

    private readonly Dictionary<int, string> _column = new();
    private bool _panelWasShown;

    protected override string Topic => TOPIC;

    protected override int SoakSeed => 14;

    protected override string SceneName => "this_before_that";

    // the panel's showing time, and the result's 4 s and the fade's 0.4 s before the next round
    protected override float ShowingAllowed => LargestOf(TOPIC, 'E');

    protected override float ResultAllowed => 4 + 0.4f;

    protected override void Watch()
    {
        var shown = Shown("SequencePanel") && ShownItems("SequencePanel/Container").Count > 0;
        if (shown && !_panelWasShown) _column.Clear();
        _panelWasShown = shown;
        if (!shown) return;
        foreach (var item in ShownItems("SequencePanel/Container"))
            _column[(int)MathF.Round(-item.Transform.LocalPosition.Y)] = item.Name;
    }

    protected override Move? NextMove(Plan plan)
    {
        if (_panelWasShown || plan == Plan.Time || _column.Count == 0) return null;
        var placed = ShownItems("SlotRow").Count;
        if (placed >= _column.Count) return null;
        var wanted = _column.GetValueOrDefault(placed);
        var board = ShownItems("Grid");
        var pick = plan == Plan.Win
            ? board.FirstOrDefault(i => i.Name == wanted)
            : board.FirstOrDefault(i => i.Name != wanted);
        if (pick == null) return null;
        var slot = Find("SlotRow/Frames")!.Transform.Children[placed].SceneObject;
        return new Move(ScreenOf(pick), ScreenOf(slot));
    }

    [Fact]
    public void A_child_loses_a_round_by_a_wrong_order()
    {
        PlayToTheEnd(round => round == 1 ? Plan.Wrong : Plan.Win);
        Assert.Equal([false, true, true], StoredAnswers());
        AssertTheSummaryFollows(rounds: 3);
    }
}
