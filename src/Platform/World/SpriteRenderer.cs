using System.Numerics;
using Platform.Animation;
using Platform.Resources;
using Platform.Runtime;

namespace Platform.World;

/// <summary>
/// Draws a sprite in the world, centred on its object (or on the sprite's pivot), <see cref="Size"/> world units
/// large before the object's scale (the sprite keeps its aspect inside that box), tinted by <see cref="Color"/>.
/// Lower <see cref="SortingOrder"/>s are drawn first; equal orders by depth (farther first), then in the order the
/// renderers were enabled. Animations and tweens set its colour, alpha and sprite.
/// </summary>
public class SpriteRenderer : Behaviour, IColorTarget, IAlphaTarget, ISpriteTarget
{
    private static long _enableCounter;

    public Sprite? Sprite;

    /// <summary>The tint (multiplied into the sprite's pixels); each renderer has its own.</summary>
    public Color Color { get; set; } = Color.White;

    public int SortingOrder;

    /// <summary>The box the sprite is fitted into, in world units before scale.</summary>
    public Vector2 Size = Vector2.One;

    /// <summary>Keep the sprite's aspect inside <see cref="Size"/>; false stretches it.</summary>
    public bool PreserveAspect = true;

    internal long EnableOrder { get; private set; }

    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    public void ShowSprite(string spritePath) => Sprite = Platform.Resources.Resources.LoadSprite(spritePath);

    protected internal override void OnEnable()
    {
        EnableOrder = ++_enableCounter;
        WorldRenderer.Add(this);
    }

    protected internal override void OnDisable() => WorldRenderer.Remove(this);

    /// <summary>The drawn size in world units before the object's scale.</summary>
    public Vector2 DrawnSize
    {
        get
        {
            if (Sprite == null || !PreserveAspect) return Size;
            var aspect = Sprite.Rect.Width / (float)Sprite.Rect.Height;
            return aspect >= Size.X / Size.Y ? new Vector2(Size.X, Size.X / aspect) : new Vector2(Size.Y * aspect, Size.Y);
        }
    }
}
