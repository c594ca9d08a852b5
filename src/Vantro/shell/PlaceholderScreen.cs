namespace Vantro.Controller;

/// <summary>A plain screen that shows its title; it stands for screens whose content is not built yet.</summary>
public class PlaceholderScreen : Screen
{
    /// <summary>The text key of the title shown in the middle of the screen.</summary>
    public string titleKey = "";

    protected override void Awake()
    {
        base.Awake();
        AddEasyTween(GetComponent<Platform.Animation.PanelTween>());
    }

    public override void Initialize()
    {
        var label = Child<Text>("Title");
        if (label != null)
        {
            SetFont(label);
            label.Color = Config.fontColorPrimary;
        }
        var background = GetComponent<Image>();
        if (background != null && Config.ready) background.Color = Config.textScrollColor;
        initialized = Config.ready;
    }

    public override void Open()
    {
        Child<LocalisationGetterTMP>("Title")?.ChangeText(titleKey);
    }
}
