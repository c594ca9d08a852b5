/*
 * Displays a page that was left in State.CurrentTextScroll before the screen opened. Initialize
 * styles the labels and panel once, while Open runs on each visit, rewinds the scroller and
 * replaces the three texts.
 */
using Vantro.Service;

namespace Vantro.Controller.Main;

/// <summary>A page of scrolling text: the heading, body and back-button text of the more-menu row that opened it.</summary>
public class TextScrollScreen : Screen
{
    public override void Initialize()
    {
        if (initialized) return;
        initialized = true;
        foreach (var label in new[] { Child<Text>("HeadingText"), Child<Text>("BackBtn/Text") })
        {
            SetFont(label);
            if (label != null) label.Color = Config.fontColorPrimary;
        }
        var panel = Child<Image>("ScrollingPanel");
        if (panel != null) panel.Color = Config.textScrollColor;
        AddEasyTween(GetComponent<PanelTween>());
    }

    public override void Open()
    {
        if (!initialized) Initialize();
        var page = State.Instance.CurrentTextScroll;
        // Without a stored page the earlier texts and scroll position stay as they are.
        if (page == null) return;
        var scroller = Child<ScrollRect>("ScrollingPanel");
        // 1 is the top of the content; without this, a page opened after another was scrolled down
        // would start part way through.
        if (scroller != null) scroller.VerticalNormalizedPosition = 1;
        else Log.Warning("Cannot find scroll rect in TextScrollScreen.");
        Child<LocalisationGetterTMP>("HeadingText")?.ChangeText(page.headingText);
        Child<LocalisationGetterTMP>("ScrollingPanel/ViewportPanel/ContentPanel/Text")?.ChangeText(page.text);
        Child<LocalisationGetterTMP>("BackBtn/Text")?.ChangeText(page.backBtnText);
    }

    public void HandleClickBackBtn()
    {
        Audio.Instance?.PlaySfx(Sfxs.CLICK_BUTTON);
        Service.Screen.Instance.Back(false);
    }
}
