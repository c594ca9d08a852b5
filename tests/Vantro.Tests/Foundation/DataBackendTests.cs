/*
 * Drives the Data service through the embedded backend, from request to stored record and back.
 * Each test registers a learner, loads what it needs, then turns the engine over with Await, Pump,
 * Step or Tick until the callbacks have answered. Hook counts the requests sent and can swallow
 * replies, which is how timeouts and request sharing are checked. To prove that something was
 * stored and not just held in memory, tests restart the app or call ResetData and then load again.
 */
using Platform.Runtime;
using Platform.Storage;
using Vantro.Service;
using Vantro.ValueObject;

namespace Vantro.Tests.Foundation;

/// <summary>The data service against the real embedded backend and the shipped tenant content.</summary>
[Collection("app")]
public class DataBackendTests : BackendAppTest
{
    /// <summary>
    /// Read anew on each use, so code after RestartApp works with the current instance and not one
    /// kept from before.
    /// </summary>
    private static Data D => Data.Instance;

    /// <summary>Loads the content and the three progress lists, as the sign-in chain does.</summary>
    private static void LoadProgress()
    {
        // The question load comes first and brings in the content export when that is still
        // missing, so no separate InitialiseData call is needed.
        Assert.True(Await(D.UpdateUserQuestions).Success);
        Assert.True(Await(D.GetUserGamesFromGS).Success);
        Assert.True(Await(D.GetUserTopicsFromGameSparks).Success);
    }

    /// <summary>Lets replies of sends still under way (records sent back by a merge) arrive.</summary>
    private void Settle() => Pump(() => Client.PendingCount == 0);

    [Fact]
    public void Overlapping_loads_share_one_content_export_and_all_callers_get_its_answer()
    {
        RegisterLearner();
        // Taken after registration so that the sign-up traffic is left out of the count.
        var sentBefore = Hook.SentCount;
        var answers = new List<(int Caller, bool Success)>();
        Topic? seenByFirst = null;
        D.InitialiseData((ok, _) =>
        {
            answers.Add((1, ok));
            // Remembers a topic object from the moment of the first answer. Finding the same
            // object at the end shows that the content was not built a second time for the other
            // caller.
            seenByFirst = D.GetTopics()[0];
        });
        // Called before the engine has moved on, so the first request is still under way.
        D.InitialiseData((ok, _) => answers.Add((2, ok)));
        Pump(() => answers.Count == 2);
        // Gives a surplus answer time to turn up; it would make the list longer than two.
        Engine.Step(3);

        Assert.Equal([(1, true), (2, true)], answers);
        Assert.Equal(sentBefore + 1, Hook.SentCount);
        Assert.Same(seenByFirst, D.GetTopics()[0]);

        // The shipped seed and database.
        Assert.Equal(31, D.GetTopics().Length);
        Assert.Equal(176, D.GetQuestions().Length);
        // The sort only fixes a sequence for the comparison, so the order in which the types
        // appear in the content does not matter.
        Assert.Equal(["LEARNING", "PRACTICE", "PLACEMENT", "ASSESSMENT", "SURVEY"],
            D.GetTopics().Select(t => t.topicType).Distinct().OrderBy(t => t == "LEARNING" ? 0 : t == "PRACTICE" ? 1 : t == "PLACEMENT" ? 2 : t == "ASSESSMENT" ? 3 : 4));
        Assert.Equal(["Halvora", "Pellicor"], D.GetBrands().Select(b => b.Name));
        // Level ids must run 1, 2, 3 and so on in list order, without gaps.
        Assert.Equal(Enumerable.Range(1, D.GetLeveling().Length), D.GetLeveling().Select(l => l.id));
        Assert.All(D.GetStages(), s => Assert.True(s.AverageQuestionLength > 0 && s.Index > 0));
        // An empty NextTopicId ends a chain; any other value must lead to an existing topic.
        Assert.All(D.GetTopics(), t => Assert.True(t.NextTopicId.Length == 0 || D.GetTopic(t.NextTopicId) != null));

        var again = new List<bool>();
        D.InitialiseData((ok, _) => again.Add(ok));
        // No pump in between: once the content is loaded, the callback runs inside the call itself
        // and nothing is sent.
        Assert.Equal([true], again);
        Assert.Equal(sentBefore + 1, Hook.SentCount);
    }

