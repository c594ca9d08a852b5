/*
 * Plays out the social features against one service, checking the rule behind each refusal by its
 * error code. One inherited client switches between accounts: SignUp or As decides who the next
 * Event, TenantEvent or Submit acts for, so the order of those calls matters. Listen adds further
 * clients that stay signed in and gather push messages in lists, which Pump fills. Coins are set
 * and read directly in the service's database, and Clock moves the service's time, so that limits,
 * end dates and ages can be tested without waiting.
 */
using Platform.Backend;

namespace Backend.Tests;

/// <summary>
/// Friends, teams, challenges and the news wall between several accounts of one service: the main client signs in
/// as each in turn; a second client stays signed in as the other player to receive its push messages.
/// </summary>
public sealed class CommunityTests : BackendTest
{
    /// <summary>
    /// Clients made by Listen stay open for the whole test to keep receiving; Dispose closes them.
    /// </summary>
    private readonly List<BackendClient> _others = [];

    /// <summary>
    /// Registers the player and leaves the main client signed in as them, so after several calls
    /// the last name is the one acting.
    /// </summary>
    private string SignUp(string name)
    {
        var reply = Register(name);
        Assert.False(reply.HasErrors, reply.JSONString);
        return reply.UserId!;
    }

    /// <summary>
    /// Changes the acting player of the main client; clients from Listen are unaffected.
    /// </summary>
    private void As(string name) => Assert.False(SignIn(name).HasErrors);

    /// <summary>A second app signed in as the player, collecting the push messages it receives.</summary>
    private List<BackendMessage> Listen(string name)
    {
        // A separate connection to the same Service, so signing the main client in as someone else
        // does not redirect this player's messages.
        var client = new BackendClient(new InProcessTransport(push =>
        {
            var connection = Service.OpenConnection(push);
            return new InProcessEndpoint(connection.Handle, connection.Close);
        }));
        _others.Add(client);
        Pump(() => client.Available);
        var pushes = new List<BackendMessage>();
        // Both listeners are in place before the sign-in and fill one list, so messages of either
        // kind stay in order of arrival.
        client.AddScriptMessageListener(pushes.Add);
        client.AddChallengeIssuedListener(pushes.Add);
        AuthenticationResponse? reply = null;
        // The password has to be the one Register gives its accounts, or the check below fails.
        client.Send(new AuthenticationRequest().SetUserName(name).SetPassword("secret1"), r => reply = r);
        Pump(() => reply is not null);
        Assert.False(reply!.HasErrors);
        // The list is live and grows while the engine is pumped, so callers Pump for a count
        // before reading it. Call Listen before the action whose message is expected.
        return pushes;
    }

    /// <summary>
    /// Reads the rule code of a refusal. A success, or an error without a string under this key,
    /// gives null, so comparing with a code also proves that the request failed.
    /// </summary>
    private static string? Code(BackendResponse reply) => reply.Errors?.GetValueOrDefault("QD_ERROR") as string;

    /// <summary>
    /// A missing list fails the test instead of reading as empty, so Assert.Empty on the result
    /// means the service did send the list.
    /// </summary>
    private static List<Dictionary<string, object?>> Items(BackendResponse reply, string key) =>
        Assert.IsType<List<object?>>(reply.ScriptData![key]).Cast<Dictionary<string, object?>>().ToList();

    /// <summary>
    /// Sets the balance to this amount rather than adding to it, bypassing the service's own rules.
    /// </summary>
    private void GiveCoins(string playerId, long coins) =>
        Service.WithDatabase(db => db.Execute("UPDATE players SET coins = $c WHERE id = $id", ("$c", coins), ("$id", playerId)));

    /// <summary>
    /// Reads the stored balance, so a test can check it independently of the NEW_COINS_BALANCE a
    /// reply claims.
    /// </summary>
    private long CoinsOf(string playerId) =>
        Service.WithDatabase(db => (long)db.Scalar("SELECT coins FROM players WHERE id = $id", ("$id", playerId))!);

    /// <summary>
    /// The first player asks and the second accepts, after which the main client is signed in as
    /// the second. Single requires that the second player has no other friend request open.
    /// </summary>
    private void BeFriends(string a, string b, string bId)
    {
        As(a);
        Assert.False(Event("FRIEND_CREATE_REQUEST", ("player", bId)).HasErrors);
        As(b);
        var request = Items(Event("SOCIAL_GET_LIST"), "friendRequests").Single();
        Assert.False(Event("FRIEND_ACCEPT_REQUEST", ("friendRequestId", (string)request["challengeId"]!)).HasErrors);
    }

