/*
 * Plays the order game through its real scene by simulated drags, taps, clicks and stepped frames,
 * then reads the outcome from the live manager, the sounds and the stored responses. A test may
 * fix the round with Describe, which has to come before Start, and then waits until the panel
 * shows or play begins. The helpers at the top find the manager afresh on each use, so they follow
 * the scene as it loads. Place picks an item still on the board and Drag turns its world position
 * into a screen gesture. A round is judged as soon as its row is full, which shows as the
 * manager's pause.
 */
using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Input;
using Platform.Media;
using Platform.Runtime;
using Platform.World;
using Vantro.Service;
using Platform.UI;

namespace Vantro.Tests.Games;

/// <summary>
/// The order game's scene played through the real input path (drags from the board into the row of slots) on the
/// embedded backend.
/// </summary>
[Collection("app")]
public sealed class ThisBeforeThatFlowTests : GameSceneTest
{
    private const string TOPIC = "Step by Step";

    /// <summary>
    /// xUnit builds a new instance for each test, so every test starts from the same random
    /// sequence, whichever ran before.
    /// </summary>
    public ThisBeforeThatFlowTests() => Rng.Seed(2024);

    private static ThisBeforeThatGameManager M => SceneObject.FindComponent<ThisBeforeThatGameManager>()!;

    private static bool InScene => SceneManager.ActiveScene.Name == "this_before_that";

    /// <summary>
    /// False while the scene loads or the manager is missing, since the pattern does not match
    /// null. That lets Until poll it from the moment of Start.
    /// </summary>
    private static bool InPlay => InScene && SceneObject.FindComponent<ThisBeforeThatGameManager>() is { pause: false };

    /// <summary>
    /// Waits for the board as well as the panel, so a test that sees this true can read the grid's
    /// items.
    /// </summary>
    private static bool Showing => InScene && M.GameSequenceViewController!.SceneObject.ActiveSelf && M.GridController!.items.Count > 0;

    private static string[] Shown => M.GameSequenceViewController!.GetItemsSequence();

    private static int InRow => M.DropArea!.Elements();

    /// <summary>
    /// The input helper works in screen pixels, so both world points go through the main camera and
    /// their depth is dropped.
    /// </summary>
    private static void Drag(SceneObject item, Vector3 to)
    {
        var camera = Camera.Main!;
        var from = camera.WorldToScreenPoint(item.Transform.Position);
        var at = camera.WorldToScreenPoint(to);
        TestInput.DragBetween(new Vector2(from.X, from.Y), new Vector2(at.X, at.Y));
    }

    /// <summary>
    /// One drop point at the middle of the row serves for every slot: the game puts the item into
    /// the next free slot, wherever in the row it lands.
    /// </summary>
    private static Vector3 Row => M.DropArea!.Transform.Position with { X = 0 };

    /// <summary>Below the board, where nothing takes a drop.</summary>
    private static readonly Vector3 Nowhere = new(0, -4.5f, 0);

    /// <summary>
    /// An item in the row has a dropping parent, and one on the board has none.
    /// </summary>
    private static bool OnBoard(SceneObject item) => item.GetComponent<VSKDraggable>()!.droppingParent == null;

    /// <summary>Drags a board item of the name (or, with <paramref name="not"/>, of another name) into the row.</summary>
    private static SceneObject Place(string name, bool not = false)
    {
        // Comparing with "not" flips the test: for "star", false picks a star and true picks the
        // first item that is no star. Items already in the row are passed over, so a repeated name
        // takes another copy. First throws if the board has no match.
        var item = M.GridController!.items.First(i => OnBoard(i) && (i.Name == name) != not);
        Drag(item, Row);
        return item;
    }

    private static void PlaceInOrder()
    {
        foreach (var name in Shown) Place(name);
    }

    private static void PlaceAllWrong()
    {
        // Slots are judged one by one, so an item of another name in each slot makes every slot
        // wrong, even if the row holds the right kinds.
        foreach (var name in Shown) Place(name, not: true);
    }

