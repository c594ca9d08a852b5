/// <summary>
/// The part of a game scene that plays only while the round is live (playing, neither paused nor under the info
/// panel): a board taking taps or drags, a spawner. The game manager switches it whenever that changes.
/// </summary>
public interface IBoardInput
{
    void SetAcceptingInput(bool on);
}
