using Platform.Runtime;

namespace Platform.UI;

/// <summary>A mask that clips to its rectangle, optionally hiding its own graphic.</summary>
public sealed class Mask : RectMask
{
    public bool ShowMaskGraphic { get; set; } = true;
}
