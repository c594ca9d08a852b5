/*
 * Serves the events that list and save a learner's progress on questions, topics and activities,
 * and that record the responses given in play. Events maps each event name to a handler, which
 * reads the JSON attributes, checks them, runs SQL for the session's player and returns a script
 * reply. Lists and updates share row readers that go by column position, so SQL and reader must
 * change together. A progress row is unique per player and item and is overwritten by a save,
 * while a saved response is a new row. The id returned for an activity response is what question
 * responses may point to and what its completion update must name.
 */
using System.Text.Json.Nodes;
using Backend.Storage;
using Backend.Wire;

namespace Backend.Events;

/// <summary>"PROGRESS_" events: the learner's question, topic and activity progress and the play responses.</summary>
internal sealed class ProgressEvents : IEventFamily
{
    /// <summary>
    /// The three PROGRESS_UPDATE_USER_ names here also stand in OwnRowUpdates, which promises that
    /// their handlers write one row and check no other stored data. A handler that gains a second
    /// write or a check against the database must leave that set.
    /// </summary>
    public IEnumerable<KeyValuePair<string, EventHandler>> Events =>
    [
        new("PROGRESS_LIST_USER_QUESTIONS", ListQuestions),
        new("PROGRESS_LIST_USER_TOPICS", ListTopics),
        new("PROGRESS_LIST_USER_ACTIVITIES", ListActivities),
        new("PROGRESS_UPDATE_USER_QUESTION", UpdateQuestion),
        new("PROGRESS_UPDATE_USER_TOPIC", UpdateTopic),
        new("PROGRESS_UPDATE_USER_ACTIVITY", UpdateActivity),
        new("PROGRESS_SAVE_ACTIVITY_RESPONSE", SaveActivityResponse),
        new("PROGRESS_SAVE_QUESTION_RESPONSE", SaveQuestionResponse),
        new("PROGRESS_UPDATE_ACTIVITY_RESPONSE", UpdateActivityResponse),
    ];

    // ---- lists

    private static Reply ListQuestions(RequestContext ctx, JsonObject attributes) =>
        List(ctx, attributes, """
            SELECT id, question_id, mastery_count, mastery_date, revision_level, revision_count, revision_date,
                   updated_date FROM user_questions
            """, QuestionJson, "userQuestions");

    /// <summary>The caller's records of one kind, in the order they were made, as the reply's list of <paramref name="key"/>.</summary>
    private static Reply List(RequestContext ctx, JsonObject attributes, string select,
        Func<System.Data.Common.DbDataReader, JsonObject> json, string key)
    {
        // The tenant is checked before the query runs, so a request with the wrong one reads no
        // rows.
        Attr.Tenant(attributes, ctx.Tenant, required: true);
        var list = new JsonArray();
        // The clause starts with a space because the select text is joined to it directly. An
        // upsert changes an existing row in place, so a record saved again keeps its position in
        // the list.
        foreach (var record in ctx.Db.Query(select + " WHERE player_id = $p ORDER BY rowid", json, ("$p", ctx.PlayerId)))
            list.Add((JsonNode?)record);
        return Reply.Script(new JsonObject { [key] = list });
    }

    /// <summary>
    /// Reads by position: the SELECT in ListQuestions and the RETURNING in UpdateQuestion must both
    /// name these eight columns in this order. A column added in the middle of one of them would
    /// shift the values after it.
    /// </summary>
    private static JsonObject QuestionJson(System.Data.Common.DbDataReader r) => new()
    {
        ["id"] = r.GetString(0),
        ["questionId"] = r.GetString(1),
        ["masteryCount"] = r.GetInt64(2),
        ["masteryDate"] = r.GetInt64(3),
        ["revisionLevel"] = r.GetInt64(4),
        ["revisionCount"] = r.GetInt64(5),
        ["revisionDate"] = r.GetInt64(6),
        ["updatedDate"] = r.GetInt64(7),
    };

