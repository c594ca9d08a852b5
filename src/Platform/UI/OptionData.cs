/*
 * Pairs a text with an optional image; unless given, the text is empty and the image null.
 */
using Platform.Resources;

namespace Platform.UI;

/// <summary>One choice of a drop-down.</summary>
public sealed class OptionData
{
    public OptionData()
    {
    }

    public OptionData(string text, Sprite? image = null)
    {
        Text = text;
        Image = image;
    }

    public string Text { get; set; } = "";
    public Sprite? Image { get; set; }
}
