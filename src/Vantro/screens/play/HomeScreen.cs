using Vantro.Service;
using Vantro.ValueObject;

namespace Vantro.Controller.Main;

/// <summary>
/// The first screen after sign-in and the end of the post-game road: the recommended activity as a tile, the ring
/// of topics played today with the card that names them, and the highlight panel. The count and the recommendation are cached in the tile
/// service, so an opening after the first one asks nothing of the backend unless a game was played since.
/// </summary>
public class HomeScreen : Screen
{
    public delegate void GenericResponseDelegate(bool successful, string message);

    public RadialBar? radialBar;
    /// <summary>The card beside the ring that names the topics it counts ("TodayCard" / "TopicsText").</summary>
    public Text? todayTopicsText;
    public SceneObject? scheduleTab;
    public AvatarUploader? avatarUploader;
    public bool showLogs;

    private Data? _data;
    private Tile? _tile;
    private Audio? _audio;

    protected override void Awake()
    {
        base.Awake();
        avatarUploader = SceneObject.AddComponent<AvatarUploader>();
    }

    public override void Initialize()
    {
        if (initialized) return;
        _data = Data.Instance;
        _tile = Tile.Instance;
        _audio = Audio.Instance;
        radialBar = Child<RadialBar>("RadialBar");
        todayTopicsText = Child<Text>("TodayCard/TopicsText");
        SetFont(todayTopicsText);
        scheduleTab = ChildObject("ScheduleTab");
        SetFont(Child<Text>("NextPanel/Text"));
        SetFont(Child<Text>("HighlightPanel/Text"));
        AddEasyTween(GetComponent<PanelTween>());
        foreach (var name in new[] { "NextPanel", "PlayPanel", "RadialBar", "HighlightPanel" })
            AddEasyTween(Child<PanelTween>(name));
        if (Config.scheduleTab) AddEasyTween(scheduleTab?.GetComponent<PanelTween>());
        initialized = true;
    }

    public override void Open()
    {
        if (!initialized) Initialize();
        ChildObject("NextPanel")?.SetActive(Config.upNextTab);
        ChildObject("HighlightPanel")?.SetActive(Config.highlightScene > 0);
        radialBar?.SceneObject.SetActive(Config.radialBar);
        State.Instance.PostGame = false;
        if (_data!.GetSubjects().Length > 0)
        {
            LoadScreenData();
            return;
        }
        PopupBlocker(Lang("DATA_LOAD"));
        _data.InitialiseData((success, message) =>
        {
            if (!IsActiveScreen) return;
            if (success)
            {
                LoadScreenData();
                return;
            }
            Log.Warning("HomeScreen: Data load error. Message is below:\n" + message);
            PopupMessage(Lang("DATA_LOAD_ERROR"));
        });
    }

    /// <summary>Home's answers act only while home is shown (every screen of the menu exists at once).</summary>
    private bool IsActiveScreen => this.Exists() && SceneObject.ActiveInHierarchy;

    public void LoadScreenData()
    {
        if (_tile!.gamesPlayedToday == -1)
        {
            SetUpRadialBar((successful, message) => FindNextGame(successful, message));
            return;
        }
        radialBar?.SetAmount(_tile.gamesPlayedToday);
        ShowTopicsPlayedToday();
        FindNextGame(true, "");
    }

    public void SetUpRadialBar(GenericResponseDelegate callback)
    {
        PopupBlocker(Lang("DATA_LOAD"));
        _tile!.gamesPlayedToday = 0;
        _tile.topicsPlayedToday = [];
        _data!.GetUserTopicsFromGameSparks((success, message) =>
        {
            if (!IsActiveScreen) return;
            if (!success)
            {
                if (showLogs) Log.Info("HomeScreen: Couldn't get UserTopics from the server.\n" + message);
                ShowTopicsPlayedToday();
                callback(false, "failed");
                return;
            }
            var played = TopicsPlayedToday(_data.GetTopics().Where(_data.GetIsTopicInGrade), WallClock.UtcNow, TimeZoneInfo.Local);
            _tile.gamesPlayedToday = played.Count;
            _tile.topicsPlayedToday = played.Select(t => t.Name).ToList();
            radialBar?.SetAmount(_tile.gamesPlayedToday);
            ShowTopicsPlayedToday();
            callback(true, "success");
        });
    }

