using System.Net;
using System.Net.Sockets;

namespace Backend.Media;

/// <summary>
/// Serves the players' uploaded pictures over HTTP on the loopback address: GET "/pictures/{name}" for a file of the
/// uploads folder whose name is letters, digits, "_" or "-" with a .png, .jpg or .jpeg ending. Nothing else is
/// served, nothing is listed, and no path outside the folder can be named.
/// </summary>
public sealed class PictureServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly string _folder;

    public PictureServer(string uploadsFolder, int maxBytes = PictureFiles.DefaultMaxBytes)
    {
        _folder = Path.GetFullPath(uploadsFolder);
        MaxBytes = maxBytes;
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        BaseAddress = "http://127.0.0.1:" + port + "/pictures/";
        _listener.Prefixes.Add(BaseAddress);
        _listener.Start();
        _ = Task.Run(Serve);
    }

    /// <summary>The address pictures are served under, e.g. "http://127.0.0.1:40111/pictures/".</summary>
    public string BaseAddress { get; }

    public int MaxBytes { get; }

    private async Task Serve()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext ctx;
            try
            {
                ctx = await _listener.GetContextAsync().ConfigureAwait(false);
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            try
            {
                await Answer(ctx).ConfigureAwait(false);
            }
            catch (Exception e) when (e is HttpListenerException or IOException)
            {
                // The client went away; nothing to answer.
            }
        }
    }

    private async Task Answer(HttpListenerContext ctx)
    {
        var response = ctx.Response;
        var name = ctx.Request.Url?.AbsolutePath.StartsWith("/pictures/", StringComparison.Ordinal) == true
            ? ctx.Request.Url.AbsolutePath["/pictures/".Length..]
            : "";
        var file = ctx.Request.HttpMethod == "GET" ? PictureFiles.Find(_folder, name, MaxBytes) : null;
        if (file == null)
        {
            response.StatusCode = 404;
            response.Close();
            return;
        }
        var bytes = await File.ReadAllBytesAsync(file).ConfigureAwait(false);
        response.ContentType = PictureFiles.ContentType(name);
        response.ContentLength64 = bytes.Length;
        await response.OutputStream.WriteAsync(bytes).ConfigureAwait(false);
        response.Close();
    }

    public void Dispose()
    {
        if (!_listener.IsListening) return;
        _listener.Stop();
        _listener.Close();
    }
}
