namespace Vantro.ValueObject;

/// <summary>A challenge between players.</summary>
public class Challenge
{
    public string? Id { get; set; }

    public string? Name { get; set; }

    public string? Message { get; set; }

    /// <summary>The backend's state text ("COMPLETE" and "DECLINED" end a challenge).</summary>
    public string? State { get; set; }

    public string? ShortCode { get; set; }

    public string? Type { get; set; }

    public DateTime? EndDate { get; set; }

    public DateTime? ExpiryDate { get; set; }

    public DateTime? StartDate { get; set; }

    public InventoryItem[]? Prizes { get; set; }

    /// <summary>The coins at stake.</summary>
    public int Coins { get; set; }

    /// <summary>The game to play: the content's game of that id, or a record carrying only the id.</summary>
    public Game? Game { get; set; }

    public Result[]? Scores { get; set; }

    public User? Challenger { get; set; }

    public User[]? Challenged { get; set; }

    public User[]? Accepted { get; set; }
}
