/*
 * Open goes home when there is no score; otherwise Reset fills the board and the face, and the
 * three side buttons follow offline mode. Score, game and topic are read from the shared State
 * when they are needed, so the screen holds no result of its own. Posting and unlocking put up a
 * blocking popup and report through a callback, which has to take the popup down again. Whether or
 * not a topic is unlocked, OnClickNext finishes in GoHome, which also ends the post-game state.
 */
using Vantro.Service;

namespace Vantro.Controller.Main;

/// <summary>
/// The last screen of the post-game road: the board and face again, posting the score to the wall, sharing it,
/// challenging someone on the same activity, and Next, which unlocks the topic the content names as next and
/// goes home.
/// </summary>
public class GameOverShareScreen : Screen
{
    private SceneObject? _scorePanel;
    private SceneObject? _speechPanel;
    private Button? _postButton;
    private Button? _challengeButton;
    private Button? _shareButton;
    /// <summary>
    /// Both boards are created once in Initialize and refilled by each Reset. They stay null when
    /// the panel or the template is missing, and the calls on them are then skipped.
    /// </summary>
    private Scoreboard? scoreScript;
    private Speechboard? speechScript;
    private Audio? _audio;
    private Service.Screen? _screen;
    private State? _state;
    private Service.Profile? _profile;

    public override void Initialize()
    {
        if (initialized) return;
        _audio = Audio.Instance;
        _screen = Service.Screen.Instance;
        _state = State.Instance;
        _profile = Service.Profile.Instance;
        _scorePanel = ChildObject("ScorePanel");
        _speechPanel = ChildObject("SpeechPanel");
        _postButton = Child<Button>("ButtonsPanel/PostButton");
        _challengeButton = Child<Button>("ButtonsPanel/ChallengeButton");
        _shareButton = Child<Button>("ButtonsPanel/ShareButton");
        if (_scorePanel != null)
            scoreScript = Platform.Templates.Template.Load("Prefabs/Menu/Main/Scoreboard")?.Instantiate(_scorePanel.Transform).GetComponent<Scoreboard>();
        if (_speechPanel != null)
            speechScript = Platform.Templates.Template.Load("Prefabs/Menu/Main/Speechboard")?.Instantiate(_speechPanel.Transform).GetComponent<Speechboard>();
        // Only a first text: on each opening that has a score, Reset replaces it with the speech
        // for that score.
        speechScript?.ChangeText("SCR_GOVER_SPEECH_SHARE");
        foreach (var name in new[] { "ButtonsPanel/PostButton", "ButtonsPanel/ChallengeButton", "ButtonsPanel/ShareButton", "NextButton" })
            SetFont(Child<Text>(name + "/Text"));
        foreach (var button in new[] { _postButton, _challengeButton, _shareButton }) SetSecondaryButtonColors(button);
        SetButtonColors(Child<Button>("NextButton"));
        AddEasyTween(GetComponent<PanelTween>());
        foreach (var name in new[] { "ScorePanel", "SpeechPanel", "ButtonsPanel/PostButton", "ButtonsPanel/ChallengeButton", "ButtonsPanel/ShareButton", "NextButton" })
            AddEasyTween(Child<PanelTween>(name));
        initialized = true;
    }

    /// <summary>The speech board, for the flow tests.</summary>
    internal Speechboard? Speech => speechScript;

    public override void Open()
    {
        if (!initialized) Initialize();
        // Tested before Reset, so that -1 is never shown on the board or turned into a fraction.
        if (_state!.CurrentScore == -1)
        {
            _screen!.ClearHistory();
            _screen.GoTo(ScreenNames.HOME, true);
            return;
        }
        Reset();
        Animate();
        // Offline mode disables these three only; Next stays usable, so the learner can still
        // leave the screen.
        foreach (var button in new[] { _postButton, _challengeButton, _shareButton })
            if (button != null) button.Interactable = !_state.OfflineMode;
    }

