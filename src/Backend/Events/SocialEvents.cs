/*
 * Serves the social page and friendships: one combined list of requests, teams and friends, player
 * search, and the steps from friend request to friendship and its end. A request is a row of
 * social_requests that waits until the receiver accepts or rejects it by its id. Accepting
 * replaces it with two rows in friends, one for each direction, and removal deletes both. Handlers
 * take the acting player from Community.Me and refuse with a code through Community, while search
 * input errors name the member at fault.
 */
using System.Text.Json.Nodes;
using Backend.Wire;

namespace Backend.Events;

/// <summary>
/// "SOCIAL_" lists and searches and the "FRIEND_" events. Friendships are kept both ways; a friend request is
/// a pending request the other player accepts or rejects. Codes: "SF0100" a request that cannot be made,
/// "SF0101" already friends, "SF0102" a request between the two already waits (both answered as done by the
/// app), "SF0201"/"SF0301" no such request for this player, "SF0401" not friends.
/// </summary>
internal sealed class SocialEvents : IEventFamily
{
    /// <summary>
    /// Counted in UTF-16 units after trimming, so spaces around the term do not use up the limit.
    /// </summary>
    public const int MaxSearch = 100;
    /// <summary>
    /// Both the page size used when none is asked for and the largest one allowed.
    /// </summary>
    public const int MaxEntries = 100;

    public IEnumerable<KeyValuePair<string, EventHandler>> Events =>
    [
        new("SOCIAL_GET_LIST", GetList),
        new("SOCIAL_FIND_PLAYER", FindPlayer),
        new("SOCIAL_FIND_PLAYER_ID", FindPlayerId),
        new("FRIEND_CREATE_REQUEST", CreateRequest),
        new("FRIEND_ACCEPT_REQUEST", AcceptRequest),
        new("FRIEND_REJECT_REQUEST", RejectRequest),
        new("FRIEND_REMOVE", RemoveFriend),
    ];

    /// <summary>Team invites, friend requests, teams and friends of the acting player.</summary>
    private static Reply GetList(RequestContext ctx, JsonObject attributes)
    {
        // Everything below is selected by this id, so the reply holds only the acting player's own
        // requests, teams and friends.
        var me = Community.Me(ctx).Id;
        var teamRequests = new JsonArray();
        var friendRequests = new JsonArray();
        // Only requests sent to the player are read, oldest first; those the player sent are not
        // shown. The rowid settles the order of requests made in the same millisecond.
        var requests = ctx.Db.Query(
            "SELECT id, kind, from_id, team_id FROM social_requests WHERE to_id = $p ORDER BY created, rowid",
            r => (Id: r.GetString(0), Kind: r.GetString(1), From: r.GetString(2), Team: r.IsDBNull(3) ? null : r.GetString(3)),
            ("$p", me));
        foreach (var request in requests)
        {
            // A team request without a team id, or a request of another kind, is passed over
            // without an error.
            if (request.Kind == "team" && request.Team is not null)
            {
                var team = Community.Team(ctx, request.Team);
                // The request's own id goes out as challengeId and the team's id as
                // challengeMessage. An answer to the invite has to name the first, not the second.
                team["challengeId"] = request.Id;
                team["challengeMessage"] = request.Team;
                team["challenger"] = Community.User(ctx, request.From, "name");
                teamRequests.Add((JsonNode?)team);
            }
            else if (request.Kind == "friend")
            {
                // The challengeId here is the value that the accept and reject events expect as
                // friendRequestId.
                friendRequests.Add((JsonNode?)new JsonObject
                {
                    ["challengeId"] = request.Id,
                    ["challenger"] = Community.User(ctx, request.From, "name"),
                });
            }
        }
        var teams = new JsonArray();
        foreach (var id in ctx.Db.Query(
                     "SELECT t.id FROM teams t JOIN team_members m ON m.team_id = t.id WHERE m.player_id = $p ORDER BY t.created, t.rowid",
                     r => r.GetString(0), ("$p", me)))
            teams.Add((JsonNode?)Community.Team(ctx, id));
        var friends = new JsonArray();
        // The join supplies the display name to sort by, with the id as tie-breaker. It also drops
        // a friend whose player row is gone.
        foreach (var id in ctx.Db.Query(
                     "SELECT f.friend_id FROM friends f JOIN players p ON p.id = f.friend_id WHERE f.player_id = $p ORDER BY p.display_name, p.id",
                     r => r.GetString(0), ("$p", me)))
            friends.Add((JsonNode?)Community.User(ctx, id, "displayName"));
        return Reply.Script(new JsonObject
        {
            ["teamRequests"] = teamRequests,
            ["friendRequests"] = friendRequests,
            ["teams"] = teams,
            ["friends"] = friends,
        });
    }

