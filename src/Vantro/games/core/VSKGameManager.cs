using Platform.Device;
using Vantro.Controller.Overlay;
using Vantro.Service;
using Vantro.ValueObject;
using PlatformResources = Platform.Resources.Resources;
using SceneManager = Platform.Runtime.SceneManager;

/// <summary>
/// The base of the five game managers: the start of a game scene (content data, the practice video, the game data
/// and the number of rounds), the answer of each round (to the engine of the topic, with the time taken, marked on
/// the progress bar), the practice and placement thresholds, the end of the game and the ways out (exit
/// confirmation, end of practice, info panel), and the round's life cycle: one <see cref="Phase"/> (starting,
/// preparing, showing, playing, result, game over) with the learner's pause and the info panel on top, which the
/// round clock, the board's input (<see cref="IBoardInput"/>), the pause and info buttons and the game's own
/// per-frame work (<see cref="PlayFrame"/>) follow. The game types give their board, rules and pacing through the
/// virtual operations. Everything runs on the main thread; pacing is by the scene's delayed calls, which end with
/// the scene. The exit confirmation leaves the round running.
/// </summary>
public class VSKGameManager : Behaviour
{
    public const string AUDIO_FOLDER = "vsk";
    public const string MENU_SCENE = "menu";
    /// <summary>Where the item templates of every asset package are.</summary>
    public const string ITEMS_PATH = "Prefabs/vsk_common/items";

    /// <summary>The decoys a sequence game asks of the engine with each question.</summary>
    public const int DECOYS = 3;

    /// <summary>Seconds from a sequence game's result to its next round.</summary>
    public const float NEXT_ROUND_DELAY = 5f;

    /// <summary>Milliseconds spent on the current question since the last <see cref="ResetTimer"/>.</summary>
    public static float timeTaken;

    protected Audio? _audio;

    public Question? currentQuestion;

    /// <summary>The round's phase; only the base moves it on.</summary>
    public GamePhase Phase { get; private set; } = GamePhase.Starting;

    private bool pausedByLearner;
    private bool infoShown;

    /// <summary>True while the round clock must not run: outside play, paused by the learner, or under the info panel.</summary>
    public bool pause => Phase != GamePhase.Playing || pausedByLearner || infoShown;

    /// <summary>The board takes input exactly while the clock runs.</summary>
    public bool BoardLive => !pause;

    /// <summary>What plays only while the round is live; the game type sets it when its scene starts.</summary>
    protected IBoardInput? boardInput;

    public int questionCounter;
    public int noOfQuestions;
    public string videoFileName = "";
    public InfoView? InfoView;
    public Button? PauseButton;
    public Button? InfoButton;
    public SceneObject? confirmOverlay;
    public ConfirmPopup? confirmPopup;
    public Button? ExitButton;
    public Button? EndPracticeButton;
    public ProgressBar? progressBar;
    public bool showingHelp;

    /// <summary>The board of the games that lay their items out on a grid.</summary>
    public GridController? GridController;

    /// <summary>The round counter of the scene, when it shows one; the base sets its total and the current round.</summary>
    public RoundCounter? RoundCounter;

    /// <summary>The lives of a game that has them, whole again at every round.</summary>
    public LivesCounter? LivesCounter;

    public MessageViewController? MessageViewController;

    /// <summary>The learner's pause overlay and its resume button.</summary>
    public SceneObject? PauseView;

    public Button? ResumeButton;

    /// <summary>The fade between rounds of the games that have one (<see cref="TransitionToNewRound"/>).</summary>
    public Fade? Fade;

    /// <summary>The parser of round descriptions and the item loader, both on the manager's object.</summary>
    protected DynamicObjectParser? dynamicObjectParser;
    protected AssetsLoader? assetsLoader;

    static VSKGameManager() => Engine.Resetting += () => timeTaken = 0;

    // ---- start of the scene ---------------------------------------------------------------------------------------

