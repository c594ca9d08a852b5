/*
 * Checks what the backend client promises its callers: one answer per request, timeouts, behaviour
 * across outages and reconnects, push routing, and callbacks on the main thread. The theories run
 * per transport and call Use before touching the inherited Client; most then call Register to sign
 * a player in. Two facts build a client of their own, over an in-process connection whose opening
 * they hold back. Answers reach the test while it drives the engine: Engine.Tick also moves the
 * timeout clock by the seconds given, and Pump waits for a condition. Hook interferes with the
 * traffic, so it is set up after Register where registration must go through.
 */
using System.Text;
using System.Text.Json.Nodes;
using Platform.Json;
using Platform.Backend;
using Platform.Runtime;

namespace Backend.Tests;

public sealed class ClientTests : BackendTest
{
    /// <summary>
    /// Demands exactly one error entry, so a refusal that carries further details does not pass for
    /// a timeout. HasErrors is tested first, which keeps the Errors access to failed responses.
    /// </summary>
    private static bool IsTimeout(BackendResponse r) =>
        r.HasErrors && r.Errors!.Count == 1 && (string?)r.Errors["error"] == "timeout";

    [SkippableTheory, MemberData(nameof(Transports))]
    public void ALostReplyAnswersOnceWithTheTimeoutError(TransportKind transport)
    {
        Use(transport);
        Register("Ann");
        // Set after Register, whose own reply would otherwise be the one dropped.
        Hook.DropNextReplies(1);
        var answers = new List<LogEventResponse>();
        Client.Send(new LogEventRequest("CONTENT_EXPORT").SetEventAttribute("tenant", Tenant), answers.Add, 60);
        // Waits for the sending before the big ticks, so the time that follows counts against a
        // request that has left the client.
        Pump(() => Hook.SentCount >= 2);
        for (var i = 0; i < 5; i++) Engine.Tick(10f);
        Assert.Empty(answers); // 50 s: not yet
        // 50 s plus 11 s makes 61 s, just past the limit of 60.
        Engine.Tick(11f);
        var answer = Assert.Single(answers);
        Assert.True(IsTimeout(answer), answer.JSONString);
        // Another 150 s would bring out a second timeout if the request were still tracked; the
        // pending count of 0 confirms it was removed.
        for (var i = 0; i < 5; i++) Engine.Tick(30f);
        Assert.Single(answers);
        Assert.Equal(0, Client.PendingCount);
    }

    [SkippableTheory, MemberData(nameof(Transports))]
    public void RequestsWithoutATimeoutUseTheClientDefault(TransportKind transport)
    {
        Use(transport);
        Register("Ann");
        // Send below passes no timeout, so this value applies: no answer after 4 s, the timeout
        // error after 4 + 1.5 = 5.5 s.
        Client.DefaultTimeoutSeconds = 5;
        Hook.DropRepliesForEvent("API_GET_INFO");
        LogEventResponse? answer = null;
        Client.Send(new LogEventRequest("API_GET_INFO").SetEventAttribute("tenant", Tenant), r => answer = r);
        Engine.Tick(4f);
        Assert.Null(answer);
        Engine.Tick(1.5f);
        Assert.True(IsTimeout(answer!));
    }

    [SkippableTheory, MemberData(nameof(Transports))]
    public void AReplyArrivingAfterTheTimeoutIsNotDeliveredAgain(TransportKind transport)
    {
        Use(transport);
        Register("Ann");
        // The latency passes in real time but the timeout counts engine time. Tick(1f) therefore
        // exceeds the 0.5 s limit at once, while the reply is still 150 ms away.
        Hook.Latency = TimeSpan.FromMilliseconds(150);
        var answers = new List<LogEventResponse>();
        Client.Send(new LogEventRequest("API_GET_INFO").SetEventAttribute("tenant", Tenant), answers.Add, 0.5);
        Engine.Tick(1f);
        Assert.True(IsTimeout(Assert.Single(answers)));
        Thread.Sleep(400); // the late reply reaches the queue
        for (var i = 0; i < 5; i++) Engine.Tick(0.01f);
        Assert.Single(answers);
    }

    [SkippableTheory, MemberData(nameof(Transports))]
    public void AnOutageIsReportedAndItsRequestsTimeOutOnce(TransportKind transport)
    {
        Use(transport);
        Register("Ann");
        var notices = new List<bool>();
        // Subscribed once the client is already connected, so the first notice expected is the
        // false of the outage.
        Client.AvailabilityChanged += notices.Add;
        Hook.Outage = true;
        // The request has to be sent after the client has noticed the outage, not in the gap
        // before.
        Pump(() => !Client.Available);
        var answers = new List<LogEventResponse>();
        Client.Send(new LogEventRequest("API_GET_INFO").SetEventAttribute("tenant", Tenant), answers.Add, 60);
        Engine.Tick(61f);
        Assert.True(IsTimeout(Assert.Single(answers)));

        Hook.Outage = false;
        Pump(() => Client.Available);
        // One notice per change: the 61 s spent in the outage add no repeated false.
        Assert.Equal([false, true], notices);
        Assert.False(Call(new LogEventRequest("API_GET_INFO").SetEventAttribute("tenant", Tenant), 60).HasErrors);
        // The new call was answered over the restored connection, and still the timed-out request
        // got no second answer.
        Assert.Single(answers);
    }

