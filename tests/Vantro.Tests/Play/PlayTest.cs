using Platform.Json;
using Platform.Runtime;
using Vantro.Service;
using Vantro.Tests.Shell;
using Vantro.ValueObject;

namespace Vantro.Tests.Play;

/// <summary>
/// The menu with a signed-in learner and the content loaded, and the steps a finished game leaves behind: the
/// result in the question engine, the back-from-game flag and a fresh menu scene.
/// </summary>
public abstract class PlayTest : MenuTest
{
    protected static Data D => Data.Instance;

    protected static State S => State.Instance;

    protected PlayTest()
    {
        SignInWithContent();
    }

    protected static Topic TopicNamed(string name) => D.GetTopics().Single(t => t.Name == name);

    protected static Game GameOf(Topic topic) => D.GetGamesForTopic(topic.Id)[0];

    /// <summary>Gives the topic's activity a progress record, as its first launch does (its template counts as met).</summary>
    protected static Game Played(Topic topic)
    {
        var game = GameOf(topic);
        game.UserGame ??= new UserGame { userGameId = game.Id };
        return game;
    }

    protected static string ScreenPath(string template) => "MenuCanvas/ScreenOverlay/" + template;

    protected static T ScreenOf<T>(string key) where T : class => Driver.Screens[key].GetComponent<T>()!;

    /// <summary>
    /// Launches the game as the launcher does, waits until its (empty) scene is running and gives one answer, as a
    /// round does (the backend rewards only plays with answers recorded for them).
    /// </summary>
    protected void Launch(Game game)
    {
        Nav.LaunchGame(game);
        Pump(() => SceneManager.ActiveScene.Name.StartsWith("game", StringComparison.Ordinal));
        var question = D.GetQuestionsInTopic(game.TopicId).FirstOrDefault();
        if (question == null) return;
        Pump(() => !string.IsNullOrEmpty(S.GetCurrentGame()?.ActivityResponse?.Id));
        var answered = false;
        D.SaveQuestionResponse(question, true, "", 1000, (_, _) => answered = true);
        Pump(() => answered);
    }

    /// <summary>The custom events sent after the given count of requests, with their attributes.</summary>
    protected List<(string Key, Dictionary<string, object?> Attributes)> EventsSince(int sentBefore) =>
        Hook.Sent.Skip(sentBefore).Select(m => Json.DeserializeObject(m)!)
            .Where(m => m.GetValueOrDefault("eventKey") is string)
            .Select(m => ((string)m["eventKey"]!, m.GetValueOrDefault("attributes") as Dictionary<string, object?> ?? new()))
            .ToList();

    /// <summary>Steps frames until no request is outstanding and the overlay has settled.</summary>
    protected void Settle()
    {
        Pump(() => Client.PendingCount == 0);
        Engine.Step(3);
        Pump(() => Client.PendingCount == 0);
        Engine.Step(3);
    }

    protected (int Xp, int Coins) StoredBalances()
    {
        var record = Call(new Platform.Backend.LogEventRequest("PROFILE_GET_PLAYER_DETAILS")
            .SetEventAttribute("tenant", VantroSDK.tenantShortCode));
        var details = (Dictionary<string, object?>)((Dictionary<string, object?>)record.ScriptData!["response"]!)["tenantDetails"]!;
        return (Convert.ToInt32(details.GetValueOrDefault("xp") ?? 0d), Convert.ToInt32(details.GetValueOrDefault("coins") ?? 0d));
    }
}
