using System.Text.Json.Nodes;
using Backend.Wire;

namespace Backend.Events;

/// <summary>
/// The "TEAM_" events. A team has the type "GENERIC_TEAM", an owner who is also a member, and a digit code others
/// join it by (joins by code and creations with a chosen code are rate-limited together, so codes cannot be guessed). Only the owner renames, describes or deletes
/// the team and removes members: the owner is taken from the stored team, never from an id the client sends.
/// Codes: "ST0101"/"ST0201" no such invite, "ST0301" code taken, "ST0302" bad code or name, "ST0400" too many
/// attempts, "ST0401" no team with that code, "ST0501" not a member (or the owner, who deletes instead),
/// "ST0601", "ST0701", "ST0801", "ST1001", "ST1101" not the owner or not allowed, "ST0901" not a member,
/// "ST0902" no such player, "ST0903" already a member or invited (answered as done by the app).
/// </summary>
internal sealed class TeamEvents : IEventFamily
{
    public const string TeamType = "GENERIC_TEAM";
    public const int MinCode = 4;
    public const int MaxCode = 8;
    public const int MaxName = 60;
    public const int MaxDescription = 500;

    public IEnumerable<KeyValuePair<string, EventHandler>> Events =>
    [
        new("TEAM_CREATE", Create),
        new("TEAM_JOIN_WITH_CODE", JoinWithCode),
        new("TEAM_LEAVE", Leave),
        new("TEAM_DELETE", Delete),
        new("TEAM_FORCE_JOIN", ForceJoin),
        new("TEAM_FORCE_LEAVE", ForceLeave),
        new("TEAM_CREATE_INVITE", CreateInvite),
        new("TEAM_ACCEPT_INVITE", AcceptInvite),
        new("TEAM_REJECT_INVITE", RejectInvite),
        new("TEAM_SET_NAME", SetName),
        new("TEAM_SET_DESC", SetDescription),
    ];

    private static bool IsDigitCode(string code) =>
        code.Length is >= MinCode and <= MaxCode && code.All(c => c is >= '0' and <= '9');

    private static Reply Create(RequestContext ctx, JsonObject attributes)
    {
        var me = Community.Me(ctx).Id;
        var code = (Attr.OptText(attributes, "digitCode") ?? "").Trim();
        var name = Community.Text(attributes, "newName", MaxName, "ST0302");
        var description = Community.Text(attributes, "newDesc", MaxDescription, "ST0302");
        if (!IsDigitCode(code) || name.Length == 0) return Community.Refuse("ST0302");
        // Whether a chosen code is taken or free tells about other teams' codes: every creation spends the budget
        // of joins by code, before the code is looked at, so no answer past the budget says anything about it.
        if (!RateLimit.Allow(ctx, CodeBucket(me), ctx.Options.TeamCodeAttempts, ctx.Options.TeamCodeWindow)) return CodeRateLimited();
        if (ctx.Db.Scalar("SELECT 1 FROM teams WHERE digit_code = $c", ("$c", code)) is not null) return Community.Refuse("ST0301");
        var id = Ids.New();
        ctx.Db.Execute(
            "INSERT INTO teams (id, owner_id, name, description, type, digit_code, created) VALUES ($id, $o, $n, $d, $t, $c, $at)",
            ("$id", id), ("$o", me), ("$n", name), ("$d", description), ("$t", TeamType), ("$c", code), ("$at", ctx.NowMs));
        AddMember(ctx, id, me);
        return Reply.Script(new JsonObject { ["createdTeam"] = Community.Team(ctx, id) });
    }

    /// <summary>Answers that tell whether a code is in use (joins by code, creations), counted per player.</summary>
    private static string CodeBucket(string playerId) => "team-code:" + playerId;

    private static Reply CodeRateLimited() => Reply.Error(new JsonObject { ["QD_ERROR"] = "ST0400", ["error"] = "RATE_LIMITED" });

    private static void AddMember(RequestContext ctx, string teamId, string playerId)
    {
        ctx.Db.Execute("INSERT INTO team_members (team_id, player_id, joined) VALUES ($t, $p, $j) ON CONFLICT DO NOTHING",
            ("$t", teamId), ("$p", playerId), ("$j", ctx.NowMs));
        ctx.Db.Execute("DELETE FROM social_requests WHERE kind = 'team' AND team_id = $t AND to_id = $p",
            ("$t", teamId), ("$p", playerId));
    }

    private static Reply JoinWithCode(RequestContext ctx, JsonObject attributes)
    {
        var me = Community.Me(ctx).Id;
        var code = (Attr.OptText(attributes, "digitCode") ?? "").Trim();
        if (!RateLimit.Allow(ctx, CodeBucket(me), ctx.Options.TeamCodeAttempts, ctx.Options.TeamCodeWindow))
            return CodeRateLimited();
        var teamId = IsDigitCode(code) ? ctx.Db.Scalar("SELECT id FROM teams WHERE digit_code = $c", ("$c", code)) as string : null;
        if (teamId is null) return Community.Refuse("ST0401");
        AddMember(ctx, teamId, me);
        return Reply.Script(new JsonObject { ["joinedTeam"] = Community.Team(ctx, teamId) });
    }

    /// <summary>The stored owner of a team; null when there is no such team.</summary>
    private static string? OwnerOf(RequestContext ctx, string teamId) =>
        ctx.Db.Scalar("SELECT owner_id FROM teams WHERE id = $t", ("$t", teamId)) as string;

