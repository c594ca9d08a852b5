/*
 * Paints the full-screen pictures pixel by pixel or on a Canvas, and hands each back as a Picture.
 * Wallpaper derives two tints from a palette colour and gives them to Pattern, which draws one
 * small tile and repeats it over the screen, or goes to Sunburst, which computes the whole screen.
 * The brand pictures build on one another: Splash starts from BrandBackdrop, which starts from
 * Wallpaper. Loading stands apart and lays translucent discs on a Gradient.
 */
using SkiaSharp;

namespace ArtGen;

/// <summary>
/// The full-screen pictures (540 x 960): the wallpapers of the shop (a small tile repeated, or the sunburst), the
/// brands' backdrops, the splash scenes and the loading screen's soft gradient.
/// </summary>
internal sealed class Backgrounds(Palette palette, Pieces pieces)
{
    /// <summary>
    /// Gradient, Sunburst and the tiling fill exactly this size, and the glow, card and logo are
    /// placed in proportion to it; the discs in Loading have fixed coordinates.
    /// </summary>
    public const int Width = 540, Height = 960;

    /// <summary>The shop's wallpapers: item name, pattern, colour key.</summary>
    public static readonly (string Name, string Kind, string Key)[] Wallpapers =
    [
        ("wallpaper_qtv_triangles", "triangles", "colorSecondary"),
        ("wallpaper_qtv_artdeco", "artdeco", "colorShopPrice"),
        ("wallpaper_qtv_hive", "hive", "yellow"),
        ("wallpaper_qtv_boxy", "boxy", "colorSettings"),
        ("wallpaper_qtv_scales", "scales", "blue"),
        ("wallpaper_qtv_zigzaglines", "zigzaglines", "colorPrimary"),
        ("wallpaper_qtv_cubes", "cubes", "colorSecondary"),
        ("wallpaper_qtv_squares", "squares", "pink"),
        ("wallpaper_qtv_knots", "knots", "green"),
        ("wallpaper_qtv_crosshatch", "crosshatch", "footer"),
        ("wallpaper_qtv_candystripes", "candystripes", "colorCancelButton"),
        ("wallpaper_qtv_sunburst", "sunburst", "colorShopPrice"),
        ("wallpaper_qtv_halvora", "halvora", "halvora"),
        ("wallpaper_qtv_pellicor", "pellicor", "pellicor"),
    ];

    /// <summary>A wallpaper in pale tints of the key's colour.</summary>
    public Picture Wallpaper(string kind, string key) =>
        Pattern(kind, Colours.Lighten(palette[key], 0.86), Colours.Lighten(palette[key], 0.62));

    /// <summary>A brand's full-screen background: its pattern under a soft glow.</summary>
    public Picture BrandBackdrop(string key, string kind)
    {
        // Wallpaper takes the kind first and this method the key first. Both are strings, so the
        // compiler will not notice if they are swapped.
        using var c = new Canvas(Wallpaper(kind, key));
        // The smaller disc lies inside the larger with the same centre, so the white adds up to
        // about 0.58 cover in the middle (1 - 0.65 x 0.65) and 0.35 in the outer ring.
        c.Circle(Width * 0.5, Height * 0.36, 210, Colours.Alpha(Palette.White, 0.35));
        c.Circle(Width * 0.5, Height * 0.36, 150, Colours.Alpha(Palette.White, 0.35));
        return c.Snapshot();
    }

    /// <summary>The backdrop with the logo on a white card, in the logo colour given.</summary>
    public Picture Splash(string key, string kind, SKColor logoColour)
    {
        using var c = new Canvas(BrandBackdrop(key, kind));
        // The card is 400 x 180 round the same centre as the glow, which leaves the 360 x 120 logo
        // a margin of about 20 at the sides and 30 above and below.
        c.RRect(Width / 2.0 - 200, Height * 0.36 - 90, Width / 2.0 + 200, Height * 0.36 + 90, Pieces.Radius * 2, Colours.Alpha(Palette.White, 0.92));
        // Cast to whole pixels, (90, 285), so that the logo is not blurred by being laid between
        // pixels.
        c.Paste(pieces.Logo(360, 120, logoColour), (int)(Width / 2.0 - 180), (int)(Height * 0.36 - 60));
        return c.Snapshot();
    }

    public Picture Loading()
    {
        // The gradient must be there first, as the discs are translucent and take their look from
        // it. Some discs reach past the edge, such as the one at x 480 with radius 160, and are
        // cut off there.
        using var c = new Canvas(Gradient(Colours.Lighten(palette.Settings, 0.82), Colours.Lighten(palette.Secondary, 0.8)));
        c.Circle(80, 140, 120, Colours.Alpha(Palette.White, 0.3));
        c.Circle(480, 300, 160, Colours.Alpha(Palette.White, 0.22));
        c.Circle(120, 760, 190, Colours.Alpha(Palette.White, 0.2));
        c.Circle(470, 880, 110, Colours.Alpha(Colours.Lighten(palette.Primary, 0.7), 0.35));
        return c.Snapshot();
    }

