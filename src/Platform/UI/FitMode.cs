/*
 * Selects per axis whether ContentSizeFitter resizes, and to which size.
 */
namespace Platform.UI;

public enum FitMode
{
    Unconstrained,
    MinSize,
    PreferredSize,
}
