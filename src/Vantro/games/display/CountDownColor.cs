/// <summary>Turns the round clock to <see cref="WarningColor"/> and bold while fewer than 3 seconds are left.</summary>
public class CountDownColor : Behaviour
{
    public const float WARNING_SECONDS = 3f;

    public Color WarningColor = Color.Red;

    private RoundTimer? timer;
    private Color initialColor = Color.White;

    protected override void Start()
    {
        timer = GetComponent<RoundTimer>();
        // Read once, after RoundTimer.Awake has had its chance to fill TimerUi; this one colour is
        // later restored to both texts.
        if (timer?.TimerUi != null) initialColor = timer.TimerUi.Color;
    }

    protected override void Update()
    {
        if (timer == null) return;
        // The comparison is strict: 3.0 still shows normally, 2.99 warns, and so does 0. Setting
        // the clock back to 30 undoes the warning at the next Update.
        var warning = timer.Timer < WARNING_SECONDS;
        foreach (var text in new[] { timer.TimerUi, timer.MilisecondsUI })
        {
            if (text == null) continue;
            text.Color = warning ? WarningColor : initialColor;
            text.Bold = warning;
        }
    }
}
