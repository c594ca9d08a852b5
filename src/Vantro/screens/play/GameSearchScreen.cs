using Vantro.Service;
using Vantro.ValueObject;

namespace Vantro.Controller.Main;

/// <summary>
/// Finds activities by a text that the topic's name or one of its tags contains (case-folded), in content order,
/// for the learner's grade and never in a survey. It opens with an empty box and no results every time.
/// </summary>
public class GameSearchScreen : Screen
{
    public SceneObject? messagesPanel;
    public SceneObject? searchPanel;
    public SceneObject? contentPanel;
    public SceneObject? resultsPanel;
    /// <summary>The inline message panel's and the search box's templates (set on the screen's template).</summary>
    public Template? messagesPrefab;
    public Template? searchBoxPrefab;
    private Audio? _audio;
    private Data? _data;
    private SearchBox? _searchBox;
    private InlineMessagePanel? _messages;
    private bool _activated;

    public override void Initialize()
    {
        if (initialized) return;
        initialized = true;
        _audio = Audio.Instance;
        _data = Data.Instance;
        searchPanel = ChildObject("SearchPanel");
        contentPanel = ChildObject("ScrollingPanel/ViewportPanel/ContentPanel");
        messagesPanel = ChildObject("ScrollingPanel/ViewportPanel/ContentPanel/MessagePanel");
        resultsPanel = ChildObject("ScrollingPanel/ViewportPanel/ContentPanel/ResultsPanel");
        if (messagesPrefab == null) Log.Warning("GameSearchScreen: Missing reference to messagesPrefab.");
        else if (messagesPanel != null)
            _messages = CreateMessagePanel("SCR_GAMELIST_GETLIST_PENDING", "SCR_GAMELIST_GETLIST_EMPTY",
                "SCR_GAMELIST_GETLIST_FAILED", messagesPrefab, messagesPanel);
        if (searchBoxPrefab == null) Log.Warning("GameSearchScreen: Missing reference to searchBoxPrefab.");
        else _searchBox = PlaceTemplate<SearchBox>("GameSearchScreen", searchBoxPrefab, searchPanel);
        AddEasyTween(GetComponent<PanelTween>());
    }

    public override void HandleEnabled()
    {
        base.HandleEnabled();
        if (_activated) return;
        _activated = true;
        _searchBox?.SetData(OnClickSearch, "SCR_HOME_SEARCH_PLACEHOLDER");
    }

    public void Reset()
    {
        messagesPanel?.SetActive(true);
        _messages?.HideMessages();
        resultsPanel?.SetActive(false);
        ClearPanel(resultsPanel);
        _searchBox?.SetInputFieldText("");
        var scroller = Child<ScrollRect>("ScrollingPanel");
        if (scroller != null) scroller.VerticalNormalizedPosition = 1;
    }

    public override void Open()
    {
        if (!initialized) Initialize();
        Reset();
        _searchBox?.Focus();
    }

    public void OnClickSearch()
    {
        (_audio ?? Audio.Instance)?.PlaySfx(Sfxs.CLICK_BUTTON);
        SearchGames();
    }

    public void SearchGames()
    {
        resultsPanel?.SetActive(false);
        messagesPanel?.SetActive(true);
        _messages?.ShowMessage(InlineMessagePanel.LOADING);
        ClearPanel(resultsPanel);
        var found = FindGames(_searchBox?.GetSearchTerm() ?? "");
        if (found.Count == 0)
        {
            _messages?.ShowMessage(InlineMessagePanel.EMPTY);
            return;
        }
        _messages?.HideMessages();
        messagesPanel?.SetActive(false);
        resultsPanel?.SetActive(true);
        GameResult.PlaceRows(found, resultsPanel);
    }

    /// <summary>
    /// The activities of every topic, in content order, whose lower-cased name or one of whose lower-cased tags
    /// contains the lower-cased term; survey topics and topics outside the learner's grade never match, and an
    /// empty term matches every other topic.
    /// </summary>
    public List<Game> FindGames(string term)
    {
        var data = _data ??= Data.Instance;
        var folded = term.ToLowerInvariant();
        var found = new List<Game>();
        foreach (var topic in data.GetTopics())
        {
            if (topic.topicType == TopicTypes.SURVEY || !data.GetIsTopicInGrade(topic)) continue;
            if (!Matches(topic, folded)) continue;
            foreach (var game in data.GetGamesForTopic(topic.Id))
                if (!found.Any(g => ReferenceEquals(g, game))) found.Add(game);
        }
        return found;
    }

    private static bool Matches(Topic topic, string folded) =>
        topic.Name.ToLowerInvariant().Contains(folded, StringComparison.Ordinal) ||
        topic.Tags.Any(tag => tag.ToLowerInvariant().Contains(folded, StringComparison.Ordinal));
}
