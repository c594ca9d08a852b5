/*
 * Lays children out in a row or a column, with one algorithm for both directions. CalculateAxis
 * adds up what the children need on an axis and stores it through SetInput; SetChildren then reads
 * those totals back, so it has to run after CalculateAxis for the same axis. On both passes each
 * axis is either the stacking axis, where sizes add up, or the cross axis, where the largest child
 * counts. IsVertical decides which is which.
 */
using Platform.Runtime;

namespace Platform.UI;

/// <summary>Shared logic of the horizontal and vertical groups.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    private float _spacing;
    private bool _expandW = true, _expandH = true, _controlW = true, _controlH = true;

    public float Spacing { get => _spacing; set { _spacing = value; LayoutSystem.SetDirty(); } }
    public bool ChildForceExpandWidth { get => _expandW; set { _expandW = value; LayoutSystem.SetDirty(); } }
    public bool ChildForceExpandHeight { get => _expandH; set { _expandH = value; LayoutSystem.SetDirty(); } }
    public bool ChildControlWidth { get => _controlW; set { _controlW = value; LayoutSystem.SetDirty(); } }
    public bool ChildControlHeight { get => _controlH; set { _controlH = value; LayoutSystem.SetDirty(); } }

    protected abstract bool IsVertical { get; }

    private bool Control(int axis) => axis == 0 ? _controlW : _controlH;
    private bool Expand(int axis) => axis == 0 ? _expandW : _expandH;

    private void ChildSizes(RectTransform child, int axis, out float min, out float pref, out float flex)
    {
        // An uncontrolled child keeps its current size, so min equals pref and shrinking cannot
        // touch it.
        if (!Control(axis))
        {
            min = child.Rect.Size[axis];
            pref = min;
            flex = 0;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            pref = LayoutUtility.GetPreferredSize(child, axis);
            flex = LayoutUtility.GetFlexibleSize(child, axis);
        }
        // Force-expand raises the weight to at least 1: 0 becomes 1, while 3 stays 3.
        if (Expand(axis)) flex = MathF.Max(flex, 1);
    }

    protected override void CalculateAxis(int axis)
    {
        float padding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        float totalMin = padding, totalPref = padding, totalFlex = 0;
        // True on the cross axis: y for a row, x for a column.
        var alongOther = IsVertical ^ (axis == 1);
        foreach (var child in Children)
        {
            ChildSizes(child, axis, out var min, out var pref, out var flex);
            if (alongOther)
            {
                totalMin = MathF.Max(min + padding, totalMin);
                totalPref = MathF.Max(pref + padding, totalPref);
                totalFlex = MathF.Max(flex, totalFlex);
            }
            else
            {
                totalMin += min + _spacing;
                totalPref += pref + _spacing;
                totalFlex += flex;
            }
        }
        // The loop adds a gap after each child, so the last one is taken off. Children of 30 and
        // 50 with spacing 10 and no padding give 90. An empty group keeps just its padding.
        if (!alongOther && Children.Count > 0)
        {
            totalMin -= _spacing;
            totalPref -= _spacing;
        }
        SetInput(axis, totalMin, MathF.Max(totalMin, totalPref), totalFlex);
    }

    protected override void SetChildren(int axis)
    {
        var size = RectTransform.Rect.Size[axis];
        var alongOther = IsVertical ^ (axis == 1);
        var align = AlignmentOnAxis(axis);
        if (alongOther)
        {
            var inner = size - (axis == 0 ? Padding.Horizontal : Padding.Vertical);
            foreach (var child in Children)
            {
                ChildSizes(child, axis, out var min, out var pref, out var flex);
                // With inner 80, min 20 and pref 50, a child gets 50 without flex and 80 with it.
                // A min above inner wins, so the child overflows.
                var required = Math.Clamp(inner, min, flex > 0 ? MathF.Max(min, size) : MathF.Max(min, pref));
                var start = StartOffset(axis, required);
                if (Control(axis)) SetChildAlongAxis(child, axis, start, required);
                else SetChildAlongAxis(child, axis, start + (required - child.Rect.Size[axis]) * align);
            }
            return;
        }

        float pos = axis == 0 ? Padding.Left : Padding.Top;
        float flexMultiplier = 0;
        var surplus = size - GetTotalPreferred(axis);
        if (surplus > 0)
        {
            // With nobody to take the surplus, the whole block is aligned instead. StartOffset
            // adds the padding itself, hence the subtraction.
            if (GetTotalFlexible(axis) == 0)
                pos = StartOffset(axis, GetTotalPreferred(axis) - (axis == 0 ? Padding.Horizontal : Padding.Vertical));
            else flexMultiplier = surplus / GetTotalFlexible(axis);
        }
        float lerp = 0;
        // Equal totals would divide by zero. Otherwise, with min 100, preferred 200 and size 150,
        // lerp is 0.5 and each child stops halfway between its own min and pref.
        if (GetTotalMin(axis) != GetTotalPreferred(axis))
            lerp = Math.Clamp((size - GetTotalMin(axis)) / (GetTotalPreferred(axis) - GetTotalMin(axis)), 0, 1);
        foreach (var child in Children)
        {
            ChildSizes(child, axis, out var min, out var pref, out var flex);
            // A surplus of 100 shared by weights 1 and 3 adds 25 and 75.
            var childSize = min + (pref - min) * lerp + flex * flexMultiplier;
            if (Control(axis)) SetChildAlongAxis(child, axis, pos, childSize);
            else SetChildAlongAxis(child, axis, pos + (childSize - child.Rect.Size[axis]) * align);
            pos += childSize + _spacing;
        }
    }
}
