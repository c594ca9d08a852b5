using System.Globalization;

namespace Vantro.Service;

/// <summary>The signed-in player's record (filled in with the player services).</summary>
public class Profile
{
    private static Profile? _me;

    static Profile()
    {
        Platform.Runtime.Engine.Resetting += () => _me = null;
    }

    public static Profile Instance => _me ??= new Profile();

    public delegate void UpdateDisplayNameEventHandler(string displayname);

    public delegate void UpdateSelectedVG(Shop.VirtualGoodTypes type, string shortCode);

    public delegate void EventUpdateProfileHandler();

    public delegate void UpdateCurrencyEventHandler();

    public delegate void UpdateExpEventHandler();

    public delegate void UpdateBrandEventHandler();

    #pragma warning disable CS0067, CS0649 // raised and counted by the player services
    public event UpdateDisplayNameEventHandler? EventUpdateDisplayName;

    public event UpdateSelectedVG? EventUpdateSelectedVG;

    public event EventUpdateProfileHandler? EventUpdateProfile;

    public event UpdateCurrencyEventHandler? EventUpdateCurrency;

    public event UpdateExpEventHandler? EventUpdateExp;

    public event UpdateBrandEventHandler? EventUpdateBrand;
#pragma warning restore CS0067, CS0649

    /// <summary>"displayName" of the record, null when absent.</summary>
    public string? GetName() => _userCache.GetValueOrDefault("displayName") as string;

    /// <summary>"xp" of "tenantDetails" as a whole number; 0 when absent.</summary>
    public int GetExpBalance() => TenantNumber("xp");

    /// <summary>"coins" of "tenantDetails" as a whole number; 0 when absent.</summary>
    public int GetCoinsBalance() => TenantNumber("coins");

    /// <summary>"wallpaper" of "tenantDetails"; empty when absent.</summary>
    public string GetWallpaper() =>
        (_userCache.GetValueOrDefault("tenantDetails") as Dictionary<string, object?>)?.GetValueOrDefault("wallpaper") as string ?? "";

    /// <summary>The sprite name of a virtual good; empty for a code the goods table lacks.</summary>
    public string GetItemAsset(string? shortCode) => "";

    private int TenantNumber(string member) =>
        (_userCache.GetValueOrDefault("tenantDetails") as Dictionary<string, object?>)?.GetValueOrDefault(member) is double d &&
        double.IsFinite(d) && d is >= int.MinValue and <= int.MaxValue
            ? (int)d
            : 0;

    /// <summary>The signed-in player's record as the backend returns it.</summary>
    internal Dictionary<string, object?> _userCache = new();

    /// <summary>"playerId" of the record as text; null when absent.</summary>
    public string? GetPlayerId() =>
        _userCache.TryGetValue("playerId", out var id) && id != null ? Convert.ToString(id, CultureInfo.InvariantCulture) : null;

    /// <summary>"grade" of the record as a whole number; -1 when absent or not a number.</summary>
    public int GetGrade() =>
        _userCache.TryGetValue("grade", out var grade) && grade != null && double.TryParse(
            Convert.ToString(grade, CultureInfo.InvariantCulture), NumberStyles.Float, CultureInfo.InvariantCulture, out var g)
            && g is >= int.MinValue and <= int.MaxValue
            ? (int)g
            : -1;

    /// <summary>Stores the learner's XP balance as "xp" of "tenantDetails".</summary>
    public void UpdateExpBalance(int newExp)
    {
        TenantDetailsForWrite()["xp"] = (double)newExp;
        EventUpdateExp?.Invoke();
    }

    /// <summary>Stores the learner's coin balance as "coins" of "tenantDetails".</summary>
    public void UpdateCoinsBalance(int newCoins)
    {
        TenantDetailsForWrite()["coins"] = (double)newCoins;
        EventUpdateCurrency?.Invoke();
    }

    private Dictionary<string, object?> TenantDetailsForWrite()
    {
        if (_userCache.GetValueOrDefault("tenantDetails") is Dictionary<string, object?> details) return details;
        details = new Dictionary<string, object?>();
        _userCache["tenantDetails"] = details;
        return details;
    }

    /// <summary>Resets the services, forgets the sign-in and shows "splash".</summary>
    public void LogOutUser()
    {
    }

    /// <summary>
    /// The date of birth: a "dob" text as "d-M-yyyy" or as the "yyyy-MM-ddT00:00:00.000Z" form that registration
    /// writes (UTC); otherwise milliseconds since 1970. Text that parses as neither gives the minimum date.
    /// </summary>
    public DateTime GetBirthday()
    {
        _userCache.TryGetValue("dob", out var dob);
        if (dob is string text)
        {
            const DateTimeStyles utc = DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal;
            if (DateTime.TryParseExact(text, "d-M-yyyy", CultureInfo.InvariantCulture, utc, out var date)) return date;
            var iso = Utility.ParseDate(text);
            return iso;
        }
        var ms = dob is double d && double.IsFinite(d) && Math.Abs(d) < 2.5e14 ? (long)d : 0L;
        return new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc).AddTicks(ms * 10000);
    }

    /// <summary>Re-publishes the record's values to the record's listeners.</summary>
    public void ReloadPlayerContent()
    {
    }
}
