/*
 * Runs several backend services against one PostgreSQL database and checks what passes between
 * them through it: pushes, sessions, uploaded pictures and the schema. Tests for two nodes call
 * StartTwoNodes first; the inherited client and Service are then node 1, while Ask sends raw JSON
 * on connections opened on either node. Pushes arrive on a callback, so the tests collect them in
 * a locked list and wait for them with Pump. The tests that start their own servers or nodes stop
 * them in a finally block, and Dispose ends node 2 before the base class cleans up.
 */
using System.Text.Json.Nodes;
using Platform.Backend;

namespace Backend.Tests;

/// <summary>
/// Two backend nodes on one PostgreSQL database: the main client speaks to node 1, raw connections to node 2.
/// </summary>
public sealed class NodesTests : BackendTest
{
    /// <summary>
    /// Stays null in tests that never call StartTwoNodes, which is why Dispose checks it.
    /// </summary>
    private BackendService _node2 = null!;

    /// <summary>
    /// The transport is switched before Options() is read, so node 2 is built from the options that
    /// node 1 now runs with.
    /// </summary>
    private void StartTwoNodes()
    {
        Use(TransportKind.InProcessOnPostgres);
        _node2 = new BackendService(Options());
    }

    /// <summary>
    /// A reply that is not a JSON object throws here and so fails the test.
    /// </summary>
    private static JsonObject Ask(BackendConnection connection, string request) =>
        JsonNode.Parse(connection.Handle(request))!.AsObject();

    /// <summary>
    /// With the $$ prefix single braces are literal JSON and only {{name}} is filled in. The name
    /// goes in unescaped, so it must hold no quotes or backslashes.
    /// </summary>
    private static string SignInJson(string name) =>
        $$"""{"requestType":"AuthenticationRequest","userName":"{{name}}","password":"secret1","requestId":"1"}""";

    [SkippableFact]
    public void APushFromAPlayerOnOneNodeReachesAPlayerOnTheOther()
    {
        StartTwoNodes();
        Register("Anna");
        var bruno = Register("Bruno").UserId!;
        var pushes = new List<string>();
        // The lock is needed because the callback may run on another thread than the test's, while
        // Pump's condition reads the same list.
        var onNode2 = _node2.OpenConnection(m => { lock (pushes) pushes.Add(m); });
        Assert.Null(Ask(onNode2, SignInJson("Bruno"))["error"]);

        // Registering Bruno left the client signed in as him, so Anna signs in again to be the
        // sender of the friend request.
        Assert.False(SignIn("Anna").HasErrors);
        Assert.False(Event("FRIEND_CREATE_REQUEST", ("player", bruno)).HasErrors);
        Pump(() => { lock (pushes) return pushes.Count == 1; });
        Assert.Equal("FriendRequestMessage", (string?)JsonNode.Parse(pushes[0])!["extCode"]);

        // A message too long for one notification travels through the database.
        var text = new string('x', 20_000);
        // PostgreSQL's NOTIFY takes payloads of less than 8000 bytes by default, so 20,000
        // characters cannot fit in one. The returned 0 only satisfies WithDatabase, which expects
        // a value.
        Service.WithDatabase(_ =>
        {
            Service.Push(bruno, new JsonObject { ["messageType"] = "ScriptMessage", ["extCode"] = "Long", ["data"] = text });
            return 0;
        });
        Pump(() => { lock (pushes) return pushes.Count == 2; });
        Assert.Equal(text, (string?)JsonNode.Parse(pushes[1])!["data"]);
    }

    [SkippableFact]
    public async Task AnUploadAddressFromOneNodeTakesThePictureOnAnotherAndAThirdServesIt()
    {
        Skip.If(TestPostgres.Missing is not null, TestPostgres.Missing);
        // Three servers on one database, each with a data folder of its own: they share nothing else.
        var servers = new List<global::Backend.Server.BackendServer>();
        try
        {
            // Each server joins the list as soon as it has started, so the finally block stops the
            // earlier ones even when a later start fails.
            for (var i = 0; i < 3; i++)
                servers.Add(await global::Backend.Server.BackendServer.StartAsync(ServerOptions() with
                {
                    DataDir = Path.Combine(DataDir, "node" + i),
                    Backend = _ => Options() with { PostgresConnection = PostgresDatabase },
                }));
            var onNode0 = servers[0].Service.OpenConnection(_ => { });
            var signedUp = Ask(onNode0, """{"requestType":"RegistrationRequest","userName":"Anna","displayName":"Anna","password":"secret1"}""");
            var token = (string)signedUp["authToken"]!;
            var url = (string)Ask(onNode0, new JsonObject
            {
                ["requestType"] = "GetUploadUrlRequest", ["authToken"] = token, ["uploadData"] = new JsonObject { ["type"] = "profileImage" },
            }.ToJsonString())["url"]!;
            // Only the last segment of the address is kept: from ".../upload/abc" it takes "abc",
            // which is then posted under server 1's own address although server 0 issued it.
            var ticket = url[(url.LastIndexOf('/') + 1)..];
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
            var png = TestPictures.Png(8, 6);
            Assert.Equal(System.Net.HttpStatusCode.OK,
                await TestPictures.Post(http, new Uri(servers[1].HttpAddress, "upload/" + ticket).ToString(), png, token));

            // The upload's reply does not give the picture's name here, so it is read back from
            // the profile through server 0 and then asked of server 2.
            var name = (string)Ask(onNode0, new JsonObject
            {
                ["requestType"] = "LogEventRequest", ["authToken"] = token, ["eventKey"] = "PROFILE_GET_PLAYER_DETAILS",
                ["attributes"] = new JsonObject { ["tenant"] = Tenant, ["player"] = "" },
            }.ToJsonString())["scriptData"]!["response"]!["profileImageId"]!;
            // Pixels are compared rather than bytes, so the check holds even if the picture is
            // encoded anew on its way.
            Assert.Equal(TestPictures.Pixels(png), TestPictures.Pixels(await http.GetByteArrayAsync(new Uri(servers[2].HttpAddress, "pictures/" + name))));
        }
        finally
        {
            foreach (var server in servers) await server.StopAsync();
        }
    }

