/*
 * Carries one wall entry's author, texts, like state and comments as plain settable values without
 * logic. Strings and the comment list start as null, so readers must cope with a partly filled
 * entry.
 */
namespace Vantro.ValueObject;

/// <summary>One item of the news wall.</summary>
public class NewsfeedItem
{
    public string? OwnerId { get; set; }

    public string? Id { get; set; }

    public string? NewsType { get; set; }

    public string? Title { get; set; }

    public string? Content { get; set; }

    public int Data1 { get; set; }

    public int Data2 { get; set; }

    public int Data3 { get; set; }

    public string? CreatedTime { get; set; }

    public double Likes { get; set; }

    public string? DisplayName { get; set; }

    public bool Liked { get; set; }

    public double PastSeconds { get; set; }

    public List<NewsComment>? Comments { get; set; }
}
