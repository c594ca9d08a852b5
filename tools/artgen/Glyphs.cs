/*
 * Draws the icons as static methods that keep no state: each one turns fractions of its box into
 * canvas coordinates and passes strokes, filled shapes and erased shapes to the Canvas. The public
 * methods have the signature of the Glyph delegate, so a table can pair a name with an icon and
 * hand it on to be drawn. Calls within an icon run in painting order: an erasing call cuts only
 * what is already there, and a later fill can cover the hole again. Clips from Within end with
 * their using block, so they limit just the shapes drawn inside it.
 */
using SkiaSharp;

namespace ArtGen;

/// <summary>
/// The icon set: each draws into a square box (x, y, s) in one colour, the line weight s / 12 (a quarter more for
/// the bold marks), holes cut out of the shape rather than painted over it, so an icon sits on any background.
/// </summary>
internal static class Glyphs
{
    /// <summary>
    /// The returned function captures the box, so an icon is written in fractions from 0 to 1 with
    /// y growing downwards. For a box at x = 18 with s = 60, fx = 0.5 gives 48. Lengths such as
    /// radii and line widths do not pass through it and must be multiplied by s on their own.
    /// </summary>
    private static Func<double, double, (double X, double Y)> Unit(double x, double y, double s) => (fx, fy) => (x + fx * s, y + fy * s);

    /// <summary>
    /// Turns the four corners round the centre (cx, cy) and returns them in order along the edge,
    /// so they can go straight into Polygon. As y grows downwards, positive degrees turn clockwise:
    /// at 90 degrees the corner up and left of the centre moves to up and right.
    /// </summary>
    private static (double X, double Y)[] RotatedRect(double cx, double cy, double w, double h, double degrees)
    {
        var a = degrees * Math.PI / 180;
        double ca = Math.Cos(a), sa = Math.Sin(a);
        return new[] { (-w / 2, -h / 2), (w / 2, -h / 2), (w / 2, h / 2), (-w / 2, h / 2) }
            .Select(d => (cx + d.Item1 * ca - d.Item2 * sa, cy + d.Item1 * sa + d.Item2 * ca)).ToArray();
    }

    /// <summary>
    /// The tip lies at 0.66 and the open ends at 0.38, so the mark is nearly centred at 0.52.
    /// ChevronLeft mirrors these numbers round 0.5 (0.38 becomes 0.62, 0.66 becomes 0.34); change
    /// both together to keep them a pair.
    /// </summary>
    public static void ChevronRight(Canvas c, double x, double y, double s, SKColor col)
    {
        var p = Unit(x, y, s);
        c.Polyline([p(0.38, 0.22), p(0.66, 0.5), p(0.38, 0.78)], s / 12 * 1.25, col);
    }

    public static void ChevronLeft(Canvas c, double x, double y, double s, SKColor col)
    {
        var p = Unit(x, y, s);
        c.Polyline([p(0.62, 0.22), p(0.34, 0.5), p(0.62, 0.78)], s / 12 * 1.25, col);
    }

    /// <summary>
    /// The shaft stops at 0.76, just short of the head's tip at 0.77, so its end is hidden under
    /// the head and does not stick out below the point. BackArrow does the same with 0.24 and 0.23.
    /// </summary>
    public static void ArrowDown(Canvas c, double x, double y, double s, SKColor col)
    {
        var p = Unit(x, y, s);
        c.Line(p(0.5, 0.2), p(0.5, 0.76), s / 12, col);
        c.Polyline([p(0.28, 0.55), p(0.5, 0.77), p(0.72, 0.55)], s / 12, col);
    }

    public static void BackArrow(Canvas c, double x, double y, double s, SKColor col)
    {
        var p = Unit(x, y, s);
        c.Line(p(0.24, 0.5), p(0.76, 0.5), s / 12, col);
        c.Polyline([p(0.46, 0.27), p(0.23, 0.5), p(0.46, 0.73)], s / 12, col);
    }

