/*
 * Checks how a topic's questions are sorted into three lists and how they are then served.
 * LoadTopic puts due and unmastered questions in NEED and mastered ones that are not due in FILL,
 * then moves up to five into POOL, from NEED first. GetNextQuestion draws from POOL, hands out a
 * clone and tops up its decoys, and AnswerQuestion updates the counters behind the thresholds.
 * Tests plant progress and change settings before loading, since the load sorts by them.
 */
using Platform.Runtime;
using Vantro.Service;

namespace Vantro.Tests.Learning;

/// <summary>Loading a topic into POOL / NEED / FILL, serving from POOL, decoys and the wrong-answer thresholds.</summary>
[Collection("app")]
public class QuestionPoolTests : AppTest
{
    /// <summary>
    /// Compared with the logged text character for character, so it has to change together with the
    /// engine's message.
    /// </summary>
    private const string Warning = "MentaraEngine: This topic does not have enough questiosn in the pool (5 minimum for our pool.)";

    [Fact]
    public void DueRevisionsComeFirstThenUnmasteredBySequence()
    {
        // Topic order q0..q7; sequences reversed so that the unmastered ones enter by sequence, not by topic order.
        new EngineContent().Subject("s1", 0).Topic("t", "s1", "LEARNING", 1)
            .Questions("t", "q", 8, sequence: i => 10 - i).Load();
        EngineContent.Progress("q1", 2, null, 0, 0, null); // being learned
        EngineContent.Progress("q3", 4, 10, 2, 0, -2); // due
        EngineContent.Progress("q5", 4, 10, 1, 0, -1); // due
        EngineContent.Progress("q6", 4, 10, 3, 0, 4); // mastered, not due
        EngineContent.Progress("q7", 4, null, 0, 0, null); // count 4 without a date: not mastered

        var engine = MentaraEngine.Instance;
        Assert.True(engine.LoadTopic(Data.Instance.GetTopic("t")));

        // NEED was q3, q5 (topic order), then q7, q4, q2, q1, q0 (sequence 3, 6, 8, 9, 10); POOL takes the first five.
        Assert.Equal(["q3", "q5", "q7", "q4", "q2"], EngineContent.Ids(engine.poolQuestions));
        Assert.Equal(["q1", "q0"], EngineContent.Ids(engine.needQuestions));
        Assert.Equal(["q6"], EngineContent.Ids(engine.fillQuestions));
        // The pool holds the content's own question objects; clones are made only when a question
        // is served.
        Assert.Same(Data.Instance.GetQuestion("q3"), engine.poolQuestions![0]);
        Assert.Equal(8, engine.GetNumberOfQuestions());
        // All eight questions share one category, and it is listed once.
        Assert.Equal(["cat"], engine.currentCategories!);
    }

    [Fact]
    public void DueDatesFollowTheEngineClock()
    {
        new EngineContent().Subject("s1", 0).Topic("t", "s1", "LEARNING", 1).Questions("t", "q", 7).Load();
        for (var i = 0; i < 7; i++) EngineContent.Progress("q" + i, 4, 10, 2, 0, 10 - i);
        // The half day keeps the clock clear of any due date: q3, due on day 7, is past, while q2,
        // due on day 8, is not.
        TestClock.StopAt(EngineContent.Now.AddDays(7.5));

        // q3..q6 (due in 7, 6, 5 and 4 days) are due by then and come first, in topic order.
        var engine = MentaraEngine.Instance;
        Assert.True(engine.LoadTopic(Data.Instance.GetTopic("t")));
        // The fifth place goes to one of q0, q1 and q2, which are not due. Which one is left open
        // here.
        Assert.Equal(["q3", "q4", "q5", "q6"], EngineContent.Ids(engine.poolQuestions).Take(4));
        Assert.Equal(["q3", "q4", "q5", "q6"], EngineContent.Ids(Data.Instance.GetNeedRevisionQuestionsForTopic("t")).Order());
    }

    [Fact]
    public void FourQuestionsAreRefusedAndFiveAllGoToThePool()
    {
        // Four and five lie on either side of the minimum: four is refused with a warning, five
        // loads without one.
        new EngineContent().Subject("s1", 0)
            .Topic("four", "s1", "LEARNING", 1).Questions("four", "f", 4)
            .Topic("five", "s1", "LEARNING", 2).Questions("five", "v", 5).Load();
        var engine = MentaraEngine.Instance;

        Assert.False(engine.LoadTopic(Data.Instance.GetTopic("four")));
        Assert.True(Log.Contains(Warning, LogLevel.Warning));
        Assert.Null(engine.GetNextQuestion(false, 3));

        // Without this the warning from the refused topic would still be found after the second
        // load.
        Log.ClearCaptured();
        Assert.True(engine.LoadTopic(Data.Instance.GetTopic("five")));
        Assert.False(Log.Contains(Warning));
        Assert.Equal(["v0", "v1", "v2", "v3", "v4"], EngineContent.Ids(engine.poolQuestions));
        Assert.Empty(engine.needQuestions!);
        Assert.Empty(engine.fillQuestions!);
    }

