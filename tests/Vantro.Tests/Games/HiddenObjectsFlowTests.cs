/*
 * Plays whole games of hidden objects and checks rounds, timing, phases, overlays and what is sent
 * or stored. Start launches a topic, Until steps frames until InPlay holds, and FindAll or MissAll
 * then ends the round with taps. The average question length passed to Start sets the number of
 * rounds: 25 gives five and 60 gives two. Clicks advance the game clock as well, so times are
 * compared only with values read at the right moment.
 */
using Platform.Input;
using Platform.Media;
using Platform.Runtime;
using Vantro.Service;
using Platform.UI;

namespace Vantro.Tests.Games;

/// <summary>
/// The hidden objects scene played through the real input path (taps on the world's items) on the embedded
/// backend, with the game clock stepped in frames of 1/60 s.
/// </summary>
[Collection("app")]
public sealed class HiddenObjectsFlowTests : GameSceneTest
{
    /// <summary>
    /// Looked up afresh on each use, since the manager belongs to the scene; it is null outside the
    /// game.
    /// </summary>
    private static HiddenObjectGameManager M => SceneObject.FindComponent<HiddenObjectGameManager>()!;

    /// <summary>
    /// False during the countdown, the result and a pause, so waiting for it means waiting until
    /// taps count.
    /// </summary>
    private static bool InPlay => SceneManager.ActiveScene.Name == "hidden_objects" && SceneObject.FindComponent<HiddenObjectGameManager>() is { pause: false };

    /// <summary>Taps every item of the bar on the board, one copy each.</summary>
    private static void FindAll()
    {
        var m = M;
        // The list is copied first because finding an item changes it. Skipping disabled items
        // lets a picture wanted twice be tapped on two different copies.
        foreach (var wanted in m.SequenceViewController!.itemsToFind.ToList())
            Tap(m.GridController!.items.First(i => i.Name == wanted.Name && i.GetComponent<Clickable>()!.Enabled));
    }

    /// <summary>Taps items that are not in the bar until the lives run out.</summary>
    private static void MissAll()
    {
        var m = M;
        // Uses the full bar rather than what is still to be found, so a picture already found is
        // not taken for a wrong one.
        var wanted = m.SequenceViewController!.items.Select(i => i.Name).ToHashSet();
        // One wrong item is tapped again and again. The loop ends only if taps cost lives, so call
        // this in play.
        var wrong = m.GridController!.items.First(i => !wanted.Contains(i.Name));
        while (m.LivesCounter!.Lives > 0) Tap(wrong);
    }

    [Fact]
    public void A_learning_topic_of_length_25_plays_five_rounds_by_taps_and_the_summary_follows()
    {
        var sentBefore = Hook.SentCount;
        Start("Hide and Seek", averageLength: 25);
        for (var round = 1; round <= 5; round++)
        {
            Until(() => InPlay);
            Assert.Equal($"{round}/5", M.RoundCounter!.SceneObject.GetComponent<Platform.UI.Text>()!.Value);
            // Half a second of play gives each answer a duration of at least 500 ms; the summary
            // check accepts nothing under 400.
            Engine.Step(30);
            if (round <= 3) FindAll();
            else MissAll();
            // The last tap closes the round within the same call, with no further frame needed.
            Assert.True(M.pause);
            Assert.All(M.GridController!.items, i => Assert.False(i.GetComponent<Clickable>()!.Enabled));
            Assert.Equal(round, M.progressBar!.progressMarkers!.Count(p => p.GetUsed()));
            // The fifth round is left out because the last answer leads straight to the end of the
            // game, whose own sound is checked below; 3 of 5 is more than half.
            if (round < 5) Assert.Contains(round <= 3 ? "answer_correct" : "answer_incorrect", Sounding());
        }
        Assert.Contains("success", Sounding());
        AssertTheSummaryFollowsWith(sentBefore, [true, true, true, false, false]);
    }

    [Fact]
    public void A_round_is_lost_when_its_time_runs_out_and_taps_during_the_countdown_do_nothing()
    {
        // Two rounds, so losing the first does not end the game.
        Start("Hide and Seek", averageLength: 60);
        // Waits only until the bar is filled, which happens before play starts, so the next tap
        // falls in the countdown.
        Until(() => SceneManager.ActiveScene.Name == "hidden_objects" && M.SequenceViewController!.items.Count > 0);
        var m = M;
        var wanted = m.SequenceViewController!.items[0].Name;
        Tap(m.GridController!.items.First(i => i.Name == wanted));
        Assert.Equal(m.SequenceViewController.items.Count, m.SequenceViewController.itemsToFind.Count);

        Until(() => InPlay);
        // The time left plus one second of slack, in frames: 20 s would allow 1260.
        var limit = (int)((m.GameTime + 1) * 60);
        Until(() => m.pause, limit);
        Assert.Equal(0, m.GameTime);
        Assert.Equal(1, m.progressBar!.progressMarkers!.Count(p => p.GetUsed()));
        Assert.Single(StoredResponsesAfterSettle(), r => !r.Correct);
    }

