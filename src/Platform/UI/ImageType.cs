/*
 * Selects how Image.Populate draws: one stretched quad, bordered pieces, or a cropped quad.
 */
namespace Platform.UI;

public enum ImageType
{
    Simple,
    Sliced,
    Filled,
}
