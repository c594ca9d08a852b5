using System.Net;
using System.Net.Http.Headers;

namespace Vantro.Testing;

/// <summary>
/// Small PNG files written byte by byte, so that a test can also make one whose header lies; and a picture's
/// upload as the app makes it. Compiled into the test projects that run a backend.
/// </summary>
public static class TestPictures
{
    /// <summary>A PNG whose header declares the size but whose pixel data is cut short.</summary>
    public static byte[] PngHeader(int w, int h) => Png(w, h, pixels: false);

    /// <summary>A plain PNG of the size, all of one colour (the colour's red part <paramref name="red"/>).</summary>
    public static byte[] Png(int w, int h, bool pixels = true, byte red = 255)
    {
        var raw = new MemoryStream();
        for (var y = 0; y < (pixels ? h : 1); y++)
        {
            raw.WriteByte(0);
            for (var x = 0; x < (pixels ? w : 1); x++) raw.Write([red, 122, 69, 255]);
        }
        using var png = new MemoryStream();
        png.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        void Chunk(string type, byte[] data)
        {
            var len = BitConverter.GetBytes(data.Length);
            Array.Reverse(len);
            png.Write(len);
            var body = System.Text.Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
            png.Write(body);
            var crc = BitConverter.GetBytes(Crc(body));
            Array.Reverse(crc);
            png.Write(crc);
        }
        var ihdr = new byte[13];
        BitConverter.GetBytes(w).Reverse().ToArray().CopyTo(ihdr, 0);
        BitConverter.GetBytes(h).Reverse().ToArray().CopyTo(ihdr, 4);
        ihdr[8] = 8; ihdr[9] = 6;
        Chunk("IHDR", ihdr);
        using (var z = new MemoryStream())
        {
            using (var zs = new System.IO.Compression.ZLibStream(z, System.IO.Compression.CompressionLevel.Fastest, true))
                zs.Write(raw.ToArray());
            Chunk("IDAT", z.ToArray());
        }
        Chunk("IEND", []);
        return png.ToArray();
    }

    /// <summary>The decoded pixels of a PNG (RGBA).</summary>
    public static byte[] Pixels(byte[] png) =>
        StbImageSharp.ImageResult.FromMemory(png, StbImageSharp.ColorComponents.RedGreenBlueAlpha).Data;

    /// <summary>A picture posted as the app posts it: a form with the part "file", with the session's token when given.</summary>
    public static async Task<HttpStatusCode> Post(HttpClient http, string address, byte[] file, string? sessionToken)
    {
        using var form = new MultipartFormDataContent { { new ByteArrayContent(file), "file", "PlayerAvatar.png" } };
        using var post = new HttpRequestMessage(HttpMethod.Post, address) { Content = form };
        if (sessionToken is not null) post.Headers.Authorization = new AuthenticationHeaderValue("Bearer", sessionToken);
        return (await http.SendAsync(post)).StatusCode;
    }

    private static uint Crc(byte[] data)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            c ^= b;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        }
        return c ^ 0xFFFFFFFFu;
    }
}
