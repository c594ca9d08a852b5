using System.Globalization;
using Platform.Storage;
using Vantro.ValueObject;

namespace Vantro.Service;

// The learner's progress lists: loading them from the backend, merging them with the local records, the question
// cache in the key-value store, and the UTC text dates the senders use.
public partial class Data
{
    private const string IsoFormat = "yyyy-MM-dd'T'HH:mm:ss.fff'Z'";

    /// <summary>The live list of activity records (callers append to it).</summary>
    public List<UserGame> GetUserGames() => dUserGames;

    /// <summary>
    /// The activity's record; one not played yet (no id, 0 %, stamped now) is made and added to the live list when
    /// the activity has none.
    /// </summary>
    public UserGame UserGameOf(Game game)
    {
        if (game.UserGame is { } record) return record;
        record = new UserGame { Id = null, userGameId = game.Id, xpPercentage = 0, timesPlayed = 0, updatedDate = WallClock.UtcNow };
        game.UserGame = record;
        dUserGames.Add(record);
        return record;
    }

    /// <summary>Loads the content first when needed, then the learner's question progress.</summary>
    public void UpdateUserQuestions(GenericResponseDelegate callback)
    {
        if (dataInitialised)
        {
            LoadQuestionsAfterContent(callback);
            return;
        }
        InitialiseData((success, _) =>
        {
            if (!success)
            {
                Answer(callback, false, Text("SVC_DTA_GETUQ_FAILED_BECAUSE_INIT"));
                return;
            }
            LoadQuestionsAfterContent(callback);
        });
    }

    private void LoadQuestionsAfterContent(GenericResponseDelegate callback) =>
        GetUserQuestionsFromGameSparks((success, _) =>
            Answer(callback, success, Text(success ? "SVC_DTA_GETUQ_SUCCESS" : "SVC_DTA_GETUQ_FAILED")));

    /// <summary>Drops every question's progress record and loads the question progress again.</summary>
    public void ReloadUserQuestionData(GenericResponseDelegate callback)
    {
        foreach (var question in dQuestions) question.UserQuestion = null;
        UpdateUserQuestions(callback);
    }

    public void GetUserQuestionsFromGameSparks(GenericResponseDelegate callback) =>
        ListProgress("PROGRESS_LIST_USER_QUESTIONS", "userQuestions", MergeUserQuestions,
            "SVC_DTA_GETUQGS_FAILED", "SVC_DTA_GETUQGS_SUCCESS", callback);

    public void GetUserTopicsFromGameSparks(GenericResponseDelegate callback) =>
        ListProgress("PROGRESS_LIST_USER_TOPICS", "userTopics", MergeUserTopics,
            "SVC_DTA_GETUTGS_FAILED", "SVC_DTA_GETUTGS_SUCCESS", callback);

    public void GetUserGamesFromGS(GenericResponseDelegate callback) =>
        ListProgress("PROGRESS_LIST_USER_ACTIVITIES", "userActivities", MergeUserGames,
            "SVC_DTA_GETUGGS_FAILED", "SVC_DTA_GETUGGS_SUCCESS", callback);

    /// <summary>
    /// Fetches one kind of the learner's progress records and merges the list of <paramref name="key"/>; answers
    /// the text of <paramref name="successKey"/>, or of <paramref name="failedKey"/> for a reply with errors or without data.
    /// </summary>
    private void ListProgress(string eventKey, string key, Action<List<object?>> merge, string failedKey, string successKey,
        GenericResponseDelegate callback) =>
        SendEvent(eventKey, a => a.Tenant(),
            reply =>
            {
                if (reply.HasErrors || reply.ScriptData == null)
                {
                    Answer(callback, false, Text(failedKey));
                    return;
                }
                merge(ListOf(reply.ScriptData, key));
                Answer(callback, true, Text(successKey));
            });

    /// <summary>The list member of a reply; a reply without it counts as an empty list.</summary>
    private static List<object?> ListOf(Dictionary<string, object?> scriptData, string key) =>
        Utility.GetObject(scriptData, key) as List<object?> ?? new List<object?>();

    /// <summary>Runs a merge step for one record; a malformed record is logged and skipped.</summary>
    private static void ForEachRecord(List<object?> records, string what, Action<Dictionary<string, object?>> merge)
    {
        foreach (var element in records)
        {
            if (element is not Dictionary<string, object?> record)
            {
                Log.Warning("Data: skipped a " + what + " record that is not an object.");
                continue;
            }
            try
            {
                merge(record);
            }
            catch (Exception e)
            {
                Log.Warning("Data: skipped a malformed " + what + " record: " + e.Message);
            }
        }
    }

