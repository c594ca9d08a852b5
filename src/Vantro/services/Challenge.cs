using System.Globalization;
using Platform.Backend;
using Vantro.ValueObject;
using ChallengeVO = Vantro.ValueObject.Challenge;
using UserVO = Vantro.ValueObject.User;

namespace Vantro.Service;

/// <summary>
/// The player's challenges, fetched and cached for <see cref="LOCKOUT_TIME"/> seconds of the frame clock (newest
/// end date first), and the challenge operations: create, accept, reject, submit a score, escalate. Every change,
/// and a pending challenge push message, makes the next read fetch again.
/// </summary>
public class Challenge : CachedList<Challenge.ChallengesResponseDelegate>
{
    public delegate void GenericResponseDelegate(bool success, string message);

    public delegate void ChallengesResponseDelegate(bool success, string message, ChallengeVO[]? challenges);

    public delegate void ChallengeResponseDelegate(bool success, string message, ChallengeVO? challenge);

    private static Challenge? _me;

    /// <summary>The cached challenges; null before the first successful fetch and after <see cref="Reset"/>.</summary>
    public ChallengeVO[]? challengeData;

    static Challenge()
    {
        Engine.Resetting += () => _me = null;
        PlayerSession.Ended += () => _me?.Reset();
    }

    public Challenge() : base("challenges")
    {
    }

    public static Challenge Instance => _me ??= new Challenge();

    public bool NeedRefresh()
    {
        if (CacheOld || challengeData == null) return true;
        var messages = MessageListener.Instance;
        return messages != null && messages.GetChallengeNotifications() > 0;
    }

    public void GetChallengeList(bool refresh, ChallengesResponseDelegate? callback) =>
        Read(refresh, callback, NeedRefresh(),
            () => BackendSend.Send(new LogEventRequest("CHALLENGE_GET_LIST").SetEventAttribute("limit", 100L)
                .SetEventAttribute("offset", 0L), OnChallengeList),
            () => CycleCallbacks(true, Utility.Lang("SVC_CHL_GET_LIST_SUCCESS"), challengeData));

    internal void OnChallengeList(LogEventResponse reply)
    {
        currentlyRefreshing = false;
        if (reply.HasErrors)
        {
            CycleCallbacks(false, Utility.ExtractError(reply.Errors, "CH0100"), null);
            return;
        }
        if (reply.ScriptData == null || reply.ScriptData.GetValueOrDefault("challenges") is not List<object?> list)
        {
            CycleCallbacks(false, "CH0100", null);
            return;
        }
        var challenges = new List<ChallengeVO>();
        foreach (var element in list)
        {
            if (element is not Dictionary<string, object?> data)
            {
                Print("Can't ExtractChallenge() from [null].", true);
                continue;
            }
            challenges.Add(ExtractChallenge(data, data.GetValueOrDefault("challenger") as Dictionary<string, object?>));
        }
        // Newest end date first; challenges without one last.
        challengeData = challenges.OrderBy(c => c.EndDate ?? DateTime.MinValue).Reverse().ToArray();
        CycleCallbacks(true, Utility.Lang("SVC_CHL_GET_LIST_SUCCESS"), challengeData);
    }

    /// <summary>Answers every waiting caller once, in the order they asked.</summary>
    public void CycleCallbacks(bool success, string message, ChallengeVO[]? challenges) =>
        Answer(callback => callback(success, message, challenges));

    /// <summary>Forgets the challenges for a log-off; a fetch still under way is dropped with its callers.</summary>
    public void Reset()
    {
        challengeData = null;
        ResetCache();
    }

    public override void Print(string message, bool isError = false) => Utility.Print("[ChallengeService]\n" + message, isError);

    // ---- reply objects ----------------------------------------------------------------------------------------------

    /// <summary>A challenge of a reply with its challenger object.</summary>
    public static ChallengeVO ExtractChallenge(Dictionary<string, object?> data, Dictionary<string, object?>? challenger)
    {
        var activityId = Utility.GetString(data, "activityId");
        return new ChallengeVO
        {
            Id = Utility.GetString(data, "challengeId"),
            Name = Utility.GetString(data, "challengeName"),
            Message = Utility.GetString(data, "challengeMessage"),
            State = Utility.GetString(data, "state"),
            ShortCode = Utility.GetString(data, "shortCode"),
            Type = Utility.GetString(data, "type"),
            EndDate = DateOf(data, "endDate"),
            ExpiryDate = DateOf(data, "expiryDate"),
            StartDate = DateOf(data, "startDate"),
            Coins = Utility.GetInt(data, "coins"),
            Game = Data.Instance.GetGame(activityId) ?? new Game { Id = activityId },
            Scores = Objects(data, "scores").Select(s => new Result
            {
                Score = Utility.GetInt(s, "score"),
                PlayerId = Utility.GetString(s, "playerId"),
                DisplayName = Utility.GetString(s, "displayName"),
                UserName = Utility.GetString(s, "userName"),
            }).ToArray(),
            Challenger = Person(challenger),
            Challenged = Objects(data, "challenged").Select(Person).ToArray(),
            Accepted = Objects(data, "accepted").Select(Person).ToArray(),
        };
    }

