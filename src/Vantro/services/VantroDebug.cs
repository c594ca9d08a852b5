using Platform.Backend;
using Vantro.ValueObject;

namespace Vantro.Service;

/// <summary>
/// Starts a game scene without the menu: when debugging is allowed it creates the persistent root object, waits
/// for the backend, signs in with the debug login's setting, loads the learner's progress, selects the configured
/// game, records the start of the activity, and then reports itself ready.
/// </summary>
public class VantroDebug
{
    private static VantroDebug? _me;
    private static bool ready;

    static VantroDebug()
    {
        Engine.Resetting += () =>
        {
            _me = null;
            ready = false;
        };
    }

    public static VantroDebug Instance => _me ??= new VantroDebug();

    /// <summary>The debug start has finished (or was not needed).</summary>
    public static bool isReady => ready;

    public void CreateDebugInstance()
    {
        if (!VantroSDK.allowDebugging) return;
        if (SceneManager.ActiveScene.Name == "menu") return;
        if (SceneObject.Find("VantroAppBase", includeInactive: true) != null)
        {
            ready = true;
            return;
        }
        var root = new SceneObject("VantroAppBase");
        root.AddComponent<BackendComponent>();
        root.AddComponent<VantroSDK>();
        if (BackendLink.WatchAvailability(HandleGameSparksAvailable) == null)
        {
            Log.Error("VantroDebug: no backend client.");
            return;
        }
        if (BackendLink.IsAvailable()) HandleGameSparksAvailable(true);
    }

    /// <summary>Runs the debug sign-in chain on every availability notice; each failed step logs its message and stops.</summary>
    public void HandleGameSparksAvailable(bool isAvailable)
    {
        var launch = VantroSDK.debuggingData;
        var account = User.Instance;
        if (account == null)
        {
            Log.Error("VantroDebug: the account service is missing.");
            return;
        }
        var login = new Vantro.ValueObject.User { UserName = launch.Username, Password = launch.Password };
        account.LoginUser(login, (_, _) =>
        {
            Profile.Instance.ReloadPlayerContent();
            var data = Data.Instance;
            data.UpdateUserQuestions((ok, message) =>
            {
                if (!Check(ok, message)) return;
                data.GetUserGamesFromGS((ok2, message2) =>
                {
                    if (!Check(ok2, message2)) return;
                    data.GetUserTopicsFromGameSparks((ok3, message3) =>
                    {
                        if (!Check(ok3, message3)) return;
                        StartActivity(data, launch.GameId);
                    });
                });
            });
        });
    }

    private static void StartActivity(Data data, string gameId)
    {
        VantroSDK.IsPlayerAvailable = true;
        var game = data.GetGame(gameId);
        if (game == null)
        {
            Log.Error("VantroDebug: the content has no game " + gameId + ".");
            return;
        }
        var topic = data.GetTopic(game.TopicId);
        var state = State.Instance;
        state.SetCurrentGame(game);
        state.CurrentTopic = topic;
        state.CurrentStage = data.GetStage(game.StageId);
        state.CurrentScore = 0;
        MentaraEngine.Instance.LoadTopic(topic);
        AssessmentEngine.Instance.LoadTopic(topic);

        data.SaveActivityResponse(data.UserGameOf(game), (ok, message) =>
        {
            if (Check(ok, message)) ready = true;
        });
    }

    private static bool Check(bool ok, string message)
    {
        if (!ok) Log.Error(message);
        return ok;
    }
}
