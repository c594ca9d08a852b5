using Platform.Device;
using Platform.Runtime;
using Platform.UI;
using Vantro.Controller.Overlay;
using Vantro.Service;
using Vantro.ValueObject;
using PlatformResources = Platform.Resources.Resources;
using SceneManager = Platform.Runtime.SceneManager;

/// <summary>
/// The base of the five game managers: the start of a game scene (content data, the practice video, the game data
/// and the number of rounds), the answer of each round (to the engine of the topic, with the time taken, marked on
/// the progress bar), the practice and placement thresholds, the end of the game and the ways out (exit
/// confirmation, end of practice, info panel). The game types build the rounds through the virtual operations.
/// Everything runs on the main thread; pacing is by the scene's delayed calls, which end with the scene.
/// </summary>
public class VSKGameManager : Behaviour
{
    public const string AUDIO_FOLDER = "vsk";
    public const string MENU_SCENE = "menu";
    /// <summary>Where the item templates of every asset package are.</summary>
    public const string ITEMS_PATH = "Prefabs/vsk_common/items";

    /// <summary>Milliseconds spent on the current question since the last <see cref="ResetTimer"/>.</summary>
    public static float timeTaken;

    protected Audio? _audio;

    public Question? currentQuestion;

    /// <summary>While set the round clock stands still; set until the first round starts.</summary>
    public bool pause = true;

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

    /// <summary>The round counter of the scene, when it shows one; the base sets its total.</summary>
    public RoundCounter? RoundCounter;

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
    /// The last steps of a sequence game's start: the pause button pauses, the resume button resumes (both through
    /// the game's own <paramref name="pauseGame"/>), the info button opens the info panel, the buttons are off until
    /// the first round plays, and the game starts.
    /// </summary>
    protected void BindButtonsAndStart(Button? resumeButton, Action<bool> pauseGame)
    {
        PauseButton?.OnClick.AddListener(() => pauseGame(true));
        resumeButton?.OnClick.AddListener(() => pauseGame(false));
        InfoButton?.OnClick.AddListener(ShowInfoView);
        EnableUIButtons(false);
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
        pause = true;
        EnableUIButtons(false);
        var end = GameStateManager.Instance;
        if (State.Instance.CurrentTopic == null || end == null) ConfirmExit();
        else end.GameOver();
    }

    // ---- the round --------------------------------------------------------------------------------------------------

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
    /// The shared end of a round's result: counted; then, unless the placement allowance ended the game, the answer
    /// sound and the next round, or the end of the game after the last.
    /// </summary>
    protected void ContinueAfterResult(bool result)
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
            GameStateManager.Instance?.GameOver();
            return;
        }
        questionCounter = 0;
        DelayToNextRound();
    }

    /// <summary>Records the round's answer on the engine of the topic, with the time taken, and marks the progress bar.</summary>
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

    protected override void Update() => CheckTimeTaken();

    // ---- info panel and help ------------------------------------------------------------------------------------

    /// <summary>Opens the info panel; the round stands still until it is closed.</summary>
    public void ShowInfoView()
    {
        pause = true;
        InfoView?.Show(() => pause = false);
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
