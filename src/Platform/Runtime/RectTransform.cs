using System.Numerics;

namespace Platform.Runtime;

/// <summary>
/// The transform of an interface object: a rectangle placed in its parent's rectangle by anchors (0..1 of the
/// parent), a pivot (0..1 of itself), offsets and size. Layout computes <see cref="Rect"/> from these.
/// </summary>
public partial class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);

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
}