    /// <summary>
    /// The handle follows the box's diagonal, as the ring's centre does. A circle of radius 0.22
    /// round 0.44 crosses that diagonal at about 0.596, so a handle from 0.61 starts at the rim and
    /// leaves the lens open.
    /// </summary>
    public static void Search(Canvas c, double x, double y, double s, SKColor col)
    {
        var p = Unit(x, y, s);
        var (cx, cy) = p(0.44, 0.44);
        c.Ring(cx, cy, s * 0.22, s / 12, col);
        c.Line(p(0.61, 0.61), p(0.78, 0.78), s / 12 * 1.4, col);
    }

    public static void Plus(Canvas c, double x, double y, double s, SKColor col)
    {
        var p = Unit(x, y, s);
        c.Line(p(0.5, 0.24), p(0.5, 0.76), s / 12 * 1.25, col);
        c.Line(p(0.24, 0.5), p(0.76, 0.5), s / 12 * 1.25, col);
    }

    public static void Minus(Canvas c, double x, double y, double s, SKColor col)
    {
        var p = Unit(x, y, s);
        c.Line(p(0.24, 0.5), p(0.76, 0.5), s / 12 * 1.25, col);
    }

    public static void Check(Canvas c, double x, double y, double s, SKColor col)
    {
        var p = Unit(x, y, s);
        c.Polyline([p(0.24, 0.52), p(0.43, 0.71), p(0.77, 0.31)], s / 12 * 1.25, col);
    }

    public static void Cross(Canvas c, double x, double y, double s, SKColor col)
    {
        var p = Unit(x, y, s);
        c.Line(p(0.29, 0.29), p(0.71, 0.71), s / 12 * 1.25, col);
        c.Line(p(0.71, 0.29), p(0.29, 0.71), s / 12 * 1.25, col);
    }

    /// <summary>
    /// The shackle is the upper half of a circle, from 180 to 360 degrees. With radius 0.15 round
    /// 0.5 it ends at 0.35 and 0.65, which is where the two straight legs go down. They reach 0.5,
    /// past the body's top edge at 0.46, so no gap shows.
    /// </summary>
    public static void Lock(Canvas c, double x, double y, double s, SKColor col)
    {
        var p = Unit(x, y, s);
        var w = s / 12;
        var (cx, cy) = p(0.5, 0.42);
        c.Arc(cx, cy, s * 0.15, 180, 360, w, col);
        c.Line(p(0.35, 0.42), p(0.35, 0.5), w, col);
        c.Line(p(0.65, 0.42), p(0.65, 0.5), w, col);
        c.RRect(p(0.25, 0.46), p(0.75, 0.8), s * 0.08, col);
        var (kx, ky) = p(0.5, 0.6);
        // The keyhole has to come after the body, because erasing cuts only what has been drawn so
        // far.
        c.Circle(kx, ky, s * 0.055, col, erase: true);
        c.Line(kx, ky, kx, ky + s * 0.1, s * 0.05, col, erase: true);
    }

    public static void Star(Canvas c, double x, double y, double s, SKColor col) =>
        c.Star(x + s * 0.5, y + s * 0.53, s * 0.38, s * 0.17, col, roundBy: s * 0.03);

    /// <summary>
    /// The lobes overlap by 0.02 in the middle (0.34 + 0.17 against 0.66 - 0.17). At height 0.48
    /// the left lobe's edge is at 0.19, so the polygon's corner at 0.186 carries the outline on
    /// without a step; moving a lobe means moving its corner too.
    /// </summary>
    public static void Heart(Canvas c, double x, double y, double s, SKColor col)
    {
        var p = Unit(x, y, s);
        c.Circle(p(0.34, 0.4), s * 0.17, col);
        c.Circle(p(0.66, 0.4), s * 0.17, col);
        c.Polygon([p(0.186, 0.48), p(0.5, 0.4), p(0.814, 0.48), p(0.5, 0.8)], col, roundBy: s * 0.02);
    }

    public static void Home(Canvas c, double x, double y, double s, SKColor col)
    {
        var p = Unit(x, y, s);
        c.Polygon([p(0.16, 0.5), p(0.5, 0.18), p(0.84, 0.5)], col, roundBy: s * 0.03);
        c.RRect(p(0.26, 0.44), p(0.74, 0.82), s * 0.06, col);
        // The door reaches 0.83, below the wall's edge at 0.82, so it is open at the bottom and no
        // thin sill is left.
        c.RRect(p(0.43, 0.6), p(0.57, 0.83), s * 0.04, col, erase: true);
    }

