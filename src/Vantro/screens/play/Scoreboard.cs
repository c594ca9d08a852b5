/*
 * Shows three post-game numbers as text labels. Initialize looks the labels up once, behind the
 * initialized flag, and both Start and SetData call it when needed, so the numbers can be set
 * before the element starts. SetData hands each number to its own Change method, which formats it
 * through GetPaddedNumber.
 */
using System.Globalization;

namespace Vantro.Controller.Main;

/// <summary>The post-game board of score, coins and XP.</summary>
public class Scoreboard : Element
{
    private Text? _score;
    private Text? _coins;
    private Text? _exp;

    public override void Initialize()
    {
        if (initialized) return;
        _score = Child<Text>("ScorePanel/Text");
        _coins = Child<Text>("CoinsPanel/Text");
        _exp = Child<Text>("ExpPanel/Text");
        SetFont(_score);
        SetFont(_coins);
        SetFont(_exp);
        AddEasyTween(GetComponent<PanelTween>());
        initialized = true;
    }

    protected override void Start()
    {
        if (!initialized) Initialize();
        Animate();
        if (!Config.coinsVisible) ChildObject("CoinsPanel")?.SetActive(false);
    }

    public void SetData(int score, int coins, int exp)
    {
        if (!initialized) Initialize();
        ChangeScore(score);
        ChangeCoins(coins);
        ChangeExp(exp);
    }

    /// <summary>
    /// Needs Initialize to have run: while the label is null the number is dropped without a
    /// message.
    /// </summary>
    public void ChangeScore(int score)
    {
        if (_score != null) _score.Value = GetPaddedNumber(score, 0);
    }

    /// <summary>
    /// Pads to three digits: 7 shows as 007, while 1234 keeps its four.
    /// </summary>
    public void ChangeCoins(int coins)
    {
        if (_coins != null) _coins.Value = GetPaddedNumber(coins, 3);
    }

    public void ChangeExp(int exp)
    {
        if (_exp != null) _exp.Value = GetPaddedNumber(exp, 2);
    }

    /// <summary>The number in decimal, zero-padded to at least <paramref name="padding"/> digits.</summary>
    public static string GetPaddedNumber(int number, int padding) =>
        number.ToString("D" + padding, CultureInfo.InvariantCulture);
}
