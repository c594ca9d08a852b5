/*
 * Runs the Social, Challenge and Newsfeed services and the push listener against an embedded
 * backend shared by two learners. Friends registers anna and bruno and links them, SignInAs moves
 * the app from one to the other, and Device and On let the other learner act meanwhile. ReadLists,
 * Change, Answer3 and Challenges turn callback operations into values by pumping the engine until
 * the answer arrives. Tests of replies that are late, lost or malformed avoid these helpers: they
 * collect answers in a list, or call the reply handlers directly. The services are singletons with
 * caches, so their state must be reset whenever the learner changes.
 */
using Platform.Backend;
using Platform.Runtime;
using Vantro.Service;
using Vantro.ValueObject;
using ChallengeService = Vantro.Service.Challenge;
using ChallengeVO = Vantro.ValueObject.Challenge;
using UserVO = Vantro.ValueObject.User;

namespace Vantro.Tests.Services;

/// <summary>
/// Friends, teams, challenges and the news wall through the app's services, two accounts on one embedded backend:
/// the app signs in as each in turn; a second device, signed in as the other learner, acts in between.
/// </summary>
[Collection("app")]
public sealed class CommunityServiceTests : ServiceTest
{
    /// <summary>
    /// Sent as the game id of each challenge draft and expected back unchanged in the created
    /// challenge.
    /// </summary>
    private const string Activity = "09426bce6eb1753639889063";
    private readonly MessageListener _messages;
    /// <summary>
    /// The extra devices opened by a test, kept so that Dispose can close them.
    /// </summary>
    private readonly List<BackendClient> _devices = [];

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each test listens with its own
    /// MessageListener.
    /// </summary>
    public CommunityServiceTests()
    {
        _messages = new SceneObject("Listener").AddComponent<MessageListener>();
    }

    /// <summary>
    /// Read from the profile at every use, so it follows whoever is signed in. A test that needs
    /// anna's id after bruno registers must copy it first.
    /// </summary>
    private string Id => Profile.Instance.GetPlayerId()!;

    /// <summary>Another device of the learner, signed in; its events go to the same backend.</summary>
    private BackendClient Device(string userName)
    {
        // The device gets a connection of its own on the same Service, so it holds a session
        // beside the app's without disturbing the app's sign-in.
        var device = new BackendClient(new InProcessTransport(push =>
        {
            var connection = Service.OpenConnection(push);
            return new InProcessEndpoint(connection.Handle, connection.Close);
        }));
        // Stored before the first wait, so the device is still closed if connecting or signing in
        // fails.
        _devices.Add(device);
        // The sign-in is sent only once the connection reports itself available.
        Pump(() => device.Available);
        Assert.False(On(device, new AuthenticationRequest().SetUserName(userName).SetPassword(Password)).HasErrors);
        return device;
    }

    /// <summary>
    /// Sends one request from a device and pumps until its reply is stored. It does not judge the
    /// reply, so callers check HasErrors themselves.
    /// </summary>
    private static T On<T>(BackendClient device, BackendRequest<T> request) where T : BackendResponse
    {
        T? reply = null;
        device.Send(request, r => reply = r);
        Pump(() => reply is not null);
        return reply!;
    }

    /// <summary>
    /// Holds the six arguments of one list answer. The arrays are nullable because the callback may
    /// hand over none.
    /// </summary>
    private sealed record Lists(bool Success, string Message, SocialRequest[]? Invites, SocialRequest[]? Requests,
        SocialContact[]? Teams, SocialContact[]? Friends);

    /// <summary>
    /// Without refresh the answer may come from the cache; with it a fetch is forced. The two extra
    /// steps after the first answer give a wrongly repeated one time to arrive, and Single would
    /// then fail.
    /// </summary>
    private static Lists ReadLists(bool refresh = false)
    {
        var answers = new List<Lists>();
        Social.Instance.GetSocialList(refresh, (ok, m, i, r, t, f) => answers.Add(new Lists(ok, m, i, r, t, f)));
        Pump(() => answers.Count > 0);
        Engine.Step(2);
        return Assert.Single(answers);
    }

    /// <summary>
    /// Adapts the services' own delegate type to Answer, for operations that report only success
    /// and a message.
    /// </summary>
    private (bool, string) Change(Action<Social.GenericResponseDelegate> operation) =>
        Answer(cb => operation((ok, m) => cb(ok, m)));

    /// <summary>Two learners who are friends; the app is signed in as the second.</summary>
    private (string Anna, string Bruno) Friends()
    {
        // The order matters: registering bruno makes him the app's learner, so each id is copied
        // while its owner is signed in, and anna must send her request from a second device. The
        // forced read then fetches that request for bruno to accept.
        Register("anna");
        var anna = Id;
        Register("bruno");
        var bruno = Id;
        var annaDevice = Device("anna");
        Assert.False(On(annaDevice, new LogEventRequest("FRIEND_CREATE_REQUEST").SetEventAttribute("player", bruno)).HasErrors);
        var request = ReadLists(refresh: true).Requests!.Single();
        Assert.True(Change(cb => Social.Instance.AcceptFriendRequest(request, cb)).Item1);
        return (anna, bruno);
    }

