using Vantro.Service;

/// <summary>
/// A stand-in end of game for a scene under construction: it gives the engine a random score when it starts, so
/// it belongs in no scene that learners play (no shipped scene holds one).
/// </summary>
public class GameEnd : Behaviour
{
    protected override void Start() => MentaraEngine.Instance._GenerateRandomScore();

    public void EndGame() => GameStateManager.Instance?.GameOver();
}