    [Fact]
    public void A_content_request_that_times_out_fails_once_and_the_next_load_succeeds()
    {
        RegisterLearner();
        // The lost reply is that of the content export, which the question load needs first. That
        // is why the failure message below names the initialisation.
        Hook.DropNextReplies(1);
        var answers = new List<(bool, string)>();
        D.UpdateUserQuestions((ok, message) => answers.Add((ok, message)));
        // Moves the clock just past the request timeout instead of waiting for it.
        Engine.Tick(Utility.GS_TIMEOUT + 1);
        Pump(() => answers.Count > 0);
        Engine.Step(3);

        Assert.Equal([(false, Utility.Lang("SVC_DTA_GETUQ_FAILED_BECAUSE_INIT"))], answers);
        // A failed load must leave the flag unset, otherwise the retry below would have no reason
        // to ask the backend again.
        Assert.False(D.GetDataInitialised());

        Assert.Equal((true, Utility.Lang("SVC_DTA_INIT_SUCCESS")), Await(D.InitialiseData));
        Assert.True(D.GetDataInitialised());
    }

    [Fact]
    public void Question_topic_and_activity_progress_round_trip_across_an_app_restart()
    {
        var playerId = RegisterLearner();
        LoadProgress();

        var question = D.GetQuestionsInTopic(D.GetTopics()[3].Id)[0];
        // The milliseconds are deliberately not zero, so the comparison after the restart also
        // catches a date format that cuts them off.
        var masteredAt = new DateTime(2026, 1, 2, 3, 4, 5, 6, DateTimeKind.Utc);
        var copy = question.Clone();   // the engine works on copies
        copy.UserQuestion = new UserQuestion { MasteryCount = 4, MasteryDate = masteredAt, RevisionLevel = 2, RevisionCount = 1, RevisionDate = masteredAt.AddDays(9) };
        Assert.Equal((true, Utility.Lang("SVC_DTA_UPDUQ_SUCCESS")), Await(cb => D.UpdateUserQuestion(copy, cb)));
        // Saving a copy hands its record object to the shared question, so later queries see the
        // new progress without a reload.
        Assert.Same(copy.UserQuestion, question.UserQuestion);
        Assert.False(string.IsNullOrEmpty(question.UserQuestion!.Id));
        // The local cache key combines topic and player, which keeps learners on one device apart.
        Assert.True(PlayerPrefs.HasKey("vantro_cached_topic" + question.TopicId + "_user" + playerId));

        var topic = D.GetTopics()[5];
        var sequence = new DateTime(2026, 2, 3, 4, 5, 6, 7, DateTimeKind.Utc);
        topic.UserTopic = new UserTopic { topicId = topic.Id, unlocked = 1, lastPlayedDate = masteredAt, sequenceDate = sequence };
        Assert.True(Await(cb => D.UpdateUserTopicOnGS(topic.UserTopic, cb)).Success);
        Assert.False(string.IsNullOrEmpty(topic.UserTopic.Id));

        // A save without a sequence date: the backend keeps (and echoes) the stored one; the local one stays too.
        var unsequenced = new UserTopic { topicId = topic.Id, unlocked = 1, lastPlayedDate = masteredAt };
        Assert.True(Await(cb => D.UpdateUserTopicOnGS(unsequenced, cb)).Success);
        Assert.Equal(sequence, unsequenced.sequenceDate);

        var game = D.GetGamesForTopic(topic.Id)[0];
        var userGame = new UserGame { userGameId = game.Id, xpPercentage = 30, timesPlayed = 2 };
        game.UserGame = userGame;
        // The record has to be both on the game and in the list. GetUserGames returns the live
        // list, so adding to it is enough.
        D.GetUserGames().Add(userGame);
        Assert.True(Await(cb => D.UpdateUserGameOnGS(userGame, cb)).Success);

        RestartApp();
        SignIn();
        // Signing in alone loads no content; LoadProgress has to trigger it again.
        Assert.False(D.GetDataInitialised());
        LoadProgress();

        var loadedQuestion = D.GetQuestion(question.Id)!.UserQuestion!;
        Assert.Equal((4, masteredAt, 2, 1, masteredAt.AddDays(9)),
            (loadedQuestion.MasteryCount, loadedQuestion.MasteryDate, loadedQuestion.RevisionLevel, loadedQuestion.RevisionCount, loadedQuestion.RevisionDate));
        var loadedTopic = D.GetTopic(topic.Id)!.UserTopic!;
        Assert.Equal((1, masteredAt, sequence), (loadedTopic.unlocked, loadedTopic.lastPlayedDate, loadedTopic.sequenceDate));
        var loadedGame = D.GetGame(game.Id)!.UserGame!;
        Assert.Equal((30, 2), (loadedGame.xpPercentage, loadedGame.timesPlayed));
        // After a load, the list and the game must share one record object, or an update through
        // one would be missed by the other.
        Assert.Same(loadedGame, Assert.Single(D.GetUserGames()));
        Settle();
    }

