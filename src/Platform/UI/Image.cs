/*
 * Draws a sprite or a plain coloured rectangle and reports the sprite's size to layout. Populate
 * turns the screen rectangle into a destination and a source rectangle, narrows both for aspect
 * ratio and fill, and then emits either one quad or, through AddSliced, up to nine. Assigning a
 * different sprite marks the layout dirty because the preferred size is read straight from it.
 * Fill and image type affect drawing alone and leave the layout as it is.
 */
using System.Numerics;
using Platform.Animation;
using Platform.Rendering;
using Platform.Resources;
using Platform.Runtime;

namespace Platform.UI;

/// <summary>
/// A sprite (or a plain colour when there is none) stretched over the rectangle; optionally keeping the sprite's
/// aspect ratio, or filled to a fraction for bars.
/// </summary>
public class Image : Graphic, ILayoutElement, ISpriteTarget
{
    private Sprite? _sprite;
    private float _fill = 1;

    public Sprite? Sprite
    {
        get => _sprite;
        set
        {
            // Setting the same sprite again, as an animation may do often, costs no layout pass.
            if (_sprite == value) return;
            _sprite = value;
            SetLayoutDirty();
        }
    }

    /// <summary>An animation's sprite, by resource path; one not found is logged and the sprite kept.</summary>
    void ISpriteTarget.ShowSprite(string spritePath)
    {
        // An animation can still call in after the image is destroyed; it is then ignored before
        // anything is loaded.
        if (IsDestroyed) return;
        var sprite = Platform.Resources.Resources.LoadSprite(spritePath);
        if (sprite == null) Log.Warning($"Animation: sprite '{spritePath}' for '{Name}' was not found.");
        else Sprite = sprite;
    }

    /// <summary>Simple (stretched), sliced or filled.</summary>
    public ImageType ImageType { get; set; } = ImageType.Simple;

    public bool PreserveAspect { get; set; }

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>0 = left/bottom origin, 1 = right/top origin.</summary>
    public int FillOrigin { get; set; }

    /// <summary>Fraction shown when <see cref="ImageType"/> is <see cref="ImageType.Filled"/>.</summary>
    public float FillAmount
    {
        get => _fill;
        set => _fill = Math.Clamp(value, 0, 1);
    }

    /// <summary>Shows the sprite at a resource path (animation clips swap pictures this way).</summary>
    public void ShowSprite(string spritePath)
    {
        // Unlike the animation entry point, a missing sprite is passed over without a log entry,
        // and the current one stays.
        var sprite = Platform.Resources.Resources.LoadSprite(spritePath);
        if (sprite != null) Sprite = sprite;
    }

    public void SetNativeSize()
    {
        if (_sprite == null) return;
        var rt = RectTransform;
        rt.SizeDelta = new Vector2(_sprite.Width, _sprite.Height);
    }

    protected internal override void Populate(in DrawContext ctx)
    {
        // An enabled mask that hides its graphic suppresses the image's own quad.
        if (SceneObject.GetComponent<Mask>() is { ShowMaskGraphic: false, Enabled: true }) return;
        var color = FinalColor(ctx) * StateTint;
        if (color.A <= 0) return;
        var dest = ctx.ScreenRect;
        // Without a sprite the source stays empty and the texture null, which leaves a quad of
        // plain colour.
        RectF src = default;
        if (_sprite != null)
        {
            var r = _sprite.Rect;
            src = new RectF(r.X, r.Y, r.Width, r.Height);
            // Fitting comes before filling, so the fill fraction applies to the fitted picture and
            // not to the whole rectangle.
            if (PreserveAspect && r.Width > 0 && r.Height > 0) dest = FitAspect(dest, r.Width / (float)r.Height);
        }
        if (ImageType == ImageType.Filled)
        {
            if (_fill <= 0) return;
            if (FillMethod == FillMethod.Horizontal)
            {
                // Destination and source are cut by the same fraction, so the picture is cropped
                // and not squeezed. At 0.25, a 200 wide destination becomes 50 wide; with origin 1
                // it starts at XMax - 50, which keeps the right edge in place.
                var w = dest.Width * _fill;
                var sw = src.Width * _fill;
                dest = FillOrigin == 0 ? dest with { Width = w } : new RectF(dest.XMax - w, dest.Y, w, dest.Height);
                src = FillOrigin == 0 ? src with { Width = sw } : new RectF(src.XMax - sw, src.Y, sw, src.Height);
            }
            else
            {
                // screen y points down: the bottom origin keeps the lower part
                var h = dest.Height * _fill;
                var sh = src.Height * _fill;
                dest = FillOrigin == 0 ? new RectF(dest.X, dest.YMax - h, dest.Width, h) : dest with { Height = h };
                // Source y points down as well, so the lower part of the sprite also ends at YMax.
                src = FillOrigin == 0 ? new RectF(src.X, src.YMax - sh, src.Width, sh) : src with { Height = sh };
            }
        }
        var scale = RectTransform.WorldScale;
        var rotation = Transform.Rotation;
        // AddSliced passes no rotation and skips source pieces without a positive size, so rotated
        // or mirrored images, like sprites without a border, fall through to the single stretched
        // quad.
        if (ImageType == ImageType.Sliced && _sprite != null && _sprite.Border != System.Numerics.Vector4.Zero &&
            scale.X > 0 && scale.Y > 0 && rotation == 0)
        {
            AddSliced(ctx, dest, src, color);
            return;
        }
        // A negative scale mirrors the picture: the source size changes sign while its X and Y,
        // and the destination, stay as they are.
        if (scale.X < 0) src = new RectF(src.X, src.Y, -src.Width, src.Height);
        if (scale.Y < 0) src = new RectF(src.X, src.Y, src.Width, -src.Height);
        ctx.List.Add(new DrawCommand
        {
            Kind = DrawKind.Quad, Dest = dest, Color = color, Texture = _sprite?.Texture, Source = src, Owner = this,
            Rotation = rotation,
        });
    }

