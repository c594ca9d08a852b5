/*
 * Takes a finished game's result from the engine into the shared State, has the backend record it,
 * then plays or skips a timed reveal of the board. Open starts the chain and each later step runs
 * from the callback of the one before: topic unlocking, SubmitResults, StartAnimation, then nested
 * tweens that end in RevealNext. Offline play goes straight from Open to the animation, and a
 * survey goes straight to submission and then to the skipped end state. OnClickSkip can cut in at
 * any point, so skippedAnimation tells a late callback not to animate. Open must record formerXp
 * before anything is submitted, because OnClickNext compares it with the new balance to choose the
 * next screen.
 */
using Vantro.Service;
using Vantro.ValueObject;

namespace Vantro.Controller.Main;

/// <summary>
/// The screen after a finished game: reads the result from the question engine, unlocks and recommends topics,
/// completes the activity response, submits XP and coins (or the challenge score), animates the board and leads
/// on to the level-up, reward or share screen. Every backend step runs behind the blocking notice; a failed step
/// shows its message and sends nothing further, and Skip still reveals the board and Next.
/// </summary>
public partial class GameOverSummaryScreen : Screen
{
    public delegate void GenericResponseDelegate(bool successful, string message);

    private const string ProgressSeparator = "<#d9d9d9>,   </color>";

    public SceneObject? scorePanel;
    public Template? scoreboardPrefab;
    public SceneObject? playAgainText;
    public SceneObject? speechPanel;
    public Template? speechboardPrefab;
    public SceneObject? normalProgressPanel;
    public Text? normalProgressText;
    public SceneObject? nextButton;
    public SceneObject? skipButton;
    public Text? debugText;

    /// <summary>
    /// Set by OnClickSkip and cleared only by Reset, so a submission callback that arrives after
    /// the skip finds it set and starts no tweens.
    /// </summary>
    private bool skippedAnimation;
    /// <summary>
    /// Stays null when its template or panel is not assigned, which is why calls on it are
    /// null-conditional.
    /// </summary>
    private Scoreboard? _scoreboard;
    private Speechboard? _speechboard;
    private Question[] _inProgress = [];
    private Topic? _topic;
    /// <summary>
    /// The score, coins and XP here are the end values of the counters, refilled by ReadTargets
    /// just before they are shown.
    /// </summary>
    private int _score;
    private int _coins;
    private int _exp;
    /// <summary>
    /// XP balance as it stood when the screen opened, kept as the baseline for the level-up check.
    /// </summary>
    private int formerXp;

    private Audio? _audio;
    private Service.Screen? _screen;
    private Data? _data;
    private State? _state;
    private MentaraEngine? _engine;
    private Service.Challenge? _challenge;
    private Service.Profile? _profile;

    /// <summary>
    /// Fetches the services that later methods dereference with "!", so this has to run before
    /// Open, SubmitResults or a button handler.
    /// </summary>
    protected override void Awake()
    {
        base.Awake();
        _audio = Audio.Instance;
        _screen = Service.Screen.Instance;
        _data = Data.Instance;
        _state = State.Instance;
        _engine = MentaraEngine.Instance;
        _challenge = Service.Challenge.Instance;
        _profile = Service.Profile.Instance;
        if (scoreboardPrefab != null && scorePanel != null)
            _scoreboard = scoreboardPrefab.Instantiate(scorePanel.Transform).GetComponent<Scoreboard>();
        if (speechboardPrefab != null && speechPanel != null)
            _speechboard = speechboardPrefab.Instantiate(speechPanel.Transform).GetComponent<Speechboard>();
        _speechboard?.ChangeText("SCR_GOVER_SPEECH_SUMMARY");
        SetButtonColors(nextButton?.GetComponent<Button>());
        var playAgain = playAgainText?.GetComponent<Text>();
        if (playAgain != null)
        {
            SetFont(playAgain);
            playAgain.Color = Config.fontColorPrimary;
        }
    }

    public override void Initialize()
    {
        // Without this guard a second call would register the panel tween again.
        if (initialized) return;
        AddEasyTween(GetComponent<PanelTween>());
        initialized = true;
    }

    /// <summary>The speech board's key and the shown face, for the flow tests and the share screen alike.</summary>
    internal Speechboard? Speech => _speechboard;

