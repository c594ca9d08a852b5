namespace Vantro.ValueObject;

/// <summary>A player's place (no flow fills it).</summary>
public class Location
{
    public string? City { get; set; }

    public string? Country { get; set; }
}
