namespace Vantro.ValueObject;

/// <summary>A player's id and selected items (no flow builds it).</summary>
public class UserDetails
{
    public string? Id { get; set; }

    public System.Collections.Hashtable? selectedItems { get; set; }
}
