using Vantro.Service;

namespace Vantro.Controller.Main;

/// <summary>A decorative main-menu button that shows one picture of its folder, drawn at random; a tap only clicks.</summary>
public abstract class RandomPictureButton : Element
{
    private static readonly Random Random = new();

    protected abstract string Folder { get; }

    protected abstract string[] Names { get; }

    public void setData()
    {
        var own = GetComponent<Image>();
        var sprite = Resources.LoadSprite(Folder + Names[Random.Next(Names.Length)]);
        if (own != null && sprite != null) own.Sprite = sprite;
    }

    public void clickButton() => Audio.Instance?.PlaySfx(Sfxs.CLICK_BUTTON);
}