    [SkippableTheory, MemberData(nameof(Transports))]
    public void RequestsSentWhileDisconnectedGoOutOnReconnect(TransportKind transport)
    {
        Use(transport);
        Register("Ann");
        Client.Disconnect();
        Pump(() => !Client.Available);
        LogEventResponse? answer = null;
        Client.Send(new LogEventRequest("API_GET_INFO").SetEventAttribute("tenant", Tenant), r => answer = r, 60);
        // 20 ticks of 0.1 s are 2 s, far below the 60 s limit, so a null answer means the request
        // is being held rather than failed.
        for (var i = 0; i < 20; i++) Engine.Tick(0.1f);
        Assert.Null(answer);
        Client.Reconnect();
        Pump(() => answer is not null);
        Assert.False(answer!.HasErrors, answer.JSONString);
    }

    /// <summary>An in-process connection whose backend opens only once <paramref name="open"/> is set.</summary>
    private InProcessTransport OpeningLater(ManualResetEventSlim open, Action? closed = null) => new(push =>
    {
        // Blocks with no time limit, so a connection opens only after the test sets the event. The
        // tests go on ticking meanwhile, which works because the client does not run this on their
        // thread.
        open.Wait();
        var connection = Service.OpenConnection(push);
        return new InProcessEndpoint(connection.Handle, () =>
        {
            // The service side is closed before the callback runs, so a test that sees the
            // callback knows the connection is gone.
            connection.Close();
            closed?.Invoke();
        });
    });

    [Fact]
    public void ABackendStillOpeningHoldsUpNothingAndItsRequestsGoOutOnceItIsOpen()
    {
        // Declared before the client so that it is disposed after it: using variables are disposed
        // in reverse order, and the opening may still wait on this event.
        using var open = new ManualResetEventSlim();
        using var client = new BackendClient(OpeningLater(open));
        var notices = new List<bool>();
        client.AvailabilityChanged += notices.Add;
        AuthenticationResponse? answer = null;
        // Sent while nothing is open yet; the request waits in the client and its 60 s limit
        // leaves room for the 1 s ticked below.
        client.Send(new DeviceAuthenticationRequest(), r => answer = r, 60);
        for (var i = 0; i < 10; i++) Engine.Tick(0.1f);
        Assert.False(client.Available);
        Assert.Null(answer);

        open.Set();
        Pump(() => answer is not null);
        Assert.False(answer!.HasErrors, answer.JSONString);
        Assert.True(client.Available);
        // The initial wait is not reported as an outage: the list holds a single true and no false
        // before it.
        Assert.Equal([true], notices);
    }

    [Fact]
    public void AConnectionOpeningWhenTheClientDisconnectsIsClosedUnreportedAndAReconnectOpensAnew()
    {
        using var open = new ManualResetEventSlim();
        var closed = 0;
        using var client = new BackendClient(OpeningLater(open, () => Interlocked.Increment(ref closed)));
        var notices = new List<bool>();
        client.AvailabilityChanged += notices.Add;
        // Disconnecting before the event is set catches the connection halfway, so it finishes
        // opening for a client that no longer wants it.
        client.Disconnect();
        open.Set();
        // The count may be raised on another thread, hence Interlocked there and a volatile read
        // here.
        Pump(() => Volatile.Read(ref closed) == 1);
        for (var i = 0; i < 5; i++) Engine.Tick(0.1f);
        Assert.False(client.Available);
        Assert.Empty(notices);

        // The event stays set, so this second opening passes the wait immediately.
        client.Reconnect();
        Pump(() => client.Available);
        Assert.Equal([true], notices);
        AuthenticationResponse? answer = null;
        client.Send(new DeviceAuthenticationRequest(), r => answer = r, 60);
        Pump(() => answer is not null);
        Assert.False(answer!.HasErrors, answer.JSONString);
    }

