/*
 * Checks the question engine answer by answer, by comparing the progress record it leaves with an
 * expected one. The table-driven test loads a six-question topic, plants a starting record on q0,
 * answers q0 one or more times, then checks the record, pool, summary lists, score and log. Two
 * smaller tests cover revision counted in minutes and answers the engine refuses. Content, engine
 * and state are reached through static instances, so content has to be loaded before the engine is
 * used.
 */
using Vantro.Service;
using Vantro.ValueObject;

namespace Vantro.Tests.Learning;

/// <summary>The mastery and revision state machine, answer by answer, on a fixed clock.</summary>
[Collection("app")]
public class MasteryRevisionTests : AppTest
{
    /// <summary>A progress record; dates as whole days from the test clock's now, null for none.</summary>
    public sealed record Rec(int MasteryCount, int? MasteredDays, int Level, int Count, int? RevisionDays)
    {
        /// <summary>
        /// The test compares this text, so a failure shows the whole record at a glance. A missing
        /// date prints as a dash: Rec(4, 0, 1, 0, 1) gives "MC4 MD0 L1 C0 RD1".
        /// </summary>
        public override string ToString() =>
            $"MC{MasteryCount} MD{MasteredDays?.ToString() ?? "-"} L{Level} C{Count} RD{RevisionDays?.ToString() ?? "-"}";
    }

    /// <summary>
    /// Neither matches no list check below, so a row using it expects q0 to be absent from both
    /// summary lists.
    /// </summary>
    private const string Upgraded = "upgraded", InProgress = "progress", Neither = "none";

