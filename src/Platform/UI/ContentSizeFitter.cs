/*
 * Resizes the object's own rectangle, one axis per layout call, to the minimum or preferred size
 * that LayoutUtility reports for it. Changing a mode or toggling the component requests a new
 * layout pass.
 */
using Platform.Runtime;

namespace Platform.UI;

/// <summary>Sizes its own rectangle to the size its content asks for.</summary>
public sealed class ContentSizeFitter : Behaviour, ILayoutSelfController
{
    private FitMode _h, _v;

    public FitMode HorizontalFit { get => _h; set { _h = value; LayoutSystem.SetDirty(); } }
    public FitMode VerticalFit { get => _v; set { _v = value; LayoutSystem.SetDirty(); } }

    public void SetLayoutHorizontal() => Fit(0, _h);

    public void SetLayoutVertical() => Fit(1, _v);

    private void Fit(int axis, FitMode mode)
    {
        // An unconstrained axis is left untouched, so its size stays under the control of the
        // anchors or a parent group.
        if (mode == FitMode.Unconstrained) return;
        var rt = SceneObject.RectTransform!;
        var size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        rt.SetSizeWithCurrentAnchors(axis, size);
    }

    protected internal override void OnEnable() => LayoutSystem.SetDirty();
    protected internal override void OnDisable() => LayoutSystem.SetDirty();
}
