namespace Vantro.ValueObject;

/// <summary>One row of the level table.</summary>
public class Leveling
{
    /// <summary>Level number (1-based, consecutive in table order).</summary>
    public int id { get; set; }

    /// <summary>Text key of the level title.</summary>
    public string? name { get; set; }

    /// <summary>XP needed for the level.</summary>
    public int value { get; set; }
}
