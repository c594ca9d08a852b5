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
/// and the tenant details, with the id indexes the progress events check against. The indexes of a seed already
/// in the database are read from its text when first asked for, so an open with an unchanged seed reads no JSON
/// but the details.
/// </summary>
internal sealed class TenantSeed
{
    private readonly Lazy<SeedIndexes> _indexes;

    private TenantSeed(string contentJson, JsonObject details, Lazy<SeedIndexes> indexes)
    {
        ContentJson = contentJson;
        Details = details;
        ExportScriptData = "{\"content\":" + contentJson + "}";
        _indexes = indexes;
    }

    public string ContentJson { get; }
    public string ExportScriptData { get; }
    public JsonObject Details { get; }
    public HashSet<string> TopicIds => _indexes.Value.TopicIds;
    public HashSet<string> QuestionIds => _indexes.Value.QuestionIds;
    public Dictionary<string, ActivityRule> Activities => _indexes.Value.Activities;

    /// <summary>Goods short code to the topics that give it as a reward (a topic's "virtualgoods").</summary>
    public Dictionary<string, HashSet<string>> TopicsRewarding => _indexes.Value.TopicsRewarding;

    public IReadOnlyList<string> DefaultInventory =>
        Details["defaultInventory"] is JsonArray list
            ? list.Select(SeedIndexes.TextOf).Where(s => !string.IsNullOrEmpty(s)).Select(s => s!).ToList()
            : [];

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
        if (stored is not null && stored[2] == hash)
        {
            // Validated when it was stored; its indexes are read on first use (thread-safe, once).
            var storedContent = stored[0];
            return new TenantSeed(storedContent, ParseDetails(stored[1]),
                new Lazy<SeedIndexes>(() => new SeedIndexes(SeedIndexes.Validate(storedContent))));
        }

        // Validate before storing, so a broken seed file never replaces a working one.
        var minified = Minify(contentText);
        var seed = new TenantSeed(minified, ParseDetails(Minify(detailsText)),
            new Lazy<SeedIndexes>(new SeedIndexes(SeedIndexes.Validate(minified))));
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

    private static JsonObject ParseDetails(string detailsJson) =>
        JsonNode.Parse(detailsJson) as JsonObject
        ?? throw new InvalidDataException("Seed tenant details are not a JSON object.");
}
