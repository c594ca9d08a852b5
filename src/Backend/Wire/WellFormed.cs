using System.Text.Json.Nodes;

namespace Backend.Wire;

/// <summary>
/// Finds text a request cannot be answered with: a member name or text value holding a lone surrogate (an
/// escaped one reads as an error wherever it is read, so the whole request is checked once, up front).
/// </summary>
internal static class WellFormed
{
    /// <summary>The name of the first member whose name or text is not well-formed; null when all are.</summary>
    public static string? FirstBadMember(JsonNode? node, string name = "request")
    {
        switch (node)
        {
            case JsonObject o:
                try
                {
                    foreach (var (key, value) in o)
                        if (FirstBadMember(value, key) is { } bad) return bad;
                }
                catch (InvalidOperationException)
                {
                    // A member name that is not well-formed: named by the object holding it.
                    return name;
                }
                return null;
            case JsonArray a:
                foreach (var item in a)
                    if (FirstBadMember(item, name) is { } bad) return bad;
                return null;
            case JsonValue v when v.GetValueKind() == System.Text.Json.JsonValueKind.String:
                try
                {
                    _ = v.GetValue<string>();
                    return null;
                }
                catch (InvalidOperationException)
                {
                    return name;
                }
            default:
                return null;
        }
    }
}
