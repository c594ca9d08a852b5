using System.Globalization;
using SkiaSharp;

namespace ArtGen;

/// <summary>Colours as the drawings name them ("#RRGGBB" or "#RRGGBBAA") and the three ways the art tints them.</summary>
internal static class Colours
{
    public static SKColor Parse(string hex)
    {
        var c = Convert.FromHexString(hex.TrimStart('#'));
        return new SKColor(c[0], c[1], c[2], c.Length >= 4 ? c[3] : (byte)255);
    }

    public static string Hex(SKColor c) => c.Alpha == 255
        ? string.Create(CultureInfo.InvariantCulture, $"#{c.Red:X2}{c.Green:X2}{c.Blue:X2}")
        : string.Create(CultureInfo.InvariantCulture, $"#{c.Red:X2}{c.Green:X2}{c.Blue:X2}{c.Alpha:X2}");

    /// <summary>The colour moved a share t of the way towards another (the alpha too).</summary>
    public static SKColor Mix(SKColor a, SKColor b, double t) => new(
        Step(a.Red, b.Red, t), Step(a.Green, b.Green, t), Step(a.Blue, b.Blue, t), Step(a.Alpha, b.Alpha, t));

    public static SKColor Lighten(SKColor c, double t) => Mix(c, SKColors.White.WithAlpha(c.Alpha), t);
    public static SKColor Darken(SKColor c, double t) => Mix(c, SKColors.Black.WithAlpha(c.Alpha), t);
    public static SKColor Alpha(SKColor c, double a) => c.WithAlpha((byte)Math.Round(a * 255));

    public static string Lighten(string hex, double t) => Hex(Lighten(Parse(hex), t));
    public static string Darken(string hex, double t) => Hex(Darken(Parse(hex), t));

    private static byte Step(byte from, byte to, double t) => (byte)Math.Round(from + (to - from) * t);
}
