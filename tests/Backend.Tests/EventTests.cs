/*
 * Exercises the service's events mostly through the client, and goes beneath it where needed:
 * Service.Handle takes raw request text and Service.WithDatabase reads the stored rows. A test
 * signs a learner up, sends events with Event or TenantEvent, and checks Errors or ScriptData in
 * the reply. The client holds one session at a time, so Client.Reset followed by a sign-up or
 * sign-in changes the acting player. Clock.Advance moves the time that reward limits, rate limits,
 * sessions and recovery tokens depend on. Plays are built in a fixed order, from saved response
 * through answers to completion, before a result is submitted for them.
 */
using Backend.Events;
using Platform.Backend;

namespace Backend.Tests;

public sealed class EventTests : BackendTest
{
    private string SignUp(string name = "Learner")
    {
        var reply = Register(name, email: name.ToLowerInvariant() + "@example.com");
        Assert.False(reply.HasErrors, reply.JSONString);
        return reply.UserId!;
    }

    /// <summary>
    /// An empty player attribute asks for the caller's own record. Each call fetches it again, so a
    /// read after a write shows what was stored.
    /// </summary>
    private Dictionary<string, object?> OwnRecord() =>
        Member(TenantEvent("PROFILE_GET_PLAYER_DETAILS", ("player", "")).ScriptData, "response");

    [Fact]
    public void TheTenantAttributeIsChecked()
    {
        SignUp();
        // A wrong tenant and an absent one are told apart: INVALID for the first, REQUIRED for the
        // second.
        Assert.Equal("INVALID", Event("CONTENT_EXPORT", ("tenant", "XYZ")).Errors!["tenant"]);
        Assert.Equal("REQUIRED", Event("CONTENT_EXPORT").Errors!["tenant"]);
        // The tenant may also sit inside the record being sent; it is checked there too, and the
        // error is still filed under "tenant".
        Assert.Equal("INVALID", Event("PROGRESS_UPDATE_USER_QUESTION",
            ("userQuestion", Obj(("questionId", "q001"), ("tenant", "XYZ")))).Errors!["tenant"]);
        // A valid outer tenant, which TenantEvent supplies, does not excuse a wrong one nested
        // deeper in the details.
        Assert.Equal("INVALID", TenantEvent("PROFILE_UPDATE_PLAYER_DETAILS",
            ("details", Obj(("tenantDetails", Obj(("tenant", "XYZ")))))).Errors!["tenant"]);
    }

    [Fact]
    public void UnknownKeysAndMalformedAttributesAreErrorRepliesNotCrashes()
    {
        SignUp();
        Assert.Equal("UNKNOWN", TenantEvent("NO_SUCH_EVENT").Errors!["eventKey"]);
        Assert.Equal("INVALID", Event("PROGRESS_UPDATE_USER_QUESTION", ("userQuestion", "not an object")).Errors!["userQuestion"]);
        Assert.Equal("INVALID", Event("DATA_UPDATE_LASTPLAYEDGAME", ("tenant", Tenant), ("lastGameId", "seven")).Errors!["lastGameId"]);
        Assert.Equal("UNKNOWN", Event("PROGRESS_UPDATE_USER_TOPIC",
            ("userTopic", Obj(("topicId", "nope"), ("tenant", Tenant)))).Errors!["topicId"]);
        Assert.Contains("MALFORMED", Service.Handle("{not json"));
        // Duplicate members at the top level and inside the attributes, a number beyond the range
        // of a double, JSON that is not an object, and empty text. None carries a token, so the
        // loop asks only for a reply object with an error, whichever check refuses first.
        foreach (var odd in new[]
                 {
                     """{"requestId":"7","requestId":"8","requestType":"AccountDetailsRequest"}""",
                     """{"requestId":"7","requestType":"LogEventRequest","eventKey":"API_GET_INFO","attributes":{"tenant":"QTV","tenant":"QTV"}}""",
                     """{"requestId":"7","requestType":"LogEventRequest","eventKey":"API_GET_INFO","attributes":{"n":1e400}}""",
                     "[1,2]", "\"text\"", "",
                 })
        {
            var reply = System.Text.Json.Nodes.JsonNode.Parse(Service.Handle(odd))!.AsObject();
            Assert.True(reply.ContainsKey("error"), odd);
        }
        Assert.Contains("\"uploadData\":\"INVALID\"", Call(new GetUploadUrlRequest()).JSONString);
        // The token the client stored is added so that the request gets past authentication and is
        // refused for its type.
        Assert.Contains("UNSUPPORTED", Service.Handle("{\"requestType\":\"NoSuchRequest\",\"requestId\":\"x\",\"authToken\":\"" +
                                                      Platform.Storage.PlayerPrefs.GetString(BackendClient.AuthTokenKey) + "\"}"));
        // 9223372036854775808 is 2^63, one more than a long can hold, so the boundary is tested as
        // well as a hugely larger value.
        foreach (var tooLarge in new[] { 1e300, 9223372036854775808.0 })
            Assert.Equal("INVALID", Event("DATA_UPDATE_LASTPLAYEDGAME", ("tenant", Tenant), ("lastGameId", tooLarge)).Errors!["lastGameId"]);
        var token = Platform.Storage.PlayerPrefs.GetString(BackendClient.AuthTokenKey);
        // Sent as raw text because no finite double can hold 1e400, so the client could not
        // produce it from a number. With a valid token it gets as far as the attribute check,
        // unlike the similar case above.
        var huge = Service.Handle($$$"""{"requestId":"9","authToken":"{{{token}}}","requestType":"LogEventRequest","eventKey":"DATA_UPDATE_LASTPLAYEDGAME","attributes":{"tenant":"QTV","lastGameId":1e400}}""");
        Assert.Contains("INVALID", huge);
        Assert.False(TenantEvent("API_GET_INFO").HasErrors); // the service still answers
    }