    public static void Compass(Canvas c, double x, double y, double s, SKColor col)
    {
        var p = Unit(x, y, s);
        var (cx, cy) = p(0.5, 0.5);
        c.Ring(cx, cy, s * 0.33, s / 12, col);
        // The needle's corners mirror each other through the centre (0.62, 0.38 against 0.38,
        // 0.62), so the pivot hole, cut last, falls in its middle.
        c.Polygon([p(0.62, 0.38), p(0.55, 0.55), p(0.38, 0.62), p(0.45, 0.45)], col, roundBy: s * 0.01);
        c.Circle(cx, cy, s * 0.035, col, erase: true);
    }

    public static void News(Canvas c, double x, double y, double s, SKColor col)
    {
        var p = Unit(x, y, s);
        c.RRect(p(0.16, 0.2), p(0.84, 0.68), s * 0.12, col);
        // The tail's upper corners, at 0.6 and 0.66, lie above the bubble's lower edge at 0.68, so
        // the two fills join into one shape. The text lines are erased after both.
        c.Polygon([p(0.3, 0.6), p(0.46, 0.66), p(0.28, 0.82)], col, roundBy: s * 0.02);
        c.Line(p(0.32, 0.37), p(0.68, 0.37), s * 0.06, col, erase: true);
        c.Line(p(0.32, 0.51), p(0.56, 0.51), s * 0.06, col, erase: true);
    }

    /// <summary>Head and shoulders: the shoulders an oval cut flat at the bottom.</summary>
    public static void Person(Canvas c, double x, double y, double s, SKColor col)
    {
        var p = Unit(x, y, s);
        c.Circle(p(0.5, 0.35), s * 0.16, col);
        // The oval is centred at 0.88 and would run to about 1.14, out of the box. The clip cuts
        // it flat at 0.82, leaving shoulders that start at about 0.62, clear of the head, which
        // ends at 0.51.
        using (c.Within(x, y, x + s, y + s * 0.82)) c.Ellipse(x + s * 0.5, y + s * 0.88, s * 0.31, s * 0.31 / 1.2, col);
    }

    public static void Team(Canvas c, double x, double y, double s, SKColor col)
    {
        var p = Unit(x, y, s);
        c.Circle(p(0.34, 0.38), s * 0.12, col);
        c.Circle(p(0.66, 0.38), s * 0.12, col);
        // One clip serves both ovals. They cross in the middle (0.34 + 0.22 = 0.56 against 0.66 -
        // 0.22 = 0.44), so the two people share one flat base at 0.78.
        using (c.Within(x, y, x + s, y + s * 0.78))
            foreach (var fx in new[] { 0.34, 0.66 })
                c.Ellipse(x + s * fx, y + s * 0.82, s * 0.22, s * 0.22 / 1.2, col);
    }

    public static void Dots(Canvas c, double x, double y, double s, SKColor col)
    {
        foreach (var fx in new[] { 0.26, 0.5, 0.74 }) c.Circle(x + s * fx, y + s * 0.5, s * 0.075, col);
    }

    /// <summary>
    /// The triangle spans 0.36 to 0.76, but its centre of mass is at (0.36 + 0.76 + 0.36) / 3,
    /// about 0.49, which makes it look centred.
    /// </summary>
    public static void Play(Canvas c, double x, double y, double s, SKColor col)
    {
        var p = Unit(x, y, s);
        c.Polygon([p(0.36, 0.24), p(0.76, 0.5), p(0.36, 0.76)], col, roundBy: s * 0.04);
    }

    public static void Pause(Canvas c, double x, double y, double s, SKColor col)
    {
        var p = Unit(x, y, s);
        c.RRect(p(0.3, 0.24), p(0.44, 0.76), s * 0.04, col);
        c.RRect(p(0.56, 0.24), p(0.7, 0.76), s * 0.04, col);
    }

