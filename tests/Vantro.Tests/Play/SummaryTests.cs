/*
 * Checks the summary screen after a game: which topics it unlocks and recommends, the order in
 * which it submits the result, and the board it ends on. PlayAndReturn plays a topic and comes
 * back with a result; the submissions then run one after another, and Settle waits for them. The
 * tests read the sent events from a mark taken before the return, together with State and the
 * visible texts. That list begins with the menu driver's own save of the played topic, which uses
 * the same event key as the summary's saves and has to be discounted. Cases for offline play,
 * surveys and missing topics set State between launch and return.
 */
using Platform.Input;
using Platform.Runtime;
using Vantro.Controller.Main;
using Vantro.Service;
using Vantro.ValueObject;
using Platform.UI;

namespace Vantro.Tests.Play;

[Collection("app")]
public class SummaryTests : PlayTest
{
    private const string Summary = "MenuCanvas/ScreenOverlay/GameOverSummaryScreen";

    private GameOverSummaryScreen Screen => ScreenOf<GameOverSummaryScreen>("gameOverSummary");

    /// <summary>Plays the topic to the result and returns to the summary; the requests sent from then on.</summary>
    private int PlayAndReturn(Topic topic, int correct, int total)
    {
        Played(topic);
        Launch(GameOf(topic));
        // Marked after the launch, so that the list starts with the return to the menu and leaves
        // out the saved answer.
        var before = Hook.Sent.Count;
        ReturnWith(correct, total, correct * 10);
        Assert.Equal("gameOverSummary", ShownScreen);
        return before;
    }

    /// <summary>The summary's own topic saves (the driver's save of the played topic first is left out).</summary>
    private List<string> TopicSaves(int since) => EventsSince(since).Where(e => e.Key == "PROGRESS_UPDATE_USER_TOPIC").Skip(1)
        .Select(e =>
        {
            var body = (Dictionary<string, object?>)e.Attributes["userTopic"]!;
            var name = D.GetTopic((string)body["topicId"]!)!.Name;
            // Only a save that carries a sequence date is a recommendation; a plain unlock is sent
            // without one. At 91 of 100 this gives "Pieces Everywhere" first and then "Eagle Eyes
            // Champion Check (recommended)".
            return body.ContainsKey("sequenceDate") ? name + " (recommended)" : name;
        }).ToList();

    [Theory]
    // played topic, correct of total: the topic saves in order (Eagle Eyes: 8 quiz, 9 and 10 warm-ups, 11 Hide and
    // Seek, 12 Perfect Places, 13 Busy Board, 14 Pieces Everywhere, 15 the champion check)
    [InlineData("Busy Board", 20, 100, "Hide and Seek (recommended)")]
    [InlineData("Busy Board", 21, 100, "Perfect Places (recommended)")]
    [InlineData("Busy Board", 50, 100, "Perfect Places (recommended)")]
    [InlineData("Busy Board", 51, 100, "Busy Board (recommended)")]
    [InlineData("Busy Board", 65, 100, "Busy Board (recommended)")]
    [InlineData("Busy Board", 66, 100, "Pieces Everywhere (recommended)")]
    [InlineData("Busy Board", 90, 100, "Pieces Everywhere (recommended)")]
    [InlineData("Busy Board", 91, 100, "Pieces Everywhere|Eagle Eyes Champion Check (recommended)")]
    [InlineData("Busy Board", 0, 0, "Hide and Seek (recommended)")] // no answers unlocks as 0
    // one topic left: it is the first and the second unlock, saved twice as recommended, and no separate save
    [InlineData("Pieces Everywhere", 10, 10, "Eagle Eyes Champion Check (recommended)|Eagle Eyes Champion Check (recommended)")]
    [InlineData("Eagle Eyes Champion Check", 10, 10, "Eagle Eyes Champion Check (recommended)")] // last: the same again
    [InlineData("Hide and Seek", 1, 10, "Spotting Warm-Up (recommended)")]
    public void The_score_fraction_unlocks_and_recommends_in_order(string played, int correct, int total, string saves)
    {
        var since = PlayAndReturn(TopicNamed(played), correct, total);
        Settle();
        Assert.Equal(saves.Split('|'), TopicSaves(since));
        // Passing over the leading topic saves must end at the activity response: the result is
        // not submitted before the unlocks are saved.
        Assert.Equal("PROGRESS_UPDATE_ACTIVITY_RESPONSE", EventsSince(since).SkipWhile(e => e.Key == "PROGRESS_UPDATE_USER_TOPIC").First().Key);
    }

