/*
 * Lays the pictures out in list order in rows of fourteen 132 px cells and saves them as one
 * image; the names are not drawn.
 */
using SkiaSharp;

namespace ArtGen;

/// <summary>An overview for the eye: every picture on alternating light and dark cells, scaled to fit 120 px.</summary>
internal static class ContactSheet
{
    public static void Write(string file, IReadOnlyList<(string Name, Picture Picture)> shown)
    {
        const int cell = 132, columns = 14;
        var rows = (shown.Count + columns - 1) / columns;
        using var sheet = new Canvas(columns * cell, Math.Max(1, rows) * cell);
        for (var i = 0; i < shown.Count; i++)
        {
            var picture = shown[i].Picture;
            int ox = i % columns * cell, oy = i / columns * cell;
            // Adding the row number turns the stripes that i alone would give, 14 being even, into
            // a chequerboard.
            var background = (i / columns + i) % 2 == 1 ? new SKColor(237, 235, 247) : new SKColor(107, 102, 140);
            sheet.RRect(ox + 2, oy + 2, ox + cell - 2, oy + cell - 2, 10, background);
            // The floor of 1.0 stops enlargement: 240 by 60 gives k = 2 and 120 by 30, while 64 by
            // 64 stays.
            var k = Math.Max(Math.Max(picture.Width / 120.0, picture.Height / 120.0), 1.0);
            double w = Math.Floor(picture.Width / k), h = Math.Floor(picture.Height / k);
            sheet.Paste(picture, ox + Math.Floor((cell - w) / 2), oy + Math.Floor((cell - h) / 2), w, h);
        }
        sheet.Snapshot().Save(file);
    }
}
