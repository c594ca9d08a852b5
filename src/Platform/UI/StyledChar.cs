namespace Platform.UI;

/// <summary>A character to draw with its colour (markup already removed).</summary>
public readonly record struct StyledChar(int Codepoint, Color Color);
