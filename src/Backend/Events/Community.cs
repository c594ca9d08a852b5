using System.Text.Json.Nodes;
using Backend.Accounts;
using Backend.Storage;
using Backend.Wire;

namespace Backend.Events;

/// <summary>
/// What the community events share: the acting player, friendships, team membership, the public face of a
/// player, coded refusals ({"QD_ERROR": code}) and push messages to the other player's signed-in clients.
/// </summary>
internal static class Community
{
    /// <summary>A refusal the app reads by its code.</summary>
    public static Reply Refuse(string code) => Reply.Error("QD_ERROR", code);

    /// <summary>A refusal that also rolls back the request's writes.</summary>
    public static BackendError Fail(string code) => new(new JsonObject { ["QD_ERROR"] = code });

    /// <summary>The acting player: a signed-in player's session (device sessions never get here).</summary>
    public static PlayerRow Me(RequestContext ctx) =>
        ctx.Players.ById(ctx.PlayerId) ?? throw new BackendError("authentication", "REQUIRED");

    public static bool AreFriends(Database db, string a, string b) =>
        db.Scalar("SELECT 1 FROM friends WHERE player_id = $a AND friend_id = $b", ("$a", a), ("$b", b)) is not null;

    public static bool IsMember(Database db, string teamId, string playerId) =>
        db.Scalar("SELECT 1 FROM team_members WHERE team_id = $t AND player_id = $p", ("$t", teamId), ("$p", playerId)) is not null;

    /// <summary>Two players share a team.</summary>
    public static bool ShareTeam(Database db, string a, string b) =>
        db.Scalar(
            """
            SELECT 1 FROM team_members x JOIN team_members y ON x.team_id = y.team_id
            WHERE x.player_id = $a AND y.player_id = $b
            """, ("$a", a), ("$b", b)) is not null;

    /// <summary>The players whose news a player sees: the player, the friends and the team mates.</summary>
    public static List<string> Circle(Database db, string playerId) =>
        db.Query(
            """
            SELECT $p
            UNION SELECT friend_id FROM friends WHERE player_id = $p
            UNION SELECT y.player_id FROM team_members x JOIN team_members y ON x.team_id = y.team_id WHERE x.player_id = $p
            """, r => r.GetString(0), ("$p", playerId));

    public static string DisplayName(RequestContext ctx, string playerId) =>
        ctx.Players.ById(playerId)?.DisplayName ?? "";

    /// <summary>A player as the lists show one: its id and the name under the given key.</summary>
    public static JsonObject User(RequestContext ctx, string playerId, string nameKey) =>
        new() { ["id"] = playerId, [nameKey] = DisplayName(ctx, playerId) };

    /// <summary>A team with its owner and members (the owner among them), as the team lists read it.</summary>
    public static JsonObject Team(RequestContext ctx, string teamId)
    {
        var row = ctx.Db.Single("SELECT id, owner_id, name, description, type FROM teams WHERE id = $t",
            r => new { Id = r.GetString(0), Owner = r.GetString(1), Name = r.GetString(2), Desc = r.GetString(3), Type = r.GetString(4) },
            ("$t", teamId)) ?? throw Fail("ST0000");
        var members = new JsonArray();
        foreach (var id in ctx.Db.Query("SELECT player_id FROM team_members WHERE team_id = $t ORDER BY joined, rowid",
                     r => r.GetString(0), ("$t", teamId)))
            members.Add((JsonNode?)User(ctx, id, "displayName"));
        return new JsonObject
        {
            ["teamId"] = row.Id,
            ["teamName"] = row.Name,
            ["teamType"] = row.Type,
            ["teamDescription"] = row.Desc,
            ["owner"] = User(ctx, row.Owner, "displayName"),
            ["members"] = members,
        };
    }

    /// <summary>A script message ("extCode" and its data) for the player's signed-in clients.</summary>
    public static void PushScript(RequestContext ctx, string playerId, string extCode, JsonObject data) =>
        ctx.Push(playerId, new JsonObject
        {
            ["messageType"] = "ScriptMessage",
            ["extCode"] = extCode,
            ["data"] = data,
        });

    /// <summary>The player was challenged: a summary text and the challenge.</summary>
    public static void PushChallengeIssued(RequestContext ctx, string playerId, string summary, JsonObject challenge) =>
        ctx.Push(playerId, new JsonObject
        {
            ["messageType"] = "ChallengeIssuedMessage",
            ["summary"] = summary,
            ["challenge"] = challenge,
        });

    /// <summary>A text attribute cut of surrounding blanks, at most <paramref name="max"/> characters.</summary>
    /// <summary>
    /// Declines a request of <paramref name="kind"/> ("friend", "team") addressed to the caller: it is deleted; one
    /// that is not there, or not the caller's, is refused with <paramref name="missingCode"/>.
    /// </summary>
    public static Reply Decline(RequestContext ctx, string kind, string? requestId, string missingCode)
    {
        var removed = ctx.Db.Execute("DELETE FROM social_requests WHERE id = $id AND kind = $k AND to_id = $me",
            ("$id", requestId ?? ""), ("$k", kind), ("$me", Me(ctx).Id));
        return removed == 0 ? Refuse(missingCode) : Reply.Script(new JsonObject());
    }

    public static string Text(JsonObject attributes, string key, int max, string tooLongCode)
    {
        var text = (Attr.OptText(attributes, key) ?? "").Trim();
        if (text.Length > max) throw Fail(tooLongCode);
        return text;
    }
}