    /// <summary>
    /// Listed records carry their id as "_id" with a nested "$oid", while the update reply for the
    /// same row carries a plain "id"; the oid flag chooses between the two.
    /// </summary>
    private static Reply ListTopics(RequestContext ctx, JsonObject attributes) =>
        List(ctx, attributes, TopicSelect, r => TopicJson(r, oid: true), "userTopics");

    /// <summary>
    /// The one column list for both reading and RETURNING, in the order TopicJson takes by
    /// position. A new column belongs at the end, or the positions in TopicJson must move with it.
    /// </summary>
    private const string TopicColumns = "id, topic_id, unlocked, last_played_date, sequence_date, updated_date";
    private const string TopicSelect = "SELECT " + TopicColumns + " FROM user_topics";
    /// <summary>
    /// Starts with a space since it is appended straight after the last character of the upsert
    /// text; without it the two would run together as "$uRETURNING".
    /// </summary>
    private const string TopicReturning = " RETURNING " + TopicColumns;

    /// <summary>
    /// Turns a row laid out as TopicColumns into JSON. The stored unlocked number becomes true for
    /// a value above zero, and a NULL sequence date leaves the member out of the object instead of
    /// sending null.
    /// </summary>
    private static JsonObject TopicJson(System.Data.Common.DbDataReader r, bool oid)
    {
        var o = new JsonObject();
        if (oid) o["_id"] = new JsonObject { ["$oid"] = r.GetString(0) };
        else o["id"] = r.GetString(0);
        o["topicId"] = r.GetString(1);
        o["unlocked"] = r.GetInt64(2) > 0;
        o["lastPlayedDate"] = r.GetInt64(3);
        if (r.StringOrNull(4) is { } sequence) o["sequenceDate"] = sequence;
        o["updatedDate"] = r.GetInt64(5);
        return o;
    }

    private static Reply ListActivities(RequestContext ctx, JsonObject attributes) =>
        List(ctx, attributes, ActivitySelect, r => ActivityJson(r, oid: true), "userActivities");

    /// <summary>
    /// Order matters here as it does for the topics: ActivityJson takes column 0 as the id, 1 as
    /// the activity, 2 as the percentage, 3 as the play count and 4 as the date.
    /// </summary>
    private const string ActivityColumns = "id, activity_id, xp_percentage, times_played, updated_date";
    private const string ActivitySelect = "SELECT " + ActivityColumns + " FROM user_activities";
    private const string ActivityReturning = " RETURNING " + ActivityColumns;

    /// <summary>
    /// Like TopicJson, gives the id the nested form for lists and the plain form for update
    /// replies. The numbers need no limits here because UpdateActivity bounds them before storing.
    /// </summary>
    private static JsonObject ActivityJson(System.Data.Common.DbDataReader r, bool oid)
    {
        var o = new JsonObject();
        if (oid) o["_id"] = new JsonObject { ["$oid"] = r.GetString(0) };
        else o["id"] = r.GetString(0);
        o["activityId"] = r.GetString(1);
        o["xpPercentage"] = r.GetInt64(2);
        o["timesPlayed"] = r.GetInt64(3);
        o["updatedDate"] = r.GetInt64(4);
        return o;
    }

    // ---- updates

    /// <summary>
    /// The updates that each write one progress row of the acting player's own by a single upsert on its key, read
    /// back from the same statement, and check nothing else: they need no serializable transaction (see
    /// <see cref="Storage.QueuedWork.OwnRows"/>). The bulk of a learner's writes.
    /// </summary>
    public static readonly IReadOnlySet<string> OwnRowUpdates = new HashSet<string>(StringComparer.Ordinal)
    {
        "PROGRESS_UPDATE_USER_QUESTION", "PROGRESS_UPDATE_USER_TOPIC", "PROGRESS_UPDATE_USER_ACTIVITY",
    };