    [SkippableTheory, MemberData(nameof(Transports))]
    public void CallbacksRunOnTheMainThreadInArrivalOrder(TransportKind transport)
    {
        Use(transport);
        Register("Ann");
        var mainThread = Environment.CurrentManagedThreadId;
        var order = new List<int>();
        var threads = new HashSet<int>();
        var failures = 0;
        const int count = 40;
        for (var i = 0; i < count; i++)
        {
            // A for loop has one variable shared by its lambdas; without this copy the callbacks
            // would record the final value of i.
            var n = i;
            Client.Send(new LogEventRequest("PROGRESS_UPDATE_USER_QUESTION").SetEventAttribute("userQuestion",
                new Dictionary<string, object?> { ["questionId"] = "q00" + (1 + n % 9), ["masteryCount"] = (double)n, ["tenant"] = Tenant }),
                r =>
                {
                    if (r.HasErrors) failures++;
                    // Records the number given at sending, so comparing with 0 to 39 shows that no
                    // answer overtook another.
                    order.Add(n);
                    threads.Add(Environment.CurrentManagedThreadId);
                }, 60);
        }
        Pump(() => order.Count == count);
        Assert.Equal(Enumerable.Range(0, count), order);
        Assert.Equal([mainThread], threads);
        Assert.Equal(0, failures);
    }

    [SkippableTheory, MemberData(nameof(Transports))]
    public void PushMessagesReachTheListenersOfTheSignedInPlayer(TransportKind transport)
    {
        Use(transport);
        var me = Register("Ann").UserId!;
        var scripts = new List<ScriptMessage>();
        var challenges = new List<ChallengeIssuedMessage>();
        // A named function because removal needs an equal delegate; a second lambda with the same
        // body would not match the one added.
        void OnScript(ScriptMessage m) => scripts.Add(m);
        Client.AddScriptMessageListener(OnScript);
        Client.AddChallengeIssuedListener(challenges.Add);

        Service.Push(me, new JsonObject { ["messageType"] = "ScriptMessage", ["extCode"] = "FriendRequestMessage",
            ["data"] = new JsonObject { ["from"] = "x" } });
        Service.Push(me, new JsonObject { ["messageType"] = "ChallengeIssuedMessage", ["summary"] = "Bo challenged you" });
        // Addressed to another player. Were it delivered, scripts would hold two entries, which
        // the final Assert.Single catches even if it came late.
        Service.Push("someone-else", new JsonObject { ["messageType"] = "ScriptMessage", ["extCode"] = "teamInviteMessage" });
        Pump(() => scripts.Count == 1 && challenges.Count == 1);
        Assert.Equal("FriendRequestMessage", scripts[0].ExtCode);
        Assert.Equal("x", scripts[0].MessageData!["from"]);
        Assert.Equal("Bo challenged you", challenges[0].Summary);

        Client.RemoveScriptMessageListener(OnScript);
        Service.Push(me, new JsonObject { ["messageType"] = "ScriptMessage", ["extCode"] = "teamInviteMessage" });
        for (var i = 0; i < 20; i++) Engine.Tick(0.01f);
        Assert.Single(scripts);
    }

    [SkippableTheory, MemberData(nameof(Transports))]
    public void AfterALogOffTheConnectionNoLongerGetsThePreviousPlayersPushMessages(TransportKind transport)
    {
        Use(transport);
        var ann = Register("Ann").UserId!;
        var scripts = new List<ScriptMessage>();
        Client.AddScriptMessageListener(scripts.Add);
        // Ends the session but keeps the listener, as Bo's message further down shows, so an empty
        // list here comes from routing and not from a lost listener.
        Client.Reset();
        Assert.False(Call(new DeviceAuthenticationRequest()).HasErrors); // answered after the session end
        Service.Push(ann, new JsonObject { ["messageType"] = "ScriptMessage", ["extCode"] = "FriendRequestMessage" });
        for (var i = 0; i < 20; i++) Engine.Tick(0.01f);
        Assert.Empty(scripts);

        // a failed sign-in on the same connection does not bring them back either
        Assert.True(SignIn("Ann", "wrong-password").HasErrors);
        var bo = Register("Bo").UserId!;
        // Ann's message is pushed before Bo's, so a leftover subscription would put it in the list
        // beside his and break the Assert.Single.
        Service.Push(ann, new JsonObject { ["messageType"] = "ScriptMessage", ["extCode"] = "FriendRequestMessage" });
        Service.Push(bo, new JsonObject { ["messageType"] = "ScriptMessage", ["extCode"] = "teamInviteMessage" });
        Pump(() => scripts.Count > 0);
        for (var i = 0; i < 20; i++) Engine.Tick(0.01f);
        Assert.Equal("teamInviteMessage", Assert.Single(scripts).ExtCode);
    }