    private static UserVO Person(Dictionary<string, object?>? data) => new()
    {
        Id = Utility.GetString(data, "id"),
        DisplayName = Utility.GetString(data, "name"),
    };

    private static IEnumerable<Dictionary<string, object?>> Objects(Dictionary<string, object?> data, string key) =>
        (data.GetValueOrDefault(key) as List<object?> ?? []).OfType<Dictionary<string, object?>>();

    /// <summary>
    /// A date of a reply, read the same way on every device: in the invariant culture, never the device's own, so
    /// a day-first or other local format cannot misread or refuse it. Text that is no date reads as none.
    /// </summary>
    internal static DateTime? DateOf(Dictionary<string, object?> data, string key)
    {
        var text = Utility.GetString(data, key);
        if (text.Length == 0) return null;
        return DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal,
            out var date)
            ? date
            : null;
    }

    // ---- operations -------------------------------------------------------------------------------------------------

    /// <summary>Stores the coin balance of a reply (replies of an earlier player never get this far).</summary>
    private static void SetCoins(LogEventResponse reply)
    {
        if (reply.ScriptData == null || !reply.ScriptData.ContainsKey("NEW_COINS_BALANCE")) return;
        var coins = Utility.GetInt(reply.ScriptData, "NEW_COINS_BALANCE");
        if (coins >= 0) Profile.Instance.UpdateCoinsBalance(coins);
    }

    public void CreateChallenge(ChallengeVO challengeDetails, ChallengeResponseDelegate? callback)
    {
        var ids = (challengeDetails.Challenged ?? []).Select(u => u.Id ?? "").ToList();
        var request = BackendSend.TenantEvent("CHALLENGE_CREATE")
            .SetEventAttribute("activityId", challengeDetails.Game?.Id ?? "")
            .SetEventAttribute("playerIds", ids)
            .SetEventAttribute("coins", (long)challengeDetails.Coins)
            .SetEventAttribute("message", challengeDetails.Message ?? "");
        BackendSend.Send(request, reply =>
        {
            FlagForRefresh();
            if (reply.HasErrors)
            {
                callback?.Invoke(false, Utility.ExtractError(reply.Errors, "CH0200"), null);
                return;
            }
            if (reply.ScriptData == null)
            {
                callback?.Invoke(false, "CH0200", null);
                return;
            }
            SetCoins(reply);
            if (reply.ScriptData.GetValueOrDefault("challenge") is not Dictionary<string, object?> data)
            {
                callback?.Invoke(false, "CH0200", null);
                return;
            }
            var created = ExtractChallenge(data, data.GetValueOrDefault("challenger") as Dictionary<string, object?>);
            callback?.Invoke(true, Utility.Lang("SVC_CHL_CREATE_SUCCESS"), created);
        });
    }

    public void AcceptChallengeRequest(ChallengeVO challenge, GenericResponseDelegate? callback) =>
        Change(new LogEventRequest("CHALLENGE_ACCEPT").SetEventAttribute("challengeId", challenge.Id ?? ""),
            "SVC_CHL_ACCEPT_SUCCESS", "CH0300", callback);

    public void RejectChallengeRequest(ChallengeVO challenge, GenericResponseDelegate? callback) =>
        Change(new LogEventRequest("CHALLENGE_REJECT").SetEventAttribute("challengeId", challenge.Id ?? ""),
            "SVC_CHL_REJECT_SUCCESS", "CH0400", callback);

    private void Change(LogEventRequest request, string successKey, string defaultCode, GenericResponseDelegate? callback) =>
        CommunityChange.Send(request, FlagForRefresh, successKey, defaultCode, (ok, message) => callback?.Invoke(ok, message));

    /// <summary>
    /// Submits the score of the first entry of the challenge's <c>Scores</c> and the coins; the experience is not
    /// sent. A coin balance in the reply is stored, also when the reply carries errors.
    /// </summary>
    public void UpdateChallenge(int expToGrant, int coinsToGrant, ChallengeVO challengeDetails, GenericResponseDelegate? callback)
    {
        var score = challengeDetails.Scores is { Length: > 0 } scores ? scores[0].Score : 0;
        var request = new LogChallengeEventRequest(challengeDetails.Id ?? "", "CHALLENGE_SUBMIT")
            .SetEventAttribute("score", (long)score)
            .SetEventAttribute("coins", (long)coinsToGrant);
        BackendSend.Send(request, reply =>
        {
            FlagForRefresh();
            SetCoins(reply);
            if (reply.HasErrors) callback?.Invoke(false, Utility.ExtractError(reply.Errors, "CH0500"));
            else callback?.Invoke(true, Utility.Lang("SVC_CHL_SUBMIT_SUCCESS"));
        });
    }

    public void EscalateChallenge(ChallengeVO challenge, GenericResponseDelegate? callback)
    {
        var request = new LogEventRequest("CHALLENGE_ESCALATE").SetEventAttribute("topicIdToUse", challenge.Game?.TopicId ?? "");
        BackendSend.Send(request, reply =>
        {
            if (reply.HasErrors) callback?.Invoke(false, Utility.Lang("SVC_CHL_ESCALATE_FAILED"));
            else callback?.Invoke(true, Utility.Lang("SVC_CHL_ESCALATE_SUCCESS"));
        });
    }
}
