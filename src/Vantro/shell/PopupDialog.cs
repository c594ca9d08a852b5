/*
 * Shows a text in a panel that the confirm button hides again. Instance finds the dialog on first
 * use and keeps it across scene loads, so later scenes get the same one.
 */
namespace Vantro.Controller;

/// <summary>A stand-alone dialog for scenes without the menu overlay.</summary>
public class PopupDialog : Behaviour
{
    private static PopupDialog? _me;

    public SceneObject? contentText;
    public SceneObject? dialogPanel;

    static PopupDialog()
    {
        Engine.Resetting += () => _me = null;
    }

    public static PopupDialog? Instance
    {
        get
        {
            if (_me.Exists()) return _me;
            _me = SceneObject.FindComponent<PopupDialog>(includeInactive: true);
            if (_me != null) SceneObject.KeepAcrossLoads(_me.SceneObject);
            return _me;
        }
    }

    /// <summary>
    /// Without a localisation service the key itself comes back.
    /// </summary>
    public string Lang(string? text) => text == null ? "" : Service.Localisation.Instance?.GetText(text) ?? text;

    public void ShowDialog(string text)
    {
        dialogPanel?.SetActive(true);
        var label = contentText?.GetComponent<Text>();
        // The text is written as given, so callers translate it beforehand.
        if (label != null) label.Value = text;
    }

    public void OnClickConfirmButton() => dialogPanel?.SetActive(false);
}
