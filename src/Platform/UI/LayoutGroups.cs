/*
 * Arranges the active children of a rectangle in a row, a column or a grid, and lets an object
 * size itself from its content or an aspect ratio. LayoutSystem drives it one axis at a time, 0
 * (horizontal) before 1 (vertical): the CalculateLayoutInput methods measure from the deepest
 * children up, then the SetLayout methods place from the root down. A LayoutGroup keeps the
 * measured totals between those steps, and its subclasses supply CalculateAxis and SetChildren.
 * Fitters resize their own rectangle before a group on the same object places its children.
 * Setters on the components only mark the layout dirty.
 */
using System.Numerics;
using Platform.Runtime;

namespace Platform.UI;

/// <summary>Where content sits in its box: upper/middle/lower, left/center/right.</summary>
public enum TextAnchor
{
    /// <summary>
    /// The order of the values matters: AlignmentOnAxis takes the column from value % 3 and the row
    /// from value / 3. MiddleRight is 5, so 5 % 3 = 2 gives 1 (right) and 5 / 3 = 1 gives 0.5
    /// (middle).
    /// </summary>
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>Inner margins of a layout group.</summary>
public sealed class RectOffset
{
    public RectOffset()
    {
    }

    public RectOffset(int left, int right, int top, int bottom)
    {
        Left = left;
        Right = right;
        Top = top;
        Bottom = bottom;
    }

    public int Left { get; set; }
    public int Right { get; set; }
    public int Top { get; set; }
    public int Bottom { get; set; }
    public int Horizontal => Left + Right;
    public int Vertical => Top + Bottom;
}

/// <summary>
/// Base of the layout groups: places the active children (those not ignoring layout) inside the padding, and
/// reports the size the children need.
/// </summary>
public abstract class LayoutGroup : Behaviour, ILayoutElement, ILayoutGroup
{
    private RectOffset _padding = new();
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    /// <summary>
    /// Indexed by axis, 0 for width and 1 for height; written by SetInput while measuring and read
    /// again when children are placed.
    /// </summary>
    private readonly float[] _min = new float[2], _pref = new float[2], _flex = new float[2];
    /// <summary>
    /// Rebuilt by CollectChildren at the start of each measure and place step, so subclasses can
    /// rely on it inside CalculateAxis and SetChildren.
    /// </summary>
    protected readonly List<RectTransform> Children = new();

    public RectOffset Padding
    {
        get => _padding;
        // Null turns into zero margins, so the layout code can read the padding without a check.
        set { _padding = value ?? new RectOffset(); LayoutSystem.SetDirty(); }
    }

    public TextAnchor ChildAlignment
    {
        get => _alignment;
        set { _alignment = value; LayoutSystem.SetDirty(); }
    }

    protected RectTransform RectTransform => SceneObject.RectTransform!;

    public float MinWidth => _min[0];
    public float PreferredWidth => _pref[0];
    public float FlexibleWidth => _flex[0];
    public float MinHeight => _min[1];
    public float PreferredHeight => _pref[1];
    public float FlexibleHeight => _flex[1];
    /// <summary>
    /// LayoutUtility lets a higher priority win outright, so an element above 0 on the same object
    /// overrides the sizes measured here.
    /// </summary>
    public int LayoutPriority => 0;

    public virtual void CalculateLayoutInputHorizontal()
    {
        CollectChildren();
        CalculateAxis(0);
    }

    public virtual void CalculateLayoutInputVertical()
    {
        CollectChildren();
        CalculateAxis(1);
    }

    public void SetLayoutHorizontal()
    {
        CollectChildren();
        SetChildren(0);
    }

    public void SetLayoutVertical()
    {
        CollectChildren();
        SetChildren(1);
    }

    /// <summary>
    /// Measures Children on one axis and must hand the result to SetInput, with the padding
    /// included in the minimum and preferred sizes.
    /// </summary>
    protected abstract void CalculateAxis(int axis);

