using Vantro.ValueObject;

namespace Vantro.Service;

// Responses of a play, the result award, the wipe of question progress and the log-off reset.
public partial class Data
{
    /// <summary>Lower XP band: a share of points correct above this (and below the upper band).</summary>
    public const float XP_BAND_LOWER = 0.74f;

    /// <summary>Upper XP band: a share of points correct at or above this.</summary>
    public const float XP_BAND_UPPER = 0.9f;

    /// <summary>The "response" object of an activity response save.</summary>
    internal Dictionary<string, object?> ActivityResponseSaveObject(UserGame userGame)
    {
        var tenant = VantroSDK.tenantShortCode;
        var response = new Dictionary<string, object?> { ["date"] = GetCurrentISOTime() };
        if (userGame.Id != null)
        {
            response["userActivity"] = new Dictionary<string, object?>
            {
                ["id"] = userGame.Id,
                ["playerId"] = Profile.Instance.GetPlayerId(),
                ["userGameId"] = userGame.userGameId,
                ["xpPercentage"] = userGame.xpPercentage,
                ["timesPlayed"] = userGame.timesPlayed,
                ["updatedDate"] = Stamp(userGame.updatedDate),
                ["tenant"] = tenant,
            };
        }
        response["activityId"] = userGame.userGameId;
        var game = userGame.userGameId == null ? null : GetGame(userGame.userGameId);
        response["activity"] = game == null
            ? new Dictionary<string, object?>()
            : new Dictionary<string, object?>
            {
                ["id"] = game.Id,
                ["topicId"] = game.TopicId,
                ["templateId"] = game.StageId,
                ["importId"] = game.ImportId,
                ["experience"] = game.Experience,
                ["coins"] = game.Coins,
                ["tenant"] = tenant,
            };
        return response;
    }

    /// <summary>Saves the start of a play and gives the activity a new response record with the backend's id.</summary>
    public void SaveActivityResponse(UserGame userGame, GenericResponseDelegate callback)
    {
        var response = ActivityResponseSaveObject(userGame);
        var game = userGame.userGameId == null ? null : GetGame(userGame.userGameId);
        SendEvent("PROGRESS_SAVE_ACTIVITY_RESPONSE", a => a.Object("response", response), reply =>
        {
            var id = reply.HasErrors ? null : GetIdFromResponse(reply.ScriptData);
            if (id == null)
            {
                // A reply without the new record's id leaves nothing to complete later: treated as failed.
                Answer(callback, false, Text("SVC_SAVE_ACTIVITY_RESPONSE_FAILED"));
                return;
            }
            if (game != null) game.ActivityResponse = new ActivityResponse { Id = id };
            Answer(callback, true, Text("SVC_SAVE_ACTIVITY_RESPONSE_SUCCESS"));
        });
    }

    /// <summary>The "id" text of the "response" object of a reply, or null.</summary>
    public string? GetIdFromResponse(Dictionary<string, object?>? scriptData) =>
        Utility.GetObject(scriptData, "response") is Dictionary<string, object?> response
            ? Utility.GetObject(response, "id") as string
            : null;

    /// <summary>The "response" object of a question response save.</summary>
    internal Dictionary<string, object?> QuestionResponseObject(Question question, bool correct, string answer, int duration) =>
        QuestionResponseObject(question, correct, answer, duration, State.Instance.GetCurrentGame()?.ActivityResponse);

