using Platform.Input;

/// <summary>A touched item comes alive and swells for a moment ("ZoomIn").</summary>
public class IncreaseOnClick : Behaviour, IPointerClickHandler
{
    private Animator? animator;

    protected override void Start() => animator = GetComponent<Animator>();

    public void OnPointerClick(PointerEventData e)
    {
        animator ??= GetComponent<Animator>();
        if (animator == null) return;
        animator.Enabled = true;
        animator.SetTrigger("ZoomIn");
    }
}
