using Platform.Animation;
using Platform.Input;
using Platform.Runtime;
using Platform.UI;

namespace Vantro.Tests.Games;

/// <summary>
/// The Spot the sequence scene played through the real input path (presses of its two check buttons) on the
/// embedded backend: the display, the items rolling down the surface, right and wrong checks, pause.
/// </summary>
[Collection("app")]
public sealed class SpotTheSequenceFlowTests : GameSceneTest
{
    private const string TOPIC = "Remember the Row";
    private const string SURFACE_BUTTON = "GameCanvas/CheckResultButton";
    private const string VISUAL_BUTTON = "GameCanvas/CheckResultVisualButton";

    private static SpotTheSequenceGameManager M => SceneObject.FindComponent<SpotTheSequenceGameManager>()!;

    private static bool InPlay =>
        SceneManager.ActiveScene.Name == "spot_the_sequence" && SceneObject.FindComponent<SpotTheSequenceGameManager>() is { pause: false };

    private static int Lives => M.LivesCounter!.Lives;

    private static bool SequenceHasGoneBy => M.SequenceSurfaceController!.IsSequenceCorrect();

    /// <summary>Presses the check buttons before the sequence has gone by until the lives run out.</summary>
    private static void MissAll()
    {
        var buttons = new[] { VISUAL_BUTTON, SURFACE_BUTTON };
        for (var i = 0; Lives > 0; i++)
        {
            Assert.False(SequenceHasGoneBy);
            TestInput.Click(buttons[i % 2]);
        }
    }

    [Fact]
    public void A_learning_topic_plays_three_rounds_by_presses_of_either_check_button_and_the_summary_follows()
    {
        var sentBefore = Hook.SentCount;
        Start(TOPIC, averageLength: 40);
        var hint = TestInput.Find(VISUAL_BUTTON).GetComponent<Animator>()!;
        for (var round = 1; round <= 3; round++)
        {
            Until(() => SceneManager.ActiveScene.Name == "spot_the_sequence" && M.RoundCounter!.CurrentRound == round);
            var m = M;
            Assert.True(m.SpotTheSequenceViewController!.SceneObject.ActiveSelf);
            var sequence = m.SequenceSurfaceController!.sequence.Select(t => t.Name).ToList();
            Assert.Equal(sequence, m.SpotTheSequenceViewController.items.Select(i => i.Name));
            Assert.False(TestInput.Find(VISUAL_BUTTON).ActiveSelf);
            Until(() => InPlay);
            Assert.Equal($"{round}/3", m.RoundCounter!.SceneObject.GetComponent<Text>()!.Value);
            Assert.False(m.SpotTheSequenceViewController.SceneObject.ActiveSelf);
            Assert.True(TestInput.Find(VISUAL_BUTTON).ActiveSelf);
            Assert.Equal(round == 1, hint.Enabled);

            if (round == 2) MissAll();
            else
            {
                // too early: nothing has rolled by yet, so a life goes
                TestInput.Click(round == 1 ? VISUAL_BUTTON : SURFACE_BUTTON);
                Assert.Equal(2, Lives);
                Assert.True(InPlay);
                Until(() => SequenceHasGoneBy, 60 * 60);
                TestInput.Click(round == 1 ? SURFACE_BUTTON : VISUAL_BUTTON);
            }
            Assert.True(m.pause);
            Assert.False(TestInput.Find(VISUAL_BUTTON).ActiveSelf);
            Assert.False(TestInput.Find(SURFACE_BUTTON).GetComponent<Button>()!.Interactable);
            Assert.Equal(round, m.progressBar!.progressMarkers!.Count(p => p.GetUsed()));
            Assert.Equal(sequence, m.BottomSequenceView!.items.Select(i => i.Name));
            if (round < 3) Assert.Contains(round == 2 ? "answer_incorrect" : "answer_correct", Sounding());
            // the spawner stopped with the result; the items on the surface roll on
            var spawned = m.SequenceSurfaceController.currentSequence.Count + 0;
            var itemsLeft = m.SequenceSurfaceController.itemsInScene.Count;
            Engine.Step(4 * 60);
            Assert.True(m.SequenceSurfaceController.itemsInScene.Count <= itemsLeft);
            Assert.True(m.SequenceSurfaceController.currentSequence.Count <= spawned);
        }
        Until(() => InMenu, 10 * 60);
        Settle();
        Assert.Equal("gameOverSummary", Nav.GetScreen());

        var sent = EventsSince(sentBefore);
        Assert.Equal(3, sent.Count(e => e.Key == "PROGRESS_UPDATE_USER_QUESTION"));
        Assert.Equal(3, sent.Count(e => e.Key == "PROGRESS_SAVE_QUESTION_RESPONSE"));
        var stored = StoredResponses();
        Assert.Equal([true, false, true], stored.Select(r => r.Correct));
        Assert.All(stored, r => Assert.InRange(r.Duration, 0, 120_000));
    }

