using System.Globalization;
using Platform.Backend;
using Platform.Storage;
using JsonCodec = Platform.Json.Json;

namespace Vantro.Service;

/// <summary>
/// The signed-in player's record exactly as the backend returns it, other players' records behind a very short
/// cache, writes of changed details, and the events through which the interface follows the record.
/// A plain process-wide singleton; everything runs on the main thread.
/// </summary>
public partial class Profile
{
    public delegate void GenericResponseDelegate(bool success, string message);

    public delegate void GetPlayerDetailsDelegate(bool success, Dictionary<string, object?>? details);

    public delegate void GetAchievementsListDelegate(bool success, List<Vantro.ValueObject.AchievementItem>? achievements);

    public delegate void UpdateStatusEventHandler(string newStatus);

    public delegate void UpdateDisplayNameEventHandler(string newName);

    public delegate void UpdateSelectedVG(Shop.VirtualGoodTypes type, string shortCode);

    public delegate void EventUpdateProfileHandler();

    public delegate void UpdateCurrencyEventHandler();

    public delegate void UpdateExpEventHandler();

    public delegate void UpdateBrandEventHandler();

    public delegate void ResetEventHandler();

    /// <summary>The fixed answers of the record's own fetch, write and recovery operations.</summary>
    public const string SuccessText = "Successful.";
    public const string UpdateFailedText = "Error Updating Player Details";
    public const string RefreshFailedText = "Error Getting Player Details";

    /// <summary>The longest age, in milliseconds, of a cached record answered without asking the backend.</summary>
    public const int DETAIL_CACHE_TIMEOUT = 600;

    private const string CachedUserKeyPrefix = "vantro_cached_user_";

    private static Profile? _me;

    static Profile()
    {
        Platform.Runtime.Engine.Resetting += () => _me = null;
        PlayerSession.Ended += () => _me?.Reset();
    }

    /// <summary>The goods table: short code to sprite names.</summary>
    public Dictionary<string, VGAsset> VG_DICT = new(StringComparer.Ordinal);

    public event UpdateStatusEventHandler? EventUpdateStatus;
    public event UpdateDisplayNameEventHandler? EventUpdateDisplayName;
    public event UpdateSelectedVG? EventUpdateSelectedVG;
    public event EventUpdateProfileHandler? EventUpdateProfile;
    public event UpdateCurrencyEventHandler? EventUpdateCurrency;
    public event UpdateExpEventHandler? EventUpdateExp;
    public event UpdateBrandEventHandler? EventUpdateBrand;
    public event ResetEventHandler? EventReset;

    /// <summary>The backend's achievement list once fetched.</summary>
    public List<Vantro.ValueObject.AchievementItem> achievementsList = new();

    /// <summary>Set by the registration screen for the grade selection, which reads and clears it.</summary>
    public bool isNewAccount;

    /// <summary>The signed-in player's record as the backend returns it.</summary>
    internal Dictionary<string, object?> _userCache = new();

    private Dictionary<string, Dictionary<string, object?>> _otherPlayers = new(StringComparer.Ordinal);

    private Profile()
    {
        BuildGoodsTable();
    }

    public static Profile Instance
    {
        get
        {
            if (_me != null) return _me;
            _me = new Profile();
            _me.ListenEvent();
            return _me;
        }
    }

    /// <summary>The player id the backend client keeps in the key-value store; empty when there is none.</summary>
    public string CurrentPlayerID => BackendLink.KeptPlayerId;

    public void Print(string message, bool isError = false) => Utility.Print("[ProfileService]\n" + message, isError);

    // ---- record reads -------------------------------------------------------------------------------------------

    private object? Member(string key) => _userCache != null && _userCache.TryGetValue(key, out var v) ? v : null;

    private Dictionary<string, object?>? TenantTable() => Member("tenantDetails") as Dictionary<string, object?>;

    private Dictionary<string, object?>? ConfigurationTable() => Member("profileConfiguration") as Dictionary<string, object?>;

    private static string? TextOf(object? value) => value switch
    {
        null => null,
        string s => s,
        double d => d.ToString(CultureInfo.InvariantCulture),
        bool b => b ? "true" : "false",
        _ => JsonCodec.Serialize(value),
    };