    [Fact]
    public void Exit_returns_home_and_no_delayed_call_of_the_game_fires_afterwards()
    {
        Start("Hide and Seek", averageLength: 25);
        Until(() => InPlay);
        FindAll();
        // The next round is already scheduled when the player leaves, which is the call that must
        // not fire later.
        Assert.True(M.IsInvoking(nameof(HiddenObjectGameManager.PrepareNewRound)));
        TestInput.Click("GameCanvas/gamepanel/TopBar/ExitButton");
        Assert.True(TestInput.Find("GameCanvas/ConfirmOverlay").ActiveSelf);
        // NoBtn is the button that leaves the game; YesBtn closes the confirmation and plays on.
        TestInput.Click("GameCanvas/ConfirmOverlay/ConfirmPopup/ButtonArea/NoBtn");
        Until(() => InMenu, 10);
        Settle();
        Assert.Equal("home", Nav.GetScreen());
        Assert.False(State.isBackFromGame);
        var before = StoredResponses().Count;
        // Six seconds, longer than the wait between rounds, so a surviving call would show up as a
        // changed screen or a new response.
        Engine.Step(6 * 60);
        Assert.True(InMenu);
        Assert.Equal("home", Nav.GetScreen());
        Assert.Equal(before, StoredResponsesAfterSettle().Count);
    }

    [Fact]
    public void The_round_goes_through_its_phases_in_order_with_the_buttons_and_the_board_live_only_in_play()
    {
        Start("Hide and Seek", averageLength: 60);
        var seen = new List<GamePhase>();
        // Runs as part of the wait condition, so it sees the state before each frame. It notes a
        // phase only when it changes and checks the buttons and board each time.
        bool Watch(Func<bool> done)
        {
            if (SceneManager.ActiveScene.Name == "hidden_objects" &&
                SceneObject.FindComponent<HiddenObjectGameManager>() is { Phase: not GamePhase.Starting } m)
            {
                if (seen.Count == 0 || seen[^1] != m.Phase) seen.Add(m.Phase);
                var live = m.Phase == GamePhase.Playing && !m.pause;
                Assert.Equal(m.Phase == GamePhase.Playing, m.PauseButton!.Interactable);
                Assert.Equal(m.Phase == GamePhase.Playing, m.InfoButton!.Interactable);
                // An item may be disabled during play, but none may be enabled outside it.
                Assert.All(m.GridController!.items, i => Assert.True(!i.GetComponent<Clickable>()!.Enabled || live));
            }
            return done();
        }
        Until(() => Watch(() => InPlay));
        // the exit confirmation leaves the round in play
        TestInput.Click("GameCanvas/gamepanel/TopBar/ExitButton");
        Engine.Step(30);
        Assert.Equal(GamePhase.Playing, M.Phase);
        TestInput.Click("GameCanvas/ConfirmOverlay/ConfirmPopup/ButtonArea/YesBtn");
        FindAll();
        Until(() => Watch(() => InPlay));
        MissAll();
        Until(() => Watch(() => InMenu));
        // the last round's result is the end of the game at once
        Assert.Equal([GamePhase.Showing, GamePhase.Playing, GamePhase.Result, GamePhase.Showing, GamePhase.Playing,
            GamePhase.GameOver], seen);
    }

    [Fact]
    public void Cancelling_the_exit_hides_the_confirmation_and_the_round_goes_on()
    {
        Start("Hide and Seek", averageLength: 25);
        Until(() => InPlay);
        var time = M.GameTime;
        TestInput.Click("GameCanvas/gamepanel/TopBar/ExitButton");
        TestInput.Click("GameCanvas/ConfirmOverlay/ConfirmPopup/ButtonArea/YesBtn");
        Assert.False(TestInput.Find("GameCanvas/ConfirmOverlay").ActiveSelf);
        Assert.True(InPlay);
        // No frame is stepped here explicitly; the clock moves during the clicks, which shows the
        // confirmation does not stop it.
        Assert.True(M.GameTime < time);
    }

    [Fact]
    public void The_pause_and_the_info_panel_stop_the_clock_until_they_close()
    {
        Start("Hide and Seek", averageLength: 25);
        Until(() => InPlay);
        TestInput.Click("GameCanvas/gamepanel/TopBar/PauseButton");
        // Read after the click, because time may still pass while the click is carried out.
        var time = M.GameTime;
        Engine.Step(120);
        Assert.Equal(time, M.GameTime);
        Assert.True(TestInput.Find("GameCanvas/PauseView").ActiveSelf);
        TestInput.Click("GameCanvas/PauseView/Card/ResumeButton");
        Assert.False(TestInput.Find("GameCanvas/PauseView").ActiveSelf);

        TestInput.Click("GameCanvas/gamepanel/TopBar/InfoButton");
        time = M.GameTime;
        Engine.Step(120);
        Assert.Equal(time, M.GameTime);
        TestInput.Click("GameCanvas/InfoView/Card/CloseButton");
        Assert.False(TestInput.Find("GameCanvas/InfoView").ActiveSelf);
        Engine.Step(10);
        Assert.True(M.GameTime < time);
    }

