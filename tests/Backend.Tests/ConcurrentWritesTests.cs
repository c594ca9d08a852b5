/*
 * Races requests against two service instances that share one PostgreSQL database, then compares
 * the replies with the rows left behind. A test calls StartTwoNodes first, prepares players and
 * tokens through the first node one after another, and hands finished request texts to Race. Race
 * releases them together and returns the replies by request index, so a test can count the
 * successes, examine each refusal and read the tables through Service.WithDatabase. The second
 * node is kept in a field that StartTwoNodes fills and Dispose releases.
 */
using System.Text.Json.Nodes;
using Backend.Events;
using Backend.Shop;

namespace Backend.Tests;

/// <summary>
/// Requests released together, each on a connection of its own, half on each of two nodes of one PostgreSQL
/// database: every rule a request checks before it writes holds as if they had run one at a time, and no racer
/// gets a failure for having raced.
/// </summary>
public sealed class ConcurrentWritesTests : BackendTest
{
    /// <summary>
    /// Even, so that it halves cleanly: Race sends 6 of 12 requests to each node, and the mixed
    /// race below has 6 buys and 6 stakes.
    /// </summary>
    private const int Racers = 12;
    /// <summary>
    /// Null until StartTwoNodes has run, so Race depends on that call and Dispose has to allow for
    /// a test that ended before it.
    /// </summary>
    private BackendService _node2 = null!;

    private void StartTwoNodes()
    {
        // The transport is chosen before Options() is read, so that the second node is built from
        // the settings then in force.
        Use(TransportKind.InProcessOnPostgres);
        _node2 = new BackendService(Options());
    }

    /// <summary>Runs the requests at once (from <paramref name="source"/>) and answers their replies in order.</summary>
    private List<JsonObject> Race(IReadOnlyList<string> requests, string source = "school")
    {
        // Even indexes go to Service and odd ones to the second node. The connections are opened
        // before any thread starts, which leaves only Handle inside the race.
        var connections = requests.Select((_, i) => (i % 2 == 0 ? Service : _node2).OpenConnection(_ => { }, source)).ToList();
        // Each thread writes only the slot of its own index, so the array needs no lock, and the
        // joins below make every slot visible before it is read.
        var replies = new JsonObject[requests.Count];
        // The participant count must equal the number of threads: with one thread too few, all the
        // others would wait for ever.
        using var start = new Barrier(requests.Count);
        var threads = requests.Select((request, i) => new Thread(() =>
        {
            start.SignalAndWait();
            replies[i] = JsonNode.Parse(connections[i].Handle(request))!.AsObject();
        })).ToList();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        // A racer may be refused by a rule, but an internal error would mean that the collision
        // itself reached the caller.
        foreach (var reply in replies) Assert.DoesNotContain("INTERNAL", reply.ToJsonString());
        return replies.ToList();
    }

    /// <summary>
    /// Signs in through the first node with the password the player was registered with. Odd racers
    /// present the token to the second node, so a session has to be valid on both.
    /// </summary>
    private string TokenOf(string name)
    {
        var reply = JsonNode.Parse(Service.OpenConnection(_ => { }).Handle(
            $$"""{"requestType":"AuthenticationRequest","userName":"{{name}}","password":"secret1"}"""))!;
        return (string)reply["authToken"]!;
    }

    private static string Buy(string token, string code) =>
        $$"""{"requestType":"BuyVirtualGoodsRequest","authToken":"{{token}}","currencyType":1,"quantity":1,"shortCode":"{{code}}"}""";

    private static string Event(string token, string key, JsonObject attributes) => new JsonObject
    {
        ["requestType"] = "LogEventRequest", ["eventKey"] = key, ["authToken"] = token, ["attributes"] = attributes,
    }.ToJsonString();

    /// <summary>
    /// The cast unboxes, so the query must yield a non-null 64-bit integer, as PostgreSQL's
    /// COUNT(*) does.
    /// </summary>
    private long Count(string sql, params (string, object?)[] args) =>
        Service.WithDatabase(db => (long)db.Scalar(sql, args)!);

    private void SetCoins(string playerId, long coins) =>
        Service.WithDatabase(db => db.Execute("UPDATE players SET coins = $c WHERE id = $id", ("$c", coins), ("$id", playerId)));

