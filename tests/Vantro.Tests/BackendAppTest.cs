using Microsoft.Data.Sqlite;
using System.Net;
using Backend;
using Backend.Media;
using Backend.Server;
using Platform.Backend;
using Platform.Net;
using Platform.Runtime;
using Platform.Storage;
using Vantro.Service;

namespace Vantro.Tests;

/// <summary>
/// An app test with the real embedded backend on a temporary database, reached through the real client package
/// and its in-process transport (or the backend server on a free loopback port and the socket transport, when
/// <see cref="OverServer"/>), and the shipped resource tree.
/// </summary>
public abstract class BackendAppTest : AppTest
{
    protected const string Password = "secret12";
    protected BackendService Service = null!;
    protected BackendClient Client = null!;
    protected TestTransportHook Hook = null!;
    protected BackendServer? Server;
    private PictureServer? _pictures;

    /// <summary>True runs the backend as a server (its data in the folder "server"), reached over sockets.</summary>
    protected virtual bool OverServer => false;

    protected BackendAppTest()
    {
        ResourceText.Root = ShippedResources;
        OpenBackend();
    }

    private void OpenBackend()
    {
        if (OverServer) StartServer(0);
        else Service = new BackendService(new BackendOptions { DatabasePath = DataPaths.BackendDatabase, PasswordMemoryKiB = 8, PasswordPasses = 1 });
        Hook = new TestTransportHook(OpenTransport());
        Client = BackendClient.Initialise(Hook);
        Pump(() => Client.Available);
    }

    /// <summary>Starts the server on its data folder ("server") and the loopback port (0: a free one).</summary>
    protected void StartServer(int port)
    {
        Server = BackendServer.StartAsync(new ServerOptions
        {
            DataDir = Path.Combine(DataDir, "server"), Listen = new IPEndPoint(IPAddress.Loopback, port),
            Backend = o => new BackendOptions { DatabasePath = o.DatabasePath, PasswordMemoryKiB = 8, PasswordPasses = 1 },
        }).GetAwaiter().GetResult();
        Service = Server.Service;
    }

    /// <summary>Stops the server (its clients see it go) and answers the port it listened on.</summary>
    protected int StopServer()
    {
        var port = Server!.SocketAddress.Port;
        Server.StopAsync().GetAwaiter().GetResult();
        return port;
    }

    /// <summary>A new connection to the backend, as another device of the learner's has.</summary>
    protected IBackendTransport OpenTransport() => Server is not null
        ? new WebSocketTransport(Server.SocketAddress)
        : new InProcessTransport(push =>
        {
            var connection = Service.OpenConnection(push);
            return new InProcessEndpoint(connection.Handle, connection.Close);
        });

    private void CloseBackend()
    {
        Client.Dispose();
        if (Server is not null) Server.StopAsync().GetAwaiter().GetResult();
        else Service.Dispose();
        Server = null;
    }

    /// <summary>
    /// Ends this run of the app and starts a new one on the same data folder: the key-value store is saved, client
    /// and database are closed, every app singleton is forgotten, and backend and client open again.
    /// </summary>
    protected void RestartApp()
    {
        PlayerPrefs.Save();
        CloseBackend();
        Engine.ResetForTests();
        PlayerPrefs.ResetForTests();
        ResourceText.Root = ShippedResources;
        OpenBackend();
    }

    /// <summary>
    /// Serves the uploads folder as the backend's picture server, which takes uploads for the addresses the backend
    /// hands out; the app may download and upload only under its addresses.
    /// </summary>
    protected PictureServer ServePictures()
    {
        _pictures = new PictureServer(Service);
        Service.UseUploads(_pictures.UploadAddress, _pictures.BaseAddress, DataPaths.Uploads);
        PictureDownload.AllowedOrigin = new Uri(_pictures.BaseAddress);
        FormUpload.AllowedOrigin = new Uri(_pictures.UploadAddress);
        return _pictures;
    }