    /// <summary>
    /// The topics, practice ones aside, whose last play falls on the learner's local today: each stored UTC time
    /// is turned into the zone's local date and compared with the local date of <paramref name="utcNow"/>.
    /// </summary>
    internal static IReadOnlyList<Topic> TopicsPlayedToday(IEnumerable<Topic> topics, DateTime utcNow, TimeZoneInfo zone)
    {
        var today = LocalDate(utcNow, zone);
        return topics.Where(t => t.topicType != TopicTypes.PRACTICE && t.UserTopic?.lastPlayedDate is { } played &&
                                 LocalDate(played, zone) == today).ToList();
    }

    /// <summary>Names the counted topics on the card, or says that none was played yet.</summary>
    private void ShowTopicsPlayedToday()
    {
        if (todayTopicsText == null) return;
        var names = _tile!.topicsPlayedToday;
        todayTopicsText.Value = names.Count > 0 ? string.Join(", ", names) : Lang("SCR_HOME_TOPICS_TODAY_NONE");
    }

    private static DateOnly LocalDate(DateTime time, TimeZoneInfo zone)
    {
        var utc = time.Kind == DateTimeKind.Local ? time.ToUniversalTime() : DateTime.SpecifyKind(time, DateTimeKind.Utc);
        return DateOnly.FromDateTime(TimeZoneInfo.ConvertTimeFromUtc(utc, zone));
    }

    public void FindNextGame(bool successful, string message)
    {
        if (_tile!.nextGame == null)
        {
            PopupBlocker(Lang("DATA_LOAD"));
            _tile.GetRecommendedActivity();
        }
        AssignNextGame();
        avatarUploader?.CheckProfileImageIdExists();
    }

    public void AssignNextGame()
    {
        var next = _tile!.nextGame;
        if (next == null)
        {
            Log.Warning("HomeScreen: No next activity found by TileService. Please investigate.");
            PopupMessage(Lang("DATA_LOAD_ERROR"));
            return;
        }
        if (showLogs)
            Log.Info("HomeScreen: TileService called and completed. The next activity has been set has: " +
                     _data!.GetTopic(next.TopicId)?.Name);
        SetUpGameTile();
        HidePopup();
    }

    public void SetUpGameTile() =>
        Child<GameButton>("PlayPanel/GameButton")?.SetData(_tile!.nextGame?.Clone(), LaunchNextGame);

    public void HidePopup() => PopupHide();

    public void LaunchNextGame(Game? game)
    {
        var next = _tile!.nextGame;
        if (next == null) return;
        State.Instance.SetCurrentGame(next);
        Service.Screen.Instance.GoTo(ScreenNames.GAME_LAUNCHER, true);
    }

    public void HandleClickPlayPanel()
    {
        _audio?.PlaySfx(Sfxs.CLICK_BUTTON);
        LaunchNextGame(null);
    }

    /// <summary>
    /// Loads the configured highlight scene. It is no activity of the content, so the selection of the last game
    /// is cleared first: the scene and the menu's return road then find no old game, topic or score to act on.
    /// </summary>
    public void LaunchHighlightGame()
    {
        _audio?.PlaySfx(Sfxs.CLICK_BUTTON);
        var state = State.Instance;
        state.SetCurrentGame(null);
        state.CurrentTopic = null;
        state.CurrentStage = null;
        state.CurrentScore = -1;
        MentaraEngine.Instance.LoadTopic(null);
        AssessmentEngine.Instance.ResetEngine();
        SceneManager.LoadScene(Config.highlightScene);
    }
}
