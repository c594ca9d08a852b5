using System.Collections;
using System.Security.Cryptography;
using Platform.Backend;
using Vantro.Service;

namespace Vantro.Dev;

/// <summary>
/// The "--community-demo" start of the app, for looking at the community screens with content: on a new data
/// folder it registers four learners on the embedded backend and has them do what learners do, through the
/// backend's own events (friends and a friend request, a team, score posts, likes and comments, challenges with
/// and without results), then signs the app in as Mia, selects her team, a game and its subject and shows the start screen. The
/// learners' password is made up for the run and never stored.
/// </summary>
public class CommunityDemo : Behaviour
{
    /// <summary>Set by the command line: the start screen waits for the demo.</summary>
    public static bool Requested;

    private static readonly string[] Names = ["Mia", "Ava", "Leo", "Sam"];

    private readonly string _password = Convert.ToHexString(RandomNumberGenerator.GetBytes(12));
    private readonly Dictionary<string, string> _ids = new();
    private Action? _done;

    static CommunityDemo()
    {
        Engine.Resetting += () => Requested = false;
    }

    /// <summary>Runs the demo on a new object; <paramref name="done"/> runs once it has signed in (or given up).</summary>
    public static void Run(Action done)
    {
        var demo = new SceneObject("CommunityDemo").AddComponent<CommunityDemo>();
        demo._done = done;
        demo.StartTask(demo.Steps());
    }

    private static Task<T> Ask<T>(BackendRequest<T> request) where T : BackendResponse
    {
        var answer = new TaskCompletionSource<T>();
        // The demo acts as several learners in turn: its replies belong to no one learner's session.
        BackendSend.Send(request, answer.SetResult, outlivesPlayer: true);
        return answer.Task;
    }

    private static Task<LogEventResponse> Event(string key, params (string Key, object Value)[] attributes) =>
        Ask(WithAttributes(new LogEventRequest(key), attributes));

    /// <summary>An event that carries the tenant short code, as the app's own tenant events do.</summary>
    private static Task<LogEventResponse> TenantEvent(string key, params (string Key, object Value)[] attributes) =>
        Ask(WithAttributes(BackendSend.TenantEvent(key), attributes));

    private static LogEventRequest WithAttributes(LogEventRequest request, (string Key, object Value)[] attributes)
    {
        foreach (var (name, value) in attributes)
        {
            switch (value)
            {
                case string s: request.SetEventAttribute(name, s); break;
                case long l: request.SetEventAttribute(name, l); break;
                case IList<string> list: request.SetEventAttribute(name, list); break;
                case Dictionary<string, object?> map: request.SetEventAttribute(name, map); break;
            }
        }
        return request;
    }

    private static string UserName(string name) => name.ToLowerInvariant() + "_demo";

    private Task<AuthenticationResponse> As(string name) =>
        Ask(new AuthenticationRequest().SetUserName(UserName(name)).SetPassword(_password));

