using Vantro.Service;
using Vantro.ValueObject;

namespace Vantro.Controller.Main;

/// <summary>
/// The activities of the current subject, rebuilt on every opening: first those of its topics due for revision,
/// then the rest, each activity once, in content order; topics a learner does not browse or that are outside the
/// learner's grade are left out.
/// </summary>
public class GameListScreen : Screen
{
    public const string GAME_RESULT = "Prefabs/Menu/Main/GameResult";

    public SceneObject? messagesPanel;
    public SceneObject? resultPanel;
    /// <summary>The inline message panel's template (set on the screen's template).</summary>
    public Template? messagesPrefab;
    public List<Game> allGames = new();
    public Topic[] topicsForThatSubject = [];
    private InlineMessagePanel? _messages;
    private State? _state;
    private Data? _data;

    public override void Initialize()
    {
        if (initialized) return;
        initialized = true;
        _state = State.Instance;
        _data = Data.Instance;
        messagesPanel = ChildObject("ScrollingPanel/ViewportPanel/ContentPanel/MessagesPanel");
        resultPanel = ChildObject("ScrollingPanel/ViewportPanel/ContentPanel/ResultsPanel");
        if (messagesPrefab != null && messagesPanel != null)
            _messages = CreateMessagePanel("SCR_GAMELIST_GETLIST_PENDING", "SCR_GAMELIST_GETLIST_EMPTY",
                "SCR_GAMELIST_GETLIST_FAILED", messagesPrefab, messagesPanel);
        AddEasyTween(GetComponent<PanelTween>());
    }

    public void Reset()
    {
        messagesPanel?.SetActive(true);
        _messages?.HideMessages();
        resultPanel?.SetActive(false);
        ClearPanel(resultPanel);
    }

    public override void Open()
    {
        if (!initialized) Initialize();
        Reset();
        _messages?.ShowMessage(InlineMessagePanel.LOADING);
        var data = _data ??= Data.Instance;
        var subject = (_state ??= State.Instance).CurrentSubject;
        allGames = new List<Game>();
        topicsForThatSubject = subject == null ? [] : BrowseRules.Sorted(data.GetTopicsInSubject(subject.Id), CompareTopics);
        var revision = CreateRevisionGames();
        var others = CreateOtherGames();
        if (revision || others)
        {
            messagesPanel?.SetActive(false);
            resultPanel?.SetActive(true);
            return;
        }
        Log.Info("GameListScreen: No activities found under this subject.");
        _messages?.ShowMessage(InlineMessagePanel.EMPTY);
    }

    /// <summary>The activities of the subject's topics due for revision; true when it added rows.</summary>
    public bool CreateRevisionGames()
    {
        var data = _data ??= Data.Instance;
        var subject = (_state ??= State.Instance).CurrentSubject;
        if (subject == null) return false;
        var topics = BrowseRules.Sorted(data.GetNeedRevisionTopics(), CompareTopics)
            .Where(t => t.SubjectId == subject.Id);
        return CreateGameResults(NewGamesOf(topics));
    }

    /// <summary>The activities of the subject's other topics; true when it added rows.</summary>
    public bool CreateOtherGames() => CreateGameResults(NewGamesOf(topicsForThatSubject));

    /// <summary>Every activity of the browsable topics for the learner's grade not listed yet, in order; they count as listed now.</summary>
    private List<Game> NewGamesOf(IEnumerable<Topic> topics)
    {
        var data = _data ??= Data.Instance;
        var taken = new List<Game>();
        foreach (var topic in topics)
        {
            if (!CheckTopicExceptions(topic) || !data.GetIsTopicInGrade(topic)) continue;
            foreach (var game in BrowseRules.Sorted(data.GetGamesForTopic(topic.Id), CompareGames))
            {
                if (CheckGameAlreadyOnList(game)) continue;
                allGames.Add(game);
                taken.Add(game);
            }
        }
        return taken;
    }

    public bool CheckTopicExceptions(Topic topic) => BrowseRules.IsBrowsable(topic);

    /// <summary>Whether this very activity is listed already.</summary>
    public bool CheckGameAlreadyOnList(Game game) => allGames.Any(g => ReferenceEquals(g, game));

    /// <summary>One row per activity, in order; true when at least one was created.</summary>
    public bool CreateGameResults(List<Game> games) => GameResult.PlaceRows(games, resultPanel);

    public int CompareTopics(Topic a, Topic b) => BrowseRules.CompareTopics(a, b);

    public int CompareGames(Game a, Game b) => BrowseRules.CompareGames(a, b);
}
