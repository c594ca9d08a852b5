using System.Collections;
using Vantro.Service;
using SceneManager = Platform.Runtime.SceneManager;

/// <summary>
/// Plays the end of a finished game (the "gamepanel" and "overpanel" animations, the end panel's look and the sound
/// of the result: "success" or "game_over") and goes back to the menu three seconds later with the back-from-game
/// flag set, so that the menu opens the summary.
/// </summary>
public class GameStateManager : Behaviour
{
    public const float DELAY_BACK_TO_MENU = 3.0f;

    private static GameStateManager? instance;

    private Audio? _audio;
    private bool _ending;

    public string gameover = "";
    public string gameoverSuccess = "";

    /// <summary>The looks of the end panel for a game won and for one to try again; the one of the result shows.</summary>
    public SceneObject? successView;
    public SceneObject? tryAgainView;

    static GameStateManager() => Engine.Resetting += () => instance = null;

    /// <summary>The component of the loaded scene, looked up on first use and again after a scene change.</summary>
    public static GameStateManager? Instance => SceneLookup.Cached(ref instance);

    protected override void Start()
    {
        _audio = Audio.Instance;
        gameover = "game_over";
        gameoverSuccess = "success";
    }

    /// <summary>Ends the game once: more than half of the points correct is a success.</summary>
    public void GameOver()
    {
        if (_ending) return;
        _ending = true;
        foreach (var name in new[] { "gamepanel", "overpanel" })
        {
            var animator = SceneObject.Find(name, includeInactive: true)?.GetComponent<Animator>();
            if (animator != null) animator.Enabled = true;
        }
        var engine = MentaraEngine.Instance;
        var success = engine.GetPointsCorrect() > engine.GetPointsTotal() / 2;
        successView?.SetActive(success);
        tryAgainView?.SetActive(!success);
        (_audio ?? Audio.Instance)?.PlaySfx(success ? "success" : "game_over");
        StartTask(BackToMenu());
    }

    private IEnumerator BackToMenu()
    {
        yield return Wait.Seconds(DELAY_BACK_TO_MENU);
        EndGame();
    }

    public void EndGame()
    {
        Screen.RestoreSleep();
        State.isBackFromGame = true;
        SceneManager.LoadScene(VSKGameManager.MENU_SCENE);
    }

    public void ResetLevel() => SceneManager.LoadScene(SceneManager.ActiveScene.Name);

    public void LoadScene(string name) => SceneManager.LoadScene(name);

    public void DisplayCanvas(CanvasGroup? canvas, bool on) => CanvasDisplay.Show(canvas, on);
}
