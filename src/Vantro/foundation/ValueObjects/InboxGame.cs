namespace Vantro.ValueObject;

/// <summary>A game offered on the home screen, perhaps from a challenge.</summary>
public class InboxGame
{
    public Game? GameVO { get; set; }

    public Challenge? ChallengeVO { get; set; }

    public string? InboxGameType { get; set; }
}
