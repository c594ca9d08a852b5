/*
 * Supplies the frame that concrete layout groups fill in: child collection, stored size totals,
 * alignment and the placing of one child. The calculate methods collect the children and call
 * CalculateAxis, which must hand its totals to SetInput; the set methods collect again and call
 * SetChildren, which may read those totals, so calculation comes first. Axis 0 is horizontal and
 * axis 1 vertical throughout. The same totals are what this group reports to a parent group.
 */
using System.Numerics;
using Platform.Runtime;

namespace Platform.UI;

/// <summary>
/// Base of the layout groups: places the active children (those not ignoring layout) inside the padding, and
/// reports the size the children need.
/// </summary>
public abstract class LayoutGroup : Behaviour, ILayoutElement, ILayoutGroup
{
    private RectOffset _padding = new();
    /// <summary>
    /// AlignmentOnAxis reads the numeric value as row * 3 + column: 5 gives 1 on x and 0.5 on y.
    /// </summary>
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    private readonly float[] _min = new float[2], _pref = new float[2], _flex = new float[2];
    protected readonly List<RectTransform> Children = new();

    public RectOffset Padding
    {
        get => _padding;
        // Null becomes a fresh RectOffset, so the layout code can read the padding without a
        // check.
        set { _padding = value ?? new RectOffset(); LayoutSystem.SetDirty(); }
    }

    public TextAnchor ChildAlignment
    {
        get => _alignment;
        set { _alignment = value; LayoutSystem.SetDirty(); }
    }

    /// <summary>
    /// The group needs an object with a RectTransform; the layout code does not test for null.
    /// </summary>
    protected RectTransform RectTransform => SceneObject.RectTransform!;

    public float MinWidth => _min[0];
    public float PreferredWidth => _pref[0];
    public float FlexibleWidth => _flex[0];
    public float MinHeight => _min[1];
    public float PreferredHeight => _pref[1];
    public float FlexibleHeight => _flex[1];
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

    protected abstract void CalculateAxis(int axis);

    protected abstract void SetChildren(int axis);

    protected void SetInput(int axis, float min, float preferred, float flexible)
    {
        _min[axis] = min;
        _pref[axis] = preferred;
        _flex[axis] = flexible;
    }

    protected float GetTotalMin(int axis) => _min[axis];
    protected float GetTotalPreferred(int axis) => _pref[axis];
    protected float GetTotalFlexible(int axis) => _flex[axis];

    /// <summary>
    /// Refilled before each of the four passes, so a child hidden or removed in between is not
    /// placed. The order is that of the transform's children.
    /// </summary>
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
    /// Finds where content starts so that leftover space follows the alignment. With size 300, left
    /// padding 10, right 20 and content 170, the surplus is 100, and centring starts at 10 + 50 =
    /// 60. Content that is too large makes the surplus negative, so centred content sticks out on
    /// both sides.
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
        // Both anchors sit on the parent's top-left corner, so SizeDelta is the child's size and
        // positions count from that corner.
        child.AnchorMin = new Vector2(0, 1);
        child.AnchorMax = new Vector2(0, 1);
        var s = size ?? child.SizeDelta[axis];
        var sd = child.SizeDelta;
        var ap = child.AnchoredPosition;
        if (axis == 0)
        {
            sd.X = s;
            // The position refers to the pivot: pos 10, size 40 and pivot 0.5 give 30.
            ap.X = pos + s * child.Pivot.X;
        }
        else
        {
            sd.Y = s;
            // Anchored y points up while pos counts down, hence the minus signs; the same numbers
            // give -30.
            ap.Y = -pos - s * (1 - child.Pivot.Y);
        }
        child.SizeDelta = sd;
        child.AnchoredPosition = ap;
        // Updates the rectangle at once, since later layout steps read Rect.Size.
        LayoutSystem.ComputeRect(child);
    }

    protected internal override void OnEnable() => LayoutSystem.SetDirty();
    protected internal override void OnDisable() => LayoutSystem.SetDirty();
    protected internal override void OnTransformChildrenChanged() => LayoutSystem.SetDirty();
}
