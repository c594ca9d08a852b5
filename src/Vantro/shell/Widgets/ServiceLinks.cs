using System.Reflection;
using Vantro.Service;

namespace Vantro.Controller;

/// <summary>
/// The few player, account, shop and friends operations the shared widgets call. They are looked up on the services
/// by name, so the widgets keep working while those services grow; a member that is not there answers as a service
/// without data would (no details, not registered, not a friend). Tests set the delegates to drive a widget.
/// </summary>
public static class ServiceLinks
{
    /// <summary>The reply of a player-details request: success and the player's record.</summary>
    public delegate void DetailsReply(bool success, Dictionary<string, object?>? details);

    /// <summary>Asks the player service for a player's record (player id, reply, invalidate the cache).</summary>
    public static Action<string, DetailsReply, bool> GetPlayerDetails = DefaultGetPlayerDetails;

    /// <summary>The signed-in player's id.</summary>
    public static Func<string?> CurrentPlayerId = DefaultCurrentPlayerId;

    /// <summary>True once an account was registered on this device during this run.</summary>
    public static Func<bool> IsRegisteredUser = () => Member(User.Instance, "isRegisteredUser") is true;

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
        IsRegisteredUser = () => Member(User.Instance, "isRegisteredUser") is true;
        CheckIfFriend = DefaultCheckIfFriend;
        SetShopCategory = DefaultSetShopCategory;
    }

    private static string? DefaultCurrentPlayerId() =>
        Member(Service.Profile.Instance, "CurrentPlayerID") as string ?? Service.Profile.Instance.GetPlayerId();

    private static void DefaultGetPlayerDetails(string playerId, DetailsReply reply, bool invalidate)
    {
        var profile = Service.Profile.Instance;
        var method = profile.GetType().GetMethods(BindingFlags.Public | BindingFlags.Instance)
            .FirstOrDefault(m => m.Name == "GetPlayerDetails" && m.GetParameters().Length == 3);
        var callbackType = method?.GetParameters()[1].ParameterType;
        if (method == null || callbackType == null || !typeof(Delegate).IsAssignableFrom(callbackType))
        {
            reply(false, null);
            return;
        }
        var relay = new Relay(reply);
        Delegate callback;
        try
        {
            callback = Delegate.CreateDelegate(callbackType, relay, typeof(Relay).GetMethod(nameof(Relay.Answer))!);
        }
        catch (ArgumentException)
        {
            reply(false, null);
            return;
        }
        method.Invoke(profile, [playerId, callback, invalidate]);
    }

    private static bool DefaultCheckIfFriend(string? playerId)
    {
        var type = typeof(Service.Profile).Assembly.GetType("Vantro.Service.Social");
        var instance = type?.GetProperty("Instance", BindingFlags.Public | BindingFlags.Static)?.GetValue(null);
        var method = type?.GetMethod("CheckIfFriend", [typeof(string)]);
        return instance != null && method?.Invoke(instance, [playerId]) is true;
    }

    private static void DefaultSetShopCategory(Shop.VirtualGoodTypes category)
    {
        var instance = typeof(Shop).GetProperty("Instance", BindingFlags.Public | BindingFlags.Static)?.GetValue(null);
        var field = typeof(Shop).GetField("contentCategory", BindingFlags.Public | BindingFlags.Instance);
        if (instance != null && field?.FieldType == typeof(Shop.VirtualGoodTypes)) field.SetValue(instance, category);
    }

    private static object? Member(object? target, string name)
    {
        if (target == null) return null;
        var type = target.GetType();
        var field = type.GetField(name, BindingFlags.Public | BindingFlags.Instance);
        if (field != null) return field.GetValue(target);
        return type.GetProperty(name, BindingFlags.Public | BindingFlags.Instance)?.GetValue(target);
    }

    private sealed class Relay(DetailsReply reply)
    {
        public void Answer(bool success, Dictionary<string, object?>? details) => reply(success, details);
    }
}
