using SkiaSharp;

namespace ArtGen;

/// <summary>The art of the voucher and QR screens: the scan frame and the voucher ticket (the scanner icon is a glyph).</summary>
internal static class VoucherArt
{
    /// <summary>The frame laid over the camera picture: thick rounded corners, the middle left clear.</summary>
    public static Picture ScanFrame(int size, SKColor colour)
    {
        using var c = new Canvas(size, size);
        double w = size / 26.0, arm = size * 0.22, inset = w;
        foreach (var (cx, cy, dx, dy) in new[] { (inset, inset, 1, 1), (size - inset, inset, -1, 1), (inset, size - inset, 1, -1), (size - inset, size - inset, -1, -1) })
            c.Polyline([(cx, cy + arm * dy), (cx, cy), (cx + arm * dx, cy)], w, colour);
        return c.Snapshot();
    }

    /// <summary>A ticket with notched sides, a dashed tear line and a star.</summary>
    public static Picture Ticket(int w, int h, SKColor fill, SKColor ink, SKColor accent)
    {
        using var c = new Canvas(w, h);
        c.RRect(4, 4, w - 4, h - 4, h * 0.14, fill);
        var r = h * 0.13;
        c.Circle(4, h / 2.0, r, fill, erase: true);
        c.Circle(w - 4, h / 2.0, r, fill, erase: true);
        var x = w * 0.68;
        for (var y = h * 0.16; y < h * 0.84; y += h * 0.12) c.Line(x, y, x, Math.Min(y + h * 0.07, h * 0.84), h / 40.0, ink);
        c.Star(w * 0.34, h / 2.0, h * 0.26, h * 0.11, accent, roundBy: h * 0.02);
        c.Circle(w * 0.84, h / 2.0, h * 0.11, accent);
        return c.Snapshot();
    }
}
