using System.Diagnostics;
using System.Net;
using Backend;
using Backend.Server;
using Platform.Backend;
using Platform.Runtime;
using Platform.Storage;

namespace Backend.Tests;

/// <summary>Tests that drive the client package and the runtime's statics run here, one at a time.</summary>
[CollectionDefinition("backend", DisableParallelization = true)]
public sealed class BackendCollection
{
}

/// <summary>
/// The ways the client reaches the backend: in this process, or over a socket to the server; on SQLite, or on a
/// PostgreSQL database.
/// </summary>
public enum TransportKind
{
    InProcess,
    WebSocket,
    InProcessOnPostgres,
    WebSocketOnPostgres,
}

/// <summary>
/// The real backend on a temporary database, reached through the real client package and the in-process
/// transport, or through the server on a free loopback port and the socket transport (either wrapped in the
/// fault hook), with a clean runtime and data folder.
/// </summary>
[Collection("backend")]
public abstract class BackendTest : IDisposable
{
    protected const string Tenant = "QTV";
    protected readonly string DataDir;
    protected readonly FakeTimeProvider Clock = new(new DateTimeOffset(2026, 3, 5, 7, 8, 9, 5, TimeSpan.Zero));
    protected readonly string Secret = Convert.ToBase64String(Enumerable.Range(1, 32).Select(i => (byte)i).ToArray());
    protected BackendService Service = null!;
    protected TestTransportHook Hook = null!;
    protected BackendClient Client = null!;
    protected BackendServer? Server;

    /// <summary>How the client reaches the backend (in process until <see cref="Use"/> says otherwise).</summary>
    protected TransportKind Transport { get; private set; } = TransportKind.InProcess;

    /// <summary>The table of transports the client contract runs through.</summary>
    public static TheoryData<TransportKind> Transports => new(TransportKind.InProcess, TransportKind.WebSocket,
        TransportKind.InProcessOnPostgres, TransportKind.WebSocketOnPostgres);

    private bool OnPostgres => Transport is TransportKind.InProcessOnPostgres or TransportKind.WebSocketOnPostgres;

    /// <summary>This test's PostgreSQL database (made on first use, dropped at the end).</summary>
    private string? _postgres;

    protected string PostgresDatabase => _postgres ??= TestPostgres.CreateDatabase();