    /// <summary>Finds the manager's round-description parser and item loader and points the loader at the items.</summary>
    protected void FindContentParts()
    {
        dynamicObjectParser = GetComponent<DynamicObjectParser>();
        assetsLoader = GetComponent<AssetsLoader>();
        if (assetsLoader != null) assetsLoader.AssetsMainPath = ITEMS_PATH;
    }

    /// <summary>First step of a game type's start: the game sounds, the hidden exit confirmation, the exit button.</summary>
    public void Initialize()
    {
        _audio = Audio.Instance;
        _audio?.AddAudioFolder(AUDIO_FOLDER);
        if (confirmOverlay != null)
        {
            confirmOverlay.SetActive(false);
            var popup = confirmOverlay.Transform.Find("ConfirmPopup")?.SceneObject;
            confirmPopup = popup?.GetComponent<ConfirmPopup>();
            popup?.SetActive(true);
        }
        ExitButton?.OnClick.AddListener(Exit);
    }

    /// <summary>
    /// The last steps of a game's start: the pause button pauses, the resume button resumes, the info button opens
    /// the info panel, the buttons and the board are off until the first round plays, and the game starts.
    /// </summary>
    protected void BindButtonsAndStart()
    {
        PauseButton?.OnClick.AddListener(() => PauseGame(true));
        ResumeButton?.OnClick.AddListener(() => PauseGame(false));
        InfoButton?.OnClick.AddListener(ShowInfoView);
        SetPhase(GamePhase.Starting);
        StartWhenDataReady();
    }

    /// <summary>Starts the game now when the content is loaded, else once it has loaded (a failure is logged).</summary>
    protected void StartWhenDataReady()
    {
        var data = Data.Instance;
        if (data.GetDataInitialised())
        {
            InitializeGame();
            return;
        }
        data.InitialiseData((success, message) =>
        {
            if (success) InitializeGame();
            else Log.Warning("Initialize Data " + message);
        });
    }

    public void InitializeGame()
    {
        var topic = State.Instance.CurrentTopic;
        if (topic != null)
        {
            var practice = topic.topicType == TopicTypes.PRACTICE;
            EndPracticeButton?.SceneObject.SetActive(practice);
            if (practice)
            {
                PlayInstructionVideo(true);
                return;
            }
        }
        PrepareData();
    }

    public void PlayInstructionVideo(bool isIntro)
    {
        MoviePlayer.AfterVideo after = isIntro ? EndIntroductionVideo : EndVideo;
        var player = MoviePlayer.Instance;
        if (player == null)
        {
            Log.Warning("No video player in the scene: the instruction video is skipped.");
            after();
            return;
        }
        player.PlayVideo(videoFileName, 3, after, DeviceOrientation.Portrait);
    }

    public void EndIntroductionVideo() => PrepareData();

    public void EndVideo()
    {
    }

    public void PrepareData()
    {
        VSKDataManager.Instance().LoadVSKData((successful, message) =>
        {
            if (!successful)
            {
                Log.Warning("Cant load Description file " + message);
                return;
            }
            showingHelp = false;
            questionCounter = 0;
            var topic = State.Instance.CurrentTopic;
            if (topic == null)
            {
                EndGameEarly("there is no current topic");
                return;
            }
            if (UsesAssessmentEngine(topic))
            {
                var engine = AssessmentEngine.Instance;
                engine.ResetEngine();
                engine.SetRandomise(false);
                engine.LoadTopic(topic);
                noOfQuestions = Data.Instance.GetQuestionsInTopic(topic.Id).Length;
            }
            else
            {
                noOfQuestions = RoundsFor(State.Instance.CurrentStage);
                MentaraEngine.Instance.LoadTopic(topic);
                progressBar?.AddProgressMarkers(noOfQuestions);
            }
            if (RoundCounter != null) RoundCounter.TotalRounds = Math.Max(1, noOfQuestions);
            PrepareNewRound();
        });
    }

