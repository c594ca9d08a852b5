using Platform.Device;
using Vantro.Controller.Overlay;
using Vantro.ValueObject;

namespace Vantro.Service;

/// <summary>
/// The one place through which the app changes screens and starts games: the current key, the history of keys,
/// the analytics line per navigation and the update event that the menu driver and the background turn into
/// what is shown.
/// </summary>
public class Screen
{
    public delegate void UpdateScreenEventHandler(string key);

    public delegate void SelfScreenCheckEventHandler();

    private static Screen? _me;

    private string? _screen;
    private Stack<string> history = new();
    internal readonly Dictionary<string, string> screenNameDict = new();

    public event UpdateScreenEventHandler? EventUpdateScreen;

    public event SelfScreenCheckEventHandler? SelfScreenCheckEvent;

    static Screen()
    {
        Engine.Resetting += () => _me = null;
    }

    public static Screen Instance => _me ??= new Screen();

    public string? GetScreen() => _screen;

    public bool HasBack() => history.Count > 1;

    /// <summary>The recorded keys, most recent first.</summary>
    public IReadOnlyCollection<string> History => history;

    public void GoTo(string destinationScreen, bool recordHistory)
    {
        _screen = destinationScreen;
        if (recordHistory && (history.Count == 0 || history.Peek() != destinationScreen)) history.Push(destinationScreen);
        Navigate(destinationScreen);
    }

    public void Back(bool skipChecks)
    {
        if (history.Count <= 1)
        {
            Navigate(ScreenNames.HOME);
            return;
        }
        if (!skipChecks && _screen == ScreenNames.PROFILE_SELF && SelfScreenCheckEvent != null)
        {
            SelfScreenCheckEvent();
            return;
        }
        history.Pop();
        _screen = history.Peek();
        Navigate(_screen);
    }

    public void ClearHistory() => history = new Stack<string>();

    /// <summary>Records a key's template name the first time the key is registered.</summary>
    internal void RegisterScreenName(string key, string templateName) => screenNameDict.TryAdd(key, templateName);

    public string GetGoogleAnalyticsName(string key)
    {
        if (screenNameDict.TryGetValue(key, out var name)) return name;
        Log.Error("Could not find " + key + " in screenNameDict, returning " + key);
        return key;
    }

    public void ImportHistory(string[]? newHistory)
    {
        if (newHistory == null || newHistory.Length == 0) return;
        foreach (var key in newHistory) history.Push(key);
        _screen = newHistory[^1];
        Navigate(_screen);
    }

    private void Navigate(string key)
    {
        var handlers = EventUpdateScreen;
        if (handlers == null) return;
        Analytic.Instance.LogFirebaseEvent("MenuNaviation", "UserChangedScreen", key);
        handlers(key);
    }

    // ---- games ----------------------------------------------------------------------------------------------------

    /// <summary>
    /// Starts a game from the launcher: prepares the selection, loads the topic into both engines, makes sure the
    /// activity record exists, records the start on the backend (not for practice topics) and loads the game scene.
    /// A game whose topic or stage cannot be found starts nothing and lets the screen sleep again.
    /// </summary>
    public void LaunchGame(Game? gameToLaunch)
    {
        if (gameToLaunch == null) return;
        DeviceScreen.SleepTimeoutSetting = SleepTimeout.NeverSleep;
        var data = Data.Instance;
        var game = data.GetGame(gameToLaunch.Id);
        if (game == null)
        {
            Print("Couldn't find Game info.", true);
            LaunchFailed();
            return;
        }
        var topic = data.GetTopic(game.TopicId);
        var stage = data.GetStage(game.StageId);
        if (stage == null)
        {
            Print("Opened, but couldn't find Stage info.", true);
            LaunchFailed();
            return;
        }
        var state = State.Instance;
        state.CurrentGame = game;
        state.CurrentTopic = topic;
        state.CurrentStage = stage;
        state.CurrentScore = 0;
        PopupBlocker(Utility.Lang("LAUNCHING_GAME"));
        if (topic == null)
        {
            Log.Warning("ScreenService: Cannot launch activity " + game.Id + ", because its topic " + game.TopicId +
                        " does not exist.");
            LaunchFailed();
            return;
        }
        AssessmentEngine.Instance.LoadTopic(topic);
        MentaraEngine.Instance.LoadTopic(topic);
        var record = data.UserGameOf(game);
        if (topic.topicType == TopicTypes.PRACTICE)
        {
            BeginGame(game);
            Log.Info("ScreenService: Activity response not saved, because this is a practice topic.");
            return;
        }
        data.SaveActivityResponse(record, (success, _) =>
        {
            if (success) BeginGame(game);
            else PopupMessage(Utility.Lang("SVC_SAVE_ACTIVITY_RESPONSE_FAILED"));
        });
    }

    /// <summary>Loads the game's scene by its stage's build index (or the deferred launch scene).</summary>
    public void BeginGame(Game game)
    {
        var stage = Data.Instance.GetStage(game.StageId);
        var index = stage?.Index ?? -1;
        var target = VantroSDK.deferGameLaunch ? VantroSDK.deferScreenIndex : index;
        if (index < 0 || target < 0)
        {
            Log.Warning("Cannot launch activity, because the stageId supplied is " + index + ".");
            LaunchFailed();
            return;
        }
        if (VantroSDK.deferGameLaunch) VantroSDK.deferGameIndex = index;
        if (!SceneManager.LoadScene(target))
        {
            Log.Warning("Cannot launch activity, because no scene has the build index " + target + ".");
            LaunchFailed();
        }
    }

    /// <summary>A launch that cannot go on: the screen may sleep again and the learner is told, not left waiting.</summary>
    private void LaunchFailed()
    {
        RestoreSleep();
        PopupMessage(Utility.Lang("GAME_LAUNCH_FAILED"));
    }

    /// <summary>Lets the screen sleep by the system setting again (the launcher kept it awake for the game).</summary>
    internal static void RestoreSleep()
    {
        DeviceScreen.SleepTimeoutSetting = SleepTimeout.SystemSetting;
        DeviceSettings.RestoreSystemSleep();
    }

    // ---- popups ---------------------------------------------------------------------------------------------------

    public void PopupBlocker(string? text)
    {
        PopupHide();
        PopupSystem.Instance?.PopupBlock(text);
    }

    public void PopupMessage(string? text, PopupSystem.GenericCallback? cbYes = null, string? strYes = null)
    {
        PopupHide();
        PopupSystem.Instance?.PopupMessageBox(text, strYes, cbYes);
    }

    public void PopupHide() => PopupSystem.Instance?.DismissPopup();

    public void Print(string message, bool isError = false) => Utility.Print("[ScreenService]\n" + message, isError);
}