    /// <summary>
    /// Takes an object so that a string, a number or null can be sent. The call must report no
    /// error even when the stored date is kept, so its effect has to be checked separately.
    /// </summary>
    private void SetBirthDate(object? dob) =>
        Assert.False(Event("PROFILE_UPDATE_PLAYER_DETAILS", ("details", Obj(("dob", dob)))).HasErrors);

    [Fact]
    public void AFriendRequestIsPushedListedAcceptedAndThenShownOnBothSides()
    {
        var a = SignUp("Anna");
        var b = SignUp("Bruno");
        // Bruno must be listening before Anna sends, or the push would find no connection of his.
        var brunoPushes = Listen("Bruno");
        As("Anna");
        Assert.False(Event("FRIEND_CREATE_REQUEST", ("player", b)).HasErrors);
        Pump(() => brunoPushes.Count > 0);
        Assert.Equal("FriendRequestMessage", Assert.IsType<ScriptMessage>(brunoPushes.Single()).ExtCode);
        // Three refusals: a second request while the first is open has a code of its own, while
        // asking oneself and asking an unknown id share one.
        Assert.Equal("SF0102", Code(Event("FRIEND_CREATE_REQUEST", ("player", b))));
        Assert.Equal("SF0100", Code(Event("FRIEND_CREATE_REQUEST", ("player", a))));
        Assert.Equal("SF0100", Code(Event("FRIEND_CREATE_REQUEST", ("player", "nobody"))));

        As("Bruno");
        var list = Event("SOCIAL_GET_LIST");
        var request = Items(list, "friendRequests").Single();
        Assert.Equal(Obj(("id", a), ("name", "Anna")), Member(request, "challenger"));
        Assert.Empty(Items(list, "friends"));
        // Only the addressee can answer a request.
        As("Anna");
        Assert.Equal("SF0201", Code(Event("FRIEND_ACCEPT_REQUEST", ("friendRequestId", (string)request["challengeId"]!))));
        As("Bruno");
        Assert.False(Event("FRIEND_ACCEPT_REQUEST", ("friendRequestId", (string)request["challengeId"]!)).HasErrors);
        // An accepted request is used up; accepting it again gives the same code as an attempt by
        // the wrong player.
        Assert.Equal("SF0201", Code(Event("FRIEND_ACCEPT_REQUEST", ("friendRequestId", (string)request["challengeId"]!))));

        list = Event("SOCIAL_GET_LIST");
        Assert.Empty(Items(list, "friendRequests"));
        Assert.Equal(Obj(("id", a), ("displayName", "Anna")), Items(list, "friends").Single());
        As("Anna");
        Assert.Equal(Obj(("id", b), ("displayName", "Bruno")), Items(Event("SOCIAL_GET_LIST"), "friends").Single());
        // The pair are friends now, so the code differs from the one for a request still open.
        Assert.Equal("SF0101", Code(Event("FRIEND_CREATE_REQUEST", ("player", b))));

        // One side's removal ends the friendship for both: Anna has nothing left to remove and
        // Bruno's list is empty.
        Assert.False(Event("FRIEND_REMOVE", ("player", b)).HasErrors);
        Assert.Equal("SF0401", Code(Event("FRIEND_REMOVE", ("player", b))));
        As("Bruno");
        Assert.Empty(Items(Event("SOCIAL_GET_LIST"), "friends"));
    }

    [Fact]
    public void PlayerSearchTakesTheTermLiterallyAndPages()
    {
        SignUp("Searcher");
        var percent = SignUp("Per%cent");
        SignUp("Plain_one");
        SignUp("Plainxone");
        As("Searcher");
        // As a wildcard the percent sign would match the other players too; taken literally it
        // finds the one name containing it.
        var found = Items(TenantEvent("SOCIAL_FIND_PLAYER", ("search", "%"), ("entryCount", 100L), ("offset", 0L)), "players");
        Assert.Equal(percent, Assert.Single(found)["playerId"]);
        // An underscore wildcard would also find Plainxone.
        found = Items(TenantEvent("SOCIAL_FIND_PLAYER", ("search", "Plain_"), ("entryCount", 100L), ("offset", 0L)), "players");
        Assert.Equal("Plain_one", Assert.Single(found)["displayName"]);
        // The lower-case term matches Plain_one and Plainxone. A page of 1 with offset 1 skips the
        // first and returns the second.
        found = Items(TenantEvent("SOCIAL_FIND_PLAYER", ("search", "plain"), ("entryCount", 1L), ("offset", 1L)), "players");
        Assert.Equal("Plainxone", Assert.Single(found)["userName"]);
        // Players do not find themselves, even by their exact name.
        Assert.Empty(Items(TenantEvent("SOCIAL_FIND_PLAYER", ("search", "Searcher"), ("entryCount", 100L), ("offset", 0L)), "players"));
        // 100 entries are accepted above, 1000 are refused with an error rather than cut down.
        Assert.True(TenantEvent("SOCIAL_FIND_PLAYER", ("search", "x"), ("entryCount", 1000L), ("offset", 0L)).HasErrors);

        var byId = Event("SOCIAL_FIND_PLAYER_ID", ("searchID", percent)).ScriptData!;
        Assert.Equal("Per%cent", Member(byId, "returnPlayer")["displayName"]);
        // An unknown id still returns script data, just without the player entry.
        Assert.False(Event("SOCIAL_FIND_PLAYER_ID", ("searchID", "missing")).ScriptData!.ContainsKey("returnPlayer"));
    }

