using Vantro.Service;

namespace Vantro.Controller;

/// <summary>
/// The row of language buttons of the settings popup and the language screen: one button per configured language,
/// in configuration order, and every button live except the current language's.
/// </summary>
public static class LanguageButtons
{
    public const string Template = "Prefabs/Menu/Common/LanguageButton";

    /// <summary>One button per language of the configuration under the panel, each raising <paramref name="changed"/>.</summary>
    public static List<LanguageButton> Create(SceneObject? panel, LanguageButton.ChangeLanguageEventHandler changed)
    {
        var buttons = new List<LanguageButton>();
        var template = TemplateLibrary.Load(Template);
        if (panel == null || template == null) return buttons;
        foreach (var language in Config.languages ?? [])
        {
            var button = template.Instantiate(panel.Transform).GetComponent<LanguageButton>();
            if (button == null) continue;
            button.Transform.LocalScale = System.Numerics.Vector3.One;
            button.SetData(language);
            button.EventChangeLanguage += changed;
            buttons.Add(button);
        }
        return buttons;
    }

    /// <summary>A button is live exactly when it has a language and that language is not the current one.</summary>
    public static void Update(IEnumerable<LanguageButton> buttons)
    {
        var current = Localisation.Instance?.GetLanguage() ?? "";
        foreach (var button in buttons)
        {
            if (!button.Exists()) continue;
            var control = button.GetComponent<Button>();
            var language = button.GetLanguage();
            if (control != null) control.Interactable = language != null && language.text != current;
        }
    }

    public static void Unsubscribe(IEnumerable<LanguageButton> buttons, LanguageButton.ChangeLanguageEventHandler changed)
    {
        foreach (var button in buttons)
            if (button.Exists()) button.EventChangeLanguage -= changed;
    }
}
