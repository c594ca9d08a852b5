using System.CommandLine;
using System.Runtime.InteropServices;
using Cli;
using Platform.Hosting;
using Platform.Runtime;
using Platform.Storage;
using Platform.Templates;

namespace Vantro;

public static class Program
{
    /// <summary>The fonts of the app's texts: files Fonts/NAME.ttf of the resources.</summary>
    public static readonly IReadOnlyList<string> FontNames = ["openSans", "roboto", "yuanti", "sourceSansPro"];

    public static int Main(string[] args) => CommandLines.Run(CommandLine(out var read), args, line => Run(read(line)));

    /// <summary>
    /// The app's command line: the host's options and the ones for looking at one screen or game ("--screen KEY",
    /// "--play TOPIC", "--community-demo") or at the road to one ("--content FILE", "--exit-on-screen KEY"); the
    /// function <paramref name="read"/> hands those to the menu and the previews and returns the host's.
    /// </summary>
    internal static RootCommand CommandLine(out Func<ParseResult, HostOptions> read)
    {
        var command = new RootCommand("Vantro, the learning app.");
        var host = HostOptions.AddTo(command, "Vantro");
        var screen = Declare.Text("--screen", "KEY", "after \"loading\", shows the menu screen of that key");
        var play = Declare.Text("--play", "TOPIC", "starts the game of that topic (its name or id) with an anonymous device sign-in");
        var demo = Declare.Flag("--community-demo", "with --screen, on a new data folder: signs in a learner among others, with content");
        var content = Declare.Value("--content", "FILE", "the embedded backend serves the content of that export file in place of its built-in seed",
            Dev.ServedContent.Existing);
        var exitOn = Declare.Text("--exit-on-screen", "KEY", "ends the run after the first frame presented on the menu screen of that key, its data in");
        foreach (var option in new Option[] { screen, play, demo, content, exitOn }) command.Add(option);
        read = line =>
        {
            Dev.StartScreen.Key = line.GetValue(screen);
            Dev.GamePreview.Topic = line.GetValue(play);
            Dev.CommunityDemo.Requested = line.GetValue(demo);
            Dev.ServedContent.File = line.GetValue(content);
            Dev.ExitOnScreen.Key = line.GetValue(exitOn);
            var options = host(line);
            options.FontNames = FontNames;
            return options;
        };
        return command;
    }

    private static int Run(HostOptions options)
    {
        try
        {
            options.Apply();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"The data folder cannot be used: {e.Message}");
            return 2;
        }
        MainThread.BindToCurrentThread();
        // The window opens on this thread while a worker reads the scene table and starts what the first scene
        // needs; the scene itself is built here once both are done.
        var windowed = !options.Headless && HasDisplay();
        var preparing = Task.Factory.StartNew(() => Prepare(options, windowed), TaskCreationOptions.LongRunning);

        bool LoadFirstScene()
        {
#pragma warning disable RS0030 // the window is open: the first scene is built on this thread once the worker is done
            var first = preparing.GetAwaiter().GetResult().First;
#pragma warning restore RS0030
            if (first == null) return false;
            // The looks the command line asked for are plugged in from here; the app itself names none of them.
            Dev.StartScreen.Plug();
            Dev.ExitOnScreen.Plug();
            SceneManager.LoadNow(first);
            Dev.GamePreview.StartIfAsked();
            return true;
        }

