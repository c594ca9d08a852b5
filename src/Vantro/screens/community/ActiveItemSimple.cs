using Vantro.ValueObject;

namespace Vantro.Controller.Challenges;

/// <summary>An accepted challenge between two players: the challenger's block and the other player's.</summary>
public class ActiveItemSimple : AcceptedCard
{
    public ScoreBlock? scoreBlock1;
    public ScoreBlock? scoreBlock2;

    private bool _secondUsed;

    protected override ScoreBlock? CreateScoreBlock(User user, bool first)
    {
        if (first) return scoreBlock1;
        if (_secondUsed) return null;
        _secondUsed = true;
        return scoreBlock2;
    }
}