    private static Picture Gradient(SKColor top, SKColor bottom)
    {
        var picture = Picture.Blank(Width, Height);
        for (var y = 0; y < Height; y++)
        {
            // Divided by Height - 1, so row 0 is exactly top and row 959 exactly bottom. The
            // colour depends on y only and is mixed once per row.
            var c = Colours.Mix(top, bottom, y / (Height - 1.0));
            for (var x = 0; x < Width; x++)
            {
                var i = (y * Width + x) * 4;
                (picture.Rgba[i], picture.Rgba[i + 1], picture.Rgba[i + 2], picture.Rgba[i + 3]) = (c.Red, c.Green, c.Blue, 255);
            }
        }
        return picture;
    }

    /// <summary>Calls draw(dx, dy) for the nine offsets of the tile, so a shape crossing an edge wraps round.</summary>
    private static void Wrapped(Canvas c, Action<double, double> draw)
    {
        foreach (var dx in new double[] { -c.Width, 0, c.Width })
        foreach (var dy in new double[] { -c.Height, 0, c.Height })
            draw(dx, dy);
    }

    /// <summary>
    /// Draws one tile in the ground colour bg and the motif colour m, then repeats it over the
    /// screen. A motif that crosses an edge has to continue on the opposite side or the seams show,
    /// so those cases go through Wrapped or run their lines past both edges at matching heights.
    /// </summary>
    private static Picture Pattern(string kind, SKColor bg, SKColor m)
    {
        if (kind == "sunburst") return Sunburst(bg, m);
        // The sizes follow from the motifs. A cube of radius 60 is 2 x 60 x 0.866, about 104,
        // wide, and rows are 90 apart with every second one shifted by half a cube, so the pattern
        // repeats after 180. A new kind that needs a tile other than 80 x 80 needs an entry here
        // as well as a case below.
        var (w, h) = kind switch { "triangles" => (90, 78), "hive" => (84, 145), "cubes" => (104, 180), "scales" => (80, 60), _ => (80, 80) };
        using var c = new Canvas(w, h, bg);
        // A second motif tone, 0.55 of the way from the ground to m and so fainter than m.
        var m2 = Colours.Mix(bg, m, 0.55);
        const double lw = 7;
        switch (kind)
        {
            case "triangles":
                c.Polygon([(22.5, 16), (42, 58), (3, 58)], m, roundBy: 5);
                c.Polygon([(67.5, 62), (87, 20), (48, 20)], m2, roundBy: 5);
                break;
            case "artdeco":
                Wrapped(c, (dx, dy) =>
                {
                    var radii = new[] { 36, 26, 16 };
                    for (var k = 0; k < radii.Length; k++)
                        foreach (var (ox, oy) in new[] { (40, 40), (0, 0), (80, 0) })
                            c.Ring(dx + ox, dy + oy, radii[k], 5, k % 2 == 0 ? m : m2);
                });
                break;
            case "hive":
                Wrapped(c, (dx, dy) =>
                {
                    foreach (var (cx, cy) in new[] { (0.0, 0.0), (42, 72.5), (84, 0), (0, 145), (84, 145) })
                        c.Polyline(Enumerable.Range(0, 6).Select(i => (dx + cx + 26 * Math.Cos(i * Math.PI / 3), dy + cy + 26 * Math.Sin(i * Math.PI / 3))).ToArray(), lw, m, closed: true);
                });
                break;
            case "boxy":
                c.RRect(12, 12, 68, 68, 14, m);
                // Painting the ground colour over the middle leaves a frame 16 wide. The motif
                // keeps clear of the edges and needs no wrapping.
                c.RRect(28, 28, 52, 52, 7, bg);
                break;
            case "scales":
                Wrapped(c, (dx, dy) =>
                {
                    // Angles grow clockwise on screen, so 0 to 180 is the lower half of the
                    // circle. The row at y 30 is shifted by half a tile, which makes the scales
                    // overlap.
                    foreach (var (cx, cy) in new[] { (0, 0), (80, 0), (40, 30), (0, 60), (80, 60) }) c.Arc(dx + cx, dy + cy, 30, 0, 180, 6, m);
                });
                break;
            case "zigzaglines":
                foreach (var (yy, col) in new[] { (20, m), (60, m2) })
                    c.Polyline([(-20, yy + 12), (0, yy - 12), (20, yy + 12), (40, yy - 12), (60, yy + 12), (80, yy - 12), (100, yy + 12)], lw, col);
                break;
            case "cubes":
                Wrapped(c, (dx, dy) =>
                {
                    foreach (var (cx, cy) in new[] { (0, 0), (104, 0), (52, 90), (0, 180), (104, 180) }) Cube(c, dx + cx, dy + cy, 60, m, m2);
                });
                break;
            case "squares":
                c.RRect(6, 6, 34, 34, 6, m);
                c.RRect(46, 46, 74, 74, 6, m2);
                break;
            case "knots":
                Wrapped(c, (dx, dy) =>
                {
                    c.Ring(dx + 28, dy + 40, 18, 6, m);
                    c.Ring(dx + 52, dy + 40, 18, 6, m2);
                    c.Ring(dx + 68, dy, 14, 5, m2);
                });
                break;
            case "crosshatch":
                Wrapped(c, (dx, dy) =>
                {
                    // The lines run 10 past the corners so that their round caps do not show at
                    // the seams.
                    c.Line(dx - 10, dy - 10, dx + 90, dy + 90, 5, m);
                    c.Line(dx + 90, dy - 10, dx - 10, dy + 90, 5, m2);
                });
                break;
            case "candystripes":
                Wrapped(c, (dx, dy) =>
                {
                    c.Line(dx - 10, dy + 90, dx + 90, dy - 10, 22, m);
                    c.Line(dx - 50, dy + 50, dx + 50, dy - 50, 8, m2);
                    c.Line(dx + 30, dy + 130, dx + 130, dy + 30, 8, m2);
                });
                break;
            case "halvora":
                Wrapped(c, (dx, dy) =>
                {
                    c.Ellipse(dx + 24, dy + 26, 14, 8, m);
                    c.Ellipse(dx + 62, dy + 64, 14, 8, m2);
                    // Lines in the ground colour split each ellipse along its length, so they must
                    // follow the ellipses.
                    c.Line(dx + 10, dy + 26, dx + 38, dy + 26, 3, bg);
                    c.Line(dx + 48, dy + 64, dx + 76, dy + 64, 3, bg);
                });
                break;
            case "pellicor":
                foreach (var (yy, col) in new[] { (22, m), (62, m2) })
                    c.Polyline(Enumerable.Range(0, 17).Select(i => -10 + i * 6).Select(x => ((double)x, yy + 9 * Math.Sin(x / 80.0 * 2 * Math.PI))).ToArray(), lw, col);
                break;
            default:
                // The size table gives an unknown kind the default tile, so it is only here that a
                // wrong name is caught.
                throw new ArgumentException("no such wallpaper pattern: " + kind);
        }
        return c.Snapshot().Tiled(Width, Height);
    }