    [Fact]
    public void OnlyTheAddresseeDeclinesAFriendRequestOrATeamInviteAndOnlyOnce()
    {
        SignUp("Anna");
        var b = SignUp("Bruno");
        As("Anna");
        Assert.False(Event("FRIEND_CREATE_REQUEST", ("player", b)).HasErrors);
        // Anna creates the team so that she is the sender of both a friend request and a team
        // invite to Bruno.
        var teamId = (string)Member(Event("TEAM_CREATE", ("digitCode", "4821"), ("newName", "Owls"), ("newDesc", "")).ScriptData,
            "createdTeam")["teamId"]!;
        Assert.False(Event("TEAM_CREATE_INVITE", ("teamIdForInvite", teamId), ("playerIdToInvite", b)).HasErrors);
        As("Bruno");
        // Friend requests and team invites both carry their id under challengeId, which is why the
        // ids are swapped on purpose below.
        var friendRequest = (string)Items(Event("SOCIAL_GET_LIST"), "friendRequests").Single()["challengeId"]!;
        var teamInvite = (string)Items(Event("SOCIAL_GET_LIST"), "teamRequests").Single()["challengeId"]!;

        // Anna sent both, yet being the sender does not entitle her to decline them.
        As("Anna");
        Assert.Equal("SF0301", Code(Event("FRIEND_REJECT_REQUEST", ("friendRequestId", friendRequest))));
        Assert.Equal("ST0201", Code(Event("TEAM_REJECT_INVITE", ("teamInviteId", teamInvite))));
        As("Bruno");
        // A team invite's id does not decline as a friend request, nor the other way round.
        Assert.Equal("SF0301", Code(Event("FRIEND_REJECT_REQUEST", ("friendRequestId", teamInvite))));
        Assert.Equal("ST0201", Code(Event("TEAM_REJECT_INVITE", ("teamInviteId", friendRequest))));
        Assert.False(Event("FRIEND_REJECT_REQUEST", ("friendRequestId", friendRequest)).HasErrors);
        Assert.False(Event("TEAM_REJECT_INVITE", ("teamInviteId", teamInvite)).HasErrors);
        // Repeating the decline gives the code for a request that is not there, and the lists
        // below show that declining created no friendship or membership.
        Assert.Equal("SF0301", Code(Event("FRIEND_REJECT_REQUEST", ("friendRequestId", friendRequest))));
        Assert.Equal("ST0201", Code(Event("TEAM_REJECT_INVITE", ("teamInviteId", teamInvite))));
        var list = Event("SOCIAL_GET_LIST");
        Assert.Empty(Items(list, "friendRequests"));
        Assert.Empty(Items(list, "teamRequests"));
        Assert.Empty(Items(list, "friends"));
        Assert.Empty(Items(list, "teams"));
    }