    public static void Replay(Canvas c, double x, double y, double s, SKColor col)
    {
        var p = Unit(x, y, s);
        var (cx, cy) = p(0.5, 0.52);
        // From -60 to 230 degrees is 290 degrees of arc, leaving a gap of 70 for the arrow to
        // point across.
        c.Arc(cx, cy, s * 0.26, -60, 230, s / 12, col);
        // The head sits on the arc's first end, so this angle, the radius 0.26 and the centre must
        // stay the same as in the Arc call. Here cosine 0.5 and sine -0.87 put it 0.13 s right of
        // the centre and 0.23 s above it.
        var a = -60 * Math.PI / 180;
        double hx = cx + s * 0.26 * Math.Cos(a), hy = cy + s * 0.26 * Math.Sin(a);
        c.Polygon([(hx - s * 0.14, hy - s * 0.06), (hx + s * 0.06, hy - s * 0.1), (hx - s * 0.02, hy + s * 0.1)], col, roundBy: s * 0.01);
    }

    /// <summary>
    /// The body shared by SoundOn and SoundOff, kept left of 0.48 so that each can add its own mark
    /// on the right.
    /// </summary>
    private static void Speaker(Canvas c, double x, double y, double s, SKColor col)
    {
        var p = Unit(x, y, s);
        c.Polygon([p(0.16, 0.4), p(0.3, 0.4), p(0.48, 0.24), p(0.48, 0.76), p(0.3, 0.6), p(0.16, 0.6)], col, roundBy: s * 0.03);
    }

    public static void SoundOn(Canvas c, double x, double y, double s, SKColor col)
    {
        Speaker(c, x, y, s, col);
        // Both waves are centred on the middle of the horn's edge (0.48, 0.5), with radii 0.14 and
        // 0.28, so they spread evenly from it.
        c.Arc(x + s * 0.48, y + s * 0.5, s * 0.14, -45, 45, s / 12, col);
        c.Arc(x + s * 0.48, y + s * 0.5, s * 0.28, -45, 45, s / 12, col);
    }

    public static void SoundOff(Canvas c, double x, double y, double s, SKColor col)
    {
        Speaker(c, x, y, s, col);
        var p = Unit(x, y, s);
        c.Line(p(0.6, 0.38), p(0.82, 0.62), s / 12, col);
        c.Line(p(0.82, 0.38), p(0.6, 0.62), s / 12, col);
    }

    public static void Bulb(Canvas c, double x, double y, double s, SKColor col)
    {
        var p = Unit(x, y, s);
        c.Circle(p(0.5, 0.42), s * 0.22, col);
        c.RRect(p(0.38, 0.5), p(0.62, 0.7), s * 0.04, col);
        c.RRect(p(0.4, 0.73), p(0.6, 0.8), s * 0.035, col);
        // Neck and base are only 0.03 apart. This cut, centred on the neck's lower edge, takes off
        // another 0.015 and widens the gap to 0.045, so that it shows at small sizes.
        c.Line(p(0.38, 0.7), p(0.62, 0.7), s * 0.03, col, erase: true);
    }

    /// <summary>An almond (two circles' overlap) outlined, and the pupil.</summary>
    public static void Eye(Canvas c, double x, double y, double s, SKColor col)
    {
        // Each circle's centre is 0.3 s off the middle, so the overlap is 2 * (0.48 - 0.3) = 0.36
        // s high and 2 * sqrt(0.48² - 0.3²), about 0.75 s, wide. If off reached r, no overlap
        // would be left.
        double cx = x + s * 0.5, cy = y + s * 0.5, r = s * 0.48, off = s * 0.3;
        using var builder = new SKPathBuilder();
        builder.AddCircle((float)cx, (float)(cy + off), (float)r);
        // Detach hands over the path and empties the builder, so the second circle starts a path
        // of its own.
        using var a = builder.Detach();
        builder.AddCircle((float)cx, (float)(cy - off), (float)r);
        using var b = builder.Detach();
        // Op gives null when the path operation fails; throwing here stops the run before a null
        // path reaches the clip.
        using var almond = a.Op(b, SKPathOp.Intersect) ?? throw new InvalidOperationException("eye: no overlap");
        // A stroke lies half on each side of its path. Clipping to the almond keeps only the inner
        // half, so twice the width is asked for to leave a line of s / 12 with sharp corners.
        using (c.Within(almond)) c.StrokePath(almond, s / 12 * 2, col);
        c.Circle(cx, cy, s * 0.12, col);
    }

