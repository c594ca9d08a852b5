namespace Platform.UI;

/// <summary>Sets rectangles during the layout pass.</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();
    void SetLayoutVertical();
}
