using System.Text.Json;
using System.Text.Json.Nodes;
using Backend.Wire;

namespace Backend.Events;

/// <summary>
/// Game challenges: the challenger names an activity, friends or team mates and a stake of coins, which the
/// service takes from the challenger's balance at once. Each challenged player accepts or declines; the challenger
/// and every player who accepted submit one score. When all scores are in, the challenge is "COMPLETE" and the
/// service pays the stake to the single best score (a tie, or nobody but the challenger, returns it to the
/// challenger); when every challenged player declined it is "DECLINED" and the stake goes back. The coins the
/// client names with a score are not used: the service alone moves balances.
/// Codes: "CH0201" unknown activity, "CH0202" players that cannot be challenged, "CH0203" message too long,
/// "CH0204" a stake below 0 or above the balance, "CH0301"/"CH0401" the challenge no longer waits for this
/// player, "CH0302"/"CH0402" no such challenge for this player, "CH0501" no usable score or already submitted,
/// "CH0502" not a participant. A challenge still running at its end date (<see cref="Lifetime"/> after it was made)
/// is closed by the next request that reads or answers challenges.
/// </summary>
internal sealed class ChallengeEvents : IEventFamily
{
    public const string Issued = "ISSUED";
    public const string Running = "RUNNING";
    public const string Complete = "COMPLETE";
    public const string Declined = "DECLINED";
    public const string ChallengeName = "Game Challenge";
    public const int MaxPlayers = 50;
    public const int MaxMessage = 500;
    public static readonly TimeSpan Lifetime = TimeSpan.FromDays(7);

    public IEnumerable<KeyValuePair<string, EventHandler>> Events =>
    [
        new("CHALLENGE_GET_LIST", GetList),
        new("CHALLENGE_CREATE", Create),
        new("CHALLENGE_ACCEPT", Accept),
        new("CHALLENGE_REJECT", Reject),
    ];

    private sealed record Participant(string PlayerId, string Role, string Status, long? Score);

    private sealed record Row(string Id, string Challenger, string Activity, string Message, long Coins, string State,
        long Start, long End);

    private static Row? Find(RequestContext ctx, string id) =>
        ctx.Db.Single("SELECT id, challenger_id, activity_id, message, coins, state, start_date, end_date FROM challenges WHERE id = $id",
            r => new Row(r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetInt64(4), r.GetString(5),
                r.GetInt64(6), r.GetInt64(7)), ("$id", id));

    private static List<Participant> Participants(RequestContext ctx, string id) =>
        ctx.Db.Query("SELECT player_id, role, status, score FROM challenge_players WHERE challenge_id = $id ORDER BY seq",
            r => new Participant(r.GetString(0), r.GetString(1), r.GetString(2), r.IsDBNull(3) ? null : r.GetInt64(3)),
            ("$id", id));

    private static long Coins(RequestContext ctx, string playerId) =>
        ctx.Db.Scalar("SELECT coins FROM players WHERE id = $id", ("$id", playerId)) as long? ?? 0;