    /// <summary>
    /// False while _topic is null, so it gives a meaningful answer only after Open has looked the
    /// topic up.
    /// </summary>
    private bool IsSurvey => _topic?.topicType == TopicTypes.SURVEY;

    public override void Open()
    {
        var state = _state!;
        state.PostGame = true;
        Tile.Instance.gamesPlayedToday = -1;
        Tile.Instance.nextGame = null;
        // Must be read before any submission: afterwards the balance may include this game's XP
        // and a level-up would go unnoticed.
        formerXp = _profile!.GetExpBalance();
        _profile.UpdateWallpaper(_profile.GetWallpaper());
        // A score of -1 means there is no result to show, so the learner is sent home before any
        // panel is touched or request made.
        if (state.CurrentScore == -1)
        {
            GoToScreen(ScreenNames.HOME);
            return;
        }
        // Clears the skip flag and hides the panels before the first backend step, so nothing from
        // an earlier result shows while requests run.
        Reset();
        // Looks the topic up again by id so that the content's own instance is used; the survey
        // branch compares that instance by reference with the engine's loaded topic.
        _topic = state.CurrentTopic == null ? null : _data!.GetTopic(state.CurrentTopic.Id);
        if (_topic == null)
        {
            // A result without a topic of the content (the content changed, or the game set none) has nothing to
            // unlock or submit against; the learner goes home rather than into a half-filled summary.
            Log.Warning("GameOverSummaryScreen: The played topic is not in the content; going home.");
            GoToScreen(ScreenNames.HOME);
            return;
        }
        var engine = _engine!;
        if (IsSurvey)
        {
            Log.Info("This is a survey topic, so no need to unlock topics based on your score.");
            // The survey's own result, never the previous game's: the engine's, when it holds this survey.
            var played = ReferenceEquals(engine.GetLoadedTopic(), _topic);
            // If the engine holds another topic, all three values become 0, and the submission
            // then reports 0 percent.
            state.CurrentScore = played ? engine.GetScore() : 0;
            state.CurrentPointsCorrect = played ? engine.GetPointsCorrect() : 0;
            state.CurrentPointsTotal = played ? engine.GetPointsTotal() : 0;
            SubmitResults(true, "");
            return;
        }

        _inProgress = engine.GetInProgressQuestions();
        var progress = string.Join(ProgressSeparator, _inProgress.Select(GetFocusAnswer));
        if (normalProgressText != null)
            normalProgressText.Value = progress.Length > 0 ? progress : Lang("SCR_GOVER_SUM_RESULT_ALL_DONE");

        state.CurrentScore = engine.GetScore();
        // A placement test is measured against its number of questions, other topics against their
        // total points. The same total later divides the correct points in CorrectPercent.
        state.CurrentPointsTotal = _topic.topicType == TopicTypes.PLACEMENT ? engine.GetNumberOfQuestions() : engine.GetPointsTotal();
        state.CurrentPointsCorrect = engine.GetPointsCorrect();
        var fraction = ScoreBands.Fraction(state);
        _speechboard?.ChangeExpression(fraction);
        _speechboard?.ChangeText(ScoreBands.SummarySpeech(fraction));

        // Offline nothing is unlocked or submitted; the board animates at once from the local
        // score and the balances the profile already holds.
        if (state.OfflineMode)
        {
            StartAnimation();
            return;
        }
        PopupBlocker(Lang("DATA_UPDATE"));
        if (_topic.topicType != TopicTypes.PLACEMENT)
        {
            // A game without any answer (0 of 0) unlocks as a score of 0; its board keeps the top band.
            UnlockTopics(float.IsNaN(fraction) ? 0f : fraction);
            return;
        }
        // Submission waits for the placement unlock to call back, but ignores both reported values
        // and goes ahead either way.
        Service.Placement.Instance.UnlockPlacementTopics((_, _) => SubmitResults(true, ""));
    }

    /// <summary>
    /// Any focus other than "text1", including a missing topic, selects Text2.
    /// </summary>
    public string GetFocusAnswer(Question question) => _topic?.Focus == "text1" ? question.Text1 : question.Text2;

