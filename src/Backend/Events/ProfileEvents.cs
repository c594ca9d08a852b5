/*
 * Answers requests for player records, tenant details, the content export and version information,
 * in three small event families. Player records are read and written through ctx.Players, while
 * tenant details and the export come from ctx.Seed.
 */
using System.Text.Json.Nodes;
using Backend.Wire;

namespace Backend.Events;

/// <summary>"PROFILE_" events: the player record.</summary>
internal sealed class ProfileEvents : IEventFamily
{
    public IEnumerable<KeyValuePair<string, EventHandler>> Events =>
    [
        new("PROFILE_GET_PLAYER_DETAILS", GetPlayerDetails),
        new("PROFILE_UPDATE_PLAYER_DETAILS", UpdatePlayerDetails),
    ];

    private static Reply GetPlayerDetails(RequestContext ctx, JsonObject attributes)
    {
        Attr.Tenant(attributes, ctx.Tenant, required: true);
        var requested = Attr.OptText(attributes, "player") ?? "";
        // No id, or the player's own id, means the own record. This flag also picks the view: the
        // full record for oneself, the public one for another player.
        var own = requested.Length == 0 || requested == ctx.PlayerId;
        var player = ctx.Players.ById(own ? ctx.PlayerId : requested) ?? throw new BackendError("player", "NOT_FOUND");
        var record = own ? ctx.Players.FullRecord(player) : ctx.Players.PublicRecord(player);
        return Reply.Script(new JsonObject { ["response"] = record });
    }

    private static Reply UpdatePlayerDetails(RequestContext ctx, JsonObject attributes)
    {
        var details = Attr.Object(attributes, "details");
        // Changes apply only to the session's player; no id is taken from the request. If that
        // player no longer exists, the reply is an authentication error, not NOT_FOUND.
        var player = ctx.Players.ById(ctx.PlayerId) ?? throw new BackendError("authentication", "REQUIRED");
        ctx.Players.WriteDetails(player, details, ctx.CheckedBrands);
        // Loaded again after the write, so the reply is built from the stored state rather than
        // from the player read before it.
        var updated = ctx.Players.ById(player.Id)!;
        return Reply.Script(new JsonObject { ["response"] = ctx.Players.FullRecord(updated) });
    }
}

/// <summary>"TENANT_" events: the tenant's details.</summary>
internal sealed class TenantEvents : IEventFamily
{
    public IEnumerable<KeyValuePair<string, EventHandler>> Events => [new("TENANT_GET_DETAILS", GetDetails)];

    private static Reply GetDetails(RequestContext ctx, JsonObject attributes)
    {
        Attr.Tenant(attributes, ctx.Tenant, required: true);
        // A JsonNode can have only one parent, so the seed's node is cloned; attaching it directly
        // would throw once it already had one.
        return Reply.Script(new JsonObject { ["tenant"] = ctx.Seed.Details.DeepClone() });
    }
}

/// <summary>"CONTENT_" and "API_" events: the content export and the service's version.</summary>
internal sealed class ContentEvents : IEventFamily
{
    public const string Version = "1.0.0";

    public IEnumerable<KeyValuePair<string, EventHandler>> Events =>
    [
        new("CONTENT_EXPORT", Export),
        new("API_GET_INFO", Info),
    ];

    private static Reply Export(RequestContext ctx, JsonObject attributes)
    {
        Attr.Tenant(attributes, ctx.Tenant, required: true);
        // The export is handed over as raw script data, without building a JsonObject as the other
        // handlers do.
        return new Reply { RawScriptData = ctx.Seed.ExportScriptData };
    }

    private static Reply Info(RequestContext ctx, JsonObject attributes)
    {
        Attr.Tenant(attributes, ctx.Tenant, required: true);
        return Reply.Script(new JsonObject
        {
            ["version"] = Version,
            ["tenant"] = ctx.Tenant,
            ["schemaVersion"] = Storage.Migrations.Latest,
        });
    }
}