    private static Reply Leave(RequestContext ctx, JsonObject attributes)
    {
        var me = Community.Me(ctx).Id;
        var teamId = Attr.OptText(attributes, "teamIdToLeave") ?? "";
        var owner = OwnerOf(ctx, teamId);
        if (owner is null || owner == me || !Community.IsMember(ctx.Db, teamId, me)) return Community.Refuse("ST0501");
        ctx.Db.Execute("DELETE FROM team_members WHERE team_id = $t AND player_id = $p", ("$t", teamId), ("$p", me));
        return Reply.Script(new JsonObject());
    }

    private static Reply Delete(RequestContext ctx, JsonObject attributes)
    {
        var me = Community.Me(ctx).Id;
        var teamId = Attr.OptText(attributes, "teamIdToDelete") ?? "";
        if (OwnerOf(ctx, teamId) != me) return Community.Refuse("ST0601");
        ctx.Db.Execute("DELETE FROM teams WHERE id = $t", ("$t", teamId));
        return Reply.Script(new JsonObject());
    }

    /// <summary>The owner adds one of the owner's friends at once.</summary>
    private static Reply ForceJoin(RequestContext ctx, JsonObject attributes)
    {
        var me = Community.Me(ctx).Id;
        var teamId = Attr.OptText(attributes, "teamId") ?? "";
        var candidate = Attr.OptText(attributes, "candidateId") ?? "";
        if (OwnerOf(ctx, teamId) != me || !Community.AreFriends(ctx.Db, me, candidate)) return Community.Refuse("ST0701");
        AddMember(ctx, teamId, candidate);
        return Reply.Script(new JsonObject { ["team"] = Community.Team(ctx, teamId) });
    }

    private static Reply ForceLeave(RequestContext ctx, JsonObject attributes)
    {
        var me = Community.Me(ctx).Id;
        var teamId = Attr.OptText(attributes, "teamIdToLeave") ?? "";
        var target = Attr.OptText(attributes, "leavePlayerId") ?? "";
        if (OwnerOf(ctx, teamId) != me || target == me) return Community.Refuse("ST0801");
        var removed = ctx.Db.Execute("DELETE FROM team_members WHERE team_id = $t AND player_id = $p", ("$t", teamId), ("$p", target));
        return removed == 0 ? Community.Refuse("ST0801") : Reply.Script(new JsonObject());
    }

    private static Reply CreateInvite(RequestContext ctx, JsonObject attributes)
    {
        var me = Community.Me(ctx);
        var teamId = Attr.OptText(attributes, "teamIdForInvite") ?? "";
        var target = Attr.OptText(attributes, "playerIdToInvite") ?? "";
        if (OwnerOf(ctx, teamId) is null || !Community.IsMember(ctx.Db, teamId, me.Id)) return Community.Refuse("ST0901");
        if (target.Length == 0 || target == me.Id || ctx.Players.ById(target) is null) return Community.Refuse("ST0902");
        if (Community.IsMember(ctx.Db, teamId, target) || ctx.Db.Scalar(
                "SELECT 1 FROM social_requests WHERE kind = 'team' AND team_id = $t AND to_id = $p",
                ("$t", teamId), ("$p", target)) is not null)
            return Community.Refuse("ST0903");
        var id = Ids.New();
        ctx.Db.Execute(
            "INSERT INTO social_requests (id, kind, from_id, to_id, team_id, created) VALUES ($id, 'team', $f, $to, $t, $c)",
            ("$id", id), ("$f", me.Id), ("$to", target), ("$t", teamId), ("$c", ctx.NowMs));
        var team = Community.Team(ctx, teamId);
        Community.PushScript(ctx, target, "teamInviteMessage", new JsonObject
        {
            ["challengeId"] = id,
            ["teamId"] = teamId,
            ["teamName"] = team["teamName"]!.DeepClone(),
            ["challenger"] = Community.User(ctx, me.Id, "name"),
        });
        return Reply.Script(new JsonObject { ["teamInviteId"] = id });
    }

    private static Reply AcceptInvite(RequestContext ctx, JsonObject attributes)
    {
        var me = Community.Me(ctx).Id;
        var id = Attr.OptText(attributes, "teamInviteId") ?? "";
        var teamId = ctx.Db.Scalar("SELECT team_id FROM social_requests WHERE id = $id AND kind = 'team' AND to_id = $me",
            ("$id", id), ("$me", me)) as string;
        if (teamId is null) return Community.Refuse("ST0101");
        AddMember(ctx, teamId, me);
        return Reply.Script(new JsonObject { ["team"] = Community.Team(ctx, teamId) });
    }

    private static Reply RejectInvite(RequestContext ctx, JsonObject attributes) =>
        Community.Decline(ctx, "team", Attr.OptText(attributes, "teamInviteId"), "ST0201");

    private static Reply SetName(RequestContext ctx, JsonObject attributes)
    {
        var me = Community.Me(ctx).Id;
        var teamId = Attr.OptText(attributes, "teamId") ?? "";
        var name = Community.Text(attributes, "teamName", MaxName, "ST1001");
        if (OwnerOf(ctx, teamId) != me || name.Length == 0) return Community.Refuse("ST1001");
        ctx.Db.Execute("UPDATE teams SET name = $n WHERE id = $t", ("$n", name), ("$t", teamId));
        return Reply.Script(new JsonObject { ["team"] = Community.Team(ctx, teamId) });
    }

    private static Reply SetDescription(RequestContext ctx, JsonObject attributes)
    {
        var me = Community.Me(ctx).Id;
        var teamId = Attr.OptText(attributes, "teamId") ?? "";
        var description = Community.Text(attributes, "teamDesc", MaxDescription, "ST1101");
        if (OwnerOf(ctx, teamId) != me) return Community.Refuse("ST1101");
        ctx.Db.Execute("UPDATE teams SET description = $d WHERE id = $t", ("$d", description), ("$t", teamId));
        return Reply.Script(new JsonObject { ["team"] = Community.Team(ctx, teamId) });
    }
}
