using Vantro.Service;

namespace Vantro.Controller.Overlay;

/// <summary>
/// A panel of five fixed language buttons for templates that carry one (the settings popup builds its buttons from
/// the configuration instead): the chosen language's button takes the selected colour, the others the default one,
/// and a tap switches the app's language.
/// </summary>
public class LanguageSelect : Element
{
    public SceneObject? englishLang;
    public SceneObject? frenchLang;
    public SceneObject? germanLang;
    public SceneObject? italianLang;
    public SceneObject? indonesianLang;
    public bool english = true;
    public bool french;
    public bool german;
    public bool italian;
    public bool indonesian;
    public Color colorDefault;
    public Color colorSelected;

    protected override void Start()
    {
        colorDefault = Utility.HexToColor("#98cfd7");
        colorSelected = Utility.HexToColor("#399fae");
    }

    protected override void Update()
    {
        Paint(englishLang, english);
        Paint(frenchLang, french);
        Paint(germanLang, german);
        Paint(italianLang, italian);
        Paint(indonesianLang, indonesian);
    }

    private void Paint(SceneObject? button, bool selected)
    {
        var image = button.Exists() ? button!.GetComponent<Image>() : null;
        if (image != null) image.Color = selected ? colorSelected : colorDefault;
    }

    public void OnClickEnglishLan() => Choose(english: true, language: "english");

    public void OnClickFrenchLan() => Choose(french: true, language: "french");

    public void OnClickGermanLan() => Choose(german: true, language: "german");

    public void OnClickItalianLan() => Choose(italian: true, language: "italian");

    public void OnClickIndonesianLan() => Choose(indonesian: true, language: "indonesian");

    private void Choose(string language, bool english = false, bool french = false, bool german = false,
        bool italian = false, bool indonesian = false)
    {
        (this.english, this.french, this.german, this.italian, this.indonesian) = (english, french, german, italian, indonesian);
        Localisation.Instance?.SwitchLanguage(language);
    }
}
