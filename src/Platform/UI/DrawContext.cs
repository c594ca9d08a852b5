using Platform.Rendering;

namespace Platform.UI;

/// <summary>What a graphic needs to draw itself: where its rectangle is on screen and how faded it is.</summary>
public readonly struct DrawContext
{
    public DrawContext(DrawList list, RectF screenRect, float pixelsPerUnit, float alpha)
    {
        List = list;
        ScreenRect = screenRect;
        PixelsPerUnit = pixelsPerUnit;
        Alpha = alpha;
    }

    public DrawList List { get; }

    /// <summary>The graphic's rectangle in screen pixels (y down).</summary>
    public RectF ScreenRect { get; }

    /// <summary>Screen pixels per rectangle unit (canvas scale times the rectangle's own scale).</summary>
    public float PixelsPerUnit { get; }

    /// <summary>Product of the canvas groups above.</summary>
    public float Alpha { get; }
}
