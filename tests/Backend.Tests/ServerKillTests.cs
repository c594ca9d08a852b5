/*
 * Checks that a post the server has acknowledged is still stored after the process is killed in
 * the middle of writing, on SQLite and on PostgreSQL. Raw sockets do the writing and note each
 * acknowledged post, while a separate BackendClient only watches the connection go and come back.
 * The order matters: kill, let the writers end, wait until the client sees the loss, start again,
 * and stop the server before its database is opened for checking. Port, data folder and database
 * stay the same throughout, so the second process takes up what the first one left.
 */
using System.Diagnostics;
using System.Net;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;
using Platform.Backend;

namespace Backend.Tests;

/// <summary>
/// The server as a process of its own, killed with SIGKILL while clients write, then started again on the same
/// data folder (or PostgreSQL database) and port.
/// </summary>
public sealed class ServerKillTests : BackendTest
{
    private const int Writers = 4;
    private readonly string _serverDir;
    /// <summary>
    /// Chosen once and kept for both starts, because the client reconnects to the address it was
    /// given.
    /// </summary>
    private readonly int _port = LoopbackPort.Free();
    private ServerProcess? _server;
    /// <summary>
    /// Null means SQLite in the server's folder; otherwise the connection string handed to the
    /// server, read by the check and dropped in Dispose.
    /// </summary>
    private string? _postgres;

    public ServerKillTests()
    {
        _serverDir = Path.Combine(DataDir, "server");
    }

    [SkippableTheory, InlineData(false), InlineData(true)]
    public async Task EveryAcknowledgedWriteSurvivesAKillAndTheClientReconnectsByItself(bool onPostgres)
    {
        if (onPostgres)
        {
            Skip.If(TestPostgres.Missing is not null, TestPostgres.Missing);
            _postgres = TestPostgres.CreateDatabase();
        }
        await StartServerAsync();
        var address = new Uri($"ws://127.0.0.1:{_port}/");
        var tokens = new List<string>();
        for (var i = 0; i < Writers; i++) tokens.Add(await RegisterAsync(address, "writer" + i));
        var app = new BackendClient(new WebSocketTransport(address));
        try
        {
            Pump(() => app.Available);
            Assert.False(Ask(app, new AuthenticationRequest().SetUserName("writer0").SetPassword("secret1")).HasErrors);

            // A slot stays null until its writer has returned, which the loop below uses to see
            // whether anyone is still writing.
            var acknowledged = new List<string>[Writers];
            var writing = Enumerable.Range(0, Writers).Select(i => Task.Run(async () =>
                acknowledged[i] = await WriteUntilCutOffAsync(address, tokens[i], "w" + i))).ToArray();
            // Kill once every writer has had a few posts acknowledged, with writes still in flight.
            var clock = Stopwatch.StartNew();
            // The count is the sum over the writers: 4 x 20 = 80 posts end the wait, as do 30
            // seconds or the return of all writers. That each writer got at least one post through
            // is asserted after the kill.
            while (acknowledged.Any(a => a is null) && clock.Elapsed < TimeSpan.FromSeconds(30) &&
                   Volatile.Read(ref _acknowledgedCount) < Writers * 20)
                await Task.Delay(20);
            await _server!.KillAsync();
            // The kill breaks each writer's round trip, which makes it return its list; a failed
            // assertion inside a writer surfaces here.
            await Task.WhenAll(writing);
            Assert.All(acknowledged, a => Assert.NotEmpty(a));
            // The loss must be seen before the restart, or the next wait could pass at once on the
            // old connection's state.
            Pump(() => !app.Available);

            await StartServerAsync();
            Pump(() => app.Available, 40_000);
            // No new sign-in is sent, so the right name shows that the client has its session back
            // too.
            var details = Ask(app, new AccountDetailsRequest());
            Assert.False(details.HasErrors, details.JSONString);
            Assert.Equal("writer0", details.DisplayName);

            // Waits for the process to end, so nothing writes to the database while it is checked.
            await StopServerAsync();
            var stored = (_postgres is null ? CheckedSqlite() : CheckedPostgres()).ToHashSet();
            // The first argument is the superset. The store may hold more than the lists, such as
            // a post that was saved but whose reply was lost in the kill.
            foreach (var list in acknowledged) Assert.Subset(stored, list.ToHashSet());
        }
        finally
        {
            app.Dispose();
        }
    }

    /// <summary>
    /// Raised by several writer tasks and read by the test's loop, hence Interlocked and Volatile.
    /// </summary>
    private int _acknowledgedCount;

