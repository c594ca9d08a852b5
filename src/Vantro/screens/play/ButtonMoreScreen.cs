/*
 * SetData keeps the row object and switches the text, arrow and line by its type; OnClick later
 * hands the same object to the subscribers, so the owner of the menu learns which row was tapped
 * and the button needs no knowledge of what the row does.
 */
using Vantro.Service;
using Vantro.ValueObject;

namespace Vantro.Controller.Main;

/// <summary>One row of the more menu: its text, or only a line for a "linebreak" row. A tap raises <see cref="EventClick"/>.</summary>
public class ButtonMoreScreen : Element
{
    public delegate void ClickEventHandler(MoreScreenVO moreScreenVO);

    public Text? text;
    public SceneObject? linebreak;
    public MoreScreenVO? moreScreenVO;
    private Audio? _audio;

    public event ClickEventHandler? EventClick;

    public override void Initialize()
    {
        if (initialized) return;
        initialized = true;
        _audio = Audio.Instance;
        text = Child<Text>("Text");
        linebreak = ChildObject("Linebreak");
        var line = linebreak?.GetComponent<Image>();
        if (line != null) line.Color = Config.fontColorPrimary;
        SetFont(text);
        if (text != null) text.Color = Config.fontColorPrimary;
    }

    public void SetData(MoreScreenVO row)
    {
        // Initialize fills the text and linebreak fields; on a fresh row without it, their null
        // checks would silently skip both switches below.
        if (!initialized) Initialize();
        moreScreenVO = row;
        var isLine = row.type == MoreScreenTypes.LINEBREAK;
        linebreak?.SetActive(isLine);
        text?.SceneObject.SetActive(!isLine);
        ChildObject("Arrow")?.SetActive(!isLine);
        if (!isLine) Child<LocalisationGetterTMP>("Text")?.ChangeText(row.btnText);
    }

    public void OnClick()
    {
        if (!initialized) Initialize();
        (_audio ?? Audio.Instance)?.PlaySfx(Sfxs.CLICK_BUTTON);
        // A tap before SetData has no row to report, so it only plays the sound.
        if (moreScreenVO != null) EventClick?.Invoke(moreScreenVO);
    }
}
