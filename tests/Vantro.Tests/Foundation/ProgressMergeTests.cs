/*
 * Checks how progress records for questions, topics and activities are merged into the loaded
 * content, cached and reset. The constructor loads the content first, because a record is attached
 * to the question, topic or game it names. Merging compares update dates, and question progress is
 * also written to PlayerPrefs per topic and player, from where it can be restored. The last tests
 * cover the date texts and the answers given when there is no backend.
 */
using Platform.Runtime;
using Platform.Storage;
using Vantro.Service;
using Vantro.ValueObject;

namespace Vantro.Tests.Foundation;

/// <summary>The merge rules of the progress lists, fed with list records as the backend sends them.</summary>
[Collection("app")]
public class ProgressMergeTests : AppTest
{
    /// <summary>
    /// The 5 milliseconds are deliberate: they show whether a date text pads them to three digits
    /// and whether a date survives the cache without losing its fraction.
    /// </summary>
    private static readonly DateTime T0 = new(2024, 3, 5, 7, 8, 9, 5, DateTimeKind.Utc);
    private readonly Data data;

    /// <summary>
    /// The player id p9 becomes the end of each question cache key. Without it the cache is neither
    /// written nor read, so the cache tests depend on this line.
    /// </summary>
    public ProgressMergeTests()
    {
        ContentFixture.LoadValid();
        data = Data.Instance;
        Profile.Instance._userCache = new Dictionary<string, object?> { ["playerId"] = "p9" };
    }

    private static double Ms(DateTime date) => Utility.GetStampFromDate(date);

    /// <summary>
    /// Numbers are doubles, and a missing date is sent as -1 rather than left out. The revision
    /// count is fixed at 1, so a test can see it being cleared to 0.
    /// </summary>
    private static Dictionary<string, object?> QuestionRecord(string questionId, int count, int level, DateTime? updated,
        DateTime? mastery = null, DateTime? revision = null)
    {
        var record = new Dictionary<string, object?>
        {
            ["questionId"] = questionId, ["id"] = "uq-" + questionId, ["masteryCount"] = (double)count,
            ["revisionLevel"] = (double)level, ["revisionCount"] = 1.0,
            ["masteryDate"] = mastery.HasValue ? Ms(mastery.Value) : -1.0,
            ["revisionDate"] = revision.HasValue ? Ms(revision.Value) : -1.0,
        };
        record["updatedDate"] = updated.HasValue ? Ms(updated.Value) : -1.0;
        return record;
    }

    [Fact]
    public void Loaded_question_records_are_normalised_by_their_mastery()
    {
        data.MergeUserQuestions([
            QuestionRecord("q1", 2, 3, T0, revision: T0.AddDays(3)),     // not mastered: no revision state
            QuestionRecord("q2", 4, 0, T0, mastery: T0),                 // mastered without a revision date
            QuestionRecord("q3", 4, 2, T0, mastery: T0, revision: T0.AddDays(9)),
        ]);

        // A mastery count of 2 is below the 4 needed, so level 3, count 1 and the revision date
        // are all cleared, while the mastery count itself stays.
        var q1 = data.GetQuestion("q1")!.UserQuestion!;
        Assert.Equal((0, 0, null, 2), (q1.RevisionLevel, q1.RevisionCount, q1.RevisionDate, q1.MasteryCount));
        Assert.Equal("uq-q1", q1.Id);
        // A mastered record at level 0 is lifted to level 1 and becomes due one day after its
        // mastery date, so that it enters the revision cycle.
        var q2 = data.GetQuestion("q2")!.UserQuestion!;
        Assert.Equal((1, T0.AddDays(1)), (q2.RevisionLevel, q2.RevisionDate));
        // Level and date are already consistent here, so normalising must leave both alone.
        var q3 = data.GetQuestion("q3")!.UserQuestion!;
        Assert.Equal((2, T0.AddDays(9)), (q3.RevisionLevel, q3.RevisionDate));
    }