    /// <summary>
    /// Signing in is followed by a reset of all three services. Otherwise a read within the cache
    /// time could still show lists fetched for the previous learner.
    /// </summary>
    private void SignInAs(string userName)
    {
        Assert.True(Login(userName).Success);
        Social.Instance.Reset();
        Newsfeed.Instance.Reset();
        ChallengeService.Instance.Reset();
    }

    [Fact]
    public void AFriendRequestFromAnotherDeviceIsCountedFetchedAcceptedAndListedOnBothSides()
    {
        Register("anna");
        var anna = Id;
        Register("bruno");
        var counts = new List<int>();
        _messages.EventFriendNotifications += counts.Add;
        // This first read also fills the cache, so the later read without refresh would not send
        // anything unless the push made it do so.
        Assert.Empty(ReadLists().Friends!);
        var sent = Hook.SentCount;

        var annaDevice = Device("anna");
        Assert.False(On(annaDevice, new LogEventRequest("FRIEND_CREATE_REQUEST").SetEventAttribute("player", Id)).HasErrors);
        // The push reaches the app on its own, after the device has had its reply, so the test
        // waits for the count rather than reading it at once.
        Pump(() => _messages.GetFriendNotifications() == 1);
        Assert.Equal([1], counts);

        // The pending push makes a read within the 60 seconds fetch.
        sent = Hook.SentCount;
        var lists = ReadLists();
        Assert.Equal(sent + 1, Hook.SentCount);
        var request = Assert.Single(lists.Requests!);
        Assert.Equal((anna, "anna"), (request.Requester!.Id, request.Requester.DisplayName));
        Assert.Equal((true, Text("SVC_SCL_ACCEPT_FRIEND_SUCCESS")), Change(cb => Social.Instance.AcceptFriendRequest(request, cb)));
        _messages.ClearFriendNotifications();
        // Clearing raises the event too, with 0, so a listener sees 1 and then 0.
        Assert.Equal([1, 0], counts);

        // Read without refresh, yet the request is gone and the friend is there: accepting has
        // made the cached lists count as old.
        lists = ReadLists();
        Assert.Empty(lists.Requests!);
        Assert.Equal("anna", Assert.Single(lists.Friends!).Friend!.DisplayName);
        Assert.True(Social.Instance.CheckIfFriend(new UserVO { Id = anna }));
        // Asking again for a friend already made counts as done, with the backend's code.
        Assert.Equal((true, "SF0101"), Change(cb => Social.Instance.CreateFriendRequest(new UserVO { Id = anna }, cb)));
        // An unknown player is a real failure with its own code, unlike the repeated request
        // above, which succeeds with a code as its message.
        Assert.Equal((false, "SF0100"), Change(cb => Social.Instance.CreateFriendRequest(new UserVO { Id = "nobody" }, cb)));

        SignInAs("anna");
        // Asked before anna's lists are read again. The reset has removed bruno's friend list, in
        // which anna stood.
        Assert.False(Social.Instance.CheckIfFriend(new UserVO { Id = anna }));
        Assert.Equal("bruno", Assert.Single(ReadLists().Friends!).Friend!.DisplayName);
    }

    [Fact]
    public void ATeamIsJoinedByCodeAndOnlyItsOwnerMayDeleteIt()
    {
        var (anna, bruno) = Friends();
        // Friends leaves the app signed in as bruno, but anna is to own the team.
        SignInAs("anna");
        var created = Answer3<Team>(cb => Social.Instance.CreateTeam("4821", new Team { Name = "Owls", Description = "Night readers" },
            (ok, m, t) => cb(ok, m, t)));
        Assert.Equal((true, Text("SVC_SCL_CREATE_TEAM_SUCCESS")), (created.Success, created.Message));
        Assert.Equal(("GENERIC_TEAM", anna), (created.Value!.Type, created.Value.Owner!.Id));
        // The owner is a member from the start, so a team nobody has joined lists one member.
        Assert.Equal([anna], created.Value.Members!.Select(m => m.Id));
        // A code already in use is refused even though the team name is a different one.
        Assert.Equal((false, "ST0301"), Without(Answer3<Team>(cb =>
            Social.Instance.CreateTeam("4821", new Team { Name = "Again" }, (ok, m, t) => cb(ok, m, t)))));

        SignInAs("bruno");
        var joined = Answer3<Team>(cb => Social.Instance.JoinTeamWithCode("4821", (ok, m, t) => cb(ok, m, t)));
        Assert.True(joined.Success);
        // Members come in the order they joined, with the owner first.
        Assert.Equal([anna, bruno], joined.Value!.Members!.Select(m => m.Id));
        Assert.Equal("Owls", Assert.Single(ReadLists().Teams!).Team!.Name);
        // A member who is not the owner can neither delete nor rename the team, and each refusal
        // has its own code.
        Assert.Equal((false, "ST0601"), Change(cb => Social.Instance.DeleteTeam(joined.Value, cb)));
        Assert.Equal((false, "ST1001"), Change(cb => Social.Instance.ModifyTeamName(new Team { Id = joined.Value.Id, Name = "Mine" }, cb)));
        // Inviting a member already there counts as done.
        Assert.Equal((true, "ST0903"), Change(cb => Social.Instance.CreateTeamInvite(new UserVO { Id = anna }, joined.Value, cb)));

        SignInAs("anna");
        // The Team kept from the creation predates bruno's joining, and it still serves to delete
        // the team.
        Assert.True(Change(cb => Social.Instance.DeleteTeam(created.Value, cb)).Item1);
        Assert.Empty(ReadLists().Teams!);
    }

