using System.Text.Json;
using System.Text.Json.Nodes;

namespace Backend.Content;

/// <summary>The id indexes of a seed's content that the progress events check against, read from the content text.</summary>
internal sealed class SeedIndexes
{
    /// <summary>Reads the indexes of content that <see cref="Validate"/> accepted.</summary>
    public SeedIndexes(JsonObject content)
    {
        TopicIds = IdsOf(content, "topics");
        foreach (var node in (JsonArray)content["topics"]!)
        {
            var t = (JsonObject)node!;
            if (TextOf(t["id"]) is not { } topicId || t["virtualgoods"] is not JsonArray goods) continue;
            foreach (var code in goods.Select(TextOf).Where(c => !string.IsNullOrEmpty(c)))
            {
                if (!TopicsRewarding.TryGetValue(code!, out var topics)) TopicsRewarding[code!] = topics = [];
                topics.Add(topicId);
            }
        }
        QuestionIds = IdsOf(content, "questions");
        foreach (var node in (JsonArray)content["activities"]!)
        {
            var a = (JsonObject)node!;
            var id = TextOf(a["id"]);
            if (id is null) continue;
            var xp = NumberOf(a["xp"]);
            var gc = NumberOf(a["gc"]);
            if (gc == -1) gc = NumberOf(a["currency"]);
            Activities[id] = new ActivityRule(id, Math.Max(0, xp), Math.Max(0, gc), TextOf(a["topicId"]));
        }
    }

    public HashSet<string> TopicIds { get; }
    public HashSet<string> QuestionIds { get; }
    public Dictionary<string, ActivityRule> Activities { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, HashSet<string>> TopicsRewarding { get; } = new(StringComparer.Ordinal);

    /// <summary>The content text as an object with the lists every seed needs, or an error naming what is wrong.</summary>
    public static JsonObject Validate(string contentJson)
    {
        var content = JsonNode.Parse(contentJson) as JsonObject
                      ?? throw new InvalidDataException("Seed content is not a JSON object.");
        foreach (var key in new[] { "templates", "subjects", "topics", "activities", "questions" })
        {
            if (content[key] is not JsonArray list || list.Count == 0)
                throw new InvalidDataException($"Seed content needs a non-empty list \"{key}\".");
            if (list.Any(item => item is not JsonObject))
                throw new InvalidDataException($"Seed content list \"{key}\" holds an element that is not an object.");
        }
        return content;
    }

    private static HashSet<string> IdsOf(JsonObject content, string key)
    {
        var set = new HashSet<string>(StringComparer.Ordinal);
        foreach (var node in (JsonArray)content[key]!)
            if (TextOf(((JsonObject)node!)["id"]) is { } id) set.Add(id);
        return set;
    }

    /// <summary>A string's text or a number's JSON text; null for anything else.</summary>
    internal static string? TextOf(JsonNode? node) => node is JsonValue v
        ? v.GetValueKind() switch
        {
            JsonValueKind.String => v.GetValue<string>(),
            JsonValueKind.Number => v.ToJsonString(),
            _ => null,
        }
        : null;

    private static int NumberOf(JsonNode? node)
    {
        if (node is JsonValue v && v.GetValueKind() == JsonValueKind.Number)
        {
            var d = v.GetValue<double>();
            if (d >= int.MinValue && d <= int.MaxValue) return (int)Math.Truncate(d);
        }
        return -1;
    }
}