    /// <summary>Players whose display or user name contains the term (taken literally), other than the searcher.</summary>
    private static Reply FindPlayer(RequestContext ctx, JsonObject attributes)
    {
        Attr.Tenant(attributes, ctx.Tenant, required: true);
        var me = Community.Me(ctx).Id;
        var term = (Attr.OptText(attributes, "search") ?? "").Trim();
        // Without this check an empty term would become the pattern "%%", which matches every
        // name.
        if (term.Length == 0 || term.Length > MaxSearch) return Reply.Error("search", "INVALID");
        // The two values make pages: entryCount 20 with offset 40 skips 40 players and returns the
        // 41st to the 60th. An entryCount of 0 or 101 is refused, not adjusted.
        var count = Attr.OptLong(attributes, "entryCount") ?? MaxEntries;
        var offset = Attr.OptLong(attributes, "offset") ?? 0;
        if (count < 1 || count > MaxEntries) return Reply.Error("entryCount", "INVALID");
        if (offset < 0) return Reply.Error("offset", "INVALID");
        // Searching for "50%_a" gives the pattern "%50\%\_a%", where only the outer signs are
        // wildcards. EscapeLike must double the backslash first, or it would double the ones it
        // adds itself.
        var pattern = "%" + EscapeLike(term) + "%";
        var players = new JsonArray();
        // Both sides are lowered so that case does not matter. A NULL user name cannot match,
        // which leaves the display name to decide. Ordering by id after the name keeps players
        // with equal names in a fixed order, so pages do not repeat or miss them.
        foreach (var (id, display, user) in ctx.Db.Query(
                     """
                     SELECT id, display_name, user_name FROM players
                     WHERE id <> $me AND (lower(display_name) LIKE lower($q) ESCAPE '\' OR lower(user_name) LIKE lower($q) ESCAPE '\')
                     ORDER BY display_name, id LIMIT $n OFFSET $o
                     """,
                     r => (r.GetString(0), r.GetString(1), r.IsDBNull(2) ? null : r.GetString(2)),
                     ("$me", me), ("$q", pattern), ("$n", count), ("$o", offset)))
        {
            players.Add((JsonNode?)new JsonObject { ["playerId"] = id, ["displayName"] = display, ["userName"] = user });
        }
        return Reply.Script(new JsonObject { ["players"] = players });
    }

    /// <summary>The LIKE wildcards and the escape character itself match only themselves.</summary>
    internal static string EscapeLike(string text) =>
        text.Replace("\\", "\\\\", StringComparison.Ordinal)
            .Replace("%", "\\%", StringComparison.Ordinal)
            .Replace("_", "\\_", StringComparison.Ordinal);

    /// <summary>
    /// Finds one player by exact id. An empty or unknown id is not an error: the reply just has no
    /// "returnPlayer". Unlike FindPlayer, it does not leave out the searcher.
    /// </summary>
    private static Reply FindPlayerId(RequestContext ctx, JsonObject attributes)
    {
        Community.Me(ctx);
        var id = Attr.OptText(attributes, "searchID") ?? "";
        var data = new JsonObject();
        if (id.Length > 0 && ctx.Players.ById(id) is { } player)
            data["returnPlayer"] = new JsonObject
            {
                ["playerId"] = player.Id, ["displayName"] = player.DisplayName, ["userName"] = player.UserName,
            };
        return Reply.Script(data);
    }

