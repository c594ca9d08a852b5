namespace Vantro;

/// <summary>A bar that slides in and out (footer, title bar).</summary>
public class VantroBar : VantroObject
{
    /// <summary>The bar's own slide tween, set by the subclass's set-up.</summary>
    public PanelTween? coreTween;

    /// <summary>Bars start hidden in state, whatever the template shows.</summary>
    [Platform.Templates.TemplateIgnore]
    public bool showing;

    /// <summary>Puts a bar that is not showing into its closed look (slid out), as bars start.</summary>
    protected void StartHidden()
    {
        if (!showing) coreTween?.Deanimate();
    }

    public void ShowBar()
    {
        if (!initialized) Initialize();
        if (showing) return;
        showing = true;
        SceneObject.SetActive(true);
        if (coreTween == null) return;
        coreTween.SetState(PanelState.Closed);
        coreTween.Toggle();
    }

    public void HideBar()
    {
        if (!initialized) Initialize();
        if (!showing) return;
        showing = false;
        if (coreTween == null) return;
        coreTween.SetState(PanelState.Opened);
        coreTween.Toggle();
    }
}
