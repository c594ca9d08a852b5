/*
 * Checks the read side of the Data singleton against a small content fixture: look-ups, list
 * orders, tag search, the grade filter and the progress filters. xUnit builds a new instance of
 * the class for each test, so the constructor reloads the fixture before every one. Tests then
 * write progress records straight onto the shared question objects and ask the queries what they
 * make of them. Expected ids are compared in sequence, so most asserts pin the order as well as
 * the content.
 */
using Vantro.Service;
using Vantro.ValueObject;

namespace Vantro.Tests.Foundation;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which matters here because Data, Profile
/// and VantroSDK hold process-wide state.
/// </summary>
[Collection("app")]
public class ContentQueryTests : AppTest
{
    private readonly Data data;

    public ContentQueryTests()
    {
        ContentFixture.LoadValid();
        data = Data.Instance;
    }

    /// <summary>
    /// Keeps the incoming order, so comparing the result with an array also checks the sorting.
    /// </summary>
    private static string[] Ids(IEnumerable<Topic> topics) => topics.Select(t => t.Id).ToArray();

    [Fact]
    public void Look_ups_match_exactly_and_lists_keep_content_order()
    {
        Assert.NotNull(data.GetTopic("t1"));
        Assert.Null(data.GetTopic("T1"));
        // Both look-ups give the same object. The progress tests rely on this when they set
        // UserQuestion through a look-up and expect the queries to see it.
        Assert.Same(data.GetTopic("t1"), data.GetTopic("t1"));
        Assert.Equal("a1", data.GetGameFromImportId(7)!.Id);
        Assert.Equal("t3", data.GetTopicFromImportId(12)!.Id);
        Assert.Equal("s2", data.GetSubjectFromImportId(1)!.Id);
        Assert.Null(data.GetGameFromImportId(99));
        Assert.Equal(["a1", "a2", "a3", "a4", "a5"], data.GetGames().Select(g => g.Id));
        // The list is a different object on each call, although the topics in it are shared.
        Assert.NotSame(data.GetTopics(), data.GetTopics());
    }

    [Fact]
    public void Brands_are_handed_out_as_copies_sharing_the_item_table()
    {
        var first = data.GetBrands()[0];
        var second = data.GetBrands()[0];
        Assert.NotSame(first, second);
        first.Name = "changed";
        Assert.Equal("Halvora", data.GetBrands()[0].Name);
        // Only the outer brand is copied. A change inside Items through one copy would show in the
        // others.
        Assert.Same(first.Items, second.Items);
    }

    [Fact]
    public void Filtered_lists_follow_their_orders()
    {
        // q2 has no order (-1) and sorts first; q3 (1) before q1 (2).
        Assert.Equal(["q2", "q3", "q1"], data.GetQuestionsInTopic("t1").Select(q => q.Id));
        // Without orders the import ids compare as text: "10" before "9".
        Assert.Equal(["q4", "q5"], data.GetQuestionsInTopic("t2").Select(q => q.Id));
        // Difficulties 3, 1, 1 in content order t1, t2, t3 give t2, t3, t1.
        Assert.Equal(["t2", "t3", "t1"], Ids(data.GetTopicsInSubject("s1")));
        Assert.Equal(["a2", "a3", "a1", "a4"], data.GetGamesForSubject("s1").Select(g => g.Id));
        Assert.Equal(["a1", "a4"], data.GetGamesForTopic("t1").Select(g => g.Id));
        // An unknown id gives an empty result, not null or an exception, so callers can enumerate
        // without a check.
        Assert.Empty(data.GetGamesForTopic("nope"));
        Assert.Empty(data.GetTopicsInSubject("nope"));
        Assert.Empty(data.GetQuestionsInTopic("nope"));
    }

    [Theory]
    [InlineData("fractions", new[] { "t1" })]                // a whole-phrase tag match
    [InlineData("Fractions  Halves", new[] { "t1" })]        // two spaces: phrase fails, 2 of 3 tags match
    [InlineData("halves decimals", new[] { "t2", "t1" })]    // t2: 1 of 1 tag (second group); t1: 1 of 3 (third)
    [InlineData("shapes square", new[] { "t3" })]            // 1 of 2 tags is half, rounded up
    [InlineData("  grade 4  ", new[] { "t3" })]              // the trimmed phrase is a whole tag
    [InlineData("nothing", new string[0])]
    public void Tag_search_groups_topics(string search, string[] expected)
    {
        // Group rank beats content order: "halves decimals" returns t2 before t1 although t1 comes
        // first in the content.
        Assert.Equal(expected, Ids(data.GetTopicsWithTags(search)));
    }

    [Fact]
    public void Tag_search_of_null_and_games_with_tags()
    {
        Assert.Empty(data.GetTopicsWithTags(null));
        // Games follow the rank of their topics. a1 and a4 are the games of t1, which ranks behind
        // t2 for this search, so a2 leads.
        Assert.Equal(["a2", "a1", "a4"], data.GetGamesWithTags("halves decimals").Select(g => g.Id));
    }

