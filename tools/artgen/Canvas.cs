/*
 * Wraps a Skia surface for drawing simple shapes and turns it to and from a Picture, the plain
 * byte array that the art is passed around in. A canvas starts blank, filled or from a Picture;
 * shapes are drawn in call order, each over the last, and Snapshot copies the result out. Every
 * shape method makes its paint through Fill or Stroke and disposes it after use, so no style
 * carries over from one call to the next. What does carry over is the clip set by Within. The
 * canvas owns its surface and must be disposed, after the last Snapshot.
 */
using System.Runtime.InteropServices;
using SkiaSharp;

namespace ArtGen;

/// <summary>
/// A transparent drawing surface with the few shapes the interface art is made of, every one anti-aliased, strokes
/// with round caps and joins. Coordinates are pixels from the top left; angles are degrees, 0 to the right, growing
/// clockwise on screen. Erasing shapes cut their cover out of what is drawn (holes in a glyph).
/// </summary>
internal sealed class Canvas : IDisposable
{
    private readonly SKSurface surface;

    public Canvas(int width, int height, SKColor? fill = null)
    {
        Width = width;
        Height = height;
        // Four bytes per pixel in the order red, green, blue, alpha, with colours not multiplied
        // by alpha. This is the layout of Picture.Rgba, so pixels can be copied both ways without
        // conversion.
        surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        surface.Canvas.Clear(fill ?? SKColors.Transparent);
    }

    /// <summary>A canvas that starts as the picture.</summary>
    public Canvas(Picture start) : this(start.Width, start.Height)
    {
        using var pixels = surface.PeekPixels();
        // Overwrites the cleared pixels as raw bytes, with no blending. Rgba must hold width x
        // height x 4 bytes, rows without padding.
        Marshal.Copy(start.Rgba, 0, pixels.GetPixels(), start.Rgba.Length);
    }

    public int Width { get; }
    public int Height { get; }
    /// <summary>
    /// Gives direct access to Skia for drawing that has no method here; usable only until Dispose.
    /// </summary>
    public SKCanvas Sk => surface.Canvas;

    public Picture Snapshot()
    {
        // Finishes pending drawing before the pixels are read. The bytes then go into a new array,
        // so drawing on afterwards does not alter the Picture returned.
        surface.Flush();
        using var pixels = surface.PeekPixels();
        var rgba = new byte[Width * Height * 4];
        Marshal.Copy(pixels.GetPixels(), rgba, 0, rgba.Length);
        return new Picture(Width, Height, rgba);
    }

    public void Dispose() => surface.Dispose();

    /// <summary>
    /// For erasing, DstOut scales down what is already there by the cover of the new shape. The
    /// paint is then solid black whatever colour was passed, so even a translucent colour cuts a
    /// full hole, with soft edges from the anti-aliasing. The caller disposes the paint.
    /// </summary>
    private static SKPaint Fill(SKColor colour, bool erase) => new()
    {
        IsAntialias = true, Style = SKPaintStyle.Fill, Color = erase ? SKColors.Black : colour,
        BlendMode = erase ? SKBlendMode.DstOut : SKBlendMode.SrcOver,
    };

    private static SKPaint Stroke(SKColor colour, double width, bool erase = false)
    {
        var paint = Fill(colour, erase);
        paint.Style = SKPaintStyle.Stroke;
        paint.StrokeWidth = (float)width;
        paint.StrokeCap = SKStrokeCap.Round;
        paint.StrokeJoin = SKStrokeJoin.Round;
        return paint;
    }

    /// <summary>
    /// Takes two corners, not a corner and a size, as SKRect does.
    /// </summary>
    private static SKRect Box(double x0, double y0, double x1, double y1) => new((float)x0, (float)y0, (float)x1, (float)y1);

    public void Path(SKPath path, SKColor colour, bool erase = false)
    {
        using var paint = Fill(colour, erase);
        Sk.DrawPath(path, paint);
    }

    public void StrokePath(SKPath path, double width, SKColor colour, bool erase = false)
    {
        using var paint = Stroke(colour, width, erase);
        Sk.DrawPath(path, paint);
    }

