using Vantro.Service;
using Vantro.ValueObject;

namespace Vantro.Controller.Main;

/// <summary>
/// One activity of the game list and the search results: its tile, the topic's name, description and tags. A tap
/// opens the launcher for a playable activity and does nothing for a locked one.
/// </summary>
public class GameResult : Element
{
    public const string TEMPLATE = "Prefabs/Menu/Main/GameResult";
    public const string GAME_BUTTON = "Prefabs/Menu/Common/GameButton";

    public SceneObject? scrollingTagPanel;
    public SceneObject? linebreak;
    public SceneObject? tagPanel;
    /// <summary>The tag chip's template (set on the row's template).</summary>
    public Template? tagPrefab;
    public Text? title;
    public Text? description;
    public GameButton? gameButton;
    private Data? _data;
    private Topic? _topic;
    private Game? _game;

    /// <summary>One row per activity under the panel, in order; true when at least one row shows an activity.</summary>
    internal static bool PlaceRows(IEnumerable<Game> games, SceneObject? panel)
    {
        var template = Template.Load(TEMPLATE);
        var shown = false;
        foreach (var game in games)
        {
            var row = Placement.Place<GameResult>("GameResult", template, panel);
            if (row != null && row.SetData(game)) shown = true;
        }
        return shown;
    }

    public override void Initialize()
    {
        if (initialized) return;
        initialized = true;
        _data = Data.Instance;
        scrollingTagPanel = ChildObject("Infos/ScrollingTagPanel");
        tagPanel = ChildObject("Infos/ScrollingTagPanel/ViewportPanel/ContentPanel");
        linebreak = ChildObject("Linebreak");
        title = Child<Text>("Infos/Title");
        description = Child<Text>("Infos/Description");
        var background = GetComponent<Image>();
        var bgColour = Config.gameResultBgColor;
        if (background != null)
        {
            background.Enabled = !(Config.buttonLinebreaks && bgColour.A == 0);
            if (bgColour.A != 0) background.Color = bgColour;
        }
        if (linebreak != null)
        {
            linebreak.SetActive(Config.buttonLinebreaks);
            var line = linebreak.GetComponent<Image>();
            if (line != null)
                line.Color = Config.gameResultLinebreakColor.A != 0 ? Config.gameResultLinebreakColor : Config.fontColorPrimary;
        }
        foreach (var label in new[] { title, description })
        {
            SetFont(label);
            if (label != null) label.Color = Config.fontColorPrimary;
        }
        if (tagPrefab == null) Log.Warning("GameResult: Missing reference to tagPrefab.");
    }

    /// <summary>Shows an activity; false, with the row hidden, for none.</summary>
    public bool SetData(Game? game)
    {
        if (!initialized) Initialize();
        _game = game;
        if (game == null)
        {
            SceneObject.SetActive(false);
            return false;
        }
        var data = _data ??= Data.Instance;
        _topic = data.GetTopic(game.TopicId);
        gameButton = Placement.Place<GameButton>("GameResult", Template.Load(GAME_BUTTON), SceneObject);
        if (gameButton != null)
        {
            gameButton.Transform.SetSiblingIndex(0);
            if (gameButton.SceneObject.RectTransform is { } tile)
            {
                // the tile sits at the row's left edge, centred on its height
                tile.AnchorMin = new System.Numerics.Vector2(0, 0.5f);
                tile.AnchorMax = new System.Numerics.Vector2(0, 0.5f);
                tile.Pivot = new System.Numerics.Vector2(0, 0.5f);
                tile.AnchoredPosition = new System.Numerics.Vector2(30, 0);
            }
            gameButton.SetData(game, null);
        }
        if (title != null) title.Value = _topic?.Name ?? "";
        if (description != null) description.Value = _topic?.Description ?? "";
        var tags = _topic?.Tags ?? [];
        scrollingTagPanel?.SetActive(tags.Count > 0);
        if (tags.Count > 0 && tagPanel != null && tagPrefab != null)
        {
            ClearPanel(tagPanel);
            foreach (var tag in tags)
            {
                var chip = tagPrefab.Instantiate(tagPanel.Transform);
                var text = chip.Transform.Find("Text")?.SceneObject.GetComponent<Text>();
                if (text != null) text.Value = tag;
            }
            var scroller = scrollingTagPanel?.GetComponent<ScrollRect>();
            if (scroller != null) scroller.HorizontalNormalizedPosition = 0;
        }
        return true;
    }

    public Game? GetGame() => _game;

    /// <summary>Whether the activity may be played: locked games allowed, or its topic unlocked for the learner or by the content.</summary>
    public static bool IsPlayable(Topic? topic) =>
        VantroSDK.allowPlayLockedGames || topic is { UserTopic.unlocked: > 0 } || topic is { Unlocked: > 0 };

    public void OnClick()
    {
        Audio.Instance?.PlaySfx(Sfxs.CLICK_BUTTON);
        if (_game == null || !IsPlayable(_topic)) return;
        GoToGameLauncher(_game);
    }

    public void GoToGameLauncher(Game game)
    {
        State.Instance.CurrentGame = game;
        Service.Screen.Instance.GoTo(ScreenNames.GAME_LAUNCHER, true);
    }
}