    /// <summary>
    /// Drops the value, so that a refusal can be compared by flag and code alone.
    /// </summary>
    private static (bool Success, string Message) Without<T>((bool Success, string Message, T? Value) answer) => (answer.Success, answer.Message);

    /// <summary>
    /// The counterpart of Answer for operations that also return an object. It steps on after the
    /// first answer so that a second one would be noticed.
    /// </summary>
    private static (bool Success, string Message, T? Value) Answer3<T>(Action<Action<bool, string, T?>> operation) where T : class
    {
        var answers = new List<(bool, string, T?)>();
        operation((ok, m, v) => answers.Add((ok, m, v)));
        Pump(() => answers.Count > 0);
        Engine.Step(2);
        return Assert.Single(answers);
    }

    /// <summary>
    /// Always forces a fetch, so a test sees the challenge as the backend now holds it. The message
    /// is shown if the read fails.
    /// </summary>
    private static ChallengeVO[] Challenges()
    {
        var answer = Answer3<ChallengeVO[]>(cb => ChallengeService.Instance.GetChallengeList(true, (ok, m, c) => cb(ok, m, c)));
        Assert.True(answer.Success, answer.Message);
        return answer.Value!;
    }

    /// <summary>
    /// Sends a new object with only the id, the stake and one score, so nothing else of the
    /// challenge read earlier goes along.
    /// </summary>
    private (bool, string) Submit(ChallengeVO challenge, int score) =>
        Answer(cb => ChallengeService.Instance.UpdateChallenge(50, challenge.Coins,
            new ChallengeVO { Id = challenge.Id, Coins = challenge.Coins, Scores = [new Result { Score = score }] }, (ok, m) => cb(ok, m)));

    /// <summary>
    /// Reads the balance from the server's record rather than from the app's copy, so the two can
    /// be checked separately. The cast unboxes, so it works only if the record holds a double; an
    /// integer would throw.
    /// </summary>
    private double ServerCoins() => (double)Table(ServerRecord(), "tenantDetails")["coins"]!;

    [Fact]
    public void ACoinBalanceArrivingAfterALogOffIsNotWrittenIntoTheNextPlayersRecord()
    {
        var (anna, bruno) = Friends();
        SetServerCoins(anna, 100);
        SignInAs("anna");
        var draft = new ChallengeVO
        {
            Game = new Game { Id = Activity }, Challenged = [new UserVO { Id = bruno }], Coins = 30, Message = "Later",
        };
        var answers = new List<bool>();
        // Called without Answer, which would pump until the reply had come. The log-off has to
        // happen while the request is still open.
        ChallengeService.Instance.CreateChallenge(draft, (ok, _, _) => answers.Add(ok));
        PlayerSession.End(); // the player logs off while the request is under way
        // Lets the late reply arrive. The backend has carried the request out, taking the stake of
        // 30 from 100, but the app must not act on the reply.
        Settle();
        Assert.Empty(answers); // the answer was anna's, and anna is gone
        Assert.Equal(0, Profile.Instance.GetCoinsBalance()); // the emptied record is not given anna's 70
        Assert.Equal(70.0, ServerCoins());
    }

