using Vantro.Service;

namespace Vantro.Controller.Main;

/// <summary>The first row of the subject list: a tap opens the game search.</summary>
public class SubjectSearchBar : Element
{
    public override void Initialize()
    {
        if (initialized) return;
        initialized = true;
        var label = Child<Text>("Text");
        SetFont(label);
        if (label != null) label.Color = Config.fontColorPrimary;
        var own = GetComponent<Image>();
        if (own != null) own.Color = Config.searchBarColor;
    }

    public void OnClickSearch()
    {
        Audio.Instance?.PlaySfx(Sfxs.CLICK_BUTTON);
        Service.Screen.Instance.GoTo(ScreenNames.GAME_SEARCH, true);
    }
}