    [Fact]
    public void Grade_filter_reads_the_switch_and_the_learner_grade()
    {
        // This tenant builds with grades switched off: every topic passes.
        Assert.False(VantroSDK.useGrade);
        Assert.All(data.GetTopics(), t => Assert.True(data.GetIsTopicInGrade(t)));

        VantroSDK.useGrade = true;
        // The grade is stored as a double. Only t3 passes, as it carries the tag "grade 4".
        Profile.Instance._userCache = new Dictionary<string, object?> { ["grade"] = 4.0 };
        Assert.Equal(["t3"], data.GetTopics().Where(data.GetIsTopicInGrade).Select(t => t.Id));
        // With the switch on but no grade in the player record, the filter lets every topic
        // through.
        Profile.Instance._userCache = new Dictionary<string, object?>();
        Assert.All(data.GetTopics(), t => Assert.True(data.GetIsTopicInGrade(t)));
    }

    /// <summary>
    /// The "year 40" row with grade 4 guards against prefix matching, since "year 4" is the start
    /// of "year 40". A topic without tags passes.
    /// </summary>
    [Theory]
    [InlineData(new[] { "year 4" }, 4, true)]
    [InlineData(new[] { "grade 4" }, 4, true)]
    [InlineData(new[] { "year 40" }, 4, false)]
    [InlineData(new[] { "year 40" }, -1, true)]   // no grade in the player record
    [InlineData(new string[0], 0, true)]
    public void Grade_tags_decide_with_grades_on(string[] tags, int grade, bool passes) =>
        Assert.Equal(passes, Data.IsTopicForGrade(new Topic { Tags = [.. tags] }, grade));

    [Fact]
    public void Progress_filters_read_the_question_records()
    {
        Assert.Empty(data.GetInProgressTopics());

        var now = DateTime.Now;
        // The four records cover separate cases: q1 is started but not mastered, q3 is mastered
        // with a revision due yesterday, q2 is mastered at level 5 with no revision date, and q6
        // has a record without progress, which must not put its topic in the list.
        data.GetQuestion("q1")!.UserQuestion = new UserQuestion { MasteryCount = 2 };
        data.GetQuestion("q3")!.UserQuestion = new UserQuestion { MasteryCount = 4, MasteryDate = now.AddDays(-9), RevisionLevel = 1, RevisionDate = now.AddDays(-1) };
        data.GetQuestion("q2")!.UserQuestion = new UserQuestion { MasteryCount = 4, MasteryDate = now.AddDays(-9), RevisionLevel = 5 };
        data.GetQuestion("q6")!.UserQuestion = new UserQuestion();

        Assert.Equal(["t1"], Ids(data.GetInProgressTopics()));
        // q1 comes before q3 here, unlike GetQuestionsInTopic, which sorts q3 (order 1) ahead of
        // q1 (order 2).
        Assert.Equal(["q1", "q3"], data.GetInProgressQuestionsForTopic("t1").Select(q => q.Id));
        Assert.Equal(["q1"], data.GetNonMasteredQuestionsForTopic("t1").Select(q => q.Id));
        Assert.Equal(["q2", "q3"], data.GetMasteredQuestionsForTopic("t1").Select(q => q.Id));
        Assert.Equal(["q3"], data.GetNeedRevisionQuestionsForTopic("t1").Select(q => q.Id));
    }

    [Fact]
    public void Revision_topics_carry_their_earliest_due_date_and_sort_by_it()
    {
        // Builds a mastered record whose revision falls due on the given date.
        static UserQuestion Due(DateTime date) => new() { MasteryCount = 4, MasteryDate = date.AddDays(-5), RevisionLevel = 2, RevisionDate = date };
        var may5 = new DateTime(2024, 5, 5, 10, 0, 0);
        data.GetQuestion("q1")!.UserQuestion = Due(may5);
        data.GetQuestion("q2")!.UserQuestion = Due(may5.AddDays(-3));   // 2 May, met second
        data.GetQuestion("q4")!.UserQuestion = Due(may5.AddDays(-2));   // 3 May, topic t2
        data.GetQuestion("q6")!.UserQuestion = Due(DateTime.Now.AddDays(2)); // not due yet

        var topics = data.GetNeedRevisionTopics();

        Assert.Equal(["t1", "t2"], Ids(topics));
        // Despite its name, LatestRevision holds the earliest due date: t1 has 5 May and 2 May,
        // and 2 May wins. That also puts t1 ahead of t2, due on 3 May.
        Assert.Equal(may5.AddDays(-3), topics[0].LatestRevision);
        Assert.Equal(may5.AddDays(-2), topics[1].LatestRevision);
        // The dated topics are copies, so the due date never reaches the shared content topic.
        Assert.NotSame(data.GetTopic("t1"), topics[0]);
        Assert.Null(data.GetTopic("t1")!.LatestRevision);
    }
}