    /// <summary>Merges question records of a list reply into the content, newer copy winning, and caches them.</summary>
    internal void MergeUserQuestions(List<object?> records)
    {
        var touched = new HashSet<string>(StringComparer.Ordinal);
        ForEachRecord(records, "question", record =>
        {
            var question = GetQuestion(Utility.GetString(record, "questionId"));
            if (question == null) return;
            var incoming = new UserQuestion
            {
                Id = Utility.GetString(record, "id"),
                MasteryCount = Utility.GetNumber(record, "masteryCount"),
                MasteryDate = Utility.GetDate(record, "masteryDate"),
                RevisionLevel = Utility.GetNumber(record, "revisionLevel"),
                RevisionCount = Utility.GetNumber(record, "revisionCount"),
                RevisionDate = Utility.GetDate(record, "revisionDate"),
                Updated = Utility.GetDate(record, "updatedDate") ?? Utility.GetEpochDate(),
            };
            Normalise(incoming);

            var local = question.UserQuestion;
            if (local == null || incoming.Updated > local.Updated)
            {
                question.UserQuestion = incoming;
                touched.Add(question.TopicId);
            }
            else if (local.Updated > incoming.Updated)
            {
                UpdateUserQuestion(question, (_, _) => { });
            }
        });
        foreach (var topicId in touched) CacheUserQuestions(topicId);
    }

    /// <summary>Makes a loaded record consistent with its mastery state.</summary>
    private static void Normalise(UserQuestion record)
    {
        if (!MentaraEngine.IsQuestionMastered(record))
        {
            record.RevisionLevel = 0;
            record.RevisionCount = 0;
            record.RevisionDate = null;
            return;
        }
        record.RevisionDate ??= record.MasteryDate!.Value.AddDays(1);
        if (record.RevisionLevel == 0) record.RevisionLevel = 1;
    }

    internal void MergeUserTopics(List<object?> records)
    {
        ForEachRecord(records, "topic", record =>
        {
            var topic = GetTopic(Utility.GetString(record, "topicId"));
            if (topic == null) return;
            var incoming = new UserTopic
            {
                Id = GetIdFromOid(record),
                topicId = Utility.GetString(record, "topicId"),
                unlocked = Utility.GetBoolean(record, "unlocked") ? 1 : 0,
                lastPlayedDate = Utility.GetDate(record, "lastPlayedDate"),
                sequenceDate = Utility.ParseDate(Utility.GetString(record, "sequenceDate")),
                updatedDate = Utility.GetDate(record, "updatedDate") ?? Utility.GetEpochDate(),
            };
            var local = topic.UserTopic;
            if (local == null)
            {
                topic.UserTopic = incoming;
                return;
            }
            if (local.updatedDate == null || incoming.updatedDate == null) return;
            if (incoming.updatedDate > local.updatedDate)
            {
                topic.UserTopic = incoming;
            }
            else if (local.updatedDate > incoming.updatedDate)
            {
                UpdateUserTopicsOnGS(local, (success, _) => Log.Info(success ? "Success" : "Failure"));
            }
        });
    }

    internal void MergeUserGames(List<object?> records)
    {
        ForEachRecord(records, "activity", record =>
        {
            var game = GetGame(Utility.GetString(record, "activityId"));
            if (game == null) return;
            var incoming = new UserGame
            {
                Id = GetIdFromOid(record),
                userGameId = Utility.GetString(record, "activityId"),
                xpPercentage = Utility.GetNumber(record, "xpPercentage"),
                timesPlayed = Utility.GetNumber(record, "timesPlayed"),
                updatedDate = Utility.GetDate(record, "updatedDate") ?? WallClock.UtcNow,
            };
            var local = game.UserGame;
            if (local == null)
            {
                HangUserGame(game, null, incoming);
                return;
            }
            if (local.updatedDate == null || incoming.updatedDate == null) return;
            if (incoming.updatedDate > local.updatedDate)
            {
                HangUserGame(game, local, incoming);
            }
            else if (local.updatedDate > incoming.updatedDate)
            {
                UpdateUserGameOnGS(local, (_, _) => { });
            }
        });
    }

    /// <summary>
    /// Hangs a record on its activity and keeps the activity list at one record per activity: the record it
    /// replaces (or any earlier record of the same activity) gives way to it in place.
    /// </summary>
    private void HangUserGame(Game game, UserGame? previous, UserGame record)
    {
        game.UserGame = record;
        var index = previous == null ? -1 : dUserGames.FindIndex(r => ReferenceEquals(r, previous));
        if (index < 0) index = dUserGames.FindIndex(r => r.userGameId == record.userGameId);
        if (index >= 0)
        {
            dUserGames[index] = record;
            dUserGames.RemoveAll(r => !ReferenceEquals(r, record) && r.userGameId == record.userGameId);
        }
        else
        {
            dUserGames.Add(record);
        }
    }