    [SkippableFact]
    public void APushPublishedWhileTheOtherNodesListenerReconnectsIsDeliveredOnceItIsBack()
    {
        StartTwoNodes();
        var bruno = Register("Bruno").UserId!;
        var pushes = new List<string>();
        var onNode2 = _node2.OpenConnection(m => { lock (pushes) pushes.Add(m); });
        Assert.Null(Ask(onNode2, SignInJson("Bruno"))["error"]);

        // The database server ends the listeners' connections; one message goes out while they are away.
        var ended = Service.WithDatabase(db => (long)db.Scalar(
            "SELECT COUNT(pg_terminate_backend(pid)) FROM pg_stat_activity WHERE application_name = $a AND datname = current_database()",
            ("$a", global::Backend.Storage.PushListener.ApplicationName))!);
        // One listener for each of the two nodes; any other number would mean the outage was not
        // the one this test is about.
        Assert.Equal(2, ended);
        for (var i = 0; i < 2; i++)
        {
            var text = i == 0 ? "while away" : new string('y', 20_000); // a long one too
            Service.WithDatabase(_ =>
            {
                Service.Push(bruno, new JsonObject { ["messageType"] = "ScriptMessage", ["extCode"] = "Note", ["data"] = text });
                return 0;
            });
        }
        // Waiting for "at least 2" lets a surplus push reach the exact comparison below instead of
        // timing out here. The longer limit leaves time for the listener to reconnect.
        Pump(() => { lock (pushes) return pushes.Count >= 2; }, 20_000);
        // Gives a second delivery of the same message time to show up, since the list must hold
        // each text once and in the order published.
        Thread.Sleep(500);
        lock (pushes)
        {
            Assert.Equal(["while away", new string('y', 20_000)], pushes.Select(p => (string?)JsonNode.Parse(p)!["data"]));
        }
    }

    [SkippableFact]
    public void ASessionEndedOnOneNodeIsRefusedOnTheOther()
    {
        StartTwoNodes();
        Register("Anna");
        var onNode1 = Service.OpenConnection(_ => { });
        var onNode2 = _node2.OpenConnection(_ => { });
        var token = (string)Ask(onNode2, SignInJson("Anna"))["authToken"]!;
        var details = $$"""{"requestType":"AccountDetailsRequest","authToken":"{{token}}","requestId":"2"}""";
        // Shows that node 1 accepts a session opened on node 2, so the refusal at the end can be
        // put down to EndSessionRequest.
        Assert.Null(Ask(onNode1, details)["error"]);

        Assert.Null(Ask(onNode2, $$"""{"requestType":"EndSessionRequest","authToken":"{{token}}","requestId":"3"}""")["error"]);
        Assert.NotNull(Ask(onNode1, details)["error"]);
    }

    [SkippableFact]
    public void NodesStartingTogetherOnAnEmptyDatabaseEachApplyTheSchemaOnce()
    {
        Skip.If(TestPostgres.Missing is not null, TestPostgres.Missing);
        var database = TestPostgres.CreateDatabase();
        var nodes = new BackendService?[4];
        try
        {
            // Parallel.For returns only when all four constructors have finished, and throws if
            // one of them failed. The small password settings keep hashing cheap.
            Parallel.For(0, nodes.Length, i => nodes[i] = new BackendService(new BackendOptions
            {
                DatabasePath = DatabasePath, PostgresConnection = database, PasswordMemoryKiB = 8, PasswordPasses = 1,
            }));
            var reply = JsonNode.Parse(nodes[0]!.Handle(
                """{"requestType":"RegistrationRequest","userName":"Anna","displayName":"Anna","password":"secret1"}"""))!;
            var token = (string)reply["authToken"]!;
            foreach (var node in nodes)
                Assert.Null(JsonNode.Parse(node!.Handle($$"""{"requestType":"AccountDetailsRequest","authToken":"{{token}}"}"""))!["error"]);
        }
        finally
        {
            // A constructor that threw leaves its entry null. Nodes are disposed before the drop
            // because PostgreSQL refuses to drop a database that is still connected to.
            foreach (var node in nodes) node?.Dispose();
            TestPostgres.DropDatabase(database);
        }
    }

    [Fact]
    public void AnUnreachableDatabaseIsRefusedByItsPlaceNeverItsPassword()
    {
        // An absolute path as Host means a Unix socket directory to the driver; nothing listens
        // there, so this test needs no PostgreSQL and is a plain Fact.
        var missing = Path.Combine(DataDir, "no-server");
        var refused = Assert.Throws<DatabaseUnusableException>(() => new BackendService(new BackendOptions
        {
            DatabasePath = DatabasePath,
            PostgresConnection = $"Host={missing};Port=5432;Database=vantro;Username=vantro;Password=hunter2",
        }));
        Assert.Contains(missing + ":5432/vantro", refused.Message);
        Assert.DoesNotContain("hunter2", refused.Message);
    }

    public override void Dispose()
    {
        _node2?.Dispose();
        base.Dispose();
    }
}
