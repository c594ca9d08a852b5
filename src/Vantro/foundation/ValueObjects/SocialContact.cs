namespace Vantro.ValueObject;

/// <summary>One entry of the friend list (Friend) or the team list (Team).</summary>
public class SocialContact
{
    public User? Friend { get; set; }

    public Team? Team { get; set; }
}