    /// <summary>
    /// Replaces the player's record of one question with the values sent and replies with the row
    /// as stored. Nothing is added up: saving masteryCount 3 over a stored 5 leaves 3, and a count
    /// that is left out becomes 0, so the caller must send the full record.
    /// </summary>
    private static Reply UpdateQuestion(RequestContext ctx, JsonObject attributes)
    {
        var uq = Attr.Object(attributes, "userQuestion");
        Attr.Tenant(uq, ctx.Tenant, required: true);
        var questionId = Attr.Text(uq, "questionId");
        // The question must exist in the seed. The check stands before the write, so an unknown id
        // cannot leave a progress row behind.
        if (!ctx.Seed.QuestionIds.Contains(questionId)) throw new BackendError("questionId", "UNKNOWN");
        // A stamp of zero or less is replaced below by the request's own time: 0 stores NowMs,
        // while 1000 is stored as 1000.
        var updated = Attr.Stamp(uq, "updatedDate");
        // The new id is used only when the row is inserted. On a conflict the stored id stays, and
        // RETURNING hands back that one, so the reply must be built from the row and not from the
        // parameters. Insert and update both return one row, which is why index 0 exists.
        var stored = ctx.Db.Query(
            """
            INSERT INTO user_questions (id, player_id, question_id, mastery_count, mastery_date, revision_level,
                                        revision_count, revision_date, updated_date)
            VALUES ($id, $p, $q, $mc, $md, $rl, $rc, $rd, $u)
            ON CONFLICT (player_id, question_id) DO UPDATE SET mastery_count = $mc, mastery_date = $md,
                revision_level = $rl, revision_count = $rc, revision_date = $rd, updated_date = $u
            RETURNING id, question_id, mastery_count, mastery_date, revision_level, revision_count, revision_date,
                      updated_date
            """, QuestionJson,
            ("$id", Ids.New()), ("$p", ctx.PlayerId), ("$q", questionId),
            ("$mc", Attr.OptLong(uq, "masteryCount") ?? 0), ("$md", Attr.Stamp(uq, "masteryDate")),
            ("$rl", Attr.OptLong(uq, "revisionLevel") ?? 0), ("$rc", Attr.OptLong(uq, "revisionCount") ?? 0),
            ("$rd", Attr.Stamp(uq, "revisionDate")), ("$u", updated > 0 ? updated : ctx.NowMs))[0];
        return Reply.Script(new JsonObject { ["userQuestion"] = stored });
    }

    /// <summary>
    /// Overwrites the player's record of one topic. Unlike the other members, the sequence date
    /// survives a save that leaves it out; unlocked does not, and goes back to 0 unless the save
    /// says true.
    /// </summary>
    private static Reply UpdateTopic(RequestContext ctx, JsonObject attributes)
    {
        var ut = Attr.Object(attributes, "userTopic");
        Attr.Tenant(ut, ctx.Tenant, required: true);
        var topicId = Attr.Text(ut, "topicId");
        if (!ctx.Seed.TopicIds.Contains(topicId)) throw new BackendError("topicId", "UNKNOWN");
        // Stays null when the member is missing, which COALESCE in the upsert reads as "keep the
        // stored date". Text that cannot be normalised is refused, so a bad date is not mistaken
        // for a missing one.
        string? sequence = null;
        if (Attr.OptText(ut, "sequenceDate") is { } text)
            sequence = Iso.Normalise(text) ?? throw new BackendError("sequenceDate", "INVALID");
        var updated = Attr.Stamp(ut, "updatedDate");
        // A save without "sequenceDate" keeps the stored one.
        var stored = ctx.Db.Query(
            """
            INSERT INTO user_topics (id, player_id, topic_id, unlocked, last_played_date, sequence_date, updated_date)
            VALUES ($id, $p, $t, $un, $lp, $sd, $u)
            ON CONFLICT (player_id, topic_id) DO UPDATE SET unlocked = $un, last_played_date = $lp,
                sequence_date = COALESCE($sd, user_topics.sequence_date), updated_date = $u
            """ + TopicReturning, r => TopicJson(r, oid: false),
            ("$id", Ids.New()), ("$p", ctx.PlayerId), ("$t", topicId),
            ("$un", Attr.OptBool(ut, "unlocked") == true ? 1 : 0), ("$lp", Attr.Stamp(ut, "lastPlayedDate")),
            ("$sd", sequence), ("$u", updated > 0 ? updated : ctx.NowMs))[0];
        return Reply.Script(new JsonObject { ["userTopic"] = stored });
    }

