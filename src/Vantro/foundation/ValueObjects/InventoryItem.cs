namespace Vantro.ValueObject;

/// <summary>An item of a player's inventory or a challenge prize (no flow fills it).</summary>
public class InventoryItem
{
    public string? Id { get; set; }

    public string? Name { get; set; }

    public string? Description { get; set; }

    public int Quantity { get; set; }
}