    /// <summary>
    /// The hinted button pressed as soon as play starts is judged on the names spawned so far: one item has come out
    /// of the pipe, fewer than the sequence holds, so the press is wrong and costs a life; the round goes on. (Two
    /// early random items that happen to carry the sequence's names would make it right: names count from their
    /// spawn, and the random items are drawn from the same list as the sequence.)
    /// </summary>
    [Fact]
    public void A_press_right_after_the_display_is_judged_on_the_items_spawned_so_far()
    {
        Start(TOPIC, averageLength: 40);
        Until(() => InPlay && M.SequenceSurfaceController!.currentSequence.Count == 1, 60 * 60);
        Assert.True(M.SequenceSurfaceController!.sequence.Count > 1);
        TestInput.Click(VISUAL_BUTTON);
        Assert.Equal(2, Lives);
        Assert.Equal(GamePhase.Playing, M.Phase);
    }

    [Fact]
    public void Checks_count_only_in_play_and_the_pause_holds_the_spawner_but_not_the_rolling_items()
    {
        Start(TOPIC, averageLength: 40);
        Until(() => SceneManager.ActiveScene.Name == "spot_the_sequence" && M.SpotTheSequenceViewController!.items.Count > 0);
        var m = M;
        // while the display shows the sequence the buttons take no press
        TestInput.Click(SURFACE_BUTTON);
        m.CheckResultVisualButton!.OnClick.Invoke();
        Assert.Equal(3, Lives);

        Until(() => InPlay);
        var surface = m.SequenceSurfaceController!;
        Until(() => surface.itemsInScene.Count >= 2, 10 * 60);
        TestInput.Click("GameCanvas/gamepanel/TopBar/PauseButton");
        Assert.True(TestInput.Find("GameCanvas/PauseView").ActiveSelf);
        var spawned = surface.currentSequence.Count;
        var rolling = surface.itemsInScene[^1];
        var at = rolling.Transform.Position;
        m.CheckResultButton!.OnClick.Invoke();
        Engine.Step(6 * 60);
        Assert.Equal(3, Lives);
        Assert.Equal(spawned, surface.currentSequence.Count);
        Assert.NotEqual(at, rolling.Transform.Position);

        TestInput.Click("GameCanvas/PauseView/Card/ResumeButton");
        Until(() => surface.currentSequence.Count > spawned, (int)((surface.CurrentSpeed + 1.5f) * 60));
        TestInput.Click(SURFACE_BUTTON);
        Assert.Equal(SequenceHasGoneBy ? 3 : 2, Lives);
    }

    [Fact]
    public void At_the_fastest_pace_the_gate_lets_the_items_through_as_they_come_and_all_leave_through_the_exit()
    {
        Describe(TOPIC, "A3;B2;C0;D0;E2;F0;G0.5");
        Start(TOPIC, averageLength: 40);
        Until(() => InPlay);
        var surface = M.SequenceSurfaceController!;
        Assert.Equal(SequenceSurfaceController.MIN_SPEED, surface.CurrentSpeed);
        var left = 0;
        surface.destroyArea!.OnObjectDestoyed += _ => left++;
        var most = 0;
        for (var second = 0; second < 90; second++)
        {
            Engine.Step(60);
            most = Math.Max(most, surface.itemsInScene.Count);
        }
        // a spawn every 2 s: about 45 in all, each held at the gate for a moment and gone a few seconds later
        Assert.InRange(left, 35, 46);
        Assert.InRange(most, 1, 8);
        Assert.All(surface.itemsInScene, i => Assert.InRange(i.Transform.Position.Y, -1.5f, 5f));
    }

    [Theory]
    [InlineData("A3;B2;C0;D9;E2;F0;G1")]
    [InlineData("A0;B2;C0;D0;E2;F0;G1")]
    [InlineData("A3;B2;C0;D0;F0;G1")]
    public void A_round_that_cannot_be_built_ends_the_game_cleanly_without_an_answer(string description)
    {
        foreach (var q in D.GetQuestionsInTopic(TopicNamed(TOPIC).Id)) q.Text = description;
        var sentBefore = Hook.SentCount;
        Start(TOPIC, averageLength: 40);
        Until(() => InMenu, 5 * 60);
        Assert.True(Platform.Runtime.Log.Contains("cannot be built"));
        Settle();
        Assert.DoesNotContain(EventsSince(sentBefore), e => e.Key == "PROGRESS_UPDATE_USER_QUESTION");
    }
}