    private static int IntOf(object? value) => value switch
    {
        double d when double.IsFinite(d) && d < int.MaxValue && d > int.MinValue => (int)d,
        string s when int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) => n,
        bool b => b ? 1 : 0,
        _ => 0,
    };

    public string? GetPlayerId() => TextOf(Member("playerId"));

    public string? GetName() => TextOf(Member("displayName"));

    public string? GetStatus() => TextOf(Member("status"));

    public string? GetEmail() => TextOf(Member("email"));

    public string GetProfileImageId() => TextOf(Member("profileImageId")) ?? "";

    public int GetGrade() => _userCache != null && _userCache.ContainsKey("grade") ? IntOf(Member("grade")) : -1;

    public Dictionary<string, object?>? GetProfileConfiguration() => ConfigurationTable();

    /// <summary>The record's own "tenantDetails" table (changes to it change the record), or a new empty table.</summary>
    public Dictionary<string, object?> GetTenantDetails() => TenantTable() ?? new Dictionary<string, object?>();

    public int GetExpBalance() => TenantTable() is { } t && t.TryGetValue("xp", out var v) ? IntOf(v) : 0;

    public int GetCoinsBalance() => TenantTable() is { } t && t.TryGetValue("coins", out var v) ? IntOf(v) : 0;

    public string GetWallpaper() => TenantTable() is { } t && t.TryGetValue("wallpaper", out var v) ? TextOf(v) ?? "" : "";

    private string? TenantText(string key)
    {
        var table = TenantTable();
        if (table == null) return "";
        return table.TryGetValue(key, out var v) ? TextOf(v) : null;
    }

    public string? GetBrand() => TenantText("brand");

    public string? GetVoucherCode() => TenantText("voucherCode");

    public string? GetLastDailyMessage() => TenantText("lastDailyDate");

    public string GetInsightsCode() =>
        TenantTable() is { } t && t.TryGetValue("code", out var v) && v != null ? TextOf(v) ?? "No code found" : "No code found";

    public string? GetCharacter() => ConfigurationTable() is { } c && c.TryGetValue("character", out var v) ? TextOf(v) : null;

    public string? GetHair() => ConfigurationTable() is { } c && c.TryGetValue("hair", out var v) ? TextOf(v) : null;

    public string? GetCostume() => ConfigurationTable() is { } c && c.TryGetValue("costume", out var v) ? TextOf(v) : null;

    /// <summary>
    /// The date of birth: a "dob" text as "d-M-yyyy" or as the "yyyy-MM-ddT00:00:00.000Z" form that registration
    /// writes (UTC); otherwise milliseconds since 1970. Text that parses as neither gives the minimum date.
    /// </summary>
    public DateTime GetBirthday()
    {
        var dob = Member("dob");
        if (dob is string text)
        {
            const DateTimeStyles utc = DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal;
            if (DateTime.TryParseExact(text, "d-M-yyyy", CultureInfo.InvariantCulture, utc, out var date)) return date;
            return Utility.ParseDate(text);
        }
        var ms = dob is double d && double.IsFinite(d) && Math.Abs(d) < 2.5e14 ? (long)d : 0L;
        return new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc).AddTicks(ms * 10000);
    }

    /// <summary>The details the profile-completion screen shows, keyed by its detail types.</summary>
    public Dictionary<Vantro.Controller.UpdateDetailsScreen.PlayerDetailTypes, object?> GetExistingPlayerDetails(Vantro.ValueObject.User? userVO)
    {
        var result = new Dictionary<Vantro.Controller.UpdateDetailsScreen.PlayerDetailTypes, object?>();
        var record = _userCache ?? new Dictionary<string, object?>();
        if (record.TryGetValue("displayName", out var name)) result[Vantro.Controller.UpdateDetailsScreen.PlayerDetailTypes.USERNAME] = name;
        else if (userVO != null) result[Vantro.Controller.UpdateDetailsScreen.PlayerDetailTypes.USERNAME] = userVO.UserName;
        var tenant = TenantTable();
        result[Vantro.Controller.UpdateDetailsScreen.PlayerDetailTypes.TENANT] = tenant != null && tenant.ContainsKey("wallpaper");
        result[Vantro.Controller.UpdateDetailsScreen.PlayerDetailTypes.BRAND] = tenant != null && tenant.ContainsKey("brand");
        result[Vantro.Controller.UpdateDetailsScreen.PlayerDetailTypes.CONFIG] = record.ContainsKey("profileConfiguration");
        if (record.TryGetValue("email", out var email)) result[Vantro.Controller.UpdateDetailsScreen.PlayerDetailTypes.EMAIL] = email;
        if (record.TryGetValue("userHasSetDOB", out var setDob) && setDob is true && record.TryGetValue("dob", out var dob))
            result[Vantro.Controller.UpdateDetailsScreen.PlayerDetailTypes.BIRTHDAY] = dob;
        if (record.TryGetValue("country", out var country)) result[Vantro.Controller.UpdateDetailsScreen.PlayerDetailTypes.COUNTRY] = country;
        if (record.TryGetValue("status", out var status)) result[Vantro.Controller.UpdateDetailsScreen.PlayerDetailTypes.STATUS] = status;
        if (record.TryGetValue("gender", out var gender))
        {
            GenderSelection.Gender? known = gender switch
            {
                "FEMALE" => GenderSelection.Gender.FEMALE,
                "MALE" => GenderSelection.Gender.MALE,
                "NONBINARY" => GenderSelection.Gender.NONBINARY,
                "DEFER" => GenderSelection.Gender.DEFER,
                _ => null,
            };
            if (known != null) result[Vantro.Controller.UpdateDetailsScreen.PlayerDetailTypes.GENDER] = known.Value;
            else result[Vantro.Controller.UpdateDetailsScreen.PlayerDetailTypes.UNLISTEDGENDER] = gender;
        }
        return result;
    }

    /// <summary>True only when the record holds every member a complete player needs.</summary>
    public bool VerifyProfileDataStructure()
    {
        var record = _userCache;
        if (record == null) return false;
        if (!record.ContainsKey("status") || !record.ContainsKey("dob") || !record.ContainsKey("displayName")) return false;
        if (VantroSDK.showGender && !record.ContainsKey("gender")) return false;
        if (VantroSDK.showCountry && !record.ContainsKey("country")) return false;
        if (record.GetValueOrDefault("profileConfiguration") is not Dictionary<string, object?> configuration ||
            !configuration.TryGetValue("character", out var character) || character == null) return false;
        if (!record.ContainsKey("email") || !record.ContainsKey("tenantDetails")) return false;
        if (record["tenantDetails"] is not Dictionary<string, object?> tenant) return false;
        if (!tenant.TryGetValue("tenant", out var code) || code as string != VantroSDK.tenantShortCode) return false;
        return tenant.TryGetValue("xp", out var xp) && xp != null && tenant.TryGetValue("coins", out var coins) && coins != null;
    }

    // ---- backend operations -------------------------------------------------------------------------------------

    private static long StampOf(Dictionary<string, object?> record) =>
        record.TryGetValue("updateTimeStamp", out var v) && v is string s &&
        long.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var stamp) ? stamp : long.MinValue / 2;

    private static bool Fresh(Dictionary<string, object?> record) =>
        Utility.GetCurrentStamp() - StampOf(record) < DETAIL_CACHE_TIMEOUT;

    /// <summary>
    /// A player's record: the own one (empty id or the own id) or another's. Records younger than 600 ms are
    /// answered from the cache unless the own record is to be invalidated. A null id is answered (false, null).
    /// </summary>
    public void GetPlayerDetails(string? userID, GetPlayerDetailsDelegate? callback, bool invalidatePlayerCache)
    {
        if (userID == null)
        {
            callback?.Invoke(false, null);
            return;
        }
        var askBackend = false;
        if (!invalidatePlayerCache && _userCache != null && _userCache.TryGetValue("playerId", out var own) && own as string == userID)
        {
            if (Fresh(_userCache))
            {
                callback?.Invoke(true, _userCache);
                return;
            }
            askBackend = true;
        }
        if (!askBackend && _otherPlayers.TryGetValue(userID, out var cached) && Fresh(cached))
        {
            callback?.Invoke(true, cached);
            return;
        }
        BackendSend.Send(BackendSend.TenantEvent("PROFILE_GET_PLAYER_DETAILS")
            .SetEventAttribute("player", userID), reply =>
            {
                if (reply.HasErrors || reply.ScriptData?.GetValueOrDefault("response") is not Dictionary<string, object?> record)
                {
                    callback?.Invoke(false, null);
                    return;
                }
                record["updateTimeStamp"] = Utility.GetCurrentStamp().ToString(CultureInfo.InvariantCulture);
                if (CurrentPlayerID != userID && record.GetValueOrDefault("playerId") is string id && id.Length > 0)
                    _otherPlayers[id] = record;
                callback?.Invoke(true, record);
            });
    }

    /// <summary>
    /// Fetches the own record again and makes sure the goods catalogue is loaded. Without the record (and without a
    /// stored copy) or without the catalogue the player is made unavailable and logged off, and the caller is then
    /// answered (false, <see cref="RefreshFailedText"/>) so that it can say so.
    /// </summary>
    public void RefreshCurrentUser(GenericResponseDelegate? callback)
    {
        void Fail()
        {
            // Like every log-off, first the player is no longer available (which cancels the reminders).
            VantroSDK.IsPlayerAvailable = false;
            LogOutUser();
            callback?.Invoke(false, RefreshFailedText);
        }

        GetPlayerDetails("", (success, details) =>
        {
            if (success && details != null)
            {
                _userCache = details;
                if (Shop.Instance.GetItemDataExists())
                {
                    SaveCachedProfile();
                    callback?.Invoke(true, "SERVER DOWNLOADED | ITEM DATA EXISTS");
                    return;
                }
                Shop.Instance.GetVirtualGoodData((loaded, _) =>
                {
                    if (!loaded)
                    {
                        Fail();
                        return;
                    }
                    SaveCachedProfile();
                    callback?.Invoke(true, "SERVER DOWNLOADED | ITEM DATA DOWNLOADED");
                });
                return;
            }
            var key = CachedUserKeyPrefix + VantroSDK.tenantShortCode + "_" + CurrentPlayerID;
            if (!PlayerPrefs.HasKey(key))
            {
                Fail();
                return;
            }
            _userCache = JsonCodec.DeserializeObject(PlayerPrefs.GetString(key)) ?? new Dictionary<string, object?>();
            Shop.Instance.GetVirtualGoodData((loaded, _) =>
            {
                if (!loaded)
                {
                    Fail();
                    return;
                }
                ReloadPlayerContent();
                callback?.Invoke(true, "OFFLINE CACHE");
            });
        }, true);
    }

    /// <summary>Reads the stored copy of the own record; true when there was one.</summary>
    public bool LoadCachedUser()
    {
        var key = CachedUserKeyPrefix + VantroSDK.tenantShortCode + "_" + CurrentPlayerID;
        if (!PlayerPrefs.HasKey(key)) return false;
        _userCache = JsonCodec.DeserializeObject(PlayerPrefs.GetString(key)) ?? new Dictionary<string, object?>();
        return true;
    }

    /// <summary>Writes nothing: the stored copy is only ever read.</summary>
    public void SaveCachedProfile()
    {
    }

    /// <summary>Sends changed details; the backend keeps every member not named.</summary>
    public void UpdateServerDetails(Dictionary<string, object?> parsedJson, GenericResponseDelegate? callback)
    {
        BackendSend.Send(new LogEventRequest("PROFILE_UPDATE_PLAYER_DETAILS")
            .SetEventAttribute("details", parsedJson), reply =>
                callback?.Invoke(!reply.HasErrors, reply.HasErrors ? UpdateFailedText : SuccessText));
    }

    /// <summary>
    /// A copy of the record's "tenantDetails" for a write: the balances and the code belong to the backend, so a
    /// write of the whole table never sends them back.
    /// </summary>
    internal Dictionary<string, object?> TenantDetailsForWrite(Dictionary<string, object?> table)
    {
        var copy = new Dictionary<string, object?>(table);
        foreach (var owned in new[] { "xp", "coins", "code" }) copy.Remove(owned);
        return copy;
    }

    /// <summary>Clears the record, the other players' records and the achievements; raises the brand and reset events.</summary>
    public void Reset()
    {
        achievementsList = new List<Vantro.ValueObject.AchievementItem>();
        _userCache = new Dictionary<string, object?>();
        _otherPlayers = new Dictionary<string, Dictionary<string, object?>>(StringComparer.Ordinal);
        EventUpdateBrand?.Invoke();
        EventReset?.Invoke();
    }
}
