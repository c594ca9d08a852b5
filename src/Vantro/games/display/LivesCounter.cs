/// <summary>Lives shown as indicators: losing one sets "Lost" on the indicator at the new count.</summary>
public class LivesCounter : Behaviour
{
    public const string LOST = "Lost";

    public Animator?[] LivesIndicators = [];

    private int lives;

    protected override void Start() => lives = LivesIndicators.Length;

    public int Lives
    {
        get => lives;
        set
        {
            if (value < lives && value >= 0 && value < LivesIndicators.Length) LivesIndicators[value]?.SetBool(LOST, true);
            lives = value;
        }
    }

    public void Reset()
    {
        Lives = LivesIndicators.Length;
        foreach (var indicator in LivesIndicators) indicator?.SetBool(LOST, false);
    }
}