    /// <summary>
    /// Overwrites the player's record of one activity. The play count is the total sent by the
    /// caller, not an increment, so sending the same save twice does not count a play twice.
    /// </summary>
    private static Reply UpdateActivity(RequestContext ctx, JsonObject attributes)
    {
        var ua = Attr.Object(attributes, "userActivity");
        Attr.Tenant(ua, ctx.Tenant, required: true);
        var activityId = Attr.Text(ua, "activityId");
        if (!ctx.Seed.Activities.ContainsKey(activityId)) throw new BackendError("activityId", "UNKNOWN");
        var updated = Attr.Stamp(ua, "updatedDate");
        // Values out of range are pulled in, not refused: an xpPercentage of 140 is stored as 100
        // and -5 as 0, and a timesPlayed of -1 becomes 0. Since the reply is read back from the
        // row, the caller sees the bounded numbers.
        var stored = ctx.Db.Query(
            """
            INSERT INTO user_activities (id, player_id, activity_id, xp_percentage, times_played, updated_date)
            VALUES ($id, $p, $a, $x, $n, $u)
            ON CONFLICT (player_id, activity_id) DO UPDATE SET xp_percentage = $x, times_played = $n, updated_date = $u
            """ + ActivityReturning, r => ActivityJson(r, oid: false),
            ("$id", Ids.New()), ("$p", ctx.PlayerId), ("$a", activityId),
            ("$x", Math.Clamp(Attr.OptLong(ua, "xpPercentage") ?? 0, 0, 100)),
            ("$n", Math.Max(0, Attr.OptLong(ua, "timesPlayed") ?? 0)), ("$u", updated > 0 ? updated : ctx.NowMs))[0];
        return Reply.Script(new JsonObject { ["userActivity"] = stored });
    }

    // ---- responses

    /// <summary>An id the request names must be the acting player's own; anything else is refused alike.</summary>
    private static void CheckOwnRow(RequestContext ctx, string table, string? id, string member)
    {
        // A missing or empty id counts as naming no row and passes, because the saves accept
        // records that have no id yet.
        if (string.IsNullOrEmpty(id)) return;
        // The table name is one of our constants, never request text.
        var owner = ctx.Db.Scalar($"SELECT player_id FROM {table} WHERE id = $id", ("$id", id)) as string;
        // A row that does not exist gives a null owner, which differs from the player's id just as
        // another player's does. Both end in the same NOT_FOUND, so the answer does not tell
        // whether the id exists.
        if (owner != ctx.PlayerId) throw new BackendError(member, "NOT_FOUND");
    }

    /// <summary>
    /// Accepts an object without a playerId, or with a JSON null there; one that names a player
    /// must name the acting one. The error carries the enclosing member, such as "userActivity",
    /// not "playerId".
    /// </summary>
    private static void CheckPlayerId(RequestContext ctx, JsonObject o, string member)
    {
        if (o["playerId"] is null) return;
        var id = Attr.OptText(o, "playerId");
        if (id != ctx.PlayerId) throw new BackendError(member, "NOT_OWNER");
    }