    [Fact]
    public void AChallengeWithAStakeIsAcceptedPlayedByBothAndPaysTheWinnerOnTheServer()
    {
        var (anna, bruno) = Friends();
        SetServerCoins(anna, 100);
        SignInAs("anna");
        ChallengeVO Draft(int coins) => new()
        {
            Game = new Game { Id = Activity }, Challenged = [new UserVO { Id = bruno }], Coins = coins, Message = "Beat me",
        };
        // The stake must lie between nothing and the balance: -5 is below the range, and 101 is
        // one coin more than anna's 100. Both get the same code and cost nothing, since the stake
        // of 30 that follows leaves exactly 70.
        Assert.Equal((false, "CH0204"), Without(Answer3<ChallengeVO>(cb => ChallengeService.Instance.CreateChallenge(Draft(-5), (ok, m, c) => cb(ok, m, c)))));
        Assert.Equal((false, "CH0204"), Without(Answer3<ChallengeVO>(cb => ChallengeService.Instance.CreateChallenge(Draft(101), (ok, m, c) => cb(ok, m, c)))));
        var created = Answer3<ChallengeVO>(cb => ChallengeService.Instance.CreateChallenge(Draft(30), (ok, m, c) => cb(ok, m, c)));
        Assert.Equal((true, Text("SVC_CHL_CREATE_SUCCESS")), (created.Success, created.Message));
        Assert.Equal(70, Profile.Instance.GetCoinsBalance());
        Assert.Equal((anna, 30, Activity), (created.Value!.Challenger!.Id, created.Value.Coins, created.Value.Game!.Id));
        // The challenger's own challenge lists the challenger as accepted, so it never shows as a request to answer.
        var own = Assert.Single(Challenges());
        Assert.Equal([anna], own.Accepted!.Select(u => u.Id));
        Assert.Equal([bruno], own.Challenged!.Select(u => u.Id));
        Assert.Equal((true, Text("SVC_CHL_SUBMIT_SUCCESS")), Submit(created.Value, 5));

        SignInAs("bruno");
        var challenge = Assert.Single(Challenges());
        // Scores stand in the order challenger, challenged. Bruno has not played yet, which shows
        // as -1, so 0 remains a real score.
        Assert.Equal([5, -1], challenge.Scores!.Select(s => s.Score));
        Assert.Equal("Beat me", challenge.Message);
        // A score sent before the challenge is accepted is refused; the same score goes through
        // once it is.
        Assert.Equal((false, "CH0502"), Submit(challenge, 8));
        Assert.Equal((true, Text("SVC_CHL_ACCEPT_SUCCESS")),
            Answer(cb => ChallengeService.Instance.AcceptChallengeRequest(challenge, (ok, m) => cb(ok, m))));
        Assert.Equal((true, Text("SVC_CHL_SUBMIT_SUCCESS")), Submit(challenge, 8));
        // Bruno registered with no coins, and his 8 beats anna's 5, so he ends with her stake of
        // 30. Anna stays at 70, and the two balances together still make the 100 at the start.
        Assert.Equal(30, Profile.Instance.GetCoinsBalance());
        // Fetched again, because the object held so far describes the challenge before bruno
        // accepted and played.
        challenge = Assert.Single(Challenges());
        Assert.Equal("COMPLETE", challenge.State);
        Assert.Equal([anna, bruno], challenge.Accepted!.Select(u => u.Id));
        Assert.Equal(30.0, ServerCoins());
        SignInAs("anna");
        Assert.Equal(70.0, ServerCoins());
    }