    /// <summary>
    /// The game length over the stage's average question length, to the nearest whole number (ties to even). A
    /// length that is not a positive number would give no usable count: one round is played instead.
    /// </summary>
    public static int RoundsFor(Stage? stage)
    {
        var average = stage?.AverageQuestionLength ?? -1;
        if (!(average > 0) || !float.IsFinite(average))
        {
            Log.Warning($"The stage's average question length is {average}: the game plays one round.");
            return 1;
        }
        return (int)Math.Round(MentaraEngine.Instance.GetGameLength() / (double)average, MidpointRounding.ToEven);
    }

    protected static bool UsesAssessmentEngine(Topic? topic) =>
        topic?.topicType is TopicTypes.PRACTICE or TopicTypes.PLACEMENT;

    /// <summary>The engine that serves and records the current topic's rounds.</summary>
    protected static MentaraEngine EngineOfTopic() =>
        UsesAssessmentEngine(State.Instance.CurrentTopic) ? AssessmentEngine.Instance : MentaraEngine.Instance;

    /// <summary>
    /// Ends a game that cannot go on (no topic, no question, a round that cannot be built): logged, no answer
    /// recorded; the end of the game follows as after a last round, or without a topic straight back to home.
    /// </summary>
    protected void EndGameEarly(string reason)
    {
        Log.Warning("The game ends early: " + reason + ".");
        SetPhase(GamePhase.GameOver);
        var end = GameStateManager.Instance;
        if (State.Instance.CurrentTopic == null || end == null) ConfirmExit();
        else end.GameOver();
    }

    // ---- the round's life cycle ------------------------------------------------------------------------------------

    private void SetPhase(GamePhase phase)
    {
        Phase = phase;
        EnableUIButtons(phase == GamePhase.Playing);
        SyncBoardInput();
    }

    private void SyncBoardInput() => boardInput?.SetAcceptingInput(BoardLive);

    /// <summary>
    /// The head of every game's <see cref="PrepareNewRound"/>: after the practice check, the round is prepared
    /// (clock, board and buttons off), the lives are whole, the round counter counts it, and the round is built
    /// (<see cref="BuildRound"/>); a built round is shown (countdown or sequence) until the game calls
    /// <see cref="BeginPlay"/>.
    /// </summary>
    protected void PrepareRound(int decoys, Func<RoundDefinition, string?> buildBoard)
    {
        if (CheckPracticeIncorrectThreshold()) return;
        SetPhase(GamePhase.Preparing);
        LivesCounter?.Reset();
        if (RoundCounter != null) RoundCounter.CurrentRound = questionCounter + 1;
        if (BuildRound(decoys, buildBoard)) SetPhase(GamePhase.Showing);
    }

    /// <summary>The showing is over: play starts, the time taken from 0. False, and nothing changes, at any other time.</summary>
    protected bool BeginPlay()
    {
        if (!ContinuePlay()) return false;
        ResetTimer();
        return true;
    }

    /// <summary>Holds a round in play while the game shows something new (Set and match's next clue); the clock stops.</summary>
    public void HoldPlay()
    {
        if (Phase == GamePhase.Playing) SetPhase(GamePhase.Showing);
    }

    /// <summary>Play goes on after a hold, the time taken kept. False, and nothing changes, unless a round is shown.</summary>
    public bool ContinuePlay()
    {
        if (Phase != GamePhase.Showing) return false;
        SetPhase(GamePhase.Playing);
        return true;
    }

    /// <summary>
    /// Ends the round in play once, with its outcome: the clock, the board and the buttons stop, the answer is
    /// recorded and shown with the game's own feedback (<see cref="ShowRoundResult"/>), the message follows, then
    /// the next round or the end. Ignored outside play.
    /// </summary>
    public void RoundFinished(bool result)
    {
        if (Phase != GamePhase.Playing) return;
        SetPhase(GamePhase.Result);
        ShowRoundResult(result);
        MessageViewController?.ShowResult(result);
        ContinueAfterResult(result);
    }