    /// <summary>
    /// A date that does not normalise falls back to the request's time, where UpdateTopic refuses a
    /// bad sequence date. The response is thus still recorded when its date is unusable.
    /// </summary>
    private static string DateOrNow(RequestContext ctx, JsonObject o, string key) =>
        Iso.Normalise(Attr.OptText(o, key)) ?? Iso.Of(ctx.Now);

    /// <summary>
    /// Starts a new, incomplete activity response; a repeated call inserts another row. The nested
    /// userActivity and activity objects are checked but not stored, since progress is written by
    /// UpdateActivity alone.
    /// </summary>
    private static Reply SaveActivityResponse(RequestContext ctx, JsonObject attributes)
    {
        var response = Attr.Object(attributes, "response");
        var activityId = Attr.Text(response, "activityId");
        if (!ctx.Seed.Activities.ContainsKey(activityId)) throw new BackendError("activityId", "UNKNOWN");
        if (Attr.OptObject(response, "userActivity") is { } ua)
        {
            Attr.Tenant(ua, ctx.Tenant, required: false);
            CheckPlayerId(ctx, ua, "userActivity");
            CheckOwnRow(ctx, "user_activities", Attr.OptText(ua, "id"), "userActivity");
        }
        if (Attr.OptObject(response, "activity") is { } activity) Attr.Tenant(activity, ctx.Tenant, required: false);
        // The caller needs this id from the reply: SaveQuestionResponse takes it as
        // activityResponseId and UpdateActivityResponse as id.
        var id = Ids.New();
        var date = DateOrNow(ctx, response, "date");
        // Two times are kept: date is the caller's, if usable, and created is the service's clock.
        ctx.Db.Execute(
            "INSERT INTO activity_responses (id, player_id, activity_id, date, created) VALUES ($id, $p, $a, $d, $c)",
            ("$id", id), ("$p", ctx.PlayerId), ("$a", activityId), ("$d", date), ("$c", ctx.NowMs));
        return Reply.Script(new JsonObject
        {
            ["response"] = new JsonObject
            {
                ["id"] = id, ["activityId"] = activityId, ["date"] = date, ["complete"] = false,
            },
        });
    }

    /// <summary>The members of a question's progress record; a response keeps only these of the one it carries.</summary>
    private static readonly string[] UserQuestionMembers =
    [
        "id", "playerId", "questionId", "masteryCount", "masteryDate", "revisionLevel", "revisionCount", "revisionDate",
        "updatedDate", "tenant",
    ];

    /// <summary>A copy with only the named members whose values are plain (text, number, true/false, null).</summary>
    private static JsonObject Kept(JsonObject source, string[] members)
    {
        var kept = new JsonObject();
        // A missing member stays missing, a null is kept as null, and a nested object or array is
        // dropped. The clone is needed because a JSON node can have only one parent, and the value
        // still belongs to the source.
        foreach (var key in members)
            if (source.TryGetPropertyValue(key, out var value) && value is null or JsonValue) kept[key] = value?.DeepClone();
        return kept;
    }

