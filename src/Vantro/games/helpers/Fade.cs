/// <summary>The fade overlay between rounds: "FadeIn"/"FadeOut", and the animations' end events call back once.</summary>
public class Fade : Behaviour
{
    public Image? fadeImage;

    private Animator? animator;
    private Action? fadeInCallback;
    private Action? fadeOutCallback;

    protected override void Start() => animator = GetComponent<Animator>();

    public void FadeIn(Action? callback)
    {
        // A second call before the animation's end event replaces the waiting callback, and the
        // first one then never runs.
        fadeInCallback = callback;
        (animator ??= GetComponent<Animator>())?.SetTrigger("FadeIn");
    }

    public void FadeOut(Action? callback)
    {
        fadeOutCallback = callback;
        (animator ??= GetComponent<Animator>())?.SetTrigger("FadeOut");
    }

    public void OnFadeIn()
    {
        var callback = fadeInCallback;
        // Cleared before the call, so a callback that starts another FadeIn keeps its new
        // callback, and a repeated end event finds null and does nothing.
        fadeInCallback = null;
        callback?.Invoke();
    }

    public void OnFadeOut()
    {
        var callback = fadeOutCallback;
        fadeOutCallback = null;
        callback?.Invoke();
    }
}