    /// <summary>Leaves the round in play unanswered; the game prepares another.</summary>
    protected void AbandonRound() => SetPhase(GamePhase.Preparing);

    /// <summary>A wrong answer in a game with lives: one life less, and the last ends the round lost (true then).</summary>
    public bool LoseLife()
    {
        if (!BoardLive || LivesCounter == null) return false;
        LivesCounter.Lives -= 1;
        if (LivesCounter.Lives > 0) return false;
        RoundFinished(false);
        return true;
    }

    /// <summary>The learner's pause: the clock and the board stand still and the pause overlay shows until resumed.</summary>
    public void PauseGame(bool value)
    {
        pausedByLearner = value;
        PauseView?.SetActive(value);
        SyncBoardInput();
    }

    /// <summary>The screen fades; the next round is built behind the fade, which then clears.</summary>
    public void TransitionToNewRound()
    {
        if (Fade == null)
        {
            PrepareNewRound();
            return;
        }
        Fade.FadeIn(PrepareNewRound);
        Fade.FadeOut(null);
    }

    /// <summary>
    /// The shared part of a round's preparation: the topic's engine serves the next question, unused resources are
    /// released, its text is read as the round's description and <paramref name="buildBoard"/> lays the board out
    /// (it gives the reason when it cannot). False when the game had to end instead (no question, or a round that
    /// cannot be built: logged, no answer recorded).
    /// </summary>
    protected bool BuildRound(int decoys, Func<RoundDefinition, string?> buildBoard)
    {
        currentQuestion = EngineOfTopic().GetNextQuestion(false, decoys);
        if (currentQuestion == null)
        {
            EndGameEarly("the engine has no question for the round");
            return false;
        }
        PlatformResources.UnloadUnused();
        var definition = new RoundDefinition(currentQuestion.Text, VSKDataManager.Instance());
        var error = definition.Error ?? buildBoard(definition);
        if (error == null) return true;
        currentQuestion = null;
        EndGameEarly($"the round '{definition}' cannot be built ({error})");
        return false;
    }

    /// <summary>
    /// The round's items: the templates of the description's package (as <paramref name="prepare"/> makes them,
    /// when given) and the unique list drawn from them; the reason when there are none.
    /// </summary>
    protected string? DrawUniqueItems(RoundDefinition definition, out List<Template> unique,
        Func<List<Template>, List<Template>>? prepare = null)
    {
        unique = [];
        if (assetsLoader == null || dynamicObjectParser == null) return "the scene lacks its item loader";
        var templates = assetsLoader.LoadAssetsFromFolders(definition.AssetPackage ?? []);
        unique = dynamicObjectParser.GenerateUniqueObjectList(definition.UniqueItems, prepare?.Invoke(templates) ?? templates);
        return unique.Count == 0 ? "the item package has no items" : null;
    }

    /// <summary>
    /// The shared end of a round's result: counted; then, unless the placement allowance ended the game, the answer
    /// sound and the next round, or the end of the game after the last.
    /// </summary>
    private void ContinueAfterResult(bool result)
    {
        questionCounter++;
        if (CheckPlacementIncorrectThreshold()) return;
        if (questionCounter < noOfQuestions)
        {
            _audio?.PlaySfx(result ? "answer_correct" : "answer_incorrect");
            DelayToNextRound();
        }
        else GameOver();
    }

    public virtual void DelayToNextRound()
    {
    }

    public virtual void GameOver()
    {
        var topic = State.Instance.CurrentTopic;
        if (topic == null || topic.topicType != TopicTypes.PRACTICE)
        {
            SetPhase(GamePhase.GameOver);
            GameStateManager.Instance?.GameOver();
            return;
        }
        questionCounter = 0;
        DelayToNextRound();
    }

