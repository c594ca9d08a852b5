/*
 * Kills and restarts a PostgreSQL cluster under constant writes and checks that no acknowledged
 * write is lost. Eight Learner objects, spread over two nodes, each write in a loop of their own
 * and count the replies. The test polls those counts and the nodes' "ready" address to move from
 * one phase to the next: writing, down, writing again. Only when the writers have ended does it
 * compare what they were told with what the database holds.
 */
using System.Net;
using System.Text.Json.Nodes;
using Backend.Server;

namespace Backend.Tests;

/// <summary>
/// Two server nodes on a PostgreSQL cluster of the test's own, written to by four learners each, while the database
/// server is killed and started again: meanwhile the nodes answer "unavailable" (and "/ready" says so), then they
/// take writes again by themselves, and every write acknowledged before, during or after is in the database.
/// </summary>
[Collection("backend")]
public sealed class PostgresRestartTests
{
    private sealed class Learner(BackendConnection connection, string token, string name)
    {
        public string Name => name;
        public long Sent;
        /// <summary>
        /// Holds the number of the latest acknowledged write for each question; a learner sends one
        /// write at a time, so the numbers only rise.
        /// </summary>
        public readonly Dictionary<string, long> Acknowledged = [];
        public int Unavailable;
        public int Written;

        /// <summary>
        /// The running number is sent as updatedDate, so a stored row tells which write it came
        /// from. A reply with an error other than UNAVAILABLE changes neither counter.
        /// </summary>
        public async Task WriteAsync(string question)
        {
            var n = ++Sent;
            var reply = JsonNode.Parse(await connection.HandleAsync(new JsonObject
            {
                ["requestType"] = "LogEventRequest", ["eventKey"] = "PROGRESS_UPDATE_USER_QUESTION", ["authToken"] = token,
                ["attributes"] = new JsonObject
                {
                    ["userQuestion"] = new JsonObject
                    {
                        ["questionId"] = question, ["masteryCount"] = 1, ["masteryDate"] = n, ["revisionLevel"] = 0,
                        ["revisionCount"] = 0, ["revisionDate"] = -1, ["updatedDate"] = n, ["tenant"] = "QTV",
                    },
                },
            }.ToJsonString()))!;
            if (reply["error"] is null)
            {
                Acknowledged[question] = n;
                Written++;
            }
            else if ((string?)reply["error"]!["server"] == "UNAVAILABLE") Unavailable++;
        }
    }

    [SkippableFact]
    public async Task NodesAnswerUnavailableWhileTheDatabaseIsDownThenRecoverLosingNoAcknowledgedWrite()
    {
        Skip.If(TestPostgres.Missing is not null, TestPostgres.Missing);
        // The cluster is killed midway, so it cannot be one that other tests use.
        var cluster = TestPostgres.StartOwnCluster();
        var dir = Directory.CreateTempSubdirectory("vantro-restart-").FullName;
        var nodes = new List<BackendServer>();
        try
        {
            // Port 0 lets the system choose a free port for each node.
            for (var i = 0; i < 2; i++)
                nodes.Add(await BackendServer.StartAsync(new ServerOptions
                {
                    DataDir = Path.Combine(dir, "node" + i), Listen = new IPEndPoint(IPAddress.Loopback, 0),
                    Backend = o => o with
                    {
                        PostgresConnection = cluster.ConnectionString, PasswordMemoryKiB = 8, PasswordPasses = 1,
                        SeedContentJson = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fixtures", "small-content.json")),
                    },
                }));
            // Even numbers go to node 0 and odd ones to node 1. Each connection names its own
            // source, so limits counted by source do not add up over the learners. ToList
            // registers them once, here; a lazy sequence would register again at each enumeration.
            var learners = Enumerable.Range(0, 8).Select(i =>
            {
                var connection = nodes[i % 2].Service.OpenConnection(_ => { }, "learner-" + i);
                var reply = JsonNode.Parse(connection.Handle(
                    $$"""{"requestType":"RegistrationRequest","userName":"L{{i}}","displayName":"L{{i}}","password":"secret1"}"""))!;
                return new Learner(connection, (string)reply["authToken"]!, "L" + i);
            }).ToList();
            using var stop = new CancellationTokenSource();
            var writing = learners.Select(l => Task.Run(async () =>
            {
                var questions = new[] { "q001", "q002", "q003" };
                while (!stop.IsCancellationRequested)
                {
                    // Sent picks the question in turn: 0 gives q001, 1 gives q002, 2 gives q003
                    // and 3 gives q001 again.
                    await l.WriteAsync(questions[l.Sent % questions.Length]);
                    await Task.Delay(5);
                }
            })).ToList();
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
            // True only if every node is in the wanted state; with one node ready and one not,
            // both AllReady(true) and AllReady(false) give false.
            async Task<bool> AllReady(bool ready)
            {
                foreach (var node in nodes)
                {
                    var answer = await http.GetAsync(new Uri(node.HttpAddress, "ready"));
                    if ((answer.StatusCode == HttpStatusCode.OK) != ready) return false;
                    if (!ready) Assert.Equal("unavailable", await answer.Content.ReadAsStringAsync());
                }
                return true;
            }
            // Counts only the 20 ms pauses, not the time the condition takes, so the real wait can
            // exceed 30 seconds.
            async Task Until(Func<Task<bool>> condition)
            {
                for (var waited = 0; !await condition(); waited += 20)
                {
                    if (waited > 30_000) throw new TimeoutException("Not in time.");
                    await Task.Delay(20);
                }
            }

            // Makes sure every learner has acknowledged writes from before the kill.
            await Until(() => Task.FromResult(learners.All(l => l.Written >= 5)));
            cluster.Kill();
            await Until(() => Task.FromResult(learners.All(l => l.Unavailable > 0)));
            await Until(() => AllReady(false));
            // Taken once both nodes report unavailable, so the more than 40 further writes awaited
            // below show that writing has resumed.
            var writtenWhileDown = learners.Sum(l => l.Written);
            cluster.Restart();
            await Until(() => Task.FromResult(learners.Sum(l => l.Written) > writtenWhileDown + 40));
            await Until(() => AllReady(true));
            await stop.CancelAsync();
            // The writers must have ended before the comparison, or Acknowledged could change
            // while it is read; a writer that threw fails the test here.
            await Task.WhenAll(writing);

            // Read through node 0 for the learners of both nodes. ToDictionary throws on a
            // repeated key, so one row for each player and question is required.
            var stored = nodes[0].Service.WithDatabase(db => db.Query(
                "SELECT p.user_name, q.question_id, q.updated_date FROM user_questions q JOIN players p ON p.id = q.player_id",
                r => (r.GetString(0), r.GetString(1), r.GetInt64(2)))).ToDictionary(r => (r.Item1, r.Item2), r => r.Item3);
            foreach (var learner in learners)
            {
                Assert.True(learner.Written > 5, learner.Name + " wrote again after the restart");
                // A write may be stored although its reply was lost in the outage, so the row may
                // be newer than the last acknowledged one. With 12 acknowledged, a stored 15
                // passes, while 9 or no row fails.
                foreach (var (question, n) in learner.Acknowledged)
                    Assert.True(stored.TryGetValue((learner.Name, question), out var updated) && updated >= n,
                        $"{learner.Name}'s acknowledged write {n} of {question} is stored");
            }
        }
        finally
        {
            // Nodes stop before their database and folder go. A folder that cannot be deleted is
            // left behind rather than hiding the test's own result.
            foreach (var node in nodes) await node.DisposeAsync();
            try { cluster.Kill(); } catch (InvalidOperationException) { } // already down: the test failed with it so
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
