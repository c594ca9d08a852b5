using Platform.Input;

namespace Platform.UI;

/// <summary>A clickable widget: every listener of <see cref="OnClick"/> runs once per click while interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public UIEvent OnClick { get; } = new();

    /// <summary>Calls bound in the template; added to <see cref="OnClick"/> when the button wakes.</summary>
    public List<PersistentCall>? OnClickCalls { get; set; }

    protected internal override void Awake()
    {
        PersistentCall.BindAll(OnClickCalls, OnClick.AddPersistentCall, ToString());
    }

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        OnClick.Invoke();
    }
}