    [Fact]
    public void A_learning_topic_of_length_25_plays_five_rounds_by_drags_and_the_summary_follows()
    {
        // Read before Start, so that the summary check can tell this game's requests from earlier
        // ones.
        var sentBefore = Hook.SentCount;
        Start(TOPIC, averageLength: 25);
        for (var round = 1; round <= 5; round++)
        {
            Until(() => InPlay);
            Assert.Equal($"{round}/5", M.RoundCounter!.SceneObject.GetComponent<Platform.UI.Text>()!.Value);
            Assert.False(M.GameSequenceViewController!.SceneObject.ActiveSelf);
            Assert.Equal(Shown.Length, M.DropArea!.frame.Count(f => f!.ActiveSelf));
            // Thirty frames at 60 a second must add half a second to the clock, compared to two
            // decimals.
            var speed = M.GameTime;
            Engine.Step(30);
            Assert.Equal(speed + 0.5f, M.GameTime, 2);
            if (round <= 3) PlaceInOrder();
            else PlaceAllWrong();
            Assert.True(M.pause);
            Assert.Equal(round, M.progressBar!.progressMarkers!.Count(p => p.GetUsed()));
            // The last round leads to the summary, with no next round to fade into.
            if (round == 5) break;
            Assert.Contains(round <= 3 ? "answer_correct" : "answer_incorrect", Sounding());
            // four seconds on the screen fades, and the next round is built behind the fade
            var fade = M.Fade!.GetComponent<Animator>()!;
            // 239 frames is one short of four seconds, so the round number must not have moved
            // yet.
            Engine.Step(239);
            Assert.Equal(round, M.RoundCounter!.CurrentRound);
            Until(() => fade.CurrentStateName == "In", 5);
            Until(() => M.RoundCounter!.CurrentRound == round + 1, 30);
            Assert.True(M.GameSequenceViewController!.SceneObject.ActiveSelf);
            Until(() => fade.CurrentStateName == "Out", 5);
        }
        Assert.Contains("success", Sounding());
        // The expected answers mirror the loop above: rounds one to three in order, four and five
        // wrong.
        AssertTheSummaryFollowsWith(sentBefore, [true, true, true, false, false]);
    }

    [Fact]
    public void Slots_fill_one_by_one_only_the_last_comes_out_and_a_full_row_is_marked_slot_by_slot()
    {
        // This description gives a board of five by four and a row of three slots, as the layout
        // test below checks.
        Describe(TOPIC, "A5;B3;C0;D0;E6;F1");
        Start(TOPIC, averageLength: 60);
        Until(() => InPlay);
        Engine.Step(10);
        var names = Shown;
        Assert.Equal(3, names.Length);

        var first = Place(names[0]);
        var wrong = Place(names[1], not: true);
        Assert.Equal(2, InRow);
        Assert.Equal([first, wrong], M.DropArea!.currentSequence.Select(d => d.SceneObject));
        Assert.Equal("Idle", first.GetComponent<Animator>()!.CurrentStateName);

        // the first slot stays; the last one goes back to its place on the board
        var home = wrong.GetComponent<VSKDraggable>()!.initialPosition;
        // A drag from a slot that is not the last must change nothing, so the item is still in the
        // row and the count stays at two.
        Drag(first, Nowhere);
        Assert.False(OnBoard(first));
        Assert.Equal(2, InRow);
        Drag(wrong, Nowhere);
        Assert.True(OnBoard(wrong));
        Assert.Equal(home, wrong.Transform.Position);
        Assert.Equal(1, InRow);
        Assert.Equal(0, M.questionCounter);

        // the row is filled again, the middle one wrong: each slot is judged against the item shown there
        Place(names[1], not: true);
        Place(names[2]);
        Assert.True(M.pause);
        Assert.Equal(1, M.questionCounter);
        Assert.Equal(["Correct", "Incorrect", "Correct"],
            M.DropArea.currentSequence.Select(d => d.GetComponent<Animator>()!.CurrentStateName));
        Assert.All(SceneObject.FindComponents<VSKDraggable>(), d => Assert.False(d.canDrag));
        // Tries both directions with real drags after the judging, one item in and the last one
        // out. The count of three shows that neither took effect.
        Drag(M.GridController!.items.First(OnBoard), Row);
        Drag(M.DropArea.currentSequence[^1].SceneObject, Nowhere);
        Assert.Equal(3, InRow);
        // the marks stay once their animations are over: a tick on the right slots, a cross on the wrong one
        Engine.Step(120);
        Assert.Equal([(true, false), (false, true), (true, false)], M.DropArea.currentSequence.Select(d =>
            (d.SceneObject.Transform.Find("RightMark")!.SceneObject.ActiveSelf, d.SceneObject.Transform.Find("WrongMark")!.SceneObject.ActiveSelf)));
        // One wrong slot out of three makes the whole round a single wrong answer in the store.
        Assert.Single(StoredResponsesAfterSettle(), r => !r.Correct);
    }

