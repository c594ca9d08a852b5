/*
 * Names the two axes a fill can run along.
 */
namespace Platform.UI;

public enum FillMethod
{
    Horizontal,
    Vertical,
}