    [Fact]
    public void Seven_of_ten_unlocks_the_next_topic_submits_in_order_and_the_board_counts_up_to_the_stored_balances()
    {
        // Read from the backend before the game, so the later comparison shows that the play
        // really earned coins.
        var before = StoredBalances();
        var since = PlayAndReturn(TopicNamed("Busy Board"), 7, 10);
        // The blocker is up while the submissions run and keeps the learner from leaving halfway.
        Assert.True(Popups.IsBlockerOpen);
        Settle();

        var keys = EventsSince(since).Select(e => e.Key).ToList();
        // Drops everything up to and including the driver's topic save; what remains is the
        // summary's own chain.
        var chain = keys.Skip(keys.IndexOf("PROGRESS_UPDATE_USER_TOPIC") + 1).ToList();
        Assert.Equal(["PROGRESS_UPDATE_USER_TOPIC", "PROGRESS_UPDATE_ACTIVITY_RESPONSE", "PROGRESS_UPDATE_USER_ACTIVITY", "DATA_SUBMIT_RESULT"], chain);
        Assert.Equal(["Pieces Everywhere (recommended)"], TopicSaves(since));
        var response = GameOf(TopicNamed("Busy Board")).ActivityResponse!;
        Assert.Equal((true, 70, 70), (response.Complete, response.Score, response.CorrectPercent));

        // Runs enough frames for the count-up to reach its final values, because the texts read
        // below change while it plays.
        Engine.Step(7 * 60);
        var after = StoredBalances();
        Assert.True(after.Coins > before.Coins);
        // D3 pads with zeros to three digits, so 7 coins read "007"; the experience text uses two
        // digits.
        Assert.Equal(after.Coins.ToString("D3"), TextOf(Summary + "/ScorePanel/Scoreboard/CoinsPanel/Text"));
        Assert.Equal(after.Xp.ToString("D2"), TextOf(Summary + "/ScorePanel/Scoreboard/ExpPanel/Text"));
        Assert.Equal("70", TextOf(Summary + "/ScorePanel/Scoreboard/ScorePanel/Text"));
        // 0.7 lies above the 0.65 edge and not above 0.75, so both the speech and the face belong
        // to band 75.
        Assert.Equal("SCR_GOVER_SPEECH_75_SUMMARY", Screen.Speech!.SpeechKey);
        Assert.True(TestInput.Find(Summary + "/SpeechPanel/Speechboard/FacePanel/Face75").ActiveSelf);
        Assert.Equal(Utility.Lang("SCR_GOVER_SUM_RESULT_ALL_DONE"), TextOf(Summary + "/ProgressPanel/Text"));
        // Once the count-up is over there is nothing left to skip.
        Assert.False(TestInput.Find(Summary + "/SkipButton").GetComponent<Platform.UI.CanvasGroup>()!.Interactable);
        // The day's count is back at -1 instead of keeping a number that the game just played has
        // made out of date.
        Assert.Equal(-1, Tile.Instance.gamesPlayedToday);
        Assert.True(S.PostGame);
    }

