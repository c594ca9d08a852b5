using Platform.Input;
using Vantro.Service;

/// <summary>A tappable item: acts on the press (before the finger lifts), then plays "item_click".</summary>
public class Clickable : Behaviour, IPointerDownHandler
{
    public Action? OnClicked;

    private Audio? _audio;

    protected override void Awake() => _audio = Audio.Instance;

    public void OnPointerDown(PointerEventData e)
    {
        if (OnClicked == null) return;
        OnClicked();
        _audio?.PlaySfx("item_click");
    }
}
