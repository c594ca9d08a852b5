/*
 * Tells which look a panel is in; PanelTween.Toggle flips it.
 */
namespace Platform.Animation;

public enum PanelState
{
    Closed,
    Opened,
}