    public void Reset()
    {
        skippedAnimation = false;
        // Reactivates panels that a skip or a survey summary switched off; a later fade only
        // changes alpha and could not bring an inactive panel back.
        foreach (var panel in new[] { scorePanel, speechPanel, normalProgressPanel, nextButton, skipButton, playAgainText })
            panel?.SetActive(true);
        // The skip button is left out because it must be visible and tappable from the start.
        foreach (var panel in new[] { playAgainText, scorePanel, speechPanel, normalProgressPanel, nextButton })
            SetAlpha(panel, 0);
        SetTappable(nextButton, false);
        SetAlpha(skipButton, 1);
        SetTappable(skipButton, true);
        if (normalProgressText != null) normalProgressText.Value = "";
        _scoreboard?.SetData(0, 0, 0);
    }

    // ---- submission ------------------------------------------------------------------------------------------------

    public void SubmitResults(bool successful, string message)
    {
        // The message goes to the log only; the learner sees a general error, and neither the
        // submission nor the animation starts.
        if (!successful)
        {
            Log.Warning("Failed to set a recommended topic even though it exists. Please investigate. Message:\n" + message);
            PopupMessage(Lang("DATA_UPDATE_ERROR"));
            return;
        }
        PopupBlocker(Lang("DATA_UPDATE"));
        var state = _state!;
        var game = state.GetCurrentGame();
        var response = game?.ActivityResponse;
        // Also catches a missing current game, so game can be used with "!" in the callbacks
        // below.
        if (response == null)
        {
            PopupMessage(Lang("SVC_SAVE_ACTIVITY_RESPONSE_FAILED"));
            Log.Warning("Activity response should not be null in this situation. Please investigate.");
            return;
        }
        // The response is filled in before the update call so that the request carries the final
        // values.
        response.Complete = true;
        response.Score = state.CurrentScore;
        // Fractions are cut, not rounded: 2 correct of 3 gives 66.67 and is stored as 66.
        response.CorrectPercent = CorrectPercent(state.CurrentPointsCorrect, state.CurrentPointsTotal);
        if (state.CurrentPointsTotal <= 0)
            Log.Warning("GameOverSummaryScreen: CurrentPointsTotal appears to be 0. Is this intentional? (is this a survey topic?)");
        _data!.UpdateActivityResponse(response, (saved, _) =>
        {
            if (!saved)
            {
                PopupMessage(Lang("SVC_SAVE_ACTIVITY_RESPONSE_FAILED"));
                return;
            }
            // Held in a local so that the callback can tell whether the current challenge is still
            // the one submitted here. Without a challenge, or with a score of -1, the ordinary
            // result is submitted instead.
            var challenge = state.CurrentChallenge;
            if (challenge == null || state.CurrentScore == -1)
            {
                PopupBlocker(Lang("SCR_GOVER_COMPLETE_GAME_PENDING"));
                _data.SubmitResult(game!.Experience, game.Coins, (submitted, _) =>
                {
                    // Hiding comes first so that it removes the pending notice and not the failure
                    // message that may follow.
                    PopupHide();
                    if (submitted) StartAnimation();
                    else PopupMessage(Lang("SCR_GOVER_COMPLETE_GAME_FAILED"));
                });
                return;
            }
            PopupBlocker(Lang("SCR_GOVER_UPDATE_SCORE_PENDING"));
            // Replaces the whole score list with this one result. The call below sends the
            // challenge's coins, not the game's, along with the game's experience.
            challenge.Scores = [new Result { Score = state.CurrentScore }];
            _challenge!.UpdateChallenge(game!.Experience, challenge.Coins, challenge, (submitted, code) =>
            {
                // The play has been handed to its challenge: a later game must not submit to it again.
                if (ReferenceEquals(state.CurrentChallenge, challenge)) state.CurrentChallenge = null;
                PopupHide();
                if (submitted) StartAnimation();
                else PopupMessage(GetError(code, true));
            });
        });
    }

    /// <summary>Correct over total in whole percent, single precision, truncated; 0 without a positive total.</summary>
    internal static int CorrectPercent(int correct, int total) =>
        total <= 0 ? 0 : (int)((float)correct / (float)total * 100f);

    // ---- animation -------------------------------------------------------------------------------------------------

