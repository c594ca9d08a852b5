/*
 * Rebuilds the text from the two counts in every Update, so a caller only sets the properties and
 * the change shows by itself; without a Text on the object nothing is shown.
 */
using System.Globalization;

/// <summary>Shows "round/total" in the text of its own object.</summary>
public class RoundCounter : Behaviour
{
    public int CurrentRound { get; set; }

    public int TotalRounds { get; set; }

    private Text? RoundCounterUi;

    protected override void Start() => RoundCounterUi = GetComponent<Text>();

    protected override void Update()
    {
        if (RoundCounterUi != null)
            RoundCounterUi.Value = CurrentRound.ToString(CultureInfo.InvariantCulture) + "/" +
                                   TotalRounds.ToString(CultureInfo.InvariantCulture);
    }
}
