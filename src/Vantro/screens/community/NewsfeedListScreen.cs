/*
 * Loads the news list from the service and builds one NewsPanel per item, with inline messages for
 * loading, failed and empty. Start and Open both go through StartScreen, which clears the old
 * panels, stops when offline, and otherwise requests the list; GetNewsCallback then builds the
 * panels. newsDict and the children of newsfeedPanel describe the same panels, so Reset and Close
 * empty both.
 */
using Vantro.Service;
using NewsService = Vantro.Service.Newsfeed;

namespace Vantro.Controller.Newsfeed;

/// <summary>
/// The news wall ("newsfeed"): one panel per item of the player's circle, newest first. Every opening rebuilds the
/// list; an item that already has a panel is never shown twice.
/// </summary>
public class NewsfeedListScreen : ListScreen
{
    public const string PanelTemplate = "Prefabs/Menu/Newsfeed/NewsPanel";

    public SceneObject? newsfeedPanel;
    /// <summary>
    /// Panels by item id. An id left here after its panel was destroyed would keep that item from
    /// being built again.
    /// </summary>
    public readonly Dictionary<string, SceneObject> newsDict = new();

    private NewsService? _newsfeed;

    protected override void Awake()
    {
        base.Awake();
        _newsfeed = NewsService.Instance;
        SetUpMessages("SCR_NEWSFEED_GET_NEWS_PENDING", "SCR_NEWSFEED_GET_NEWS_EMPTY", "SCR_NEWSFEED_GET_NEWS_FAILED");
        AddEasyTween(GetComponent<Platform.Animation.PanelTween>());
    }

    public override void Initialize()
    {
        initialized = true;
        messagesPanel = ChildObject("ScrollingPanel/ViewportPanel/ContentPanel/MessagePanel");
        newsfeedPanel = ChildObject("ScrollingPanel/ViewportPanel/ContentPanel/NewsfeedPanel");
        var challenges = Child<Text>("NewsChallengesTab/ChallengesButton/Text");
        var activities = Child<Text>("NewsChallengesTab/ActivitiesButton/Text");
        SetFont(challenges);
        SetFont(activities);
        if (challenges != null) challenges.Color = Config.fontColorPrimary;
        if (activities != null) activities.Color = Config.fontColorNewsChallengesTab;
        var tab = ChildObject("NewsChallengesTab");
        if (tab == null) return;
        var motion = tab.GetComponent<Platform.Animation.PanelTween>();
        // The tab's tween is added only when the tab stays in use.
        if (!Config.hasChallenges) tab.SetActive(false);
        else if (motion != null) AddEasyTween(motion);
    }

    private bool _started;

    protected override void Start()
    {
        // A second Start does nothing; Open is the way to load again, and asks the service for a
        // refresh where Start does not.
        if (_started) return;
        _started = true;
        StartScreen(false);
    }

    public override void Open() => StartScreen(true);

    public override void Close()
    {
        if (newsfeedPanel != null) ClearPanel(newsfeedPanel);
        newsDict.Clear();
    }

    public void StartScreen(bool refresh)
    {
        Reset();
        // Offline, the method ends here, so no loading message appears that no reply would remove.
        if (ShowOfflineNotice()) return;
        ShowMessage(InlineMessagePanel.LOADING);
        (_newsfeed ?? NewsService.Instance).GetNewsfeedList(refresh, GetNewsCallback);
    }

    public void Reset()
    {
        ShowMessage(null);
        foreach (var panel in newsDict.Values) SceneObject.Destroy(panel);
        newsDict.Clear();
        if (newsfeedPanel != null) ClearPanel(newsfeedPanel);
    }

    public void GetNewsCallback(bool success, string message)
    {
        if (IsDestroyed) return;
        _messages?.HideMessages();
        if (!success)
        {
            ShowMessage(InlineMessagePanel.FAILED);
            return;
        }
        var template = TemplateLibrary.Load(PanelTemplate);
        var made = 0;
        foreach (var item in (_newsfeed ?? NewsService.Instance).GetSortedNewsByDate())
        {
            // The id is the key in newsDict, so an item without one gets no panel. If the template
            // or parent is missing, each item is skipped and made stays 0, which ends in the EMPTY
            // message.
            if (item.Id == null || newsDict.ContainsKey(item.Id) || template == null || newsfeedPanel == null) continue;
            var instance = template.Instantiate(newsfeedPanel.Transform);
            instance.GetComponent<NewsPanel>()?.UpdateNews(item);
            newsDict[item.Id] = instance;
            made++;
        }
        if (made > 0)
        {
            HideMessages();
            newsfeedPanel?.SetActive(true);
        }
        else
        {
            _messages?.ShowMessage(InlineMessagePanel.EMPTY);
        }
    }
}
