using System.Collections;
using System.Globalization;
using System.Text;

namespace Vantro.Service;

/// <summary>
/// Small helpers every part of the app leans on: the request time-out, text lookup, error codes of backend
/// replies, typed readers of JSON values with fixed defaults, time stamps, dates and colours.
/// A reader that meets a value of the wrong kind throws <see cref="FormatException"/>: the record or file being
/// read is malformed, and its parser decides what that means.
/// </summary>
public static class Utility
{
    /// <summary>The time-out, in seconds, that backend requests are sent with.</summary>
    public static int GS_TIMEOUT = 60;

    private const string IsoPattern = "yyyy-MM-dd'T'HH:mm:ss.fff'Z'";
    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;
    private static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    static Utility()
    {
        Platform.Runtime.Engine.Resetting += () => GS_TIMEOUT = 60;
    }

    // ---- text -----------------------------------------------------------------------------------------------------

    /// <summary>The text of a key in the current language; the key itself when it has none there; "" for no key.</summary>
    public static string Lang(string? key)
    {
        if (string.IsNullOrEmpty(key)) return "";
        var table = Localisation.Instance;
        return table == null ? key : table.GetText(key);
    }

    /// <summary>
    /// Fills the placeholders {0}, {1}... of a pattern that comes from the tenant's resources. A pattern that is not
    /// a valid format (a stray brace) does not throw: its placeholders are replaced literally and the rest stays.
    /// </summary>
    public static string Format(string? pattern, params object?[] args)
    {
        if (string.IsNullOrEmpty(pattern)) return "";
        try
        {
            return string.Format(Invariant, pattern, args);
        }
        catch (FormatException)
        {
            var text = pattern;
            for (var i = 0; i < args.Length; i++)
                text = text.Replace("{" + i.ToString(Invariant) + "}", TextOf(args[i]), StringComparison.Ordinal);
            return text;
        }
    }

    /// <summary>The text without any white-space character.</summary>
    public static string RemoveWhitespace(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var sb = new StringBuilder(text.Length);
        foreach (var c in text)
            if (!char.IsWhiteSpace(c)) sb.Append(c);
        return sb.ToString();
    }

    /// <summary>The trace hook of the services; this build writes nothing.</summary>
    public static void Print(string? message, bool isError = false)
    {
    }

    // ---- backend replies ------------------------------------------------------------------------------------------

    /// <summary>The error code of a failed reply: its "QD_ERROR", "QD0001" for a time-out, else the default.</summary>
    public static string ExtractError(IDictionary<string, object?>? errors, string defaultCode)
    {
        if (errors == null) return defaultCode;
        if (errors.TryGetValue("QD_ERROR", out var code)) return TextOf(code);
        if (errors.TryGetValue("error", out var error)) return TextOf(error) == "timeout" ? "QD0001" : defaultCode;
        return defaultCode;
    }

    // ---- typed readers --------------------------------------------------------------------------------------------

    // Each reader of a dictionary's member is the reader of the member's value (null when missing), which the
    // content export's records use straight (their members are read into slots, not a dictionary).

    /// <summary>The value's text form; "" when there is no dictionary, no key or a null value.</summary>
    public static string GetString(IDictionary<string, object?>? data, string key) => StringValue(GetObject(data, key));

    /// <summary>The value's text form; "" for null.</summary>
    public static string StringValue(object? value) => value == null ? "" : TextOf(value);

    /// <summary>The raw value; null when there is no dictionary, no key or a null value.</summary>
    public static object? GetObject(IDictionary<string, object?>? data, string key)
    {
        if (data == null || !data.TryGetValue(key, out var value)) return null;
        return value;
    }

    /// <summary>The value's text as a decimal 32-bit integer; -1 when missing, null or not such a text (2.5 gives -1).</summary>
    public static int GetInt(IDictionary<string, object?>? data, string key) => IntValue(GetObject(data, key));

    /// <summary>The value's text as a decimal 32-bit integer; -1 for null or not such a text.</summary>
    public static int IntValue(object? value)
    {
        if (value == null) return -1;
        return int.TryParse(TextOf(value), NumberStyles.AllowLeadingSign, Invariant, out var n) ? n : -1;
    }

