namespace Vantro.Controller;

/// <summary>
/// The pixel steps of the avatar picture. Coordinates are the engine's: x from the left, y from the bottom row
/// (the textures themselves hold their rows top first). A block or an overlay that reaches past the picture is
/// clipped: what lies outside reads as transparent and is never written.
/// </summary>
public static class AvatarPixels
{
    /// <summary>Offset of pixel (x, y) counted from the bottom row.</summary>
    private static int At(Texture t, int x, int y) => ((t.Height - 1 - y) * t.Width + x) * 4;

    private static bool Inside(Texture t, int x, int y) => x >= 0 && y >= 0 && x < t.Width && y < t.Height;

    /// <summary>The block of the given size whose lower left corner is (x, y).</summary>
    public static Texture Block(Texture source, int x, int y, int width, int height)
    {
        var block = new Texture(width, height);
        for (var row = 0; row < height; row++)
        for (var col = 0; col < width; col++)
        {
            if (!Inside(source, x + col, y + row)) continue;
            Array.Copy(source.Pixels, At(source, x + col, y + row), block.Pixels, At(block, col, row), 4);
        }
        return block;
    }

    /// <summary>
    /// The picture with the overlay centred on it (offsets truncated toward zero). Every channel, alpha too,
    /// becomes s·a + d·(1 − a·a), with a the overlay pixel's alpha.
    /// </summary>
    public static Texture Combine(Texture full, Texture add)
    {
        var result = new Texture(full.Width, full.Height, (byte[])full.Pixels.Clone());
        var dx = (full.Width - add.Width) / 2;
        var dy = (full.Height - add.Height) / 2;
        for (var y = 0; y < add.Height; y++)
        for (var x = 0; x < add.Width; x++)
        {
            if (!Inside(result, x + dx, y + dy)) continue;
            var s = At(add, x, y);
            var d = At(result, x + dx, y + dy);
            var a = add.Pixels[s + 3] / 255f;
            for (var c = 0; c < 4; c++)
            {
                var value = add.Pixels[s + c] / 255f * a + result.Pixels[d + c] / 255f * (1 - a * a);
                result.Pixels[d + c] = ToByte(value);
            }
        }
        return result;
    }

    private static byte ToByte(float value) => (byte)MathF.Round(Math.Clamp(value, 0f, 1f) * 255f);

    /// <summary>
    /// The standard avatar: the lower left block of the character picture, with hair and then costume laid over
    /// the whole character picture first (each centred on it).
    /// </summary>
    public static Texture Compose(Texture character, Texture? hair, Texture? costume, int width, int height)
    {
        var full = character;
        foreach (var piece in new[] { hair, costume })
            if (piece != null) full = Combine(full, piece);
        return Block(full, 0, 0, width, height);
    }

    /// <summary>The size that gives the shorter side <paramref name="expected"/> pixels, keeping the proportions.</summary>
    public static (float Width, float Height) GetScaleRatio(int width, int height, float expected)
    {
        var ratio = (expected, expected);
        if (width < height) ratio.Item2 = expected / width * height;
        else if (width > height) ratio.Item1 = expected / height * width;
        return ratio;
    }

    /// <summary>The picture resized to the truncated size with bilinear filtering (texel centres mapped).</summary>
    public static Texture Scale(Texture source, (float Width, float Height) size)
    {
        int w = (int)size.Width, h = (int)size.Height;
        w = (int)((float)w / source.Width * source.Width);
        h = (int)((float)h / source.Height * source.Height);
        var result = new Texture(Math.Max(1, w), Math.Max(1, h));
        for (var y = 0; y < result.Height; y++)
        for (var x = 0; x < result.Width; x++)
        {
            var u = (x + 0.5f) * source.Width / result.Width - 0.5f;
            var v = (y + 0.5f) * source.Height / result.Height - 0.5f;
            int x0 = (int)MathF.Floor(u), y0 = (int)MathF.Floor(v);
            float fx = u - x0, fy = v - y0;
            var o = (y * result.Width + x) * 4;
            for (var c = 0; c < 4; c++)
            {
                float Sample(int sx, int sy) =>
                    source.Pixels[(Math.Clamp(sy, 0, source.Height - 1) * source.Width + Math.Clamp(sx, 0, source.Width - 1)) * 4 + c];
                var top = Sample(x0, y0) * (1 - fx) + Sample(x0 + 1, y0) * fx;
                var bottom = Sample(x0, y0 + 1) * (1 - fx) + Sample(x0 + 1, y0 + 1) * fx;
                result.Pixels[o + c] = (byte)MathF.Round(top * (1 - fy) + bottom * fy);
            }
        }
        return result;
    }

    /// <summary>The centred square of the shorter side.</summary>
    public static Texture Square(Texture source)
    {
        var side = Math.Min(source.Width, source.Height);
        return source.Height <= source.Width
            ? Block(source, source.Width / 2 - source.Height / 2, 0, side, side)
            : Block(source, 0, source.Height / 2 - source.Width / 2, side, side);
    }

    /// <summary>A square turned 90 degrees counter-clockwise as displayed, <paramref name="turns"/> times.</summary>
    public static Texture Rotate(Texture square, int turns)
    {
        var w = square.Width;
        var current = square;
        for (var n = 0; n < turns; n++)
        {
            var turned = new Texture(w, w);
            for (var i = 0; i < w; i++)
            for (var j = 0; j < w; j++)
                // result[i·w + j] = source[(w−1−j)·w + i], index = row·w + column, rows from the bottom
                Array.Copy(current.Pixels, At(current, i, w - 1 - j), turned.Pixels, At(turned, j, i), 4);
            current = turned;
        }
        return current;
    }

    /// <summary>Quarter turns for an EXIF orientation: 1 none, 3 two, 6 three, 8 one; anything else none.</summary>
    public static int ExifTurns(int? orientation) => orientation switch
    {
        3 => 2,
        6 => 3,
        8 => 1,
        _ => 0,
    };

    /// <summary>The centred block of the size, each side clamped to the picture's.</summary>
    public static Texture Crop(Texture source, float width, float height)
    {
        var w = (int)Math.Min(width, source.Width);
        var h = (int)Math.Min(height, source.Height);
        return Block(source, (source.Width - w) / 2, (source.Height - h) / 2, w, h);
    }
}
