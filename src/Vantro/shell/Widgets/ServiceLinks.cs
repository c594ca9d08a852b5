using Vantro.Service;

namespace Vantro.Controller;

/// <summary>
/// The few player, account, shop and friends operations the shared widgets call, as delegates that tests replace.
/// The friends check asks the friends service's cached list (no fetch).
/// </summary>
public static class ServiceLinks
{
    /// <summary>The reply of a player-details request: success and the player's record.</summary>
    public delegate void DetailsReply(bool success, Dictionary<string, object?>? details);

    /// <summary>Asks the player service for a player's record (player id, reply, invalidate the cache).</summary>
    public static Action<string, DetailsReply, bool> GetPlayerDetails = DefaultGetPlayerDetails;

    /// <summary>The signed-in player's id.</summary>
    public static Func<string?> CurrentPlayerId = DefaultCurrentPlayerId;

    /// <summary>Whether the player is already a friend of the signed-in player.</summary>
    public static Func<string?, bool> CheckIfFriend = DefaultCheckIfFriend;

    /// <summary>Sets the category the goods screens list.</summary>
    public static Action<Shop.VirtualGoodTypes> SetShopCategory = DefaultSetShopCategory;

    static ServiceLinks()
    {
        Platform.Runtime.Engine.Resetting += Restore;
    }

    /// <summary>Puts the default links back.</summary>
    public static void Restore()
    {
        GetPlayerDetails = DefaultGetPlayerDetails;
        CurrentPlayerId = DefaultCurrentPlayerId;
        CheckIfFriend = DefaultCheckIfFriend;
        SetShopCategory = DefaultSetShopCategory;
    }

    private static string? DefaultCurrentPlayerId() => Service.Profile.Instance.CurrentPlayerID;

    private static void DefaultGetPlayerDetails(string playerId, DetailsReply reply, bool invalidate) =>
        Service.Profile.Instance.GetPlayerDetails(playerId, (success, details) => reply(success, details), invalidate);

    private static bool DefaultCheckIfFriend(string? playerId) =>
        !string.IsNullOrEmpty(playerId) && Social.Instance.CheckIfFriend(new ValueObject.User { Id = playerId });

    private static void DefaultSetShopCategory(Shop.VirtualGoodTypes category) => Shop.Instance.contentCategory = category;
}
