using System.Net;
using System.Net.Http.Headers;
using StbImageWriteSharp;

namespace Backend.Tests;

/// <summary>Pictures for upload tests, and the upload as the app makes it (a form with the part "file").</summary>
public static class TestPictures
{
    /// <summary>A real PNG of the size, its pixels a pattern of the seed.</summary>
    public static byte[] Png(int width = 8, int height = 6, int seed = 1)
    {
        var pixels = new byte[width * height * 4];
        for (var i = 0; i < pixels.Length; i++) pixels[i] = (byte)(i * seed * 31 % 251);
        using var png = new MemoryStream();
        new ImageWriter().WritePng(pixels, width, height, ColorComponents.RedGreenBlueAlpha, png);
        return png.ToArray();
    }

    /// <summary>The decoded pixels of a PNG (RGBA).</summary>
    public static byte[] Pixels(byte[] png) =>
        StbImageSharp.ImageResult.FromMemory(png, StbImageSharp.ColorComponents.RedGreenBlueAlpha).Data;

    public static async Task<HttpStatusCode> Post(HttpClient http, string address, byte[] file, string? sessionToken)
    {
        using var form = new MultipartFormDataContent { { new ByteArrayContent(file), "file", "PlayerAvatar.png" } };
        using var post = new HttpRequestMessage(HttpMethod.Post, address) { Content = form };
        if (sessionToken is not null) post.Headers.Authorization = new AuthenticationHeaderValue("Bearer", sessionToken);
        return (await http.SendAsync(post)).StatusCode;
    }
}