    /// <summary>
    /// Two knobs are added, on the top and right edges, and one socket is cut from the left edge.
    /// Each circle's centre is on its edge or slightly outside it, so the knobs stay attached to
    /// the body.
    /// </summary>
    public static void Puzzle(Canvas c, double x, double y, double s, SKColor col)
    {
        var p = Unit(x, y, s);
        c.RRect(p(0.2, 0.3), p(0.7, 0.8), s * 0.08, col);
        c.Circle(p(0.45, 0.26), s * 0.09, col);
        c.Circle(p(0.74, 0.55), s * 0.09, col);
        c.Circle(p(0.2, 0.55), s * 0.08, col, erase: true);
    }

    public static void Bolt(Canvas c, double x, double y, double s, SKColor col)
    {
        var p = Unit(x, y, s);
        c.Polygon([p(0.56, 0.14), p(0.26, 0.56), p(0.47, 0.56), p(0.42, 0.86), p(0.74, 0.42), p(0.53, 0.42)], col, roundBy: s * 0.02);
    }

    public static void CalendarCheck(Canvas c, double x, double y, double s, SKColor col)
    {
        var p = Unit(x, y, s);
        var w = s / 12;
        c.RRectOutline(p(0.18, 0.24), p(0.82, 0.82), s * 0.1, w, col);
        c.Line(p(0.36, 0.16), p(0.36, 0.3), w, col);
        c.Line(p(0.64, 0.16), p(0.64, 0.3), w, col);
        c.Polyline([p(0.35, 0.55), p(0.46, 0.66), p(0.66, 0.44)], w, col);
    }

    public static void Cards(Canvas c, double x, double y, double s, SKColor col)
    {
        var p = Unit(x, y, s);
        var (bx, by) = p(0.4, 0.48);
        c.Polygon(RotatedRect(bx, by, s * 0.34, s * 0.46, -14), col, roundBy: s * 0.03);
        var (fx, fy) = p(0.6, 0.54);
        var front = RotatedRect(fx, fy, s * 0.34, s * 0.46, 12);
        // The back card is already drawn. The front card's outline is first erased with a roundBy
        // larger by s / 12 * 0.7 (3.5 px at s = 60), then filled with the normal one. Drawn in any
        // other order, the back card would cover the front or the erasure would remove it.
        c.Polygon(front, col, erase: true, roundBy: s * 0.03 + s / 12 * 0.7);
        c.Polygon(front, col, roundBy: s * 0.03);
        c.Circle(fx, fy, s * 0.07, col, erase: true);
    }

    public static void Sequence(Canvas c, double x, double y, double s, SKColor col)
    {
        var p = Unit(x, y, s);
        c.Circle(p(0.22, 0.66), s * 0.08, col);
        c.Circle(p(0.45, 0.54), s * 0.105, col);
        c.Circle(p(0.72, 0.38), s * 0.14, col);
    }

    public static void Order(Canvas c, double x, double y, double s, SKColor col)
    {
        var p = Unit(x, y, s);
        var w = s / 12;
        c.RRect(p(0.12, 0.4), p(0.36, 0.64), s * 0.06, col);
        c.RRectOutline(p(0.62, 0.34), p(0.88, 0.7), s * 0.07, w, col);
        // The shaft's end at 0.54 lies behind the arrow's tip at 0.56, and the tip stops before
        // the outlined slot at 0.62.
        c.Line(p(0.42, 0.52), p(0.54, 0.52), w, col);
        c.Polyline([p(0.48, 0.44), p(0.56, 0.52), p(0.48, 0.6)], w, col);
    }

    public static void Slots(Canvas c, double x, double y, double s, SKColor col)
    {
        var p = Unit(x, y, s);
        var r = s * 0.07;
        c.RRect(p(0.18, 0.18), p(0.46, 0.46), r, col);
        c.RRect(p(0.54, 0.18), p(0.82, 0.46), r, col);
        c.RRect(p(0.18, 0.54), p(0.46, 0.82), r, col);
        // The fourth slot is only outlined, so it reads as the empty one beside three filled.
        c.RRectOutline(p(0.54, 0.54), p(0.82, 0.82), r, s / 12 * 0.8, col);
    }