    /// <summary>
    /// A number truncated toward zero; -1 when missing, null, "" or a true/false text. Any other value that is not
    /// a number is a format error.
    /// </summary>
    public static int GetNumber(IDictionary<string, object?>? data, string key) => NumberValue(GetObject(data, key), key);

    /// <summary>The value of member <paramref name="key"/> as <see cref="GetNumber"/> reads it.</summary>
    public static int NumberValue(object? value, string key)
    {
        if (value == null) return -1;
        // A number's text is never empty nor true/false, so a number (the usual value) skips making its text.
        if (value is not double)
        {
            var text = TextOf(value);
            if (text.Length == 0 || text.Equals("true", StringComparison.OrdinalIgnoreCase) ||
                text.Equals("false", StringComparison.OrdinalIgnoreCase)) return -1;
        }
        var number = NumberOf(value, key);
        if (double.IsNaN(number) || number >= 2147483648.0 || number <= -2147483649.0)
            throw new FormatException($"\"{key}\" is out of range: {TextOf(value)}");
        return (int)Math.Truncate(number);
    }

    /// <summary>
    /// False when missing, null or an empty text; a boolean as it is, a number true when not zero, the texts "true"
    /// and "false" in any case. Any other value is a format error.
    /// </summary>
    public static bool GetBoolean(IDictionary<string, object?>? data, string key) => BooleanValue(GetObject(data, key), key);

    /// <summary>The value of member <paramref name="key"/> as <see cref="GetBoolean"/> reads it.</summary>
    public static bool BooleanValue(object? value, string key)
    {
        switch (value)
        {
            case null:
                return false;
            case bool b:
                return b;
            case double d:
                return d != 0;
            case float f:
                return f != 0;
            case int i:
                return i != 0;
            case long l:
                return l != 0;
            case string s:
                if (s.Length == 0) return false;
                if (s.Equals("true", StringComparison.OrdinalIgnoreCase)) return true;
                if (s.Equals("false", StringComparison.OrdinalIgnoreCase)) return false;
                throw new FormatException($"\"{key}\" is not a boolean: {s}");
            default:
                throw new FormatException($"\"{key}\" is not a boolean");
        }
    }

    /// <summary>A new list of the text form of every item; empty when missing, null or not an array. A null item is a format error.</summary>
    public static List<string> GetList(IDictionary<string, object?>? data, string key) => ListValue(GetObject(data, key), key);

    /// <summary>The value of member <paramref name="key"/> as <see cref="GetList"/> reads it.</summary>
    public static List<string> ListValue(object? value, string key)
    {
        var list = new List<string>();
        if (value is not IList items) return list;
        foreach (var item in items)
        {
            if (item == null) throw new FormatException($"\"{key}\" holds a null item");
            list.Add(TextOf(item));
        }
        return list;
    }

