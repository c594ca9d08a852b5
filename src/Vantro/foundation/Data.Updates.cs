using Vantro.ValueObject;

namespace Vantro.Service;

// Progress updates: one record at a time, stored locally and sent to the backend.
public partial class Data
{
    /// <summary>Stores and sends a question's progress; a missing question answers failure.</summary>
    public void UpdateUserQuestion(Question? question, GenericResponseDelegate callback)
    {
        if (question == null)
        {
            var failed = Text("SVC_DTA_UPDUQ_FAILED");
            Log.Error(failed);
            Answer(callback, false, failed);
            return;
        }
        UpdateUserQuestionAsync(question, callback);
    }

    public void UpdateUserQuestionAsync(Question question, GenericResponseDelegate callback) =>
        UpdateUserQuestionOnGameSparks(question, (success, _) =>
            Answer(callback, success, Text(success ? "SVC_DTA_UPDUQ_SUCCESS" : "SVC_DTA_UPDUQ_FAILED")));

    public void UpdateUserQuestionOnGameSparks(Question? question, GenericResponseDelegate callback)
    {
        var stored = question == null ? null : UpdateUserQuestionInLocalDB(question);
        if (stored == null)
        {
            Log.Error("q is null.");
            Answer(callback, false, Text("SVC_DTA_UPDUQGS_QUESTION_NONEXIST"));
            return;
        }
        var record = stored.UserQuestion!;
        var userQuestion = UserQuestionObject(stored.Id, record);
        SendEvent("PROGRESS_UPDATE_USER_QUESTION", a => a.Object("userQuestion", userQuestion), reply =>
        {
            if (Utility.GetObject(reply.ScriptData, "userQuestion") is Dictionary<string, object?> echoed)
                record.Id = Utility.GetObject(echoed, "id") as string;
            if (reply.HasErrors) Answer(callback, false, Text("SVC_DTA_UPDUQGS_FAILED"));
            else Answer(callback, true, Text("SVC_DTA_UPDUQGS_SUCCESS"));
        });
    }

    /// <summary>The "userQuestion" object of a question update.</summary>
    internal static Dictionary<string, object?> UserQuestionObject(string questionId, UserQuestion record) => new()
    {
        ["questionId"] = questionId,
        ["masteryCount"] = record.MasteryCount,
        ["masteryDate"] = Stamp(record.MasteryDate),
        ["revisionLevel"] = record.RevisionLevel,
        ["revisionCount"] = record.RevisionCount,
        ["revisionDate"] = Stamp(record.RevisionDate),
        ["updatedDate"] = Utility.GetStampFromDate(record.Updated),
        ["tenant"] = VantroSDK.tenantShortCode,
    };

    /// <summary>
    /// Hangs the given question's record on the content's question of the same id, stamps it and rewrites its
    /// topic's cache entry. Returns the content's question, or null when there is none or no record to store.
    /// </summary>
    public Question? UpdateUserQuestionInLocalDB(Question question)
    {
        var target = GetQuestion(question.Id);
        if (target == null || question.UserQuestion == null) return null;
        target.UserQuestion = question.UserQuestion;
        target.UserQuestion.Update();
        CacheUserQuestions(target.TopicId);
        return target;
    }

    /// <summary>The "userTopic" object of a topic save; the sequence date goes only when it is set.</summary>
    internal Dictionary<string, object?> UserTopicObject(UserTopic userTopic)
    {
        var body = new Dictionary<string, object?>
        {
            ["topicId"] = userTopic.topicId,
            ["unlocked"] = userTopic.unlocked,
            ["lastPlayedDate"] = Stamp(userTopic.lastPlayedDate),
            ["updatedDate"] = Stamp(userTopic.updatedDate),
            ["tenant"] = VantroSDK.tenantShortCode,
        };
        if (userTopic.sequenceDate.Year != 1)
        {
            var sequence = ConvertDateTimeToISOTime(userTopic.sequenceDate);
            body["sequenceDate"] = sequence;
            Log.Info("Sequence date to pass onto GS: " + sequence);
        }
        return body;
    }

    /// <summary>The topic's own progress record; one named after the topic is made and attached when it has none.</summary>
    public UserTopic GetOrCreateUserTopic(Topic topic) =>
        topic.UserTopic ??= new UserTopic { Id = topic.Name, topicId = topic.Id };

    public void UpdateUserTopicOnGS(UserTopic userTopic, GenericResponseDelegate callback)
    {
        var body = UserTopicObject(userTopic);
        SendEvent("PROGRESS_UPDATE_USER_TOPIC", a => a.Object("userTopic", body), reply =>
        {
            if (reply.HasErrors)
            {
                Answer(callback, false, Text("SVC_DTA_UPDUTGS_FAILED"));
                return;
            }
            ApplyTopicSaveReply(userTopic, reply.ScriptData);
            Answer(callback, true, Text("SVC_DTA_UPDUTGS_SUCCESS"));
        });
    }

    /// <summary>
    /// Takes the backend's id and sequence date from a successful topic save. The backend echoes the sequence date
    /// it stores; a reply without a valid one keeps the local date rather than clearing it.
    /// </summary>
    internal static void ApplyTopicSaveReply(UserTopic userTopic, Dictionary<string, object?>? scriptData)
    {
        if (Utility.GetObject(scriptData, "userTopic") is not Dictionary<string, object?> echoed) return;
        userTopic.Id = Utility.GetObject(echoed, "id") as string;
        var sequence = Utility.ParseDate(Utility.GetString(echoed, "sequenceDate"));
        if (sequence.Year != 1) userTopic.sequenceDate = sequence;
    }