    [Fact]
    public void OversizedRequestsAndLoneSurrogatesGetAClearReplyAndStoreNothing()
    {
        SignUp();
        var token = Platform.Storage.PlayerPrefs.GetString(BackendClient.AuthTokenKey);
        // Splices the attributes in as text without parsing them, so that malformed content
        // reaches the service exactly as written.
        string Request(string eventKey, string attributes) =>
            $$$"""{"requestId":"r1","authToken":"{{{token}}}","requestType":"LogEventRequest","eventKey":"{{{eventKey}}}","attributes":{{{attributes}}}}""";
        // A function and not a value: the count is taken when it is called, after the bad
        // requests.
        var questionRows = () => Service.WithDatabase(db => (long)db.Scalar("SELECT COUNT(*) FROM question_responses")!);

        // The padding alone is as long as the limit, so with the surrounding JSON the request is
        // over it however short the rest is.
        var tooLarge = Request("PROGRESS_SAVE_QUESTION_RESPONSE",
            $$$"""{"response":{"questionId":"q007","answer":"","padding":"{{{new string('x', BackendService.MaxRequestChars)}}}"}}""");
        Assert.Equal("TOO_LARGE", (string?)System.Text.Json.Nodes.JsonNode.Parse(Service.Handle(tooLarge))!["error"]!["request"]);

        // Each text is paired with the member its error must name: a bad value names its field, a
        // bad event key names eventKey, and a bad attribute name or badly formed raw text names
        // the request as a whole. The first three carry the surrogate as a JSON escape, the last
        // as a bare character.
        foreach (var (text, member) in new[]
                 {
                     (Request("PROGRESS_SAVE_QUESTION_RESPONSE", """{"response":{"questionId":"q007","answer":"a\uD800b"}}"""), "answer"),
                     (Request("API_\\uDC00INFO", """{"tenant":"QTV"}"""), "eventKey"),
                     (Request("API_GET_INFO", """{"ten\uD83Dant":"QTV"}"""), "request"),
                     (Request("API_GET_INFO", "{\"tenant\":\"QTV\uD800\"}"), "request"), // unescaped: the text itself is not well-formed
                 })
        {
            var reply = System.Text.Json.Nodes.JsonNode.Parse(Service.Handle(text))!.AsObject();
            Assert.Equal("INVALID", (string?)reply["error"]![member]);
            Assert.Equal("r1", (string?)reply["requestId"]); // its sender is answered, not left to time out
        }
        // Neither the oversized answer nor the one with the lone surrogate may have left a row.
        Assert.Equal(0L, questionRows());

        // A response keeps of the progress record it carries only the members such a record has.
        var saved = Event("PROGRESS_SAVE_QUESTION_RESPONSE", ("response", Obj(("questionId", "q007"), ("correct", true),
            ("userQuestion", Obj(("questionId", "q007"), ("masteryCount", 2.0), ("notes", new string('n', 3000)),
                ("nested", Obj(("deep", "x"))))))));
        Assert.False(saved.HasErrors, saved.JSONString);
        var stored = Service.WithDatabase(db => (string)db.Scalar("SELECT user_question FROM question_responses")!);
        // The 3000-character notes and the nested object are gone, and 2.0 is written as 2.
        Assert.Equal("""{"questionId":"q007","masteryCount":2}""", stored);
    }

    [Fact]
    public void ApiInfoAnswersTheVersion()
    {
        SignUp();
        var info = TenantEvent("API_GET_INFO");
        Assert.False(info.HasErrors, info.JSONString);
        // Only the type is checked, so the test does not have to change with the version.
        Assert.IsType<string>(info.ScriptData!["version"]);
        Assert.Equal(Tenant, info.ScriptData["tenant"]);
    }

