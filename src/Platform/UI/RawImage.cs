using Platform.Resources;

namespace Platform.UI;

/// <summary>A whole texture (or a part given by <see cref="UvRect"/>, 0..1 from the top-left) over the rectangle.</summary>
public sealed class RawImage : Graphic
{
    public Texture? Texture { get; set; }

    public RectF UvRect { get; set; } = new(0, 0, 1, 1);

    protected internal override void Populate(in DrawContext ctx)
    {
        var color = FinalColor(ctx) * StateTint;
        if (color.A <= 0) return;
        var src = Texture == null
            ? default
            : new RectF(UvRect.X * Texture.Width, UvRect.Y * Texture.Height, UvRect.Width * Texture.Width,
                UvRect.Height * Texture.Height);
        ctx.List.AddQuad(ctx.ScreenRect, color, this, Texture, src);
    }
}
