using Platform.Resources;

namespace Platform.Rendering;

/// <summary>One drawing step. Rectangles are in screen pixels, y pointing down.</summary>
public struct DrawCommand
{
    public DrawKind Kind;
    public RectF Dest;

    /// <summary>Source rectangle in texture pixels (y down); negative width or height mirrors.</summary>
    public RectF Source;

    public Color Color;

    /// <summary>Degrees counter-clockwise about the centre of <see cref="Dest"/> (quads only).</summary>
    public float Rotation;

    public Texture? Texture;
    public FontFace? Font;
    public PlacedGlyph[]? Glyphs;

    /// <summary>The component that asked for the step (tests and diagnostics).</summary>
    public object? Owner;
}
