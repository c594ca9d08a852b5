/*
 * Draws the pictures for home and the post-game screens and puts them on a sheet under fixed
 * names. AddTo is the only entry point: it calls the private drawing methods, which build names
 * such as radial3 or face75 from the same number that selects the drawing. Each method paints a
 * fresh canvas from back to front with colours from the palette.
 */
using SkiaSharp;

namespace ArtGen;

/// <summary>The pictures of home and the post-game road: the ring of topics played today, the six faces, the bubble, the level star.</summary>
internal sealed class PlayArt(Palette palette)
{
    private static readonly SKColor White = Palette.White;

    public void AddTo(Sheet sheet)
    {
        sheet.Add("level_star", LevelStar());
        for (var i = 0; i < 7; i++) sheet.Add($"radial{i}", Ring(i));
        // These values have to match the cases in Face: a band without a case of its own gets the
        // plain eyes and the open laughing mouth.
        foreach (var band in new[] { 20, 50, 65, 75, 90, 100 }) sheet.Add($"face{band}", Face(band));
        sheet.Add("speech_bubble", Bubble());
    }

    /// <summary>The ring of home after step of six topics (six and more: full, in green with a star).</summary>
    private Picture Ring(int step, int size = 300)
    {
        using var c = new Canvas(size, size);
        double cx = size / 2.0, r = size / 2.0 - 22, width = 30;
        c.Circle(cx, cx, r + width / 2 + 6, Colours.Alpha(White, 0.92));
        c.Ring(cx, cx, r, width, Colours.Lighten(palette.Linebreak, 0.2));
        // Each step adds 60 degrees clockwise from the top, so step 2 runs from -90 to 30. Min
        // stops the arc at one full turn, and step 0 leaves the pale ring bare.
        if (step > 0) c.Arc(cx, cx, r, -90, -90 + 360 * Math.Min(step, 6) / 6.0, width, step >= 6 ? Palette.Green : palette.Primary);
        for (var i = 0; i < 6; i++)
        {
            var a = (-90 + 60 * i) * Math.PI / 180;
            c.Circle(cx + Math.Cos(a) * r, cx + Math.Sin(a) * r, 5, Colours.Alpha(White, 0.9));
        }
        if (step >= 6) c.Star(cx, cx - r + 2, 30, 14, Palette.Yellow, roundBy: 3);
        return c.Snapshot();
    }

    /// <summary>A round friendly face whose eyes and mouth follow the score band (20 sad .. 100 delighted).</summary>
    private Picture Face(int band, int size = 280)
    {
        using var c = new Canvas(size, size);
        double cx = size / 2.0, cy = cx, r = size / 2.0 - 12;
        var ink = palette.Ink;
        c.Circle(cx, cy + 6, r, Colours.Darken(Palette.Yellow, 0.18));
        c.Circle(cx, cy, r, Palette.Yellow);
        c.Circle(cx - r * 0.55, cy + r * 0.28, r * 0.16, Colours.Alpha(Palette.Pink, 0.5));
        c.Circle(cx + r * 0.55, cy + r * 0.28, r * 0.16, Colours.Alpha(Palette.Pink, 0.5));
        double ex = r * 0.36, ey = cy - r * 0.18;
        foreach (var sx in new[] { -1, 1 })
        {
            // The top two bands replace the round eyes: stars for 100, and for 90 the upper part
            // of a circle, which reads as eyes closed in a smile.
            if (band == 100) c.Star(cx + sx * ex, ey, r * 0.17, r * 0.08, ink, roundBy: 2);
            else if (band == 90) c.Arc(cx + sx * ex, ey + 8, r * 0.13, 200, 340, 9, ink);
            else
            {
                c.Circle(cx + sx * ex, ey, r * 0.1, ink);
                c.Circle(cx + sx * ex + 4, ey - 4, r * 0.035, White);
            }
        }
        var my = cy + r * 0.3;
        switch (band)
        {
            case 20:
                // Angles run clockwise with 270 at the top, so 215 to 325 is an upper arc and
                // curves down as a frown. The smiles of 65 and 75 use arcs around 90, the second
                // one wider.
                c.Arc(cx, my + r * 0.32, r * 0.36, 215, 325, 11, ink);
                c.Ellipse(cx + ex + 4, ey + r * 0.3, 8, 12, Palette.Blue);
                break;
            case 50:
                c.Line(cx - r * 0.28, my + 6, cx + r * 0.28, my - 2, 11, ink);
                break;
            case 65:
                c.Arc(cx, my - r * 0.25, r * 0.36, 60, 120, 11, ink);
                break;
            case 75:
                c.Arc(cx, my - r * 0.28, r * 0.42, 40, 140, 11, ink);
                break;
            default:
                // Bands 90 and 100 end up here. The clip starts at the circle's centre line, so
                // only its lower half is painted, as an open mouth; the clip is released before
                // the tongue is drawn.
                using (c.Within(0, my - 10, size, size)) c.Circle(cx, my - 10, r * 0.42, ink);
                c.Ellipse(cx, my + r * 0.25, r * 0.2, r * 0.1, Palette.Pink);
                break;
        }
        return c.Snapshot();
    }

    /// <summary>The speech bubble: a white rounded card with a soft outline (nine-sliced).</summary>
    private (Picture, int[]) Bubble(int size = 160)
    {
        using var c = new Canvas(size, size);
        c.RRect(6, 6, size - 6, size - 6, 40, White);
        c.RRectOutline(6, 6, size - 6, size - 6, 40, 5, Colours.Lighten(palette.Linebreak, 0.1));
        // 56 covers the inset of 6 and the corner of 40 with 10 to spare, leaving a middle of 48
        // to stretch.
        return (c.Snapshot(), [56, 56, 56, 56]);
    }

    /// <summary>The level-up badge: a big star on a disc with a soft rim.</summary>
    private Picture LevelStar(int size = 400)
    {
        using var c = new Canvas(size, size);
        var cx = size / 2.0;
        c.Circle(cx, cx + 8, size / 2.0 - 10, Colours.Darken(palette.Settings, 0.2));
        c.Circle(cx, cx, size / 2.0 - 10, palette.Settings);
        c.Ring(cx, cx, size / 2.0 - 34, 10, Colours.Lighten(palette.Settings, 0.25));
        // Drawn first and 8 pixels lower as the star's shadow; both stars need the same radii.
        c.Star(cx, cx + 8, size * 0.32, size * 0.14, Colours.Darken(Palette.Yellow, 0.15), roundBy: 8);
        c.Star(cx, cx, size * 0.32, size * 0.14, Palette.Yellow, roundBy: 8);
        return c.Snapshot();
    }
}
