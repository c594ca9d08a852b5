using Platform.Hosting;
using Platform.Runtime;
using Platform.Storage;
using Platform.Templates;

namespace Vantro;

public static class Program
{
    /// <summary>The fonts of the app's texts: files Fonts/NAME.ttf of the resources.</summary>
    public static readonly IReadOnlyList<string> FontNames = ["openSans", "roboto", "yuanti", "sourceSansPro"];

    public static int Main(string[] args)
    {
        HostOptions options;
        try
        {
            args = MenuDriver.TakeStartScreenOption(args);
            args = GamePreview.TakeOption(args);
            args = Controller.CommunityDemo.TakeOption(args);
            options = HostOptions.Parse(args, "Vantro");
            options.FontNames = FontNames;
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
        try
        {
            options.Apply();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"The data folder cannot be used: {e.Message}");
            return 2;
        }
        foreach (var unknown in options.Unknown) Log.Warning($"Unknown option '{unknown}' ignored.");
        Log.Info($"Vantro starting; data in {DataPaths.Root}, resources in {Platform.Resources.Resources.Root}.");

        MainThread.BindToCurrentThread();
        if (!SceneTable.Install())
        {
            Log.Error("The scene table could not be read; nothing to run.");
            Log.CloseFile();
            return 1;
        }
        var first = options.Scene != null ? SceneManager.EntryByName(options.Scene) : SceneManager.EntryByIndex(0);
        if (first == null)
        {
            Log.Error(options.Scene != null
                ? $"Scene '{options.Scene}' is not in the scene table."
                : "The scene table has no scene with build index 0.");
            Log.CloseFile();
            return 1;
        }
        // The first scene's template is read on a worker while the backend starts and the client is made.
        if (first.Template != null) TemplateLibrary.Preload([first.Template]);
        // The backend server named by --backend, reached over its socket; else the embedded backend, reached
        // through the client package's in-process transport, which starts opening now.
        using var embedded = options.Backend is null ? EmbeddedBackend.Start() : null;

        Platform.Backend.BackendClient.Initialise(options.Backend is { } server
            ? new Platform.Backend.WebSocketTransport(server)
            : embedded!.Transport());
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

        // The text table is read and parsed on a worker while the scene's template loads; its first wake takes it.
        Vantro.Service.Localisation.PreloadTable();
        SceneManager.LoadNow(first);
        GamePreview.StartIfAsked();

        // Ctrl+C ends the run after the current frame, so the store is flushed and the backend closed.
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            Engine.Quit();
        };

        var exitCode = 0;
        if (options.Headless) HeadlessHost.Run(options.Frames);
        else exitCode = RunWindow(options);
        Platform.Backend.BackendClient.Instance?.Dispose();
        embedded?.Dispose();
        Log.CloseFile();
        return exitCode;
    }

    /// <summary>Runs the frame loop in a window; without a display to open it on, the loop runs headless.</summary>
    private static int RunWindow(HostOptions options)
    {
        var hasDisplay = !OperatingSystem.IsLinux() ||
                         !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
                         !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        if (!hasDisplay)
        {
            Log.Warning("No display; running headless.");
            HeadlessHost.Run(options.Frames);
            return 0;
        }
        return WindowHost.Run(options);
    }
}