    public void Circle(double cx, double cy, double r, SKColor colour, bool erase = false)
    {
        using var paint = Fill(colour, erase);
        Sk.DrawCircle((float)cx, (float)cy, (float)r, paint);
    }

    public void Circle((double X, double Y) centre, double r, SKColor colour, bool erase = false) =>
        Circle(centre.X, centre.Y, r, colour, erase);

    public void Line((double X, double Y) a, (double X, double Y) b, double width, SKColor colour, bool erase = false) =>
        Line(a.X, a.Y, b.X, b.Y, width, colour, erase);

    public void RRect((double X, double Y) a, (double X, double Y) b, double radius, SKColor colour, bool erase = false) =>
        RRect(a.X, a.Y, b.X, b.Y, radius, colour, erase);

    public void RRectOutline((double X, double Y) a, (double X, double Y) b, double radius, double width, SKColor colour) =>
        RRectOutline(a.X, a.Y, b.X, b.Y, radius, width, colour);

    /// <summary>A ring of the width centred on the circle of radius r.</summary>
    public void Ring(double cx, double cy, double r, double width, SKColor colour)
    {
        // Half the width falls on either side of r: radius 18 with width 6 covers 15 to 21.
        using var paint = Stroke(colour, width);
        Sk.DrawCircle((float)cx, (float)cy, (float)r, paint);
    }

    public void Ellipse(double cx, double cy, double rx, double ry, SKColor colour, bool erase = false)
    {
        using var paint = Fill(colour, erase);
        Sk.DrawOval((float)cx, (float)cy, (float)rx, (float)ry, paint);
    }

    public void RRect(double x0, double y0, double x1, double y1, double radius, SKColor colour, bool erase = false)
    {
        // Limits the radius to half the shorter side, so a generous value gives a pill: a 44 x 20
        // rectangle asked for radius 30 gets 10.
        radius = Math.Min(radius, Math.Min((x1 - x0) / 2, (y1 - y0) / 2));
        using var paint = Fill(colour, erase);
        Sk.DrawRoundRect(Box(x0, y0, x1, y1), (float)radius, (float)radius, paint);
    }

    /// <summary>The rounded rectangle's outline, the width of it inside the rectangle.</summary>
    public void RRectOutline(double x0, double y0, double x1, double y1, double radius, double width, SKColor colour)
    {
        radius = Math.Min(radius, Math.Min((x1 - x0) / 2, (y1 - y0) / 2));
        // A stroke is centred on its path, so the path moves in by half the width and its radius
        // shrinks by as much. With radius 10 and width 4 the path lies 2 inside with radius 8, and
        // the outer edge comes back to radius 10. The radius stops at 0 when the stroke is thicker
        // than the corner allows.
        var h = width / 2;
        var r = Math.Max(0, radius - h);
        using var paint = Stroke(colour, width);
        Sk.DrawRoundRect(Box(x0 + h, y0 + h, x1 - h, y1 - h), (float)r, (float)r, paint);
    }

    public void Line(double ax, double ay, double bx, double by, double width, SKColor colour, bool erase = false)
    {
        using var paint = Stroke(colour, width, erase);
        Sk.DrawLine((float)ax, (float)ay, (float)bx, (float)by, paint);
    }

    public void Polyline(IReadOnlyList<(double X, double Y)> points, double width, SKColor colour, bool closed = false)
    {
        using var path = Through(points, closed);
        StrokePath(path, width, colour);
    }

    public void Arc(double cx, double cy, double r, double from, double to, double width, SKColor colour)
    {
        using var builder = new SKPathBuilder();
        // Skia wants a start and a sweep, not an end angle, hence to - from. From 270 to 360
        // sweeps 90 clockwise; a to below from runs anticlockwise.
        builder.AddArc(Box(cx - r, cy - r, cx + r, cy + r), (float)from, (float)(to - from));
        using var path = builder.Detach();
        StrokePath(path, width, colour);
    }

