using System.Text.Json;
using System.Text.Json.Nodes;
using Backend.Storage;

namespace Backend.Content;

/// <summary>An activity of the tenant's content, with the rules that bound what a play of it earns.</summary>
internal sealed record ActivityRule(string Id, int Experience, int Coins, string? TopicId);

/// <summary>
/// The tenant's seed: the content served by the content export (kept once, as the export's text, never copied per
/// request) and the tenant details, with the id indexes the progress events check against. For a seed already in
/// the database, the export's text (and the indexes read from it) are fetched when first asked for; the service
/// asks for the export's text as it opens, the indexes wait for their first use.
/// </summary>
internal sealed class TenantSeed
{
    private readonly Lazy<string> _exportScriptData;
    private readonly Lazy<SeedIndexes> _indexes;

    private TenantSeed(Lazy<string> exportScriptData, JsonObject details, Lazy<SeedIndexes> indexes)
    {
        _exportScriptData = exportScriptData;
        Details = details;
        _indexes = indexes;
    }

    /// <summary>The content export's script data: the content under "content".</summary>
    public string ExportScriptData => _exportScriptData.Value;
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

    /// <summary>
    /// Loads the shipped seed into the database on first start (and again when it changes), then serves what the
    /// database holds.
    /// </summary>
    public static TenantSeed Load(Database db, BackendOptions options, ShippedSeed shipped)
    {
        var hash = shipped.Hash;
        var stored = db.Single("SELECT details, seed_hash FROM tenant_seed WHERE tenant = $t",
            r => new[] { r.GetString(0), r.GetString(1) }, ("$t", options.TenantCode));
        if (stored is not null && stored[1] == hash)
        {
            // Validated when it was stored; its text and indexes are read on first use (thread-safe, once). The
            // database wraps the content, so no copy of it is made or kept beside the export's text.
            var tenant = options.TenantCode;
            var storedExport = new Lazy<string>(() =>
                db.Single("SELECT '{\"content\":' || content || '}' FROM tenant_seed WHERE tenant = $t",
                    r => r.GetString(0), ("$t", tenant))
                ?? throw new InvalidDataException($"The stored seed of tenant {tenant} has gone."));
            return new TenantSeed(storedExport, ParseDetails(stored[0]),
                new Lazy<SeedIndexes>(() => SeedIndexes.ReadExport(storedExport.Value)));
        }

        // Validated (its indexes read) before it is stored, so a broken seed file never replaces a working one.
        using var content = Parse(shipped.Content);
        using var details = Parse(shipped.Details);
        var tenantDetails = ParseDetails(Minified(details.RootElement));
        var indexes = new SeedIndexes(content.RootElement);
        var contentJson = Minified(content.RootElement);
        var seed = new TenantSeed(new Lazy<string>(Export(contentJson)), tenantDetails, new Lazy<SeedIndexes>(indexes));
        db.BeginExclusive();
        try
        {
            db.Execute(
                """
                INSERT INTO tenant_seed (tenant, content, details, seed_hash, loaded) VALUES ($t, $c, $d, $h, $l)
                ON CONFLICT (tenant) DO UPDATE SET content = $c, details = $d, seed_hash = $h, loaded = $l
                """,
                ("$t", options.TenantCode), ("$c", contentJson), ("$d", seed.Details.ToJsonString()),
                ("$h", hash), ("$l", options.Clock.GetUtcNow().ToUnixTimeMilliseconds()));
            db.Commit();
        }
        catch
        {
            db.Rollback();
            throw;
        }
        return seed;
    }

    private static JsonDocument Parse(ReadOnlyMemory<byte> json)
    {
        try
        {
            return JsonDocument.Parse(json);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException("Seed file is not valid JSON: " + e.Message, e);
        }
    }

    private static string Export(string contentJson) => "{\"content\":" + contentJson + "}";

    /// <summary>The JSON as it is stored: without white space.</summary>
    private static string Minified(JsonElement json) => JsonSerializer.Serialize(json, Wire.JsonText.Typed.JsonElement);

    private static JsonObject ParseDetails(string detailsJson) =>
        JsonNode.Parse(detailsJson) as JsonObject
        ?? throw new InvalidDataException("Seed tenant details are not a JSON object.");
}
