/*
 * Holds layout sizes set by hand and reports them through ILayoutElement as they are, without
 * measuring anything. Changing a size or the ignore flag, or switching the component on or off,
 * marks the layout dirty so that the groups read the values again.
 */
using Platform.Runtime;

namespace Platform.UI;

/// <summary>Overrides the sizes an object reports to layout, or takes it out of layout.</summary>
public sealed class LayoutElement : Behaviour, ILayoutElement
{
    private bool _ignore;
    /// <summary>
    /// Negative means not set, which leaves that size to other elements on the object; 0 is a real
    /// value.
    /// </summary>
    private float _minW = -1, _minH = -1, _prefW = -1, _prefH = -1, _flexW = -1, _flexH = -1;

    public bool IgnoreLayout { get => _ignore; set { _ignore = value; LayoutSystem.SetDirty(); } }
    public float MinWidth { get => _minW; set { _minW = value; LayoutSystem.SetDirty(); } }
    public float MinHeight { get => _minH; set { _minH = value; LayoutSystem.SetDirty(); } }
    public float PreferredWidth { get => _prefW; set { _prefW = value; LayoutSystem.SetDirty(); } }
    public float PreferredHeight { get => _prefH; set { _prefH = value; LayoutSystem.SetDirty(); } }
    public float FlexibleWidth { get => _flexW; set { _flexW = value; LayoutSystem.SetDirty(); } }
    public float FlexibleHeight { get => _flexH; set { _flexH = value; LayoutSystem.SetDirty(); } }
    /// <summary>
    /// The default of 1 outranks Image and LayoutGroup, which report 0.
    /// </summary>
    public int LayoutPriority { get; set; } = 1;

    public void CalculateLayoutInputHorizontal()
    {
    }

    public void CalculateLayoutInputVertical()
    {
    }

    protected internal override void OnEnable() => LayoutSystem.SetDirty();
    protected internal override void OnDisable() => LayoutSystem.SetDirty();
}