    [Fact]
    public void ANewRecordCarriesTheServiceOwnedMembersAndWritesAreWhitelisted()
    {
        var id = SignUp();
        var record = OwnRecord();
        Assert.Equal(id, record["playerId"]);
        Assert.Equal("", record["profileImage"]);
        Assert.Equal("", record["profileImageId"]);
        var details = Member(record, "tenantDetails");
        // Numbers in a reply reach the client as doubles, which is why the expected values are
        // written as 0.0.
        Assert.Equal(0.0, details["xp"]);
        Assert.Equal(0.0, details["coins"]);
        Assert.Equal(Tenant, details["tenant"]);
        var code = Assert.IsType<string>(details["code"]);

        // One update mixes members a player may write, such as status and wallpaper, with ones the
        // service owns, such as xp, coins, code and playerId, and with the unknown isAdmin. It
        // must succeed: members that are not allowed are dropped and do not cause a refusal.
        var write = TenantEvent("PROFILE_UPDATE_PLAYER_DETAILS", ("details", Obj(
            ("status", "Hey!"), ("email", "new@example.com"), ("dob", "7-3-2015"), ("userHasSetDOB", true),
            ("profileConfiguration", Obj(("character", "QTV_CHARACTER_FOX"), ("hair", null), ("costume", null))),
            ("tenantDetails", Obj(("tenant", Tenant), ("wallpaper", "QTV_WALLPAPER_MEADOW"), ("brand", ""),
                ("xp", 9999.0), ("coins", 9999.0), ("code", "HACKED"))),
            ("xp", 5000.0), ("profileImage", "http://evil"), ("playerId", "someone-else"), ("isAdmin", true))));
        Assert.False(write.HasErrors, write.JSONString);
        // Sends tenantDetails without a wallpaper, so that the read below shows whether the stored
        // details were merged or replaced.
        TenantEvent("PROFILE_UPDATE_PLAYER_DETAILS", ("details", Obj(("tenantDetails", Obj(("voucherCode", "V1"))))));

        record = OwnRecord();
        Assert.Equal(id, record["playerId"]);
        Assert.Equal("Hey!", record["status"]);
        Assert.Equal("new@example.com", record["email"]);
        Assert.Equal("QTV_CHARACTER_FOX", Member(record, "profileConfiguration")["character"]);
        Assert.Equal("", record["profileImage"]);
        Assert.False(record.ContainsKey("xp"));
        Assert.False(record.ContainsKey("isAdmin"));
        details = Member(record, "tenantDetails");
        Assert.Equal(0.0, details["xp"]);
        Assert.Equal(0.0, details["coins"]);
        Assert.Equal(code, details["code"]);
        Assert.Equal("QTV_WALLPAPER_MEADOW", details["wallpaper"]); // merged member by member
        Assert.False(details.ContainsKey("voucherCode")); // only a consumed voucher links a brand

        // A valid status travels with a grade of the wrong kind. The update is all or nothing, so
        // the good member must not be stored either.
        var badKind = TenantEvent("PROFILE_UPDATE_PLAYER_DETAILS", ("details", Obj(("status", "changed"), ("grade", "three"))));
        Assert.Equal("INVALID", badKind.Errors!["grade"]);
        Assert.Equal("Hey!", OwnRecord()["status"]); // a refused write changes nothing
    }

    [Fact]
    public void AnotherPlayersRecordIsAPublicSubset()
    {
        var other = SignUp("Other");
        // Status, birth date and address are given real values first, so that a member missing
        // from the public view was withheld and not merely empty.
        TenantEvent("PROFILE_UPDATE_PLAYER_DETAILS", ("details", Obj(("status", "Hi"), ("dob", "1-1-2014"),
            ("email", "other@example.com"), ("tenantDetails", Obj(("voucherCode", "SECRET"), ("wallpaper", "W"))))));
        // Drops the first player's session, so that the next sign-up acts as somebody else.
        Client.Reset();
        SignUp("Me");
        var record = Member(TenantEvent("PROFILE_GET_PLAYER_DETAILS", ("player", other)).ScriptData, "response");
        Assert.Equal(other, record["playerId"]);
        Assert.Equal("Hi", record["status"]);
        Assert.Equal("Other", record["displayName"]);
        foreach (var hidden in new[] { "email", "dob" }) Assert.False(record.ContainsKey(hidden), hidden);
        var details = Member(record, "tenantDetails");
        Assert.Equal(0.0, details["xp"]);
        Assert.Equal("W", details["wallpaper"]);
        // Of the tenant details, xp and wallpaper are public, while the code and the coin balance
        // stay with their owner.
        foreach (var hidden in new[] { "code", "voucherCode", "coins" }) Assert.False(details.ContainsKey(hidden), hidden);
        Assert.Equal("NOT_FOUND", TenantEvent("PROFILE_GET_PLAYER_DETAILS", ("player", "missing")).Errors!["player"]);
    }

