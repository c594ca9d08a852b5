namespace Platform.UI;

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
