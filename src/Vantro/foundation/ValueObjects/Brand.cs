namespace Vantro.ValueObject;

/// <summary>A product brand of the tenant with its item table (sprite and text replacements by item name).</summary>
public class Brand
{
    public int Id { get; set; } = -1;

    public string Name { get; set; } = "";

    public Dictionary<string, object?>? Items { get; set; }

    /// <summary>A copy with its own id and name; the item table is shared.</summary>
    public Brand Clone() => new() { Id = Id, Name = Name, Items = Items };
}
