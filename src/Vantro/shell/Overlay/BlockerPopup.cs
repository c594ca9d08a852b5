/*
 * Fills the blocking notice: SetData finds and styles the label on first use, then writes the
 * given text or, for null, a localised default.
 */
namespace Vantro.Controller.Overlay;

/// <summary>The blocking notice: a text and no button.</summary>
public class BlockerPopup : Element
{
    public Text? popupText;

    public override void Initialize()
    {
        popupText = Child<Text>("Text") ?? popupText;
        SetFont(popupText);
        initialized = true;
    }

    public void SetData(string? newText)
    {
        if (!initialized) Initialize();
        if (popupText != null) popupText.Value = newText ?? Lang("POPUP_BLOCKING_TEXT_DEFAULT");
    }
}