    /// <summary>Nine pieces: corners keep their size, edges stretch along one axis, the middle along both.</summary>
    private void AddSliced(in DrawContext ctx, RectF dest, RectF src, Color color)
    {
        var b = _sprite!.Border; // left, bottom, right, top in sprite pixels
        var ppu = ctx.PixelsPerUnit;
        // Borders are converted from sprite pixels to screen size here; the source cuts further
        // down use the unscaled values.
        float dl = b.X * ppu, dr = b.Z * ppu, dt = b.W * ppu, db = b.Y * ppu;
        // borders larger than the rectangle shrink evenly
        var fx = dl + dr > dest.Width && dl + dr > 0 ? dest.Width / (dl + dr) : 1;
        var fy = dt + db > dest.Height && dt + db > 0 ? dest.Height / (dt + db) : 1;
        dl *= fx; dr *= fx; dt *= fy; db *= fy;
        ReadOnlySpan<float> dx = [dest.X, dest.X + dl, dest.XMax - dr, dest.XMax];
        // Rows run from the top down, so the top border (W) comes first and the bottom one (Y)
        // last.
        ReadOnlySpan<float> dy = [dest.Y, dest.Y + dt, dest.YMax - db, dest.YMax];
        ReadOnlySpan<float> sx = [src.X, src.X + b.X, src.XMax - b.Z, src.XMax];
        ReadOnlySpan<float> sy = [src.Y, src.Y + b.W, src.YMax - b.Y, src.YMax];
        for (var row = 0; row < 3; row++)
        for (var col = 0; col < 3; col++)
        {
            var d = new RectF(dx[col], dy[row], dx[col + 1] - dx[col], dy[row + 1] - dy[row]);
            var s = new RectF(sx[col], sy[row], sx[col + 1] - sx[col], sy[row + 1] - sy[row]);
            // Drops empty pieces, such as the left column when that border is 0 or the middle once
            // the borders have met.
            if (d.Width <= 0 || d.Height <= 0 || s.Width <= 0 || s.Height <= 0) continue;
            ctx.List.AddQuad(d, color, this, _sprite.Texture, s);
        }
    }

    /// <summary>
    /// Centres the largest rectangle of the given width-to-height ratio in the box. A 200 by 100
    /// box with aspect 1 gives 100 by 100, moved right by 50; a 100 by 100 box with aspect 2 gives
    /// 100 by 50, moved down by 25. The aspect must be above zero, since the second case divides by
    /// it; an empty box comes back unchanged.
    /// </summary>
    internal static RectF FitAspect(RectF box, float aspect)
    {
        if (box.Width <= 0 || box.Height <= 0) return box;
        if (box.Width / box.Height > aspect)
        {
            var w = box.Height * aspect;
            return new RectF(box.X + (box.Width - w) / 2, box.Y, w, box.Height);
        }
        var h = box.Width / aspect;
        return new RectF(box.X, box.Y + (box.Height - h) / 2, box.Width, h);
    }

    /// <summary>
    /// Nothing to compute ahead: the size properties read the sprite on each access.
    /// </summary>
    public void CalculateLayoutInputHorizontal()
    {
    }

    public void CalculateLayoutInputVertical()
    {
    }

    public float MinWidth => 0;
    public float PreferredWidth => _sprite?.Width ?? 0;
    /// <summary>
    /// Negative means no value, so another element on the object can supply it; the 0 returned for
    /// a missing sprite does count as a value.
    /// </summary>
    public float FlexibleWidth => -1;
    public float MinHeight => 0;
    public float PreferredHeight => _sprite?.Height ?? 0;
    public float FlexibleHeight => -1;
    public int LayoutPriority => 0;
}
