namespace Vantro.ValueObject;

/// <summary>One score of a challenge.</summary>
public class Result
{
    public int Score { get; set; }

    public string? PlayerId { get; set; }

    public string? DisplayName { get; set; }

    public string? UserName { get; set; }
}
