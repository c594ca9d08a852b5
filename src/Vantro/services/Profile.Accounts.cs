using Platform.Backend;
using Vantro.Controller.Overlay;
using JsonCodec = Platform.Json.Json;

namespace Vantro.Service;

/// <summary>New players, log-off, deauthorisation, password recovery, and the display-name and password changes.</summary>
public partial class Profile
{
    public const string TenantFailedText = "Failure to get Tenant Information";

    /// <summary>Gives a brand-new account its first record: the tenant's default pieces and the registration details.</summary>
    public void SetNewPlayerDefaults(User.ResponseDelegate? callback)
    {
        if (BackendClient.Instance == null)
        {
            callback?.Invoke(false, TenantFailedText);
            return;
        }
        FetchTenantDefaults((found, inventory) =>
        {
            if (!found)
            {
                callback?.Invoke(false, TenantFailedText);
                return;
            }
            var (character, _, wallpaper) = PickDefaults(inventory);
            UpdateServerDetails(NewPlayerDetails(character, wallpaper), (written, _) =>
            {
                if (!written)
                {
                    callback?.Invoke(false, Utility.Lang("SVC_USR_UPDATE_USERDETAILS_FAILED"));
                    return;
                }
                RefreshCurrentUser((refreshed, _) => callback?.Invoke(refreshed, Utility.Lang(refreshed
                    ? "SVC_USR_UPDATE_USERDETAILS_SUCCESS"
                    : "SVC_USR_UPDATE_USERDETAILS_FAILED")));
            });
        });
    }

    /// <summary>
    /// Asks the backend for the tenant's details ("TENANT_GET_DETAILS") and answers with its default inventory (the
    /// text items in order), or (false, empty) when the request failed.
    /// </summary>
    public void FetchTenantDefaults(Action<bool, List<string>> callback)
    {
        if (BackendClient.Instance == null)
        {
            callback(false, []);
            return;
        }
        new LogEventRequest("TENANT_GET_DETAILS")
            .SetEventAttribute("tenant", VantroSDK.tenantShortCode)
            .Send(PlayerSession.Bind<LogEventResponse>(reply =>
            {
                if (reply.HasErrors)
                {
                    callback(false, []);
                    return;
                }
                var inventory = (reply.ScriptData?.GetValueOrDefault("tenant") as Dictionary<string, object?>)
                    ?.GetValueOrDefault("defaultInventory") as List<object?> ?? [];
                callback(true, inventory.OfType<string>().ToList());
            }), Utility.GS_TIMEOUT);
    }

    /// <summary>
    /// The tenant's default pieces: the first item naming a character, else the first naming a costume, else the
    /// first naming a wallpaper (case-sensitive), until all three are found; a piece not found stays null.
    /// </summary>
    internal static (string? Character, string? Costume, string? Wallpaper) PickDefaults(IEnumerable<string> inventory)
    {
        string? character = null, costume = null, wallpaper = null;
        foreach (var item in inventory)
        {
            if (character != null && costume != null && wallpaper != null) break;
            if (character == null && item.Contains("CHARACTER", StringComparison.Ordinal)) character = item;
            else if (costume == null && item.Contains("COSTUME", StringComparison.Ordinal)) costume = item;
            else if (wallpaper == null && item.Contains("WALLPAPER", StringComparison.Ordinal)) wallpaper = item;
        }
        return (character, costume, wallpaper);
    }

    internal Dictionary<string, object?> NewPlayerDetails(string? character, string? wallpaper)
    {
        var tenant = new Dictionary<string, object?> { ["tenant"] = VantroSDK.tenantShortCode };
        var brand = Brand.Instance;
        if (brand.GetVoucher == null)
        {
            tenant["brand"] = "";
            tenant["wallpaper"] = wallpaper;
        }
        else
        {
            tenant["brand"] = GetBrand() ?? "";
            var items = brand.GetBrand?.Items;
            tenant["wallpaper"] = items != null && items.TryGetValue("appbg", out var appbg) && appbg is string bg ? bg : wallpaper;
        }
        var details = new Dictionary<string, object?>
        {
            ["tenantDetails"] = tenant,
            ["profileConfiguration"] = new Dictionary<string, object?> { ["character"] = character, ["costume"] = null },
            ["status"] = VantroSDK.defaultStatusString,
        };
        var account = User.Instance;
        if (account != null)
        {
            foreach (var (key, value) in account.newUserDetails)
            {
                // The registration form's details never replace what the defaults set.
                if (key is "tenantDetails" or "profileConfiguration" or "status") continue;
                details[key] = value;
            }
        }
        return details;
    }

