/*
 * Open takes the current game from the shared State, looks up that game and its topic in Data,
 * lets SwapInPractice replace both, and then fills the tile, buttons, description and tags. The
 * _game and _topic it leaves behind are what OnClickPlayGame launches and logs, so the swap has to
 * come before anything is shown. A failed lookup ends Open with a warning and the later steps do
 * not run. Initialize must have run before the other methods, because they use the services it
 * fetches; Open calls it when needed.
 */
using Vantro.Service;
using Vantro.ValueObject;

namespace Vantro.Controller.Main;

/// <summary>
/// Shows the chosen activity before it starts: its tile, the template's description and the topic's tags, with
/// Play, Back and a challenge button. The first time a learner meets a template, the first practice activity of
/// that template is offered instead and the chosen topic is remembered, so the tutorial runs first.
/// </summary>
public class GameLauncherScreen : Screen
{
    public Template? gamePrefab;
    public Template? tagPrefab;
    public SceneObject? gamePanel;
    public SceneObject? scrollingTagPanel;
    public SceneObject? tagPanel;
    public LocalisationGetterTMP? descriptionText;
    public SceneObject? challengeFriendButton;

    /// <summary>
    /// The activity that Play launches, null until Open finds one. It and _topic belong together:
    /// code that replaces one must replace the other, as SwapInPractice does.
    /// </summary>
    private Game? _game;
    private Topic? _topic;
    private Stage? _stage;
    /// <summary>
    /// One tile, made in Initialize and refilled by each Open; it stays null when the template or
    /// its panel is missing, and the tile is then skipped.
    /// </summary>
    private GameButton? _genGameBtn;
    private Audio? _audio;
    private Data? _data;
    private Service.Screen? _screen;
    private State? _state;

    public override void Initialize()
    {
        if (initialized) return;
        _audio = Audio.Instance;
        _data = Data.Instance;
        _screen = Service.Screen.Instance;
        _state = State.Instance;
        if (gamePrefab == null) Log.Warning("GameLauncherScreen: Missing reference to gamePrefab.");
        if (tagPrefab == null) Log.Warning("GameLauncherScreen: Missing reference to tagPrefab.");

        gamePanel = ChildObject("GamePanel");
        scrollingTagPanel = ChildObject("ScrollingTagPanel");
        tagPanel = ChildObject("ScrollingTagPanel/ViewportPanel/ContentPanel");
        descriptionText = Child<LocalisationGetterTMP>("DescriptionPanel/Text");
        challengeFriendButton = ChildObject("ChallengeButton");
        var description = Child<Text>("DescriptionPanel/Text");
        SetFont(description);
        if (description != null) description.Color = Config.fontColorPrimary;
        var background = Child<Image>("GamePanel/Bg");
        if (background != null) background.Color = Config.gameLauncherBgColor;
        AddEasyTween(Child<PanelTween>("GamePanel/Bg"));
        foreach (var label in new[] { "BackButton/Text", "PlayButton/Text", "ChallengeButton/Text", "DescriptionPanel/Text" })
            SetFont(Child<Text>(label));
        if (gamePrefab != null && gamePanel != null)
            _genGameBtn = gamePrefab.Instantiate(gamePanel.Transform).GetComponent<GameButton>();
        foreach (var name in new[] { "PlayButton", "ChallengeButton" })
        {
            SetButtonColors(Child<Button>(name));
            AddEasyTween(Child<PanelTween>(name));
        }
        initialized = true;
    }

