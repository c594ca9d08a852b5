/*
 * Collects a reply's members in a mutable JSON object, which Serialise turns into text, splicing
 * in any pre-serialised script data.
 */
using System.Text.Json.Nodes;

namespace Backend.Wire;

/// <summary>The body of one reply: typed members, script data and/or errors.</summary>
internal sealed class Reply
{
    public JsonObject Body { get; } = new();

    /// <summary>Pre-serialised script data (large shared documents are not copied per request).</summary>
    public string? RawScriptData { get; init; }

    public static Reply Script(JsonObject scriptData)
    {
        var reply = new Reply();
        // The node must not already have a parent, or this assignment throws.
        reply.Body["scriptData"] = scriptData;
        return reply;
    }

    public static Reply Error(JsonObject errors)
    {
        var reply = new Reply();
        reply.Body["error"] = errors;
        return reply;
    }

    public static Reply Error(string member, string value) => Error(new JsonObject { [member] = value });

    public bool HasErrors => Body.ContainsKey("error");

    public string Serialise(string? requestId)
    {
        // Changes Body, so a second call with an id throws on the duplicate key.
        if (requestId is not null) Body.Insert(0, "requestId", requestId);
        var json = JsonText.Of(Body);
        if (RawScriptData is null) return json;
        // Length 2 is an empty "{}", which needs no comma; otherwise the closing brace is cut, so
        // {"requestId":"7"} becomes {"requestId":"7","scriptData":...}.
        return json.Length <= 2
            ? "{\"scriptData\":" + RawScriptData + "}"
            : json[..^1] + ",\"scriptData\":" + RawScriptData + "}";
    }
}
