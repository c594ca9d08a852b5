using System.Net.Http;

namespace Platform.Net;

/// <summary>
/// HTTP GET of player pictures. Only addresses under the configured origin (the backend's own picture address) are
/// fetched; every other address, a reply above <see cref="MaxBytes"/> or one slower than <see cref="Timeout"/> is
/// an error. Answers on a worker thread; callers wait on the task (a resumable task does so through Wait.For).
/// </summary>
public static class PictureDownload
{
    private static readonly HttpClient Client = new(new SocketsHttpHandler { AllowAutoRedirect = false })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    /// <summary>The one origin pictures come from, e.g. "http://127.0.0.1:5123/"; null allows none.</summary>
    public static Uri? AllowedOrigin { get; set; }

    public static int MaxBytes { get; set; } = 2 * 1024 * 1024;

    public static TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(15);

    /// <summary>True when the address is an absolute http(s) address under <see cref="AllowedOrigin"/>.</summary>
    public static bool IsAllowed(string? address) => IsUnder(AllowedOrigin, address);

    /// <summary>True when the address is an absolute http(s) address under the origin (scheme, host, port, path).</summary>
    internal static bool IsUnder(Uri? origin, string? address)
    {
        if (origin == null || string.IsNullOrEmpty(address)) return false;
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return false;
        if (!string.IsNullOrEmpty(uri.UserInfo)) return false;
        return uri.Scheme == origin.Scheme && string.Equals(uri.Host, origin.Host, StringComparison.OrdinalIgnoreCase) &&
               uri.Port == origin.Port && uri.AbsolutePath.StartsWith(origin.AbsolutePath, StringComparison.Ordinal);
    }

    /// <summary>
    /// The width and height a picture's header declares, read without decoding it; null when the bytes are not a
    /// picture StbImageSharp reads. Lets a caller refuse a small file that would unpack to a huge image.
    /// </summary>
    public static (int Width, int Height)? ReadSize(byte[]? bytes)
    {
        if (bytes == null || bytes.Length == 0) return null;
        try
        {
            using var stream = new MemoryStream(bytes, writable: false);
            var info = StbImageSharp.ImageInfo.FromStream(stream);
            return info is { } i ? (i.Width, i.Height) : null;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return null;
        }
    }

    public static async Task<PictureResult> GetAsync(string? address)
    {
        if (!IsAllowed(address)) return new PictureResult(null, "Picture address refused: " + address);
        using var cts = new CancellationTokenSource(Timeout);
        try
        {
            using var reply = await Client.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, cts.Token)
                .ConfigureAwait(false);
            if (!reply.IsSuccessStatusCode)
                return new PictureResult(null, "HTTP " + (int)reply.StatusCode + " " + reply.ReasonPhrase);
            if (reply.Content.Headers.ContentLength is { } length && length > MaxBytes)
                return new PictureResult(null, "Picture too large: " + length + " bytes");
            await using var stream = await reply.Content.ReadAsStreamAsync(cts.Token).ConfigureAwait(false);
            using var buffer = new MemoryStream();
            var chunk = new byte[16384];
            int read;
            while ((read = await stream.ReadAsync(chunk, cts.Token).ConfigureAwait(false)) > 0)
            {
                if (buffer.Length + read > MaxBytes) return new PictureResult(null, "Picture too large: over " + MaxBytes + " bytes");
                buffer.Write(chunk, 0, read);
            }
            return new PictureResult(buffer.ToArray(), null);
        }
        catch (OperationCanceledException)
        {
            return new PictureResult(null, "Picture download timed out");
        }
        catch (Exception e) when (e is HttpRequestException or IOException)
        {
            // IOException: the connection broke while the body was coming.
            return new PictureResult(null, "Picture download failed: " + e.Message);
        }
    }
}
