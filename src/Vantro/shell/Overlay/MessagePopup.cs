/*
 * Presents a message whose single button runs an optional callback and then the close callback.
 * SetData initialises the panel if needed, writes both texts and replaces both callbacks, so
 * passing null clears what an earlier message left. OnClick reads the callbacks at the moment of
 * the click.
 */
namespace Vantro.Controller.Overlay;

/// <summary>The message panel: a text and one button.</summary>
public class MessagePopup : Element
{
    public Text? popupText;
    public Text? closeText;
    public PopupSystem.GenericCallback? callbackYes;
    public PopupSystem.GenericCallback? callbackClose;

    public override void Initialize()
    {
        // styled once the configuration is read; the labels are found either way so that a message shows
        popupText = Child<Text>("TextArea/Text") ?? popupText;
        closeText = Child<Text>("ButtonArea/DismissButton/Text") ?? closeText;
        // Leaving here keeps initialized false, so the next SetData runs Initialize again and the
        // styling follows once the configuration is ready.
        if (!Config.ready) return;
        SetFont(popupText);
        SetFont(closeText);
        if (closeText != null) closeText.Color = Config.fontColorButtons;
        ApplyColors(Child<Button>("ButtonArea/DismissButton"), Config.colorPrimary, Config.colorPrimaryRollover);
        initialized = true;
    }

    public void SetData(string? textValue, string? closeTextValue, PopupSystem.GenericCallback? cbYes,
        PopupSystem.GenericCallback? cbClose)
    {
        if (!initialized) Initialize();
        if (popupText != null) popupText.Value = textValue ?? Lang("POPUP_MESSAGE_TEXT_DEFAULT");
        if (closeText != null) closeText.Value = closeTextValue ?? Lang("POPUP_MESSAGE_CLOSE_DEFAULT");
        callbackYes = cbYes;
        callbackClose = cbClose;
    }

    public void OnClick()
    {
        Service.Audio.Instance?.PlaySfx(Sfxs.CLICK_BUTTON);
        callbackYes?.Invoke();
        callbackClose?.Invoke();
    }
}