    /// <summary>
    /// Positions Children on one axis, using the group's current rectangle; it runs after
    /// CalculateAxis for that axis.
    /// </summary>
    protected abstract void SetChildren(int axis);

    /// <summary>
    /// A negative flexible size means the group has none to offer, because LayoutUtility skips
    /// negative values.
    /// </summary>
    protected void SetInput(int axis, float min, float preferred, float flexible)
    {
        _min[axis] = min;
        _pref[axis] = preferred;
        _flex[axis] = flexible;
    }

    protected float GetTotalMin(int axis) => _min[axis];
    protected float GetTotalPreferred(int axis) => _pref[axis];
    protected float GetTotalFlexible(int axis) => _flex[axis];

    private void CollectChildren()
    {
        Children.Clear();
        foreach (var c in RectTransform.Children)
            if (c is RectTransform rt && c.SceneObject.ActiveSelf && !LayoutUtility.IgnoresLayout(rt)) Children.Add(rt);
    }

    /// <summary>0, 0.5 or 1 along an axis (x: left to right; y: top to bottom).</summary>
    protected float AlignmentOnAxis(int axis) =>
        axis == 0 ? (int)_alignment % 3 * 0.5f : (int)_alignment / 3 * 0.5f;

    /// <summary>
    /// Finds where a block of content begins, measured from the left or top edge. With a size of
    /// 200, margins of 10 on both sides and content of 100, the surplus is 80, so centring starts
    /// at 10 + 40 = 50. Content that is too large makes the surplus negative, and centring then
    /// spreads the overflow over both ends.
    /// </summary>
    protected float StartOffset(int axis, float requiredWithoutPadding)
    {
        var required = requiredWithoutPadding + (axis == 0 ? _padding.Horizontal : _padding.Vertical);
        var surplus = RectTransform.Rect.Size[axis] - required;
        return (axis == 0 ? _padding.Left : _padding.Top) + surplus * AlignmentOnAxis(axis);
    }

    /// <summary>Puts a child at a distance from the group's left (x) or top (y) edge, optionally sizing it.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos, float? size = null)
    {
        // Both anchors go to the parent's upper left corner. Their span is then zero, which makes
        // SizeDelta the child's actual size in ComputeRect.
        child.AnchorMin = new Vector2(0, 1);
        child.AnchorMax = new Vector2(0, 1);
        var s = size ?? child.SizeDelta[axis];
        var sd = child.SizeDelta;
        var ap = child.AnchoredPosition;
        if (axis == 0)
        {
            sd.X = s;
            // The anchored position refers to the pivot, not the edge: pos 50, width 100 and pivot
            // 0.5 give 100.
            ap.X = pos + s * child.Pivot.X;
        }
        else
        {
            sd.Y = s;
            // Distances run downwards while anchored y runs upwards, hence the minus signs; the
            // pivot is counted from the bottom. With pos 20, height 40 and pivot 0.5 the result is
            // -20 - 20 = -40.
            ap.Y = -pos - s * (1 - child.Pivot.Y);
        }
        child.SizeDelta = sd;
        child.AnchoredPosition = ap;
        LayoutSystem.ComputeRect(child);
    }

    protected internal override void OnEnable() => LayoutSystem.SetDirty();
    protected internal override void OnDisable() => LayoutSystem.SetDirty();
    protected internal override void OnTransformChildrenChanged() => LayoutSystem.SetDirty();
}

/// <summary>Shared logic of the horizontal and vertical groups.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    private float _spacing;
    /// <summary>
    /// Control means the child's size comes from its layout elements and is written back to it;
    /// expand means the child claims a share of spare space even if it asks for none.
    /// </summary>
    private bool _expandW = true, _expandH = true, _controlW = true, _controlH = true;