    [Fact]
    public void AllMasteredFillsThePoolFromFill()
    {
        new EngineContent().Subject("s1", 0).Topic("t", "s1", "LEARNING", 1).Questions("t", "q", 7).Load(seed: 3);
        // Mastered and due in 5 days, so nothing belongs in NEED and the pool has to be filled
        // from FILL.
        for (var i = 0; i < 7; i++) EngineContent.Progress("q" + i, 4, 10, 2, 0, 5);
        var engine = MentaraEngine.Instance;
        Assert.True(engine.LoadTopic(Data.Instance.GetTopic("t")));
        Assert.Empty(engine.needQuestions!);
        Assert.Equal(5, engine.poolQuestions!.Count);
        Assert.Equal(2, engine.fillQuestions!.Count);
        // Five in POOL and two in FILL must together be seven different questions, so none is lost
        // or held twice.
        Assert.Equal(7, EngineContent.Ids(engine.poolQuestions).Concat(EngineContent.Ids(engine.fillQuestions)).Distinct().Count());
    }

    [Fact]
    public void MissingAndEmptyTopicsLoadCleanlyAndResetTheGame()
    {
        new EngineContent().Subject("s1", 0).Topic("t", "s1", "LEARNING", 1).Questions("t", "q", 6)
            .Topic("empty", "s1", "LEARNING", 2).Load();
        var engine = MentaraEngine.Instance;
        Assert.True(engine.LoadTopic(Data.Instance.GetTopic("t")));
        // Makes the counters non-zero first, otherwise the reset by the failed load below would
        // prove nothing.
        engine.AnswerQuestion(engine.GetNextQuestion(false, 3), false, "", 10);
        Assert.Equal(1, engine.GetPointsTotal());

        Assert.False(engine.LoadTopic(null));
        Assert.Equal(0, engine.GetPointsTotal());
        Assert.Equal(0, engine.incorrectCount);
        Assert.Empty(engine.GetInProgressQuestions());
        Assert.Null(engine.GetLoadedTopic());
        Assert.Null(engine.GetNextQuestion(false, 3));
        // With no topic loaded the answer is dropped, so the total stays at 0.
        engine.AnswerQuestion(Data.Instance.GetQuestion("q0")!.Clone(), true, "", 10);
        Assert.Equal(0, engine.GetPointsTotal());

        Assert.False(engine.LoadTopic(Data.Instance.GetTopic("empty")));
        Assert.Equal(0, engine.GetNumberOfQuestions());
        Assert.Null(engine.GetNextQuestion(false, 3));

        Assert.False(engine.LoadTopic(new Vantro.ValueObject.Topic { Id = "not-in-content" }));
        Assert.Null(engine.GetNextQuestion(true, 0));
    }

    [Fact]
    public void NeverServesTheCurrentQuestionTwiceInARow()
    {
        new EngineContent().Subject("s1", 0).Topic("t", "s1", "LEARNING", 1).Questions("t", "q", 5).Load(seed: 11);
        var engine = MentaraEngine.Instance;
        Assert.True(engine.LoadTopic(Data.Instance.GetTopic("t")));

        var first = engine.GetNextQuestion(false, 0)!;
        // Maps a question's id to the ids of the questions served directly after it.
        var seenAfter = new Dictionary<string, HashSet<string>>();
        var previous = first.Id;
        // Nothing is answered, so the pool stays at five. 400 draws give each question about 80
        // successors, enough for all four others to turn up.
        for (var i = 0; i < 400; i++)
        {
            var next = engine.GetNextQuestion(false, 0)!;
            Assert.NotEqual(previous, next.Id);
            // Callers get a clone, and the engine keeps that same clone as its current question.
            Assert.NotSame(Data.Instance.GetQuestion(next.Id), next);
            Assert.Same(next, engine.currentQuestion);
            (seenAfter.TryGetValue(previous, out var set) ? set : seenAfter[previous] = new HashSet<string>()).Add(next.Id);
            previous = next.Id;
        }
        // Each of the four others follows every question.
        Assert.All(seenAfter.Values, set => Assert.Equal(4, set.Count));
    }

    [Fact]
    public void ACurrentQuestionAloneInThePoolGivesNoQuestionRatherThanARepeat()
    {
        new EngineContent().Subject("s1", 0).Topic("t", "s1", "LEARNING", 1).Questions("t", "q", 5).Load();
        var engine = MentaraEngine.Instance;
        // Has to come before LoadTopic, which fills the pool to this size.
        engine._ModifyPOOL(1);
        Assert.True(engine.LoadTopic(Data.Instance.GetTopic("t")));
        Assert.Equal(["q0"], EngineContent.Ids(engine.poolQuestions));
        Assert.Equal("q0", engine.GetNextQuestion(false, 0)!.Id);
        // Four other questions wait outside the pool, but serving does not reach for them.
        Assert.Null(engine.GetNextQuestion(false, 0));
    }