    [Fact]
    public void QuestionTopicAndActivityProgressRoundTripWithTheirIdForms()
    {
        SignUp();
        // Dates are epoch milliseconds, too large for a 32-bit integer, and -1 has to come back as
        // -1, not as a missing value.
        var q = TenantEvent("PROGRESS_UPDATE_USER_QUESTION", ("userQuestion", Obj(("questionId", "q001"),
            ("masteryCount", 3.0), ("masteryDate", 1_700_000_000_000.0), ("revisionLevel", 1.0), ("revisionCount", 0.0),
            ("revisionDate", -1.0), ("updatedDate", 1_700_000_100_000.0), ("tenant", Tenant))));
        var savedQ = Member(q.ScriptData, "userQuestion");
        var qid = Assert.IsType<string>(savedQ["id"]);
        var listedQ = Assert.Single(Assert.IsType<List<object?>>(TenantEvent("PROGRESS_LIST_USER_QUESTIONS").ScriptData!["userQuestions"]));
        var lq = Assert.IsType<Dictionary<string, object?>>(listedQ);
        // A question has the same plain "id" in the update reply and in the list.
        Assert.Equal(qid, lq["id"]);
        Assert.Equal("q001", lq["questionId"]);
        Assert.Equal(3.0, lq["masteryCount"]);
        Assert.Equal(1_700_000_000_000.0, lq["masteryDate"]);
        Assert.Equal(-1.0, lq["revisionDate"]);
        Assert.Equal(1_700_000_100_000.0, lq["updatedDate"]);

        var a = TenantEvent("PROGRESS_UPDATE_USER_ACTIVITY", ("userActivity", Obj(("activityId", "act02"),
            ("xpPercentage", 30.0), ("timesPlayed", 1.0), ("updatedDate", 1_700_000_200_000.0), ("tenant", Tenant))));
        var aid = Member(a.ScriptData, "userActivity")["id"];
        var la = Assert.IsType<Dictionary<string, object?>>(Assert.Single(
            Assert.IsType<List<object?>>(TenantEvent("PROGRESS_LIST_USER_ACTIVITIES").ScriptData!["userActivities"])));
        // An activity's id is "id" in the update reply but sits under "_id" and "$oid" in the
        // list; both forms must hold the same value.
        Assert.Equal(aid, Member(la, "_id")["$oid"]);
        Assert.Equal("act02", la["activityId"]);
        Assert.Equal(30.0, la["xpPercentage"]);
        Assert.Equal(1.0, la["timesPlayed"]);

        // The rows have to outlive the running service: after the restart each list still has its
        // single entry.
        Restart();
        Assert.Single(Assert.IsType<List<object?>>(TenantEvent("PROGRESS_LIST_USER_QUESTIONS").ScriptData!["userQuestions"]));
        Assert.Single(Assert.IsType<List<object?>>(TenantEvent("PROGRESS_LIST_USER_ACTIVITIES").ScriptData!["userActivities"]));
    }

    [Fact]
    public void ATopicSavedWithoutSequenceDateKeepsAndEchoesTheStoredOne()
    {
        SignUp();
        // The 45 milliseconds are written .045, so a lost fraction or leading zero would change
        // the text that is compared below.
        var first = Member(TenantEvent("PROGRESS_UPDATE_USER_TOPIC", ("userTopic", Obj(("topicId", "top02"),
            ("unlocked", 1.0), ("sequenceDate", "2024-03-05T07:08:09.045Z"), ("lastPlayedDate", -1.0),
            ("updatedDate", 1_700_000_000_000.0), ("tenant", Tenant)))).ScriptData, "userTopic");
        Assert.Equal("2024-03-05T07:08:09.045Z", first["sequenceDate"]);
        var id = Assert.IsType<string>(first["id"]);

        // The same topic again, this time without a sequenceDate: leaving it out means no change,
        // not removal.
        var second = Member(TenantEvent("PROGRESS_UPDATE_USER_TOPIC", ("userTopic", Obj(("topicId", "top02"),
            ("unlocked", 1.0), ("lastPlayedDate", 1_700_000_500_000.0), ("updatedDate", 1_700_000_500_000.0),
            ("tenant", Tenant)))).ScriptData, "userTopic");
        // An unchanged id shows that the second save updated the first row and did not add
        // another.
        Assert.Equal(id, second["id"]);
        Assert.Equal("2024-03-05T07:08:09.045Z", second["sequenceDate"]);

        var listed = Assert.IsType<Dictionary<string, object?>>(Assert.Single(
            Assert.IsType<List<object?>>(TenantEvent("PROGRESS_LIST_USER_TOPICS").ScriptData!["userTopics"])));
        Assert.Equal(id, Member(listed, "_id")["$oid"]);
        // Sent as the number 1.0, but listed as a boolean.
        Assert.Equal(true, listed["unlocked"]);
        Assert.Equal(1_700_000_500_000.0, listed["lastPlayedDate"]);
        Assert.Equal("2024-03-05T07:08:09.045Z", listed["sequenceDate"]);

        // A topic never given a sequence date has none in its replies.
        var fresh = Member(TenantEvent("PROGRESS_UPDATE_USER_TOPIC", ("userTopic", Obj(("topicId", "top03"),
            ("unlocked", 0.0), ("tenant", Tenant)))).ScriptData, "userTopic");
        Assert.False(fresh.ContainsKey("sequenceDate"));
        // A date in another format is refused under its own name and not quietly ignored.
        Assert.Equal("INVALID", TenantEvent("PROGRESS_UPDATE_USER_TOPIC", ("userTopic", Obj(("topicId", "top03"),
            ("sequenceDate", "5 March 2024"), ("tenant", Tenant)))).Errors!["sequenceDate"]);
    }