    public float Spacing { get => _spacing; set { _spacing = value; LayoutSystem.SetDirty(); } }
    public bool ChildForceExpandWidth { get => _expandW; set { _expandW = value; LayoutSystem.SetDirty(); } }
    public bool ChildForceExpandHeight { get => _expandH; set { _expandH = value; LayoutSystem.SetDirty(); } }
    public bool ChildControlWidth { get => _controlW; set { _controlW = value; LayoutSystem.SetDirty(); } }
    public bool ChildControlHeight { get => _controlH; set { _controlH = value; LayoutSystem.SetDirty(); } }

    protected abstract bool IsVertical { get; }

    private bool Control(int axis) => axis == 0 ? _controlW : _controlH;
    private bool Expand(int axis) => axis == 0 ? _expandW : _expandH;

    /// <summary>
    /// A child whose size isn't controlled reports its current size as both minimum and preferred.
    /// Expand still raises its flexible size to at least 1, which enlarges its slot but not the
    /// child.
    /// </summary>
    private void ChildSizes(RectTransform child, int axis, out float min, out float pref, out float flex)
    {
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
        if (Expand(axis)) flex = MathF.Max(flex, 1);
    }

    protected override void CalculateAxis(int axis)
    {
        float padding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        float totalMin = padding, totalPref = padding, totalFlex = 0;
        // True on the cross axis, such as the width of a vertical group. There the largest child
        // decides the size; on the main axis the children add up.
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
        // The loop added one spacing per child, but n children have n - 1 gaps. With padding 20,
        // children of 100 and 50 and spacing 10, the sum is 190 and the total 180. An empty group
        // added none, so nothing is taken off.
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
                // The child fills the inner space but stays between its minimum and an upper
                // limit: its preferred size, or the group's size when flexible. With inner 180,
                // minimum 50 and preferred 100 it gets 100, or 180 if flexible. Taking the maximum
                // with min keeps the limits in order, as Math.Clamp throws otherwise.
                var required = Math.Clamp(inner, min, flex > 0 ? MathF.Max(min, size) : MathF.Max(min, pref));
                var start = StartOffset(axis, required);
                // An uncontrolled child keeps its size and is only aligned within the slot
                // computed for it.
                if (Control(axis)) SetChildAlongAxis(child, axis, start, required);
                else SetChildAlongAxis(child, axis, start + (required - child.Rect.Size[axis]) * align);
            }
            return;
        }

        float pos = axis == 0 ? Padding.Left : Padding.Top;
        float flexMultiplier = 0;
        // The totals come from CalculateAxis for this axis, so measuring has to run before
        // placing.
        var surplus = size - GetTotalPreferred(axis);
        if (surplus > 0)
        {
            // With no flexible child, the whole block is aligned in the spare space. StartOffset
            // adds the padding itself, so it is subtracted from the total first. Otherwise the
            // surplus is divided by flexible weight: 90 over a total of 3 gives 30 per unit.
            if (GetTotalFlexible(axis) == 0)
                pos = StartOffset(axis, GetTotalPreferred(axis) - (axis == 0 ? Padding.Horizontal : Padding.Vertical));
            else flexMultiplier = surplus / GetTotalFlexible(axis);
        }
        // Says how far children grow from minimum (0) to preferred (1) when space is short. Totals
        // of 100 and 200 in a size of 150 give 0.5, so a child of 40 to 80 becomes 60. The check
        // avoids dividing by zero when both totals are equal.
        float lerp = 0;
        if (GetTotalMin(axis) != GetTotalPreferred(axis))
            lerp = Math.Clamp((size - GetTotalMin(axis)) / (GetTotalPreferred(axis) - GetTotalMin(axis)), 0, 1);
        foreach (var child in Children)
        {
            ChildSizes(child, axis, out var min, out var pref, out var flex);
            var childSize = min + (pref - min) * lerp + flex * flexMultiplier;
            if (Control(axis)) SetChildAlongAxis(child, axis, pos, childSize);
            else SetChildAlongAxis(child, axis, pos + (childSize - child.Rect.Size[axis]) * align);
            pos += childSize + _spacing;
        }
    }
}

/// <summary>Places children left to right.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool IsVertical => false;
}

