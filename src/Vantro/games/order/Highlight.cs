using Platform.Animation;
using Platform.Runtime;

/// <summary>Marks a placed item right ("Correct") or wrong ("Incorrect") through the item's own animator.</summary>
public class Highlight : Behaviour
{
    private Animator? animator;

    protected override void Start() => animator = GetComponent<Animator>();

    public void EnableHiglight(bool correct)
    {
        animator ??= GetComponent<Animator>();
        if (animator == null) return;
        animator.Enabled = true;
        animator.SetTrigger(correct ? "Correct" : "Incorrect");
    }
}