    [Fact]
    public void A_progress_list_that_arrives_after_a_log_off_is_dropped()
    {
        RegisterLearner();
        LoadProgress();
        var topic = D.GetTopics()[5];
        topic.UserTopic = new UserTopic { topicId = topic.Id, unlocked = 1, lastPlayedDate = DateTime.UtcNow };
        // Puts a record on the backend, so the list requested below has something to bring back if
        // its late reply were still handled.
        Assert.True(Await(cb => D.UpdateUserTopicOnGS(topic.UserTopic, cb)).Success);
        D.ResetData();

        var answers = new List<bool>();
        D.GetUserTopicsFromGameSparks((ok, _) => answers.Add(ok));
        PlayerSession.End(); // the player logs off while the list is on its way
        Engine.Step(30);
        Settle();
        // The callback hears neither success nor failure once the session has ended.
        Assert.Empty(answers);
        Assert.Null(topic.UserTopic);
    }

    [Fact]
    public void A_newer_local_record_is_sent_back_and_lands_on_the_backend()
    {
        RegisterLearner();
        LoadProgress();
        var question = D.GetQuestions()[10];
        question.UserQuestion = new UserQuestion { MasteryCount = 1 };
        Assert.True(Await(cb => D.UpdateUserQuestion(question, cb)).Success);

        // A change made after the save and not sent yet: the local copy is now the newer one.
        question.UserQuestion.MasteryCount = 3;
        // Five minutes ahead makes the local stamp newer than the one from the save just made, so
        // the merge has to prefer the local copy.
        question.UserQuestion.Updated = DateTime.UtcNow.AddMinutes(5);
        Assert.True(Await(D.GetUserQuestionsFromGameSparks).Success);
        // The merge sends the newer record back in a request of its own. Resetting before that has
        // finished could lose the 3.
        Settle();

        D.ResetData();
        Assert.True(Await(D.GetUserQuestionsFromGameSparks).Success);
        Assert.Equal(3, D.GetQuestion(question.Id)!.UserQuestion!.MasteryCount);
    }

    /// <summary>Plays the first activity of a learning topic through: response, answers, completion, result.</summary>
    private Game PlayThrough(int pointsCorrect, int pointsTotal, out (bool Success, string Message) result)
    {
        // A learning topic may have no activities, so the search also asks for at least one game.
        var topic = D.GetTopics().First(t => t.topicType == TopicTypes.LEARNING && D.GetGamesForTopic(t.Id).Length > 0);
        var game = D.GetGamesForTopic(topic.Id)[0];
        // SaveQuestionResponse and SubmitResult are given no game, so the current one has to be
        // set before either is called.
        State.Instance.SetCurrentGame(game);
        var userGame = game.UserGame;
        if (userGame == null)
        {
            userGame = new UserGame { userGameId = game.Id };
            game.UserGame = userGame;
            D.GetUserGames().Add(userGame);
        }
        Assert.Equal((true, Utility.Lang("SVC_SAVE_ACTIVITY_RESPONSE_SUCCESS")), Await(cb => D.SaveActivityResponse(userGame, cb)));
        // The save hangs the new response on the game. Its id comes with the reply, so it is only
        // there after the Await.
        var response = game.ActivityResponse!;
        Assert.False(string.IsNullOrEmpty(response.Id));

        foreach (var question in D.GetQuestionsInTopic(topic.Id).Take(3))
        {
            // Progress is raised on a copy, and UpdateUserQuestion then passes the record on to
            // the shared question.
            var copy = question.Clone();
            copy.UserQuestion ??= new UserQuestion();
            copy.UserQuestion.MasteryCount++;
            Assert.True(Await(cb => D.UpdateUserQuestion(copy, cb)).Success);
            Assert.Equal((true, Utility.Lang("SVC_SAVE_QUESTION_RESPONSE_SUCCESS")),
                Await(cb => D.SaveQuestionResponse(copy, true, "", 1500, cb)));
        }

        response.Complete = true;
        response.Score = pointsCorrect;
        // Integer arithmetic: 9 of 10 gives 900 / 10 = 90. A total of zero is caught first, as the
        // division would throw.
        response.CorrectPercent = pointsTotal == 0 ? 0 : 100 * pointsCorrect / pointsTotal;
        Assert.True(Await(cb => D.UpdateActivityResponse(response, cb)).Success);
        Assert.Equal(DateTime.UtcNow.Date, response.CompleteDate.Date);

        // SubmitResult takes only the XP and coins as arguments; the score has to be in State
        // before the call.
        State.Instance.CurrentPointsCorrect = pointsCorrect;
        State.Instance.CurrentPointsTotal = pointsTotal;
        result = Await(cb => D.SubmitResult(game.Experience, game.Coins, cb));
        return game;
    }

