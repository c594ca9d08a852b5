/*
 * Holds one language, shows its label, and on a click asks the Localisation service to switch to
 * it before telling subscribers through its event.
 */
using Vantro.Service;
using Vantro.ValueObject;

namespace Vantro.Controller;

/// <summary>A button of the settings popup that shows one configured language and switches the app to it.</summary>
public class LanguageButton : VantroObject
{
    public delegate void ChangeLanguageEventHandler();

    public LocalisationGetterTMP? textTMP;
    public Language? language;

    public event ChangeLanguageEventHandler? EventChangeLanguage;

    public override void Initialize()
    {
        SetFont(Child<Text>("Text"));
        var image = GetComponent<Image>();
        if (image != null) image.Color = Config.colorSettings;
        textTMP = Child<LocalisationGetterTMP>("Text");
        initialized = true;
    }

    public void SetData(Language? value)
    {
        // The text component must be bound before the label can be set.
        if (!initialized) Initialize();
        language = value;
        // ChangeText takes the label as a localisation key and looks it up; an empty label leaves
        // the text unchanged.
        if (value != null && !string.IsNullOrEmpty(value.label)) textTMP?.ChangeText(value.label);
    }

    public Language? GetLanguage() => language;

    public void HandleClick()
    {
        if (language == null)
        {
            Log.Warning("Language button: Button has no language value object attached.");
            return;
        }
        Audio.Instance?.PlaySfx(Sfxs.CLICK_BUTTON);
        Localisation.Instance?.SwitchLanguage(language.text ?? "");
        // Raised after the switch call, so subscribers run once the new language has been
        // requested.
        EventChangeLanguage?.Invoke();
    }
}