    /// <summary>The "response" object of a question response save against the given play.</summary>
    internal Dictionary<string, object?> QuestionResponseObject(Question question, bool correct, string answer, int duration,
        ActivityResponse? activityResponse)
    {
        var response = new Dictionary<string, object?>
        {
            ["date"] = GetCurrentISOTime(),
            ["questionId"] = question.Id,
            ["duration"] = duration,
        };
        if (activityResponse != null) response["activityResponseId"] = activityResponse.Id;
        var record = question.UserQuestion;
        if (record != null)
        {
            response["userQuestion"] = new Dictionary<string, object?>
            {
                ["id"] = record.Id,
                ["playerId"] = Profile.Instance.GetPlayerId(),
                ["questionId"] = question.Id,
                ["masteryCount"] = record.MasteryCount,
                ["masteryDate"] = Stamp(record.MasteryDate),
                ["revisionLevel"] = record.RevisionLevel,
                ["revisionCount"] = record.RevisionCount,
                ["revisionDate"] = Stamp(record.RevisionDate),
                ["updated"] = Utility.GetStampFromDate(record.Updated),
            };
        }
        response["question"] = new Dictionary<string, object?>
        {
            ["id"] = question.Id,
            ["importId"] = question.ImportId,
            ["topicId"] = question.TopicId,
            ["category"] = question.Category,
            ["sequence"] = question.Sequence,
            ["text"] = question.Text,
            ["text1"] = question.Text1,
            ["text2"] = question.Text2,
            ["imageFile"] = question.ImageFile,
            ["soundFile"] = question.SoundFile,
            ["definition"] = question.Definition,
            ["tenant"] = VantroSDK.tenantShortCode,
            ["decoys"] = new List<string>(question.Decoys),
        };
        response["answer"] = answer;
        response["correct"] = correct;
        return response;
    }

    /// <summary>Saves one answer of the play under way.</summary>
    public void SaveQuestionResponse(Question question, bool correct, string answer, int duration,
        GenericResponseDelegate callback) =>
        SaveQuestionResponse(question, correct, answer, duration, State.Instance.GetCurrentGame()?.ActivityResponse,
            callback);

    /// <summary>Saves one answer against the given play (the one under way when the answer was given).</summary>
    public void SaveQuestionResponse(Question question, bool correct, string answer, int duration,
        ActivityResponse? activityResponse, GenericResponseDelegate callback)
    {
        var response = QuestionResponseObject(question, correct, answer, duration, activityResponse);
        SendEvent("PROGRESS_SAVE_QUESTION_RESPONSE", a => a.Object("response", response), reply =>
            Answer(callback, !reply.HasErrors,
                Text(reply.HasErrors ? "SVC_SAVE_QUESTION_RESPONSE_FAILED" : "SVC_SAVE_QUESTION_RESPONSE_SUCCESS")));
    }

    /// <summary>Saves the response record as it stands; a complete one also gets its completion date.</summary>
    public void UpdateActivityResponse(ActivityResponse activityResponse, GenericResponseDelegate callback)
    {
        var now = GetCurrentISOTime();
        var response = new Dictionary<string, object?>
        {
            ["id"] = activityResponse.Id,
            ["complete"] = activityResponse.Complete,
            ["date"] = now,
            ["score"] = activityResponse.Score,
            ["correctPercent"] = activityResponse.CorrectPercent,
        };
        if (activityResponse.Complete)
        {
            activityResponse.CompleteDate = Utility.ParseDate(now);
            response["completeDate"] = now;
        }
        SendEvent("PROGRESS_UPDATE_ACTIVITY_RESPONSE", a => a.Object("response", response), reply =>
            Answer(callback, !reply.HasErrors,
                Text(reply.HasErrors ? "SVC_SAVE_ACTIVITY_RESPONSE_FAILED" : "SVC_SAVE_ACTIVITY_RESPONSE_SUCCESS")));
    }

    /// <summary>What a finished play earns, by the share of points answered correctly.</summary>
    internal readonly record struct Award(int XpPercentage, float Give);

    /// <summary>
    /// The XP share a play gives and the record's new XP percentage. The activity's XP is earned once in full
    /// over all plays: 30 percent in the lower band, the rest (or all) the first time the upper band is reached.
    /// </summary>
    internal static Award XpAward(int pointsCorrect, int pointsTotal, int xpPercentage)
    {
        var r = (float)pointsCorrect / (float)pointsTotal;
        var give = 0f;
        if (r > XP_BAND_LOWER && r < XP_BAND_UPPER && xpPercentage < 30)
        {
            xpPercentage = 30;
            give = 0.3f;
        }
        if (r >= XP_BAND_UPPER && xpPercentage < 100)
        {
            give = xpPercentage < 30 ? 1.0f : 0.7f;
            xpPercentage = 100;
        }
        return new Award(xpPercentage, give);
    }

    /// <summary>Coins for the first three finished plays are multiplied by 10, 7 and 4.</summary>
    internal static int CoinsFor(int coins, int timesPlayed) => timesPlayed switch
    {
        1 => coins * 10,
        2 => coins * 7,
        3 => coins * 4,
        _ => coins,
    };

