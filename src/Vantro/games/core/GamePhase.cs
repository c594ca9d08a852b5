/// <summary>
/// Where a game scene stands in its round's life cycle. <see cref="VSKGameManager"/> alone moves it on; the round
/// clock, the board's input and the pause and info buttons follow it.
/// </summary>
public enum GamePhase
{
    /// <summary>The content and the game data load, the practice video plays: no round yet.</summary>
    Starting,

    /// <summary>The next round's question is taken and its board built.</summary>
    Preparing,

    /// <summary>The countdown or the showing of the round's sequence (or, in Set and match, the next clue): the board waits.</summary>
    Showing,

    /// <summary>The learner plays: the clock runs, the board takes input, Pause and Info are live.</summary>
    Playing,

    /// <summary>The round's answer is given and shown; the next round follows after the game's delay.</summary>
    Result,

    /// <summary>The game has ended; the menu follows.</summary>
    GameOver,
}
