using Vantro.ValueObject;

namespace Vantro.Controller.Challenges;

/// <summary>An accepted challenge of several challenged players: a list of score blocks with lines between.</summary>
public class ActiveItem : AcceptedCard
{
    public Template? scoreBlock;
    public Template? scoreLine;

    protected override ScoreBlock? CreateScoreBlock(User user, bool first)
    {
        if (scoreList == null || scoreBlock == null) return null;
        if (!first && scoreLine != null) scoreLine.Instantiate(scoreList.Transform);
        return scoreBlock.Instantiate(scoreList.Transform).GetComponent<ScoreBlock>();
    }
}