    internal static int XpFor(int xp, float give) => (int)(xp * give);

    /// <summary>
    /// Advances and saves the current activity's record, sends the earned XP and coins and applies the new
    /// balances. The record's XP share is kept as given only once the record was saved and the backend has accepted
    /// the result.
    /// </summary>
    public void SubmitResult(int xp, int coins, GenericResponseDelegate callback)
    {
        var game = State.Instance.GetCurrentGame();
        if (game == null)
        {
            Answer(callback, false, Text("SVC_DTA_UPDUGGS_FAILED"));
            return;
        }
        var record = dUserGames.Find(r => r.userGameId == game.Id);
        if (record == null)
        {
            record = new UserGame();
            dUserGames.Add(record);
        }
        record.userGameId = game.Id;

        var state = State.Instance;
        var previousPercentage = record.xpPercentage;
        var award = XpAward(state.CurrentPointsCorrect, state.CurrentPointsTotal, record.xpPercentage);
        record.xpPercentage = award.XpPercentage;
        record.timesPlayed++;

        UpdateUserGameOnGS(record, (saved, _) =>
        {
            if (!saved)
            {
                // No result is sent, so no XP reaches the learner: the share goes back to what it was. The play
                // itself still counts (timesPlayed stays raised).
                record.xpPercentage = previousPercentage;
                Answer(callback, false, Text("SVC_DTA_UPDUGGS_FAILED"));
                return;
            }
            var xpToSend = XpFor(xp, award.Give);
            var coinsToSend = CoinsFor(coins, record.timesPlayed);
            SendEvent("DATA_SUBMIT_RESULT",
                a => a.Tenant().Number("xp", xpToSend).Number("coins", coinsToSend), reply =>
                {
                    if (reply.HasErrors)
                    {
                        // The award did not reach the learner: the XP share goes back to what it was, and the
                        // record is saved again so the backend's copy agrees.
                        if (record.xpPercentage != previousPercentage)
                        {
                            record.xpPercentage = previousPercentage;
                            PerformUpdateUserGameOnGS(record, (_, _) => { });
                        }
                        Answer(callback, false, Text("SVC_DTA_SUBMIT_RESULT_FAILED"));
                        return;
                    }
                    if (Balance(reply.ScriptData, "NEW_EXP_BALANCE") is { } newExp) Profile.Instance.UpdateExpBalance(newExp);
                    if (Balance(reply.ScriptData, "NEW_COINS_BALANCE") is { } newCoins) Profile.Instance.UpdateCoinsBalance(newCoins);
                    Answer(callback, true, Text("SVC_DTA_SUBMIT_RESULT_SUCCESS"));
                });
        });
    }

    /// <summary>A balance of the result reply; null when absent or not a number.</summary>
    private static int? Balance(Dictionary<string, object?>? scriptData, string key)
    {
        if (Utility.GetObject(scriptData, key) == null) return null;
        try
        {
            return Utility.GetNumber(scriptData, key);
        }
        catch (FormatException)
        {
            Log.Warning("Data: the result reply holds a balance that is not a number: " + key);
            return null;
        }
    }

    /// <summary>Asks the backend to delete the learner's question progress, then reloads it.</summary>
    public void WipeUserQuestionData(GenericResponseDelegate callback)
    {
        SendEvent("DATA_WIPE_USERQUESTIONS", _ => { }, reply =>
        {
            if (reply.HasErrors)
            {
                Answer(callback, false, Text("SVC_DTA_WIPEUQ_FAILED"));
                return;
            }
            ReloadUserQuestionData((reloaded, message) =>
            {
                if (!reloaded) Log.Warning("Data: question progress could not be reloaded after the wipe: " + message);
                Answer(callback, true, Text("SVC_DTA_WIPEUQ_SUCCESS"));
            });
        });
    }

    /// <summary>Drops all learner progress held in memory (log-off); the content and the cache stay.</summary>
    public void ResetData()
    {
        foreach (var question in dQuestions) question.UserQuestion = null;
        foreach (var topic in dTopics) topic.UserTopic = null;
        foreach (var game in dGames)
        {
            game.UserGame = null;
            game.ActivityResponse = null;
        }
        dUserGames = new List<UserGame>();
        playedGames = new List<string>();
        lastPlayedGameId = "";
    }
}
