using Vantro.ValueObject;

namespace Vantro.Service;

/// <summary>
/// Usage analytics, and the answers to the one-question yes/no survey activities, recorded as if the activity had
/// been played without starting a game.
/// </summary>
public class Analytic
{
    private static Analytic? _me;

    public static Analytic Instance => _me ??= new Analytic();

    static Analytic()
    {
        Platform.Runtime.Engine.Resetting += () => _me = null;
    }

    public void LogFirebaseEvent(string category, string parameter, string parameterValue) =>
        Platform.Analytics.Analytics.LogEvent(category, parameter, parameterValue);

    public void LogFirebaseEvent(string category, string parameter, int parameterValue) =>
        Platform.Analytics.Analytics.LogEvent(category, parameter, parameterValue);

    public void LogFirebaseEvent(string category, string parameter, float parameterValue) =>
        Platform.Analytics.Analytics.LogEvent(category, parameter, parameterValue);

    /// <summary>
    /// Records a yes (correct) or no answer to the survey activity: starts a response record for the activity, then
    /// saves the answer to its topic's first question against that record. The current game, topic, stage and score
    /// of the state are left alone. Content that is no survey answers failure and sends nothing.
    /// </summary>
    public void SaveMultiChoiceResponse(string? activityId, bool correct, Data.GenericResponseDelegate? callback)
    {
        var data = Data.Instance;
        var game = activityId == null ? null : data.GetGame(activityId);
        if (game == null)
        {
            Fail(callback, "Analytic: no survey activity with the id " + (activityId ?? "[null]") + ".");
            return;
        }
        var topic = data.GetTopic(game.TopicId);
        var question = topic == null ? null : data.GetQuestionsInTopic(topic.Id).FirstOrDefault();
        if (question == null)
        {
            Fail(callback, "Analytic: the survey activity " + game.Id + " has no question.");
            return;
        }
        if (question.Options.Count < 2 || question.Options[0] == null || question.Options[1] == null)
        {
            Fail(callback, "Analytic: the survey question " + question.Id + " has fewer than two options.");
            return;
        }
        var answer = correct ? question.Options[0].text : question.Options[1].text;

        var record = data.UserGameOf(game);

        data.SaveActivityResponse(record, (started, message) =>
        {
            if (!started)
            {
                Reply(callback, false, message);
                return;
            }
            data.SaveQuestionResponse(question, correct, answer, 0, game.ActivityResponse,
                (saved, savedMessage) => Reply(callback, saved, savedMessage));
        });
    }

    private static void Fail(Data.GenericResponseDelegate? callback, string reason)
    {
        Log.Warning(reason);
        Reply(callback, false, Utility.Lang("SVC_SAVE_QUESTION_RESPONSE_FAILED"));
    }

    private static void Reply(Data.GenericResponseDelegate? callback, bool success, string message)
    {
        if (callback == null) return;
        try
        {
            callback(success, message);
        }
        catch (Exception e)
        {
            Log.Exception(e, "Analytic: the survey answer callback failed");
        }
    }
}
