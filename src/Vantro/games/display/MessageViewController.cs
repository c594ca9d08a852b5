/// <summary>The correct/incorrect message after a round: a picture drawn at random from its set, and the views.</summary>
public class MessageViewController : Behaviour
{
    public Sprite?[] CorrectAnswers = [];
    public Sprite?[] IncorrectAnswers = [];
    public SceneObject? CorrectView;
    public SceneObject? IncorrectView;
    public Image? messageImage;

    private Animator? animator;

    protected override void Start() => animator = GetComponent<Animator>();

    public void ShowResult(bool correct)
    {
        var sprites = correct ? CorrectAnswers : IncorrectAnswers;
        if (sprites.Length > 0)
        {
            if (messageImage != null) messageImage.Sprite = sprites[Rng.Range(0, sprites.Length)];
            (animator ??= GetComponent<Animator>())?.SetTrigger("ShowMessage");
        }
        CorrectView?.SetActive(correct);
        IncorrectView?.SetActive(!correct);
    }
}
