/*
 * Runs a PictureServer over the test's backend service and checks over HTTP which names it serves
 * and whose uploads it takes. UseUploads gives the service the server's addresses and the folder,
 * so it comes before the client asks for an upload address. The uploaded picture is then fetched
 * by the name found in the database.
 */
using System.Net;
using Backend.Media;

namespace Backend.Tests;

/// <summary>The embedded backend's picture server: pictures by plain name only, and uploads from their session.</summary>
public sealed class PictureServerTests : BackendTest
{
    [Fact]
    public async Task ServesPicturesByPlainNameOnlyAndTakesUploadsFromTheirSession()
    {
        using var server = new PictureServer(Service);
        var uploads = Path.Combine(DataDir, "uploads");
        Directory.CreateDirectory(uploads);
        Service.UseUploads(server.UploadAddress, server.BaseAddress, uploads);
        // A picture an earlier version kept as a file is still served; nothing else of the folder is.
        await File.WriteAllBytesAsync(Path.Combine(uploads, "p1.png"), [1, 2, 3]);
        await File.WriteAllTextAsync(Path.Combine(uploads, "secret.txt"), "no");
        using var http = new HttpClient();
        using (var served = await http.GetAsync(server.BaseAddress + "p1.png"))
        {
            Assert.Equal(new byte[] { 1, 2, 3 }, await served.Content.ReadAsByteArrayAsync());
            Assert.Equal("nosniff", served.Headers.GetValues("X-Content-Type-Options").Single());
        }
        // "..%2Fp1.png" keeps its slash escaped so that HttpClient does not resolve the path
        // before sending it; the empty name asks for the base address itself.
        foreach (var bad in new[] { "secret.txt", "missing.png", "..%2Fp1.png", "" })
            Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync(server.BaseAddress + bad)).StatusCode);

        Register("Ann");
        var url = (string)Call(new Platform.Backend.GetUploadUrlRequest()
            .SetUploadData(new Dictionary<string, object?> { ["type"] = "profileImage" })).Data["url"]!;
        var png = TestPictures.Png(8, 6);
        // The post without a session goes first: its refusal must not use up the address, as the
        // next line posts to it again.
        Assert.Equal(HttpStatusCode.Forbidden, await TestPictures.Post(http, url, png, null));
        Assert.Equal(HttpStatusCode.OK, await TestPictures.Post(http, url, png, Client.SessionToken));
        // One upload has succeeded by now, so the single value read is its name.
        var name = Service.WithDatabase(db => (string)db.Scalar("SELECT name FROM pictures")!);
        Assert.Equal(TestPictures.Pixels(png), TestPictures.Pixels(await http.GetByteArrayAsync(server.BaseAddress + name)));
    }
}