    [Fact]
    public void The_newer_question_record_wins_and_two_records_of_one_question_merge_in_order()
    {
        var local = new UserQuestion { MasteryCount = 1, Updated = T0 };
        data.GetQuestion("q1")!.UserQuestion = local;

        // Records are merged in list order, each against the result so far: T0 gives way to +1
        // minute, that to +5 minutes, and +2 minutes then loses. Bad entries in the list must not
        // stop the others.
        data.MergeUserQuestions([
            QuestionRecord("q1", 3, 0, T0.AddMinutes(1)),
            QuestionRecord("q1", 2, 0, T0.AddMinutes(5)),
            QuestionRecord("q1", 1, 0, T0.AddMinutes(2)),   // older than the second: the second stays
            QuestionRecord("nope", 1, 0, T0.AddMinutes(9)), // not in the content: skipped
            "not a record",
        ]);

        // The third record is older than the second: the local copy stays and is sent back, stamped as it goes.
        var record = data.GetQuestion("q1")!.UserQuestion!;
        Assert.Equal(2, record.MasteryCount);
        // Sending stamps the record with the current time, so only a lower bound can be checked,
        // not the exact five minutes.
        Assert.True(record.Updated > T0.AddMinutes(5));
    }

    [Fact]
    public void A_question_record_without_a_date_never_replaces_a_local_one()
    {
        var local = new UserQuestion { MasteryCount = 1, Updated = T0 };
        data.GetQuestion("q1")!.UserQuestion = local;
        // The null date travels as -1, which counts as older than the local date even though the
        // mastery count of 4 is higher: progress values play no part in the choice.
        data.MergeUserQuestions([QuestionRecord("q1", 4, 0, null)]);
        Assert.Same(local, data.GetQuestion("q1")!.UserQuestion);
        Assert.Null(data.GetQuestion("q2")!.UserQuestion);
    }

    [Fact]
    public void Touched_topics_get_their_cache_entry_and_it_restores_the_records()
    {
        data.MergeUserQuestions([
            QuestionRecord("q1", 4, 1, T0, mastery: T0, revision: T0.AddDays(1)),
            QuestionRecord("q3", 2, 0, T0),
            QuestionRecord("q4", 1, 0, T0),
        ]);
        // One entry is written per topic that received a record; t3 received none and so gets no
        // key.
        Assert.True(PlayerPrefs.HasKey("vantro_cached_topict1_userp9"));
        Assert.True(PlayerPrefs.HasKey("vantro_cached_topict2_userp9"));
        Assert.False(PlayerPrefs.HasKey("vantro_cached_topict3_userp9"));

        // The reset clears only the links in memory. The stored entries remain, and the load below
        // can rebuild the records from them.
        data.ResetData();
        Assert.Null(data.GetQuestion("q1")!.UserQuestion);
        data.LoadLocalUserQuestions();

        var q1 = data.GetQuestion("q1")!.UserQuestion!;
        Assert.Equal((4, 1, T0, T0.AddDays(1), T0), (q1.MasteryCount, q1.RevisionLevel, q1.MasteryDate, q1.RevisionDate, q1.Updated));
        Assert.Null(data.GetQuestion("q3")!.UserQuestion!.MasteryDate);
        Assert.Equal(1, data.GetQuestion("q4")!.UserQuestion!.MasteryCount);
        Assert.Null(data.GetQuestion("q2")!.UserQuestion);
    }

    [Fact]
    public void The_cache_entries_of_a_merge_reach_the_disk_at_the_end_of_the_frame()
    {
        data.MergeUserQuestions([QuestionRecord("q1", 2, 0, T0), QuestionRecord("q4", 1, 0, T0)]);
        // The disk write waits for the end of the frame. Without this step the reset below would
        // drop the changes before they reach the file.
        Engine.Step(1);
        PlayerPrefs.ResetForTests(); // forgets the in-memory copy: what follows is read back from the file

        Assert.True(PlayerPrefs.HasKey("vantro_cached_topict1_userp9"));
        Assert.True(PlayerPrefs.HasKey("vantro_cached_topict2_userp9"));
    }