    [Fact]
    public void NewsPostsLikesCommentsAndCommentLikesRoundTrip()
    {
        Friends();
        SignInAs("anna");
        Assert.Equal((true, Text("SVC_NWS_CREATE_SUCCESS")), Answer(cb => Newsfeed.Instance.CreateNews("Hello", "First post", (ok, m) => cb(ok, m))));
        // The two numbers come back as Data1 and Data2 of the news item; a number that was not
        // given reads as -1.
        Assert.Equal((true, Text("SVC_NWS_CREATE_SUCCESS")), Answer(cb => Newsfeed.Instance.PostScoreToWall(12, 101, (ok, m) => cb(ok, m))));

        SignInAs("bruno");
        var news = Newsfeed.Instance;
        Assert.Equal((true, Text("SVC_NWS_GETLIST_SUCCESS")), Answer(cb => news.GetNewsfeedList(false, (ok, m) => cb(ok, m))));
        var sorted = news.GetSortedNewsByDate();
        // Bruno sees both of anna's posts, as the two are friends.
        Assert.Equal(2, sorted.Count);
        var post = sorted.Single(n => n.NewsType == Newsfeed.NF_TYPE_DEFAULT);
        var score = sorted.Single(n => n.NewsType == Newsfeed.NF_TYPE_POST_SCORE);
        Assert.Equal((12, 101, -1), (score.Data1, score.Data2, score.Data3));
        // A score post carries a text key whose pattern the news wall fills with name, score and topic.
        Assert.Equal("anna scored 12 in [Shapes]!", Utility.Format(Text(score.Content!), score.DisplayName, score.Data1, "[Shapes]"));
        Assert.Equal(("Hello", "anna", -1), (post.Title, post.DisplayName, post.Data1));
        Assert.Matches("^[0-9]+$", post.CreatedTime);

        // Liking the same post twice succeeds both times and raises the event both times, but the
        // count stays at 1 because a learner counts once.
        var liked = new List<int?>();
        news.likedNewsEvent += (_, likes) => liked.Add(likes);
        for (var i = 0; i < 2; i++)
            Assert.Equal((true, Text("SVC_NWS_LIKE_SUCCESS")), Answer(cb => news.LikeNewsfeed(post.Id!, (ok, m) => cb(ok, m))));
        Assert.Equal([1, 1], liked);
        Assert.True(news.IsLiked(post.Id!));
        // This call hands the count over as text, in the place of the message.
        Assert.Equal((true, "1"), Answer(cb => news.GetLikesNumberNewsfeed(post.Id!, (ok, m) => cb(ok, m))));
        // With the item gone from the cache the call still succeeds, and answers 0 for a post
        // nobody has liked.
        news.newsItemDict!.Remove(score.Id!);
        Assert.Equal((true, "0"), Answer(cb => news.GetLikesNumberNewsfeed(score.Id!, (ok, m) => cb(ok, m))));

        // The backend keeps its own age gate: the learner registered as born in 2015 cannot comment, and a
        // rewritten birth date does not change that (once set, it stays).
        var refused = Answer(cb => news.CommentOnNewsfeedItem(post.Id!, "Nice", (ok, m) => cb(ok, m)));
        Assert.Equal((false, Text("SCR_NEWSFEED_COMMENT_NEWS_FAILED")), refused);
        // The update itself is answered with success, so success here does not mean that the birth
        // date was taken over. The same refusal afterwards shows that it was not.
        Assert.True(Answer(cb => Profile.Instance.UpdateServerDetails(
            new Dictionary<string, object?> { ["dob"] = "2000-01-01T00:00:00.000Z" }, (ok, m) => cb(ok, m))).Item1);
        Assert.Equal(refused, Answer(cb => news.CommentOnNewsfeedItem(post.Id!, "Nice", (ok, m) => cb(ok, m))));
        // Changes the date on the server directly, past the rule that holds for the learner's own
        // update.
        SetServerBirthDate(Profile.Instance.GetPlayerId()!, "2000-01-01T00:00:00.000Z");
        Assert.Equal((true, ""), Answer(cb => news.CommentOnNewsfeedItem(post.Id!, "Nice", (ok, m) => cb(ok, m))));
        // GetNewsComments gives only what is cached, so the comments are fetched before they are
        // looked at, and again after the like.
        Assert.Equal((true, ""), Answer(cb => news.UpdateNewsComments(post.Id!, (ok, m) => cb(ok, m))));
        var comment = Assert.Single(news.GetNewsComments(post.Id!)!);
        Assert.Equal(("Nice", post.Id, false), (comment.Content, comment.NewsId, comment.Liked));
        Assert.Equal((true, ""), Answer(cb => news.LikeComment(comment.NewsId!, comment.CommentId!, (ok, m) => cb(ok, m))));
        Assert.Equal((true, ""), Answer(cb => news.UpdateNewsComments(post.Id!, (ok, m) => cb(ok, m))));
        Assert.True(Assert.Single(news.GetNewsComments(post.Id!)!).Liked);

        SignInAs("anna");
        Answer(cb => news.GetNewsfeedList(false, (ok, m) => cb(ok, m)));
        // Found by id, since the score post is in the list as well. The like count is shared by
        // all readers, but Liked belongs to the reader: anna sees bruno's one like and has none of
        // her own.
        var mine = news.GetSortedNewsByDate().Single(n => n.Id == post.Id);
        Assert.Equal((1.0, false), (mine.Likes, mine.Liked));
        Assert.Equal("Nice", Assert.Single(mine.Comments!).Content);
    }

    [Fact]
    public void ALikeWhoseCountCannotBeReadAnswersFailureAndChangesNothing()
    {
        var news = Newsfeed.Instance;
        // The item is planted in the cache and the replies go straight to the handler, so no
        // learner and no backend are involved.
        news.newsItemDict!["n1"] = new NewsfeedItem { Id = "n1" };
        var raised = 0;
        news.likedNewsEvent += (_, _) => raised++;
        // The three ways a count can be unreadable: missing, negative, and not a number. Each is
        // answered once as a failure, without setting the liked flag or raising the event.
        foreach (var reply in new[] { "{\"scriptData\":{}}", "{\"scriptData\":{\"likes\":-1}}", "{\"scriptData\":{\"likes\":\"many\"}}" })
        {
            var answers = new List<(bool, string)>();
            news.OnLikeReply("n1", new LogEventResponse(Platform.Json.Json.DeserializeObject(reply)!, reply), (ok, m) => answers.Add((ok, m)));
            Assert.Equal((false, Text("SCR_NEWSFEED_LIKE_NEWS_FAILED")), Assert.Single(answers));
        }
        Assert.False(news.IsLiked("n1"));
        Assert.Equal(0, raised);
        // The same handler with a readable count of 3 sets the flag, which shows that the refusals
        // above were due to the count.
        var good = "{\"scriptData\":{\"likes\":3}}";
        var last = new List<(bool, string)>();
        news.OnLikeReply("n1", new LogEventResponse(Platform.Json.Json.DeserializeObject(good)!, good), (ok, m) => last.Add((ok, m)));
        Assert.Equal((true, Text("SVC_NWS_LIKE_SUCCESS")), Assert.Single(last));
        Assert.True(news.IsLiked("n1"));
    }