    private IEnumerator Steps()
    {
        while (!BackendLink.IsAvailable()) yield return null;
        foreach (var name in Names)
        {
            var registered = Wait.For(Ask(new RegistrationRequest().SetDisplayName(name).SetUserName(UserName(name)).SetPassword(_password)
                .SetScriptData(new Dictionary<string, object?>())));
            yield return registered;
            if (registered.Value.HasErrors || registered.Value.UserId is not { } id)
            {
                Log.Warning("Community demo: " + name + " could not be registered (a data folder used before?).");
                Finish();
                yield break;
            }
            _ids[name] = id;
            // Born long enough ago to comment on the wall.
            yield return Event("PROFILE_UPDATE_PLAYER_DETAILS", ("details", new Dictionary<string, object?>
            {
                ["dob"] = "2000-03-07T00:00:00.000Z", ["userHasSetDOB"] = true, ["status"] = VantroSDK.defaultStatusString,
            }));
        }
        var content = new TaskCompletionSource<bool>();
        Data.Instance.InitialiseData((ok, _) => content.SetResult(ok));
        yield return content.Task;
        var games = Data.Instance.GetGames()
            .Where(g => Data.Instance.GetTopic(g.TopicId) is { } t && t.topicType != TopicTypes.PRACTICE && t.topicType != TopicTypes.SURVEY)
            .ToList();
        var topics = games.Select(g => Data.Instance.GetTopic(g.TopicId)!).ToList();

        // Sam asks Mia to be friends (Sam is signed in last after registering).
        yield return Event("FRIEND_CREATE_REQUEST", ("player", _ids["Mia"]));
        yield return As("Mia");
        foreach (var friend in new[] { "Ava", "Leo" }) yield return Event("FRIEND_CREATE_REQUEST", ("player", _ids[friend]));
        yield return Event("TEAM_CREATE", ("digitCode", "2468"), ("newName", "Mia's team"), ("newDesc", "Puzzle fans"));
        foreach (var friend in new[] { "Ava", "Leo" })
        {
            yield return As(friend);
            var lists = Wait.For(Event("SOCIAL_GET_LIST"));
            yield return lists;
            foreach (var request in lists.Value.ScriptData?.GetValueOrDefault("friendRequests") as List<object?> ?? [])
                if (request is Dictionary<string, object?> r && r.GetValueOrDefault("challengeId") is string requestId)
                    yield return Event("FRIEND_ACCEPT_REQUEST", ("friendRequestId", requestId));
            yield return Event("TEAM_JOIN_WITH_CODE", ("digitCode", "2468"));
            if (topics.Count > 0)
                yield return TenantEvent("NEWSFEED_POST_SCORE", ("scoreToPost", friend == "Ava" ? 90L : 70L), ("topicIdToPost", (long)topics[0].ImportId));
        }
        yield return TenantEvent("NEWSFEED_CREATE_NEWS", ("newsTitle", ""), ("newsContent", "I found all the <hidden> animals!"));

        if (games.Count > 0)
        {
            // Leo challenges Mia: a request on Mia's list.
            yield return TenantEvent("CHALLENGE_CREATE", ("activityId", games[0].Id), ("playerIds", new List<string> { _ids["Mia"] }),
                ("coins", 0L), ("message", "Can you beat my score?"));
            // Mia challenges Ava; both play: a finished challenge.
            yield return As("Mia");
            var duel = Wait.For(TenantEvent("CHALLENGE_CREATE", ("activityId", games[^1].Id), ("playerIds", new List<string> { _ids["Ava"] }),
                ("coins", 0L), ("message", "Race you!")));
            yield return duel;
            var duelId = ChallengeId(duel.Value);
            // Mia challenges her team: still running.
            yield return TenantEvent("CHALLENGE_CREATE", ("activityId", games[0].Id), ("playerIds", new List<string> { _ids["Ava"], _ids["Leo"] }),
                ("coins", 0L), ("message", "Team game!"));
            if (duelId != null)
            {
                yield return Ask(new LogChallengeEventRequest(duelId, "CHALLENGE_SUBMIT").SetEventAttribute("score", 60L));
                yield return As("Ava");
                yield return Event("CHALLENGE_ACCEPT", ("challengeId", duelId));
                yield return Ask(new LogChallengeEventRequest(duelId, "CHALLENGE_SUBMIT").SetEventAttribute("score", 90L));
            }
        }

        // Ava comments on Leo's post and likes it.
        yield return As("Ava");
        var wall = Wait.For(Event("NEWSFEED_GET_NEWS", ("limitNum", 100L)));
        yield return wall;
        foreach (var item in wall.Value.ScriptData?.GetValueOrDefault("newsList") as List<object?> ?? [])
        {
            if (item is not Dictionary<string, object?> news || news.GetValueOrDefault("ownerId") as string != _ids["Leo"]) continue;
            var newsId = Utility.GetString(news.GetValueOrDefault("_id") as Dictionary<string, object?>, "$oid");
            yield return Event("NEWSFEED_LIKE_NEWS", ("newsId", newsId));
            yield return Event("NEWSFEED_COMMENT_NEWS", ("newsId", newsId), ("comment", "Well done, Leo!"));
        }

        // The app itself signs in as Mia, the way a returning learner does.
        var signedIn = new TaskCompletionSource<bool>();
        Service.User.Instance?.LoginUser(new ValueObject.User { UserName = UserName("Mia"), Password = _password },
            (ok, _) => signedIn.TrySetResult(ok));
        if (Service.User.Instance == null) signedIn.SetResult(false);
        var signedInResult = Wait.For(signedIn.Task);
        yield return signedInResult;
        if (!signedInResult.Value) Log.Warning("Community demo: Mia could not be signed in.");
        // The selection the team, member picker, challenge creation, launcher and game list screens read when they open.
        var teams = new TaskCompletionSource<bool>();
        Service.Social.Instance.GetSocialList(true, (ok, _, _, _, list, _) =>
        {
            if (ok) State.Instance.CurrentTeam = list?.FirstOrDefault()?.Team;
            teams.SetResult(ok);
        });
        yield return teams.Task;
        if (games.Count > 0)
        {
            State.Instance.CurrentGame = games[0];
            State.Instance.CurrentSubject = Data.Instance.GetSubject(topics[0].SubjectId);
        }
        Finish();
    }

    private static string? ChallengeId(LogEventResponse reply) =>
        (reply.ScriptData?.GetValueOrDefault("challenge") as Dictionary<string, object?>)?.GetValueOrDefault("challengeId") as string;

    private void Finish()
    {
        State.Instance.OfflineMode = !BackendLink.IsAvailable();
        var done = _done;
        _done = null;
        done?.Invoke();
        SceneObject.Destroy(SceneObject);
    }
}
