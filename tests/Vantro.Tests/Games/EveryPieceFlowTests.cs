/*
 * Plays the every piece scene from launch to summary on the embedded backend, using pointer drags,
 * and compares what the game shows with what it sends and stores. Start launches a topic and waits
 * to leave the menu, Until steps frames until a condition holds, and PlaceAll answers a round. The
 * helper properties look up the current scene's manager and board on each read, so they work only
 * while the game scene is loaded. A round can be answered once Ready holds; StoredAnswers then
 * reads the backend's database after pending requests are done.
 */
using System.Numerics;
using Microsoft.Data.Sqlite;
using Platform.Audio;
using Platform.Input;
using Platform.Runtime;
using Platform.Storage;
using Platform.World;
using Vantro.Service;
using Vantro.Tests.Play;
using Platform.UI;

namespace Vantro.Tests.Games;

/// <summary>
/// The every piece scene played through the real input path (drags of the world's pieces) on the embedded backend,
/// with the game clock stepped in frames of 1/60 s.
/// </summary>
[Collection("app")]
public sealed class EveryPieceFlowTests : PlayTest
{
    public EveryPieceFlowTests()
    {
        Assert.True(Platform.Templates.SceneTable.Install());
        // Seeding before a game starts makes the drawn boards repeat from run to run.
        Rng.Seed(18);
    }

    /// <summary>
    /// Looked up afresh on each read, so no manager from an earlier scene is held; in the menu
    /// there is none to use.
    /// </summary>
    private static EveryPieceInItsPlaceGameManager M => SceneObject.FindComponent<EveryPieceInItsPlaceGameManager>()!;

    private static DropAreaGridDecorator Board => M.GridController!.GetComponent<DropAreaGridDecorator>()!;

    private static bool InGame => SceneManager.ActiveScene.Name == "every_piece";

    /// <summary>
    /// The pattern also yields false when the manager does not exist yet, so this can be polled
    /// during loading.
    /// </summary>
    private static bool InPlay => InGame && SceneObject.FindComponent<EveryPieceInItsPlaceGameManager>() is { pause: false };

    private static bool InMenu => SceneManager.ActiveScene.Name == "menu";

    /// <summary>In play, the shake over and every piece lying still: ready to be dragged.</summary>
    private static bool Ready => InPlay && !M.GetComponent<ShakeCamera>()!.IsShaking && Board.items.All(p => p.CheckObjectStable());

    private void Until(Func<bool> condition, int maxFrames = 2400)
    {
        // The condition is checked before stepping, so one that already holds costs no frame. The
        // default of 2400 frames is 40 s of game time.
        for (var i = 0; i < maxFrames && !condition(); i++)
        {
            Engine.Step();
            // Backend replies take real time while frames run much faster; the short sleep keeps
            // the frame budget from running out before a reply arrives.
            if (Client.PendingCount > 0) Thread.Sleep(1);
        }
        Assert.True(condition(), "the game did not get there in time");
    }

    private void Start(string topicName)
    {
        Nav.LaunchGame(GameOf(TopicNamed(topicName)));
        Pump(() => !InMenu);
    }