    [Fact]
    public void TeamsAreJoinedByCodeAndOnlyTheirOwnerChangesThem()
    {
        var a = SignUp("Anna");
        var b = SignUp("Bruno");
        var c = SignUp("Carla");
        var carlaPushes = Listen("Carla");
        As("Anna");
        // A letter in the code is refused, with a different code from the one for a number already
        // taken.
        Assert.Equal("ST0302", Code(Event("TEAM_CREATE", ("digitCode", "12a4"), ("newName", "Owls"), ("newDesc", ""))));
        var created = Member(Event("TEAM_CREATE", ("digitCode", "4821"), ("newName", "Owls"), ("newDesc", "Night readers")).ScriptData,
            "createdTeam");
        var teamId = (string)created["teamId"]!;
        Assert.Equal("GENERIC_TEAM", created["teamType"]);
        Assert.Equal(a, Member(created, "owner")["id"]);
        // The creator is a member from the start, listed beside being the owner.
        Assert.Equal(a, Assert.IsType<Dictionary<string, object?>>(Assert.Single(Assert.IsType<List<object?>>(created["members"])))["id"]);
        Assert.Equal("ST0301", Code(Event("TEAM_CREATE", ("digitCode", "4821"), ("newName", "Again"), ("newDesc", ""))));

        As("Bruno");
        Assert.Equal("ST0401", Code(Event("TEAM_JOIN_WITH_CODE", ("digitCode", "9999"))));
        var joined = Member(Event("TEAM_JOIN_WITH_CODE", ("digitCode", "4821")).ScriptData, "joinedTeam");
        // Anna comes before Bruno, so the owner who created the team precedes the member who
        // joined.
        Assert.Equal([a, b], Assert.IsType<List<object?>>(joined["members"]).Cast<Dictionary<string, object?>>().Select(m => m["id"]));
        // A member that names the owner still is not the owner.
        Assert.Equal("ST0601", Code(Event("TEAM_DELETE", ("teamIdToDelete", teamId))));
        Assert.Equal("ST1001", Code(Event("TEAM_SET_NAME", ("teamId", teamId), ("teamName", "Mine"))));
        Assert.Equal("ST1101", Code(Event("TEAM_SET_DESC", ("teamId", teamId), ("teamDesc", "Mine"))));
        // Bruno passes his own id as the owner. The refusal shows that the service goes by the
        // stored owner, not by this attribute.
        Assert.Equal("ST0801", Code(Event("TEAM_FORCE_LEAVE", ("teamIdToLeave", teamId), ("teamOwnerId", b), ("leavePlayerId", a))));
        // Inviting is open to ordinary members, unlike renaming, deleting or removing someone.
        Assert.False(Event("TEAM_CREATE_INVITE", ("teamIdForInvite", teamId), ("playerIdToInvite", c)).HasErrors);
        Pump(() => carlaPushes.Count > 0);
        Assert.Equal("teamInviteMessage", Assert.IsType<ScriptMessage>(carlaPushes.Single()).ExtCode);
        // An invite still open and an existing membership are refused with the same code.
        Assert.Equal("ST0903", Code(Event("TEAM_CREATE_INVITE", ("teamIdForInvite", teamId), ("playerIdToInvite", c))));
        Assert.Equal("ST0903", Code(Event("TEAM_CREATE_INVITE", ("teamIdForInvite", teamId), ("playerIdToInvite", a))));

        As("Carla");
        var invite = Items(Event("SOCIAL_GET_LIST"), "teamRequests").Single();
        Assert.Equal(teamId, invite["teamId"]);
        // The invite names Bruno, who sent it, and not Anna, who owns the team.
        Assert.Equal(Obj(("id", b), ("name", "Bruno")), Member(invite, "challenger"));
        Assert.False(Event("TEAM_ACCEPT_INVITE", ("teamInviteId", (string)invite["challengeId"]!)).HasErrors);
        Assert.Equal("Owls", Items(Event("SOCIAL_GET_LIST"), "teams").Single()["teamName"]);

        As("Anna");
        Assert.False(Event("TEAM_SET_NAME", ("teamId", teamId), ("teamName", "Larks")).HasErrors);
        Assert.False(Event("TEAM_FORCE_LEAVE", ("teamIdToLeave", teamId), ("teamOwnerId", a), ("leavePlayerId", c)).HasErrors);
        // The owner cannot leave; the team ends through TEAM_DELETE at the bottom.
        Assert.Equal("ST0501", Code(Event("TEAM_LEAVE", ("teamIdToLeave", teamId), ("teamOwnerId", a))));
        As("Bruno");
        // Bruno sees the new name, so the rename applies to the team for its other members as
        // well.
        Assert.Equal("Larks", Items(Event("SOCIAL_GET_LIST"), "teams").Single()["teamName"]);
        Assert.False(Event("TEAM_LEAVE", ("teamIdToLeave", teamId), ("teamOwnerId", a)).HasErrors);
        Assert.Empty(Items(Event("SOCIAL_GET_LIST"), "teams"));
        As("Anna");
        Assert.False(Event("TEAM_DELETE", ("teamIdToDelete", teamId)).HasErrors);
        Assert.Empty(Items(Event("SOCIAL_GET_LIST"), "teams"));
    }