/// <summary>Places children top to bottom.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool IsVertical => true;
}

/// <summary>
/// Decides what fixes the grid's shape; Flexible derives the columns from the available width and
/// ignores the constraint count.
/// </summary>
public enum GridConstraint
{
    Flexible,
    FixedColumnCount,
    FixedRowCount,
}

/// <summary>Places children in cells of one size, row by row from the upper left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    private Vector2 _cell = new(100, 100);
    private Vector2 _spacing;
    private GridConstraint _constraint;
    private int _count = 2;

    public Vector2 CellSize { get => _cell; set { _cell = value; LayoutSystem.SetDirty(); } }
    public Vector2 Spacing { get => _spacing; set { _spacing = value; LayoutSystem.SetDirty(); } }
    public GridConstraint Constraint { get => _constraint; set { _constraint = value; LayoutSystem.SetDirty(); } }
    /// <summary>
    /// Kept at 1 or more because the row and column counts are found by dividing by it.
    /// </summary>
    public int ConstraintCount { get => _count; set { _count = Math.Max(1, value); LayoutSystem.SetDirty(); } }

    protected override void CalculateAxis(int axis)
    {
        var n = Children.Count;
        int minCount, prefCount;
        if (axis == 0)
        {
            if (_constraint == GridConstraint.FixedColumnCount) minCount = prefCount = _count;
            else if (_constraint == GridConstraint.FixedRowCount) minCount = prefCount = (int)Math.Ceiling(n / (float)_count);
            else
            {
                // Without a constraint a single column is enough, while a roughly square grid is
                // preferred: 10 children ask for 4 columns.
                minCount = 1;
                prefCount = (int)Math.Ceiling(Math.Sqrt(n));
            }
            // Each column brings one spacing, so the trailing one is removed: 3 cells of 100 with
            // spacing 10 need 330 - 10 = 320, plus padding.
            SetInput(0, Padding.Horizontal + (_cell.X + _spacing.X) * minCount - _spacing.X,
                Padding.Horizontal + (_cell.X + _spacing.X) * prefCount - _spacing.X, -1);
            return;
        }
        // The flexible case reads the width already set by the horizontal step, so the height can
        // follow from the number of columns.
        int rows;
        if (_constraint == GridConstraint.FixedColumnCount) rows = (int)Math.Ceiling(n / (float)_count);
        else if (_constraint == GridConstraint.FixedRowCount) rows = _count;
        else rows = (int)Math.Ceiling(n / (float)ColumnsThatFit());
        var h = Padding.Vertical + (_cell.Y + _spacing.Y) * rows - _spacing.Y;
        SetInput(1, h, h, -1);
    }

    /// <summary>
    /// Adding one spacing to the width makes up for the last column having no gap after it: (320 +
    /// 10) / 110 gives 3 columns of 100. The 0.001 keeps float rounding from losing a column that
    /// fits exactly, and a narrow group still gets one.
    /// </summary>
    private int ColumnsThatFit()
    {
        var width = RectTransform.Rect.Width;
        return Math.Max(1, (int)MathF.Floor((width - Padding.Horizontal + _spacing.X + 0.001f) / (_cell.X + _spacing.X)));
    }

    protected override void SetChildren(int axis)
    {
        var n = Children.Count;
        if (n == 0) return;
        int columns;
        if (_constraint == GridConstraint.FixedColumnCount) columns = _count;
        else if (_constraint == GridConstraint.FixedRowCount) columns = (int)Math.Ceiling(n / (float)_count);
        else columns = ColumnsThatFit();
        // Unused columns are dropped so that alignment works on the cells really filled: 2
        // children where 5 columns fit are centred as a block of 2.
        columns = Math.Max(1, Math.Min(columns, n));
        var rows = (int)Math.Ceiling(n / (float)columns);
        var requiredX = columns * _cell.X + (columns - 1) * _spacing.X;
        var requiredY = rows * _cell.Y + (rows - 1) * _spacing.Y;
        var startX = StartOffset(0, requiredX);
        var startY = StartOffset(1, requiredY);
        for (var i = 0; i < n; i++)
        {
            // Cells fill row by row: with 3 columns, child 4 lands in column 1 of row 1, counting
            // from 0.
            var col = i % columns;
            var row = i / columns;
            if (axis == 0) SetChildAlongAxis(Children[i], 0, startX + (_cell.X + _spacing.X) * col, _cell.X);
            else SetChildAlongAxis(Children[i], 1, startY + (_cell.Y + _spacing.Y) * row, _cell.Y);
        }
    }
}