    /// <summary>Posts one news item after another until the connection is cut; answers the acknowledged ones.</summary>
    private async Task<List<string>> WriteUntilCutOffAsync(Uri address, string token, string name)
    {
        var acknowledged = new List<string>();
        using var socket = new ClientWebSocket();
        await socket.ConnectAsync(address, CancellationToken.None);
        for (var n = 0; ; n++)
        {
            // Writer and number make each text unique, as in "w2-7", so comparing sets is enough
            // to find a lost post.
            var content = $"{name}-{n}";
            var request = new JsonObject
            {
                ["requestType"] = "LogEventRequest", ["eventKey"] = "NEWSFEED_CREATE_NEWS", ["authToken"] = token,
                ["requestId"] = content,
                ["attributes"] = new JsonObject { ["newsTitle"] = "", ["newsContent"] = content, ["tenant"] = Tenant },
            };
            JsonObject reply;
            try
            {
                reply = await RoundTripAsync(socket, request.ToJsonString());
            }
            catch (Exception e) when (e is WebSocketException or IOException or OperationCanceledException)
            {
                // The post in flight is left out: without a reply it may be stored or not, and the
                // test accepts both.
                return acknowledged;
            }
            Assert.Null(reply["error"]);
            acknowledged.Add(content);
            Interlocked.Increment(ref _acknowledgedCount);
        }
    }

    private static async Task<string> RegisterAsync(Uri address, string name)
    {
        using var socket = new ClientWebSocket();
        await socket.ConnectAsync(address, CancellationToken.None);
        var reply = await RoundTripAsync(socket,
            $$"""{"requestType":"RegistrationRequest","userName":"{{name}}","displayName":"{{name}}","password":"secret1","requestId":"r"}""");
        await socket.CloseAsync(WebSocketCloseStatus.NormalClosure, null, CancellationToken.None);
        return (string)reply["authToken"]!;
    }

    /// <summary>
    /// Only one request is under way on a socket, so the next message is its reply. The reply may
    /// come in several parts, gathered in one buffer of 64 KiB; the 30 seconds cover sending and
    /// receiving together.
    /// </summary>
    private static async Task<JsonObject> RoundTripAsync(ClientWebSocket socket, string request)
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        await socket.SendAsync(Encoding.UTF8.GetBytes(request), WebSocketMessageType.Text, true, timeout.Token);
        var buffer = new byte[64 * 1024];
        var length = 0;
        ValueWebSocketReceiveResult part;
        do
        {
            part = await socket.ReceiveAsync(buffer.AsMemory(length), timeout.Token);
            // Turns an orderly close into the exception that a cut connection gives, so the
            // writers handle both alike.
            if (part.MessageType == WebSocketMessageType.Close) throw new WebSocketException("closed");
            length += part.Count;
        } while (!part.EndOfMessage);
        return JsonNode.Parse(Encoding.UTF8.GetString(buffer, 0, length))!.AsObject();
    }

    private T Ask<T>(BackendClient client, BackendRequest<T> request) where T : BackendResponse
    {
        T? reply = null;
        client.Send(request, r => reply = r);
        Pump(() => reply is not null);
        return reply!;
    }

    /// <summary>Checks the file clean and answers the stored posts.</summary>
    private List<string> CheckedSqlite()
    {
        // Without pooling, disposing the connection really closes the file.
        using var db = new SqliteConnection($"Data Source={Path.Combine(_serverDir, "backend.db")};Pooling=false");
        db.Open();
        // A sound file gives the single row "ok"; otherwise the rows describe the problems. The
        // foreign key check instead gives one row per violation, so there none is good.
        Assert.Equal(["ok"], Read(db, "PRAGMA integrity_check"));
        Assert.Empty(Read(db, "PRAGMA foreign_key_check"));
        return Read(db, "SELECT content FROM news");
    }

    /// <summary>Checks every index of the database against its table (amcheck) and answers the stored posts.</summary>
    private List<string> CheckedPostgres()
    {
        using var db = new Npgsql.NpgsqlConnection(_postgres);
        db.Open();
        Read(db, "CREATE EXTENSION IF NOT EXISTS amcheck");
        // bt_index_check raises an error on a damaged index, which leaves Read as an exception, so
        // the rows need no look. The argument true also checks that the table's rows are found in
        // the index.
        Read(db, """
                 SELECT bt_index_check(c.oid, true)::text FROM pg_index i JOIN pg_class c ON c.oid = i.indexrelid
                 JOIN pg_am a ON a.oid = c.relam JOIN pg_namespace n ON n.oid = c.relnamespace
                 WHERE a.amname = 'btree' AND n.nspname = 'public'
                 """);
        return Read(db, "SELECT content FROM news");
    }

    private static List<string> Read(System.Data.Common.DbConnection db, string sql)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        using var reader = cmd.ExecuteReader();
        var rows = new List<string>();
        while (reader.Read()) rows.Add(reader.GetValue(0).ToString()!);
        return rows;
    }

    /// <summary>Starts the built server program (again) and waits until it answers /ready.</summary>
    private async Task StartServerAsync()
    {
        // Disposing the old process kills it if it still runs, so two servers never share the port
        // and folder.
        _server?.Dispose();
        _server = await ServerProcess.StartAsync(_serverDir, _port, _postgres);
    }

    private Task StopServerAsync() => _server!.StopAsync();

    public override void Dispose()
    {
        // The server goes first, since PostgreSQL refuses to drop a database that still has
        // connections.
        _server?.Dispose();
        if (_postgres is not null) TestPostgres.DropDatabase(_postgres);
        base.Dispose();
    }
}
