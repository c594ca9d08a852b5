using System.Globalization;

/// <summary>
/// The round clock: shows <see cref="Timer"/> seconds as minutes and seconds ("02:05"), or with
/// <see cref="ShowMiliseconds"/> as seconds and hundredths ("07:45", or "07." with "45" in a second text).
/// </summary>
public class RoundTimer : Behaviour
{
    public float Timer { get; set; }

    public bool ShowMiliseconds;
    public Text? MilisecondsUI;
    public Text? TimerUi;

    protected override void Awake() => TimerUi ??= GetComponent<Text>();

    /// <summary>The text that shows the hundredths apart, when there is one.</summary>
    protected virtual Text? HundredthsText => MilisecondsUI;

    protected override void Update()
    {
        if (TimerUi == null) return;
        var t = Timer;
        var seconds = MathF.Floor(t) % 60;
        var minutes = MathF.Floor(t / 60);
        var hundredths = MathF.Floor(t * 100 % 100);
        var inv = CultureInfo.InvariantCulture;
        if (!ShowMiliseconds)
        {
            TimerUi.Value = string.Format(inv, "{0:#00}:{1:00}", minutes, seconds);
            return;
        }
        var apart = HundredthsText;
        if (apart != null)
        {
            TimerUi.Value = string.Format(inv, "{0:00}.", seconds);
            apart.Value = string.Format(inv, "{0:00}", hundredths);
            return;
        }
        TimerUi.Value = string.Format(inv, "{0:00}:{1:00}", seconds, hundredths);
    }
}
