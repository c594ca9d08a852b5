/*
 * Both handlers read ScoreManager.lastScore when they run, so it must stay unchanged between them,
 * or the number that flies differs from the one added to the total.
 */
using System.Globalization;

/// <summary>Animation events of the score animations: the "+n" flying to "scoreGlobal", then the score added.</summary>
public class AnimationListener : Behaviour
{
    private SceneObject? scoreGlobal;

    public void OnBoxUnzoom()
    {
        var scores = ScoreManager.Instance;
        if (scores == null || !scores.lastAnswerRight) return;
        // The search includes inactive objects, so a hidden display is found too; it runs again
        // only when the kept one no longer exists.
        if (!scoreGlobal.Exists()) scoreGlobal = SceneObject.Find("scoreGlobal", includeInactive: true);
        if (scoreGlobal == null) return;
        var text = scoreGlobal.Transform.Find("animatedText")?.SceneObject.GetComponent<Text>();
        if (text != null) text.Value = "+" + scores.lastScore.ToString(CultureInfo.InvariantCulture);
        scoreGlobal.GetComponent<Animator>()?.SetTrigger("addAnim");
    }

    public void AddtoMainScore() => ScoreManager.Instance?.AddScore();
}