    public override void Open()
    {
        if (!initialized) Initialize();
        // Done before the lookups, so the tags of the previous opening are gone even when Open
        // returns early.
        Reset();
        Animate();
        var data = _data!;
        // Only the id is taken from the State's game; the object used from here on is the one Data
        // returns for that id. No current game and an unknown id both end as null.
        _game = _state!.GetCurrentGame() is { } current ? data.GetGame(current.Id) : null;
        if (_game == null)
        {
            Log.Warning("GameLauncherScreen: Unable to get activity value object.");
            return;
        }
        _topic = data.GetTopic(_game.TopicId);
        if (_topic == null)
        {
            Log.Warning("GameLauncherScreen: Unable to get topic value object.");
            return;
        }
        // Must precede the button setup below, which reads the topic type: after a swap the topic
        // is a PRACTICE one, so the challenge button is hidden and Play reads BEGIN_TUTORIAL.
        SwapInPractice(data);

        ChildObject("BackButton")?.SetActive(_topic.topicType != TopicTypes.PLACEMENT);
        var challengeable = Config.hasChallenges && _topic.topicType != TopicTypes.PRACTICE &&
                            _topic.topicType != TopicTypes.PLACEMENT;
        // Two separate rules: the topic type and the configuration decide whether the button is
        // visible, while offline mode only makes it unresponsive.
        challengeFriendButton?.SetActive(challengeable);
        var challenge = challengeFriendButton?.GetComponent<Button>();
        if (challenge != null) challenge.Interactable = !_state.OfflineMode;
        Child<LocalisationGetterTMP>("PlayButton/Text")?.ChangeText(
            _topic.topicType == TopicTypes.PRACTICE ? "BEGIN_TUTORIAL" : "SCR_GLCHR_PLAY_BUTTON");
        _genGameBtn?.SetData(_game, null);

        _stage = data.GetStage(_game.StageId);
        if (_stage == null)
        {
            Log.Warning("GameLauncherScreen: Unable to get stage (template) value object.");
            return;
        }
        descriptionText?.ChangeText(_stage.Description);
        ShowTags(_topic.Tags);
    }

    /// <summary>
    /// The first time a template is met (no activity of it has a progress record), the first practice activity of
    /// that template takes the chosen one's place and the chosen topic is remembered for after the tutorial.
    /// </summary>
    private void SwapInPractice(Data data)
    {
        var games = data.GetGames();
        // One progress record on any activity of the same stage is enough to count the template as
        // met, even if the chosen activity itself was never played.
        if (games.Any(g => g.UserGame != null && g.StageId == _game!.StageId)) return;
        foreach (var candidate in games)
        {
            if (candidate.StageId != _game!.StageId) continue;
            var topic = data.GetTopic(candidate.TopicId);
            // A topic that is not found gives null here, which differs from PRACTICE, so such a
            // candidate is passed over as well.
            if (topic?.topicType != TopicTypes.PRACTICE) continue;
            // The chosen topic has to be stored before _topic is overwritten below, or the
            // practice topic would be remembered instead. The State's current game is changed too,
            // so that it agrees with the fields here.
            _state!.postPracticeTopic = _topic;
            _state.SetCurrentGame(candidate);
            _game = candidate;
            _topic = topic;
            return;
        }
    }

    private void ShowTags(List<string> tags)
    {
        // Without tags the scrolling panel stays hidden, as Reset left it.
        if (tags.Count == 0 || tagPanel == null) return;
        scrollingTagPanel?.SetActive(true);
        foreach (var tag in tags)
        {
            if (tagPrefab == null) break;
            var chip = tagPrefab.Instantiate(tagPanel.Transform);
            var label = chip.GetComponentInChildren<Text>();
            if (label != null) label.Value = tag;
        }
        scrollingTagPanel?.GetComponent<ScrollRect>()?.ScrollToStart();
    }

    public void Reset()
    {
        ClearTagList();
        // The score is set to 0 and not to -1, because the screens shown after a game take -1 as
        // "no result" and go straight home.
        _state!.CurrentScore = 0;
        scrollingTagPanel?.SetActive(false);
    }

    public void ClearTagList()
    {
        if (tagPanel != null) ClearPanel(tagPanel);
    }

    public void OnClickPlayGame()
    {
        _audio?.PlaySfx(Sfxs.CLICK_BUTTON);
        if (_game == null) return;
        // The created challenge is moved, not copied: clearing it afterwards means the next launch
        // gets null unless another challenge has been created in between.
        _state!.CurrentChallenge = _state.CreatedChallenge;
        _state.CreatedChallenge = null;
        Analytic.Instance.LogFirebaseEvent("ActivityLaunch", "UserLaunchedActivity", _topic?.Name ?? "");
        _screen!.LaunchGame(_game);
    }

    public void OnClickChallengeFriend()
    {
        _audio?.PlaySfx(Sfxs.CLICK_BUTTON);
        // Open sets the button's state only once per opening, so a connection lost while the
        // screen is showing is caught here.
        if (_state!.OfflineMode)
        {
            PopupMessage(Lang("SCR_OFFLINE_NOTICE"));
            return;
        }
        _screen!.GoTo(ScreenNames.CREATE_CHALLENGE, true);
    }

    public void OnClickBack()
    {
        _audio?.PlaySfx(Sfxs.CLICK_BUTTON);
        _screen!.Back(false);
    }
}