    /// <summary>The id text of a list record: the "$oid" member of its "_id" object; null when absent.</summary>
    public string? GetIdFromOid(Dictionary<string, object?> record) =>
        Utility.GetObject(record, "_id") is Dictionary<string, object?> oid && Utility.GetObject(oid, "$oid") is string id
            ? id
            : null;

    // ---- question cache ----

    /// <summary>The store key of a topic's cached question progress for the current player.</summary>
    public string GetCacheKeyString(string topicId) => "vantro_cached_topic" + topicId + "_user" + Profile.Instance.GetPlayerId();

    /// <summary>
    /// Rewrites the topic's cache entry; the store writes it to disk at the end of the frame, with every other
    /// change of the frame. Without a signed-in player nothing is written.
    /// </summary>
    public void CacheUserQuestions(string topicId)
    {
        if (string.IsNullOrEmpty(Profile.Instance.GetPlayerId())) return;
        var entries = new List<object?>();
        foreach (var question in GetQuestionsInTopic(topicId))
        {
            var cached = question.GetCachedQuestion();
            if (cached == null) continue;
            entries.Add(new Dictionary<string, object?>
            {
                ["Id"] = cached.Id,
                ["MC"] = cached.MC,
                ["MD"] = cached.MD,
                ["RL"] = cached.RL,
                ["RC"] = cached.RC,
                ["RD"] = cached.RD,
                ["Up"] = cached.Up,
            });
        }
        PlayerPrefs.SetString(GetCacheKeyString(topicId), Platform.Json.Json.Serialize(entries));
    }

    /// <summary>Restores the question records of every topic that has a cache entry for the current player.</summary>
    public void LoadLocalUserQuestions()
    {
        if (string.IsNullOrEmpty(Profile.Instance.GetPlayerId())) return;
        foreach (var topic in dTopics)
        {
            var key = GetCacheKeyString(topic.Id);
            if (!PlayerPrefs.HasKey(key)) continue;
            if (Platform.Json.Json.Deserialize(PlayerPrefs.GetString(key)) is not List<object?> entries) continue;
            foreach (var cached in ReadCachedQuestions(entries))
            {
                var question = GetQuestion(cached.Id);
                if (question == null) continue;
                var record = question.UserQuestion ??= new UserQuestion();
                record.MasteryCount = cached.MC;
                record.MasteryDate = cached.MD >= 0 ? Utility.GetDateFromStamp(cached.MD) : null;
                record.RevisionLevel = cached.RL;
                record.RevisionCount = cached.RC;
                record.RevisionDate = cached.RD >= 0 ? Utility.GetDateFromStamp(cached.RD) : null;
                record.Updated = Utility.GetDateFromStamp(cached.Up);
            }
        }
    }

    /// <summary>The cached records of one entry; an entry that does not read as such a list restores nothing.</summary>
    private static List<CachedQuestion> ReadCachedQuestions(List<object?> entries)
    {
        var result = new List<CachedQuestion>();
        foreach (var element in entries)
        {
            if (element is not Dictionary<string, object?> entry
                || entry.GetValueOrDefault("Id") is not string id
                || !TryLong(entry, "MC", out var mc) || !TryLong(entry, "MD", out var md) || !TryLong(entry, "RL", out var rl)
                || !TryLong(entry, "RC", out var rc) || !TryLong(entry, "RD", out var rd) || !TryLong(entry, "Up", out var up))
                return new List<CachedQuestion>();
            result.Add(new CachedQuestion { Id = id, MC = (int)mc, MD = md, RL = (int)rl, RC = (int)rc, RD = rd, Up = up });
        }
        return result;
    }

    private static bool TryLong(Dictionary<string, object?> entry, string key, out long value)
    {
        value = 0;
        if (entry.GetValueOrDefault(key) is not double d || !double.IsFinite(d)) return false;
        value = (long)d;
        return true;
    }

    // ---- UTC text dates ----

    /// <summary>The date as UTC text; a date not marked as UTC is taken as device-local time.</summary>
    public string ConvertDateTimeToISOTime(DateTime date)
    {
        var utc = date.Kind == DateTimeKind.Utc ? date : date.ToUniversalTime();
        return utc.ToString(IsoFormat, CultureInfo.InvariantCulture);
    }

    public string GetCurrentISOTime() => WallClock.UtcNow.ToString(IsoFormat, CultureInfo.InvariantCulture);
}