    /// <summary>
    /// A challenge as the lists read it; a score of -1 means that player has not played. "accepted" names every
    /// player in the game, the challenger first: the challenge list takes a challenge whose "accepted" lacks the
    /// player for a request to answer, which the challenger's own challenge never is.
    /// </summary>
    private static JsonObject Describe(RequestContext ctx, Row row)
    {
        var players = Participants(ctx, row.Id);
        var scores = new JsonArray();
        var challenged = new JsonArray();
        var accepted = new JsonArray();
        foreach (var p in players)
        {
            var player = ctx.Players.ById(p.PlayerId);
            scores.Add((JsonNode?)new JsonObject
            {
                ["score"] = p.Score ?? -1,
                ["playerId"] = p.PlayerId,
                ["displayName"] = player?.DisplayName ?? "",
                ["userName"] = player?.UserName ?? "",
            });
            if (p.Status == "accepted") accepted.Add((JsonNode?)Community.User(ctx, p.PlayerId, "name"));
            if (p.Role == "challenged") challenged.Add((JsonNode?)Community.User(ctx, p.PlayerId, "name"));
        }
        return new JsonObject
        {
            ["challengeId"] = row.Id,
            ["challengeName"] = ChallengeName,
            ["challengeMessage"] = row.Message,
            ["state"] = row.State,
            ["shortCode"] = "GAME_CHALLENGE",
            ["type"] = "GAME",
            ["startDate"] = Iso.Of(DateTimeOffset.FromUnixTimeMilliseconds(row.Start)),
            ["endDate"] = Iso.Of(DateTimeOffset.FromUnixTimeMilliseconds(row.End)),
            ["expiryDate"] = Iso.Of(DateTimeOffset.FromUnixTimeMilliseconds(row.End)),
            ["coins"] = row.Coins,
            ["activityId"] = row.Activity,
            ["scores"] = scores,
            ["challenger"] = Community.User(ctx, row.Challenger, "name"),
            ["challenged"] = challenged,
            ["accepted"] = accepted,
        };
    }

    private static Reply GetList(RequestContext ctx, JsonObject attributes)
    {
        var me = Community.Me(ctx).Id;
        CloseExpired(ctx);
        var limit = Attr.OptLong(attributes, "limit") ?? 100;
        var offset = Attr.OptLong(attributes, "offset") ?? 0;
        if (limit is < 1 or > 100) return Reply.Error("limit", "INVALID");
        if (offset < 0) return Reply.Error("offset", "INVALID");
        var ids = ctx.Db.Query(
            """
            SELECT c.id FROM challenges c JOIN challenge_players p ON p.challenge_id = c.id
            WHERE p.player_id = $me ORDER BY c.created DESC, c.id LIMIT $n OFFSET $o
            """, r => r.GetString(0), ("$me", me), ("$n", limit), ("$o", offset));
        var list = new JsonArray();
        foreach (var id in ids) list.Add((JsonNode?)Describe(ctx, Find(ctx, id)!));
        return Reply.Script(new JsonObject { ["challenges"] = list });
    }

    private static Reply Create(RequestContext ctx, JsonObject attributes)
    {
        Attr.Tenant(attributes, ctx.Tenant, required: true);
        var me = Community.Me(ctx);
        var activity = Attr.OptText(attributes, "activityId") ?? "";
        if (!ctx.Seed.Activities.ContainsKey(activity)) return Community.Refuse("CH0201");
        var targets = new List<string>();
        if (attributes["playerIds"] is not JsonArray list) return Community.Refuse("CH0202");
        foreach (var node in list)
        {
            if (node is not JsonValue v || v.GetValueKind() != JsonValueKind.String) return Community.Refuse("CH0202");
            var id = v.GetValue<string>();
            if (id == me.Id || targets.Contains(id) || ctx.Players.ById(id) is null) return Community.Refuse("CH0202");
            if (!Community.AreFriends(ctx.Db, me.Id, id) && !Community.ShareTeam(ctx.Db, me.Id, id)) return Community.Refuse("CH0202");
            targets.Add(id);
        }
        if (targets.Count is 0 or > MaxPlayers) return Community.Refuse("CH0202");
        var message = (Attr.OptText(attributes, "message") ?? "").Trim();
        if (message.Length > MaxMessage) return Community.Refuse("CH0203");
        if (attributes["coins"] is not null && !Attr.IsNumber(attributes["coins"])) return Community.Refuse("CH0204");
        var stake = Attr.OptNumber(attributes, "coins") ?? 0;
        if (stake < 0 || stake != Math.Floor(stake) || stake > long.MaxValue) return Community.Refuse("CH0204");
        var coins = (long)stake;
        if (coins > 0 && ctx.Db.Execute("UPDATE players SET coins = coins - $c WHERE id = $id AND coins >= $c",
                ("$c", coins), ("$id", me.Id)) == 0)
            return Community.Refuse("CH0204");
        var challengeId = Ids.New();
        ctx.Db.Execute(
            """
            INSERT INTO challenges (id, challenger_id, activity_id, message, coins, state, start_date, end_date, created)
            VALUES ($id, $c, $a, $m, $coins, $s, $start, $end, $at)
            """,
            ("$id", challengeId), ("$c", me.Id), ("$a", activity), ("$m", message), ("$coins", coins), ("$s", Issued),
            ("$start", ctx.NowMs), ("$end", (ctx.Now + Lifetime).ToUnixTimeMilliseconds()), ("$at", ctx.NowMs));
        var seq = 0;
        ctx.Db.Execute("INSERT INTO challenge_players (challenge_id, player_id, role, status, seq) VALUES ($id, $p, 'challenger', 'accepted', $s)",
            ("$id", challengeId), ("$p", me.Id), ("$s", seq++));
        foreach (var id in targets)
            ctx.Db.Execute("INSERT INTO challenge_players (challenge_id, player_id, role, status, seq) VALUES ($id, $p, 'challenged', 'pending', $s)",
                ("$id", challengeId), ("$p", id), ("$s", seq++));
        var described = Describe(ctx, Find(ctx, challengeId)!);
        foreach (var id in targets)
            Community.PushChallengeIssued(ctx, id, me.DisplayName + " just challenged you at " + ChallengeName + ".",
                (JsonObject)described.DeepClone());
        return Reply.Script(new JsonObject { ["challenge"] = described, ["NEW_COINS_BALANCE"] = Coins(ctx, me.Id) });
    }