    /// <summary>
    /// Starts a play and returns its id, which the answers and CompleteResponse must quote. The
    /// tenant is given only inside the activity, and that is enough for this event.
    /// </summary>
    private string SaveActivityResponse(string activityId)
    {
        var reply = Event("PROGRESS_SAVE_ACTIVITY_RESPONSE", ("response", Obj(("date", "2026-03-05T07:00:00.000Z"),
            ("activityId", activityId),
            ("activity", Obj(("id", activityId), ("tenant", Tenant)))))); // no "tenant" attribute of its own
        Assert.False(reply.HasErrors, reply.JSONString);
        return Assert.IsType<string>(Member(reply.ScriptData, "response")["id"]);
    }

    /// <summary>
    /// Returns the reply unchecked, because one caller expects a refusal. The dates sent are
    /// constants that do not follow Clock, so the pacing of rewards in the tests below comes from
    /// Clock alone.
    /// </summary>
    private LogEventResponse CompleteResponse(string id) =>
        Event("PROGRESS_UPDATE_ACTIVITY_RESPONSE", ("response", Obj(("id", id), ("complete", true),
            ("date", "2026-03-05T07:05:00.000Z"), ("completeDate", "2026-03-05T07:05:00.000Z"), ("score", 8.0),
            ("correctPercent", 0.8))));

    [Fact]
    public void ResponsesAreSavedAndOnlyTheOwnCanBeUpdated()
    {
        var alice = SignUp("Alice");
        var response = SaveActivityResponse("act02");
        // The attached progress record names the caller as its player and has a null id, as it
        // would before its first save; both are accepted.
        var question = Event("PROGRESS_SAVE_QUESTION_RESPONSE", ("response", Obj(("date", "2026-03-05T07:01:00.000Z"),
            ("questionId", "q007"), ("duration", 1200.0), ("activityResponseId", response), ("answer", ""), ("correct", true),
            ("userQuestion", Obj(("id", null), ("playerId", alice), ("questionId", "q007"))),
            ("question", Obj(("id", "q007"), ("tenant", Tenant))))));
        Assert.False(question.HasErrors, question.JSONString);
        Assert.Equal(response, Member(question.ScriptData, "response")["activityResponseId"]);
        var completed = CompleteResponse(response);
        Assert.False(completed.HasErrors, completed.JSONString);
        Assert.Equal(true, Member(completed.ScriptData, "response")["complete"]);
        // Creates a progress row for Alice, whose id Bob tries to use further down.
        var userActivityId = (string)Member(TenantEvent("PROGRESS_UPDATE_USER_ACTIVITY", ("userActivity",
            Obj(("activityId", "act02"), ("xpPercentage", 0.0), ("timesPlayed", 0.0), ("tenant", Tenant)))).ScriptData,
            "userActivity")["id"]!;

        Client.Reset();
        var bob = SignUp("Bob");
        // Somebody else's response is answered as if it did not exist.
        Assert.Equal("NOT_FOUND", CompleteResponse(response).Errors!["id"]);
        Assert.Equal("NOT_FOUND", Event("PROGRESS_SAVE_QUESTION_RESPONSE", ("response", Obj(("questionId", "q007"),
            ("activityResponseId", response), ("correct", false)))).Errors!["activityResponseId"]);
        // Here the request itself names another player, so the answer is NOT_OWNER and not
        // NOT_FOUND.
        Assert.Equal("NOT_OWNER", Event("PROGRESS_SAVE_QUESTION_RESPONSE", ("response", Obj(("questionId", "q007"),
            ("userQuestion", Obj(("playerId", alice))), ("correct", false)))).Errors!["userQuestion"]);
        // Bob gives his own player id with the id of Alice's row; the row's real owner decides, so
        // claiming it does not help.
        Assert.Equal("NOT_FOUND", Event("PROGRESS_SAVE_ACTIVITY_RESPONSE", ("response", Obj(("activityId", "act02"),
            ("userActivity", Obj(("id", userActivityId), ("playerId", bob), ("tenant", Tenant)))))).Errors!["userActivity"]);
        // Alice's records are untouched and Bob sees none of them.
        Assert.Empty(Assert.IsType<List<object?>>(TenantEvent("PROGRESS_LIST_USER_ACTIVITIES").ScriptData!["userActivities"]));
        // Restricted to Bob, since Alice's own answer is rightly in the table. A zero means that
        // his refused requests left nothing behind.
        Assert.Equal(0L, Service.WithDatabase(db => (long)db.Scalar(
            "SELECT COUNT(*) FROM question_responses WHERE player_id = $p", ("$p", bob))!));
    }