    /// <summary>
    /// Records one answer as a new row, tied to an activity response if one is named. The
    /// userQuestion it carries is stored beside the answer as a snapshot; the user_questions row
    /// itself is not changed here.
    /// </summary>
    private static Reply SaveQuestionResponse(RequestContext ctx, JsonObject attributes)
    {
        var response = Attr.Object(attributes, "response");
        var questionId = Attr.Text(response, "questionId");
        if (!ctx.Seed.QuestionIds.Contains(questionId)) throw new BackendError("questionId", "UNKNOWN");
        var activityResponseId = Attr.OptText(response, "activityResponseId");
        // Empty text is treated as no activity response: the column is then stored as NULL and the
        // reply leaves the member out.
        if (activityResponseId is { Length: 0 }) activityResponseId = null;
        CheckOwnRow(ctx, "activity_responses", activityResponseId, "activityResponseId");
        var userQuestion = Attr.OptObject(response, "userQuestion");
        if (userQuestion is not null)
        {
            // The snapshot may name a player and a row id, and both must be the acting player's
            // before the text is stored under that player.
            CheckPlayerId(ctx, userQuestion, "userQuestion");
            CheckOwnRow(ctx, "user_questions", Attr.OptText(userQuestion, "id"), "userQuestion");
        }
        if (Attr.OptObject(response, "question") is { } question) Attr.Tenant(question, ctx.Tenant, required: false);
        var id = Ids.New();
        var date = DateOrNow(ctx, response, "date");
        var correct = Attr.OptBool(response, "correct") ?? false;
        // A negative duration is stored as 0 and a missing answer as empty text. The snapshot goes
        // through Kept first, so its size and shape do not grow with extra members the caller
        // adds.
        ctx.Db.Execute(
            """
            INSERT INTO question_responses (id, player_id, activity_response_id, question_id, date, duration, answer,
                                            correct, user_question, created)
            VALUES ($id, $p, $ar, $q, $d, $du, $an, $c, $uq, $t)
            """,
            ("$id", id), ("$p", ctx.PlayerId), ("$ar", activityResponseId), ("$q", questionId), ("$d", date),
            ("$du", Math.Max(0, Attr.OptLong(response, "duration") ?? 0)), ("$an", Attr.OptText(response, "answer") ?? ""),
            ("$c", correct ? 1 : 0), ("$uq", userQuestion is null ? null : JsonText.Of(Kept(userQuestion, UserQuestionMembers))),
            ("$t", ctx.NowMs));
        // Echoes only part of what was stored; the duration, the answer and the snapshot are not
        // sent back.
        var echo = new JsonObject { ["id"] = id, ["questionId"] = questionId, ["date"] = date, ["correct"] = correct };
        if (activityResponseId is not null) echo["activityResponseId"] = activityResponseId;
        return Reply.Script(new JsonObject { ["response"] = echo });
    }

    /// <summary>
    /// Writes the outcome of an activity response made earlier by SaveActivityResponse. Each call
    /// replaces complete, date, score and percentage, so a score left out is set to 0.
    /// </summary>
    private static Reply UpdateActivityResponse(RequestContext ctx, JsonObject attributes)
    {
        var response = Attr.Object(attributes, "response");
        var id = Attr.Text(response, "id");
        CheckOwnRow(ctx, "activity_responses", id, "id");
        var complete = Attr.OptBool(response, "complete") ?? false;
        var date = DateOrNow(ctx, response, "date");
        // A finished response takes the completeDate sent, or else the date worked out above; an
        // unfinished one gives null. With complete true and no completeDate, both columns get the
        // same date. The null makes COALESCE below keep the date already stored.
        var completeDate = complete ? Iso.Normalise(Attr.OptText(response, "completeDate")) ?? date : null;
        var score = Attr.OptLong(response, "score") ?? 0;
        var correctPercent = Attr.OptNumber(response, "correctPercent") ?? 0;
        // The player is in the WHERE clause as well as in the check above, so the statement by
        // itself can change only the acting player's row.
        ctx.Db.Execute(
            """
            UPDATE activity_responses SET complete = $c, date = $d, complete_date = COALESCE($cd, complete_date),
                score = $s, correct_percent = $cp WHERE id = $id AND player_id = $p
            """,
            ("$c", complete ? 1 : 0), ("$d", date), ("$cd", completeDate), ("$s", score), ("$cp", correctPercent),
            ("$id", id), ("$p", ctx.PlayerId));
        var echo = new JsonObject
        {
            ["id"] = id, ["complete"] = complete, ["date"] = date, ["score"] = score, ["correctPercent"] = correctPercent,
        };
        // Present only when this call completed the response; a date kept from an earlier call is
        // not echoed.
        if (completeDate is not null) echo["completeDate"] = completeDate;
        return Reply.Script(new JsonObject { ["response"] = echo });
    }
}