    [Theory]
    [InlineData("PROGRESS_UPDATE_USER_TOPIC", "DATA_UPDATE_ERROR")]
    [InlineData("PROGRESS_UPDATE_ACTIVITY_RESPONSE", "SVC_SAVE_ACTIVITY_RESPONSE_FAILED")]
    [InlineData("PROGRESS_UPDATE_USER_ACTIVITY", "SCR_GOVER_COMPLETE_GAME_FAILED")]
    [InlineData("DATA_SUBMIT_RESULT", "SCR_GOVER_COMPLETE_GAME_FAILED")]
    public void A_failed_step_shows_its_message_and_sends_nothing_further_yet_Skip_reveals_the_board(string failing, string message)
    {
        // the next topic's save is refused by the backend (it knows no such topic); the others are lost
        if (failing == "PROGRESS_UPDATE_USER_TOPIC") TopicNamed("Pieces Everywhere").Id = "no-such-topic";
        else Hook.DropRepliesForEvent(failing);
        var since = PlayAndReturn(TopicNamed("Busy Board"), 7, 10);
        // The topic event is expected twice, first from the driver and then from the summary; the
        // other steps occur once. Waiting for the count makes sure that the failing request has
        // gone out before the clock moves.
        Pump(() => EventsSince(since).Count(e => e.Key == failing) == (failing == "PROGRESS_UPDATE_USER_TOPIC" ? 2 : 1));
        // Lets the lost request run into its timeout, which is what turns a missing reply into a
        // failure.
        Engine.Tick(Utility.GS_TIMEOUT + 1);
        Settle();

        Assert.Equal(Utility.Lang(message), TextOf("MenuCanvas/Overlay/MessagePopup/TextArea/Text"));
        Assert.False(Popups.IsBlockerOpen);
        string[] order = ["PROGRESS_UPDATE_USER_TOPIC", "PROGRESS_UPDATE_ACTIVITY_RESPONSE", "PROGRESS_UPDATE_USER_ACTIVITY", "DATA_SUBMIT_RESULT"];
        var keys = EventsSince(since).Select(e => e.Key).ToList();
        // Looks just at the steps after the failing one. If the response save fails, the user
        // activity and the result must be absent; for the last step there is nothing left to
        // check.
        foreach (var later in order.SkipWhile(k => k != failing).Skip(1)) Assert.DoesNotContain(later, keys);

        TestInput.Click("MenuCanvas/Overlay/MessagePopup/ButtonArea/DismissButton");
        Engine.Step(2);
        // A failed submission must not trap the learner: Skip still brings up the score and makes
        // Next usable.
        TestInput.Click(Summary + "/SkipButton");
        Engine.Step(2);
        Assert.Equal("70", TextOf(Summary + "/ScorePanel/Scoreboard/ScorePanel/Text"));
        Assert.True(TestInput.Find(Summary + "/NextButton").GetComponent<Platform.UI.CanvasGroup>()!.Interactable);
    }

    [Fact]
    public void Offline_the_summary_writes_nothing_and_counts_up_to_the_balances_as_they_are()
    {
        Played(TopicNamed("Busy Board"));
        Launch(GameOf(TopicNamed("Busy Board")));
        // Goes offline after the launch, because Launch waits for the backend to create the
        // activity response and to take an answer.
        S.OfflineMode = true;
        var since = Hook.Sent.Count;
        ReturnWith(7, 10, 70);
        Engine.Step(7 * 60);
        Assert.DoesNotContain(EventsSince(since), e => e.Key != "PROGRESS_UPDATE_USER_TOPIC");
        Assert.Single(EventsSince(since)); // the menu driver's save of the played topic only
        Assert.False(Popups.IsBlockerOpen);
        // The target of the count-up is the balance held by the client's profile, as no result was
        // submitted that could change it.
        Assert.Equal(Vantro.Service.Profile.Instance.GetCoinsBalance().ToString("D3"), TextOf(Summary + "/ScorePanel/Scoreboard/CoinsPanel/Text"));
    }