    [Fact]
    public void JoiningByCodeIsRateLimited()
    {
        SignUp("Anna");
        Event("TEAM_CREATE", ("digitCode", "4821"), ("newName", "Owls"), ("newDesc", ""));
        SignUp("Guesser");
        // Ten wrong guesses, 1000 to 1009, are each still answered as unknown codes and use up the
        // allowance.
        for (var i = 0; i < 10; i++) Assert.Equal("ST0401", Code(Event("TEAM_JOIN_WITH_CODE", ("digitCode", (1000 + i).ToString()))));
        // The right code is refused as well, so a guesser past the limit learns nothing from the
        // answer.
        var refused = Event("TEAM_JOIN_WITH_CODE", ("digitCode", "4821"));
        Assert.Equal("ST0400", Code(refused));
        // Moves the service's clock beyond the window; the same code then works without a new
        // sign-in.
        Clock.Advance(TimeSpan.FromMinutes(11));
        Assert.False(Event("TEAM_JOIN_WITH_CODE", ("digitCode", "4821")).HasErrors);
    }

    [Fact]
    public void CreatingTeamsWithChosenCodesSpendsTheJoinBudgetSoCodesCannotBeProbed()
    {
        SignUp("Anna");
        // Anna's creation does not count against Guesser, who gets the full budget below.
        Event("TEAM_CREATE", ("digitCode", "4821"), ("newName", "Owls"), ("newDesc", ""));
        SignUp("Guesser");
        // Taken or free, each creation tells something about the codes in use: all of them spend the budget.
        var budget = Options().TeamCodeAttempts;
        for (var i = 0; i < budget; i++)
        {
            // Even turns use Anna's taken code and fail, odd turns use a free one such as 6001 and
            // create a team.
            var reply = Event("TEAM_CREATE", ("digitCode", i % 2 == 0 ? "4821" : (6000 + i).ToString()), ("newName", "Mine"), ("newDesc", ""));
            Assert.Equal(i % 2 == 0 ? "ST0301" : null, reply.HasErrors ? Code(reply) : null);
        }
        // Past it a taken code and a free one get the same answer, and nothing is created.
        Assert.Equal("ST0400", Code(Event("TEAM_CREATE", ("digitCode", "4821"), ("newName", "Mine"), ("newDesc", ""))));
        Assert.Equal("ST0400", Code(Event("TEAM_CREATE", ("digitCode", "5555"), ("newName", "Mine"), ("newDesc", ""))));
        Assert.Equal("ST0400", Code(Event("TEAM_JOIN_WITH_CODE", ("digitCode", "4821"))));
        // Half the attempts created a team, plus Anna's own: a budget of 10 would give 5 + 1 = 6.
        // The refused attempts added none.
        Assert.Equal((long)budget / 2 + 1, Service.WithDatabase(db => (long)db.Scalar("SELECT COUNT(*) FROM teams")!));
        // One second past the configured window, so the test follows the options if they change.
        Clock.Advance(Options().TeamCodeWindow + TimeSpan.FromSeconds(1));
        Assert.False(Event("TEAM_CREATE", ("digitCode", "5555"), ("newName", "Mine"), ("newDesc", "")).HasErrors);
    }

    [Fact]
    public void ABirthDateOnceSetStaysSoTheAgeGateHolds()
    {
        var a = SignUp("Anna");
        SignUp("Bruno");
        // Bruno has to be Anna's friend to see her post; otherwise he could not obtain its id.
        BeFriends("Bruno", "Anna", a);
        As("Anna");
        Assert.False(TenantEvent("NEWSFEED_CREATE_NEWS", ("newsTitle", "Hello"), ("newsContent", "First post")).HasErrors);
        As("Bruno");
        // Counted back from the service's clock, which makes Bruno 13, a year short of the 14
        // needed to comment.
        SetBirthDate(Clock.GetUtcNow().AddYears(-13).ToString("yyyy-MM-dd") + "T00:00:00.000Z");
        var newsId = (string)Member(Items(Event("NEWSFEED_GET_NEWS", ("skipNum", 0L), ("limitNum", 100L), ("latestDays", 30L)),
            "newsList").Single(), "_id")["$oid"]!;
        Assert.Equal("NF0500", Code(Event("NEWSFEED_COMMENT_NEWS", ("newsId", newsId), ("comment", "Nice"))));
        // Written older, as a number or removed: the stored date stays, and so does the refusal.
        foreach (var older in new object?[] { "2000-01-01T00:00:00.000Z", 946_684_800_000.0, null })
        {
            // The update itself is answered without an error, so the repeated refusal to comment
            // is what proves that the date was kept.
            SetBirthDate(older);
            Assert.Equal("NF0500", Code(Event("NEWSFEED_COMMENT_NEWS", ("newsId", newsId), ("comment", "Nice"))));
        }
    }