    [Fact]
    public void The_question_cache_is_neither_written_nor_read_without_a_player()
    {
        Assert.Equal("vantro_cached_topict1_userp9", data.GetCacheKeyString("t1"));
        Profile.Instance._userCache = new Dictionary<string, object?>();
        // Without a player id the key has no owner part and would be the same for whoever plays
        // next, which is why both writing and reading are refused.
        Assert.Equal("vantro_cached_topict1_user", data.GetCacheKeyString("t1"));

        data.MergeUserQuestions([QuestionRecord("q1", 2, 0, T0)]);
        Assert.False(PlayerPrefs.HasKey("vantro_cached_topict1_user"));

        // The entry is well formed, so the null below shows that the missing player stopped the
        // read, not a parsing failure.
        PlayerPrefs.SetString("vantro_cached_topict2_user", """[{"Id":"q4","MC":3,"MD":-1,"RL":0,"RC":0,"RD":-1,"Up":0}]""");
        data.LoadLocalUserQuestions();
        Assert.Null(data.GetQuestion("q4")!.UserQuestion);
    }

    /// <summary>
    /// The three cases fail at different depths: text that does not parse, an object where a list
    /// is expected, and a text where a number belongs.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("""{"Id":"q4"}""")]
    [InlineData("""[{"Id":"q4","MC":"three","MD":-1,"RL":0,"RC":0,"RD":-1,"Up":0}]""")]
    public void A_cache_entry_of_another_form_restores_nothing(string text)
    {
        PlayerPrefs.SetString("vantro_cached_topict2_userp9", text);
        data.LoadLocalUserQuestions();
        Assert.Null(data.GetQuestion("q4")!.UserQuestion);
    }

    /// <summary>
    /// The id is nested under "_id" and "$oid". Unlike a question record, a missing update date is
    /// left out altogether instead of being sent as -1.
    /// </summary>
    private static Dictionary<string, object?> TopicRecord(string topicId, object? unlocked, DateTime? updated, string? sequence = null)
    {
        var record = new Dictionary<string, object?>
        {
            ["_id"] = new Dictionary<string, object?> { ["$oid"] = "ut-" + topicId },
            ["topicId"] = topicId, ["unlocked"] = unlocked, ["lastPlayedDate"] = Ms(T0),
        };
        if (updated.HasValue) record["updatedDate"] = Ms(updated.Value);
        if (sequence != null) record["sequenceDate"] = sequence;
        return record;
    }

    [Fact]
    public void Topic_records_are_read_and_the_newer_one_wins()
    {
        data.MergeUserTopics([
            TopicRecord("t1", true, T0, "2024-03-05T07:08:09.045Z"),
            TopicRecord("t2", false, T0, "5 March 2024"),
            TopicRecord("t3", true, null),
        ]);
        var t1 = data.GetTopic("t1")!.UserTopic!;
        Assert.Equal(("ut-t1", "t1", 1, T0), (t1.Id, t1.topicId, t1.unlocked, t1.lastPlayedDate));
        Assert.Equal(new DateTime(2024, 3, 5, 7, 8, 9, 45, DateTimeKind.Utc), t1.sequenceDate);
        var t2 = data.GetTopic("t2")!.UserTopic!;
        // "5 March 2024" is not in the expected date form, so the sequence date stays at the
        // DateTime default, year 1, while the rest of the record is still read.
        Assert.Equal((0, 1), (t2.unlocked, t2.sequenceDate.Year));
        // A topic record without an update date is given the epoch, so practically any dated
        // record replaces it later.
        Assert.Equal(Utility.GetEpochDate(), data.GetTopic("t3")!.UserTopic!.updatedDate);

        // The newer record takes t1 from unlocked back to locked: the date alone decides, and an
        // unlock is not kept for its own sake. For t2 the date is equal, so the very same object
        // must remain.
        data.MergeUserTopics([TopicRecord("t1", false, T0.AddMinutes(1)), TopicRecord("t2", true, T0)]);
        Assert.Equal(0, data.GetTopic("t1")!.UserTopic!.unlocked);  // newer
        Assert.Same(t2, data.GetTopic("t2")!.UserTopic);            // equal dates: the local one stays
    }

    /// <summary>
    /// The id joins activity and percentage, so it tells which record won: a1 with 100 gives
    /// "ua-a1100".
    /// </summary>
    private static Dictionary<string, object?> ActivityRecord(string activityId, int xpPercentage, DateTime? updated)
    {
        var record = new Dictionary<string, object?>
        {
            ["_id"] = new Dictionary<string, object?> { ["$oid"] = "ua-" + activityId + xpPercentage },
            ["activityId"] = activityId, ["xpPercentage"] = (double)xpPercentage, ["timesPlayed"] = 1.0,
        };
        if (updated.HasValue) record["updatedDate"] = Ms(updated.Value);
        return record;
    }

