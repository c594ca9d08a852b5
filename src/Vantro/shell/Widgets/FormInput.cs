/*
 * Looks up a text field and its placeholder in the template by path, then lets a form label, read,
 * write, lock and listen to that field. Initialize has to find the parts before the setters have
 * an effect, because the methods skip a missing part and GetText then returns an empty string.
 */
namespace Vantro.Controller;

/// <summary>A text field with a localised placeholder (sign-in and user-name forms).</summary>
public class FormInput : Element
{
    public delegate void OnFunctionDelegate();

    public Image? shadowPanel;
    public InputField? inputField;
    public LocalisationGetter? placeholderLoc;

    /// <summary>Set in the template: <see cref="HandleValueChange"/> turns typed text to upper case.</summary>
    public bool forceUppercase;

    protected override void Awake()
    {
        base.Awake();
        if (inputField != null) inputField.ShouldHideMobileInput = true;
    }

    public override void Initialize()
    {
        shadowPanel = GetComponent<Image>();
        inputField = Child<InputField>("FormInput");
        placeholderLoc = Child<LocalisationGetter>("FormInput/Placeholder");
    }

    /// <summary>
    /// The code is used only when the placeholder is localised; otherwise the getter is switched
    /// off and the code ignored. Type 2 gives a password field, every other number plain text.
    /// </summary>
    public void SetData(string placeholderCode, bool localisePlaceholder, int type)
    {
        if (placeholderLoc != null)
        {
            placeholderLoc.Enabled = localisePlaceholder;
            if (localisePlaceholder) placeholderLoc.ChangeText(placeholderCode);
        }
        if (inputField != null) inputField.ContentType = InputTypes.From(type);
    }

    public void SetOnValueChange(OnFunctionDelegate func) => inputField?.OnValueChanged.AddListener(_ => func());

    public void SetOnEndEdit(OnFunctionDelegate func) => inputField?.OnEndEdit.AddListener(_ => func());

    public string GetText() => inputField?.Value ?? "";

    public void SetText(string text)
    {
        if (inputField != null) inputField.Value = text;
    }

    public void SetInteractive(bool value)
    {
        if (inputField != null) inputField.Interactable = value;
        if (shadowPanel != null) shadowPanel.Enabled = value;
    }

    public void HandleValueChange()
    {
        if (!forceUppercase || inputField == null) return;
        var upper = inputField.Value.ToUpperInvariant();
        // Assigning only on a difference means a second pass over "ABC" does nothing, so a write
        // that raises the change event cannot loop.
        if (upper != inputField.Value) inputField.Value = upper;
    }
}