    /// <summary>
    /// The acting player is the challenger and pays the stake on creation. A single addressee means
    /// that this one answer settles whether the challenge goes ahead.
    /// </summary>
    private Dictionary<string, object?> CreateChallenge(string target, object coins) =>
        Member(TenantEvent("CHALLENGE_CREATE", ("activityId", "act01"), ("playerIds", new List<string> { target }),
            ("coins", coins), ("message", "Beat me")).ScriptData, "challenge");

    /// <summary>
    /// Claims 1000 coins whatever the stake is. The winner's balance of 30 in the test below shows
    /// that the payout does not come from this figure.
    /// </summary>
    private LogEventResponse Submit(string challengeId, long score) =>
        Call(new LogChallengeEventRequest(challengeId, "CHALLENGE_SUBMIT").SetEventAttribute("score", score)
            .SetEventAttribute("coins", 1000L));

    /// <summary>
    /// Anna stakes 30 of her 100 coins and scores 5; Bruno accepts, scores 8 and receives the 30.
    /// Carla stands outside and is refused at each step she tries.
    /// </summary>
    [Fact]
    public void AChallengeWithAStakeRunsToCompleteAndPaysTheWinnerOnTheServer()
    {
        var a = SignUp("Anna");
        var b = SignUp("Bruno");
        var c = SignUp("Carla");
        GiveCoins(a, 100);
        BeFriends("Bruno", "Anna", a);
        var brunoPushes = Listen("Bruno");
        As("Anna");
        // Carla has not been befriended, which is reason enough to refuse the challenge before any
        // stake is taken.
        Assert.Equal("CH0202", Code(TenantEvent("CHALLENGE_CREATE", ("activityId", "act01"), ("playerIds", new List<string> { c }),
            ("coins", 10L), ("message", ""))));
        // Below zero, one more than the 100 Anna owns, and not a whole number. The balance check
        // afterwards shows that refused attempts cost nothing.
        foreach (var stake in new object[] { -5L, 101L, 2.5 })
            Assert.Equal("CH0204", Code(TenantEvent("CHALLENGE_CREATE", ("activityId", "act01"),
                ("playerIds", new List<string> { b }), ("coins", stake), ("message", ""))));
        Assert.Equal(100, CoinsOf(a));

        var created = TenantEvent("CHALLENGE_CREATE", ("activityId", "act01"), ("playerIds", new List<string> { b }),
            ("coins", 30L), ("message", "Beat me"));
        // 100 - 30 = 70, taken when the challenge is created. Numbers in replies arrive as
        // doubles, hence 70.0 here and 70 for the stored value.
        Assert.Equal(70.0, created.ScriptData!["NEW_COINS_BALANCE"]);
        var challenge = Member(created.ScriptData, "challenge");
        var id = (string)challenge["challengeId"]!;
        Assert.Equal(Obj(("id", a), ("name", "Anna")), Member(challenge, "challenger"));
        Pump(() => brunoPushes.Count > 0);
        var issued = Assert.IsType<ChallengeIssuedMessage>(brunoPushes.Single());
        Assert.Equal("Anna just challenged you at Game Challenge.", issued.Summary);
        Assert.Equal(70, CoinsOf(a));

        // The refused negative score does not use up Anna's turn: her 5 is accepted next, and the
        // 9 after it is refused because she has already played.
        Assert.Equal("CH0501", Code(Submit(id, -1)));
        Assert.False(Submit(id, 5).HasErrors);
        Assert.Equal("CH0501", Code(Submit(id, 9)));
        As("Carla");
        Assert.Equal("CH0502", Code(Submit(id, 50)));
        Assert.Equal("CH0302", Code(Event("CHALLENGE_ACCEPT", ("challengeId", id))));
        As("Bruno");
        // Bruno was challenged but has not accepted yet, so his score is turned away just like
        // Carla's.
        Assert.Equal("CH0502", Code(Submit(id, 8)));
        var listed = Items(Event("CHALLENGE_GET_LIST", ("limit", 100L), ("offset", 0L)), "challenges").Single();
        // -1 stands in the list for a player without a score.
        Assert.Equal([5.0, -1.0], Assert.IsType<List<object?>>(listed["scores"]).Cast<Dictionary<string, object?>>().Select(s => s["score"]));
        Assert.False(Event("CHALLENGE_ACCEPT", ("challengeId", id)).HasErrors);
        var submitted = Submit(id, 8);
        Assert.False(submitted.HasErrors);
        // Bruno's score is the last one missing, so this submission closes the challenge and its
        // reply already contains the payout.
        Assert.Equal(30.0, submitted.ScriptData!["NEW_COINS_BALANCE"]);
        listed = Items(Event("CHALLENGE_GET_LIST", ("limit", 100L), ("offset", 0L)), "challenges").Single();
        Assert.Equal("COMPLETE", listed["state"]);
        Assert.Equal([a, b], Assert.IsType<List<object?>>(listed["accepted"]).Cast<Dictionary<string, object?>>().Select(u => u["id"]));
        // The stake moves from loser to winner: Anna keeps 70 and Bruno, who began with nothing,
        // has 30.
        Assert.Equal((70L, 30L), (CoinsOf(a), CoinsOf(b)));
        Assert.Equal("CH0401", Code(Event("CHALLENGE_REJECT", ("challengeId", id))));
    }