    private static bool Succeeded(JsonObject reply) => reply["error"] is null;

    [SkippableFact]
    public void OneBalancePaysForOneThingWhenBuysAndStakesRace()
    {
        StartTwoNodes();
        var anna = Register("Anna").UserId!;
        var bruno = Register("Bruno").UserId!;
        Service.WithDatabase(db =>
        {
            // One row for each direction, so that a lookup starting from either player finds the
            // other.
            foreach (var (a, b) in new[] { (anna, bruno), (bruno, anna) })
                db.Execute("INSERT INTO friends (player_id, friend_id, created) VALUES ($a, $b, 0)", ("$a", a), ("$b", b));
            return 0;
        });
        // Exactly the price of one hair and also the size of one stake, so whichever request is
        // first leaves 0 and nothing for the other eleven.
        SetCoins(anna, GoodsCatalogue.HairCost);
        var token = TokenOf("Anna");
        // Goods held since registration are left out of the buys, as those would be refused for
        // being owned and not for lack of coins. Their number is also the baseline of the final
        // sum.
        var owned = Service.WithDatabase(db => db.Query("SELECT short_code FROM player_goods WHERE player_id = $p",
            r => r.GetString(0), ("$p", anna)));
        // Each buy names a different good, which leaves the balance as the only thing the buys
        // compete for.
        var hair = GoodsCatalogue.For(Tenant).Goods.Where(g => g.Cost == GoodsCatalogue.HairCost && !owned.Contains(g.ShortCode))
            .Take(Racers / 2).ToList();
        var stake = new JsonObject
        {
            ["tenant"] = Tenant, ["activityId"] = "act01", ["playerIds"] = new JsonArray(bruno),
            ["coins"] = GoodsCatalogue.HairCost, ["message"] = "",
        };
        // The stake is cloned for each request because a JsonNode can have only one parent.
        var replies = Race([
            .. hair.Select(g => Buy(token, g.ShortCode)),
            .. Enumerable.Range(0, Racers / 2).Select(_ => Event(token, "CHALLENGE_CREATE", (JsonObject)stake.DeepClone())),
        ]);

        Assert.Single(replies, Succeeded);
        // The two kinds of request report an empty purse differently: a buy under currency2, a
        // stake as QD_ERROR.
        Assert.All(replies.Where(r => !Succeeded(r)), r =>
            Assert.True((string?)r["error"]!["currency2"] == "INSUFFICIENT_FUNDS" || (string?)r["error"]!["QD_ERROR"] == "CH0204", r.ToJsonString()));
        Assert.Equal(0, Count("SELECT coins FROM players WHERE id = $id", ("$id", anna)));
        // The sum holds whoever wins: a buy gives owned + 1 goods and 0 challenges, a stake gives
        // owned goods and 1 challenge.
        Assert.Equal(owned.Count + 1, Count("SELECT COUNT(*) FROM player_goods WHERE player_id = $p", ("$p", anna)) +
                        Count("SELECT COUNT(*) FROM challenges WHERE challenger_id = $p", ("$p", anna)));
    }

    [SkippableFact]
    public void AGoodIsBoughtAndPaidForOnceWhenBuysOfItRace()
    {
        StartTwoNodes();
        var anna = Register("Anna").UserId!;
        SetCoins(anna, 1000);
        var token = TokenOf("Anna");
        // Must be a good that a new player does not own, since otherwise no buy could succeed.
        var code = GoodsCatalogue.For(Tenant).Goods.Last(g => g.Cost == GoodsCatalogue.HairCost).ShortCode;

        var replies = Race(Enumerable.Range(0, Racers).Select(_ => Buy(token, code)).ToList());

        Assert.Single(replies, Succeeded);
        Assert.All(replies.Where(r => !Succeeded(r)), r => Assert.Equal("LIMIT_REACHED", (string?)r["error"]!["quantity"]));
        // A second charge hidden behind a single stored good would show here as 1000 minus twice
        // the price.
        Assert.Equal(1000 - GoodsCatalogue.HairCost, Count("SELECT coins FROM players WHERE id = $id", ("$id", anna)));
        Assert.Equal(1, Count("SELECT quantity FROM player_goods WHERE player_id = $p AND short_code = $c", ("$p", anna), ("$c", code)));
    }