    /// <summary>
    /// Takes every service back to the signed-out state, forgets the backend sign-in, closes any open popup and
    /// shows "splash". Clearing the player-available flag is the caller's step before.
    /// </summary>
    public void LogOutUser()
    {
        Data.Instance.ResetData();
        MessageListener.Instance?.ResetMessages();
        State.Instance.ResetData();
        Newsfeed.Instance.Reset();
        Shop.Instance.Reset();
        Social.Instance.Reset();
        Brand.Instance.Reset();
        Challenge.Instance.Reset();
        Tile.Instance.Reset();
        User.Instance?.Reset();
        Reset();
        BackendClient.Instance?.Reset();
        PopupSystem.Instance?.DismissPopup();
        var screen = Screen.Instance;
        screen.ClearHistory();
        screen.GoTo("splash", true);
    }

    /// <summary>
    /// Ends an anonymous device sign-in: resets the services that hold player data and forgets the sign-in, but
    /// keeps the brand service (its queued vouchers wait for the next player) and the navigation.
    /// </summary>
    public void Deauthorize()
    {
        Data.Instance.ResetData();
        MessageListener.Instance?.ResetMessages();
        State.Instance.ResetData();
        User.Instance?.Reset();
        Newsfeed.Instance.Reset();
        Shop.Instance.Reset();
        Social.Instance.Reset();
        Reset();
        Challenge.Instance.Reset();
        Tile.Instance.Reset();
        BackendClient.Instance?.Reset();
    }

    /// <summary>Asks the backend to start a password recovery: (true, empty text) or (false, the errors as JSON text).</summary>
    public void RecoverAccountDetails(string detail, GenericResponseDelegate? callback)
    {
        if (BackendClient.Instance == null)
        {
            callback?.Invoke(false, "{}");
            return;
        }
        new LogEventRequest("ACCOUNT_FORGOT_PASSWORD")
            .SetEventAttribute("userNameOrEmail", detail ?? "")
            .SetEventAttribute("tenant", VantroSDK.tenantShortCode)
            .Send(PlayerSession.Bind<LogEventResponse>(reply =>
                callback?.Invoke(!reply.HasErrors, reply.HasErrors ? JsonCodec.Serialize(reply.Errors) : "")));
    }

    /// <summary>Changes the password: (true, empty text) or (false, the errors as JSON text).</summary>
    public void ChangePassword(string oldPassword, string newPassword, GenericResponseDelegate? callback)
    {
        if (BackendClient.Instance == null)
        {
            callback?.Invoke(false, "{}");
            return;
        }
        new ChangeUserDetailsRequest()
            .SetOldPassword(oldPassword ?? "")
            .SetNewPassword(newPassword ?? "")
            .Send(PlayerSession.Bind<ChangeUserDetailsResponse>(reply =>
                callback?.Invoke(!reply.HasErrors, reply.HasErrors ? JsonCodec.Serialize(reply.Errors) : "")));
    }

    /// <summary>Changes the account's display name, then the record's; answers with an empty text either way.</summary>
    public void ChangeUserDisplayName(string newDisplayName, GenericResponseDelegate? callback)
    {
        if (BackendClient.Instance == null)
        {
            callback?.Invoke(false, "");
            return;
        }
        new ChangeUserDetailsRequest()
            .SetDisplayName(newDisplayName ?? "")
            .Send(PlayerSession.Bind<ChangeUserDetailsResponse>(reply =>
            {
                if (reply.HasErrors)
                {
                    callback?.Invoke(false, "");
                    return;
                }
                UpdateServerDetails(new Dictionary<string, object?> { ["displayName"] = newDisplayName }, (written, _) =>
                {
                    if (!written)
                    {
                        callback?.Invoke(false, "");
                        return;
                    }
                    UpdateName(newDisplayName);
                    callback?.Invoke(true, "");
                });
            }), Utility.GS_TIMEOUT);
    }
}
