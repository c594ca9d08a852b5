/*
 * Follows answers from the learning engines through the client to the embedded backend and back.
 * Each test registers a learner and loads the progress lists, then launches an activity or saves a
 * survey answer. Replies arrive while frames are pumped, so the tests wait on a callback, a log
 * line or an empty queue before they look. Results are checked by counting sent requests, by
 * reading the database directly, and by clearing the local data and fetching it again.
 */
using Microsoft.Data.Sqlite;
using Platform.Runtime;
using Platform.Storage;
using Vantro.Service;
using Vantro.ValueObject;

namespace Vantro.Tests.Learning;

/// <summary>The learning engine's saves against the real embedded backend and the shipped content.</summary>
[Collection("app")]
public class EngineBackendTests : BackendAppTest
{
    private static Data D => Data.Instance;

    /// <summary>
    /// The learner has to exist before the three lists are asked for, and each must succeed before
    /// a test goes on.
    /// </summary>
    private void SignedInWithProgress()
    {
        RegisterLearner();
        Assert.True(Await(D.UpdateUserQuestions).Success);
        Assert.True(Await(D.GetUserGamesFromGS).Success);
        Assert.True(Await(D.GetUserTopicsFromGameSparks).Success);
    }

    /// <summary>Starts a play of the topic's first activity, as the launcher does, and returns its response record.</summary>
    private static ActivityResponse Launch(Topic topic)
    {
        var game = D.GetGamesForTopic(topic.Id)[0];
        State.Instance.SetCurrentGame(game);
        State.Instance.CurrentTopic = topic;
        // Reuses the game's record if it has one, and adds it to the list just once, so that
        // repeated launches do not pile up copies.
        var record = game.UserGame ??= new UserGame { userGameId = game.Id };
        if (!D.GetUserGames().Contains(record)) D.GetUserGames().Add(record);
        // The save has to finish before the return, as the response record handed back is read
        // from the game afterwards.
        Assert.True(Await(cb => D.SaveActivityResponse(record, cb)).Success);
        MentaraEngine.Instance.LoadTopic(topic);
        AssessmentEngine.Instance.LoadTopic(topic);
        return game.ActivityResponse!;
    }

    private static List<(string Question, string? Play, string Answer, bool Correct)> StoredAnswers()
    {
        // Opened read-only, so the check cannot alter the data, and without pooling, so no
        // connection keeps the file open after the method ends.
        using var db = new SqliteConnection("Data Source=" + DataPaths.BackendDatabase + ";Mode=ReadOnly;Pooling=False");
        db.Open();
        using var command = db.CreateCommand();
        // Answers created at the same time are kept apart by rowid, so the rows come back in a
        // stable order.
        command.CommandText = "SELECT question_id, activity_response_id, answer, correct FROM question_responses ORDER BY created, rowid";
        using var reader = command.ExecuteReader();
        var rows = new List<(string, string?, string, bool)>();
        while (reader.Read())
            rows.Add((reader.GetString(0), reader.IsDBNull(1) ? null : reader.GetString(1), reader.GetString(2), reader.GetInt64(3) == 1));
        return rows;
    }

    [Fact]
    public void AnAnswerSendsTheProgressThenTheResponseAndTheRecordComesBack()
    {
        SignedInWithProgress();
        // The pool engine does not serve a topic that is too small, so one with at least five
        // questions is chosen.
        var learning = D.GetTopics().First(t => t.topicType == TopicTypes.LEARNING && D.GetQuestionsInTopic(t.Id).Length >= 5);
        var play = Launch(learning);
        var engine = MentaraEngine.Instance;
        Assert.True(engine.loadedTopic);

        var served = engine.GetNextQuestion(false, 3)!;
        var sent = Hook.SentCount;
        engine.AnswerQuestion(served, true, "", 1200);
        Assert.Equal(sent + 1, Hook.SentCount); // the progress update goes out at once
        // A new launch before the replies arrive must not change what the answer is saved against.
        State.Instance.SetCurrentGame(new Game { Id = "other", ActivityResponse = new ActivityResponse { Id = "someone-else" } });
        // The response goes out once the progress reply is in, so the count reaches two only after
        // pumping.
        Pump(() => Log.Contains("Question response saved: "));
        Assert.Equal(sent + 2, Hook.SentCount);
        Assert.Equal([(served.Id, play.Id, "", true)], StoredAnswers());

        // A practice topic saves the progress only.
        var practice = D.GetTopics().First(t => t.topicType == TopicTypes.PRACTICE);
        Launch(practice);
        var assessment = AssessmentEngine.Instance;
        assessment.ResetEngine();
        assessment.SetRandomise(false);
        assessment.LoadTopic(practice);
        var practised = assessment.GetNextQuestion(false, 3)!;
        sent = Hook.SentCount;
        assessment.AnswerQuestion(practised, false, "", 800);
        Pump(() => Log.Contains("Question response NOT saved, because this is a practice topic."));
        // Waits until nothing is outstanding, so that a response sent late would still show up in
        // the count below.
        Pump(() => Client.PendingCount == 0);
        Assert.Equal(sent + 1, Hook.SentCount);
        Assert.Single(StoredAnswers());

        // Both records come back in the next progress list.
        D.ResetData();
        Assert.True(Await(D.GetUserQuestionsFromGameSparks).Success);
        var stored = D.GetQuestion(served.Id)!.UserQuestion!;
        // One right answer gives a mastery count of 1 and leaves the revision level at 0.
        Assert.Equal((1, 0), (stored.MasteryCount, stored.RevisionLevel));
        Assert.NotNull(D.GetQuestion(practised.Id)!.UserQuestion);
    }

