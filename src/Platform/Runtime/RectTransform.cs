using System.Numerics;

namespace Platform.Runtime;

/// <summary>
/// The transform of an interface object: a rectangle placed in its parent's rectangle by anchors (0..1 of the
/// parent), a pivot (0..1 of itself), offsets and size. The layout pass of the interface module places it
/// (<see cref="Place"/>); the placement is read here. Canvas space has its origin at the root canvas's lower-left
/// corner, x to the right and y up, in canvas units (reference pixels after the canvas scaler).
/// </summary>
public class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);
    private RectF _rect;
    private Vector2 _worldPivot;
    private Vector2 _worldScale = Vector2.One;

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set { if (_anchorMin != value) { _anchorMin = value; Touch(); } }
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set { if (_anchorMax != value) { _anchorMax = value; Touch(); } }
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set { if (_pivot != value) { _pivot = value; Touch(); } }
    }

    /// <summary>Position of the pivot relative to the anchor reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set { if (_anchoredPosition != value) { _anchoredPosition = value; Touch(); } }
    }

    /// <summary>Size minus the anchored span of the parent.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set { if (_sizeDelta != value) { _sizeDelta = value; Touch(); } }
    }

    /// <summary>Lower-left offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offsetMax = OffsetMax;
            SetOffsets(value, offsetMax);
        }
    }

    /// <summary>Upper-right offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offsetMin = OffsetMin;
            SetOffsets(offsetMin, value);
        }
    }

    private void SetOffsets(Vector2 min, Vector2 max)
    {
        var size = max - min;
        var pos = min + size * _pivot;
        if (size == _sizeDelta && pos == _anchoredPosition) return;
        _sizeDelta = size;
        _anchoredPosition = pos;
        Touch();
    }

    /// <summary>Stretches the rectangle over the whole parent with no offsets.</summary>
    public void StretchToParent()
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeDelta = Vector2.Zero;
        _anchoredPosition = Vector2.Zero;
        Touch();
    }

    /// <summary>Sets the size along one axis (0 = horizontal, 1 = vertical) keeping anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size, Vector2 parentSize)
    {
        var span = (axis == 0 ? _anchorMax.X - _anchorMin.X : _anchorMax.Y - _anchorMin.Y) *
                   (axis == 0 ? parentSize.X : parentSize.Y);
        var delta = _sizeDelta;
        if (axis == 0) delta.X = size - span; else delta.Y = size - span;
        SizeDelta = delta;
    }

    // ---- placement, as of the last layout pass ---------------------------------------------------------------------

    /// <summary>Whether a layout pass has placed this rectangle.</summary>
    internal bool LaidOut { get; private set; }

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

    /// <summary>The rectangle's size (the anchored span of the parent plus <see cref="SizeDelta"/>).</summary>
    public Vector2 Size => _rect.Size;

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

    /// <summary>Sets the size along one axis keeping the anchors, using the parent's last laid-out size.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parentSize = Parent is RectTransform p ? p._rect.Size : Vector2.Zero;
        SetSizeWithCurrentAnchors(axis, size, parentSize);
    }

    /// <summary>Where the pivot sits in a parent rectangle before the offsets: between the anchors, by the pivot.</summary>
    internal Vector2 AnchorReference(RectF parent)
    {
        var aMin = parent.Min + AnchorMin * parent.Size;
        var aMax = parent.Min + AnchorMax * parent.Size;
        return aMin + (aMax - aMin) * Pivot;
    }

    /// <summary>Sets the placement the layout pass computed.</summary>
    internal void Place(RectF rect, Vector2 worldPivot, Vector2 worldScale)
    {
        _rect = rect;
        _worldPivot = worldPivot;
        _worldScale = worldScale;
        LaidOut = true;
    }

    /// <summary>Keeping the world placement, the anchored position is set so the pivot stays where it was drawn.</summary>
    protected override void OnReparented(bool keepWorld)
    {
        if (!keepWorld || !LaidOut || Parent is not RectTransform parent || !parent.LaidOut) return;
        var local = parent.CanvasToLocal(_worldPivot);
        var lp = LocalPosition;
        AnchoredPosition = local - AnchorReference(parent._rect) - new Vector2(lp.X, lp.Y);
    }
}