    [Fact]
    public void TheListCacheServesSixtySecondsQueuesCallersAndKeepsItsListsWhenAFetchFails()
    {
        Register("anna");
        var now = 1000.0;
        // The service reads this clock, and the lambda captures the variable, so adding to now
        // moves time without waiting.
        CommunityClock.Now = () => now;
        var social = Social.Instance;
        ReadLists();
        Assert.Equal(1000.0, social.lastLoadTime);
        // Fetched at 1000, the lists are 10 s old here and 60 s old at 1060, and both reads leave
        // lastLoadTime alone. At 1060.001 they are over the limit, so the read fetches and
        // lastLoadTime becomes 1060.001.
        now += 10;
        Assert.True(ReadLists().Success);
        now += 50; // exactly 60 s after the fetch: still the cache
        Assert.True(ReadLists().Success);
        Assert.Equal(1000.0, social.lastLoadTime);
        now += 0.001;
        ReadLists();
        Assert.Equal(now, social.lastLoadTime);

        // Callers during a fetch are all answered by its one reply, in order; one that reads again from inside its
        // own answer is answered too.
        var order = new List<string>();
        var sent = Hook.SentCount;
        social.GetSocialList(true, (ok, _, _, _, _, _) => order.Add("first " + ok));
        social.GetSocialList(false, (ok, _, _, _, _, _) =>
        {
            order.Add("second " + ok);
            social.GetSocialList(false, (again, _, _, _, _, _) => order.Add("again " + again));
        });
        social.GetSocialList(true, (ok, _, _, _, _, _) => order.Add("third " + ok));
        // Three calls lead to one request, although two of them ask for a refresh: a fetch under
        // way serves them as well.
        Assert.Equal(sent + 1, Hook.SentCount);
        Pump(() => order.Count == 4);
        // The nested read is answered before the third caller, so it runs while the waiting
        // callers are still being worked through. The service must therefore allow its queue to be
        // used from inside a callback.
        Assert.Equal(["first True", "second True", "again True", "third True"], order);

        // A failed fetch answers failure and keeps the lists, which count as fresh for the next 60 s.
        Assert.True(Change(cb => social.CreateTeam("5555", new Team { Name = "Owls" }, (ok, m, _) => cb(ok, m))).Item1);
        now += 1; // the change marked the lists old: a later read fetches
        Assert.Single(ReadLists().Teams!);
        Client.Reset();
        // The reset client cannot serve this fetch, so it fails with SF0001. The read 5 s later
        // succeeds because it reports on the kept lists, not on the last fetch.
        var failed = ReadLists(refresh: true);
        Assert.Equal((false, "SF0001"), (failed.Success, failed.Message));
        now += 5;
        var cached = ReadLists();
        Assert.True(cached.Success);
        Assert.Equal("Owls", Assert.Single(cached.Teams!).Team!.Name);
    }

    [Fact]
    public void ALogOffDropsTheFetchUnderWaySoTheNextLearnerNeverGetsTheseLists()
    {
        Register("anna");
        var social = Social.Instance;
        Assert.True(Change(cb => social.CreateTeam("4821", new Team { Name = "Anna's" }, (ok, m, _) => cb(ok, m))).Item1);
        var old = new List<bool>();
        // Started without waiting, so that the log-off meets an open fetch whose reply would bring
        // back the team just created.
        social.GetSocialList(true, (ok, _, _, _, _, _) => old.Add(ok));
        PlayerSession.End(); // the learner logs off
        Settle();
        Assert.Empty(old);
        Assert.Empty(social.myTeams!);
        // If the flag stayed set, the next learner's read would join the queue of a fetch that
        // will never answer.
        Assert.False(social.currentlyRefreshing);

        Register("bruno");
        Assert.Empty(ReadLists().Teams!);
    }

