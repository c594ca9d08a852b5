/*
 * Puts a question with two answers on screen, where each answer runs its own callback and then the
 * shared close callback. SetData has to run before a click, because it stores the callbacks and
 * the audio service that the click handlers use. Initialize styles the panel only once Config is
 * ready, and SetData calls it again until that has happened.
 */
namespace Vantro.Controller.Overlay;

/// <summary>The yes/no question panel.</summary>
public class ConfirmPopup : Element
{
    private Service.Audio? _audio;

    public Text? popupText;
    public Text? yesText;
    public Text? noText;
    public PopupSystem.GenericCallback? callbackYes;
    public PopupSystem.GenericCallback? callbackNo;
    public PopupSystem.GenericCallback? callbackClose;

    public override void Initialize()
    {
        // styled once the configuration is read; until then the template's labels are used as they are
        if (!Config.ready) return;
        popupText = Child<Text>("TextArea/Text") ?? popupText;
        yesText = Child<Text>("ButtonArea/YesBtn/Text") ?? yesText;
        noText = Child<Text>("ButtonArea/NoBtn/Text") ?? noText;
        SetFont(popupText);
        SetFont(yesText);
        SetFont(noText);
        if (yesText != null) yesText.Color = Config.fontColorButtons;
        if (noText != null) noText.Color = Config.fontColorButtons;
        ApplyColors(Child<Button>("ButtonArea/YesBtn"), Config.colorPrimary, Config.colorPrimaryRollover);
        ApplyColors(Child<Button>("ButtonArea/NoBtn"), Config.colorPrimary, Config.colorPrimaryRollover);
        initialized = true;
    }

    public void SetData(string? textValue, string? yesTextValue, string? noTextValue, PopupSystem.GenericCallback? cbYes,
        PopupSystem.GenericCallback? cbNo, PopupSystem.GenericCallback? cbClose)
    {
        if (!initialized) Initialize();
        _audio = Service.Audio.Instance;
        // Initialize returns before it looks for any label while the configuration is unread, so
        // the lookups are repeated here; a label already found is kept.
        popupText ??= Child<Text>("TextArea/Text");
        yesText ??= Child<Text>("ButtonArea/YesBtn/Text");
        noText ??= Child<Text>("ButtonArea/NoBtn/Text");
        // Only null takes the default text; an empty string is shown as an empty label.
        if (popupText != null) popupText.Value = textValue ?? Lang("POPUP_CONFIRM_TEXT_DEFAULT");
        if (yesText != null) yesText.Value = yesTextValue ?? Lang("POPUP_CONFIRM_YES_DEFAULT");
        if (noText != null) noText.Value = noTextValue ?? Lang("POPUP_CONFIRM_NO_DEFAULT");
        callbackYes = cbYes;
        callbackNo = cbNo;
        callbackClose = cbClose;
    }

    public void OnClickYes()
    {
        _audio?.PlaySfx(Sfxs.CLICK_BUTTON);
        callbackYes?.Invoke();
        // The close callback runs last, so when it is the overlay's DismissPopup, which resets
        // every panel, a popup opened by the answer does not stay open.
        callbackClose?.Invoke();
    }

    public void OnClickNo()
    {
        _audio?.PlaySfx(Sfxs.CLICK_BUTTON);
        callbackNo?.Invoke();
        callbackClose?.Invoke();
    }
}