    [Theory]
    [InlineData(0, 0, 0, false, false)]
    [InlineData(3, 0, 3, false, false)] // one pass over the four other questions
    [InlineData(5, 0, 5, true, false)] // a second pass, so duplicates
    [InlineData(3, 2, 3, false, true)] // two decoys given by the content, one more added
    [InlineData(2, 3, 3, false, true)] // the content already gives enough
    public void DecoysAreFilledUpToTheCount(int numDecoys, int contentDecoys, int expected, bool duplicates, bool keepsContent)
    {
        new EngineContent().Subject("s1", 0).Topic("t", "s1", "LEARNING", 1).Questions("t", "q", 5).Load(seed: 5);
        for (var i = 0; i < 5; i++)
        {
            var q = Data.Instance.GetQuestion("q" + i)!;
            // Written to the stored questions, so whichever one is served brings the same number
            // of decoys.
            for (var d = 0; d < contentDecoys; d++) q.Decoys.Add("given " + d);
        }
        var engine = MentaraEngine.Instance;
        Assert.True(engine.LoadTopic(Data.Instance.GetTopic("t")));
        Log.ClearCaptured();

        var served = engine.GetNextQuestion(false, numDecoys)!;
        // The result is the larger of the two counts: 3 asked with 2 given adds one, while 2 asked
        // with 3 given adds none and removes none.
        Assert.Equal(expected, served.Decoys.Count);
        Assert.Equal(duplicates, served.Decoys.Distinct().Count() < served.Decoys.Count);
        // The content's decoys come first, so whatever follows them was added from other
        // questions' answers.
        var added = served.Decoys.Skip(contentDecoys).ToList();
        Assert.All(added, d => Assert.StartsWith("answer q", d));
        Assert.DoesNotContain(served.Text2, added);
        if (keepsContent) Assert.Equal(Enumerable.Range(0, contentDecoys).Select(d => "given " + d), served.Decoys.Take(contentDecoys));
        if (numDecoys == 3 && contentDecoys == 0) Assert.Equal(3, added.Distinct().Count());
        // Four other questions give four different answers; the fifth decoy has to repeat one of
        // them.
        if (numDecoys == 5) Assert.Equal(4, added.Distinct().Count());
        // Topping up must change only the served clone. If the stored list grew, later servings
        // would start with extra decoys.
        Assert.Equal(contentDecoys, Data.Instance.GetQuestion(served.Id)!.Decoys.Count);
    }

    [Fact]
    public void CategoryDecoysAreTheOtherCategories()
    {
        new EngineContent().Subject("s1", 0).Topic("t", "s1", "LEARNING", 1)
            .Questions("t", "q", 6, category: i => "c" + i % 3).Load();
        var engine = MentaraEngine.Instance;
        Assert.True(engine.LoadTopic(Data.Instance.GetTopic("t")));
        Assert.Equal(["c0", "c1", "c2"], engine.currentCategories!);
        var served = engine.GetNextQuestion(true, 3)!;
        // Three decoys are asked for but only two other categories exist, so two come back, in
        // category order.
        Assert.Equal(new[] { "c0", "c1", "c2" }.Where(c => c != served.Category), served.Decoys);
    }

    [Theory]
    [InlineData(3, 2, false)]
    [InlineData(3, 3, true)]
    [InlineData(0, 10, false)] // no allowance configured: no threshold
    [InlineData(-1, 10, false)]
    public void WrongAnswerThresholds(int allowance, int wrongInARow, bool reached)
    {
        new EngineContent().Subject("s1", 0).Topic("t", "s1", "LEARNING", 1).Questions("t", "q", 6).Load();
        Config.practiceAllowance = allowance;
        Config.placementAllowance = allowance;
        var engine = MentaraEngine.Instance;
        Assert.True(engine.LoadTopic(Data.Instance.GetTopic("t")));
        // A right answer first, to show that it does not count towards the threshold: with an
        // allowance of 3, two wrong answers stay below it and the third reaches it.
        engine.AnswerQuestion(engine.GetNextQuestion(false, 0), true, "", 0);
        for (var i = 0; i < wrongInARow; i++) engine.AnswerQuestion(engine.GetNextQuestion(false, 0), false, "", 0);
        Assert.Equal(reached, AssessmentEngine.Instance.CheckPracticeIncorrectThreshold());
        Assert.Equal(reached, AssessmentEngine.Instance.CheckPlacementIncorrectThreshold());
        AssessmentEngine.Instance.ResetIncorrectCount();
        // The reset went through AssessmentEngine and is read through MentaraEngine, so both must
        // work on the same count.
        Assert.False(engine.CheckPracticeIncorrectThreshold());
    }
}
