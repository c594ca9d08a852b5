/*
 * Sets up a whole backend and client inside one process, so a benchmark measures requests without
 * a network. The constructor points storage at a new temporary directory, resets the global engine
 * and preference state, starts the service, connects a client through the in-process transport,
 * registers a player and reads the question ids. Replies arrive through callbacks, so each wait
 * steps engine frames with Pump until the callback has stored its result. Because it changes
 * process-wide state, Dispose has to run to put that back.
 */
using Backend;
using Platform.Backend;
using Platform.Runtime;
using Platform.Storage;

namespace Bench;

/// <summary>The embedded backend on a temporary database with a signed-in client, as the app wires it.</summary>
public sealed class BackendHarness : IDisposable
{
    private readonly string _dir;
    private readonly BackendService _service;
    private int _counter;

    public BackendHarness()
    {
        _dir = Path.Combine(Path.GetTempPath(), "vantro-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dir);
        Log.ToConsole = false;
        Log.ToFile = false;
        DataPaths.OverrideRoot(_dir);
        PlayerPrefs.ResetForTests();
        Engine.ResetForTests();
        _service = new BackendService(new BackendOptions
        {
            DatabasePath = Path.Combine(_dir, "backend.db"),
            PasswordMemoryKiB = 8, PasswordPasses = 1,
        });
        // The transport calls this delegate to open a connection: the push callback goes to the
        // service for messages it starts itself, and the endpoint returned carries requests and
        // the close the other way.
        Client = BackendClient.Initialise(new InProcessTransport(push =>
        {
            var connection = _service.OpenConnection(push);
            return new InProcessEndpoint(connection.Handle, connection.Close);
        }));
        Pump(() => Client.Available);
        AuthenticationResponse? signedIn = null;
        Client.Send(new RegistrationRequest().SetDisplayName("bench").SetUserName("bench").SetPassword("bench-pass")
            .SetScriptData(new Dictionary<string, object?> { ["isPreRegistration"] = false }), r => signedIn = r, 60);
        Pump(() => signedIn is not null);
        if (signedIn!.HasErrors) throw new InvalidOperationException(signedIn.JSONString);

        LogEventResponse? content = null;
        Client.Send(new LogEventRequest("CONTENT_EXPORT").SetEventAttribute("tenant", "QTV"), r => content = r, 60);
        Pump(() => content is not null);
        var questions = ((content!.ScriptData!["content"] as Dictionary<string, object?>)!["questions"] as List<object?>)!;
        QuestionIds = questions.Cast<Dictionary<string, object?>>().Select(q => (string)q["id"]!).ToArray();
    }

    public BackendClient Client { get; }

    public string[] QuestionIds { get; }

    /// <summary>One progress update as the learning engine sends it after an answer.</summary>
    public LogEventRequest NextProgressUpdate()
    {
        // The counter moves both the question and the count: with 3 questions, n = 7 picks index 1
        // and masteryCount 2.
        var n = _counter++;
        var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        return new LogEventRequest("PROGRESS_UPDATE_USER_QUESTION").SetEventAttribute("userQuestion",
            new Dictionary<string, object?>
            {
                ["questionId"] = QuestionIds[n % QuestionIds.Length],
                ["masteryCount"] = (double)(n % 5),
                ["masteryDate"] = (double)now,
                ["revisionLevel"] = 0.0,
                ["revisionCount"] = 0.0,
                ["revisionDate"] = -1.0,
                ["updatedDate"] = (double)now,
                ["tenant"] = "QTV",
            });
    }

    /// <summary>Steps frames until the condition holds.</summary>
    public static void Pump(Func<bool> until)
    {
        while (!until()) Engine.Tick(0f);
    }

    public void Dispose()
    {
        // The client goes before the service its connection leads into, and the directory last,
        // since the database file lies in it.
        Client.Dispose();
        _service.Dispose();
        Engine.ResetForTests();
        DataPaths.OverrideRoot(null);
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
