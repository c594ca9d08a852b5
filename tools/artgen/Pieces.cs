/*
 * Draws the interface's small pictures in code, each on a Canvas of its own that is painted from
 * back to front, copied out with Snapshot and then disposed. The static methods use white or the
 * colours they are given, while the instance methods also read the tenant's palette, so a missing
 * key fails at the moment of drawing. Stretchable frames come back with four border widths, which
 * have to agree with the corner radius and padding used in the drawing.
 */
using SkiaSharp;

namespace ArtGen;

/// <summary>
/// The interface's small pieces: icons, discs, nine-slice frames (each with its border: the corners kept as they are
/// when stretched), the coin, the star, the badges of the header and the logo.
/// </summary>
internal sealed class Pieces(Palette palette)
{
    /// <summary>One corner radius for the interface's frames.</summary>
    public const int Radius = 24;

    private static readonly SKColor White = Palette.White;
    private SKColor Ink => palette.Ink;

    public static Picture Icon(Glyph glyph, int size = 96, SKColor? colour = null)
    {
        using var c = new Canvas(size, size);
        glyph(c, 0, 0, size, colour ?? White);
        return c.Snapshot();
    }

    /// <summary>
    /// The glyph gets a centred square of size * scale: at 96 and 0.62 it is 59.52 wide and starts
    /// at 18.24. Above a scale of about 0.7 the corners of that square would leave the disc.
    /// </summary>
    public static Picture Disc(Glyph glyph, int size, SKColor background, SKColor? colour = null, double scale = 0.62)
    {
        using var c = new Canvas(size, size);
        c.Circle(size / 2.0, size / 2.0, size / 2.0 - 1, background);
        var inner = size * scale;
        glyph(c, (size - inner) / 2, (size - inner) / 2, inner, colour ?? White);
        return c.Snapshot();
    }

    /// <summary>A nine-slice frame: a rounded square, maybe outlined, maybe over a soft shadow.</summary>
    public (Picture, int[]) Nine(int size, int radius, SKColor fill, SKColor? outline = null, double width = 3, bool shadow = false)
    {
        var pad = shadow ? 8 : 0;
        using var c = new Canvas(size + pad * 2, size + pad * 2);
        if (shadow) c.SoftShadow(pad, pad + 3, pad + size, pad + size + 3, radius, 6, Colours.Alpha(Ink, 0.16));
        c.RRect(pad, pad, pad + size, pad + size, radius, fill);
        if (outline is { } line) c.RRectOutline(pad, pad, pad + size, pad + size, radius, width, line);
        // The border covers the shadow's padding, the corner and 4 pixels more: radius 24 gives
        // 28, or 36 with a shadow. A stretchable middle remains only while size is greater than 2
        // * (radius + 4), here 56.
        var b = radius + pad + 4;
        return (c.Snapshot(), [b, b, b, b]);
    }

    /// <summary>A pill: its ends half circles; the nine-slice keeps a few pixels of middle each way, so any height stretches.</summary>
    public static (Picture, int[]) Pill(int width, int height, SKColor fill)
    {
        using var c = new Canvas(width, height);
        c.RRect(0, 0, width, height, height / 2.0, fill);
        // The first and third borders take in the whole half circle, the other two stop 2 pixels
        // short of the middle. A height of 40 gives 20, 18, 20, 18 and leaves 4 rows to stretch;
        // the width must exceed the height to leave any columns.
        var b = height / 2 - 2;
        return (c.Snapshot(), [b + 2, b, b + 2, b]);
    }

    public static Picture Spinner(int size = 96)
    {
        using var c = new Canvas(size, size);
        double w = size / 12.0, r = size * 0.36, cx = size / 2.0;
        for (var i = 0; i < 8; i++)
        {
            // Starts at the top and goes clockwise in steps of 45 degrees, since y runs down. From
            // first to last the dots grow from 0.7 to 1.2 of w and go from a quarter opaque to
            // fully opaque.
            var a = (-90 + i * 45) * Math.PI / 180;
            c.Circle(cx + r * Math.Cos(a), cx + r * Math.Sin(a), w * (0.7 + 0.5 * i / 7.0), Colours.Alpha(White, 0.25 + 0.75 * (i / 7.0)));
        }
        return c.Snapshot();
    }

