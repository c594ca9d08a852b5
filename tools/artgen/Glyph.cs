using SkiaSharp;

namespace ArtGen;

/// <summary>An icon drawn into the square box (x, y, size) in one colour, with one line weight (size / 12).</summary>
internal delegate void Glyph(Canvas canvas, double x, double y, double size, SKColor colour);
