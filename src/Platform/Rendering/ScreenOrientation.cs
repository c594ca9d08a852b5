/*
 * Names two screen orientations; Portrait, listed first, is the default value.
 */
namespace Platform.Rendering;

public enum ScreenOrientation
{
    Portrait,
    Landscape,
}