    private long Balance(string member)
    {
        var record = LoadPlayerRecord();
        var details = Assert.IsType<Dictionary<string, object?>>(record["tenantDetails"]);
        // The stored number is a boxed double, so it must be unboxed as double before the
        // conversion; casting the object straight to long would throw.
        return (long)(double)details[member]!;
    }

    [Fact]
    public void A_scripted_play_leaves_the_balances_in_the_database()
    {
        RegisterLearner();
        LoadProgress();
        var game = PlayThrough(9, 10, out var result);

        Assert.Equal((true, Utility.Lang("SVC_DTA_SUBMIT_RESULT_SUCCESS")), result);
        // Nine right out of ten already earns the full XP share, so the percentage is 100 and the
        // balance equals the game's whole Experience.
        Assert.Equal((100, 1), (game.UserGame!.xpPercentage, game.UserGame.timesPlayed));
        var tenantDetails = (Dictionary<string, object?>)Profile.Instance._userCache["tenantDetails"]!;
        Assert.Equal((double)game.Experience, tenantDetails["xp"]);
        Assert.Equal((double)(game.Coins * 10), tenantDetails["coins"]);

        RestartApp();
        SignIn();
        // Read from the database after a restart, so the figures cannot come from the profile
        // cache checked above.
        Assert.Equal(game.Experience, Balance("xp"));
        Assert.Equal(game.Coins * 10, Balance("coins"));
    }

    [Fact]
    public void A_failed_result_does_not_mark_the_xp_as_given()
    {
        RegisterLearner();
        LoadProgress();
        Hook.DropRepliesForEvent("DATA_SUBMIT_RESULT");
        var answers = new List<(bool, string)>();
        var topic = D.GetTopics().First(t => t.topicType == TopicTypes.LEARNING && D.GetGamesForTopic(t.Id).Length > 0);
        var game = D.GetGamesForTopic(topic.Id)[0];
        State.Instance.SetCurrentGame(game);
        State.Instance.CurrentPointsCorrect = 8;
        State.Instance.CurrentPointsTotal = 10;
        var sentBefore = Hook.SentCount;
        D.SubmitResult(game.Experience, game.Coins, (ok, message) => answers.Add((ok, message)));
        // Two requests go out in turn, the activity record and then the result. One still pending
        // means that the record was answered and only the result is waiting for its lost reply.
        Pump(() => Hook.SentCount == sentBefore + 2 && Client.PendingCount == 1);   // the record saved, the result lost
        Engine.Tick(Utility.GS_TIMEOUT + 1);
        Pump(() => answers.Count > 0);
        Settle();

        Assert.Equal([(false, Utility.Lang("SVC_DTA_SUBMIT_RESULT_FAILED"))], answers);
        // The test creates no record itself, so SubmitResult must have added this one. The play
        // counts, giving timesPlayed 1, but the XP share stays 0 because the result failed.
        var record = Assert.Single(D.GetUserGames());
        Assert.Equal((0, 1), (record.xpPercentage, record.timesPlayed));

        // The backend's copy agrees: the next load finds no XP share given.
        D.ResetData();
        Assert.True(Await(D.GetUserGamesFromGS).Success);
        Assert.Equal(0, D.GetGame(game.Id)!.UserGame!.xpPercentage);
    }