    /// <summary>
    /// Anna scores 10 in each case. With no acceptance her stake returns; once Bruno has accepted,
    /// the best score made wins, so his 30 beats her 10, while without a score from him hers stands
    /// alone.
    /// </summary>
    [Theory]
    // who answered before the end date: the state it closes in, and who ends with the stake
    [InlineData("nobody", "DECLINED", "challenger")]
    [InlineData("accepted, played higher", "COMPLETE", "challenged")]
    [InlineData("accepted, never played", "COMPLETE", "challenger")]
    public void AChallengePastItsEndDateIsClosedWithTheScoresMade(string answer, string state, string paid)
    {
        var a = SignUp("Anna");
        var b = SignUp("Bruno");
        var c = SignUp("Carla");
        GiveCoins(a, 50);
        BeFriends("Bruno", "Anna", a);
        BeFriends("Carla", "Anna", a);
        As("Anna");
        var id = (string)Member(TenantEvent("CHALLENGE_CREATE", ("activityId", "act01"), ("playerIds", new List<string> { b, c }),
            ("coins", 20L), ("message", "")).ScriptData, "challenge")["challengeId"]!;
        Assert.False(Submit(id, 10).HasErrors);
        As("Bruno");
        if (answer != "nobody") Assert.False(Event("CHALLENGE_ACCEPT", ("challengeId", id)).HasErrors);
        // Carla never answers, so the challenge cannot finish on its own
        if (answer == "accepted, played higher") Assert.False(Submit(id, 30).HasErrors);
        // The state at this point depends on whether Bruno accepted, so both open states are
        // allowed.
        Assert.Contains((string)Items(Event("CHALLENGE_GET_LIST"), "challenges").Single()["state"]!, new[] { "ISSUED", "RUNNING" });
        // One second beyond seven days, which puts the challenge past its end date.
        Clock.Advance(TimeSpan.FromDays(7).Add(TimeSpan.FromSeconds(1)));
        var listed = Items(Event("CHALLENGE_GET_LIST", ("limit", 100L), ("offset", 0L)), "challenges").Single();
        Assert.Equal(state, listed["state"]);
        // Anna began with 50 and staked 20. She ends with 50 if the stake comes back to her, or
        // with 30 while Bruno has 20.
        Assert.Equal(paid == "challenger" ? (50L, 0L) : (30L, 20L), (CoinsOf(a), CoinsOf(b)));
        // Late answers are refused too: accepting where nobody had answered, submitting where
        // Bruno had accepted.
        Assert.Equal(answer == "nobody" ? "CH0301" : "CH0501", Code(answer == "nobody"
            ? Event("CHALLENGE_ACCEPT", ("challengeId", id))
            : Submit(id, 40)));
    }

    [Fact]
    public void AChallengeEveryoneDeclinesGivesTheStakeBack()
    {
        var a = SignUp("Anna");
        var b = SignUp("Bruno");
        GiveCoins(a, 50);
        BeFriends("Bruno", "Anna", a);
        As("Anna");
        var id = (string)CreateChallenge(b, 20L)["challengeId"]!;
        // The stake leaves at creation, 50 - 20 = 30, before Bruno has answered.
        Assert.Equal(30, CoinsOf(a));
        As("Bruno");
        Assert.False(Event("CHALLENGE_REJECT", ("challengeId", id)).HasErrors);
        // Bruno is the sole addressee, so his refusal closes the challenge at once and the 20
        // coins go back.
        Assert.Equal("DECLINED", Items(Event("CHALLENGE_GET_LIST", ("limit", 100L), ("offset", 0L)), "challenges").Single()["state"]);
        Assert.Equal(50, CoinsOf(a));
        Assert.Equal("CH0301", Code(Event("CHALLENGE_ACCEPT", ("challengeId", id))));
    }

