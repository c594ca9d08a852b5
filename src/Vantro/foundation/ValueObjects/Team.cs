namespace Vantro.ValueObject;

/// <summary>A team of the social service.</summary>
public class Team
{
    public string? Id { get; set; }

    public string? Type { get; set; }

    public string? Name { get; set; }

    public string? Description { get; set; }

    public User? Owner { get; set; }

    public User[]? Members { get; set; }

    /// <summary>A new team with the same values; owner and member array are shared, not copied.</summary>
    public Team Clone() => new()
    {
        Id = Id,
        Type = Type,
        Name = Name,
        Description = Description,
        Owner = Owner,
        Members = Members,
    };
}
