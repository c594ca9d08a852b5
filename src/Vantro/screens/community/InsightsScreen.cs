/*
 * Finds and styles the texts once in Initialize, then has Open write the code from the profile
 * service into the field found there.
 */
using Vantro.Service;

namespace Vantro.Controller.Profile;

/// <summary>The learner's insights code with its explanation ("profileInsights").</summary>
public class InsightsScreen : Screen
{
    private const string Holder = "ContentPanel/ViewportPanel/ScrollingPanel/WhatIsHolder/";

    public Text? insightsCodeText;

    public override void Initialize()
    {
        if (initialized) return;
        initialized = true;
        AddEasyTween(GetComponent<Platform.Animation.PanelTween>());
        insightsCodeText = Child<Text>("InsightsCodeHolder/InsightsCodeText");
        var title = Child<Text>("TitleText");
        var heading = Child<Text>(Holder + "WhatIsHeading");
        SetFont(title);
        SetFont(heading);
        SetFont(Child<Text>(Holder + "WhatIsText"));
        if (heading != null) heading.Color = Config.fontColorInsights;
        if (title != null) title.Color = Config.fontColorPrimary;
        // Coloured only if an Image is found at this path; without one the rest of the setup still
        // stands.
        if (Child<Image>(Holder + "ScrollingPanel") is { } scroll) scroll.Color = Config.textScrollColor;
    }

    /// <summary>The code of the account signed in now, read at every opening.</summary>
    public override void Open()
    {
        // Open needs the text found by Initialize; were it skipped, the field would be null and no
        // code would be shown.
        if (!initialized) Initialize();
        if (insightsCodeText != null) insightsCodeText.Value = Service.Profile.Instance.GetInsightsCode();
    }
}
