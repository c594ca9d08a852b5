namespace Vantro.ValueObject;

/// <summary>One comment of a news item.</summary>
public class NewsComment
{
    public string? OwnerId { get; set; }

    public string? NewsId { get; set; }

    public string? CommentId { get; set; }

    public string? Content { get; set; }

    public bool Liked { get; set; }
}
