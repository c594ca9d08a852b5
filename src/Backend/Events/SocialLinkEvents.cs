using System.Text.Json.Nodes;
using Backend.Accounts;
using Backend.Wire;

namespace Backend.Events;

/// <summary>"SOCIAL_UNLINK_ACCOUNT": removes the signed-in player's link to the social sign-in.</summary>
internal sealed class SocialLinkEvents : IEventFamily
{
    public IEnumerable<KeyValuePair<string, EventHandler>> Events => [new("SOCIAL_UNLINK_ACCOUNT", Unlink)];

    /// <summary>
    /// An account without a password keeps its link: the social sign-in is its only way in, and unlinking would
    /// lock the learner out of it for good.
    /// </summary>
    private static Reply Unlink(RequestContext ctx, JsonObject attributes)
    {
        var player = ctx.Players.ById(ctx.PlayerId) ?? throw new BackendError("authentication", "REQUIRED");
        if (!ctx.Players.ExternalIds(player.Id).ContainsKey(AccountRequests.SocialProvider))
            return Reply.Error("social", "NOT_LINKED");
        if (player.PasswordHash is null) return Reply.Error("social", "ONLY_SIGN_IN");
        ctx.Db.Execute("DELETE FROM social_links WHERE player_id = $p AND provider = $s",
            ("$p", player.Id), ("$s", AccountRequests.SocialProvider));
        return Reply.Script(new JsonObject());
    }
}