    /// <summary>
    /// Records the round's answer on the engine of the topic, with the time taken, and marks the progress bar; a game
    /// type's override adds its own result feedback after it.
    /// </summary>
    public virtual void ShowRoundResult(bool result)
    {
        EngineOfTopic().AnswerQuestion(currentQuestion, result, "", GetTimeTaken());
        progressBar?.SetCorrect(result);
    }

    public virtual void EnableUIButtons(bool value)
    {
        if (PauseButton != null) PauseButton.Interactable = value;
        if (InfoButton != null) InfoButton.Interactable = value;
    }

    public virtual void PrepareNewRound()
    {
    }

    /// <summary>True when the practice allowance is used up: the help is shown instead of the next round.</summary>
    public bool CheckPracticeIncorrectThreshold()
    {
        if (State.Instance.CurrentTopic?.topicType != TopicTypes.PRACTICE) return false;
        var engine = AssessmentEngine.Instance;
        if (!engine.CheckPracticeIncorrectThreshold()) return false;
        engine.ResetIncorrectCount();
        showingHelp = true;
        ShowInfoView();
        return true;
    }

    /// <summary>True when a placement game has reached its allowance of wrong answers in a row: the game was ended.</summary>
    public bool CheckPlacementIncorrectThreshold()
    {
        if (State.Instance.CurrentTopic?.topicType != TopicTypes.PLACEMENT) return false;
        if (!AssessmentEngine.Instance.CheckPlacementIncorrectThreshold()) return false;
        GameOver();
        return true;
    }

    public void ResetTimer() => timeTaken = 0;

    /// <summary>Advances the time taken while a round is played.</summary>
    public void CheckTimeTaken()
    {
        if (currentQuestion != null && !pause) timeTaken += Time.DeltaTime * 1000f;
    }

    public int GetTimeTaken() => (int)timeTaken;

    /// <summary>The clock, then the game's own work of a frame in play.</summary>
    protected override void Update()
    {
        CheckTimeTaken();
        if (!pause) PlayFrame();
    }

    /// <summary>A game's own work in each frame of play (its round clock); nothing by default.</summary>
    protected virtual void PlayFrame()
    {
    }

    // ---- info panel and help ------------------------------------------------------------------------------------

    /// <summary>Opens the info panel; the round stands still until it is closed.</summary>
    public void ShowInfoView()
    {
        if (InfoView == null) return;
        infoShown = true;
        SyncBoardInput();
        InfoView.Show(() =>
        {
            infoShown = false;
            SyncBoardInput();
        });
    }

    /// <summary>
    /// The info panel's close control: closes the panel (which lets the round go on) and, after the practice help,
    /// goes on to the next round (or the end).
    /// </summary>
    public void HideInfoView()
    {
        InfoView?.Close();
        if (showingHelp) NextRoundOrGameOver();
        showingHelp = false;
    }

    public void EndHelp()
    {
        InfoView?.Close();
        NextRoundOrGameOver();
    }

    private void NextRoundOrGameOver()
    {
        if (questionCounter < noOfQuestions) PrepareNewRound();
        else GameOver();
    }

    // ---- ways out -----------------------------------------------------------------------------------------------

    public void Exit()
    {
        confirmOverlay?.SetActive(true);
        confirmPopup?.SetData(Utility.Lang("POPUP_EXIT_CONFIRM"), Utility.Lang("POPUP_RESET_PASSWORD_CANCEL_BTN"),
            Utility.Lang("POPUP_EXIT"), CancelExit, ConfirmExit, CloseExit);
    }

    public void CancelExit() => confirmOverlay?.SetActive(false);

    public void CloseExit()
    {
    }

    /// <summary>Back to the menu on "home"; no summary follows (the answers given stay recorded).</summary>
    public void ConfirmExit()
    {
        Screen.RestoreSleep();
        SceneManager.LoadScene(MENU_SCENE);
        Screen.Instance.GoTo(ScreenNames.HOME, true);
    }

    public void EndPractice()
    {
        Screen.RestoreSleep();
        State.isBackFromGame = true;
        SceneManager.LoadScene(MENU_SCENE);
    }
}