    /// <summary>
    /// The refusals run from general to specific: no such target or oneself, then already friends,
    /// then a request already waiting. Only after all three is a row written and the target told.
    /// </summary>
    private static Reply CreateRequest(RequestContext ctx, JsonObject attributes)
    {
        var me = Community.Me(ctx);
        var target = Attr.OptText(attributes, "player") ?? "";
        if (target.Length == 0 || target == me.Id || ctx.Players.ById(target) is null) return Community.Refuse("SF0100");
        if (Community.AreFriends(ctx.Db, me.Id, target)) return Community.Refuse("SF0101");
        // Looks in both directions. If B has already asked A, then A's request to B gives SF0102,
        // and A has to accept the waiting one instead.
        var pending = ctx.Db.Scalar(
            """
            SELECT 1 FROM social_requests WHERE kind = 'friend'
            AND ((from_id = $a AND to_id = $b) OR (from_id = $b AND to_id = $a))
            """, ("$a", me.Id), ("$b", target));
        if (pending is not null) return Community.Refuse("SF0102");
        var id = Ids.New();
        ctx.Db.Execute("INSERT INTO social_requests (id, kind, from_id, to_id, created) VALUES ($id, 'friend', $f, $t, $c)",
            ("$id", id), ("$f", me.Id), ("$t", target), ("$c", ctx.NowMs));
        // The message carries the same id as the reply below, so the receiver can answer it
        // without loading the list first.
        Community.PushScript(ctx, target, "FriendRequestMessage", new JsonObject
        {
            ["challengeId"] = id,
            ["challenger"] = Community.User(ctx, me.Id, "name"),
        });
        return Reply.Script(new JsonObject { ["friendRequestId"] = id });
    }

    /// <summary>A friend request sent to the acting player, or null.</summary>
    private static string? RequestFrom(RequestContext ctx, JsonObject attributes, string me)
    {
        var id = Attr.OptText(attributes, "friendRequestId") ?? "";
        // The request must be addressed to the acting player, so the sender cannot accept it on
        // the other's behalf. A wrong id, another kind and another receiver all give null.
        return ctx.Db.Scalar("SELECT from_id FROM social_requests WHERE id = $id AND kind = 'friend' AND to_id = $me",
            ("$id", id), ("$me", me)) as string;
    }

    /// <summary>
    /// Turns a waiting request into a friendship and replies with the new friend. A second accept
    /// of the same request finds no row and gets SF0201.
    /// </summary>
    private static Reply AcceptRequest(RequestContext ctx, JsonObject attributes)
    {
        var me = Community.Me(ctx).Id;
        var from = RequestFrom(ctx, attributes, me);
        if (from is null) return Community.Refuse("SF0201");
        // Deletes by the pair of players and not by the request's id, so that no friend request
        // between the two stays behind in either direction.
        ctx.Db.Execute(
            """
            DELETE FROM social_requests WHERE kind = 'friend'
            AND ((from_id = $a AND to_id = $b) OR (from_id = $b AND to_id = $a))
            """, ("$a", me), ("$b", from));
        // Writes one row for each side, since GetList reads friends by player_id alone; with a
        // single row only one of them would see the other. A row that already exists is left as it
        // is.
        foreach (var (a, b) in new[] { (me, from), (from, me) })
            ctx.Db.Execute("INSERT INTO friends (player_id, friend_id, created) VALUES ($a, $b, $c) ON CONFLICT DO NOTHING",
                ("$a", a), ("$b", b), ("$c", ctx.NowMs));
        return Reply.Script(new JsonObject { ["friend"] = Community.User(ctx, from, "displayName") });
    }

    /// <summary>
    /// Passes the kind "friend", so that the id is handled as a friend request and not as a team
    /// invite, along with the code for a refusal.
    /// </summary>
    private static Reply RejectRequest(RequestContext ctx, JsonObject attributes) =>
        Community.Decline(ctx, "friend", Attr.OptText(attributes, "friendRequestId"), "SF0301");

    private static Reply RemoveFriend(RequestContext ctx, JsonObject attributes)
    {
        var me = Community.Me(ctx).Id;
        var other = Attr.OptText(attributes, "player") ?? "";
        // Removes both directions in one statement, whichever of the two players asks. A
        // friendship normally counts two deleted rows, and a count of zero means they were not
        // friends.
        var removed = ctx.Db.Execute(
            "DELETE FROM friends WHERE (player_id = $a AND friend_id = $b) OR (player_id = $b AND friend_id = $a)",
            ("$a", me), ("$b", other));
        return removed == 0 ? Community.Refuse("SF0401") : Reply.Script(new JsonObject());
    }
}
