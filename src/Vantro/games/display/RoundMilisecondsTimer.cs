/// <summary>A round clock with hundredths, in its own second text when one is set.</summary>
public class RoundMilisecondsTimer : RoundTimer
{
    public Text? MilisecondsUi;

    protected override void Awake() => ShowMiliseconds = true;

    protected override Text? HundredthsText => MilisecondsUi;
}
