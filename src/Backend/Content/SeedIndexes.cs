using System.Text.Json;
using System.Text.Json.Nodes;

namespace Backend.Content;

/// <summary>The id indexes of a seed's content that the progress events check against, read from the content text.</summary>
internal sealed class SeedIndexes
{
    private static readonly string[] Lists = ["templates", "subjects", "topics", "activities", "questions"];

    /// <summary>
    /// Reads the indexes of a seed's content, or throws <see cref="InvalidDataException"/> naming what is wrong:
    /// the content is not an object, lacks a non-empty list of objects every seed needs, or names a key twice in
    /// itself or in a topic, question or activity.
    /// </summary>
    public SeedIndexes(JsonElement content)
    {
        if (content.ValueKind != JsonValueKind.Object) throw new InvalidDataException("Seed content is not a JSON object.");
        var names = new HashSet<string>(StringComparer.Ordinal);
        EachKeyOnce(content, "the content", names);
        foreach (var key in Lists)
        {
            if (!content.TryGetProperty(key, out var list) || list.ValueKind != JsonValueKind.Array || list.GetArrayLength() == 0)
                throw new InvalidDataException($"Seed content needs a non-empty list \"{key}\".");
            foreach (var item in list.EnumerateArray())
                if (item.ValueKind != JsonValueKind.Object)
                    throw new InvalidDataException($"Seed content list \"{key}\" holds an element that is not an object.");
        }

        foreach (var t in content.GetProperty("topics").EnumerateArray())
        {
            EachKeyOnce(t, "a topic", names);
            if (TextOf(t, "id") is not { } topicId) continue;
            TopicIds.Add(topicId);
            if (!t.TryGetProperty("virtualgoods", out var goods) || goods.ValueKind != JsonValueKind.Array) continue;
            foreach (var code in goods.EnumerateArray().Select(TextOf).Where(c => !string.IsNullOrEmpty(c)))
            {
                if (!TopicsRewarding.TryGetValue(code!, out var topics)) TopicsRewarding[code!] = topics = [];
                topics.Add(topicId);
            }
        }
        foreach (var q in content.GetProperty("questions").EnumerateArray())
        {
            EachKeyOnce(q, "a question", names);
            if (TextOf(q, "id") is { } id) QuestionIds.Add(id);
        }
        foreach (var a in content.GetProperty("activities").EnumerateArray())
        {
            EachKeyOnce(a, "an activity", names);
            var id = TextOf(a, "id");
            if (id is null) continue;
            var xp = NumberOf(a, "xp");
            var gc = NumberOf(a, "gc");
            if (gc == -1) gc = NumberOf(a, "currency");
            Activities[id] = new ActivityRule(id, Math.Max(0, xp), Math.Max(0, gc), TextOf(a, "topicId"));
        }
    }

    /// <summary>The indexes of the content under "content" of an export's text.</summary>
    public static SeedIndexes ReadExport(string exportJson)
    {
        using var doc = JsonDocument.Parse(exportJson);
        return new SeedIndexes(doc.RootElement.GetProperty("content"));
    }

    public HashSet<string> TopicIds { get; } = new(StringComparer.Ordinal);
    public HashSet<string> QuestionIds { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, ActivityRule> Activities { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, HashSet<string>> TopicsRewarding { get; } = new(StringComparer.Ordinal);

    private static void EachKeyOnce(JsonElement record, string what, HashSet<string> names)
    {
        names.Clear();
        foreach (var property in record.EnumerateObject())
            if (!names.Add(property.Name))
                throw new InvalidDataException($"Seed content names the key \"{property.Name}\" twice in {what}.");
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

    /// <summary>The same for a value read from the content text.</summary>
    private static string? TextOf(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => value.GetString(),
        JsonValueKind.Number => value.GetRawText(),
        _ => null,
    };

    private static string? TextOf(JsonElement record, string key) =>
        record.TryGetProperty(key, out var value) ? TextOf(value) : null;

    private static int NumberOf(JsonElement record, string key)
    {
        if (record.TryGetProperty(key, out var value) && value.ValueKind == JsonValueKind.Number)
        {
            var d = value.GetDouble();
            if (d >= int.MinValue && d <= int.MaxValue) return (int)Math.Truncate(d);
        }
        return -1;
    }
}
