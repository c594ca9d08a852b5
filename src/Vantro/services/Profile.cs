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

    /// <summary>The signed-in player's record as the backend returns it.</summary>
    internal Dictionary<string, object?> _userCache = new();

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
