using System.Diagnostics;
using Backend;
using Platform.Backend;
using Platform.Runtime;
using Platform.Storage;
using Platform.Templates;
using Vantro.Service;

namespace Bench;

/// <summary>
/// A returning learner's road to "home" on a tenant of many questions: a learner registered on this device (a
/// complete record, its session kept in the store) with progress on a fifth of the questions comes back. Timed from
/// the moment the runtime is fresh (what a new process has: no statics, nothing cached; the database and the
/// store on disk) through the embedded backend's open, the menu scene's load, the start-up road (the session's
/// sign-in, the content load, the progress) until "home" is shown and one frame of it has been drawn (the
/// headless renderer: layout and the draw list, no window). The process's own start and the window are measured
/// by <see cref="StartUp"/>.
/// </summary>
public static class ReturningLearner
{
    public sealed record Figures(int Questions, double Home, double LongestFrame);

    public static Figures Run(int questions)
    {
        var content = SyntheticExport.Content(questions);
        var touched = SyntheticExport.QuestionIds(content).Where((_, i) => i % 5 == 0).ToList();
        var seed = System.Text.Encoding.UTF8.GetBytes(content);
        var dir = Path.Combine(Path.GetTempPath(), "vantro-bench-return-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        Log.ToConsole = false;
        Log.ToFile = false;
        DataPaths.OverrideRoot(dir);
        var options = new BackendOptions
        {
            DatabasePath = DataPaths.BackendDatabase, PasswordMemoryKiB = 8, PasswordPasses = 1, SeedContentJson = seed,
        };
        try
        {
            FirstVisit(options, touched);
            Fresh();
            var clock = Stopwatch.StartNew();
            using var service = new BackendService(options);
            using var client = Connect(service);
            if (!SceneTable.Install()) throw new InvalidOperationException("The scene table could not be read.");
            SceneManager.LoadNow(SceneManager.EntryByName("menu")!);
            var longest = ContentScale.Frames(() => Vantro.Service.Screen.Instance.GetScreen() == "home");
            Engine.Tick(1f / 60);
            return new Figures(questions, clock.Elapsed.TotalMilliseconds, longest);
        }
        finally
        {
            Fresh();
            DataPaths.OverrideRoot(null);
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// The learner registers on this device (the data folder of <see cref="DataPaths"/>), with a complete record, and
    /// has played the <paramref name="touched"/> questions; the store is saved, the backend closed.
    /// </summary>
    internal static void FirstVisit(BackendOptions options, List<string> touched)
    {
        Fresh();
        using var service = new BackendService(options);
        using var client = Connect(service);
        if (!SceneTable.Install()) throw new InvalidOperationException("The scene table could not be read.");
        SceneManager.LoadNow(SceneManager.EntryByName("menu")!);
        ContentScale.Frames(() => Vantro.Service.Screen.Instance.GetScreen() == "codeConfirm");
        var account = User.Instance!;
        account.newUserDetails = new Dictionary<string, object?>
        {
            ["displayName"] = "bench", ["email"] = "bench@home.test", ["dob"] = "2015-05-05T00:00:00.000Z",
            ["userHasSetDOB"] = true, ["gender"] = "FEMALE", ["country"] = "FR",
        };
        bool? registered = null;
        account.RegisterNewUser(new Vantro.ValueObject.User { UserName = "bench", Password = "bench-pass" }, (ok, _) => registered = ok);
        ContentScale.Frames(() => registered is not null);
        if (registered != true) throw new InvalidOperationException("The learner could not register.");
        ContentScale.AddProgress(DataPaths.BackendDatabase, client.PlayerId ?? throw new InvalidOperationException("No player."), touched);
        PlayerPrefs.Save();
    }

    internal static void Fresh()
    {
        Engine.ResetForTests();
        PlayerPrefs.ResetForTests();
        ResourceText.Root = Path.Combine(AppContext.BaseDirectory, "resources");
    }

    private static BackendClient Connect(BackendService service)
    {
        BackendSend.Tenant = VantroSDK.tenantShortCode;
        return BackendClient.Initialise(new InProcessTransport(push =>
        {
            var connection = service.OpenConnection(push);
            return new InProcessEndpoint(connection.Handle, connection.Close);
        }));
    }
}
