using System.Runtime.InteropServices;
using SkiaSharp;

namespace ArtGen;

/// <summary>
/// Finished pixels, straight (not premultiplied) RGBA, no more drawing: what a sheet packs, a wallpaper tiles and a
/// preview shrinks, byte for byte, so a rerun writes the same files.
/// </summary>
internal sealed class Picture(int width, int height, byte[] rgba)
{
    public int Width { get; } = width;
    public int Height { get; } = height;
    public byte[] Rgba { get; } = rgba;

    public static Picture Blank(int width, int height) => new(width, height, new byte[width * height * 4]);

    /// <summary>Writes the PNG (8-bit RGBA), making its folder.</summary>
    public void Save(string file)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        var info = new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        Marshal.Copy(Rgba, 0, bitmap.GetPixels(), Rgba.Length);
        using var data = bitmap.PeekPixels().Encode(SKEncodedImageFormat.Png, 100);
        using var stream = File.Create(file);
        (data ?? throw new InvalidOperationException("PNG encoding failed: " + file)).SaveTo(stream);
    }

    /// <summary>The picture repeated to fill width x height from its top left corner.</summary>
    public Picture Tiled(int width, int height)
    {
        var out_ = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        for (var x = 0; x < width; x += Width)
            Array.Copy(Rgba, (y % Height) * Width * 4, out_, (y * width + x) * 4, Math.Min(Width, width - x) * 4);
        return new Picture(width, height, out_);
    }

    /// <summary>A copy factor times smaller, each pixel the alpha-weighted mean of its square.</summary>
    public Picture Shrink(int factor)
    {
        int w = Width / factor, h = Height / factor, n = factor * factor;
        var out_ = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            int r = 0, g = 0, b = 0, a = 0;
            for (var sy = 0; sy < factor; sy++)
            for (var sx = 0; sx < factor; sx++)
            {
                var i = ((y * factor + sy) * Width + x * factor + sx) * 4;
                int pa = Rgba[i + 3];
                r += Rgba[i] * pa; g += Rgba[i + 1] * pa; b += Rgba[i + 2] * pa; a += pa;
            }
            if (a == 0) continue;
            var j = (y * w + x) * 4;
            out_[j] = (byte)(r / a); out_[j + 1] = (byte)(g / a); out_[j + 2] = (byte)(b / a); out_[j + 3] = (byte)(a / n);
        }
        return new Picture(w, h, out_);
    }

    /// <summary>The greyed, paler and fainter copy that shows a thing not yet earned.</summary>
    public Picture Muted(double amount = 0.75, double alpha = 0.55)
    {
        var out_ = (byte[])Rgba.Clone();
        for (var i = 0; i < out_.Length; i += 4)
        {
            var grey = (out_[i] * 30 + out_[i + 1] * 59 + out_[i + 2] * 11) / 100;
            for (var k = 0; k < 3; k++)
            {
                var v = out_[i + k] + (grey - out_[i + k]) * amount;
                out_[i + k] = (byte)(v + (255 - v) * 0.25);
            }
            out_[i + 3] = (byte)(out_[i + 3] * alpha);
        }
        return new Picture(Width, Height, out_);
    }

    /// <summary>Copies the picture's pixels into this one at (x, y), replacing what is there.</summary>
    public void Place(Picture other, int x, int y)
    {
        for (var row = 0; row < other.Height; row++)
            Array.Copy(other.Rgba, row * other.Width * 4, Rgba, ((y + row) * Width + x) * 4, other.Width * 4);
    }
}