    /// <summary>A play as the app records one: the activity response, an answer for it, the completion.</summary>
    private string Play(string activityId, int answers = 1)
    {
        // The response is saved first because each answer has to carry its id, and the completion
        // comes last. With answers set to 0 the result is a finished play without any answer.
        var play = SaveActivityResponse(activityId);
        for (var i = 0; i < answers; i++)
            Assert.False(Event("PROGRESS_SAVE_QUESTION_RESPONSE", ("response", Obj(("questionId", "q007"),
                ("activityResponseId", play), ("correct", true)))).HasErrors);
        Assert.False(CompleteResponse(play).HasErrors);
        return play;
    }

    /// <summary>
    /// Reads the balance from the player's record and not from a submit reply, so it shows what was
    /// stored.
    /// </summary>
    private double Coins() => (double)Member(OwnRecord(), "tenantDetails")["coins"]!;

    [Fact]
    public void ResultsRewardOnlyPlaysWithAnswersAndNoFasterThanRoundsArePlayed()
    {
        SignUp();
        // A play finished without a single answer recorded for it earns nothing.
        Play("act02", answers: 0);
        // The first balance a player can see after such a play is still 0, although 50 coins were
        // asked for.
        Assert.Equal(0.0, TenantEvent("DATA_SUBMIT_RESULT", ("xp", 10L), ("coins", 50L)).ScriptData!["NEW_COINS_BALANCE"]);

        // Scripted plays one after another: four within a minute are rewarded, the fifth not, until time passes.
        for (var i = 0; i < 5; i++)
        {
            Play("act02");
            TenantEvent("DATA_SUBMIT_RESULT", ("xp", 10L), ("coins", 1000L));
        }
        // act02 pays 5 coins times 10, 7, 4 and then 1, so the four rewarded plays give 50 + 35 +
        // 20 + 5 = 110. The requested 1000 is far above each of these, so the activity's own limit
        // decides.
        Assert.Equal(50.0 + 35 + 20 + 5, Coins());
        // Just over a minute, so that the four rewards above no longer count against the limit per
        // minute.
        Clock.Advance(TimeSpan.FromSeconds(61));
        TenantEvent("DATA_SUBMIT_RESULT", ("xp", 10L), ("coins", 1000L)); // the play left unrewarded counts now
        Assert.Equal(115.0, Coins());

        // Within an hour no more than the hourly number of plays is rewarded (five were already), however spread.
        for (var i = 0; i < Options().RewardedPlaysPerHour + 5; i++)
        {
            // At 16 seconds apart no minute holds more than four plays (0, 16, 32, 48, then 64),
            // so the limit per minute stays out of the way and only the hourly one can stop a
            // reward. The whole loop has to fit into the hour in which the first five were
            // rewarded.
            Clock.Advance(TimeSpan.FromSeconds(16));
            Play("act02");
            TenantEvent("DATA_SUBMIT_RESULT", ("xp", 10L), ("coins", 1000L));
        }
        // The loop makes RewardedPlaysPerHour + 5 plays, but five rewards are already used up, so
        // RewardedPlaysPerHour - 5 of them pay and the last ten do not.
        Assert.Equal(115.0 + 5 * (Options().RewardedPlaysPerHour - 5), Coins()); // act02's 5 coins each from the fourth play on
    }

