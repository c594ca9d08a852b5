using System.Text;
using System.Text.Json;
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

    /// <summary>The request's "requestId" when it is a well-formed text; null otherwise.</summary>
    public static string? RequestId(JsonObject request)
    {
        if (request["requestId"] is not JsonValue value || value.GetValueKind() != JsonValueKind.String) return null;
        try
        {
            return value.GetValue<string>();
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>
    /// The "requestId" of a message whose text holds a lone surrogate (which no reader takes): read from a copy
    /// with each such surrogate replaced; null when the id itself held one, or the copy is no request either.
    /// </summary>
    public static string? RequestIdOf(string message)
    {
        var copy = new StringBuilder(message.Length);
        for (var i = 0; i < message.Length; i++)
        {
            var c = message[i];
            if (char.IsHighSurrogate(c) && i + 1 < message.Length && char.IsLowSurrogate(message[i + 1]))
            {
                copy.Append(c).Append(message[++i]);
                continue;
            }
            copy.Append(char.IsSurrogate(c) ? Replacement : c);
        }
        try
        {
            if (JsonNode.Parse(copy.ToString()) is not JsonObject request || RequestId(request) is not { } id) return null;
            return id.Contains(Replacement, StringComparison.Ordinal) ? null : id;
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            return null;
        }
    }

    private const char Replacement = '\uFFFD';
}
