/*
 * Names the two scaling choices; ConstantPixelSize, declared first, is the default value.
 */
namespace Platform.UI;

public enum ScaleMode
{
    ConstantPixelSize,
    ScaleWithScreenSize,
}
