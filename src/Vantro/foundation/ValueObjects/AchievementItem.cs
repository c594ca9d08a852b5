namespace Vantro.ValueObject;

/// <summary>One achievement of the backend's achievement list.</summary>
public class AchievementItem
{
    public string? ShortCode { get; set; }

    public string? Name { get; set; }

    public string? Description { get; set; }

    public bool? Earned { get; set; }
}
