using Platform.Backend;
using Vantro.Service;

namespace Vantro.Dev;

/// <summary>
/// "--play TOPIC" (a topic's name or id) on the command line: for looking at a game in the window or a screenshot without an account.
/// Once the menu's services are up and the backend is there, the device signs in anonymously, the content loads
/// and the topic's game scene starts. Answers of such a run are not stored (the backend keeps progress only for
/// signed-in learners); a topic that is missing is logged and the menu stays.
/// </summary>
public class GamePreview : Behaviour
{
    /// <summary>The topic of "--play TOPIC", set by the command line; null when none was asked for.</summary>
    public static string? Topic;

    private bool _asked;

    static GamePreview() => Engine.Resetting += () => Topic = null;

    /// <summary>Adds the preview to a kept object when one was asked for.</summary>
    public static void StartIfAsked()
    {
        if (Topic == null) return;
        var holder = new SceneObject("GamePreview");
        SceneObject.KeepAcrossLoads(holder);
        holder.AddComponent<GamePreview>();
    }

    protected override void Update()
    {
        if (_asked || Topic == null || User.Instance == null || !BackendLink.IsAvailable()) return;
        _asked = true;
        User.Instance.DeviceAuthorization((signedIn, message) =>
        {
            if (!signedIn)
            {
                Log.Warning("Game preview: the device sign-in failed: " + message);
                return;
            }
            Data.Instance.InitialiseData((loaded, loadMessage) =>
            {
                if (loaded) Play(Topic);
                else Log.Warning("Game preview: the content did not load: " + loadMessage);
            });
        });
    }

    private static void Play(string name)
    {
        var data = Data.Instance;
        var topic = data.GetTopics().FirstOrDefault(t => t.Name == name || t.Id == name);
        var game = topic == null ? null : data.GetGamesForTopic(topic.Id).FirstOrDefault();
        if (topic == null || game == null)
        {
            Log.Warning($"Game preview: no game for the topic '{name}'.");
            return;
        }
        var state = State.Instance;
        state.CurrentGame = game;
        state.CurrentTopic = topic;
        state.CurrentStage = data.GetStage(game.StageId);
        AssessmentEngine.Instance.LoadTopic(topic);
        MentaraEngine.Instance.LoadTopic(topic);
        // Nothing of a preview is stored: it plays offline, so the summary after it only shows the result.
        state.OfflineMode = true;
        Screen.Instance.BeginGame(game);
    }
}