    /// <summary>A filled polygon; roundBy grows it by that much all round, which rounds its corners.</summary>
    public void Polygon(IReadOnlyList<(double X, double Y)> points, SKColor colour, bool erase = false, double roundBy = 0)
    {
        using var path = Through(points, closed: true);
        Path(path, colour, erase);
        // The stroke is centred on the edge, so it takes twice roundBy to grow the shape by
        // roundBy. Its inner half lies on the fill and goes unnoticed when the colour is opaque.
        if (roundBy > 0) StrokePath(path, roundBy * 2, colour, erase);
    }

    public void Star(double cx, double cy, double rOut, double rIn, SKColor colour, int points = 5, double rotation = -90, double roundBy = 0) =>
        Polygon(StarPoints(cx, cy, rOut, rIn, points, rotation), colour, roundBy: roundBy);

    /// <summary>
    /// Gives points x 2 corners, tips at the even indexes and notches at the odd ones, evenly
    /// spaced round the centre. A rotation of -90 puts the first tip straight up; with five points
    /// the next corner is a notch at -54 degrees, then a tip at -18.
    /// </summary>
    public static (double X, double Y)[] StarPoints(double cx, double cy, double rOut, double rIn, int points = 5, double rotation = -90) =>
        Enumerable.Range(0, points * 2).Select(i =>
        {
            var r = i % 2 == 0 ? rOut : rIn;
            var a = (rotation + i * 180.0 / points) * Math.PI / 180;
            return (cx + r * Math.Cos(a), cy + r * Math.Sin(a));
        }).ToArray();

    /// <summary>A drop shadow: faint rounded rectangles stacked from spread pixels out to the rectangle itself.</summary>
    public void SoftShadow(double x0, double y0, double x1, double y1, double radius, int spread, SKColor colour)
    {
        // At least one step, so a spread of 0 draws the rectangle once at full strength and does
        // not divide by zero.
        var steps = Math.Max(1, spread);
        // Each layer gets an equal part of the alpha, so alpha 80 with spread 8 gives layers of
        // 10. The layers are nested: the outer rim is covered by one and the rectangle itself by
        // all of them. An alpha of half the spread or less rounds to 0, and no shadow appears.
        var faint = colour.WithAlpha((byte)Math.Round(colour.Alpha / (double)steps));
        for (var i = 0; i < steps; i++)
        {
            var e = spread - i;
            RRect(x0 - e, y0 - e, x1 + e, y1 + e, radius + e, faint);
        }
    }

    /// <summary>Draws what follows inside the clip only (intersecting a shape with a half-plane or another shape).</summary>
    public Clip Within(SKRect rect)
    {
        // Save keeps the state without the new clip. Nothing in this method restores it; the
        // canvas goes to the returned Clip, so hold on to that for as long as the clip should
        // last. Clips intersect, so one set inside another can only narrow it.
        Sk.Save();
        Sk.ClipRect(rect, SKClipOperation.Intersect, antialias: true);
        return new Clip(Sk);
    }

    public Clip Within(SKPath path)
    {
        Sk.Save();
        Sk.ClipPath(path, SKClipOperation.Intersect, antialias: true);
        return new Clip(Sk);
    }

    public Clip Within(double x0, double y0, double x1, double y1) => Within(Box(x0, y0, x1, y1));

    /// <summary>Lays the picture over what is drawn, its top left at (x, y).</summary>
    public void Paste(Picture picture, double x, double y, double width = 0, double height = 0)
    {
        var info = new SKImageInfo(picture.Width, picture.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        Marshal.Copy(picture.Rgba, 0, bitmap.GetPixels(), picture.Rgba.Length);
        using var image = SKImage.FromBitmap(bitmap);
        // Width and height default separately to the picture's own size, so giving just one of
        // them stretches the picture instead of scaling it in proportion.
        var dest = Box(x, y, x + (width > 0 ? width : picture.Width), y + (height > 0 ? height : picture.Height));
        Sk.DrawImage(image, dest, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
    }

    /// <summary>
    /// Detach hands the finished path over to the caller, who has to dispose it; the builder is
    /// disposed here.
    /// </summary>
    private static SKPath Through(IReadOnlyList<(double X, double Y)> points, bool closed)
    {
        using var builder = new SKPathBuilder();
        builder.AddPoly(points.Select(p => new SKPoint((float)p.X, (float)p.Y)).ToArray(), closed);
        return builder.Detach();
    }
}