    public void Reset()
    {
        scoreScript?.SetData(_state!.CurrentScore, _profile!.GetCoinsBalance(), _profile.GetExpBalance());
        var fraction = ScoreBands.Fraction(_state!);
        speechScript?.ChangeExpression(fraction);
        speechScript?.ChangeText(ScoreBands.ShareSpeech(fraction));
    }

    public void OnClickWall()
    {
        _audio?.PlaySfx(Sfxs.CLICK_BUTTON);
        var data = Data.Instance;
        var game = _state!.GetCurrentGame();
        // The wall post names the topic by its import id. When the game or its topic is not found
        // the id becomes -1, and the post is sent with that value.
        var importId = (game == null ? null : data.GetTopic(game.TopicId))?.ImportId ?? -1;
        PopupBlocker(Lang("SCR_GOVER_SHAREWALL_PENDING"));
        Service.Newsfeed.Instance.PostScoreToWall(_state.CurrentScore, importId, (success, code) =>
        {
            // The blocker is hidden before the error message opens; the other way round, PopupHide
            // would come after the message and could act on it.
            PopupHide();
            if (!success) PopupMessage(GetError(code, false));
        });
    }

    public void OnClickShare()
    {
        _audio?.PlaySfx(Sfxs.CLICK_BUTTON);
        var topic = _state!.CurrentTopic;
        // Without a topic name the plain message is shared. Otherwise the score fills the first
        // placeholder and the topic name the second, so translations of the scored text depend on
        // this order.
        var text = string.IsNullOrEmpty(topic?.Name)
            ? Lang("SCR_GOVER_SHARE_MESSAGE")
            : Utility.Format(Lang("SCR_GOVER_SHARE_MESSAGE_SCORED"), _state.CurrentScore, topic.Name);
        NativeAPI.Instance.PostText(Lang("SCR_GOVER_SHARE_TITLE"), text);
    }

    public void OnClickChallenge()
    {
        _audio?.PlaySfx(Sfxs.CLICK_BUTTON);
        _screen!.GoTo(ScreenNames.CREATE_CHALLENGE, true);
    }

    /// <summary>
    /// Unlocks the topic named as next: its own record is updated (made when missing), so a record the learner
    /// already had keeps its backend id, last play and sequence date.
    /// </summary>
    public void OnClickNext()
    {
        _audio?.PlaySfx(Sfxs.CLICK_BUTTON);
        // The blocker stays up while the record is being saved; GoHome takes it down on each way
        // out of this method.
        PopupBlocker(Lang("UNLOCK_NEXT_TOPIC"));
        var data = Data.Instance;
        var current = _state!.CurrentTopic == null ? null : data.GetTopic(_state.CurrentTopic.Id);
        // An empty next id and an id unknown to Data are treated alike: a warning is logged,
        // nothing is unlocked and the learner goes home.
        var next = string.IsNullOrEmpty(current?.NextTopicId) ? null : data.GetTopic(current.NextTopicId);
        if (next == null)
        {
            Log.Warning("GameOverShareScreen: Failed to unlock next topic.");
            GoHome();
            return;
        }
        var record = data.GetOrCreateUserTopic(next);
        // The record is changed before it is handed to UpdateUserTopicOnGS, which gets the new
        // values through it. Only these two values are set, which is what preserves the rest of an
        // existing record.
        record.unlocked = 1;
        record.updatedDate = WallClock.UtcNow;
        // Going home waits for the answer, so this save is over before the home screen is
        // requested. A failure is only logged and does not hold the learner here.
        data.UpdateUserTopicOnGS(record, (success, _) =>
        {
            if (!success) Log.Warning("GameOverShareScreen: Failed to unlock next topic.");
            GoHome();
        });
    }

    private void GoHome()
    {
        // Cleared before GoTo, so that the home screen opens with the post-game state already
        // ended.
        _state!.PostGame = false;
        PopupHide();
        _screen!.GoTo(ScreenNames.HOME, true);
    }
}
