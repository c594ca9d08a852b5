using Platform.Runtime;

namespace Platform.UI;

/// <summary>A tint shared by graphics that use it (a badge can pulse its material's colour).</summary>
public sealed class Material
{
    public Color Color { get; set; } = Color.White;
}