    /// <summary>
    /// A stamp (13 digits: milliseconds, else seconds) as a UTC date; null when the key is missing or the stamp is
    /// 0 or less. A value that is not a number is a format error.
    /// </summary>
    public static DateTime? GetDate(IDictionary<string, object?> data, string key)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (!data.TryGetValue(key, out var value)) return null;
        var number = NumberOf(value, key);
        if (double.IsNaN(number) || number >= 9.2233720368547758E18 || number <= -9.2233720368547758E18)
            throw new FormatException($"\"{key}\" is out of range");
        var stamp = (long)Math.Truncate(number);
        if (stamp <= 0) return null;
        try
        {
            return GetDateFromStamp(stamp);
        }
        catch (ArgumentOutOfRangeException)
        {
            throw new FormatException($"\"{key}\" is not a valid time stamp: {stamp}");
        }
    }

    /// <summary>The value's text read by the general date parser (invariant culture); null when missing or null.</summary>
    public static DateTime? GetDateTime(IDictionary<string, object?>? data, string key)
    {
        if (data == null || !data.TryGetValue(key, out var value) || value == null) return null;
        return DateTime.Parse(TextOf(value), Invariant);
    }

    // ---- time stamps and dates ------------------------------------------------------------------------------------

    public static long GetCurrentStamp() => GetStampFromDate(WallClock.UtcNow);

    /// <summary>Milliseconds from 1970-01-01 UTC, truncated; the date's clock value counts as UTC whatever its kind.</summary>
    public static long GetStampFromDate(DateTime date) => (date.Ticks - Epoch.Ticks) / TimeSpan.TicksPerMillisecond;

    /// <summary>A stamp whose decimal text has exactly 13 characters is in milliseconds, any other in seconds.</summary>
    public static DateTime GetDateFromStamp(long stamp)
    {
        var text = stamp.ToString(Invariant);
        return text.Length == 13 ? Epoch.AddMilliseconds(stamp) : Epoch.AddSeconds(stamp);
    }

    public static DateTime GetEpochDate() => Epoch;

    /// <summary>"yyyy-MM-ddTHH:mm:ss.fffZ" exactly, as a UTC date; anything else gives the zero date.</summary>
    public static DateTime ParseDate(string? text)
    {
        if (string.IsNullOrEmpty(text)) return DateTime.MinValue;
        return DateTime.TryParseExact(text, IsoPattern, Invariant,
            DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var date)
            ? date
            : DateTime.MinValue;
    }

    /// <summary>The date in the UTC text form "yyyy-MM-ddTHH:mm:ss.fffZ" that <see cref="ParseDate"/> reads.</summary>
    public static string FormatDate(DateTime utc) => utc.ToString(IsoPattern, Invariant);

    public static DateTime ConvertToLocalTime(DateTime? date) => (date ?? DateTime.MinValue).ToLocalTime();

    public static string PrintDate(DateTime date) =>
        "[" + GetStampFromDate(date).ToString(Invariant) + " ::: " + date.ToString(Invariant) + " " + date.Kind + "]";

    // ---- colours --------------------------------------------------------------------------------------------------

    /// <summary>RRGGBB or RRGGBBAA (any "0x" and "#" removed first); a malformed text is a format error.</summary>
    public static Color HexToColor(string? text)
    {
        var hex = (text ?? "").Replace("0x", "", StringComparison.Ordinal).Replace("#", "", StringComparison.Ordinal);
        if (hex.Length < 6) throw new FormatException($"\"{text}\" is not a colour");
        var r = HexByte(hex, 0, text);
        var g = HexByte(hex, 2, text);
        var b = HexByte(hex, 4, text);
        var a = hex.Length == 8 ? HexByte(hex, 6, text) : (byte)255;
        return new Color(r / 255f, g / 255f, b / 255f, a / 255f);
    }

    private static byte HexByte(string hex, int start, string? original)
    {
        if (!byte.TryParse(hex.AsSpan(start, 2), NumberStyles.AllowHexSpecifier, Invariant, out var value))
            throw new FormatException($"\"{original}\" is not a colour");
        return value;
    }

    /// <summary>Replaces the four state colours of a button, keeping the rest of its colour set.</summary>
    public static void SetButtonColors(Platform.UI.Selectable? button, Color normal, Color highlighted, Color pressed, Color disabled)
    {
        if (button == null) return;
        var colors = button.Colors;
        colors.NormalColor = normal;
        colors.HighlightedColor = highlighted;
        colors.PressedColor = pressed;
        colors.DisabledColor = disabled;
        button.Colors = colors;
    }

    // ---- value forms ----------------------------------------------------------------------------------------------

    /// <summary>The text form of a JSON value (numbers in the invariant culture, containers as JSON).</summary>
    internal static string TextOf(object? value) => value switch
    {
        null => "",
        string s => s,
        double d => d.ToString(Invariant),
        float f => f.ToString(Invariant),
        bool b => b ? "True" : "False",
        IFormattable f => f.ToString(null, Invariant),
        IDictionary or IList => Platform.Json.Json.Serialize(value),
        _ => value.ToString() ?? "",
    };

    private static double NumberOf(object? value, string key) => value switch
    {
        double d => d,
        float f => f,
        int i => i,
        long l => l,
        _ => throw new FormatException($"\"{key}\" is not a number"),
    };
}
