namespace Platform.Rendering;

/// <summary>
/// The mipmap levels of an RGBA image, made on the CPU: level 0 is the image, each next level half the size (a
/// side of 1 stays 1) down to 1x1, each texel the rounded average of the 2x2 texels under it (a 2x2 box filter,
/// what the graphics driver's own mipmap generation does for these sizes). Uploading the levels with the image
/// spares the driver's first mipmap generation, which costs tens of milliseconds on a software renderer.
/// </summary>
public static class MipChain
{
    /// <summary>The bytes of all the levels of an image of that size, and how many levels there are.</summary>
    public static (int Length, int Count) Size(int width, int height)
    {
        var count = 1;
        var total = width * height * 4;
        for (int w = width, h = height; w > 1 || h > 1; count++)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
            total += w * h * 4;
        }
        return (total, count);
    }

    /// <summary>
    /// Writes the levels, one after another, into <paramref name="levels"/> (<see cref="Size"/> bytes long: the
    /// caller's buffer, so the renderer makes them in memory it frees right after the upload).
    /// </summary>
    public static void Build(ReadOnlySpan<byte> rgba, int width, int height, Span<byte> levels)
    {
        if (levels.Length != Size(width, height).Length) throw new ArgumentException("The buffer is not the levels' size.", nameof(levels));
        rgba[..(width * height * 4)].CopyTo(levels);
        var source = 0;
        var target = width * height * 4;
        for (int sw = width, sh = height; sw > 1 || sh > 1;)
        {
            int tw = Math.Max(1, sw / 2), th = Math.Max(1, sh / 2);
            for (var y = 0; y < th; y++)
            {
                var row0 = source + 2 * y * sw * 4;
                var row1 = source + Math.Min(2 * y + 1, sh - 1) * sw * 4;
                for (var x = 0; x < tw; x++)
                {
                    var x0 = 2 * x * 4;
                    var x1 = Math.Min(2 * x + 1, sw - 1) * 4;
                    var o = target + (y * tw + x) * 4;
                    for (var c = 0; c < 4; c++)
                        levels[o + c] = (byte)((levels[row0 + x0 + c] + levels[row0 + x1 + c] + levels[row1 + x0 + c] + levels[row1 + x1 + c] + 2) >> 2);
                }
            }
            source = target;
            target += tw * th * 4;
            sw = tw;
            sh = th;
        }
    }
}