    /// <summary>
    /// Right answers raise the revision count from 0 to 1 and then move the level up: level 1
    /// answered right twice ends at level 2, count 0, due in 9 days. Wrong answers step a positive
    /// count to 0, then to -1, and the next one drops a level; dropping from level 1 clears the
    /// record.
    /// </summary>
    public static TheoryData<string, string, Rec?, bool, int, Rec, bool, string> Cases => new()
    {
        // topic type, case, before (null: no record), correct, answers, after, still in POOL, summary list
        { "LEARNING", "new question, right once", null, true, 1, new Rec(1, null, 0, 0, null), true, InProgress },
        { "LEARNING", "new question, right four times: mastered", null, true, 4, new Rec(4, 0, 1, 0, 1), false, Upgraded },
        { "LEARNING", "three right, then wrong", new Rec(3, null, 0, 0, null), false, 1, new Rec(0, null, 0, 0, null), true, InProgress },
        { "LEARNING", "count 4 without a date is not mastered", new Rec(4, null, 0, 0, null), true, 1, new Rec(5, 0, 1, 0, 1), false, Upgraded },
        { "LEARNING", "due at level 1, right once", new Rec(4, -10, 1, 0, -1), true, 1, new Rec(4, -10, 1, 1, -1), true, InProgress },
        { "LEARNING", "due at level 1, right twice: level 2", new Rec(4, -10, 1, 0, -1), true, 2, new Rec(4, -10, 2, 0, 9), false, Upgraded },
        { "LEARNING", "due at level 3: level 4", new Rec(4, -10, 3, 1, -1), true, 1, new Rec(4, -10, 4, 0, 30), false, Upgraded },
        { "LEARNING", "due at level 4: finished", new Rec(4, -10, 4, 1, -1), true, 1, new Rec(4, -10, 5, 0, null), false, Upgraded },
        { "LEARNING", "mastered, not due: filler", new Rec(4, -10, 2, 0, 5), true, 1, new Rec(4, -10, 2, 0, 5), false, Neither },
        { "LEARNING", "positive revision count cleared", new Rec(4, -10, 2, 1, -1), false, 1, new Rec(4, -10, 2, 0, -1), true, InProgress },
        { "LEARNING", "one wrong: debt", new Rec(4, -10, 2, 0, -1), false, 1, new Rec(4, -10, 2, -1, -1), true, InProgress },
        { "LEARNING", "two wrong: level 2 drops to 1", new Rec(4, -10, 2, 0, -1), false, 2, new Rec(4, -10, 1, 0, 0), true, InProgress },
        { "LEARNING", "level 3 drops to 2", new Rec(4, -10, 3, -1, -1), false, 1, new Rec(4, -10, 2, 0, 1), true, InProgress },
        { "LEARNING", "level 1 drops: unmastered", new Rec(4, -10, 1, -1, -1), false, 1, new Rec(0, null, 0, 0, null), true, InProgress },
        { "LEARNING", "finished question answered wrong", new Rec(4, -10, 5, 0, null), false, 1, new Rec(4, -10, 5, -1, null), false, InProgress },
        { "PRACTICE", "practice: four right keep the count at 0", null, true, 4, new Rec(0, null, 0, 0, null), true, InProgress },
        { "PLACEMENT", "placement: count unchanged", new Rec(2, null, 0, 0, null), true, 1, new Rec(2, null, 0, 0, null), true, InProgress },
        { "ASSESSMENT", "assessment: a wrong answer still resets", new Rec(2, null, 0, 0, null), false, 1, new Rec(0, null, 0, 0, null), true, InProgress },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void AnswerMovesTheRecord(string type, string name, Rec? before, bool correct, int answers, Rec after,
        bool inPool, string list)
    {
        // q0 is the question under test; q1..q5 are new questions that refill the pool when q0 leaves it.
        new EngineContent().Subject("s1", 0).Topic("t", "s1", type, 1).Questions("t", "q", 6).Load();
        // Progress takes the mastery date as days ago while Rec holds days from now, so the sign
        // flips: -10 is passed as 10. The revision date has the same sign in both.
        if (before != null) EngineContent.Progress("q0", before.MasteryCount, before.MasteredDays.HasValue ? -before.MasteredDays : null,
            before.Level, before.Count, before.RevisionDays);
        var engine = MentaraEngine.Instance;
        Assert.True(engine.LoadTopic(Data.Instance.GetTopic("t")), name);

        for (var i = 0; i < answers; i++)
        {
            // Fetched again on each pass so that a second answer builds on the record left by the
            // first.
            var served = Data.Instance.GetQuestion("q0")!.Clone();
            engine.AnswerQuestion(served, correct, "", 1500);
        }

        // Read from the content, not from the answered clone: the engine has to write the result
        // back to the stored question.
        var record = Data.Instance.GetQuestion("q0")!.UserQuestion!;
        Assert.Equal(after.ToString(), Render(record));
        Assert.True(inPool == EngineContent.Ids(engine.poolQuestions).Contains("q0"), name + ": pool membership");
        // The total still counts q0 after it has left the pool.
        Assert.Equal(6, engine.GetNumberOfQuestions());
        Assert.Equal(list == Upgraded, EngineContent.Ids(engine.GetUpgradedQuestions()).Contains("q0"));
        Assert.Equal(list == InProgress, EngineContent.Ids(engine.GetInProgressQuestions()).Contains("q0"));
        Assert.Equal(answers, engine.GetPointsTotal());
        Assert.Equal(correct ? answers : 0, engine.GetScore());
        Assert.Equal(correct ? answers : 0, engine.GetPointsCorrect());
        Assert.Equal(correct ? 0 : answers, engine.incorrectCount);

        var last = State.Instance.lastPlacementQuestion;
        if (type == TopicTypes.PLACEMENT) Assert.Equal("q0", last?.Id);
        else Assert.Null(last);
        // The log line is expected once per right answer; wrong answers must not write it.
        if (type == TopicTypes.PRACTICE || type == TopicTypes.PLACEMENT || type == TopicTypes.ASSESSMENT)
            Assert.True(Platform.Runtime.Log.Count("Mastery count will remain as 0, because this is a " + type + " topic.") ==
                        (correct ? answers : 0));
    }

    private static string Render(UserQuestion r) => new Rec(r.MasteryCount, Days(r.MasteryDate), r.RevisionLevel,
        r.RevisionCount, Days(r.RevisionDate)).ToString();

    private static int? Days(DateTime? date)
    {
        if (!date.HasValue) return null;
        var days = (date.Value - EngineContent.Now).TotalDays;
        // A date off by hours would otherwise be rounded away and pass as a whole day. The
        // tolerance only absorbs floating-point error.
        Assert.True(Math.Abs(days - Math.Round(days)) < 1e-9, "not a whole number of days: " + days);
        return (int)Math.Round(days);
    }

    [Fact]
    public void RevisionInMinutesCountsMinutes()
    {
        new EngineContent().Subject("s1", 0).Topic("t", "s1", "LEARNING", 1).Questions("t", "q", 6).Load();
        EngineContent.Progress("q0", 4, 10, 1, 1, -1);
        var engine = MentaraEngine.Instance;
        engine._ModifyREVISIONTIME(true);
        Assert.True(engine.LoadTopic(Data.Instance.GetTopic("t")));
        engine.AnswerQuestion(Data.Instance.GetQuestion("q0")!.Clone(), true, "", 0);
        // The same step from level 1 to level 2 gives 9 days in the table; with the minutes
        // setting on, it gives 9 minutes.
        Assert.Equal(EngineContent.Now.AddMinutes(9), Data.Instance.GetQuestion("q0")!.UserQuestion!.RevisionDate);
    }

    [Fact]
    public void AnswersAreRefusedWithoutALoadedTopic()
    {
        new EngineContent().Subject("s1", 0).Topic("t", "s1", "LEARNING", 1).Questions("t", "q", 6).Load();
        var engine = MentaraEngine.Instance;
        engine.AnswerQuestion(Data.Instance.GetQuestion("q0")!.Clone(), true, "", 0);
        engine.AnswerQuestion(null, true, "", 0);
        Assert.True(engine.LoadTopic(Data.Instance.GetTopic("t")));
        // The topic was loaded just before, yet the answer that follows is refused as well, so
        // changing this setting leaves the engine unable to take answers.
        engine._ModifyMASTERY(3);
        engine.AnswerQuestion(Data.Instance.GetQuestion("q0")!.Clone(), true, "", 0);
        Assert.Equal(0, engine.GetPointsTotal());
        Assert.Null(Data.Instance.GetQuestion("q0")!.UserQuestion);
    }
}
