using System.Numerics;
using Platform.Rendering;
using Platform.UI;

namespace Platform.Runtime;

/// <summary>
/// Placement results of the layout pass. Canvas space has its origin at the root canvas's lower-left corner, x to
/// the right and y up, in canvas units (reference pixels after the canvas scaler).
/// </summary>
public partial class RectTransform
{
    private RectF _rect;
    private Vector2 _worldPivot;
    private Vector2 _worldScale = Vector2.One;
    private bool _laidOut;

    /// <summary>The rectangle in its own space (origin at the pivot), as of the last layout pass.</summary>
    public RectF Rect => _rect;

    /// <summary>The rectangle in canvas space (scale applied), as of the last layout pass.</summary>
    public RectF WorldRect
    {
        get
        {
            var a = _worldPivot + _rect.Min * _worldScale;
            var b = _worldPivot + _rect.Max * _worldScale;
            return RectF.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
        }
    }

    /// <summary>Combined local scale of this rectangle and its interface ancestors.</summary>
    public Vector2 WorldScale => _worldScale;

    /// <summary>The pivot's place in canvas space.</summary>
    public Vector2 WorldPivot => _worldPivot;

    /// <summary>Maps a point of this rectangle's own space (origin at the pivot) to canvas space.</summary>
    public Vector2 LocalToCanvas(Vector2 local) => _worldPivot + local * _worldScale;

    /// <summary>Maps a canvas-space point into this rectangle's own space.</summary>
    public Vector2 CanvasToLocal(Vector2 canvas)
    {
        var d = canvas - _worldPivot;
        return new Vector2(_worldScale.X == 0 ? 0 : d.X / _worldScale.X, _worldScale.Y == 0 ? 0 : d.Y / _worldScale.Y);
    }

    /// <summary>Corners in canvas space: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        var r = WorldRect;
        corners[0] = new Vector3(r.X, r.Y, 0);
        corners[1] = new Vector3(r.X, r.YMax, 0);
        corners[2] = new Vector3(r.XMax, r.YMax, 0);
        corners[3] = new Vector3(r.XMax, r.Y, 0);
    }

    /// <summary>The rectangle's size (the anchored span of the parent plus <see cref="SizeDelta"/>).</summary>
    public Vector2 Size => _rect.Size;

    /// <summary>Sets the size along one axis keeping the anchors, using the parent's last laid-out size.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parentSize = Parent is RectTransform p ? p._rect.Size : Vector2.Zero;
        SetSizeWithCurrentAnchors(axis, size, parentSize);
    }

    /// <summary>Places this rectangle from its parent's (or, for a root, from the given rectangle).</summary>
    internal void ComputeRect()
    {
        if (Parent is not RectTransform parent) return;
        var pr = parent._rect;
        var aMin = pr.Min + AnchorMin * pr.Size;
        var aMax = pr.Min + AnchorMax * pr.Size;
        var size = aMax - aMin + SizeDelta;
        var lp = LocalPosition;
        var pivotPos = aMin + (aMax - aMin) * Pivot + AnchoredPosition + new Vector2(lp.X, lp.Y);
        _rect = new RectF(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);
        var ls = LocalScale;
        _worldScale = parent._worldScale * new Vector2(ls.X, ls.Y);
        _worldPivot = parent.LocalToCanvas(pivotPos);
        _laidOut = true;
        LayoutSystem.CountRect();
    }

    /// <summary>Places a root canvas's rectangle over the whole canvas area.</summary>
    internal void SetRootRect(Vector2 size)
    {
        _rect = new RectF(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);
        _worldScale = Vector2.One;
        _worldPivot = Pivot * size;
        _laidOut = true;
        LayoutSystem.CountRect();
    }

    /// <summary>Keeping the world placement, the anchored position is set so the pivot stays where it was drawn.</summary>
    protected override void OnReparented(bool keepWorld)
    {
        LayoutSystem.SetDirty();
        if (!keepWorld || !_laidOut || Parent is not RectTransform parent || !parent._laidOut) return;
        var local = parent.CanvasToLocal(_worldPivot);
        var pr = parent._rect;
        var aMin = pr.Min + AnchorMin * pr.Size;
        var aMax = pr.Min + AnchorMax * pr.Size;
        var lp = LocalPosition;
        AnchoredPosition = local - (aMin + (aMax - aMin) * Pivot) - new Vector2(lp.X, lp.Y);
    }
}