    [Fact]
    public void APlacementGameUnlocksItsSubjectUpToThePlacedTopic()
    {
        SignedInWithProgress();
        var placementTopic = D.GetTopics().First(t => t.topicType == TopicTypes.PLACEMENT);
        Launch(placementTopic);
        var assessment = AssessmentEngine.Instance;
        assessment.ResetEngine();
        assessment.LoadTopic(placementTopic);
        var last = assessment.GetNextQuestion(false, 0)!;
        assessment.AnswerQuestion(last, true, "", 500);
        Assert.Same(last, State.Instance.lastPlacementQuestion);
        var target = D.GetTopic(last.placementTopicId)!;
        // Takes the subject's topics up to the target and then the target itself: with A, B, C, D
        // and target C, that is A, B, C.
        var expected = Placement.Instance.GetTopicsInSubject(target.SubjectId).TakeWhile(t => t.Id != target.Id).Append(target)
            .Select(t => t.Id).ToList();
        // With a single expected topic, unlocking just the target would pass unnoticed.
        Assert.True(expected.Count >= 2);

        var answers = new List<(bool, string)>();
        Placement.Instance.UnlockPlacementTopics((ok, message) => answers.Add((ok, message)));
        Pump(() => answers.Count > 0);
        // A few more frames after the first reply, so that a second call of the callback would
        // show in the list.
        Engine.Step(3);
        Assert.Equal([(true, "All placement topics unlocked. Now to submit results.")], answers);

        D.ResetData();
        Assert.True(Await(D.GetUserTopicsFromGameSparks).Success);
        foreach (var id in expected) Assert.Equal(1, D.GetTopic(id)!.UserTopic?.unlocked);
        // All the expected topics are unlocked, but the placed one alone carries a sequence date.
        var dated = D.GetTopics().Where(t => t.UserTopic != null && t.UserTopic.sequenceDate > DateTime.MinValue).Select(t => t.Id);
        Assert.Equal([target.Id], dated);
    }

    [Fact]
    public void ASurveyAnswerIsSavedAgainstTheSurveyAndLeavesTheCurrentGameAlone()
    {
        SignedInWithProgress();
        var survey = D.GetTopics().First(t => t.topicType == TopicTypes.SURVEY);
        var activity = D.GetGamesForTopic(survey.Id)[0];
        var learning = D.GetTopics().First(t => t.topicType == TopicTypes.LEARNING);
        var play = Launch(learning);
        var current = State.Instance.GetCurrentGame();
        // An arbitrary score that must still be there after the survey answer is saved.
        State.Instance.CurrentScore = 7;

        Assert.Equal((true, Utility.Lang("SVC_SAVE_QUESTION_RESPONSE_SUCCESS")),
            Await(cb => Analytic.Instance.SaveMultiChoiceResponse(activity.Id, false, cb)));
        var question = D.GetQuestionsInTopic(survey.Id)[0];
        var row = Assert.Single(StoredAnswers());
        // Passing false stores the text of the second option, and the row is marked as not
        // correct.
        Assert.Equal((question.Id, activity.ActivityResponse!.Id, question.Options[1].text, false), row);
        Assert.NotEqual(play.Id, row.Play);
        Assert.Same(current, State.Instance.GetCurrentGame());
        Assert.Same(learning, State.Instance.CurrentTopic);
        Assert.Equal(7, State.Instance.CurrentScore);
        Assert.Contains(activity.UserGame!, D.GetUserGames());

        // Content that is no survey answers failure and sends nothing.
        var sent = Hook.SentCount;
        var twoQuestions = D.GetGamesForTopic(learning.Id)[0];
        // Without its second option the survey no longer offers the two choices, so even its own
        // activity must be refused.
        D.GetQuestionsInTopic(survey.Id)[0].Options.RemoveAt(1);
        foreach (var id in new[] { "no-such-activity", activity.Id, null })
        {
            var answer = Await(cb => Analytic.Instance.SaveMultiChoiceResponse(id, true, cb));
            Assert.False(answer.Success);
        }
        // The learning topic's activity exists and has a game, yet it is no survey and must fail
        // as well.
        Assert.False(Await(cb => Analytic.Instance.SaveMultiChoiceResponse(twoQuestions.Id, true, cb)).Success);
        Assert.Equal(sent, Hook.SentCount);
    }
}