    // The schedule's delays and durations, in seconds.
    private const float ScoreFadeDelay = 1f, ScoreFadeTime = 0.5f;
    /// <summary>
    /// Each delay counts from the end of the step before. From StartAnimation, the panel fades in
    /// from 1 to 1.5 s, the score counts from 2.5 to 3.5 s, speech fades from 4 to 4.25 s and the
    /// play-again text from 4.75 to 5 s.
    /// </summary>
    private const float ScoreTickDelay = 1f, ScoreTickTime = 1f;
    private const float BalanceTickTime = 0.5f;
    private const float SpeechFadeDelay = 0.5f, SpeechFadeTime = 0.25f;
    private const float PlayAgainFadeDelay = 0.5f, PlayAgainFadeTime = 0.25f;
    private const float ProgressFadeDelay = 0.25f, ProgressFadeTime = 0.25f;
    private const float NextFadeDelay = 0.25f, NextFadeTime = 0.25f;
    private const float SkipFadeTime = 0.25f;

    public void StartAnimation()
    {
        if (skippedAnimation) return;
        // A survey has no board to animate, so it jumps to the skipped end state, which finishes
        // with the survey summary.
        if (IsSurvey)
        {
            OnClickSkip();
            return;
        }
        // Read here, after the submission has called back, so the counters run to the balances
        // held at that moment.
        ReadTargets();
        Step(0, 1, ScoreFadeDelay, ScoreFadeTime, Ease.OutExpo, v => SetAlpha(scorePanel, v), () =>
        {
            // Only this counter continues the chain. It ends 2 s after the fade, well after the
            // coins and XP at 0.5 s, so speech never appears while a number is still moving. Half
            // values go to the even number: 5 at 0.5 shows 2, 7 at 0.5 shows 4.
            Step(0, 1, ScoreTickDelay, ScoreTickTime, Ease.OutCubic, v => _scoreboard?.ChangeScore(Tick(_score, v)), FadeSpeech);
            Step(0, 1, 0, BalanceTickTime, Ease.OutCubic, v => _scoreboard?.ChangeCoins(Tick(_coins, v)), null);
            Step(0, 1, 0, BalanceTickTime, Ease.OutCubic, v => _scoreboard?.ChangeExp(Tick(_exp, v)), null);
        });
    }

    private void FadeSpeech() =>
        Step(0, 1, SpeechFadeDelay, SpeechFadeTime, Ease.OutExpo, v => SetAlpha(speechPanel, v), () =>
            Step(0, 1, PlayAgainFadeDelay, PlayAgainFadeTime, Ease.OutExpo, v => SetAlpha(playAgainText, v), () =>
            {
                // OnClickSkip tests the same flag, so the animated and the skipped ending show the
                // same panels.
                if (Config.notYetVisible)
                    Step(0, 1, ProgressFadeDelay, ProgressFadeTime, Ease.OutExpo, v => SetAlpha(normalProgressPanel, v), RevealNext);
                else RevealNext();
            }));

    private void RevealNext()
    {
        // Next accepts taps from the first update above 0, before it is fully opaque, while Skip
        // stops accepting them as soon as its own fade begins.
        Step(0, 1, NextFadeDelay, NextFadeTime, Ease.OutExpo, v =>
        {
            SetAlpha(nextButton, v);
            if (v > 0) SetTappable(nextButton, true);
        }, null);
        Step(1, 0, 0, SkipFadeTime, Ease.OutExpo, v =>
        {
            SetAlpha(skipButton, v);
            if (v < 1) SetTappable(skipButton, false);
        }, null);
    }

    private void Step(float from, float to, float delay, float duration, Ease ease, Action<float> update, Action? done)
    {
        // The tween is tied to this screen's SceneObject, which is what lets OnClickSkip stop
        // every step with one StopAll call.
        var tween = Tweener.Value(SceneObject, from, to, duration, update).SetDelay(delay).SetEase(ease);
        if (done != null) tween.OnComplete(done);
    }

    /// <summary>A tick's shown number: the target times the eased value, rounded half to even.</summary>
    internal static int Tick(int target, float v) => (int)MathF.Round(target * v, MidpointRounding.ToEven);

    private void ReadTargets()
    {
        _score = _state!.CurrentScore;
        _coins = _profile!.GetCoinsBalance();
        _exp = _profile.GetExpBalance();
    }