    public static void Flag(Canvas c, double x, double y, double s, SKColor col)
    {
        var p = Unit(x, y, s);
        c.Line(p(0.28, 0.16), p(0.28, 0.84), s / 12, col);
        c.Polygon([p(0.3, 0.18), p(0.76, 0.3), p(0.3, 0.46)], col, roundBy: s * 0.03);
    }

    public static void Palette(Canvas c, double x, double y, double s, SKColor col)
    {
        var p = Unit(x, y, s);
        c.Circle(p(0.5, 0.5), s * 0.34, col);
        foreach (var (fx, fy, r) in new[] { (0.38, 0.34, 0.06), (0.58, 0.3, 0.06), (0.7, 0.46, 0.06), (0.36, 0.56, 0.055) })
            c.Circle(p(fx, fy), s * r, col, erase: true);
        // The larger hole comes close to the rim: its centre is about 0.24 from the disc's centre,
        // and with radius 0.1 it just reaches the edge at 0.34.
        c.Circle(p(0.6, 0.72), s * 0.1, col, erase: true);
    }

    public static void Camera(Canvas c, double x, double y, double s, SKColor col)
    {
        var p = Unit(x, y, s);
        c.RRect(p(0.14, 0.32), p(0.86, 0.78), s * 0.1, col);
        c.RRect(p(0.36, 0.24), p(0.64, 0.38), s * 0.05, col);
        // Erasing radius 0.15 and then filling radius 0.09 leaves a clear ring 0.06 wide round the
        // lens; the fill has to come second.
        c.Circle(p(0.5, 0.55), s * 0.15, col, erase: true);
        c.Circle(p(0.5, 0.55), s * 0.09, col);
    }

    public static void Join(Canvas c, double x, double y, double s, SKColor col)
    {
        var p = Unit(x, y, s);
        var w = s / 12;
        c.RRectOutline(p(0.38, 0.2), p(0.82, 0.8), s * 0.08, w, col);
        // The arrow runs from 0.14 to its tip at 0.57, crossing the frame's left side at 0.38, so
        // it is seen to enter the frame.
        c.Line(p(0.14, 0.5), p(0.56, 0.5), w, col);
        c.Polyline([p(0.44, 0.38), p(0.57, 0.5), p(0.44, 0.62)], w, col);
    }

    public static void Comment(Canvas c, double x, double y, double s, SKColor col)
    {
        var p = Unit(x, y, s);
        c.Circle(p(0.5, 0.46), s * 0.32, col);
        c.Polygon([p(0.24, 0.6), p(0.42, 0.74), p(0.18, 0.84)], col, roundBy: s * 0.02);
        foreach (var fx in new[] { 0.36, 0.5, 0.64 }) c.Circle(p(fx, 0.46), s * 0.04, col, erase: true);
    }

    public static void Hourglass(Canvas c, double x, double y, double s, SKColor col)
    {
        var p = Unit(x, y, s);
        var w = s / 12;
        c.Line(p(0.26, 0.18), p(0.74, 0.18), w, col);
        c.Line(p(0.26, 0.82), p(0.74, 0.82), w, col);
        c.Polyline([p(0.32, 0.2), p(0.5, 0.5), p(0.68, 0.2)], w, col);
        c.Polyline([p(0.32, 0.8), p(0.5, 0.5), p(0.68, 0.8)], w, col);
        // The sand's base, from 0.38 to 0.62, is narrower than the glass at that height (0.32 to
        // 0.68), so the fill stays between the glass lines.
        c.Polygon([p(0.38, 0.8), p(0.5, 0.64), p(0.62, 0.8)], col);
    }

    public static void Trophy(Canvas c, double x, double y, double s, SKColor col)
    {
        var p = Unit(x, y, s);
        var w = s / 12;
        // The clip's top edge passes through the circle's centre, so only the lower half, the
        // bowl, is painted. Its ends at 0.24 and 0.76 are also the centres of the two handles.
        using (c.Within(x, y + s * 0.22, x + s, y + s)) c.Circle(x + s * 0.5, y + s * 0.22, s * 0.26, col);
        c.RRect(p(0.24, 0.18), p(0.76, 0.26), s * 0.02, col);
        var (lx, ly) = p(0.24, 0.34);
        c.Arc(lx, ly, s * 0.1, 90, 270, w * 0.8, col);
        var (rx, ry) = p(0.76, 0.34);
        c.Arc(rx, ry, s * 0.1, -90, 90, w * 0.8, col);
        c.RRect(p(0.45, 0.46), p(0.55, 0.66), s * 0.02, col);
        c.RRect(p(0.32, 0.66), p(0.68, 0.8), s * 0.04, col);
    }