    protected BackendTest()
    {
        DataDir = Path.Combine(Path.GetTempPath(), "vantro-backend-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        Log.ToConsole = false;
        Log.ToFile = false;
        DataPaths.OverrideRoot(DataDir);
        PlayerPrefs.ResetForTests();
        Engine.ResetForTests();
        Log.ClearCaptured();
        Open();
    }

    protected string DatabasePath => Path.Combine(DataDir, "backend.db");

    /// <summary>The small content fixture the contract tests name ids of; false serves the shipped seed.</summary>
    protected virtual bool UseFixtureContent => true;

    private static readonly byte[] FixtureContent =
        File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fixtures", "small-content.json"));

    protected virtual BackendOptions Options() => new()
    {
        DatabasePath = DatabasePath,
        PasswordMemoryKiB = 8, PasswordPasses = 1,
        Clock = Clock,
        SocialTokenSecret = Secret,
        SeedContentJson = UseFixtureContent ? FixtureContent : null,
        TenantCode = TenantCode,
        PostgresConnection = OnPostgres ? PostgresDatabase : null,
    };

    /// <summary>The tenant code of the service's setting.</summary>
    protected virtual string TenantCode => Tenant;

    protected void Open()
    {
        IBackendTransport transport;
        if (Transport is TransportKind.WebSocket or TransportKind.WebSocketOnPostgres)
        {
            Server = BackendServer.StartAsync(ServerOptions()).GetAwaiter().GetResult();
            Service = Server.Service;
            transport = new WebSocketTransport(Server.SocketAddress);
        }
        else
        {
            Service = new BackendService(Options());
            transport = new InProcessTransport(push =>
            {
                var connection = Service.OpenConnection(push);
                return new InProcessEndpoint(connection.Handle, connection.Close);
            });
        }
        Hook = new TestTransportHook(transport);
        Client = BackendClient.Initialise(Hook);
        Pump(() => Client.Available);
    }

    /// <summary>The server's settings: this test's data folder and backend options, a free loopback port.</summary>
    protected ServerOptions ServerOptions() => new()
    {
        DataDir = DataDir,
        Listen = new IPEndPoint(IPAddress.Loopback, 0),
        Backend = _ => Options(),
    };

    /// <summary>Reopens the backend and the client over the transport (an empty backend: call it first).</summary>
    protected void Use(TransportKind transport)
    {
        if (transport == Transport) return;
        if (transport is TransportKind.InProcessOnPostgres or TransportKind.WebSocketOnPostgres)
            Skip.If(TestPostgres.Missing is not null, TestPostgres.Missing);
        Close();
        Transport = transport;
        Open();
    }

    private void Close()
    {
        Client.Dispose();
        if (Server is not null) Server.StopAsync().GetAwaiter().GetResult();
        else Service.Dispose();
        Server = null;
    }

    /// <summary>Closes client and database (the key-value store is saved) and opens both again.</summary>
    protected void Restart()
    {
        PlayerPrefs.Save();
        Close();
        PlayerPrefs.ResetForTests();
        Open();
    }

    /// <summary>Steps frames until the condition holds.</summary>
    protected static void Pump(Func<bool> until, int maxMilliseconds = 10_000)
    {
        // Frame time follows the wall clock, so a reply that is merely slow (a busy machine) never meets a
        // frame-clock time-out before that much real time has passed.
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed;
        while (!until())
        {
            if (clock.ElapsedMilliseconds > maxMilliseconds) throw new TimeoutException("Condition not met in time.");
            var now = clock.Elapsed;
            Engine.Tick((float)(now - last).TotalSeconds);
            last = now;
            if (!until()) Thread.Yield();
        }
    }

    /// <summary>Sends and waits for the one answer.</summary>
    protected T Call<T>(BackendRequest<T> request, double? timeout = null) where T : BackendResponse
    {
        T? result = null;
        Client.Send(request, r => result = r, timeout);
        Pump(() => result is not null);
        return result!;
    }

    protected LogEventResponse Event(string key, params (string Key, object Value)[] attributes)
    {
        var request = new LogEventRequest(key);
        foreach (var (k, v) in attributes)
        {
            switch (v)
            {
                case string s: request.SetEventAttribute(k, s); break;
                case long l: request.SetEventAttribute(k, l); break;
                case int i: request.SetEventAttribute(k, i); break;
                case double d: request.SetEventAttribute(k, d); break;
                case Dictionary<string, object?> o: request.SetEventAttribute(k, o); break;
                case IList<string> list: request.SetEventAttribute(k, list); break;
                default: throw new ArgumentException(k);
            }
        }
        return Call(request);
    }

    /// <summary>A custom event with "tenant" plus the given attributes.</summary>
    protected LogEventResponse TenantEvent(string key, params (string Key, object Value)[] attributes) =>
        Event(key, [("tenant", Tenant), .. attributes]);

    protected AuthenticationResponse Register(string userName, string password = "secret1", string? email = null)
    {
        var script = new Dictionary<string, object?> { ["isPreRegistration"] = false };
        if (email is not null) script["emailAddress"] = email;
        return Call(new RegistrationRequest().SetDisplayName(userName).SetUserName(userName).SetPassword(password)
            .SetScriptData(script));
    }

    protected AuthenticationResponse SignIn(string userName, string password = "secret1") =>
        Call(new AuthenticationRequest().SetUserName(userName).SetPassword(password));

    protected static Dictionary<string, object?> Obj(params (string Key, object? Value)[] members) =>
        members.ToDictionary(m => m.Key, m => m.Value);

    protected static Dictionary<string, object?> Member(Dictionary<string, object?>? source, string key) =>
        Assert.IsType<Dictionary<string, object?>>(source?[key]);

    public virtual void Dispose()
    {
        Close();
        Engine.ResetForTests();
        PlayerPrefs.ResetForTests();
        DataPaths.OverrideRoot(null);
        if (_postgres is not null) TestPostgres.DropDatabase(_postgres);
        try { Directory.Delete(DataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
