using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.WebUtilities;
using Microsoft.Net.Http.Headers;

namespace Backend.Media;

/// <summary>
/// Serves the players' pictures of a backend service over HTTP on the loopback address: GET "/pictures/{name}" for
/// a picture whose name is letters, digits, "_" or "-" with a .png, .jpg or .jpeg ending (see
/// <see cref="BackendService.Picture"/>), never sniffed as anything else. Nothing else is served, nothing is
/// listed. It also takes POST "/upload/{ticket}": a multipart form whose part "file" (at most
/// <see cref="MaxBytes"/>) is handed to the service with the "Authorization: Bearer" token it came with.
/// </summary>
public sealed partial class PictureServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly BackendService _service;

    public PictureServer(BackendService service)
    {
        _service = service;
        MaxBytes = service.MaxPictureBytes;
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        BaseAddress = "http://127.0.0.1:" + port + "/pictures/";
        UploadAddress = "http://127.0.0.1:" + port + "/upload/";
        _listener.Prefixes.Add(BaseAddress);
        _listener.Prefixes.Add(UploadAddress);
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
        if (path.StartsWith("/upload/", StringComparison.Ordinal))
        {
            response.StatusCode = await TakeUpload(ctx.Request, path["/upload/".Length..]).ConfigureAwait(false);
            response.Close();
            return;
        }
        var name = path.StartsWith("/pictures/", StringComparison.Ordinal) ? path["/pictures/".Length..] : "";
        byte[]? bytes;
        try
        {
            bytes = ctx.Request.HttpMethod == "GET" ? await Task.Run(() => _service.Picture(name)).ConfigureAwait(false) : null;
        }
        catch (TimeoutException)
        {
            response.StatusCode = 503;
            response.Close();
            return;
        }
        if (bytes == null)
        {
            response.StatusCode = 404;
            response.Close();
            return;
        }
        response.ContentType = PictureFiles.ContentType(name);
        response.AddHeader("X-Content-Type-Options", "nosniff");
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
                var token = PictureFiles.BearerToken(request.Headers["Authorization"]);
                var refused = await Task.Run(() => _service.AcceptProfileImage(ticket, token, file.ToArray())).ConfigureAwait(false);
                return refused == null ? 200 : 403;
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
