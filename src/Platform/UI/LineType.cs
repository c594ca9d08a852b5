/*
 * Names the choice between one line and several; SingleLine is the default.
 */
namespace Platform.UI;

public enum LineType
{
    SingleLine,
    MultiLine,
}
