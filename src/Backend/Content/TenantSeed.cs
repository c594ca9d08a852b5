using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Backend.Storage;

namespace Backend.Content;

/// <summary>An activity of the tenant's content, with the rules that bound what a play of it earns.</summary>
internal sealed record ActivityRule(string Id, int Experience, int Coins, string? TopicId);

/// <summary>
/// The tenant's seed: the content served by the content export (kept as its text, never copied per request)
/// and the tenant details, with the id indexes the progress events check against.
/// </summary>
internal sealed class TenantSeed
{
    private TenantSeed(string contentJson, JsonObject details)
    {
        ContentJson = contentJson;
        Details = details;
        ExportScriptData = "{\"content\":" + contentJson + "}";
        var content = JsonNode.Parse(contentJson) as JsonObject
                      ?? throw new InvalidDataException("Seed content is not a JSON object.");
        foreach (var key in new[] { "templates", "subjects", "topics", "activities", "questions" })
        {
            if (content[key] is not JsonArray list || list.Count == 0)
                throw new InvalidDataException($"Seed content needs a non-empty list \"{key}\".");
            if (list.Any(item => item is not JsonObject))
                throw new InvalidDataException($"Seed content list \"{key}\" holds an element that is not an object.");
        }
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

    public string ContentJson { get; }
    public string ExportScriptData { get; }
    public JsonObject Details { get; }
    public HashSet<string> TopicIds { get; }
    public HashSet<string> QuestionIds { get; }
    public Dictionary<string, ActivityRule> Activities { get; } = new(StringComparer.Ordinal);

    /// <summary>Goods short code to the topics that give it as a reward (a topic's "virtualgoods").</summary>
    public Dictionary<string, HashSet<string>> TopicsRewarding { get; } = new(StringComparer.Ordinal);

    public IReadOnlyList<string> DefaultInventory =>
        Details["defaultInventory"] is JsonArray list
            ? list.Select(TextOf).Where(s => !string.IsNullOrEmpty(s)).Select(s => s!).ToList()
            : [];

    private static HashSet<string> IdsOf(JsonObject content, string key)
    {
        var set = new HashSet<string>(StringComparer.Ordinal);
        foreach (var node in (JsonArray)content[key]!)
            if (TextOf(((JsonObject)node!)["id"]) is { } id) set.Add(id);
        return set;
    }

    private static string? TextOf(JsonNode? node) => node is JsonValue v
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

    private static string ReadEmbedded(string name)
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("Backend.Seed." + name)
                           ?? throw new InvalidDataException($"Seed file {name} is missing from the build.");
        using var reader = new StreamReader(stream, Encoding.UTF8);
        return reader.ReadToEnd();
    }

    /// <summary>
    /// Loads the seed into the database on first start (and again when the shipped seed changes), then
    /// serves what the database holds.
    /// </summary>
    public static TenantSeed Load(Database db, BackendOptions options)
    {
        var contentText = options.SeedContentJson ?? ReadEmbedded("content.json");
        var detailsText = options.SeedTenantJson ?? ReadEmbedded("tenant.json");
        var hash = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(contentText + "\n" + detailsText)));

        var stored = db.Single("SELECT content, details, seed_hash FROM tenant_seed WHERE tenant = $t",
            r => new[] { r.GetString(0), r.GetString(1), r.GetString(2) }, ("$t", options.TenantCode));
        if (stored is not null && stored[2] == hash) return Build(stored[0], stored[1]);

        // Validate before storing, so a broken seed file never replaces a working one.
        var seed = Build(Minify(contentText), Minify(detailsText));
        db.Begin();
        try
        {
            db.Execute(
                """
                INSERT INTO tenant_seed (tenant, content, details, seed_hash, loaded) VALUES ($t, $c, $d, $h, $l)
                ON CONFLICT (tenant) DO UPDATE SET content = $c, details = $d, seed_hash = $h, loaded = $l
                """,
                ("$t", options.TenantCode), ("$c", seed.ContentJson), ("$d", seed.Details.ToJsonString()),
                ("$h", hash), ("$l", options.Clock().ToUnixTimeMilliseconds()));
            db.Commit();
        }
        catch
        {
            db.Rollback();
            throw;
        }
        return seed;
    }

    private static string Minify(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            return JsonSerializer.Serialize(doc.RootElement, Wire.JsonText.Options);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException("Seed file is not valid JSON: " + e.Message, e);
        }
    }

    private static TenantSeed Build(string contentJson, string detailsJson)
    {
        var details = JsonNode.Parse(detailsJson) as JsonObject
                      ?? throw new InvalidDataException("Seed tenant details are not a JSON object.");
        return new TenantSeed(contentJson, details);
    }
}