    /// <summary>A tap swells an item for a moment and the marks play on it, each around the size it has where it lies.</summary>
    [Theory]
    [InlineData("A5;B3;C0;D0;E6;F1", 1f)]
    [InlineData("A8;B6;C0;D0;E9;F3", 5f / 6)]
    public void A_tapped_or_marked_item_keeps_its_size_on_the_board_and_in_the_row(string description, float rowScale)
    {
        Describe(TOPIC, description);
        Start(TOPIC, averageLength: 60);
        Until(() => InPlay);
        // Takes the item that belongs in the first slot, so that the rest can be placed in order
        // after it.
        var item = M.GridController!.items.First(i => i.Name == Shown[0]);
        Tap(item);
        Assert.Equal("ZoomIn", item.GetComponent<Animator>()!.CurrentStateName);
        // One second lets the swell finish, so the size read next is the one at rest.
        Engine.Step(60);
        Assert.Equal(1, item.Transform.LocalScale.X, 3);

        Drag(item, Row);
        Engine.Step(30);
        Assert.Equal(1, InRow);
        Assert.Equal(rowScale, item.Transform.LocalScale.X, 3);
        Tap(item);
        Assert.Equal("ZoomIn", item.GetComponent<Animator>()!.CurrentStateName);
        Engine.Step(60);
        Assert.Equal(rowScale, item.Transform.LocalScale.X, 3);

        // The first name is already in the row. Placing the others completes it and starts the
        // marks, whose animation must also end at the row's scale.
        foreach (var name in Shown.Skip(1)) Place(name);
        Assert.True(M.pause);
        Engine.Step(60);
        Assert.All(M.DropArea!.currentSequence, d => Assert.Equal(rowScale, d.Transform.LocalScale.X, 3));
    }

    [Fact]
    public void Drags_while_the_panel_shows_or_the_game_is_paused_do_nothing_and_the_clock_stands_still()
    {
        Start(TOPIC, averageLength: 60);
        Until(() => Showing);
        Engine.Step(10);
        var item = M.GridController!.items[0];
        var place = item.Transform.Position;
        // The panel is still showing, so the item has to end up exactly where it was.
        Drag(item, Row);
        Assert.Equal(0, InRow);
        Assert.Equal(place, item.Transform.Position);

        Until(() => InPlay);
        Engine.Step(10);
        TestInput.Click("GameCanvas/gamepanel/TopBar/PauseButton");
        Assert.True(TestInput.Find("GameCanvas/PauseView").ActiveSelf);
        var time = M.GameTime;
        Engine.Step(120);
        Assert.Equal(time, M.GameTime);
        // The label drops the fraction of a second: 3.9 shows as 00:03. The fixed "00:" holds as
        // the time here is below a minute.
        Assert.Equal("00:" + ((int)time).ToString("00"), M.RoundTimer!.SceneObject.GetComponent<Platform.UI.Text>()!.Value);
        Drag(item, Row);
        Assert.Equal(0, InRow);
        TestInput.Click("GameCanvas/PauseView/Card/ResumeButton");

        TestInput.Click("GameCanvas/gamepanel/TopBar/InfoButton");
        Drag(item, Row);
        Assert.Equal(0, InRow);
        TestInput.Click("GameCanvas/InfoView/Card/CloseButton");
        Engine.Step(2);
        // The same drag that failed three times now works, which proves that the earlier ones were
        // refused for the state of the game and not for a bad gesture.
        Drag(item, Row);
        Assert.Equal(1, InRow);
        Assert.True(M.GameTime > time);
    }

