/*
 * Checks which topics a placement result unlocks and that the caller gets exactly one answer.
 * Content builds a subject with four topics and a placement topic whose questions point at t3. A
 * test sets the last placement question in State, starts the unlock, and inspects both the topics'
 * local records and the answers collected from the callback. The question must be set before the
 * unlock, because the service reads it from there.
 */
using Platform.Runtime;
using Vantro.Service;
using Vantro.ValueObject;

namespace Vantro.Tests.Learning;

/// <summary>Placement unlocks without a backend: the order walked and the one answer.</summary>
[Collection("app")]
public class PlacementTests : AppTest
{
    private static List<(bool Success, string Message)> Unlock()
    {
        // A list rather than a single variable, so that a callback fired twice is noticed.
        var answers = new List<(bool, string)>();
        Placement.Instance.UnlockPlacementTopics((ok, message) => answers.Add((ok, message)));
        // Lets the engine run so that the replies to the saves arrive before the answers are
        // returned.
        Engine.Step(5);
        return answers;
    }

    /// <summary>
    /// Import ids fall from 14 to 11 while the order rises from 1 to 4, so the two ways of walking
    /// give different results. By order the walk is t1, t2, t3; with t2's order at -1 it goes by
    /// import id, t4 (11) then t3 (12).
    /// </summary>
    private static void Content(bool oneWithoutOrder = false) => new EngineContent().Subject("s1", 0).Subject("s0", 1)
        .Topic("t1", "s1", "LEARNING", 14, order: 1).Topic("t2", "s1", "LEARNING", 13, order: oneWithoutOrder ? -1 : 2)
        .Topic("t3", "s1", "LEARNING", 12, order: 3).Topic("t4", "s1", "LEARNING", 11, order: 4)
        .Topic("place", "s0", "PLACEMENT", 1, order: 0).Questions("place", "p", 5, placementTopicId: "t3")
        .Load();

    [Theory]
    [InlineData(false, new[] { "t1", "t2", "t3" })]
    [InlineData(true, new[] { "t4", "t3" })] // one topic without an order: the walk follows import ids
    public void TheWalkStopsAtThePlacementTopic(bool oneWithoutOrder, string[] expected)
    {
        Content(oneWithoutOrder);
        State.Instance.lastPlacementQuestion = Data.Instance.GetQuestion("p0");
        var answers = Unlock();
        Assert.Equal(expected, Placement.Instance.placementTopicsToUnlock!.Select(t => t.Id));
        // The local records are unlocked even though the saves fail.
        Assert.All(expected, id => Assert.Equal(1, Data.Instance.GetTopic(id)!.UserTopic!.unlocked));
        Assert.Equal("TOPIC_t3", Data.Instance.GetTopic("t3")!.UserTopic!.Id);
        // Only the placement topic itself gets a sequence date; the topics passed on the way keep
        // the default.
        Assert.Equal(WallClock.UtcNow, Data.Instance.GetTopic("t3")!.UserTopic!.sequenceDate);
        Assert.All(expected.Where(id => id != "t3"), id => Assert.Equal(default, Data.Instance.GetTopic(id)!.UserTopic!.sequenceDate));

        // Offline every save fails: one answer, after the last reply, saying so.
        var answer = Assert.Single(answers);
        Assert.False(answer.Success);
        Assert.Equal(expected.Length, Log.Count("PlacementService: Unable to unlock one of our placement topics."));
        Assert.Equal(0, Placement.Instance.noOfPlacementTopicsToUnlock);
    }

    [Fact]
    public void NothingToUnlockAnswersAtOnce()
    {
        Content();
        var placement = Placement.Instance;
        var answers = new List<(bool, string)>();
        placement.UnlockPlacementTopics((ok, message) => answers.Add((ok, message)));
        // The engine has not been stepped, so the answer must come during the call itself.
        Assert.Equal([(true, "No last placement question found so there are no topics to unlock. Proceed to submit results.")], answers);

        answers.Clear();
        // A clone, because p1 is used again below with its reference to t3 intact.
        var stray = Data.Instance.GetQuestion("p1")!.Clone();
        stray.placementTopicId = "gone";
        State.Instance.lastPlacementQuestion = stray;
        placement.UnlockPlacementTopics((ok, message) => answers.Add((ok, message)));
        Assert.Equal([(true, "No placement topic reference found for our last placement question. Proceed to submit results.")], answers);

        // A placement topic whose subject is not in the content: nothing to send, still one answer.
        answers.Clear();
        Data.Instance.GetTopic("t3")!.SubjectId = "no-subject";
        State.Instance.lastPlacementQuestion = Data.Instance.GetQuestion("p1");
        placement.UnlockPlacementTopics((ok, message) => answers.Add((ok, message)));
        Assert.Single(answers);
        Assert.True(answers[0].Item1);
        // Stepping on shows that no late second answer follows.
        Engine.Step(3);
        Assert.Single(answers);
    }
}