public enum FitMode
{
    Unconstrained,
    MinSize,
    PreferredSize,
}

/// <summary>Sizes its own rectangle to the size its content asks for.</summary>
public sealed class ContentSizeFitter : Behaviour, ILayoutSelfController
{
    private FitMode _h, _v;

    public FitMode HorizontalFit { get => _h; set { _h = value; LayoutSystem.SetDirty(); } }
    public FitMode VerticalFit { get => _v; set { _v = value; LayoutSystem.SetDirty(); } }

    public void SetLayoutHorizontal() => Fit(0, _h);

    public void SetLayoutVertical() => Fit(1, _v);

    /// <summary>
    /// Asks for the layout sizes of its own object, which a group there has just measured, and
    /// makes them the rectangle's size.
    /// </summary>
    private void Fit(int axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained) return;
        var rt = SceneObject.RectTransform!;
        var size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        rt.SetSizeWithCurrentAnchors(axis, size);
    }

    protected internal override void OnEnable() => LayoutSystem.SetDirty();
    protected internal override void OnDisable() => LayoutSystem.SetDirty();
}

public enum AspectMode
{
    None,
    WidthControlsHeight,
    HeightControlsWidth,

    /// <summary>As large as fits inside the parent, keeping the ratio.</summary>
    FitInParent,

    /// <summary>As small as covers the whole parent, keeping the ratio.</summary>
    EnvelopeParent,
}

/// <summary>Keeps its rectangle at an aspect ratio (width / height).</summary>
public sealed class AspectRatioFitter : Behaviour, ILayoutSelfController
{
    private AspectMode _mode;
    private float _ratio = 1;

    public AspectMode AspectMode { get => _mode; set { _mode = value; LayoutSystem.SetDirty(); } }

    public float AspectRatio
    {
        get => _ratio;
        // Zero, negative, infinite and NaN ratios become 1, since Apply divides by the ratio.
        set { _ratio = value > 0 && float.IsFinite(value) ? value : 1; LayoutSystem.SetDirty(); }
    }

    public void SetLayoutHorizontal() => Apply(0);

    public void SetLayoutVertical() => Apply(1);

    private void Apply(int axis)
    {
        var rt = SceneObject.RectTransform!;
        switch (_mode)
        {
            // Waits for the vertical step, when the width is settled; the opposite mode acts in
            // the horizontal step and uses the height computed so far.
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
                // Tries the parent's full width first and switches to its full height if that
                // doesn't suit the mode. In a 200 x 100 parent with ratio 1 the first try is 200 x
                // 200: EnvelopeParent keeps it, FitInParent takes 100 x 100.
                var size = new Vector2(ps.X, ps.X / _ratio);
                var fitsInside = size.Y <= ps.Y;
                if (fitsInside != (_mode == AspectMode.FitInParent)) size = new Vector2(ps.Y * _ratio, ps.Y);
                rt.AnchorMin = Vector2.Zero;
                rt.AnchorMax = Vector2.One;
                rt.AnchoredPosition = Vector2.Zero;
                // The anchors now span the whole parent, so SizeDelta holds only the difference:
                // 100 x 100 in 200 x 100 gives (-100, 0).
                rt.SizeDelta = size - ps;
                break;
        }
    }

    protected internal override void OnEnable() => LayoutSystem.SetDirty();
    protected internal override void OnDisable() => LayoutSystem.SetDirty();
}
