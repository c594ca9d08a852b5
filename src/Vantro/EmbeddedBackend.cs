using Platform.Backend;
using Platform.Storage;
using Platform.Runtime;

namespace Vantro;

/// <summary>
/// The backend embedded in the app, with the server of its player pictures. Both open on a worker thread, so the
/// scene loads and the window opens meanwhile; the client's in-process connection waits there for them, and the
/// client reports the backend available once it is open. When its database cannot be opened the app runs without
/// it (requests time out) instead of failing to start; a damaged database is left untouched.
/// </summary>
internal sealed class EmbeddedBackend : IDisposable
{
    private readonly Task<Backend.BackendService?> _opening;
    private readonly Func<byte[]>? _content;
    private Backend.Media.PictureServer? _pictures;
    private bool _disposed;

    private EmbeddedBackend(Func<byte[]>? content)
    {
        _content = content;
        _opening = Task.Run(Open);
    }

    /// <summary>
    /// Starts opening the backend in the data folder. <paramref name="content"/>, when given, reads the content it
    /// serves in place of its built-in seed (an export file's bytes), on the opening worker.
    /// </summary>
    public static EmbeddedBackend Start(Func<byte[]>? content = null) => new(content);

    /// <summary>The backend, waited for; null when it could not open.</summary>
    public Backend.BackendService? Service
    {
        get
        {
            try
            {
#pragma warning disable RS0030 // who needs the backend (the client's connection thread, a social sign-in, the exit) waits for it to open
                return _opening.Result;
#pragma warning restore RS0030
            }
            catch (AggregateException e)
            {
                Log.Error($"The embedded backend could not start: {e.InnerException?.Message}");
                return null;
            }
        }
    }

    /// <summary>A connection of the client package to this backend.</summary>
    public IBackendTransport Transport() => new InProcessTransport(push =>
    {
        var service = Service ?? throw new InvalidOperationException("the embedded backend did not start.");
        var connection = service.OpenConnection(push);
        return new InProcessEndpoint(connection.Handle, connection.Close);
    });

    private Backend.BackendService? Open()
    {
        Backend.BackendService backend;
        try
        {
            backend = new Backend.BackendService(new Backend.BackendOptions
            {
                DatabasePath = DataPaths.BackendDatabase,
                Log = Log.Warning,
                // The app and the backend embedded in it read one clock.
                Clock = WallClock.Provider,
                SeedContentJson = _content?.Invoke(),
            });
        }
        catch (Backend.DatabaseUnusableException e)
        {
            // Damaged or read-only learning data: said plainly, with the way out, where the person starting the app
            // looks (the console) and in the log.
            Console.Error.WriteLine(e.Message);
            Log.Error(e.Message);
            return null;
        }
        catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or InvalidDataException or InvalidOperationException)
        {
            Log.Error($"The embedded backend could not start ({DataPaths.BackendDatabase}): {e.Message}");
            return null;
        }

        // Player pictures: the backend serves the uploaded ones and takes uploads, and icons fetch only from there.
        // Set before any connection opens, so before any reply can name a picture.
        try
        {
            _pictures = new Backend.Media.PictureServer(backend);
            Platform.Net.PictureDownload.AllowedOrigin = new Uri(_pictures.BaseAddress);
            // The avatar uploader posts only to the addresses the embedded backend hands out.
            backend.UseUploads(_pictures.UploadAddress, _pictures.BaseAddress, DataPaths.Uploads);
            Platform.Net.FormUpload.AllowedOrigin = new Uri(_pictures.UploadAddress);
        }
        catch (Exception e) when (e is System.Net.HttpListenerException or System.Net.Sockets.SocketException)
        {
            Log.Warning("Player pictures are not served: " + e.Message);
        }
        return backend;
    }

    /// <summary>Closes the picture server and the backend (after waiting for their opening).</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        var backend = Service;
        _pictures?.Dispose();
        backend?.Dispose();
    }
}
