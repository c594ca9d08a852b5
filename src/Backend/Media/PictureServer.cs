using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.WebUtilities;
using Microsoft.Net.Http.Headers;

namespace Backend.Media;

/// <summary>
/// Serves the players' uploaded pictures over HTTP on the loopback address: GET "/pictures/{name}" for a file of the
/// uploads folder whose name is letters, digits, "_" or "-" with a .png, .jpg or .jpeg ending. Nothing else is
/// served, nothing is listed, and no path outside the folder can be named. With an upload handler it also takes
/// POST "/upload/{ticket}": a multipart form whose part "file" is handed to the handler (at most
/// <see cref="MaxBytes"/>), which answers null when it took the file.
/// </summary>
public sealed partial class PictureServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly string _folder;

    private readonly Func<string, byte[], string?>? _acceptUpload;

    public PictureServer(string uploadsFolder, int maxBytes = PictureFiles.DefaultMaxBytes, Func<string, byte[], string?>? acceptUpload = null)
    {
        _acceptUpload = acceptUpload;
        _folder = Path.GetFullPath(uploadsFolder);
        MaxBytes = maxBytes;
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        BaseAddress = "http://127.0.0.1:" + port + "/pictures/";
        UploadAddress = "http://127.0.0.1:" + port + "/upload/";
        _listener.Prefixes.Add(BaseAddress);
        if (acceptUpload != null) _listener.Prefixes.Add(UploadAddress);
        _listener.Start();
        _ = Task.Run(Serve);
    }

    /// <summary>The address pictures are served under, e.g. "http://127.0.0.1:40111/pictures/".</summary>
    public string BaseAddress { get; }

    /// <summary>The address uploads are posted under, followed by their ticket.</summary>
    public string UploadAddress { get; }

    public int MaxBytes { get; }

    [GeneratedRegex("^[a-f0-9]{16,64}$")]
    private static partial Regex TicketName();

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
        var path = ctx.Request.Url?.AbsolutePath ?? "";
        if (_acceptUpload != null && path.StartsWith("/upload/", StringComparison.Ordinal))
        {
            response.StatusCode = await TakeUpload(ctx.Request, path["/upload/".Length..]).ConfigureAwait(false);
            response.Close();
            return;
        }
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

    /// <summary>The status of one upload: 200 taken, 400 not a form with a file, 413 too large, 403 refused.</summary>
    private async Task<int> TakeUpload(HttpListenerRequest request, string ticket)
    {
        if (request.HttpMethod != "POST" || !TicketName().IsMatch(ticket)) return 404;
        if (request.ContentLength64 > MaxBytes + 64 * 1024) return 413;
        if (!MediaTypeHeaderValue.TryParse(request.ContentType, out var type) || type.MediaType.Value != "multipart/form-data")
            return 400;
        var boundary = HeaderUtilities.RemoveQuotes(type.Boundary).Value;
        if (string.IsNullOrEmpty(boundary) || boundary.Length > 200) return 400;
        try
        {
            var reader = new MultipartReader(boundary, request.InputStream) { BodyLengthLimit = MaxBytes };
            for (var section = await reader.ReadNextSectionAsync().ConfigureAwait(false); section != null;
                 section = await reader.ReadNextSectionAsync().ConfigureAwait(false))
            {
                if (!ContentDispositionHeaderValue.TryParse(section.ContentDisposition, out var disposition) ||
                    HeaderUtilities.RemoveQuotes(disposition.Name).Value != "file")
                    continue;
                using var file = new MemoryStream();
                await section.Body.CopyToAsync(file).ConfigureAwait(false);
                return _acceptUpload!(ticket, file.ToArray()) == null ? 200 : 403;
            }
            return 400;
        }
        catch (InvalidDataException)
        {
            // A malformed form, or a part above the limit.
            return 400;
        }
    }

    public void Dispose()
    {
        if (!_listener.IsListening) return;
        _listener.Stop();
        _listener.Close();
    }
}