    /// <summary>Runs a data-service operation and waits for its one answer (a second answer would fail the test).</summary>
    protected static (bool Success, string Message) Await(Action<Data.GenericResponseDelegate> operation)
    {
        var answers = new List<(bool, string)>();
        operation((ok, message) => answers.Add((ok, message)));
        Pump(() => answers.Count > 0);
        Engine.Step(3);
        return Assert.Single(answers);
    }

    protected T Call<T>(BackendRequest<T> request) where T : BackendResponse
    {
        T? result = null;
        Client.Send(request, r => result = r);
        Pump(() => result is not null);
        return result!;
    }

    /// <summary>Registers a learner and loads the player record into the player service, as sign-in does.</summary>
    protected string RegisterLearner(string userName = "learner1")
    {
        var registered = Call(new RegistrationRequest().SetDisplayName(userName).SetUserName(userName).SetPassword(Password)
            .SetScriptData(new Dictionary<string, object?>()));
        Assert.False(registered.HasErrors, registered.JSONString);
        LoadPlayerRecord();
        return registered.UserId!;
    }

    /// <summary>
    /// Registers "curie" through the account service with every detail a returning player needs, so the next start
    /// signs in and goes home.
    /// </summary>
    protected void RegisterCompleteLearner()
    {
        var account = Vantro.Service.User.Instance!;
        account.newUserDetails = new Dictionary<string, object?>
        {
            ["displayName"] = "curie", ["email"] = "mum@home.test", ["dob"] = "2015-05-05T00:00:00.000Z",
            ["userHasSetDOB"] = true, ["gender"] = "FEMALE", ["country"] = "FR",
        };
        var answers = new List<bool>();
        account.RegisterNewUser(new ValueObject.User { UserName = "curie", Password = Password }, (ok, _) => answers.Add(ok));
        Pump(() => answers.Count > 0, 20_000);
        Assert.True(answers[0]);
    }

    protected void SignIn(string userName = "learner1")
    {
        var response = Call(new AuthenticationRequest().SetUserName(userName).SetPassword(Password));
        Assert.False(response.HasErrors, response.JSONString);
        LoadPlayerRecord();
    }

    protected Dictionary<string, object?> LoadPlayerRecord()
    {
        var reply = Call(new LogEventRequest("PROFILE_GET_PLAYER_DETAILS").SetEventAttribute("tenant", VantroSDK.tenantShortCode));
        Assert.False(reply.HasErrors, reply.JSONString);
        var record = Assert.IsType<Dictionary<string, object?>>(reply.ScriptData!["response"]);
        Profile.Instance._userCache = record;
        return record;
    }

    /// <summary>Sets a balance the way only the backend may: straight in its database.</summary>
    protected static void SetServerCoins(string playerId, long coins) =>
        Assert.Equal(1, ServerSql("UPDATE players SET coins = $c WHERE id = $id", ("$c", coins), ("$id", playerId)));

    /// <summary>Gives a good the way only the backend may (as a reward or a purchase would).</summary>
    protected static void GiveServerGood(string playerId, string shortCode) =>
        Assert.Equal(1, ServerSql("INSERT INTO player_goods (player_id, short_code, quantity, seq) VALUES ($id, $c, 1, 100)",
            ("$id", playerId), ("$c", shortCode)));

    /// <summary>Corrects a birth date the way only the backend may (the record's own writes cannot).</summary>
    protected static void SetServerBirthDate(string playerId, string dob) =>
        Assert.Equal(1, ServerSql("UPDATE players SET record = json_set(record, '$.dob', $d) WHERE id = $id", ("$d", dob), ("$id", playerId)));

    private static int ServerSql(string sql, params (string Name, object Value)[] args)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = DataPaths.BackendDatabase, Pooling = false,
        }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in args) command.Parameters.AddWithValue(name, value);
        return command.ExecuteNonQuery();
    }

    public override void Dispose()
    {
        if (_pictures is not null)
        {
            PictureDownload.AllowedOrigin = null;
            FormUpload.AllowedOrigin = null;
            _pictures.Dispose();
        }
        CloseBackend();
        base.Dispose();
    }
}
