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
    public void FetchTenantDefaults(Action<bool, List<string>> callback) =>
        BackendSend.Send(BackendSend.TenantEvent("TENANT_GET_DETAILS"), reply =>
        {
            if (reply.HasErrors)
            {
                callback(false, []);
                return;
            }
            var inventory = (reply.ScriptData?.GetValueOrDefault("tenant") as Dictionary<string, object?>)
                ?.GetValueOrDefault("defaultInventory") as List<object?> ?? [];
            callback(true, inventory.OfType<string>().ToList());
        });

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
    /// Ends the player session (every service that holds player data empties itself), forgets the backend sign-in
    /// and the brand, closes any open popup and shows "splash". Clearing the player-available flag is the caller's
    /// step before.
    /// </summary>
    public void LogOutUser()
    {
        Brand.Instance.Reset();
        Deauthorize();
        PopupSystem.Instance?.DismissPopup();
        var screen = Screen.Instance;
        screen.ClearHistory();
        screen.GoTo("splash", true);
    }

    /// <summary>
    /// Ends an anonymous device sign-in: ends the player session and forgets the sign-in, but keeps the brand
    /// service (its queued vouchers wait for the next player) and the navigation.
    /// </summary>
    public void Deauthorize()
    {
        PlayerSession.End();
        BackendSend.EndSignIn();
    }

    /// <summary>Asks the backend to start a password recovery: (true, empty text) or (false, the errors as JSON text).</summary>
    public void RecoverAccountDetails(string detail, GenericResponseDelegate? callback)
    {
        BackendSend.Send(BackendSend.TenantEvent("ACCOUNT_FORGOT_PASSWORD")
            .SetEventAttribute("userNameOrEmail", detail ?? ""), reply =>
                callback?.Invoke(!reply.HasErrors, reply.HasErrors ? JsonCodec.Serialize(reply.Errors) : ""), clientTimeout: true);
    }

    /// <summary>Changes the password: (true, empty text) or (false, the errors as JSON text).</summary>
    public void ChangePassword(string oldPassword, string newPassword, GenericResponseDelegate? callback)
    {
        BackendSend.Send(new ChangeUserDetailsRequest()
            .SetOldPassword(oldPassword ?? "")
            .SetNewPassword(newPassword ?? ""), reply =>
                callback?.Invoke(!reply.HasErrors, reply.HasErrors ? JsonCodec.Serialize(reply.Errors) : ""), clientTimeout: true);
    }

    /// <summary>Changes the account's display name, then the record's; answers with an empty text either way.</summary>
    public void ChangeUserDisplayName(string newDisplayName, GenericResponseDelegate? callback)
    {
        BackendSend.Send(new ChangeUserDetailsRequest()
            .SetDisplayName(newDisplayName ?? ""), reply =>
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
            });
    }
}
