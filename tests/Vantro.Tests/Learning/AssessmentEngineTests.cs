/*
 * Runs the engine that serves a whole topic, over small topics made by EngineContent. Each test
 * loads the content, calls Start for a topic and then asks for questions one by one, checking the
 * order, the reported progress and what happens past the end. Both engines are shared instances,
 * so Start resets the one under test and loads the topic into each. Answers given to this engine
 * are counted by the other one, which the last test relies on.
 */
using Platform.Runtime;
using Vantro.Service;

namespace Vantro.Tests.Learning;

/// <summary>The whole-topic engine: topic order, random order, the practice wrap and the progress it reports.</summary>
[Collection("app")]
public class AssessmentEngineTests : AppTest
{
    /// <summary>
    /// The topic is loaded again after the reset and the choice of order, so that serving starts
    /// from the first question with that choice in force. Any engine returned by an earlier call is
    /// the same object and is restarted too.
    /// </summary>
    private static AssessmentEngine Start(string topicId, bool randomise)
    {
        var engine = AssessmentEngine.Instance;
        var topic = Data.Instance.GetTopic(topicId);
        MentaraEngine.Instance.LoadTopic(topic); // the game launch loads both engines
        engine.LoadTopic(topic);
        engine.ResetEngine();
        engine.SetRandomise(randomise);
        engine.LoadTopic(topic);
        return engine;
    }

    /// <summary>
    /// The sequence values of "place" run backwards (9, 8, 7), so a test that gets p0 first shows
    /// that the topic's order decides and not the sequence. "none" has no questions at all.
    /// </summary>
    private static void Content(int seed = 1) => new EngineContent().Subject("s1", 0)
        .Topic("place", "s1", "PLACEMENT", 1).Questions("place", "p", 3, sequence: i => 9 - i)
        .Topic("prac", "s1", "PRACTICE", 2).Questions("prac", "r", 3)
        .Topic("pair", "s1", "PRACTICE", 3).Questions("pair", "w", 2)
        .Topic("none", "s1", "PRACTICE", 4).Load(seed);

    [Fact]
    public void TopicOrderThenNothingForPlacementAndAWrapForPractice()
    {
        Content();
        var placement = Start("place", randomise: false);
        Assert.Equal(0f, placement.GetProgress());
        var served = new List<string>();
        var progress = new List<float>();
        for (var i = 0; i < 3; i++)
        {
            served.Add(placement.GetNextQuestion(false, 0)!.Id);
            // Progress counts the question just served, so it is 1/3 after the first and reaches 1
            // with the last, before that one is answered.
            progress.Add(placement.GetProgress());
        }
        Assert.Equal(["p0", "p1", "p2"], served);
        Assert.Equal([1f / 3, 2f / 3, 1f], progress);
        Assert.True(placement.GetIsLastQuestion());
        // A placement topic ends here; asking again gives null and leaves the progress at 1.
        Assert.Null(placement.GetNextQuestion(false, 0));
        Assert.Equal(1f, placement.GetProgress());

        var practice = Start("prac", randomise: false);
        for (var i = 0; i < 3; i++) Assert.Equal("r" + i, practice.GetNextQuestion(false, 0)!.Id);
        // The fourth request in a practice topic of three goes back to the first question, and the
        // index returns to 0 with it.
        Assert.Equal("r0", practice.GetNextQuestion(false, 0)!.Id);
        Assert.Equal(0, practice.questionIndex);
        Assert.Equal("r1", practice.GetNextQuestion(false, 0)!.Id);
    }

    [Fact]
    public void RandomOrderServesEachQuestionOnce()
    {
        Content(seed: 4);
        var engine = Start("place", randomise: true);
        var served = new List<string>();
        var progress = new List<float>();
        for (var i = 0; i < 3; i++)
        {
            var q = engine.GetNextQuestion(false, 0)!;
            // In random order the caller gets an object of its own and not the data service's
            // question.
            Assert.NotSame(Data.Instance.GetQuestion(q.Id), q);
            served.Add(q.Id);
            progress.Add(engine.GetProgress());
        }
        // Sorted before the comparison, so any shuffle passes but a repeated or missing question
        // fails.
        Assert.Equal(["p0", "p1", "p2"], served.Order());
        Assert.Equal([1f / 3, 2f / 3, 1f], progress);
        Assert.True(engine.GetIsLastQuestion());
        Assert.Empty(engine.GetUnusedQuestions());
        Assert.Null(engine.GetNextQuestion(false, 0));
    }

    [Fact]
    public void AnEmptyTopicServesNothingAndReportsNoProgress()
    {
        Content();
        var engine = Start("none", randomise: false);
        Assert.Null(engine.GetNextQuestion(false, 3));
        // Asked twice, because the first miss must not leave the engine in a state where the next
        // request fails.
        Assert.Null(engine.GetNextQuestion(false, 3));
        Assert.Equal(0f, engine.GetProgress());
        // The random path is tried on the same loaded topic, and progress must stay 0 with no
        // questions to divide by.
        engine.SetRandomise(true);
        Assert.Null(engine.GetNextQuestion(false, 3));
        Assert.Equal(0f, engine.GetProgress());
    }

    [Fact]
    public void DecoysComeFromTheWholeTopicHoweverSmall()
    {
        Content();
        var engine = Start("pair", randomise: false);
        Log.ClearCaptured();
        var q = engine.GetNextQuestion(false, 3)!;
        // Besides w0 the topic has just w1 to borrow from, so its answer fills all three places.
        // That is logged as a duplicate warning, not as a shortage.
        Assert.Equal(["answer w1", "answer w1", "answer w1"], q.Decoys);
        Assert.True(Log.Contains("AssessmentEngine: There are duplicate questions being used as decoys.", LogLevel.Warning));
        Assert.False(Log.Contains("AssessmentEngine: Not enough questions in this topic to grab decoys from."));
    }

    [Fact]
    public void AnswersInASmallPracticeOrPlacementTopicAreRecorded()
    {
        Content();
        // Three questions: too few for the pool engine to serve, but the game still answers them.
        var engine = Start("place", randomise: false);
        Assert.False(MentaraEngine.Instance.loadedTopic);
        var q = engine.GetNextQuestion(false, 0)!;
        engine.AnswerQuestion(q, false, "", 900);
        // The point counts although the answer is wrong, and the wrong answer is counted
        // separately.
        Assert.Equal(1, MentaraEngine.Instance.GetPointsTotal());
        Assert.Equal(1, MentaraEngine.Instance.incorrectCount);
        Assert.Equal("p0", State.Instance.lastPlacementQuestion?.Id);
        // The progress record must hang on the data service's own question, where later lookups
        // find it.
        Assert.NotNull(Data.Instance.GetQuestion("p0")!.UserQuestion);
        Assert.Equal(["p0"], EngineContent.Ids(MentaraEngine.Instance.GetInProgressQuestions()));
    }
}
