namespace Platform.Rendering;

/// <summary>A glyph placed for drawing: its top-left corner and size in screen pixels, and its colour.</summary>
public readonly record struct PlacedGlyph(Glyph Glyph, float X, float Y, float Scale, Color Color);
