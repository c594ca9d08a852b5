/*
 * Carries a player's identity, profile, balances and credentials as plain settable values without
 * logic. Reference members start as null but Experience and Coins start at 0, so an unfilled
 * balance looks like a real zero.
 */
namespace Vantro.ValueObject;

/// <summary>A player as the community features see it.</summary>
public class User
{
    public string? Id { get; set; }

    public string? UserName { get; set; }

    public string? DisplayName { get; set; }

    public Location? Location { get; set; }

    public int Experience { get; set; }

    public int Coins { get; set; }

    public List<AchievementItem>? Achievements { get; set; }

    public InventoryItem? Inventory { get; set; }

    public string? Password { get; set; }

    public string? Language { get; set; }

    public string? NewPassword { get; set; }

    public string? EmailAddress { get; set; }

    public string? ProfileImageId { get; set; }
}
