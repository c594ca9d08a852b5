using Platform.Input;

namespace Vantro.Controller.Main;

/// <summary>A sprite button: the roll-over picture while selected or while the pointer is over it, else the roll-out one.</summary>
public class ImageButton : Element, IPointerEnterHandler, IPointerExitHandler
{
    public Image? image;
    public Sprite? rollOutSprite;
    public Sprite? rollOverSprite;
    public bool selected;

    public void SetSelected(bool value)
    {
        selected = value;
        Show(selected ? rollOverSprite : rollOutSprite);
    }

    public void OnPointerEnter(PointerEventData e)
    {
        if (!selected) Show(rollOverSprite);
    }

    public void OnPointerExit(PointerEventData e)
    {
        if (!selected) Show(rollOutSprite);
    }

    private void Show(Sprite? sprite)
    {
        var target = image ?? GetComponent<Image>();
        if (target != null && sprite != null) target.Sprite = sprite;
    }
}