    [Fact]
    public void A_practice_topic_plays_its_video_loops_its_questions_and_ends_at_the_launcher()
    {
        var topic = TopicNamed("Spotting Warm-Up");
        var questions = D.GetQuestionsInTopic(topic.Id).Length;
        var sentBefore = Hook.SentCount;
        // the launcher swaps in the practice topic of a template never played, and remembers the chosen one
        S.SetCurrentGame(GameOf(TopicNamed("Hide and Seek")));
        Go("gameLauncher");
        TestInput.Click("MenuCanvas/ScreenOverlay/GameLauncherScreen/PlayButton");
        Assert.Equal(topic, S.CurrentTopic);
        Pump(() => !InMenu);
        // Waiting for either outcome makes a game that skips the video fail at the next line
        // instead of timing out.
        Until(() => FullScreenVideo.IsPlaying || InPlay, 60);
        Assert.True(FullScreenVideo.IsPlaying);
        Assert.Equal("hidden_objects", FullScreenVideo.CurrentClip?.Name);
        Assert.True(TestInput.Find("GameCanvas/gamepanel/EndPracticeButton").ActiveSelf);
        TestInput.PressBack();
        Assert.False(FullScreenVideo.IsPlaying);
        // One round more than there are questions, so the last one repeats the first and both
        // counters are back at 1.
        for (var round = 1; round <= questions + 1; round++)
        {
            Until(() => InPlay);
            FindAll();
        }
        Assert.Empty(M.progressBar!.progressMarkers ?? []);
        Assert.DoesNotContain("success", Sounding());
        Assert.Equal(1, M.questionCounter);
        Assert.Equal(1, M.RoundCounter!.CurrentRound);

        TestInput.Click("GameCanvas/gamepanel/EndPracticeButton");
        Until(() => InMenu, 10);
        Settle();
        Assert.Equal("gameLauncher", Nav.GetScreen());
        Assert.Equal("Hide and Seek", D.GetTopic(S.GetCurrentGame()!.TopicId)!.Name);
        var sent = EventsSince(sentBefore);
        // Practice reports progress for every round but saves no responses.
        Assert.Equal(questions + 1, sent.Count(e => e.Key == "PROGRESS_UPDATE_USER_QUESTION"));
        Assert.DoesNotContain(sent, e => e.Key == "PROGRESS_SAVE_QUESTION_RESPONSE");
    }

    [Fact]
    public void A_placement_topic_ends_early_at_its_allowance_of_wrong_answers()
    {
        var topic = TopicNamed("Eagle Eyes Starter Quiz");
        // With fewer questions the game would end by running out of them, and the allowance would
        // not be tested.
        Assert.True(D.GetQuestionsInTopic(topic.Id).Length > Config.placementAllowance);
        Start("Eagle Eyes Starter Quiz");
        for (var round = 1; round <= Config.placementAllowance; round++)
        {
            Until(() => InPlay);
            MissAll();
        }
        Assert.Contains("game_over", Sounding());
        Until(() => InMenu, 4 * 60);
        Settle();
        Assert.Equal(Config.placementAllowance, StoredResponses().Count);
    }

    /// <summary>
    /// A palette index of 9, no unique items, and a text without F.
    /// </summary>
    [Theory]
    [InlineData("A4;B2;C9;D1;E33;F0")]
    [InlineData("A0;B2;C1;D1;E33;F0")]
    [InlineData("A4;B2;C1;D1;E33")]
    public void A_round_that_cannot_be_built_ends_the_game_cleanly_without_an_answer(string description) =>
        AssertTheGameEndsWithoutAnAnswer("Hide and Seek", description);

    [Fact]
    public void A_game_scene_without_a_current_topic_goes_back_home()
    {
        S.CurrentTopic = null;
        SceneManager.LoadScene("hidden_objects");
        // The menu is active at first, so without this wait the next one would pass before the
        // game scene had loaded.
        Until(() => SceneManager.ActiveScene.Name == "hidden_objects", 5);
        Until(() => InMenu, 60);
        Settle();
        Assert.Equal("home", Nav.GetScreen());
        Assert.True(Platform.Runtime.Log.Contains("there is no current topic"));
    }

    [Fact]
    public void After_the_practice_allowance_of_wrong_answers_the_help_opens_and_the_next_round_waits_for_it()
    {
        Start("Spotting Warm-Up");
        Until(() => FullScreenVideo.IsPlaying, 60);
        TestInput.PressBack();
        for (var round = 1; round <= Config.practiceAllowance; round++)
        {
            Until(() => InPlay);
            MissAll();
        }
        Until(() => TestInput.Find("GameCanvas/InfoView").ActiveSelf, 6 * 60);
        Assert.True(M.showingHelp);
        // Ten seconds are well past the usual wait between rounds, so only the open help can be
        // holding the next one back.
        Engine.Step(10 * 60);
        Assert.False(InPlay);
        Assert.Equal(Config.practiceAllowance, M.questionCounter);
        TestInput.Click("GameCanvas/InfoView/Card/CloseButton");
        Assert.False(M.showingHelp);
        Until(() => InPlay);
        Assert.Equal(Config.practiceAllowance + 1, M.RoundCounter!.CurrentRound);
    }
}
