/// <summary>
/// The info and help panel. <see cref="Show"/> keeps one callback, which <see cref="Close"/> runs once. The game
/// scenes bind their close control to the manager's HideInfoView, which closes the panel through here.
/// </summary>
public class InfoView : Behaviour
{
    public Button? CloseButton;

    private Action? closeCallback;

    protected override void Start() => CloseButton?.OnClick.AddListener(Close);

    public void Show(Action? callback)
    {
        closeCallback = callback;
        SceneObject.SetActive(true);
    }

    public void Close()
    {
        var callback = closeCallback;
        closeCallback = null;
        callback?.Invoke();
        SceneObject.SetActive(false);
    }
}
