using System.Numerics;

namespace Platform.Resources;

/// <summary>A named rectangle of a texture with a pivot (0..1 of the rectangle, from the bottom-left) and a border for nine-slicing.</summary>
public sealed class Sprite
{
    public Sprite(Texture texture, PixelRect rect, string name, Vector2? pivot = null, Vector4 border = default)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (!rect.FitsIn(texture.Width, texture.Height))
            throw new ArgumentOutOfRangeException(nameof(rect), $"sprite '{name}' lies outside its {texture.Width}x{texture.Height} texture");
        Texture = texture;
        Rect = rect;
        Name = name;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        Border = border;
    }

    /// <summary>A sprite over a whole texture.</summary>
    public Sprite(Texture texture, string? name = null)
        : this(texture, new PixelRect(0, 0, texture.Width, texture.Height), name ?? texture.Name)
    {
    }

    public string Name { get; }

    public Texture Texture { get; }

    /// <summary>The sprite's pixels inside <see cref="Texture"/> (top-left origin).</summary>
    public PixelRect Rect { get; }

    public Vector2 Pivot { get; }

    /// <summary>Nine-slice border in pixels: X left, Y bottom, Z right, W top (all 0: not sliced).</summary>
    public Vector4 Border { get; }

    public float Width => Rect.Width;

    public float Height => Rect.Height;

    public override string ToString() => Name;
}