    /// <summary>Sends a topic record, loading the content and the topic progress first when needed.</summary>
    public void UpdateUserTopicsOnGS(UserTopic userTopic, GenericResponseDelegate callback) =>
        AfterProgressLoaded(GetUserTopicsFromGameSparks, "SVC_DTA_GETUTGS_FAILED_BECAUSE_INIT", "SVC_DTA_GETUTGS_FAILED",
            callback, () => UpdateUserTopicOnGS(userTopic, callback));

    public void PerformUpdateUserGameOnGS(UserGame userGame, GenericResponseDelegate callback)
    {
        userGame.updatedDate = WallClock.UtcNow;
        var body = new Dictionary<string, object?>
        {
            ["activityId"] = userGame.userGameId,
            ["xpPercentage"] = userGame.xpPercentage,
            ["timesPlayed"] = userGame.timesPlayed,
            ["updatedDate"] = Utility.GetStampFromDate(userGame.updatedDate.Value),
            ["tenant"] = VantroSDK.tenantShortCode,
        };
        SendEvent("PROGRESS_UPDATE_USER_ACTIVITY", a => a.Object("userActivity", body), reply =>
        {
            if (reply.HasErrors)
            {
                Answer(callback, false, Text("SVC_DTA_UPDUGGS_FAILED"));
                return;
            }
            if (Utility.GetObject(reply.ScriptData, "userActivity") is Dictionary<string, object?> echoed)
                userGame.Id = Utility.GetObject(echoed, "id") as string;
            Answer(callback, true, Text("SVC_DTA_UPDUGGS_SUCCESS"));
        });
    }

    /// <summary>Sends an activity record, loading the content and the activity progress first when needed.</summary>
    public void UpdateUserGameOnGS(UserGame userGame, GenericResponseDelegate callback) =>
        AfterProgressLoaded(GetUserGamesFromGS, "SVC_DTA_GETUGGS_FAILED_BECAUSE_INIT", "SVC_DTA_GETUGGS_FAILED",
            callback, () => PerformUpdateUserGameOnGS(userGame, callback));

    private void AfterProgressLoaded(Action<GenericResponseDelegate> loadList, string initFailedKey, string listFailedKey,
        GenericResponseDelegate callback, Action update)
    {
        if (dataInitialised)
        {
            update();
            return;
        }
        InitialiseData((initialised, _) =>
        {
            if (!initialised)
            {
                Answer(callback, false, Text(initFailedKey));
                return;
            }
            loadList((loaded, _) =>
            {
                if (!loaded)
                {
                    Answer(callback, false, Text(listFailedKey));
                    return;
                }
                update();
            });
        });
    }

    // ---- recommended and last-played activities (no flow of the app sends these) ----

    public void GetRecommendedGamesFromGS(GenericResponseDelegate callback)
    {
        SendEvent("DATA_GET_RECOMMENDEDGAME", a => a.Tenant(), reply =>
        {
            if (reply.HasErrors)
            {
                Answer(callback, false, "get recommended games error");
                return;
            }
            recommendGames = new List<string>();
            if (Utility.GetObject(reply.ScriptData, "recommendedGames") is Dictionary<string, object?> holder)
                recommendGames = TextList(holder, "recommendedGames");
            Answer(callback, true, "get recommend games");
        }, clientTimeout: true);
    }

    public void UpdateRecommendedGamesToGS(int gameId, GenericResponseDelegate callback)
    {
        SendEvent("DATA_UPDATE_RECOMMENDEDGAME",
            a => a.Number("recommendedGameId", gameId).Tenant(),
            reply => Answer(callback, !reply.HasErrors,
                reply.HasErrors ? "update recommended games error" : "update recommended games succ."), clientTimeout: true);
    }

    public void GetUserPlayedGamesFromGameSparks(GenericResponseDelegate callback)
    {
        SendEvent("DATA_GET_LASTPLAYEDGAME", a => a.Tenant(), reply =>
        {
            if (reply.HasErrors)
            {
                Answer(callback, false, "get played games error");
                return;
            }
            playedGames = new List<string>();
            if (Utility.GetObject(reply.ScriptData, "playedGames") is Dictionary<string, object?> holder)
            {
                playedGames = TextList(holder, "playedGames");
                lastPlayedGameId = Utility.GetString(holder, "lastPlayedGameId");
            }
            Answer(callback, true, "get played games.");
        }, clientTimeout: true);
    }

    public void UpdateUserLastPlayedGameOnGameSparks(int gameId, GenericResponseDelegate callback)
    {
        SendEvent("DATA_UPDATE_LASTPLAYEDGAME",
            a => a.Number("lastGameId", gameId).Tenant(),
            reply => Answer(callback, !reply.HasErrors, reply.HasErrors ? "false" : "true"), clientTimeout: true);
    }

    /// <summary>A list of texts of a reply; a list holding nulls reads as empty.</summary>
    private static List<string> TextList(Dictionary<string, object?> holder, string key)
    {
        try
        {
            return Utility.GetList(holder, key);
        }
        catch (FormatException)
        {
            return new List<string>();
        }
    }

    /// <summary>A date in milliseconds since 1970, or -1 for none.</summary>
    private static long Stamp(DateTime? date) => date.HasValue ? Utility.GetStampFromDate(date.Value) : -1;
}
