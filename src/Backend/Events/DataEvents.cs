using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Backend.Storage;
using Backend.Wire;

namespace Backend.Events;

/// <summary>"DATA_" events: results, the wipe of question progress, recommended and last-played activities.</summary>
internal sealed class DataEvents : IEventFamily
{
    private const int MaxListedGames = 100;

    public IEnumerable<KeyValuePair<string, EventHandler>> Events =>
    [
        new("DATA_SUBMIT_RESULT", SubmitResult),
        new("DATA_WIPE_USERQUESTIONS", WipeUserQuestions),
        new("DATA_GET_RECOMMENDEDGAME", GetRecommended),
        new("DATA_UPDATE_RECOMMENDEDGAME", UpdateRecommended),
        new("DATA_GET_LASTPLAYEDGAME", GetLastPlayed),
        new("DATA_UPDATE_LASTPLAYEDGAME", UpdateLastPlayed),
    ];

    /// <summary>Coin factor of the first, second and third rewarded play of an activity; 1 after that.</summary>
    public static long CoinFactor(long play) => play switch { 1 => 10, 2 => 7, 3 => 4, _ => 1 };

    /// <summary>
    /// Awards what a finished play earned, bounded on the server: the play is the player's latest completed
    /// activity response not yet rewarded that has answers recorded for it; XP is at most what is left of the
    /// activity's XP over all plays, coins at most the activity's coins times the factor of this rewarded play;
    /// and plays are rewarded no more often than rounds can be played (<see cref="BackendOptions.RewardedPlaysPerMinute"/>,
    /// <see cref="BackendOptions.RewardedPlaysPerHour"/>). Without such a play, or over the rate, nothing is awarded (a play
    /// left unrewarded can still be rewarded later). The reply carries the balances after the award.
    /// </summary>
    private static Reply SubmitResult(RequestContext ctx, JsonObject attributes)
    {
        Attr.Tenant(attributes, ctx.Tenant, required: true);
        var askedXp = Math.Max(0, Attr.OptLong(attributes, "xp") ?? 0);
        var askedCoins = Math.Max(0, Attr.OptLong(attributes, "coins") ?? 0);
        var player = ctx.PlayerId;

        var play = ctx.Db.Single(
            """
            SELECT id, activity_id FROM activity_responses r
            WHERE player_id = $p AND complete = 1 AND rewarded = 0
              AND EXISTS (SELECT 1 FROM question_responses q WHERE q.activity_response_id = r.id)
            ORDER BY created DESC, rowid DESC LIMIT 1
            """, r => new[] { r.GetString(0), r.GetString(1) }, ("$p", player));
        var minuteBucket = "reward-minute:" + player;
        var hourBucket = "reward-hour:" + player;
        if (play is not null && (RateLimit.Full(ctx, minuteBucket, ctx.Options.RewardedPlaysPerMinute, TimeSpan.FromMinutes(1)) ||
                                 RateLimit.Full(ctx, hourBucket, ctx.Options.RewardedPlaysPerHour, TimeSpan.FromHours(1))))
            play = null;
        long xp = 0, coins = 0;
        if (play is not null && ctx.Seed.Activities.TryGetValue(play[1], out var rule))
        {
            var award = ctx.Db.Single("SELECT xp_given, plays_rewarded FROM activity_awards WHERE player_id = $p AND activity_id = $a",
                r => new[] { r.GetInt64(0), r.GetInt64(1) }, ("$p", player), ("$a", rule.Id)) ?? [0L, 0L];
            var playNumber = award[1] + 1;
            xp = Math.Min(askedXp, Math.Max(0, rule.Experience - award[0]));
            coins = Math.Min(askedCoins, rule.Coins * CoinFactor(playNumber));
            ctx.Db.Execute(
                """
                INSERT INTO activity_awards (player_id, activity_id, xp_given, plays_rewarded) VALUES ($p, $a, $x, 1)
                ON CONFLICT (player_id, activity_id) DO UPDATE SET xp_given = activity_awards.xp_given + $x, plays_rewarded = activity_awards.plays_rewarded + 1
                """, ("$p", player), ("$a", rule.Id), ("$x", xp));
            ctx.Db.Execute("UPDATE activity_responses SET rewarded = 1 WHERE id = $id", ("$id", play[0]));
            RateLimit.Count(ctx, minuteBucket);
            RateLimit.Count(ctx, hourBucket);
        }
        var (newXp, newCoins) = ctx.Players.AddBalances(player, xp, coins);
        return Reply.Script(new JsonObject { ["NEW_EXP_BALANCE"] = newXp, ["NEW_COINS_BALANCE"] = newCoins });
    }

    private static Reply WipeUserQuestions(RequestContext ctx, JsonObject attributes)
    {
        ctx.Db.Execute("DELETE FROM user_questions WHERE player_id = $p", ("$p", ctx.PlayerId));
        return Reply.Script(new JsonObject());
    }

    private static List<string> ReadList(string? json)
    {
        if (json is null) return [];
        try { return JsonSerializer.Deserialize(json, JsonText.Typed.ListString) ?? []; }
        catch (JsonException) { return []; }
    }

    /// <summary>The stored list with <paramref name="id"/> moved (or added) to its end, the oldest dropped past the cap.</summary>
    private static List<string> ListedLast(string? json, string id)
    {
        var games = ReadList(json);
        games.Remove(id);
        games.Add(id);
        if (games.Count > MaxListedGames) games.RemoveRange(0, games.Count - MaxListedGames);
        return games;
    }

