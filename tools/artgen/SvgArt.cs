using SkiaSharp;
using Svg.Skia;

namespace ArtGen;

/// <summary>The drawings written as SVG (the game items, the board's pieces, the avatar pieces), rendered to pixels.</summary>
internal static class SvgArt
{
    /// <summary>
    /// The SVG body on a width x height canvas; a view larger than zero draws a view x view drawing onto it, scaled.
    /// </summary>
    public static Picture Render(string body, int width, int height = 0, int view = 0)
    {
        if (height == 0) height = width;
        var box = view == 0 ? $"0 0 {width} {height}" : $"0 0 {view} {view}";
        var svg = $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{width}\" height=\"{height}\" viewBox=\"{box}\">{body}</svg>";
        using var document = new SKSvg();
        using var picture = document.FromSvg(svg) ?? throw new InvalidDataException("not a drawable SVG: " + body[..Math.Min(60, body.Length)]);
        using var canvas = new Canvas(width, height);
        canvas.Sk.DrawPicture(picture);
        return canvas.Snapshot();
    }
}