    /// <summary>Four corner brackets round a small code, crossed by the scan line.</summary>
    public static void Scanner(Canvas c, double x, double y, double s, SKColor col)
    {
        var p = Unit(x, y, s);
        var w = s / 12;
        // dx and dy are signs that point from a corner into the box. For (0.84, 0.16, -1, 1) the
        // bracket runs from (0.84, 0.36) through the corner to (0.64, 0.16).
        foreach (var (ax, ay, dx, dy) in new[] { (0.16, 0.16, 1, 1), (0.84, 0.16, -1, 1), (0.16, 0.84, 1, -1), (0.84, 0.84, -1, -1) })
            c.Polyline([p(ax, ay + 0.2 * dy), p(ax, ay), p(ax + 0.2 * dx, ay)], w, col);
        foreach (var (fx, fy) in new[] { (0.34, 0.34), (0.56, 0.34), (0.34, 0.56) })
            c.RRect(p(fx, fy), p(fx + 0.1, fy + 0.1), s * 0.015, col);
        c.RRect(p(0.58, 0.58), p(0.66, 0.66), s * 0.012, col);
        c.Line(p(0.1, 0.5), p(0.9, 0.5), w * 0.8, col);
    }

    public static void Paw(Canvas c, double x, double y, double s, SKColor col)
    {
        c.Ellipse(x + s * 0.5, y + s * 0.64, s * 0.2, s * 0.16, col);
        foreach (var (fx, fy) in new[] { (0.26, 0.42), (0.4, 0.28), (0.6, 0.28), (0.74, 0.42) })
            c.Ellipse(x + s * fx, y + s * fy, s * 0.08, s * 0.1, col);
    }

    public static void Building(Canvas c, double x, double y, double s, SKColor col)
    {
        c.RRect(x + s * 0.2, y + s * 0.3, x + s * 0.52, y + s * 0.84, s * 0.04, col);
        c.RRect(x + s * 0.56, y + s * 0.16, x + s * 0.82, y + s * 0.84, s * 0.04, col);
        // Windows are 6 px squares whatever s is. The two columns are 0.12 s apart, so at s = 60
        // they leave 1.2 px of wall between them, and at s = 50 or less they merge.
        foreach (var fx in new[] { 0.3, 0.42 })
        foreach (var fy in new[] { 0.4, 0.54, 0.68 })
            c.RRect(x + s * fx - 3, y + s * fy - 3, x + s * fx + 3, y + s * fy + 3, 1, col, erase: true);
        foreach (var fy in new[] { 0.26, 0.4, 0.54, 0.68 })
            c.RRect(x + s * 0.66 - 3, y + s * fy - 3, x + s * 0.72 + 3, y + s * fy + 3, 1, col, erase: true);
    }

    /// <summary>The four tone marks over a syllable's ring (pinyin).</summary>
    public static void Tones(Canvas c, double x, double y, double s, SKColor col)
    {
        var w = s / 12;
        c.Line(x + s * 0.16, y + s * 0.3, x + s * 0.36, y + s * 0.3, w, col);
        c.Line(x + s * 0.42, y + s * 0.38, x + s * 0.6, y + s * 0.22, w, col);
        c.Polyline([(x + s * 0.66, y + s * 0.24), (x + s * 0.74, y + s * 0.36), (x + s * 0.84, y + s * 0.24)], w, col);
        // A disc with a hole half its radius makes the ring. It starts at 0.48, leaving space
        // below the marks, whose points end at 0.38.
        c.Circle(x + s * 0.5, y + s * 0.64, s * 0.16, col);
        c.Circle(x + s * 0.5, y + s * 0.64, s * 0.08, col, erase: true);
    }
}
