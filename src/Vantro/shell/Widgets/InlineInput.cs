/*
 * Runs a row made of a caption, a label and an input field. Initialize finds the parts by template
 * path, SetData applies colours, texts and content type, and SetInteractive moves the row between
 * showing and editing. The field holds the value: GetText reads it, and the label is a copy that
 * SetText and SetInteractive bring up to date.
 */
namespace Vantro.Controller;

/// <summary>A row that shows a value and turns into an editable field (a team's name and description).</summary>
public class InlineInput : Element
{
    public delegate void OnFunctionDelegate();

    public Image? menuButtonImage;
    public Text? textTMP;
    public LocalisationGetterTMP? textLoc;
    public Text? labelTMP;
    public InputField? inputField;
    public Text? inputText;
    public Text? placeholderText;
    public LocalisationGetter? placeholderLoc;
    public SceneObject? inputPanel;
    public SceneObject? labelPanel;
    public SceneObject? arrowPanel;
    public Image? arrowImage;

    /// <summary>
    /// Read only in SetData; setting one of these later changes nothing until SetData runs again.
    /// </summary>
    public Color defaultButtonColour = Color.White;
    public Color defaultTextColour = Color.White;
    public Color defaultArrowColour = Color.White;
    public Color defaultInputTextColour = Color.White;
    public Color defaultInputPlaceholderColour = Color.White;

    public override void Initialize()
    {
        menuButtonImage = GetComponent<Image>();
        textTMP = Child<Text>("Text");
        textLoc = Child<LocalisationGetterTMP>("Text");
        labelPanel = ChildObject("Label");
        // Goes through the panel just found, so without a "Label" child both stay null and later
        // steps skip them.
        labelTMP = labelPanel?.GetComponent<Text>();
        inputPanel = ChildObject("InputField");
        inputField = inputPanel?.GetComponent<InputField>();
        inputText = Child<Text>("InputField/Text");
        placeholderText = Child<Text>("InputField/Placeholder");
        placeholderLoc = Child<LocalisationGetter>("InputField/Placeholder");
        arrowPanel = ChildObject("ArrowPanel");
        arrowImage = arrowPanel != null ? Child<Image>("ArrowPanel/ArrowImage") : null;
        SetFont(textTMP);
        SetFont(labelTMP);
        // The label repeats what the user typed: shown as typed, never as markup.
        if (labelTMP != null) labelTMP.RichText = false;
    }

    public void SetData(string textCode, string placeholderCode, int type)
    {
        if (menuButtonImage != null) menuButtonImage.Color = defaultButtonColour;
        if (textTMP != null) textTMP.Color = defaultTextColour;
        if (arrowImage != null) arrowImage.Color = defaultArrowColour;
        if (inputText != null) inputText.Color = defaultInputTextColour;
        if (placeholderText != null) placeholderText.Color = defaultInputPlaceholderColour;
        textLoc?.ChangeText(textCode);
        placeholderLoc?.ChangeText(placeholderCode);
        // Type 2 makes this a password field; any other number is plain text.
        if (inputField != null) inputField.ContentType = InputTypes.From(type);
    }

    public void SetCharacterLimit(int value)
    {
        if (inputField != null) inputField.CharacterLimit = value;
    }

    public void SetOnValueChange(OnFunctionDelegate func) => inputField?.OnValueChanged.AddListener(_ => func());

    /// <summary>
    /// Callbacks add up over repeated calls and get no argument, so they have to ask GetText for
    /// the value.
    /// </summary>
    public void SetOnEndEdit(OnFunctionDelegate func) => inputField?.OnEndEdit.AddListener(_ => func());

    public void SetInteractive(bool isInteractive)
    {
        if (inputField != null) inputField.Interactable = isInteractive;
        arrowPanel?.SetActive(isInteractive);
        inputPanel?.SetActive(true);
        labelPanel?.SetActive(!isInteractive);
        // Typing changes only the field, so the label is copied from it here: type "Owls", switch
        // editing off, and the label reads "Owls".
        if (labelTMP != null) labelTMP.Value = GetText();
    }

    public string GetText() => inputField?.Value ?? "";

    public void SetText(string text)
    {
        if (inputField != null) inputField.Value = text;
        if (labelTMP != null) labelTMP.Value = text;
    }
}