    [Fact]
    public void SubmittedResultsAreBoundedByThePlayedActivity()
    {
        SignUp();
        // No finished play: nothing is awarded.
        var none = TenantEvent("DATA_SUBMIT_RESULT", ("xp", 1000L), ("coins", 1000L));
        // Asking for 1000 without a finished play is not an error; the reply simply shows
        // unchanged balances.
        Assert.Equal(0.0, none.ScriptData!["NEW_EXP_BALANCE"]);
        Assert.Equal(0.0, none.ScriptData["NEW_COINS_BALANCE"]);

        // act02 gives 10 XP over all plays and 5 coins times 10, 7, 4, then 1.
        var expected = new (long AskXp, long AskCoins, double Xp, double Coins)[]
        {
            (3, 1000, 3, 50), (1000, 1000, 10, 85), (1000, 20, 10, 105), (1000, 1000, 10, 110),
        };
        // The expected values are running balances. XP goes to 3 as asked, then by the remaining 7
        // to 10, and stays there. Coins rise by 50, 35, 20 and 5, giving 50, 85, 105 and 110; the
        // third request asks for exactly the 20 that are allowed.
        foreach (var (askXp, askCoins, xp, coins) in expected)
        {
            // Keeps the plays at three or fewer a minute, so that only the activity's limits are
            // at work here and not the pace limit.
            Clock.Advance(TimeSpan.FromSeconds(20));
            Play("act02");
            var reply = TenantEvent("DATA_SUBMIT_RESULT", ("xp", askXp), ("coins", askCoins));
            Assert.False(reply.HasErrors, reply.JSONString);
            Assert.Equal(xp, reply.ScriptData!["NEW_EXP_BALANCE"]);
            Assert.Equal(coins, reply.ScriptData["NEW_COINS_BALANCE"]);
        }
        // The same play is not rewarded twice, and a started but unfinished play earns nothing.
        Clock.Advance(TimeSpan.FromSeconds(20));
        // Saved but never completed. The submit that follows finds only this play and the ones
        // already rewarded, so 110 must stay 110.
        SaveActivityResponse("act02");
        Assert.Equal(110.0, TenantEvent("DATA_SUBMIT_RESULT", ("xp", 5L), ("coins", 5L)).ScriptData!["NEW_COINS_BALANCE"]);
        Assert.Equal(10.0, Member(OwnRecord(), "tenantDetails")["xp"]);
        Assert.Equal(110.0, Member(OwnRecord(), "tenantDetails")["coins"]);
    }

    [Fact]
    public void WipeRemovesOnlyTheOwnQuestionProgress()
    {
        SignUp("One");
        // Both players store progress for the same question, so a wipe that went by question and
        // not by player would be noticed.
        TenantEvent("PROGRESS_UPDATE_USER_QUESTION", ("userQuestion", Obj(("questionId", "q002"), ("tenant", Tenant))));
        Client.Reset();
        SignUp("Two");
        TenantEvent("PROGRESS_UPDATE_USER_QUESTION", ("userQuestion", Obj(("questionId", "q002"), ("tenant", Tenant))));
        Assert.False(Event("DATA_WIPE_USERQUESTIONS").HasErrors);
        Assert.Empty(Assert.IsType<List<object?>>(TenantEvent("PROGRESS_LIST_USER_QUESTIONS").ScriptData!["userQuestions"]));
        Client.Reset();
        // Returns to the first player to see that her row survived the other's wipe.
        SignIn("One");
        Assert.Single(Assert.IsType<List<object?>>(TenantEvent("PROGRESS_LIST_USER_QUESTIONS").ScriptData!["userQuestions"]));
    }

    [Fact]
    public void RecommendedAndLastPlayedActivities()
    {
        SignUp();
        // A player without history gets an empty list and an empty id, not nulls or missing
        // members.
        var empty = Member(TenantEvent("DATA_GET_LASTPLAYEDGAME").ScriptData, "playedGames");
        Assert.Empty(Assert.IsType<List<object?>>(empty["playedGames"]));
        Assert.Equal("", empty["lastPlayedGameId"]);
        // 100 is played twice. The repeat moves it to the end and adds no second entry, so the
        // list becomes 102, 100.
        foreach (var id in new long[] { 100, 102, 100 }) TenantEvent("DATA_UPDATE_LASTPLAYEDGAME", ("lastGameId", id));
        var played = Member(TenantEvent("DATA_GET_LASTPLAYEDGAME").ScriptData, "playedGames");
        // The ids were sent as numbers but come back as strings.
        Assert.Equal(["102", "100"], Assert.IsType<List<object?>>(played["playedGames"]).Cast<string>());
        Assert.Equal("100", played["lastPlayedGameId"]);

        TenantEvent("DATA_UPDATE_RECOMMENDEDGAME", ("recommendedGameId", 104L));
        var recommended = Member(TenantEvent("DATA_GET_RECOMMENDEDGAME").ScriptData, "recommendedGames");
        Assert.Equal(["104"], Assert.IsType<List<object?>>(recommended["recommendedGames"]).Cast<string>());
    }

