/*
 * Finds the parts of a menu row once and fills them from SetData, which initialises on first use.
 * The parts are optional: a template without an icon, arrow or line break still works, since a
 * missing one is skipped.
 */
using Vantro.ValueObject;

namespace Vantro.Controller;

/// <summary>A row of a menu list: icon, text and an optional arrow.</summary>
public class MenuButton : Element
{
    public delegate void GenericDelegate();

    public Button? menuButton;
    public SceneObject? iconPanel;
    public Image? iconImage;
    public AspectRatioFitter? iconFitter;
    public Text? textTMP;
    public LocalisationGetterTMP? textLoc;
    public SceneObject? arrowPanel;

    public override void Initialize()
    {
        if (initialized) return;
        initialized = true;
        menuButton = GetComponent<Button>();
        iconPanel = ChildObject("IconPanel");
        if (iconPanel != null)
        {
            iconImage = Child<Image>("IconPanel/IconImage");
            iconFitter = Child<AspectRatioFitter>("IconPanel/IconImage");
        }
        arrowPanel = ChildObject("ArrowPanel");
        textTMP = Child<Text>("Text");
        textLoc = Child<LocalisationGetterTMP>("Text");
        SetFont(textTMP);
        var linebreak = ChildObject("Linebreak");
        // A template with a line break shows either that line or the row's own background image,
        // by Config.buttonLinebreaks, not both; the text colour is set only for such templates.
        if (linebreak != null)
        {
            var own = GetComponent<Image>();
            if (own != null) own.Enabled = !Config.buttonLinebreaks;
            linebreak.SetActive(Config.buttonLinebreaks);
            if (textTMP != null) textTMP.Color = Config.fontColorPrimary;
        }
    }

    public void SetData(GenericDelegate? onClickFunction, Sprite? icon, string text, bool showArrow)
    {
        if (!initialized) Initialize();
        if (menuButton != null)
        {
            // A null callback makes a plain row: the button is switched off and earlier listeners
            // are removed.
            menuButton.Enabled = onClickFunction != null;
            if (onClickFunction != null) menuButton.OnClick.AddListener(() => onClickFunction());
            else menuButton.OnClick.RemoveAllListeners();
        }
        if (icon != null)
        {
            // The height test avoids dividing by zero.
            if (iconFitter != null && icon.Height > 0) iconFitter.AspectRatio = icon.Width / icon.Height;
            if (iconImage != null)
            {
                iconImage.Sprite = icon;
                iconImage.ImageType = ImageType.Simple;
                iconImage.PreserveAspect = true;
            }
        }
        // Without an icon the old sprite stays in the image, but its panel is hidden.
        iconPanel?.SetActive(icon != null);
        arrowPanel?.SetActive(showArrow);
        textLoc?.ChangeText(text);
    }
}