    [Fact]
    public void A_challenge_game_submits_its_score_to_the_challenge_once_and_a_later_game_submits_its_own_result()
    {
        var challenge = new Vantro.ValueObject.Challenge { Id = "ch-missing", Coins = 5 };
        // Set before launching. Launch does not go through the launcher's Play button, so this
        // challenge stays current for the game.
        S.CurrentChallenge = challenge;
        var since = PlayAndReturn(TopicNamed("Busy Board"), 7, 10);
        Settle();
        var keys = EventsSince(since).Select(e => e.Key).ToList();
        Assert.DoesNotContain("DATA_SUBMIT_RESULT", keys);
        Assert.Contains("CHALLENGE_SUBMIT", Hook.Sent.Skip(since).Select(m => Platform.Json.Json.DeserializeObject(m)!.GetValueOrDefault("eventKey") as string));
        Assert.Equal(70, Assert.Single(challenge.Scores!).Score);
        // Cleared although the backend answered with an error. The second game below therefore
        // submits a result of its own and is not sent to the old challenge.
        Assert.Null(S.CurrentChallenge);
        // the backend knows no such challenge: its error shows with title and code
        Assert.True(Popups.IsMessageOpen);

        // The message has to go before the next game, so that it is not taken for one of the
        // second run.
        TestInput.Click("MenuCanvas/Overlay/MessagePopup/ButtonArea/DismissButton");
        Engine.Step(2);
        since = PlayAndReturn(TopicNamed("Busy Board"), 7, 10);
        Settle();
        Assert.Contains("DATA_SUBMIT_RESULT", EventsSince(since).Select(e => e.Key));
    }

    [Fact]
    public void A_survey_submits_its_own_result_even_offline_and_shows_only_its_summary()
    {
        var survey = D.GetTopics().First(t => t.topicType == TopicTypes.SURVEY);
        Played(survey);
        Launch(GameOf(survey));
        S.OfflineMode = true;
        // These counts differ from the result returned below: 8 of 9 would give 88 percent, while
        // the 100 expected further down comes from 1 of 1.
        S.CurrentPointsCorrect = 8;
        S.CurrentPointsTotal = 9;
        var since = Hook.Sent.Count;
        ReturnWith(1, 1, 5);
        Settle();

        Assert.True(GameOf(survey).ActivityResponse!.Complete);
        Assert.Equal(100, GameOf(survey).ActivityResponse!.CorrectPercent);
        var keys = EventsSince(since).Select(e => e.Key).ToList();
        // The same offline flag stops these submissions for an ordinary game; a survey's answers
        // are sent regardless.
        Assert.Contains("PROGRESS_UPDATE_ACTIVITY_RESPONSE", keys);
        Assert.Contains("DATA_SUBMIT_RESULT", keys);
        Assert.Contains("NEWSFEED_CREATE_NEWS", keys);
        Assert.False(TestInput.Find(Summary + "/ScorePanel").ActiveSelf);
        // Next is usable without Skip or a wait for the count-up, since the score panel is hidden
        // for a survey.
        Assert.True(TestInput.Find(Summary + "/NextButton").GetComponent<Platform.UI.CanvasGroup>()!.Interactable);
        TestInput.Click(Summary + "/NextButton");
        Engine.Step(2);
        Assert.Equal("home", ShownScreen);
    }

    [Fact]
    public void A_placement_game_runs_the_placement_unlocks_then_submits()
    {
        var quiz = TopicNamed("Eagle Eyes Starter Quiz");
        var since = PlayAndReturn(quiz, 3, 6);
        Settle();
        // The total is the number of questions in the engine's loaded topic, which the summary has
        // put into State.
        Assert.Equal(MentaraEngine.Instance.GetNumberOfQuestions(), S.CurrentPointsTotal);
        var keys = EventsSince(since).Select(e => e.Key).ToList();
        Assert.Contains("DATA_SUBMIT_RESULT", keys);
        Assert.False(Popups.IsBlockerOpen || Popups.IsMessageOpen);
    }

    [Fact]
    public void A_played_topic_missing_from_the_content_and_a_reset_score_go_home()
    {
        var topic = TopicNamed("Busy Board");
        Played(topic);
        Launch(GameOf(topic));
        // Replaced between launch and return, so the summary looks up an id that the content
        // lacks. PlayAndReturn cannot be used, because it expects the summary to be shown.
        S.CurrentTopic = new Topic { Id = "gone" };
        ReturnWith(7, 10, 70);
        Assert.Equal("home", ShownScreen);

        // A score of -1 stands for no result, so opening the summary directly leads home too.
        S.CurrentScore = -1;
        Go("gameOverSummary");
        Assert.Equal("home", ShownScreen);
        // The summary leaves no entry in the history when it redirects, so going back cannot run
        // into the same redirect.
        Assert.Equal(["home"], Nav.History);
    }
}
