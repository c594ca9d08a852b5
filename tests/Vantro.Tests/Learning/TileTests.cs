/*
 * Checks which activity the tile recommends on successive calls. Content builds three subjects,
 * optionally with due revisions, and Calls asks the tile repeatedly and records the activity
 * chosen each time. The tile remembers between calls whose turn it is, so the expected lists
 * depend on the number and order of calls. Configured ids, play history and topic records are set
 * before the call that should see them.
 */
using Vantro.Service;
using Vantro.ValueObject;

namespace Vantro.Tests.Learning;

/// <summary>The next-activity tile: configured activity, alternating revision and subject tiles, subject turns.</summary>
[Collection("app")]
public class TileTests : AppTest
{
    /// <summary>Three subjects with one unlocked topic each, and a locked topic of the first with a due question.</summary>
    private static void Content(int[] subjectImportIds, bool withRevision = true)
    {
        var content = new EngineContent();
        for (var s = 0; s < 3; s++)
        {
            content.Subject("s" + s, subjectImportIds[s])
                .Topic("t" + s + "0", "s" + s, "LEARNING", s * 10, unlocked: true).Activity("a" + s + "0", "t" + s + "0", s * 10)
                .Questions("t" + s + "0", "q" + s + "0_", 5);
        }
        // No unlocked flag on t01, so a01 can be chosen only through its due question until a test
        // unlocks the topic.
        content.Topic("t01", "s0", "LEARNING", 1).Activity("a01", "t01", 1).Questions("t01", "q01_", 5)
            .Topic("tp", "s0", "PRACTICE", 2, unlocked: true).Activity("ap", "tp", 2).Questions("tp", "qp_", 5);
        content.Load();
        if (withRevision)
        {
            EngineContent.Progress("q01_2", 4, 10, 1, 0, -1);
            // A due practice question never makes a revision tile.
            EngineContent.Progress("qp_0", 4, 10, 1, 0, -3);
        }
    }

    private static List<string?> Calls(int n)
    {
        var tile = Tile.Instance;
        var chosen = new List<string?>();
        for (var i = 0; i < n; i++)
        {
            // The call leaves its choice in nextGame, which is read straight after; null stands
            // for no tile.
            tile.GetRecommendedActivity();
            chosen.Add(tile.nextGame?.Id);
        }
        return chosen;
    }

    [Fact]
    public void RevisionAndSubjectTilesAlternateAndSubjectsTakeTurns()
    {
        Content([0, 1, 2]);
        // Odd calls give the revision tile a01; even calls go through s0, s1 and s2 and then start
        // again at s0.
        Assert.Equal(["a01", "a00", "a01", "a10", "a01", "a20", "a01", "a00"], Calls(8));

        Tile.Instance.Reset();
        // Reset forgets the last subject, so the next two calls begin the sequence again from its
        // first entry.
        Assert.Equal(-1, Tile.Instance.subjectIndex);
        Assert.Equal(["a01", "a00"], Calls(2));
    }

    [Fact]
    public void WithoutRevisionsEveryCallIsASubjectTile()
    {
        Content([0, 1, 2], withRevision: false);
        Assert.Equal(["a00", "a10", "a20", "a00"], Calls(4));
    }

    [Theory]
    [InlineData(new[] { 0, 1, 2 }, "s1", "a20")] // next after the subject last played
    [InlineData(new[] { 0, 1, 2 }, "s2", "a00")] // wraps
    [InlineData(new[] { 10, 20, 30 }, "s1", "a20")] // import ids are not positions
    public void TheFirstSubjectTileFollowsTheSubjectLastPlayed(int[] importIds, string lastSubject, string expected)
    {
        Content(importIds, withRevision: false);
        var older = Data.Instance.GetGame("a00")!;
        older.UserGame = new UserGame { userGameId = "a00", updatedDate = EngineContent.Now.AddDays(-3) };
        // The digit of the subject id picks its activity: "s1" gives a10. It was played 1 day ago
        // against 3 for a00, so it counts as the last one played.
        var newest = Data.Instance.GetGame("a" + lastSubject[1] + "0")!;
        newest.UserGame = new UserGame { userGameId = newest.Id, updatedDate = EngineContent.Now.AddDays(-1) };

        Assert.Equal([expected], Calls(1));
        // With import ids 10, 20 and 30 an index taken from them would fall outside the three
        // subjects.
        Assert.InRange(Tile.Instance.subjectIndex, 0, 2);
    }

    [Fact]
    public void TheConfiguredActivityIsAlwaysChosen()
    {
        Content([0, 1, 2]);
        Config.recommendedActivityId = "a10";
        Assert.Equal(["a10", "a10", "a10"], Calls(3));
        Assert.True(Tile.Instance.isRevision);

        Config.recommendedActivityId = "no-such-activity";
        // An id that matches no activity falls back to the normal choice, here the revision tile.
        Assert.Equal(["a01"], Calls(1));
    }

    [Fact]
    public void NoSubjectsGiveNoTile()
    {
        // No content is loaded, so neither kind of tile has anything to offer.
        Assert.Equal([null, null, null], Calls(3));
        Assert.Equal(0, Tile.Instance.subjectIndex);
        Assert.Null(Tile.Instance.FindFirstRecommendedActivity(new List<Game?>()));
    }

    [Fact]
    public void TheNewestRecommendedTopicOfASubjectWins()
    {
        Content([0, 1, 2], withRevision: false);
        var later = Data.Instance.GetTopic("t01")!;
        // Unlocks t01 with a recent sequence date, which puts it ahead of t00 within the same
        // subject.
        later.UserTopic = new UserTopic { topicId = "t01", unlocked = 1, sequenceDate = DateTime.UtcNow };
        Assert.Same(Data.Instance.GetGame("a01"), Tile.Instance.GetRecommendedActivityForSubject(Data.Instance.GetSubject("s0")!));

        // With extensions hidden, the tag takes t01 out of the running although its date is still
        // the newest, so a00 is chosen.
        VantroSDK.showExtensions = false;
        later.Tags.Add("extension");
        Assert.Same(Data.Instance.GetGame("a00"), Tile.Instance.GetRecommendedActivityForSubject(Data.Instance.GetSubject("s0")!));
    }
}
