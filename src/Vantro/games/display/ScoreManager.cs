using System.Globalization;

/// <summary>An optional score display of a game scene: the score text and the win animation.</summary>
public class ScoreManager : Behaviour
{
    private static ScoreManager? instance;

    public SceneObject? startburst;
    public SceneObject? sparks;
    public SceneObject? scoreUI;
    public bool lastAnswerRight;
    public int lastScore;

    private int _score;

    static ScoreManager() => Engine.Resetting += () => instance = null;

    /// <summary>The component of the loaded scene, looked up on first use and again after a scene change.</summary>
    public static ScoreManager? Instance => SceneLookup.Cached(ref instance);

    public void AddScore(int score)
    {
        _score += score;
        var text = scoreUI?.GetComponent<Text>();
        if (text != null) text.Value = _score.ToString(CultureInfo.InvariantCulture);
    }

    public void AddScore() => AddScore(lastScore);

    public void PlayRightAnswerAnimation()
    {
        Log.Info("Playing win animation");
        startburst?.GetComponent<Animator>()?.SetTrigger("spin");
        sparks?.GetComponent<Animator>()?.SetTrigger("burst");
    }
}
