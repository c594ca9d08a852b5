namespace Vantro.ValueObject;

/// <summary>The compact form of a question's progress kept in the key-value store (dates in milliseconds).</summary>
public class CachedQuestion
{
    public string Id { get; set; } = "";

    public int MC { get; set; }

    public long MD { get; set; } = -1;

    public int RL { get; set; }

    public int RC { get; set; }

    public long RD { get; set; } = -1;

    public long Up { get; set; }
}