    [SkippableTheory, MemberData(nameof(Transports))]
    public void AJsonAttributeMustBeAJsonObject(TransportKind transport)
    {
        Use(transport);
        // An array is valid JSON but not an object. The setter itself throws, so this needs no
        // signed-in player.
        Assert.Throws<ArgumentException>(() => new LogEventRequest("X").SetJsonAttribute("userTopic", "[1,2]"));
        Register("Ann");
        var reply = Call(new LogEventRequest("PROGRESS_UPDATE_USER_TOPIC")
            .SetJsonAttribute("userTopic", """{"topicId":"top01","unlocked":1,"tenant":"QTV"}"""));
        Assert.False(reply.HasErrors, reply.JSONString);
    }

    [SkippableTheory, MemberData(nameof(Transports))]
    public void ARequestThatReadsItsScriptDataGetsItsReadersResultOffTheMainThreadInArrivalOrder(TransportKind transport)
    {
        Use(transport);
        Register("Ann");
        var mainThread = Environment.CurrentManagedThreadId;
        var readers = new HashSet<int>();
        var callbacks = new HashSet<int>();
        // Turns the script data's raw UTF-8 text into a string and notes the thread it runs on.
        // The null branch serves failed replies, which carry no script data here.
        string Read(JsonOutline? scriptData)
        {
            readers.Add(Environment.CurrentManagedThreadId);
            return scriptData is null ? "none" : Encoding.UTF8.GetString(scriptData.Text.Span);
        }
        var order = new List<string>();
        LogEventResponse? tree = null, treeError = null;
        ReadEventResponse<string>? read = null, readError = null;
        void Answered<T>(string name, T response, Action<T> keep)
        {
            callbacks.Add(Environment.CurrentManagedThreadId);
            order.Add(name);
            keep(response);
        }
        // Plain and reading requests alternate, so a reply handed to a reader on another thread
        // would show up out of order if it were overtaken. The last two omit the tenant to provoke
        // an error.
        Client.Send(new LogEventRequest("API_GET_INFO").SetEventAttribute("tenant", Tenant), r => Answered("tree", r, x => tree = x), 60);
        Client.Send(new ReadEventRequest<string>("API_GET_INFO", Read).SetEventAttribute("tenant", Tenant), r => Answered("read", r, x => read = x), 60);
        Client.Send(new LogEventRequest("API_GET_INFO"), r => Answered("tree error", r, x => treeError = x), 60);
        Client.Send(new ReadEventRequest<string>("API_GET_INFO", Read), r => Answered("read error", r, x => readError = x), 60);
        Pump(() => order.Count == 4);

        Assert.Equal(["tree", "read", "tree error", "read error"], order);
        Assert.Equal([mainThread], callbacks);
        Assert.DoesNotContain(mainThread, readers);
        Assert.False(read!.HasErrors, read.JSONString);
        Assert.Null(read.ScriptData);
        // Both sides pass through the same serializer, so the comparison is about content and not
        // about spacing in the raw text.
        Assert.Equal(Json.Serialize(tree!.ScriptData), Json.Serialize(Json.Deserialize(read.Result)));
        Assert.True(read.Data.ContainsKey("requestId"));
        Assert.False(read.Data.ContainsKey("scriptData"));
        Assert.True(readError!.HasErrors);
        // The reader runs for an error reply too and receives null, so a reader must cope with
        // that.
        Assert.Equal("none", readError.Result);
        Assert.Equal(Json.Serialize(treeError!.Errors), Json.Serialize(readError.Errors));
    }

    [SkippableTheory, MemberData(nameof(Transports))]
    public void AReplyReadWhileItsRequestTimesOutIsDropped(TransportKind transport)
    {
        Use(transport);
        Register("Ann");
        // Three signals fix the order: the reader has started, the test lets it go on, the reader
        // is about to return.
        using var reading = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        using var returned = new ManualResetEventSlim();
        var answers = new List<ReadEventResponse<string>>();
        Client.Send(new ReadEventRequest<string>("API_GET_INFO", _ =>
        {
            reading.Set();
            // Limited to 10 s so that a failing test does not leave the reader's thread blocked
            // for good.
            release.Wait(TimeSpan.FromSeconds(10));
            returned.Set();
            return "late";
        }).SetEventAttribute("tenant", Tenant), answers.Add, 5);
        // No tick happens during this wait, so the reader must start without help from the main
        // thread.
        Assert.True(reading.Wait(TimeSpan.FromSeconds(10)));
        // 6 s exceeds the 5 s limit while the reader is still held, so the timeout wins and its
        // answer has no Result.
        Engine.Tick(6f);
        var answer = Assert.Single(answers);
        Assert.True(IsTimeout(answer), answer.JSONString);
        Assert.Null(answer.Result);

        release.Set();
        Assert.True(returned.Wait(TimeSpan.FromSeconds(10)));
        Thread.Sleep(50); // the late result reaches the main-thread queue
        for (var i = 0; i < 5; i++) Engine.Tick(0.01f);
        Assert.Single(answers);
    }
}
