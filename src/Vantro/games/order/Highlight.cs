/// <summary>
/// Marks a placed item right or wrong: the item's own animator plays "Correct" or "Incorrect", and the tick or the
/// cross of the item (<see cref="correctMark"/>, <see cref="incorrectMark"/>) shows from then on, so the learner
/// still sees which slots were wrong once the animation is over.
/// </summary>
public class Highlight : Behaviour
{
    public SceneObject? correctMark;
    public SceneObject? incorrectMark;

    private Animator? animator;

    protected override void Start() => animator = GetComponent<Animator>();

    public void EnableHiglight(bool correct)
    {
        correctMark?.SetActive(correct);
        incorrectMark?.SetActive(!correct);
        animator ??= GetComponent<Animator>();
        if (animator == null) return;
        animator.Enabled = true;
        animator.SetTrigger(correct ? "Correct" : "Incorrect");
    }
}
