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

        // The backend server named by --backend, reached over its socket; else the embedded backend, reached
        // through the client package's in-process transport. When its database cannot be opened the app runs
        // without it (requests time out) instead of failing to start; a damaged database is left untouched.
        Backend.BackendService? backend = null;
        try
        {
            if (options.Backend is null)
                backend = new Backend.BackendService(new Backend.BackendOptions
                {
                    DatabasePath = DataPaths.BackendDatabase,
                    Log = Log.Warning,
                });
        }
        catch (Backend.DatabaseUnusableException e)
        {
            // Damaged or read-only learning data: said plainly, with the way out, where the person starting the app
            // looks (the console) and in the log.
            Console.Error.WriteLine(e.Message);
            Log.Error(e.Message);
        }
        catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or InvalidDataException or InvalidOperationException)
        {
            Log.Error($"The embedded backend could not start ({DataPaths.BackendDatabase}): {e.Message}");
        }
        Platform.Backend.BackendClient.Initialise(options.Backend is { } server
            ? new Platform.Backend.WebSocketTransport(server)
            : backend is null
            ? new Platform.Backend.UnavailableTransport()
            : new Platform.Backend.InProcessTransport(push =>
            {
                var connection = backend.OpenConnection(push);
                return new Platform.Backend.InProcessEndpoint(connection.Handle, connection.Close);
            }));
        // The social sign-in stand-in signs in to a local identity with tokens the embedded backend accepts.
        if (backend is not null)
        {
            Platform.Social.SocialLogin.UseDialog = !options.Headless;
            Platform.Social.SocialLogin.TokenIssuer = identity => backend.SocialTokens.Issue(identity.Id, identity.Name, identity.Email);
        }

        // Player pictures: the backend serves the uploaded ones and takes uploads, and icons fetch only from there.
        Backend.Media.PictureServer? pictures = null;
        if (options.Backend is { } pictureServer)
        {
            var http = pictureServer.Scheme == "wss" ? "https" : "http";
            Platform.Net.PictureDownload.AllowedOrigin = new UriBuilder(pictureServer) { Scheme = http, Path = "/pictures/" }.Uri;
            Platform.Net.FormUpload.AllowedOrigin = new UriBuilder(pictureServer) { Scheme = http, Path = "/upload/" }.Uri;
        }
        else if (backend is not null)
        {
            try
            {
                pictures = new Backend.Media.PictureServer(DataPaths.Uploads, acceptUpload: backend.AcceptProfileImage);
                Platform.Net.PictureDownload.AllowedOrigin = new Uri(pictures.BaseAddress);
                // The avatar uploader posts only to the addresses the embedded backend hands out.
                backend.UseUploads(pictures.UploadAddress, pictures.BaseAddress, DataPaths.Uploads);
                Platform.Net.FormUpload.AllowedOrigin = new Uri(pictures.UploadAddress);
            }
            catch (Exception e) when (e is System.Net.HttpListenerException or System.Net.Sockets.SocketException)
            {
                Log.Warning("Player pictures are not served: " + e.Message);
            }
        }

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
        pictures?.Dispose();
        backend?.Dispose();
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
