using Platform.Input;

/// <summary>A grid item of Set and match: a press on it is a guess, while the item may be chosen.</summary>
public class SetandMatchClick : Behaviour, IPointerDownHandler
{
    public bool ableToSelect;
    public Animator? myAnim;
    public SetandMatchItemManager? itemManager;

    protected override void Start() => myAnim = GetComponent<Animator>();

    public void OnPointerDown(PointerEventData e)
    {
        if (itemManager != null) Selected(itemManager);
    }

    public void Selected(SetandMatchItemManager manager)
    {
        if (!ableToSelect) return;
        myAnim ??= GetComponent<Animator>();
        if (myAnim != null) myAnim.Enabled = true;
        manager.ObjectSelected(SceneObject);
    }
}