    [Fact]
    public void A_newer_activity_record_replaces_the_local_one_in_the_activity_list()
    {
        data.MergeUserGames([ActivityRecord("a1", 0, T0), ActivityRecord("a2", 30, T0)]);
        Assert.Equal(2, data.GetUserGames().Count);

        data.MergeUserGames([ActivityRecord("a1", 30, T0.AddMinutes(1))]);
        data.MergeUserGames([ActivityRecord("a1", 100, null)]);   // no date counts as now: it wins

        var a1 = data.GetGame("a1")!.UserGame!;
        Assert.Equal((100, "ua-a1100"), (a1.xpPercentage, a1.Id));
        // The replacement takes the old record's place: the list still has two entries, a1 before
        // a2, and holds the same object that the game points to. Adding without removing would
        // give four.
        Assert.Equal(2, data.GetUserGames().Count);
        Assert.Same(a1, data.GetUserGames().Single(r => r.userGameId == "a1"));
        Assert.Equal(["a1", "a2"], data.GetUserGames().Select(r => r.userGameId));
    }

    [Fact]
    public void Reset_drops_every_progress_link_but_keeps_the_content()
    {
        data.MergeUserGames([ActivityRecord("a1", 0, T0)]);
        data.MergeUserTopics([TopicRecord("t1", true, T0)]);
        data.MergeUserQuestions([QuestionRecord("q1", 1, 0, T0)]);
        // Set by hand so that the reset has an activity response to drop as well.
        data.GetGame("a1")!.ActivityResponse = new ActivityResponse();

        data.ResetData();

        Assert.Empty(data.GetUserGames());
        Assert.All(data.GetGames(), g => Assert.True(g.UserGame == null && g.ActivityResponse == null));
        Assert.All(data.GetTopics(), t => Assert.Null(t.UserTopic));
        Assert.All(data.GetQuestions(), q => Assert.Null(q.UserQuestion));
        Assert.Equal(4, data.GetTopics().Length);
    }

    [Fact]
    public void UTC_texts_always_have_three_digit_milliseconds()
    {
        Assert.Equal("2024-03-05T07:08:09.005Z", data.ConvertDateTimeToISOTime(T0));
        // A local time must be converted to UTC first. The expected text is computed from the same
        // value, so the test holds in any time zone.
        var local = new DateTime(2024, 3, 5, 9, 8, 9, 45, DateTimeKind.Local);
        Assert.Equal(local.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", System.Globalization.CultureInfo.InvariantCulture),
            data.ConvertDateTimeToISOTime(local));
        Assert.Matches(@"^\d{4}-\d{2}-\d{2}T\d{2}:\d{2}:\d{2}\.\d{3}Z$", data.GetCurrentISOTime());

        // A device set to a culture with another calendar still sends Gregorian dates.
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        // The current culture outlives the test, so it is put back even when an assertion fails;
        // later tests would otherwise format under ar-SA.
        try
        {
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("ar-SA");
            Assert.Equal("2024-03-05T07:08:09.005Z", data.ConvertDateTimeToISOTime(T0));
            Assert.Matches(@"^20\d{2}-", data.GetCurrentISOTime());   // not a year of the Hijri calendar
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void Without_a_backend_every_send_still_answers_once_with_failure()
    {
        var answers = new List<bool>();
        // This answer arrives within the call itself, as it is checked before any frame has run.
        data.UpdateUserQuestion(null, (ok, _) => answers.Add(ok));
        Assert.Equal([false], answers);

        data.UpdateUserTopicOnGS(new UserTopic { topicId = "t1" }, (ok, _) => answers.Add(ok));
        // The topic save is given two frames to answer. The exact list then shows that it answered
        // once and that the first callback was not called again.
        Engine.Step(2);
        Assert.Equal([false, false], answers);
        // The log holds the text after lookup, so the expected value goes through the same lookup
        // and matches whether or not the key has a text.
        Assert.True(Log.Contains(Utility.Lang("SVC_DTA_UPDUQ_FAILED")));
    }
}