    public void OnClickSkip()
    {
        _audio?.PlaySfx(Sfxs.CLICK_BUTTON);
        skippedAnimation = true;
        // Running tweens must stop before the final values are set, or their next update would
        // overwrite them.
        Tweener.StopAll(SceneObject);
        skipButton?.SetActive(false);
        SetAlpha(skipButton, 0);
        SetTappable(skipButton, false);
        // Needed again because Skip can be tapped before StartAnimation has run, when the fields
        // still hold zeros or an earlier game's values.
        ReadTargets();
        nextButton?.SetActive(true);
        SetAlpha(nextButton, 1);
        SetTappable(nextButton, true);
        scorePanel?.SetActive(true);
        SetAlpha(scorePanel, 1);
        _scoreboard?.SetData(_score, _coins, _exp);
        foreach (var panel in new[] { playAgainText, speechPanel })
        {
            panel?.SetActive(true);
            SetAlpha(panel, 1);
        }
        normalProgressPanel?.SetActive(Config.notYetVisible);
        if (Config.notYetVisible) SetAlpha(normalProgressPanel, 1);
        // Has to come last, since it hides the score and speech panels that the lines above have
        // just shown.
        if (IsSurvey) ShowSurveySummary();
    }

    private void ShowSurveySummary()
    {
        foreach (var panel in new[] { scorePanel, speechPanel, normalProgressPanel, skipButton }) panel?.SetActive(false);
        playAgainText?.SetActive(true);
        SetAlpha(playAgainText, 1);
        nextButton?.SetActive(true);
        SetAlpha(nextButton, 1);
        SetTappable(nextButton, true);
        // The callback is empty, so the outcome of creating the news entry does not affect the
        // screen.
        Service.Newsfeed.Instance.CreateNews(Lang("SURVEY_COMPLETE_TITLE"), Lang("SURVEY_COMPLETE_TEXT"), (_, _) => { });
    }

    // ---- leaving ---------------------------------------------------------------------------------------------------

    public void OnClickNext()
    {
        _audio?.PlaySfx(Sfxs.CLICK_BUTTON);
        if (IsSurvey)
        {
            GoToScreen(ScreenNames.HOME);
            return;
        }
        // Levelling up takes precedence: the reward check below is not reached in that case.
        if (LevelledUp(_data!.GetLeveling(), formerXp, _profile!.GetExpBalance()))
        {
            Log.Info("Player has leveled up, fire the level up screen.");
            GoToScreen(ScreenNames.LEVEL_UP);
            return;
        }
        var topic = _state!.CurrentTopic == null ? null : _data.GetTopic(_state.CurrentTopic.Id);
        // Offline the result was not submitted, so there is no reward to claim yet (it is offered after a later game).
        var reward = !_state.OfflineMode && RewardCodes.Unowned(topic).Count > 0;
        GoToScreen(reward ? ScreenNames.REWARD_SCREEN : ScreenNames.GAMEOVER_SHARE);
    }

    /// <summary>Whether the XP crossed the first level threshold above the XP held before the game.</summary>
    internal static bool LevelledUp(IEnumerable<Leveling> levels, int formerXp, int currentXp)
    {
        // Takes the first match in sequence, so the levels must be in ascending order. With
        // thresholds 100 and 250, going from 90 to 120 XP crosses 100 and returns true, while 120
        // to 240 stays below 250 and returns false. Above the highest level the threshold falls
        // back to 0, which gives false for any XP that is not negative.
        var threshold = levels.FirstOrDefault(l => l.value > formerXp)?.value ?? 0;
        return formerXp < threshold && currentXp >= threshold;
    }

    public void GoToScreen(string key)
    {
        // Clearing the history first keeps the learner from navigating back into a summary that
        // has already been handled.
        _screen!.ClearHistory();
        _screen.GoTo(key, true);
    }

    // ---- canvas groups ---------------------------------------------------------------------------------------------

    private static void SetAlpha(SceneObject? panel, float alpha)
    {
        var group = panel?.GetComponent<CanvasGroup>();
        // A missing panel, or one without a CanvasGroup, is silently left as it is.
        if (group != null) group.Alpha = alpha;
    }

    private static void SetTappable(SceneObject? panel, bool tappable)
    {
        var group = panel?.GetComponent<CanvasGroup>();
        if (group == null) return;
        // Both flags change together because alpha alone does not stop a transparent button from
        // receiving taps.
        group.BlocksRaycasts = tappable;
        group.Interactable = tappable;
    }
}