    [Fact]
    public void PushCountsFollowTheirMessageKinds()
    {
        var events = new List<string>();
        _messages.EventFriendNotifications += n => events.Add("friend " + n);
        _messages.EventTeamNotifications += n => events.Add("team " + n);
        _messages.EventChallengeNotifications += n => events.Add("challenge " + n);
        ScriptMessage Script(string? code) => new(new Dictionary<string, object?> { ["extCode"] = code }, "{}");
        ChallengeIssuedMessage Issued(string summary) => new(new Dictionary<string, object?> { ["summary"] = summary }, "{}");
        // Codes must match exactly, including case: the two friend codes and the one
        // TeamInviteMessage count, while teamInviteMessage, the unknown code and null change
        // nothing.
        foreach (var code in new[] { "FriendRequestMessage", "FriendRequestMessage", "teamInviteMessage", "TeamInviteMessage", "other", null })
            _messages.ParseCustomMessage(Script(code));
        // Two issued challenges with different summaries raise the challenge count by only one,
        // and the words Friend Request in a summary do not touch the friend count.
        _messages.ParseChallengeMessage(Issued("Anna just challenged you at Friend Request."));
        _messages.ParseChallengeMessage(Issued("Anna just challenged you at Game Challenge."));
        Assert.Equal((2, 1, 1), (_messages.GetFriendNotifications(), _messages.GetTeamNotifications(), _messages.GetChallengeNotifications()));
        // Resetting raises each event once more with 0, so a display that follows the events is
        // cleared too.
        _messages.ResetMessages();
        Assert.Equal(["friend 1", "friend 2", "team 1", "challenge 1", "friend 0", "team 0", "challenge 0"], events);
    }