    [SkippableFact]
    public void TheVoucherGuessLimitCountsEveryRacingGuess()
    {
        StartTwoNodes();
        Register("Anna");
        var token = TokenOf("Anna");
        // Ten guesses more than the limit, all from the one source Race uses by default, so
        // exactly ten must be refused.
        var guesses = Enumerable.Range(0, Options().VoucherRequestsPerSource + 10)
            .Select(i => Event(token, "VOUCHER_CHECK", new JsonObject { ["tenant"] = Tenant, ["code"] = "GUESS-" + i })).ToList();

        var replies = Race(guesses);

        // A guess that got past the limit may still fail for its unknown code, so only
        // RATE_LIMITED replies are left out of the count.
        Assert.Equal(Options().VoucherRequestsPerSource, replies.Count(r => (string?)r["error"]?["error"] != "RATE_LIMITED"));
        Assert.Equal(Options().VoucherRequestsPerSource, Count("SELECT COUNT(*) FROM rate_events WHERE bucket = 'voucher:source:school'"));
    }

    [SkippableFact]
    public void AUserNameIsTakenOnceWhenRegistrationsRace()
    {
        StartTwoNodes();
        var registrations = Enumerable.Range(0, Racers).Select(i =>
            $$"""{"requestType":"RegistrationRequest","userName":"Zed","displayName":"Zed {{i}}","password":"secret1"}""").ToList();

        var replies = Race(registrations);

        Assert.Single(replies, Succeeded);
        Assert.All(replies.Where(r => !Succeeded(r)), r => Assert.Equal("TAKEN", (string?)r["error"]!["USERNAME"]));
        Assert.Equal(1, Count("SELECT COUNT(*) FROM players WHERE user_name = 'Zed'"));
    }

    [SkippableFact]
    public void ATeamCodeGoesToOneTeamWhenCreatesRace()
    {
        StartTwoNodes();
        // Each racer is a different player, registered before the race, so the digit code is what
        // they contest and not a rule about one player.
        var tokens = Enumerable.Range(0, Racers).Select(i =>
        {
            Register("Player" + i);
            return TokenOf("Player" + i);
        }).ToList();

        var replies = Race(tokens.Select(t => Event(t, "TEAM_CREATE",
            new JsonObject { ["digitCode"] = "482913", ["newName"] = "Owls", ["newDesc"] = "" })).ToList());

        Assert.Single(replies, Succeeded);
        Assert.Equal(1, Count("SELECT COUNT(*) FROM teams WHERE digit_code = '482913'"));
    }

    [SkippableFact]
    public void ProgressUpdatesOfOneRowRacingEachKeepOneWholeRow()
    {
        // They run at read committed, not serializable: the upsert alone keeps the row whole and single.
        StartTwoNodes();
        Register("Anna");
        var token = TokenOf("Anna");
        // Each update writes its own index to both counters, so a row mixed from two updates would
        // show unequal values.
        var updates = Enumerable.Range(0, Racers).Select(i => Event(token, "PROGRESS_UPDATE_USER_QUESTION", new JsonObject
        {
            ["userQuestion"] = new JsonObject
            {
                ["tenant"] = Tenant, ["questionId"] = "q001", ["masteryCount"] = i, ["revisionCount"] = i,
                ["updatedDate"] = 1_700_000_000_000 + i,
            },
        })).ToList();

        var replies = Race(updates);

        Assert.All(replies, r => Assert.True(Succeeded(r), r.ToJsonString()));
        // Each reply is its own write, read back whole.
        Assert.All(replies.Select((r, i) => (Row: r["scriptData"]!["userQuestion"]!, i)), x =>
        {
            Assert.Equal(x.i, (long)x.Row["masteryCount"]!);
            Assert.Equal(x.i, (long)x.Row["revisionCount"]!);
        });
        // Which update ends up stored is left open; there must be one row, and its two counters
        // must agree.
        Assert.Equal(1, Count("SELECT COUNT(*) FROM user_questions WHERE question_id = 'q001'"));
        Assert.Equal(1, Count("SELECT COUNT(*) FROM user_questions WHERE question_id = 'q001' AND mastery_count = revision_count"));
    }

    public override void Dispose()
    {
        _node2?.Dispose();
        base.Dispose();
    }
}