        try
        {
            return windowed ? WindowHost.Run(options, LoadFirstScene) : RunHeadless(options, LoadFirstScene);
        }
        finally
        {
#pragma warning disable RS0030 // the run is over: what the worker started (the client, the backend) closes before the process ends
            var embedded = preparing.GetAwaiter().GetResult().Embedded;
            Platform.Backend.BackendClient.Instance?.Dispose();
#pragma warning restore RS0030
            embedded?.Dispose();
            Log.CloseFile();
        }
    }

    /// <summary>The first scene to load (null when there is none, logged) and the embedded backend, if one runs.</summary>
    private sealed record Prepared(SceneEntry? First, EmbeddedBackend? Embedded);

    /// <summary>The signal handlers stay registered for the whole run.</summary>
    private static readonly List<PosixSignalRegistration> QuitSignals = [];

    /// <summary>
    /// Writes the start's log lines, reads the scene table and starts what the first scene needs, on a worker while
    /// the window opens: the first scene's template, the text table, the backend, the client and the sound device.
    /// Nothing here needs the window; the frame loop's hooks it adds (the store's, the client's, the sound's) come
    /// before any the scene or the window add, since the scene loads only after this has finished.
    /// </summary>
    private static Prepared Prepare(HostOptions options, bool windowed)
    {
        Log.Info($"Vantro starting; data in {DataPaths.Root}, resources in {Platform.Resources.Resources.Root}.");
        // Ctrl+C (SIGINT) and SIGTERM end the run after the current frame, so the store is flushed and the backend
        // closed: a window without a window manager (under Xvfb) has no close button.
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM })
            QuitSignals.Add(PosixSignalRegistration.Create(signal, context =>
            {
                context.Cancel = true;
                Engine.Quit();
            }));

        var table = SceneTable.Read();
        if (table == null)
        {
            Log.Error("The scene table could not be read; nothing to run.");
            return new Prepared(null, null);
        }
        SceneTable.Install(table);
        var first = options.Scene != null ? SceneManager.EntryByName(options.Scene) : SceneManager.EntryByIndex(0);
        if (first == null)
        {
            Log.Error(options.Scene != null
                ? $"Scene '{options.Scene}' is not in the scene table."
                : "The scene table has no scene with build index 0.");
            return new Prepared(null, null);
        }
        // The first scene's template (then, for the menu, its screens' templates) and the text table are read on
        // workers of their own meanwhile, and the images the first scene's template names are decoded, so that its
        // first frame only uploads them. The screens' images are left until drawn: most are not drawn for a while,
        // and decoded pixels held that long would only take memory.
        if (first.Template != null) TemplateLibrary.Preload([first.Template], decodeImages: true);
        if (first.Name == VSKGameManager.MENU_SCENE) MenuDriver.PreloadScreens();
        Vantro.Service.Localisation.PreloadTable();

        // The backend server named by --backend, reached over its socket; else the embedded backend, reached
        // through the client package's in-process transport, which starts opening now.
        var embedded = options.Backend is null ? EmbeddedBackend.Start(Dev.ServedContent.Reader()) : null;
        Vantro.Service.BackendSend.Tenant = VantroSDK.tenantShortCode;
#pragma warning disable RS0030 // the start makes the one client, which the gateway then sends through
        Platform.Backend.BackendClient.Initialise(options.Backend is { } server
            ? new Platform.Backend.WebSocketTransport(server)
            : embedded!.Transport());
#pragma warning restore RS0030
        // The social sign-in stand-in signs in to a local identity with tokens the embedded backend accepts.
        if (embedded is not null)
        {
            Platform.Social.SocialLogin.UseDialog = !options.Headless;
            Platform.Social.SocialLogin.TokenIssuer = identity => embedded.Service?.SocialTokens.Issue(identity.Id, identity.Name, identity.Email);
        }

        // Player pictures of a backend server: icons fetch only from there, and uploads go only there.
        if (options.Backend is { } pictureServer)
        {
            var http = pictureServer.Scheme == "wss" ? "https" : "http";
            Platform.Net.PictureDownload.AllowedOrigin = new UriBuilder(pictureServer) { Scheme = http, Path = "/pictures/" }.Uri;
            Platform.Net.FormUpload.AllowedOrigin = new UriBuilder(pictureServer) { Scheme = http, Path = "/upload/" }.Uri;
        }
        // The sound device opens meanwhile too; it is used once the window is there.
        if (windowed) Platform.Audio.AudioEngine.OpenInBackground();
        return new Prepared(first, embedded);
    }

    private static bool HasDisplay() =>
        !OperatingSystem.IsLinux() ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>Loads the first scene and runs the frame loop without a window (asked for, or no display to open one on).</summary>
    private static int RunHeadless(HostOptions options, Func<bool> loadFirstScene)
    {
        if (!loadFirstScene()) return 1;
        if (!options.Headless) Log.Warning("No display; running headless.");
        if (options.Input != null) Platform.Input.InputState.Source = options.Input;
        HeadlessHost.Run(options.Frames);
        return 0;
    }
}
