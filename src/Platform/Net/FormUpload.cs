using System.Net.Http;
using System.Net.Http.Headers;

namespace Platform.Net;

/// <summary>
/// Multipart form POST of one file with text fields, to addresses under <see cref="AllowedOrigin"/> only (the
/// backend's own upload address), with the session's bearer token when one is given (the backend takes an upload
/// only from the session its address was made for). Answers on a worker thread with null for success or an error
/// text; callers wait on the task (a resumable task does so through Wait.For).
/// </summary>
public static class FormUpload
{
    private static readonly HttpClient Client = new(new SocketsHttpHandler { AllowAutoRedirect = false })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    public static TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>The one address uploads go under, e.g. "http://127.0.0.1:5123/upload/"; null allows none.</summary>
    public static Uri? AllowedOrigin { get; set; }

    public static async Task<string?> PostAsync(string? address, IEnumerable<KeyValuePair<string, string>> fields,
        string fileField, string fileName, string contentType, byte[] file, string? bearerToken = null)
    {
        if (!PictureDownload.IsUnder(AllowedOrigin, address)) return "Upload address refused: " + address;
        using var form = new MultipartFormDataContent();
        foreach (var (name, value) in fields) form.Add(new StringContent(value), name);
        var part = new ByteArrayContent(file);
        part.Headers.ContentType = new MediaTypeHeaderValue(contentType);
        form.Add(part, fileField, fileName);
        using var post = new HttpRequestMessage(HttpMethod.Post, address) { Content = form };
        if (bearerToken is not null) post.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearerToken);
        using var cts = new CancellationTokenSource(Timeout);
        try
        {
            using var reply = await Client.SendAsync(post, cts.Token).ConfigureAwait(false);
            return reply.IsSuccessStatusCode ? null : "HTTP " + (int)reply.StatusCode + " " + reply.ReasonPhrase;
        }
        catch (OperationCanceledException)
        {
            return "timeout";
        }
        catch (HttpRequestException e)
        {
            return e.Message;
        }
    }
}
