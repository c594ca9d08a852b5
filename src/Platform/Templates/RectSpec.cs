/*
 * Holds the layout values a template gives for a rect and copies them to a RectTransform; a null
 * value was not given and leaves that property alone.
 */
using System.Numerics;
using Platform.Runtime;

namespace Platform.Templates;

internal sealed class RectSpec
{
    public Vector2? AnchorMin, AnchorMax, Pivot, AnchoredPosition, SizeDelta, OffsetMin, OffsetMax;

    /// <summary>
    /// Offsets are assigned last, after size and position.
    /// </summary>
    public void ApplyTo(RectTransform rt)
    {
        if (AnchorMin is { } amin) rt.AnchorMin = amin;
        if (AnchorMax is { } amax) rt.AnchorMax = amax;
        if (Pivot is { } pivot) rt.Pivot = pivot;
        if (SizeDelta is { } size) rt.SizeDelta = size;
        if (AnchoredPosition is { } pos) rt.AnchoredPosition = pos;
        if (OffsetMin is { } omin) rt.OffsetMin = omin;
        if (OffsetMax is { } omax) rt.OffsetMax = omax;
    }
}
