using System.Net;
using Backend.Media;

namespace Backend.Tests;

public sealed class PictureServerTests
{
    [Fact]
    public async Task Serves_uploaded_pictures_by_plain_name_only()
    {
        var dir = Path.Combine(Path.GetTempPath(), "vantro-uploads-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        await File.WriteAllBytesAsync(Path.Combine(dir, "p1.png"), [1, 2, 3]);
        await File.WriteAllTextAsync(Path.Combine(dir, "secret.txt"), "no");
        using var server = new PictureServer(dir);
        using var http = new HttpClient();
        try
        {
            Assert.Equal(new byte[] { 1, 2, 3 }, await http.GetByteArrayAsync(server.BaseAddress + "p1.png"));
            foreach (var bad in new[] { "secret.txt", "missing.png", "..%2Fp1.png", "" })
            {
                var reply = await http.GetAsync(server.BaseAddress + bad);
                Assert.Equal(HttpStatusCode.NotFound, reply.StatusCode);
            }
        }
        finally
        {
            server.Dispose();
            Directory.Delete(dir, true);
        }
    }
}
