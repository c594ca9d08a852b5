using Platform.Rendering;

namespace Platform.UI;

/// <summary>A glyph placed by <see cref="TextLayout"/>: position of its top-left corner from the box's top-left (y down), in text units.</summary>
public readonly record struct LaidGlyph(Glyph Glyph, float X, float Y, Color Color);
