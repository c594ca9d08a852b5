namespace Platform.UI;

/// <summary>Something that reports minimum, preferred and flexible sizes to layout groups and fitters.</summary>
public interface ILayoutElement
{
    void CalculateLayoutInputHorizontal();
    void CalculateLayoutInputVertical();
    float MinWidth { get; }
    float PreferredWidth { get; }
    float FlexibleWidth { get; }
    float MinHeight { get; }
    float PreferredHeight { get; }
    float FlexibleHeight { get; }

    /// <summary>Among several elements of one object, the highest priority with a value (not negative) wins.</summary>
    int LayoutPriority { get; }
}