    [Fact]
    public void NewsPostsLikesAndCommentsRoundTripWithinTheCircle()
    {
        var a = SignUp("Anna");
        SignUp("Bruno");
        SignUp("Stranger");
        BeFriends("Bruno", "Anna", a);
        As("Anna");
        // The clock moves between the posts so that they get different times, which makes the
        // order in the list testable.
        Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.False(TenantEvent("NEWSFEED_CREATE_NEWS", ("newsTitle", "Hello"), ("newsContent", "First post")).HasErrors);
        Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.False(TenantEvent("NEWSFEED_POST_SCORE", ("scoreToPost", 12L), ("topicIdToPost", 101L)).HasErrors);

        As("Bruno");
        var news = Items(Event("NEWSFEED_GET_NEWS", ("skipNum", 0L), ("limitNum", 100L), ("latestDays", 30L)), "newsList");
        // Newest first: the score was posted a second after the text.
        Assert.Equal(["POST_SCORE", "DEFAULT"], news.Select(n => n["newsType"]));
        // A score post carries the score and topic as data1 and data2 and a text key as content;
        // the plain post has no data1.
        Assert.Equal((12.0, 101.0, "SCR_NEWSFEED_POST_SCORE"), (news[0]["data1"], news[0]["data2"], news[0]["content"]));
        Assert.False(news[1].ContainsKey("data1"));
        var newsId = (string)Member(news[1], "_id")["$oid"]!;
        var created = Assert.IsType<double>(news[1]["createdTime"]);
        Assert.Equal(Math.Floor(created), created);
        // The clock has stood still since the score post, so the text post lies exactly one second
        // back.
        Assert.Equal(Clock.GetUtcNow().AddSeconds(-1).ToUnixTimeMilliseconds(), (long)created);

        // Liking twice still counts once, and unliking twice stops at 0, so a repeated request
        // does no harm.
        for (var i = 0; i < 2; i++)
        {
            var liked = Event("NEWSFEED_LIKE_NEWS", ("newsId", newsId)).ScriptData!;
            Assert.Equal(1.0, liked["likes"]);
        }
        for (var i = 0; i < 2; i++) Assert.Equal(0.0, Event("NEWSFEED_UNLIKE_NEWS", ("newsId", newsId)).ScriptData!["likes"]);
        // Liked once more so that Anna finds a count of 1 further down.
        Event("NEWSFEED_LIKE_NEWS", ("newsId", newsId));

        // Comments need a birth date 14 years back, on the service as in the app.
        Assert.Equal("NF0500", Code(Event("NEWSFEED_COMMENT_NEWS", ("newsId", newsId), ("comment", "Nice"))));
        SetBirthDate("2000-01-01T00:00:00.000Z");
        var commentId = (string)Event("NEWSFEED_COMMENT_NEWS", ("newsId", newsId), ("comment", "Nice")).ScriptData!["commentId"]!;
        for (var i = 0; i < 2; i++)
            Assert.Equal(1.0, Event("NEWSFEED_LIKE_COMMENT", ("newsId", newsId), ("commentId", commentId)).ScriptData!["likes"]);
        // The comment exists, but under another post. The news id and the comment id have to
        // belong together.
        Assert.Equal("NF0600", Code(Event("NEWSFEED_LIKE_COMMENT", ("newsId", "other"), ("commentId", commentId))));

        As("Anna");
        news = Items(Event("NEWSFEED_GET_NEWS", ("skipNum", 0L), ("limitNum", 100L), ("latestDays", 30L)), "newsList");
        var item = news.Single(n => (string)Member(n, "_id")["$oid"]! == newsId);
        // The count includes Bruno's like, while liked is about the reader, and Anna has not liked
        // it herself.
        Assert.Equal((1.0, false), (item["likes"], item["liked"]));
        var comment = Items(Event("NEWSFEED_GET_NEWS_COMMENTS", ("newsId", newsId)), "comments").Single();
        Assert.Equal(("Nice", false), (comment["content"], comment["liked"]));

        // Stranger has no friends here. The post is missing from the list, and knowing its id
        // opens neither the like nor the comments.
        As("Stranger");
        Assert.Empty(Items(Event("NEWSFEED_GET_NEWS", ("skipNum", 0L), ("limitNum", 100L), ("latestDays", 30L)), "newsList"));
        Assert.Equal("NF0200", Code(Event("NEWSFEED_LIKE_NEWS", ("newsId", newsId))));
        Assert.Equal("NF0403", Code(Event("NEWSFEED_GET_NEWS_COMMENTS", ("newsId", newsId))));
    }

    /// <summary>
    /// The extra clients are closed first because their connections lead into the Service held by
    /// the base class, whose own cleanup follows.
    /// </summary>
    public override void Dispose()
    {
        foreach (var client in _others) client.Dispose();
        base.Dispose();
    }
}