    /// <summary>The challenge as a challenged player still to answer sees it; a refusal reply otherwise.</summary>
    private static Reply? Pending(RequestContext ctx, JsonObject attributes, string me, string notFound, string notWaiting,
        out Row row, out bool alreadyAccepted)
    {
        row = null!;
        alreadyAccepted = false;
        CloseExpired(ctx);
        var id = Attr.OptText(attributes, "challengeId") ?? "";
        var found = Find(ctx, id);
        var mine = found is null ? null : Participants(ctx, found.Id).Find(p => p.PlayerId == me && p.Role == "challenged");
        if (found is null || mine is null) return Community.Refuse(notFound);
        row = found;
        if (found.State is not (Issued or Running)) return Community.Refuse(notWaiting);
        alreadyAccepted = mine.Status == "accepted";
        if (mine.Status == "declined") return Community.Refuse(notWaiting);
        return null;
    }

    private static Reply Accept(RequestContext ctx, JsonObject attributes)
    {
        var me = Community.Me(ctx).Id;
        if (Pending(ctx, attributes, me, "CH0302", "CH0301", out var row, out _) is { } refusal) return refusal;
        ctx.Db.Execute("UPDATE challenge_players SET status = 'accepted' WHERE challenge_id = $id AND player_id = $p",
            ("$id", row.Id), ("$p", me));
        ctx.Db.Execute("UPDATE challenges SET state = $s WHERE id = $id", ("$s", Running), ("$id", row.Id));
        return Reply.Script(new JsonObject { ["challenge"] = Describe(ctx, Find(ctx, row.Id)!) });
    }

    private static Reply Reject(RequestContext ctx, JsonObject attributes)
    {
        var me = Community.Me(ctx).Id;
        if (Pending(ctx, attributes, me, "CH0402", "CH0401", out var row, out var accepted) is { } refusal) return refusal;
        if (accepted && Participants(ctx, row.Id).Find(p => p.PlayerId == me)!.Score is not null)
            return Community.Refuse("CH0401");
        ctx.Db.Execute("UPDATE challenge_players SET status = 'declined' WHERE challenge_id = $id AND player_id = $p",
            ("$id", row.Id), ("$p", me));
        Settle(ctx, row.Id);
        return Reply.Script(new JsonObject { ["challenge"] = Describe(ctx, Find(ctx, row.Id)!) });
    }