    [Fact]
    public void A_failed_record_save_sends_no_result_and_does_not_mark_the_xp_as_given()
    {
        RegisterLearner();
        LoadProgress();
        Hook.DropRepliesForEvent("PROGRESS_UPDATE_USER_ACTIVITY");
        var answers = new List<(bool, string)>();
        var topic = D.GetTopics().First(t => t.topicType == TopicTypes.LEARNING && D.GetGamesForTopic(t.Id).Length > 0);
        var game = D.GetGamesForTopic(topic.Id)[0];
        State.Instance.SetCurrentGame(game);
        State.Instance.CurrentPointsCorrect = 10;
        State.Instance.CurrentPointsTotal = 10;
        var sentBefore = Hook.SentCount;
        D.SubmitResult(game.Experience, game.Coins, (ok, message) => answers.Add((ok, message)));
        // Only one request this time: the result must wait for the record save to succeed.
        Pump(() => Hook.SentCount == sentBefore + 1 && Client.PendingCount == 1);   // the record save, its reply lost
        Engine.Tick(Utility.GS_TIMEOUT + 1);
        Pump(() => answers.Count > 0);
        Settle();

        // The message is that of the record save, not of the result, so the caller learns which
        // step failed.
        Assert.Equal([(false, Utility.Lang("SVC_DTA_UPDUGGS_FAILED"))], answers);
        Assert.Equal(sentBefore + 1, Hook.SentCount);   // no "DATA_SUBMIT_RESULT"
        var record = Assert.Single(D.GetUserGames());
        Assert.Equal((0, 1), (record.xpPercentage, record.timesPlayed));
    }

    [Fact]
    public void Wiping_question_progress_reloads_it_and_answers_once()
    {
        RegisterLearner();
        LoadProgress();
        var question = D.GetQuestions()[0];
        question.UserQuestion = new UserQuestion { MasteryCount = 2 };
        Assert.True(Await(cb => D.UpdateUserQuestion(question, cb)).Success);

        Assert.Equal((true, Utility.Lang("SVC_DTA_WIPEUQ_SUCCESS")), Await(D.WipeUserQuestionData));
        // Checked directly after the answer without pumping, so the reload has to be finished
        // before success is reported.
        Assert.All(D.GetQuestions(), q => Assert.Null(q.UserQuestion));
    }

    [Fact]
    public void Guarded_updates_load_content_and_list_first_and_send_the_record_once()
    {
        RegisterLearner();
        var sentBefore = Hook.SentCount;
        var topicId = "6f06fdb0d5dd82b1f2fb78b0";
        var record = new UserGame { userGameId = "09426bce6eb1753639889063", timesPlayed = 1 };
        // LoadProgress is left out on purpose: the update has to fetch its own prerequisites.
        Assert.Equal((true, Utility.Lang("SVC_DTA_UPDUGGS_SUCCESS")), Await(cb => D.UpdateUserGameOnGS(record, cb)));
        Assert.Equal(sentBefore + 3, Hook.SentCount);   // content export, activity list, the update
        Assert.NotNull(record.Id);
        Assert.NotNull(D.GetTopic(topicId));

        Assert.True(Await(cb => D.UpdateUserGameOnGS(record, cb)).Success);
        // With content and list in place, a second update costs just its own request: 3 + 1 = 4.
        Assert.Equal(sentBefore + 4, Hook.SentCount);
    }

    [Fact]
    public void Recommended_and_last_played_activities_round_trip()
    {
        RegisterLearner();
        Assert.Equal((true, "update recommended games succ."), Await(cb => D.UpdateRecommendedGamesToGS(5, cb)));
        Assert.Equal((true, "get recommend games"), Await(D.GetRecommendedGamesFromGS));
        // The id goes out as a number and comes back as text, so 5 is compared as "5".
        Assert.Equal(["5"], D.recommendGames);

        Assert.True(Await(cb => D.UpdateUserLastPlayedGameOnGameSparks(7, cb)).Success);
        Assert.Equal((true, "get played games."), Await(D.GetUserPlayedGamesFromGameSparks));
        Assert.Contains("7", D.playedGames);
        Assert.Equal("7", D.lastPlayedGameId);

        D.ResetData();
        Assert.Empty(D.playedGames);
        // Reset leaves an empty string here, not null.
        Assert.Equal("", D.lastPlayedGameId);
    }
}