    /// <summary>The standard character: a head and shoulders on a pale disc.</summary>
    public Picture AvatarDefault(int size = 200)
    {
        using var c = new Canvas(size, size);
        var half = size / 2.0;
        c.Circle(half, half, half - 1, palette["searchBarColor"]);
        var tone = Colours.Lighten(palette.Footer, 0.15);
        c.Circle(half, size * 0.4, size * 0.19, tone);
        using var builder = new SKPathBuilder();
        builder.AddCircle((float)half, (float)half, (float)(half - 1));
        using var disc = builder.Detach();
        // The shoulders are an ellipse centred just below the canvas, at 204 for a size of 200.
        // The clip cuts them to the disc's edge, and without it they would spill into the
        // transparent corners.
        using (c.Within(disc)) c.Ellipse(half, size * 1.02, size * 0.36, size * 0.36 / 1.05, tone);
        return c.Snapshot();
    }

    public static Picture Frame(int size = 200)
    {
        using var c = new Canvas(size, size);
        c.Ring(size / 2.0, size / 2.0, size / 2.0 - 5, 8, White);
        return c.Snapshot();
    }

    public Picture Coin(int s = 64)
    {
        using var c = new Canvas(s, s);
        // The darker disc shows as a rim under the coin. Its shift of 1.5 pixels does not scale,
        // so below a size of 38 the rim would run off the canvas.
        c.Circle(s / 2.0, s / 2.0 + 1.5, s * 0.46, palette["colorPrimaryRollover"]);
        c.Circle(s / 2.0, s / 2.0, s * 0.46, palette.ShopPrice);
        c.Circle(s / 2.0, s / 2.0, s * 0.34, Palette.Yellow);
        c.Star(s / 2.0, s * 0.52, s * 0.2, s * 0.09, palette.ShopPrice, roundBy: s * 0.015);
        return c.Snapshot();
    }

    public Picture ExpStar(int s = 64)
    {
        using var c = new Canvas(s, s);
        c.Circle(s / 2.0, s / 2.0 + 1.5, s * 0.46, Colours.Darken(palette.Settings, 0.2));
        c.Circle(s / 2.0, s / 2.0, s * 0.46, palette.Settings);
        c.Star(s / 2.0, s * 0.53, s * 0.3, s * 0.14, Palette.Yellow, roundBy: s * 0.02);
        return c.Snapshot();
    }

    public Picture BadgeDot(int size = 48)
    {
        using var c = new Canvas(size, size);
        c.Circle(size / 2.0, size / 2.0, size / 2.0 - 1, White);
        c.Circle(size / 2.0, size / 2.0, size / 2.0 - 5, palette.Cancel);
        c.Circle(size / 2.0 - size * 0.1, size / 2.0 - size * 0.12, size * 0.09, Colours.Alpha(White, 0.55));
        return c.Snapshot();
    }

    public Picture LockBadge(int size = 96)
    {
        using var c = new Canvas(size, size);
        c.Circle(size / 2.0, size / 2.0, size / 2.0 - 1, Colours.Alpha(Ink, 0.78));
        Glyphs.Lock(c, size * 0.2, size * 0.18, size * 0.6, White);
        return c.Snapshot();
    }

    /// <summary>The tenant's logo: a Q, a T and a V in thick round strokes of the three brand colours.</summary>
    public Picture Logo(int w = 360, int h = 120, SKColor? colour = null)
    {
        using var c = new Canvas(w, h);
        var col = colour ?? palette.Primary;
        // The letters' advances of 1.1, 0.95 and 0.9 add up to 2.95 s, so starting from a width of
        // 3 s centres them closely. Strokes are inset by lw / 2 below to keep their thickness
        // inside each letter's box.
        double s = h * 0.62, lw = s / 6, y0 = (h - s) / 2, x = (w - s * 3.0) / 2;
        c.Ring(x + s / 2, y0 + s / 2, s / 2 - lw / 2, lw, col);
        c.Line(x + s * 0.62, y0 + s * 0.66, x + s * 0.92, y0 + s * 0.98, lw, col);
        x += s * 1.1;
        c.Line(x + lw / 2, y0 + lw / 2, x + s * 0.8 - lw / 2, y0 + lw / 2, lw, palette.Secondary);
        c.Line(x + s * 0.4, y0 + lw / 2, x + s * 0.4, y0 + s - lw / 2, lw, palette.Secondary);
        x += s * 0.95;
        c.Polyline([(x + lw / 2, y0 + lw / 2), (x + s * 0.45, y0 + s - lw / 2), (x + s * 0.9 - lw / 2, y0 + lw / 2)], lw, palette.Settings);
        return c.Snapshot();
    }
}
