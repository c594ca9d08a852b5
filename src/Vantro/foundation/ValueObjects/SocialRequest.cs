namespace Vantro.ValueObject;

/// <summary>A pending friend request or team invitation.</summary>
public class SocialRequest
{
    public string? Id { get; set; }

    public string? Type { get; set; }

    public Team? Team { get; set; }

    public User? Requester { get; set; }
}
