using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Backend.Events;

namespace Backend.Wire;

/// <summary>Typed readers of request members; a wrong type is a clear error naming the member.</summary>
internal static class Attr
{
    public const int MaxText = 4000;

    public static JsonObject Object(JsonObject source, string key)
    {
        if (source[key] is JsonObject o) return o;
        throw new BackendError(key, source.ContainsKey(key) ? "INVALID" : "REQUIRED");
    }

    public static JsonObject? OptObject(JsonObject source, string key)
    {
        var node = source[key];
        if (node is null) return null;
        if (node is JsonObject o) return o;
        throw new BackendError(key, "INVALID");
    }

    public static string Text(JsonObject source, string key)
    {
        return OptText(source, key) ?? throw new BackendError(key, "REQUIRED");
    }

    public static string? OptText(JsonObject source, string key)
    {
        var node = source[key];
        if (node is null) return null;
        if (node is JsonValue v && v.GetValueKind() == JsonValueKind.String)
        {
            var s = v.GetValue<string>();
            if (s.Length > MaxText) throw new BackendError(key, "TOO_LONG");
            return s;
        }
        throw new BackendError(key, "INVALID");
    }

    public static bool IsNumber(JsonNode? node) => node is JsonValue v && v.GetValueKind() == JsonValueKind.Number;

    public static double? OptNumber(JsonObject source, string key)
    {
        var node = source[key];
        if (node is null) return null;
        if (IsNumber(node))
        {
            var d = node.GetValue<double>();
            if (double.IsFinite(d)) return d;
        }
        throw new BackendError(key, "INVALID");
    }

    /// <summary>A whole number; fractions are cut toward zero like the client's readers do.</summary>
    public static long? OptLong(JsonObject source, string key)
    {
        var d = OptNumber(source, key);
        if (d is null) return null;
        // 2^63 itself does not fit (long.MaxValue rounds up to it as a double).
        if (d >= 9.2233720368547758E18 || d < long.MinValue) throw new BackendError(key, "INVALID");
        return (long)Math.Truncate(d.Value);
    }

    public static long Long(JsonObject source, string key) =>
        OptLong(source, key) ?? throw new BackendError(key, "REQUIRED");

    public static bool? OptBool(JsonObject source, string key)
    {
        var node = source[key];
        if (node is null) return null;
        if (node is JsonValue v)
        {
            switch (v.GetValueKind())
            {
                case JsonValueKind.True: return true;
                case JsonValueKind.False: return false;
                case JsonValueKind.Number: return v.GetValue<double>() != 0;
            }
        }
        throw new BackendError(key, "INVALID");
    }

    /// <summary>A date sent as milliseconds since 1970, -1 (or absent) for none.</summary>
    public static long Stamp(JsonObject source, string key)
    {
        var v = OptLong(source, key);
        return v is null || v <= 0 ? -1 : v.Value;
    }

    public static void Tenant(JsonObject source, string tenant, bool required)
    {
        var node = source["tenant"];
        if (node is null)
        {
            if (required) throw new BackendError("tenant", "REQUIRED");
            return;
        }
        if (node is JsonValue v && v.GetValueKind() == JsonValueKind.String && v.GetValue<string>() == tenant) return;
        throw new BackendError("tenant", "INVALID");
    }
}

internal static class Iso
{
    public const string Format = "yyyy-MM-dd'T'HH:mm:ss.fff'Z'";

    public static string Of(DateTimeOffset time) => time.UtcDateTime.ToString(Format, CultureInfo.InvariantCulture);

    public static bool TryParse(string text, out DateTime utc)
    {
        return DateTime.TryParseExact(text, Format, CultureInfo.InvariantCulture,
            DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out utc);
    }

    /// <summary>The text normalised to the one UTC form, or null when it is not in that form.</summary>
    public static string? Normalise(string? text)
    {
        if (text is null || !TryParse(text, out var utc)) return null;
        return utc.ToString(Format, CultureInfo.InvariantCulture);
    }
}

internal static class Ids
{
    /// <summary>A random 24-hex-digit id (the form of the backend's record ids).</summary>
    public static string New() => Convert.ToHexStringLower(SecureRandom.Bytes(12));
}

internal static class JsonText
{
    /// <summary>Text as written to the wire and the database: non-ASCII letters as they are, not escaped.</summary>
    public static readonly WireJson Typed = new(new JsonSerializerOptions
    {
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    });

    public static string Of(JsonNode node) => node.ToJsonString(Typed.Options);
}