    /// <summary>"CHALLENGE_SUBMIT", an event of the running challenge: the acting participant's one score.</summary>
    public static Reply Submit(RequestContext ctx, string challengeId, string eventKey, JsonObject attributes)
    {
        if (eventKey != "CHALLENGE_SUBMIT") throw new BackendError("eventKey", "UNKNOWN");
        var me = Community.Me(ctx).Id;
        CloseExpired(ctx);
        var row = Find(ctx, challengeId);
        var mine = row is null ? null : Participants(ctx, row.Id).Find(p => p.PlayerId == me);
        if (row is null || mine is null || mine.Status != "accepted") return Community.Refuse("CH0502");
        if (row.State is not (Issued or Running) || mine.Score is not null) return Community.Refuse("CH0501");
        if (!Attr.IsNumber(attributes["score"])) return Community.Refuse("CH0501");
        var score = attributes["score"]!.GetValue<double>();
        if (!double.IsFinite(score) || score < 0 || score > int.MaxValue) return Community.Refuse("CH0501");
        if (attributes["coins"] is not null && !Attr.IsNumber(attributes["coins"])) return Community.Refuse("CH0501");
        ctx.Db.Execute("UPDATE challenge_players SET score = $s WHERE challenge_id = $id AND player_id = $p",
            ("$s", (long)Math.Truncate(score)), ("$id", row.Id), ("$p", me));
        Settle(ctx, row.Id);
        return Reply.Script(new JsonObject
        {
            ["challenge"] = Describe(ctx, Find(ctx, row.Id)!),
            ["NEW_COINS_BALANCE"] = Coins(ctx, me),
        });
    }

    /// <summary>
    /// Ends every running challenge whose end date has passed, as if the players still to answer or play had
    /// dropped out: no challenged player accepted, it is declined; else it is complete with the scores made.
    /// </summary>
    private static void CloseExpired(RequestContext ctx)
    {
        foreach (var id in ctx.Db.Query("SELECT id FROM challenges WHERE state IN ($i, $r) AND end_date <= $now",
                     r => r.GetString(0), ("$i", Issued), ("$r", Running), ("$now", ctx.NowMs)))
            Settle(ctx, id, expired: true);
    }

    /// <summary>
    /// Ends the challenge when every answer and score is in (or its time is up), and pays out its stake once:
    /// to the single best score; a tie, no score or no one but the challenger returns it to the challenger.
    /// </summary>
    private static void Settle(RequestContext ctx, string challengeId, bool expired = false)
    {
        var row = Find(ctx, challengeId)!;
        if (row.State is not (Issued or Running)) return;
        var players = Participants(ctx, challengeId);
        var challenged = players.Where(p => p.Role == "challenged").ToList();
        string? payee;
        string state;
        if (challenged.All(p => p.Status == "declined") || (expired && challenged.All(p => p.Status != "accepted")))
        {
            state = Declined;
            payee = row.Challenger;
        }
        else
        {
            var done = expired || players.All(p => p.Status == "declined" || (p.Status == "accepted" && p.Score is not null));
            if (!done) return;
            state = Complete;
            var scored = players.Where(p => p.Score is not null).ToList();
            var best = scored.Count == 0 ? 0 : scored.Max(p => p.Score!.Value);
            var top = scored.Where(p => p.Score == best).ToList();
            payee = top.Count == 1 ? top[0].PlayerId : row.Challenger;
        }
        ctx.Db.Execute("UPDATE challenges SET state = $s WHERE id = $id", ("$s", state), ("$id", challengeId));
        if (row.Coins > 0)
            ctx.Db.Execute("UPDATE players SET coins = coins + $c WHERE id = $id", ("$c", row.Coins), ("$id", payee));
    }
}
