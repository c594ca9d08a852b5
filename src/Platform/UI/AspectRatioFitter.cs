/*
 * Derives one side of the rectangle from the other, or both from the parent, using the ratio of
 * width to height. The layout calls arrive once per axis and both go to Apply, where the mode
 * decides which axis does work. Each setter, and enabling or disabling, marks the layout dirty so
 * that a new pass picks up the change.
 */
using System.Numerics;
using Platform.Runtime;

namespace Platform.UI;

/// <summary>Keeps its rectangle at an aspect ratio (width / height).</summary>
public sealed class AspectRatioFitter : Behaviour, ILayoutSelfController
{
    private AspectMode _mode;
    private float _ratio = 1;

    public AspectMode AspectMode { get => _mode; set { _mode = value; LayoutSystem.SetDirty(); } }

    public float AspectRatio
    {
        get => _ratio;
        // Zero, negative, infinite and NaN ratios become 1, so the divisions by the ratio in Apply
        // stay defined.
        set { _ratio = value > 0 && float.IsFinite(value) ? value : 1; LayoutSystem.SetDirty(); }
    }

    public void SetLayoutHorizontal() => Apply(0);

    public void SetLayoutVertical() => Apply(1);

    private void Apply(int axis)
    {
        var rt = SceneObject.RectTransform!;
        switch (_mode)
        {
            case AspectMode.WidthControlsHeight when axis == 1:
                rt.SetSizeWithCurrentAnchors(1, rt.Rect.Width / _ratio);
                break;
            case AspectMode.HeightControlsWidth when axis == 0:
                rt.SetSizeWithCurrentAnchors(0, rt.Rect.Height * _ratio);
                break;
            case AspectMode.FitInParent or AspectMode.EnvelopeParent:
                if (rt.Parent is not RectTransform parent) return;
                var ps = parent.Rect.Size;
                if (ps.X <= 0 || ps.Y <= 0) return;
                var size = new Vector2(ps.X, ps.X / _ratio);
                var fitsInside = size.Y <= ps.Y;
                // The full-width size is tried first, and full height replaces it when it suits
                // the mode better. In a 200x100 parent at ratio 1 the first try is 200x200, which
                // does not fit: fitting switches to 100x100, while enveloping keeps 200x200.
                if (fitsInside != (_mode == AspectMode.FitInParent)) size = new Vector2(ps.Y * _ratio, ps.Y);
                rt.AnchorMin = Vector2.Zero;
                rt.AnchorMax = Vector2.One;
                rt.AnchoredPosition = Vector2.Zero;
                // The anchors span the parent, so the size is stored as a difference from it:
                // 100x100 in 200x100 gives (-100, 0).
                rt.SizeDelta = size - ps;
                break;
        }
    }

    protected internal override void OnEnable() => LayoutSystem.SetDirty();
    protected internal override void OnDisable() => LayoutSystem.SetDirty();
}