    [Fact]
    public void A_practice_topic_plays_the_games_video_first_and_its_rounds_start_when_it_is_closed()
    {
        Start("Ordering Warm-Up");
        // Waiting for either one means that a missing video fails at the next line and not by a
        // timeout.
        Until(() => FullScreenVideo.IsPlaying || Showing, 60);
        Assert.True(FullScreenVideo.IsPlaying);
        Assert.Equal("this_before_that", FullScreenVideo.CurrentClip?.Name);
        Assert.False(Showing);
        TestInput.PressBack();
        Until(() => InPlay);
        PlaceInOrder();
        Assert.Equal(1, M.questionCounter);
        // A practice game has no fixed number of rounds to mark, so the bar may hold no markers or
        // no array at all.
        Assert.Empty(M.progressBar!.progressMarkers ?? []);
    }

    /// <summary>
    /// The row shrinks to 5/slots above five slots: six give 5/6 and seven 5/7, while three and
    /// four stay at 1. The panel still has full size at six and goes to 5.5/7 at seven.
    /// </summary>
    [Theory]
    [InlineData("A5;B3;C0;D0;E6;F1", 5, 4, 3, 1f, 1f)]
    [InlineData("A8;B6;C0;D0;E9;F3", 6, 6, 6, 5f / 6, 1f)]
    [InlineData("A9;B7;C0;D0;E12;F3", 6, 6, 7, 5f / 7, 5.5f / 7)]
    [InlineData("A2;B4;C0;D0;E9;F0", 4, 3, 4, 1f, 1f)]
    public void A_round_lays_out_its_board_row_and_panel_by_its_description(string description, int columns, int rows,
        int slots, float rowScale, float panelScale)
    {
        Describe(TOPIC, description);
        Start(TOPIC, averageLength: 60);
        Until(() => Showing);
        var m = M;
        Assert.Equal(columns * rows, m.GridController!.items.Count);
        Assert.Equal(slots, m.GameSequenceViewController!.items.Count);
        Assert.Equal(slots, m.DropArea!.frame.Count(f => f!.ActiveSelf));
        Assert.Equal(rowScale, m.DropArea.currentScale, 4);
        var panel = m.GameSequenceViewController;
        Assert.Equal(panel.defaultScale.X * panelScale, panel.sequenceContainer!.Transform.LocalScale.X, 4);
        // the order is drawn from the board: every shown item lies on it (with two kinds of item, repeated)
        var board = m.GridController.items.Select(i => i.Name).ToList();
        Assert.All(Shown, n => Assert.Contains(n, board));
        // The panel must close within the seconds GameTime holds here, at 60 frames each, with ten
        // frames to spare.
        Until(() => InPlay, (int)(m.GameTime * 60) + 10);
    }

    [Theory]
    [InlineData("A4;B2;C9;D1;E5;F0")]
    [InlineData("A0;B2;C1;D1;E5;F0")]
    [InlineData("A4;B2;C1;D1;E5")]
    [InlineData("A6;B20;C1;D1;E5;F3")]
    public void A_round_that_cannot_be_built_ends_the_game_cleanly_without_an_answer(string description) =>
        AssertTheGameEndsWithoutAnAnswer(TOPIC, description);
}
