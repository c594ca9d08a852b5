/*
 * Checks the dictionaries built for saving topics, questions and responses, and how a topic save
 * reply is written back to the local record. The builders look up questions and activities in the
 * content, so the constructor loads it first. They differ in how they treat missing values: some
 * members are left out, some dates are sent as -1, and a reply member can be ignored or clear the
 * local value.
 */
using Vantro.Service;
using Vantro.ValueObject;

namespace Vantro.Tests.Foundation;

/// <summary>The JSON objects that progress saves and responses send.</summary>
[Collection("app")]
public class ProgressPayloadTests : AppTest
{
    private readonly Data data;

    public ProgressPayloadTests()
    {
        ContentFixture.LoadValid();
        data = Data.Instance;
    }

    [Fact]
    public void Topic_saves_send_the_sequence_date_only_when_set_and_as_UTC_text()
    {
        var unset = data.UserTopicObject(new UserTopic { topicId = "t1", unlocked = 1 });
        // The two dates follow different rules: an unset sequence date is left out, while an unset
        // last played date is sent as -1.
        Assert.False(unset.ContainsKey("sequenceDate"));
        Assert.Equal(-1L, unset["lastPlayedDate"]);
        Assert.Equal("QTV", unset["tenant"]);

        var local = new DateTime(2024, 3, 5, 9, 8, 9, 5, DateTimeKind.Local);
        var set = data.UserTopicObject(new UserTopic { topicId = "t1", sequenceDate = local });
        // The expected value is converted to UTC beforehand, so a builder that formatted the local
        // time unconverted would fail wherever the zone is not UTC.
        Assert.Equal(data.ConvertDateTimeToISOTime(local.ToUniversalTime()), set["sequenceDate"]);
    }

    [Fact]
    public void Question_updates_send_minus_one_for_missing_dates()
    {
        var record = new UserQuestion { MasteryCount = 2 };
        var body = Data.UserQuestionObject("q1", record);
        Assert.Equal((-1L, -1L, 2), (body["masteryDate"], body["revisionDate"], body["masteryCount"]));
        Assert.Equal(Utility.GetStampFromDate(record.Updated), body["updatedDate"]);
    }

    [Fact]
    public void Responses_leave_out_the_members_they_have_nothing_for()
    {
        var question = data.GetQuestion("q1")!;
        // The response id is taken from the current game in State, which is shared. It is cleared
        // here so that a game left by another test cannot add the member.
        State.Instance.SetCurrentGame(null);
        var bare = data.QuestionResponseObject(question, false, "", 0);
        Assert.False(bare.ContainsKey("userQuestion"));
        Assert.False(bare.ContainsKey("activityResponseId"));
        var questionObject = (Dictionary<string, object?>)bare["question"]!;
        Assert.Equal(["a", "b"], (List<string>)questionObject["decoys"]!);

        question.UserQuestion = new UserQuestion { Id = "uq1" };
        var game = data.GetGame("a1")!;
        game.ActivityResponse = new ActivityResponse { Id = "r1" };
        // Both links must exist before building: the activity response id comes through the
        // current game, and "userQuestion" from the record attached to the question.
        State.Instance.SetCurrentGame(game);
        var full = data.QuestionResponseObject(question, true, "x", 1200);
        Assert.Equal("r1", full["activityResponseId"]);
        Assert.True(((Dictionary<string, object?>)full["userQuestion"]!).ContainsKey("updated"));

        // A record without an Id has not been stored yet, so "userActivity" is left out. The
        // activity part is still filled, from the content entry that userGameId names.
        var fresh = data.ActivityResponseSaveObject(new UserGame { userGameId = "a1" });
        Assert.False(fresh.ContainsKey("userActivity"));
        Assert.Equal("tpl1", ((Dictionary<string, object?>)fresh["activity"]!)["templateId"]);
        var stored = data.ActivityResponseSaveObject(new UserGame { Id = "ug1", userGameId = "a1" });
        Assert.Equal("ug1", ((Dictionary<string, object?>)stored["userActivity"]!)["id"]);
        // For an activity that is not in the content the "activity" member is still present, but
        // empty, so a reader of the object finds the key either way.
        Assert.Empty((Dictionary<string, object?>)data.ActivityResponseSaveObject(new UserGame { userGameId = "gone" })["activity"]!);
    }

    [Fact]
    public void A_topic_save_reply_without_a_sequence_date_keeps_the_local_one()
    {
        var local = new DateTime(2024, 3, 5, 7, 8, 9, 45, DateTimeKind.Utc);
        var record = new UserTopic { sequenceDate = local };
        // The reply carries only an id. The record takes it and keeps its sequence date, so a
        // short reply does not wipe local data.
        Data.ApplyTopicSaveReply(record, new Dictionary<string, object?>
        {
            ["userTopic"] = new Dictionary<string, object?> { ["id"] = "ut1" },
        });
        Assert.Equal(("ut1", local), (record.Id, record.sequenceDate));

        Data.ApplyTopicSaveReply(record, new Dictionary<string, object?>
        {
            ["userTopic"] = new Dictionary<string, object?> { ["id"] = 5.0, ["sequenceDate"] = "2025-01-02T03:04:05.006Z" },
        });
        // The id follows another rule than the date: a value of the wrong type clears it, so the
        // earlier "ut1" is lost rather than kept.
        Assert.Null(record.Id);   // an id that is not a text
        Assert.Equal(new DateTime(2025, 1, 2, 3, 4, 5, 6, DateTimeKind.Utc), record.sequenceDate);
    }
}
