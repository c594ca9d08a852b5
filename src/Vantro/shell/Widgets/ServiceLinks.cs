using Vantro.Service;

namespace Vantro.Controller;

/// <summary>
/// The few player and shop operations the shared widgets call, as delegates that tests replace.
/// </summary>
public static class ServiceLinks
{
    /// <summary>The reply of a player-details request: success and the player's record.</summary>
    public delegate void DetailsReply(bool success, Dictionary<string, object?>? details);

    /// <summary>Asks the player service for a player's record (player id, reply, invalidate the cache).</summary>
    public static Action<string, DetailsReply, bool> GetPlayerDetails = DefaultGetPlayerDetails;

    /// <summary>The signed-in player's id.</summary>
    public static Func<string?> CurrentPlayerId = DefaultCurrentPlayerId;

    /// <summary>Sets the category the goods screens list.</summary>
    public static Action<Service.Shop.VirtualGoodTypes> SetShopCategory = DefaultSetShopCategory;

    static ServiceLinks()
    {
        Platform.Runtime.Engine.Resetting += Restore;
    }

    /// <summary>Puts the default links back.</summary>
    public static void Restore()
    {
        GetPlayerDetails = DefaultGetPlayerDetails;
        CurrentPlayerId = DefaultCurrentPlayerId;
        SetShopCategory = DefaultSetShopCategory;
    }

    private static string? DefaultCurrentPlayerId() => Service.Profile.Instance.CurrentPlayerID;

    private static void DefaultGetPlayerDetails(string playerId, DetailsReply reply, bool invalidate) =>
        Service.Profile.Instance.GetPlayerDetails(playerId, (success, details) => reply(success, details), invalidate);

    private static void DefaultSetShopCategory(Service.Shop.VirtualGoodTypes category) => Service.Shop.Instance.contentCategory = category;
}
