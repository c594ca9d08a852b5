using Platform.Runtime;

namespace Platform.UI;

/// <summary>Clips its subtree to its rectangle.</summary>
public class RectMask : Behaviour
{
    protected internal override void OnEnable() => LayoutSystem.SetDirty();
    protected internal override void OnDisable() => LayoutSystem.SetDirty();
}