    /// <summary>
    /// Three rhombs that share the centre: a light top, a left side in m2 and a right side in m.
    /// 0.866 is the cosine of 30 degrees, which makes the outline a regular hexagon standing on a
    /// corner.
    /// </summary>
    private static void Cube(Canvas c, double cx, double cy, double r, SKColor m, SKColor m2)
    {
        var k = r * 0.866;
        c.Polygon([(cx, cy - r), (cx + k, cy - r / 2), (cx, cy), (cx - k, cy - r / 2)], Colours.Lighten(m, 0.45));
        c.Polygon([(cx - k, cy - r / 2), (cx, cy), (cx, cy + r), (cx - k, cy + r / 2)], m2);
        c.Polygon([(cx, cy), (cx + k, cy - r / 2), (cx + k, cy + r / 2), (cx, cy + r)], m);
    }

    /// <summary>Sixteen rays of the motif colour round a point above the middle, fading out near it.</summary>
    private static Picture Sunburst(SKColor bg, SKColor m)
    {
        const int rays = 16;
        double cx = Width / 2.0, cy = Height * 0.42;
        var picture = Picture.Blank(Width, Height);
        for (var y = 0; y < Height; y++)
        for (var x = 0; x < Width; x++)
        {
            // The angle counted in sectors, 32 to the full circle, from -16 to 16. Even sectors
            // are rays and odd ones ground, which gives the sixteen rays.
            var a = Math.Atan2(y - cy, x - cx) / (2 * Math.PI) * rays * 2;
            var f = a - Math.Floor(a);
            var dist = Math.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
            // Twice the distance in pixels, along the arc, to the nearest sector border. Below 1
            // the pixel is within half a pixel of the border and is blended. At distance 200 a
            // sector is 39.3 wide; f = 0.005 is then 0.196 pixels away, edge is 0.39, and a ray
            // pixel gets t = 0.70 instead of 1.
            var edge = Math.Min(f, 1 - f) * dist * (2 * Math.PI / rays / 2) * 2;
            double t = (int)Math.Floor(a) % 2 == 0 ? 1 : 0;
            if (edge is > 0 and < 1) t = 0.5 + (t - 0.5) * edge;
            // Within 40 pixels of the centre the rays fade into the ground, where they would be
            // too narrow to draw cleanly.
            t *= Math.Min(1, dist / 40);
            var i = (y * Width + x) * 4;
            picture.Rgba[i] = (byte)(bg.Red + (m.Red - bg.Red) * t);
            picture.Rgba[i + 1] = (byte)(bg.Green + (m.Green - bg.Green) * t);
            picture.Rgba[i + 2] = (byte)(bg.Blue + (m.Blue - bg.Blue) * t);
            picture.Rgba[i + 3] = 255;
        }
        return picture;
    }
}