    [Fact]
    public void ForgottenPasswordWritesTheOutboxAndIsRateLimited()
    {
        SignUp("Helen");
        Client.Reset();
        // The request comes from a device session and not from Helen's own, as from somebody who
        // cannot sign in.
        Call(new DeviceAuthenticationRequest());
        // The name was registered as "Helen", so this match ignores case; the next request finds
        // the same account by its address.
        Assert.False(TenantEvent("ACCOUNT_FORGOT_PASSWORD", ("userNameOrEmail", "HELEN")).HasErrors);
        Assert.False(TenantEvent("ACCOUNT_FORGOT_PASSWORD", ("userNameOrEmail", "helen@example.com")).HasErrors);
        var outbox = Service.WithDatabase(db => db.Query("SELECT recipient, kind FROM outbox", r => r.GetString(0) + " " + r.GetString(1)));
        // Both messages go to the address on the account, also when only the user name was typed.
        Assert.Equal(["helen@example.com PASSWORD_RECOVERY", "helen@example.com PASSWORD_RECOVERY"], outbox);

        var unknown = TenantEvent("ACCOUNT_FORGOT_PASSWORD", ("userNameOrEmail", "nobody"));
        Assert.True(unknown.HasErrors);
        // The word "matching" marks the reply for an unknown account; further down its absence
        // tells a rate-limit refusal from this one.
        Assert.Contains("matching", unknown.JSONString);

        // This request and the next only use up the allowance, so their replies are not checked.
        // Together with the three before them they make five, and the sixth is the one refused.
        TenantEvent("ACCOUNT_FORGOT_PASSWORD", ("userNameOrEmail", "helen"));
        TenantEvent("ACCOUNT_FORGOT_PASSWORD", ("userNameOrEmail", "helen"));
        var limited = TenantEvent("ACCOUNT_FORGOT_PASSWORD", ("userNameOrEmail", "helen"));
        Assert.True(limited.HasErrors);
        Assert.DoesNotContain("matching", limited.JSONString);
        // Long enough for the rate limit to pass, but the device session runs out as well, so the
        // first answer is about authentication.
        Clock.Advance(TimeSpan.FromHours(2));
        Assert.Equal("REQUIRED", TenantEvent("ACCOUNT_FORGOT_PASSWORD", ("userNameOrEmail", "helen")).Errors!["authentication"]);
        // With a new session the same request succeeds, which shows that the limit was lifted by
        // time.
        Call(new DeviceAuthenticationRequest()); // the device session had expired
        Assert.False(TenantEvent("ACCOUNT_FORGOT_PASSWORD", ("userNameOrEmail", "helen")).HasErrors);
    }

    [Fact]
    public void TheRecoveryMessageCarriesAOneTimeTokenThatOnlyTheLatestMessageHoldsAndNeverThePassword()
    {
        // Kept because redeeming a token must return exactly this player.
        var playerId = SignUp("Helen");
        Client.Reset();
        Call(new DeviceAuthenticationRequest());
        TenantEvent("ACCOUNT_FORGOT_PASSWORD", ("userNameOrEmail", "helen"));
        TenantEvent("ACCOUNT_FORGOT_PASSWORD", ("userNameOrEmail", "helen"));
        var bodies = Service.WithDatabase(db => db.Query("SELECT body FROM outbox ORDER BY id", r => r.GetString(0)));
        // Takes the token that follows "minutes: " and ends at a full stop, at least 40 URL-safe
        // characters. Without a match the group is an empty string, which the check below turns
        // into a failure.
        var tokens = bodies.Select(b => System.Text.RegularExpressions.Regex.Match(b, @"minutes: ([A-Za-z0-9_-]{40,})\.").Groups[1].Value).ToList();
        Assert.All(bodies, b => Assert.DoesNotContain("secret1", b));
        Assert.All(tokens, t => Assert.NotEqual("", t));
        Assert.NotEqual(tokens[0], tokens[1]);
        // only hashes are stored
        Assert.Equal(1L, Service.WithDatabase(db => db.Scalar("SELECT COUNT(*) FROM password_resets")));

        // Redeems directly against the database and passes in the test clock's time, so that
        // expiry follows Clock.Advance.
        string? Redeem(string token) => Service.WithDatabase(db => Backend.Accounts.PasswordResets.Redeem(db, token, Clock.GetUtcNow()));
        Assert.Null(Redeem(tokens[0]));       // replaced by the newer message
        // Succeeds although the outdated token was tried just before, so a failed attempt does not
        // use up the valid one.
        Assert.Equal(playerId, Redeem(tokens[1]));
        Assert.Null(Redeem(tokens[1]));       // used once

        // A fresh token is needed here because the last one is spent; otherwise the refusal below
        // would prove nothing about expiry.
        TenantEvent("ACCOUNT_FORGOT_PASSWORD", ("userNameOrEmail", "helen"));
        var last = Service.WithDatabase(db => db.Query("SELECT body FROM outbox ORDER BY id DESC LIMIT 1", r => r.GetString(0)))[0];
        // No rate limit or session matters after this point, because the token is redeemed without
        // a request. At 61 minutes it is refused although it was never used.
        Clock.Advance(TimeSpan.FromMinutes(61));
        Assert.Null(Redeem(System.Text.RegularExpressions.Regex.Match(last, @"minutes: ([A-Za-z0-9_-]+)\.").Groups[1].Value));
    }
}
