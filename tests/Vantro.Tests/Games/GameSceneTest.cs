using System.Numerics;
using Microsoft.Data.Sqlite;
using Platform.Audio;
using Platform.Input;
using Platform.Runtime;
using Platform.Storage;
using Platform.World;
using Vantro.Service;
using Vantro.Tests.Play;
using Vantro.ValueObject;
using Platform.UI;

namespace Vantro.Tests.Games;

/// <summary>
/// A game scene played through the real input path (taps and drags on the world's items) on the embedded backend,
/// with the game clock stepped in frames of 1/60 s; what the backend stored is read from its database.
/// </summary>
public abstract class GameSceneTest : PlayTest
{
    protected GameSceneTest()
    {
        // the shipped scene table: the game scenes themselves, not the empty stand-ins of the menu tests
        Assert.True(Platform.Templates.SceneTable.Install());
    }

    protected static bool InMenu => SceneManager.ActiveScene.Name == "menu";

    /// <summary>Steps game frames until the condition holds; while requests are out the backend's worker gets real time.</summary>
    protected void Until(Func<bool> condition, int maxFrames = 2400)
    {
        for (var i = 0; i < maxFrames && !condition(); i++)
        {
            Engine.Step();
            if (Client.PendingCount > 0) Thread.Sleep(1);
        }
        Assert.True(condition(), "the game did not get there in time");
    }

    /// <summary>Launches the topic's game (optionally with another average question length) and waits for its scene.</summary>
    protected Game Start(string topicName, float averageLength = -1)
    {
        var game = GameOf(TopicNamed(topicName));
        if (averageLength > 0) D.GetStage(game.StageId)!.AverageQuestionLength = averageLength;
        Nav.LaunchGame(game);
        Pump(() => !InMenu);
        return game;
    }

    protected static void Tap(SceneObject item)
    {
        var p = Camera.Main!.WorldToScreenPoint(item.Transform.Position);
        TestInput.ClickAt(new Vector2(p.X, p.Y));
    }

    protected static string[] Sounding() =>
        Audio.Instance!.SceneObject.GetComponentsInChildren<AudioSource>(includeInactive: true).SelectMany(s => s.SoundingOneShots).ToArray();

    protected static List<(string Question, long Duration, bool Correct)> StoredResponses()
    {
        using var db = new SqliteConnection("Data Source=" + DataPaths.BackendDatabase + ";Mode=ReadOnly;Pooling=False");
        db.Open();
        using var command = db.CreateCommand();
        command.CommandText = "SELECT question_id, duration, correct FROM question_responses ORDER BY created, rowid";
        using var reader = command.ExecuteReader();
        var rows = new List<(string, long, bool)>();
        while (reader.Read()) rows.Add((reader.GetString(0), reader.GetInt64(1), reader.GetInt64(2) == 1));
        return rows;
    }

    /// <summary>The stored responses once the requests still out have been answered.</summary>
    protected List<(string Question, long Duration, bool Correct)> StoredResponsesAfterSettle()
    {
        Pump(() => Client.PendingCount == 0);
        return StoredResponses();
    }

    protected static int StoredQuestionRecords()
    {
        using var db = new SqliteConnection("Data Source=" + DataPaths.BackendDatabase + ";Mode=ReadOnly;Pooling=False");
        db.Open();
        using var command = db.CreateCommand();
        command.CommandText = "SELECT COUNT(*) FROM user_questions";
        return Convert.ToInt32(command.ExecuteScalar());
    }

    /// <summary>
    /// The finished game has gone on to the summary, and the backend holds one question update and one response per
    /// round, with the answers given and their times taken.
    /// </summary>
    protected void AssertTheSummaryFollowsWith(int sentBefore, bool[] answers)
    {
        Until(() => InMenu);
        Settle();
        Assert.Equal("gameOverSummary", Nav.GetScreen());
        var sent = EventsSince(sentBefore);
        Assert.Equal(answers.Length, sent.Count(e => e.Key == "PROGRESS_UPDATE_USER_QUESTION"));
        Assert.Equal(answers.Length, sent.Count(e => e.Key == "PROGRESS_SAVE_QUESTION_RESPONSE"));
        var stored = StoredResponses();
        Assert.Equal(answers, stored.Select(r => r.Correct));
        Assert.All(stored, r => Assert.InRange(r.Duration, 400, 60_000));
        Assert.True(StoredQuestionRecords() >= 1);
    }

    /// <summary>Gives every question of the topic the round description.</summary>
    protected static void Describe(string topicName, string description)
    {
        foreach (var q in D.GetQuestionsInTopic(TopicNamed(topicName).Id)) q.Text = description;
    }

    /// <summary>A topic whose rounds cannot be built ends its game at once, logged, with no answer given.</summary>
    protected void AssertTheGameEndsWithoutAnAnswer(string topicName, string description)
    {
        Describe(topicName, description);
        var sentBefore = Hook.SentCount;
        Start(topicName, averageLength: 25);
        Until(() => InMenu, 5 * 60);
        Assert.True(Log.Contains("cannot be built"));
        Settle();
        Assert.DoesNotContain(EventsSince(sentBefore), e => e.Key == "PROGRESS_UPDATE_USER_QUESTION");
    }
}