    private static Vector2 Screen(Vector3 world)
    {
        var p = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    private static Vector3 Cell(int x, int y) => M.GridController!.frame[x][y]!.Transform.Position;

    private static void Drag(DraggableWithPhysics piece, Vector3 to) => TestInput.DragBetween(Screen(piece.Transform.Position), Screen(to));

    /// <summary>Every piece onto the cell where it was shown; with <paramref name="swap"/> the first two change places.</summary>
    private static void PlaceAll(bool swap)
    {
        var pieces = Board.items.ToList();
        // The target cells are gathered before the first drag; index 0 is enough because a piece
        // name has a single cell in these rounds.
        var cells = pieces.Select(p => Board.initialPositions[p.Name][0]).ToList();
        // Swapping needs at least two pieces, otherwise cells[1] is out of range.
        if (swap) (cells[0], cells[1]) = (cells[1], cells[0]);
        for (var i = 0; i < pieces.Count; i++) Drag(pieces[i], Cell(cells[i].X, cells[i].Y));
    }

    private static string[] Sounding() =>
        Audio.Instance!.SceneObject.GetComponentsInChildren<AudioSource>(includeInactive: true).SelectMany(s => s.SoundingOneShots).ToArray();

    private List<bool> StoredAnswers()
    {
        // Answers reach the database through requests, so reading before they finish could miss
        // the latest one.
        Pump(() => Client.PendingCount == 0);
        // Read-only keeps the test from changing the backend's data, and without pooling the file
        // is let go when the connection is disposed.
        using var db = new SqliteConnection("Data Source=" + DataPaths.BackendDatabase + ";Mode=ReadOnly;Pooling=False");
        db.Open();
        using var command = db.CreateCommand();
        // rowid settles the order of answers created at the same moment.
        command.CommandText = "SELECT correct, duration FROM question_responses ORDER BY created, rowid";
        using var reader = command.ExecuteReader();
        var rows = new List<bool>();
        while (reader.Read())
        {
            Assert.InRange(reader.GetInt64(1), 100, 60_000);
            rows.Add(reader.GetInt64(0) == 1);
        }
        return rows;
    }

    [Fact]
    public void A_learning_topic_plays_three_rounds_by_drags_fading_from_one_to_the_next_and_the_summary_follows()
    {
        // Taken before the launch, so that EventsSince covers this game only.
        var sentBefore = Hook.SentCount;
        Start("Perfect Places");
        for (var round = 1; round <= 3; round++)
        {
            Until(() => Ready);
            Assert.True(Board.items.Count >= 2);
            // Only the second round is answered wrongly, which gives the true, false, true checked
            // at the end.
            PlaceAll(swap: round == 2);
            Assert.True(M.pause);
            Assert.All(Board.items, p => Assert.False(p.Enabled));
            // A marker is used up per answered round, whether the answer was right or wrong.
            Assert.Equal(round, M.progressBar!.progressMarkers!.Count(p => p.GetUsed()));
            // After the last round no new board is faded in, so the checks below do not apply.
            if (round == 3) break;
            Assert.Contains(round == 2 ? "answer_incorrect" : "answer_correct", Sounding());
            var fade = M.Fade!.GetComponent<Platform.Animation.Animator>()!;
            // A copy of the old pieces, because Board.items will hold the next round's pieces once
            // the board is rebuilt.
            var shown = Board.items.ToList();
            // The trigger may already be consumed when the test looks, so a visible overlay counts
            // as well.
            Until(() => fade.IsTriggerSet("FadeIn") || fade.GetComponent<Platform.UI.CanvasGroup>()!.Alpha > 0, 5 * 60);
            // the next board is built when the fade has covered the screen
            Until(() => shown.All(p => !p.Exists()), 60);
            Until(() => M.Fade.GetComponent<Platform.UI.CanvasGroup>()!.Alpha == 0, 60);
        }
        Assert.Contains("success", Sounding());
        Until(() => InMenu);
        Settle();
        Assert.Equal("gameOverSummary", Nav.GetScreen());

        var sent = EventsSince(sentBefore);
        Assert.Equal(3, sent.Count(e => e.Key == "PROGRESS_UPDATE_USER_QUESTION"));
        Assert.Equal(3, sent.Count(e => e.Key == "PROGRESS_SAVE_QUESTION_RESPONSE"));
        Assert.Equal([true, false, true], StoredAnswers());
    }

    [Fact]
    public void The_board_takes_no_drags_while_the_pieces_are_shown_nor_while_paused_and_the_pause_stops_the_clock()
    {
        Start("Perfect Places");
        // Waits only until pieces exist and not for Ready, to catch the time when they are still
        // being shown.
        Until(() => InGame && Board.items.Count > 0, 600);
        var piece = Board.items[0];
        var (x, y) = Board.initialPositions[piece.Name][0];
        // The next column, going back to 0 after the last, so the target differs from the piece's
        // own cell.
        var other = (x + 1) % M.GridController!.frame.Length;
        Drag(piece, Cell(other, y));
        Assert.Null(piece.droppingParent);
        // The piece is still a child of the grid: it was neither picked up nor dropped into the
        // tray.
        Assert.Same(M.GridController.Transform, piece.Transform.Parent);
        Assert.True(M.pause);

        Until(() => Ready);
        TestInput.Click("GameCanvas/gamepanel/TopBar/PauseButton");
        Assert.True(TestInput.Find("GameCanvas/PauseView").ActiveSelf);
        Assert.All(Board.items, p => Assert.False(p.Enabled));
        var time = M.GetTimeTaken();
        Engine.Step(120);
        // Two seconds of frames pass while paused and the measured time must not move at all.
        Assert.Equal(time, M.GetTimeTaken());
        TestInput.Click("GameCanvas/PauseView/Card/ResumeButton");
        Assert.All(Board.items, p => Assert.True(p.Enabled));
        Engine.Step(30);
        Assert.True(M.GetTimeTaken() > time);
        PlaceAll(swap: false);
        // The round survives the pause and yields exactly one answer.
        Assert.Equal([true], StoredAnswers());
    }

    [Fact]
    public void A_restarted_round_is_left_unanswered_and_a_new_one_follows()
    {
        var sentBefore = Hook.SentCount;
        Start("Perfect Places");
        Until(() => Ready);
        // Kept so the test can tell when the abandoned pieces are gone and the new board has taken
        // their place.
        var abandoned = Board.items.ToList();
        M.RestartRound();
        Assert.True(M.pause);
        Until(() => abandoned.All(p => !p.Exists()), 60);
        Until(() => Ready);
        PlaceAll(swap: false);
        // A single stored answer belongs to the second board; the abandoned one leaves neither a
        // row nor an event.
        Assert.Equal([true], StoredAnswers());
        Assert.Equal(1, EventsSince(sentBefore).Count(e => e.Key == "PROGRESS_UPDATE_USER_QUESTION"));
    }

    /// <summary>One piece a drawn template: a sequence length of 0 gives one, one above the unique items as many as they are.</summary>
    [Theory]
    [InlineData("A4;B0;C1;D1;E4;F0", 1)]
    [InlineData("A2;B4;C1;D1;E4;F0", 2)]
    [InlineData("A4;B3;C1;D1;E4;F0", 3)]
    public void A_round_shows_one_piece_of_each_drawn_template_each_on_a_cell_of_its_own(string description, int pieces)
    {
        // The description is written to each question of the topic, so it does not matter which
        // one the game picks.
        foreach (var q in D.GetQuestionsInTopic(TopicNamed("Perfect Places").Id)) q.Text = description;
        Start("Perfect Places");
        // Stops as soon as the pieces exist, while they are still on their cells and before they
        // fall.
        Until(() => InGame && Board.items.Count > 0, 5 * 60);
        Assert.Equal(pieces, Board.items.Count);
        Assert.Equal(pieces, Board.items.Select(p => p.Name).Distinct().Count());
        var cells = Board.initialPositions.Values.SelectMany(c => c).ToList();
        Assert.Equal(pieces, cells.Distinct().Count());
        foreach (var piece in Board.items)
        {
            var (x, y) = Board.initialPositions[piece.Name].Single();
            // Depth is zeroed on both sides because only the place in the board's plane is
            // compared.
            Assert.Equal(Cell(x, y) with { Z = 0 }, piece.Transform.Position with { Z = 0 });
        }
    }

    [Theory]
    [InlineData("A4;B2;C9;D1;E4;F0")]
    [InlineData("A0;B2;C1;D1;E4;F0")]
    [InlineData("A4;B2;C1;D1;E4")]
    public void A_round_that_cannot_be_built_ends_the_game_cleanly_without_an_answer(string description)
    {
        // The descriptions under test differ from a playable one in a single part: C9, A0, or no F
        // part at all.
        foreach (var q in D.GetQuestionsInTopic(TopicNamed("Perfect Places").Id)) q.Text = description;
        var sentBefore = Hook.SentCount;
        Start("Perfect Places");
        // The game must return to the menu by itself within 300 frames, with no input from the
        // test.
        Until(() => InMenu, 5 * 60);
        Assert.True(Platform.Runtime.Log.Contains("cannot be built"));
        Settle();
        // A round that was never built must not count as answered.
        Assert.DoesNotContain(EventsSince(sentBefore), e => e.Key == "PROGRESS_UPDATE_USER_QUESTION");
    }
}