    private static JsonArray ToArray(IEnumerable<string> items) => new(items.Select(s => (JsonNode?)JsonValue.Create(s)).ToArray());

    private static string GameId(JsonObject attributes, string key)
    {
        var id = Attr.Long(attributes, key);
        return id.ToString(CultureInfo.InvariantCulture);
    }

    private static Reply GetRecommended(RequestContext ctx, JsonObject attributes)
    {
        Attr.Tenant(attributes, ctx.Tenant, required: true);
        var games = ReadList(ctx.Db.Scalar("SELECT games FROM recommended_games WHERE player_id = $p", ("$p", ctx.PlayerId)) as string);
        return Reply.Script(new JsonObject
        {
            ["recommendedGames"] = new JsonObject { ["recommendedGames"] = ToArray(games) },
        });
    }

    private static Reply UpdateRecommended(RequestContext ctx, JsonObject attributes)
    {
        Attr.Tenant(attributes, ctx.Tenant, required: true);
        var id = GameId(attributes, "recommendedGameId");
        var games = ListedLast(ctx.Db.Scalar("SELECT games FROM recommended_games WHERE player_id = $p", ("$p", ctx.PlayerId)) as string, id);
        ctx.Db.Execute(
            "INSERT INTO recommended_games (player_id, games) VALUES ($p, $g) ON CONFLICT (player_id) DO UPDATE SET games = $g",
            ("$p", ctx.PlayerId), ("$g", JsonSerializer.Serialize(games, JsonText.Typed.ListString)));
        return Reply.Script(new JsonObject());
    }

    private static Reply GetLastPlayed(RequestContext ctx, JsonObject attributes)
    {
        Attr.Tenant(attributes, ctx.Tenant, required: true);
        var row = ctx.Db.Single("SELECT games, last_id FROM played_games WHERE player_id = $p",
            r => new[] { r.GetString(0), r.GetString(1) }, ("$p", ctx.PlayerId));
        return Reply.Script(new JsonObject
        {
            ["playedGames"] = new JsonObject
            {
                ["playedGames"] = ToArray(ReadList(row?[0])),
                ["lastPlayedGameId"] = row?[1] ?? "",
            },
        });
    }

    private static Reply UpdateLastPlayed(RequestContext ctx, JsonObject attributes)
    {
        Attr.Tenant(attributes, ctx.Tenant, required: true);
        var id = GameId(attributes, "lastGameId");
        var games = ListedLast(ctx.Db.Scalar("SELECT games FROM played_games WHERE player_id = $p", ("$p", ctx.PlayerId)) as string, id);
        ctx.Db.Execute(
            """
            INSERT INTO played_games (player_id, games, last_id) VALUES ($p, $g, $l)
            ON CONFLICT (player_id) DO UPDATE SET games = $g, last_id = $l
            """, ("$p", ctx.PlayerId), ("$g", JsonSerializer.Serialize(games, JsonText.Typed.ListString)), ("$l", id));
        return Reply.Script(new JsonObject());
    }
}

/// <summary>"ACCOUNT_" events: password recovery.</summary>
internal sealed class AccountEvents : IEventFamily
{
    public IEnumerable<KeyValuePair<string, EventHandler>> Events => [new("ACCOUNT_FORGOT_PASSWORD", ForgotPassword)];

    /// <summary>
    /// Writes a recovery message to the outbox. Rate-limited per account name or address and per source;
    /// refused attempts count too, so names cannot be probed quickly.
    /// </summary>
    private static Reply ForgotPassword(RequestContext ctx, JsonObject attributes)
    {
        Attr.Tenant(attributes, ctx.Tenant, required: true);
        var target = Attr.Text(attributes, "userNameOrEmail").Trim();
        if (target.Length == 0) throw new BackendError("userNameOrEmail", "REQUIRED");
        var window = ctx.Options.RecoveryWindow;
        var targetBucket = "recover:" + Accounts.Players.NameKey(target);
        var sourceBucket = "recover-source:" + ctx.Source;
        if (RateLimit.Full(ctx, targetBucket, ctx.Options.RecoveryLimitPerTarget, window) ||
            RateLimit.Full(ctx, sourceBucket, ctx.PerSource(ctx.Options.RecoveryLimitPerSource), window))
            return Reply.Error("error", "RATE_LIMITED");
        RateLimit.Count(ctx, targetBucket);
        RateLimit.Count(ctx, sourceBucket);

        var player = ctx.Players.ByUserNameOrEmail(target);
        if (player is null) return Reply.Error("userNameOrEmail", "No account matching these details");
        var recipient = player.Email ?? "";
        // The message carries a one-time token to choose a new password with; never the password itself.
        var token = Accounts.PasswordResets.Issue(ctx.Db, player.Id, ctx.Now, ctx.Options.RecoveryTokenLifetime);
        ctx.Db.Execute(
            """
            INSERT INTO outbox (kind, player_id, recipient, subject, body, created)
            VALUES ('PASSWORD_RECOVERY', $p, $r, $s, $b, $c)
            """,
            ("$p", player.Id), ("$r", recipient), ("$s", "Password recovery"),
            ("$b", $"A password recovery was requested for the account \"{player.UserName ?? player.DisplayName}\". " +
                   $"To choose a new password, use this one-time code within {ctx.Options.RecoveryTokenLifetime.TotalMinutes:0} minutes: {token}. " +
                   "If you did not ask for this, you can ignore this message."),
            ("$c", ctx.NowMs));
        return Reply.Script(new JsonObject());
    }
}