    [Fact]
    public void ChallengesReadTheirDatesTheSameUnderAnyDeviceCultureAndSortNewestEndFirst()
    {
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // The Thai culture uses the Buddhist calendar, which is 543 years ahead. A date read
            // by the device's culture would take 2026 as a Buddhist year and give 1483.
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("th-TH");
            Dictionary<string, object?> Item(string id, string? end) => new()
            {
                ["challengeId"] = id, ["endDate"] = end, ["activityId"] = "missing",
            };
            // The activity is unknown, so the game keeps only its id, and the missing stake reads
            // as -1 rather than 0.
            var may3 = ChallengeService.ExtractChallenge(Item("a", "2026-05-03T10:00:00.000Z"), null);
            Assert.Equal(new DateTime(2026, 5, 3, 10, 0, 0, DateTimeKind.Utc), may3.EndDate);
            Assert.Equal(("missing", -1), (may3.Game!.Id, may3.Coins));
            // An unreadable end date becomes null instead of throwing, so one bad entry cannot
            // spoil the whole list.
            Assert.Null(ChallengeService.ExtractChallenge(Item("x", "not a date"), null).EndDate);

            var reply = new Dictionary<string, object?>
            {
                ["scriptData"] = new Dictionary<string, object?>
                {
                    ["challenges"] = new List<object?>
                    {
                        Item("none", null), Item("may1", "2026-05-01T10:00:00.000Z"), null, Item("may3", "2026-05-03T10:00:00.000Z"),
                    },
                },
            };
            var service = ChallengeService.Instance;
            var answers = new List<ChallengeVO[]?>();
            // A waiting caller and the refreshing flag are set by hand, which is the state of a
            // fetch under way, so the handler has someone to answer.
            service.callbackList.Add((_, _, c) => answers.Add(c));
            service.currentlyRefreshing = true;
            service.OnChallengeList(new LogEventResponse(reply, "{}"));
            // From none, may1, null, may3 the null entry is dropped, the later end date comes
            // first, and the challenge without an end date goes last.
            Assert.Equal(["may3", "may1", "none"], Assert.Single(answers)!.Select(c => c.Id));
        }
        finally
        {
            // The culture would otherwise stay changed for whatever runs next on this thread, even
            // after a failed check.
            System.Globalization.CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void ReplyObjectsMissingMembersReadAsEmptyAndInvitesTakeTheirTeamFromTheMessage()
    {
        // An empty teamId makes the message text serve as the id, here t7. The missing owner and
        // members become empty values, not null, so callers can read them without checks.
        var invite = Social.ExtractTeam(new Dictionary<string, object?> { ["teamId"] = "", ["challengeMessage"] = "t7" });
        Assert.Equal(("t7", "", ""), (invite.Id, invite.Owner!.Id, invite.Owner.DisplayName));
        Assert.Empty(invite.Members!);
        Assert.Equal("", Social.ExtractTeam(new Dictionary<string, object?>()).Id);
        // The second argument names the key that holds the display name. The key is absent here,
        // so the name is empty.
        var friend = Social.ExtractUser(new Dictionary<string, object?> { ["id"] = "f1" }, "displayName");
        Assert.Equal(("f1", ""), (friend.Id, friend.DisplayName));
    }

    [Fact]
    public void PlayerLookupsTimeOutsAndUncachedNewsAnswerAsTheyShould()
    {
        var (anna, _) = Friends();
        var found = Answer3<UserVO>(cb => Social.Instance.FindPlayerByID(new UserVO { Id = anna }, (ok, m, p) => cb(ok, m, p)));
        Assert.Equal((true, anna, "anna", "anna"), (found.Success, found.Value!.Id, found.Value.DisplayName, found.Value.UserName));
        Assert.Equal((false, "InvalidIDException", (UserVO?)null),
            Answer3<UserVO>(cb => Social.Instance.FindPlayerByID(new UserVO { Id = "nobody" }, (ok, m, p) => cb(ok, m, p))));

        // A change whose reply never comes is answered by the time-out, as a failure.
        Hook.DropNextReplies(1);
        // Collected by hand, because the engine has to be moved one second past the time-out
        // before any answer can come.
        var answers = new List<(bool, string)>();
        Social.Instance.CreateTeamInvite(new UserVO { Id = anna }, new Team { Id = "t1" }, (ok, m) => answers.Add((ok, m)));
        Engine.Tick(Utility.GS_TIMEOUT + 1);
        Pump(() => answers.Count > 0);
        Assert.Equal([(false, "QD0001")], answers);

        // Comments of news that is not cached: a message, no request and no answer.
        var sent = Hook.SentCount;
        var comments = new List<bool>();
        // No callback follows in this case, so a helper that waits for an answer would not do. The
        // test steps on and checks that the list stays empty.
        Newsfeed.Instance.UpdateNewsComments("missing", (ok, _) => comments.Add(ok));
        Engine.Step(2);
        Assert.Equal((sent, Text("SCR_NEWSFEED_NEWS_ID_INVALID")), (Hook.SentCount, Popups.lastMessage));
        Assert.Empty(comments);
    }

    [Fact]
    public void ANewsRefreshKeepsCachedItemsAsTheyWereAndSortsNewestFirst()
    {
        Friends();
        // The app is signed in as bruno here, so anna writes and likes from her own device.
        var annaDevice = Device("anna");
        Assert.False(On(annaDevice, new LogEventRequest("NEWSFEED_CREATE_NEWS").SetEventAttribute("newsTitle", "Hi")
            .SetEventAttribute("newsContent", "Post").SetEventAttribute("tenant", "QTV")).HasErrors);
        var news = Newsfeed.Instance;
        Assert.True(Answer(cb => news.GetNewsfeedList(true, (ok, m) => cb(ok, m))).Success);
        var post = Assert.Single(news.GetSortedNewsByDate());
        Assert.Equal(0.0, post.Likes);
        // The like reaches the backend only. The refresh after it keeps the same cached object
        // with its count of 0, so a list refresh adds news but does not update items already
        // known.
        Assert.False(On(annaDevice, new LogEventRequest("NEWSFEED_LIKE_NEWS").SetEventAttribute("newsId", post.Id!)).HasErrors);
        Assert.True(Answer(cb => news.GetNewsfeedList(true, (ok, m) => cb(ok, m))).Success);
        Assert.Same(post, Assert.Single(news.GetSortedNewsByDate()));
        Assert.Equal(0.0, post.Likes);

        // Empties the cache, so only the three planted items are sorted. Created at 1000, 3000 and
        // 2000, they come out as b, c, a.
        news.Reset();
        foreach (var (id, created) in new[] { ("a", "1000"), ("b", "3000"), ("c", "2000") })
            news.newsItemDict![id] = new NewsfeedItem { Id = id, CreatedTime = created };
        Assert.Equal(["b", "c", "a"], news.GetSortedNewsByDate().Select(n => n.Id));
        // Asking about news that is not cached gives false rather than an error.
        Assert.False(news.IsLiked("missing"));

        // An unlike whose count cannot be read answers failure once and leaves the liked flag.
        news.newsItemDict!["a"].Liked = true;
        var reply = "{\"scriptData\":{\"likes\":-1}}";
        var unliked = new List<(bool, string)>();
        news.OnUnlikeReply("a", new LogEventResponse(Platform.Json.Json.DeserializeObject(reply)!, reply), (ok, m) => unliked.Add((ok, m)));
        Assert.Equal([(false, Text("SVC_NWS_UNLIKE_FAILED"))], unliked);
        Assert.True(news.IsLiked("a"));
    }

    [Fact]
    public void SharingCopiesTitleAndTextToTheClipboard()
    {
        NativeAPI.Instance.PostText(Text("SCR_NEWSFEED_SHARE_TITLE"), "Anna reached level 3");
        // Title and text are joined with a blank line between them.
        Assert.Equal(Text("SCR_NEWSFEED_SHARE_TITLE") + "\n\nAnna reached level 3", Platform.Device.Clipboard.Text);
        Assert.True(Log.Contains("Share: copied to the clipboard"));
    }

    /// <summary>
    /// The devices are closed before the base class cleans up, because their connections were
    /// opened on its Service.
    /// </summary>
    public override void Dispose()
    {
        foreach (var device in _devices) device.Dispose();
        base.Dispose();
    }
}
