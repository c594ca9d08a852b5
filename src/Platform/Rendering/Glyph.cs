namespace Platform.Rendering;

/// <summary>One glyph rasterised at <see cref="FontFace.BaseSize"/> pixels; metrics in those pixels.</summary>
public sealed class Glyph
{
    /// <summary>The face whose atlas holds this glyph (a fallback face for characters the font lacks).</summary>
    public FontFace Face { get; init; } = null!;

    public int Codepoint { get; init; }
    public float OffsetX { get; init; }
    public float OffsetY { get; init; }
    public float Advance { get; init; }
    public int Width { get; init; }
    public int Height { get; init; }

    /// <summary>Coverage, one byte a pixel, row by row; let go once it is in the atlas.</summary>
    internal byte[] Coverage { get; set; } = [];

    /// <summary>Place in the face's atlas (valid once <see cref="InAtlas"/>); it never moves after that.</summary>
    public int AtlasX { get; internal set; }

    public int AtlasY { get; internal set; }

    /// <summary>True once the glyph's pixels are in the atlas (false while pending, or when the atlas is full).</summary>
    public bool InAtlas { get; internal set; }
}
