using System.Globalization;

namespace ArtGen;

/// <summary>
/// The SVG shapes the game items, the board's pieces and the avatar pieces are written with: the ink outline (8 on
/// a 128 or 200 canvas, 5 for the thin lines), round joins and caps, numbers written the same on every machine.
/// </summary>
internal static class SvgShapes
{
    public const string Ink = "#3B3355";
    public const string Line = "stroke=\"" + Ink + "\" stroke-width=\"8\" stroke-linejoin=\"round\" stroke-linecap=\"round\"";
    public const string Thin = "stroke=\"" + Ink + "\" stroke-width=\"5\" stroke-linejoin=\"round\" stroke-linecap=\"round\"";

    public static string N(double v) => Math.Round(v, 2).ToString(CultureInfo.InvariantCulture);

    public static string P(string d, string fill, string line = Line) => $"<path d=\"{d}\" fill=\"{fill}\" {line}/>";

    public static string C(double x, double y, double r, string fill, string line = Line) =>
        $"<circle cx=\"{N(x)}\" cy=\"{N(y)}\" r=\"{N(r)}\" fill=\"{fill}\" {line}/>";

    public static string E(double x, double y, double rx, double ry, string fill, string line = Thin) =>
        $"<ellipse cx=\"{N(x)}\" cy=\"{N(y)}\" rx=\"{N(rx)}\" ry=\"{N(ry)}\" fill=\"{fill}\" {line}/>";

    public static string R(double x0, double y0, double x1, double y1, double r, string fill, string line = Thin) =>
        $"<rect x=\"{N(x0)}\" y=\"{N(y0)}\" width=\"{N(x1 - x0)}\" height=\"{N(y1 - y0)}\" rx=\"{N(r)}\" fill=\"{fill}\" {line}/>";

    /// <summary>A filled dot without outline (eyes, seeds, blush).</summary>
    public static string Dot(double x, double y, double r = 6, string fill = Ink, double opacity = 1) =>
        $"<circle cx=\"{N(x)}\" cy=\"{N(y)}\" r=\"{N(r)}\" fill=\"{fill}\" fill-opacity=\"{N(opacity)}\"/>";

    /// <summary>An open stroke of the width and colour.</summary>
    public static string S(string d, double w, string colour, double opacity = 1) =>
        $"<path d=\"{d}\" fill=\"none\" stroke=\"{colour}\" stroke-opacity=\"{N(opacity)}\" stroke-width=\"{N(w)}\" stroke-linecap=\"round\" stroke-linejoin=\"round\"/>";
}
