/*
 * Gathers the text widgets that forms and list screens share: a plain field, a row that swaps
 * between label and field, a search box and a strip of status messages. They find their parts by
 * template path in Initialize, so renaming a template child leaves a null field, which the setters
 * then skip. The two inputs map their numeric type through InputTypes. SearchBox and
 * InlineMessagePanel call Initialize from SetData if needed; the two inputs do not, so theirs has
 * to run first.
 */
using Platform;
using Platform.Runtime;
using Platform.UI;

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
        // The mobile setting reaches the field only if inputField has been found by the time
        // base.Awake returns.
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
    /// A placeholder that is not localised turns its getter off and leaves placeholderCode unused.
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

    /// <summary>
    /// Adds a listener on each call and drops the new text the event carries, so the callback has
    /// to read it through GetText. Without a field nothing is registered.
    /// </summary>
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

    /// <summary>
    /// With forceUppercase set, "ab1" becomes "AB1"; a second look finds no difference and writes
    /// nothing, which ends any repeat the write sets off. The invariant culture keeps the result
    /// the same whatever the device language.
    /// </summary>
    public void HandleValueChange()
    {
        if (!forceUppercase || inputField == null) return;
        var upper = inputField.Value.ToUpperInvariant();
        if (upper != inputField.Value) inputField.Value = upper;
    }
}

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
    /// These colours take effect only when SetData paints them, so a change has to come before that
    /// call.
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
        // The label text and the input field are read from their panels, so the panels are looked
        // up first; a missing panel leaves its component null as well.
        labelPanel = ChildObject("Label");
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
        if (inputField != null) inputField.ContentType = InputTypes.From(type);
    }

    public void SetCharacterLimit(int value)
    {
        if (inputField != null) inputField.CharacterLimit = value;
    }

    public void SetOnValueChange(OnFunctionDelegate func) => inputField?.OnValueChanged.AddListener(_ => func());

    public void SetOnEndEdit(OnFunctionDelegate func) => inputField?.OnEndEdit.AddListener(_ => func());

    /// <summary>
    /// Switches between editing and showing: the arrow is visible only while editable, the label
    /// only while not. The label is refilled from the field on each switch, so it shows what was
    /// typed since the last SetText.
    /// </summary>
    public void SetInteractive(bool isInteractive)
    {
        if (inputField != null) inputField.Interactable = isInteractive;
        arrowPanel?.SetActive(isInteractive);
        inputPanel?.SetActive(true);
        labelPanel?.SetActive(!isInteractive);
        if (labelTMP != null) labelTMP.Value = GetText();
    }

    public string GetText() => inputField?.Value ?? "";

    /// <summary>
    /// Writes the field and the label together so that both modes show the same text.
    /// </summary>
    public void SetText(string text)
    {
        if (inputField != null) inputField.Value = text;
        if (labelTMP != null) labelTMP.Value = text;
    }
}

/// <summary>The inline input of the team screens; no behaviour of its own.</summary>
public class TeamInput : InlineInput
{
}

/// <summary>The search field of the game search and player search screens.</summary>
public class SearchBox : Element
{
    public delegate void OnClickDelegate();

    public InputField? inputField;
    public LocalisationGetter? placeholderText;
    private OnClickDelegate? _onClickFunction;

    public override void Initialize()
    {
        // A second call returns here, keeping the references already found.
        if (initialized) return;
        initialized = true;
        inputField = Child<InputField>("InputField");
        placeholderText = Child<LocalisationGetter>("InputField/Placeholder");
    }

    /// <summary>
    /// Replaces the earlier callback rather than adding to it; null makes the search button do
    /// nothing.
    /// </summary>
    public void SetData(OnClickDelegate? func, string defaultText)
    {
        if (!initialized) Initialize();
        _onClickFunction = func;
        placeholderText?.ChangeText(defaultText);
    }

    public string GetSearchTerm() => inputField?.Value ?? "";

    public void SetInputFieldText(string value)
    {
        if (inputField != null) inputField.Value = value;
    }

    /// <summary>
    /// Only fills the field; the search callback runs from OnClickSearchButton.
    /// </summary>
    public void ChangeSearchTerm(string newSearchTerm) => SetInputFieldText(newSearchTerm);

    public void OnClickSearchButton() => _onClickFunction?.Invoke();
}

/// <summary>The strip a list screen shows in place of its list while loading, when empty or when loading failed.</summary>
public class InlineMessagePanel : Element
{
    public const string LOADING = "loading";
    public const string EMPTY = "empty";
    public const string FAILED = "failed";

    public SceneObject? loadingPanel;
    public SceneObject? emptyPanel;
    public SceneObject? failedPanel;
    public Text? loadingText;
    public Text? emptyText;
    public Text? failedText;
    public LocalisationGetterTMP? loadingGetter;
    public LocalisationGetterTMP? emptyGetter;
    public LocalisationGetterTMP? failedGetter;

    public override void Initialize()
    {
        initialized = true;
        loadingPanel = ChildObject("LoadingPanel");
        emptyPanel = ChildObject("EmptyPanel");
        failedPanel = ChildObject("FailedPanel");
        loadingText = Child<Text>("LoadingPanel/PositionPanel/LoadingText");
        emptyText = Child<Text>("EmptyPanel/EmptyText");
        failedText = Child<Text>("FailedPanel/FailedText");
        // Each getter sits on the same child as its text: the text is used for font and colour,
        // the getter for wording.
        loadingGetter = Child<LocalisationGetterTMP>("LoadingPanel/PositionPanel/LoadingText");
        emptyGetter = Child<LocalisationGetterTMP>("EmptyPanel/EmptyText");
        failedGetter = Child<LocalisationGetterTMP>("FailedPanel/FailedText");
        foreach (var label in new[] { loadingText, emptyText, failedText })
        {
            SetFont(label);
            if (label != null) label.Color = Config.fontColorPrimary;
        }
        HideMessages();
    }

    /// <summary>
    /// Initialises on first use, so a screen may call this before anything else. The closing
    /// HideMessages means ShowMessage has to come after it, not before.
    /// </summary>
    public void SetData(string newLoadingText, string newEmptyText, string newFailedText)
    {
        if (!initialized) Initialize();
        loadingGetter?.ChangeText(newLoadingText);
        emptyGetter?.ChangeText(newEmptyText);
        failedGetter?.ChangeText(newFailedText);
        HideMessages();
    }

    /// <summary>
    /// Hides the three panels first, so at most one is visible. Matching is exact and
    /// case-sensitive: "empty" shows emptyPanel, while "Empty", null or any other string leaves the
    /// strip blank.
    /// </summary>
    public void ShowMessage(string? message)
    {
        HideMessages();
        var panel = message switch
        {
            LOADING => loadingPanel,
            EMPTY => emptyPanel,
            FAILED => failedPanel,
            _ => null,
        };
        panel?.SetActive(true);
    }

    public void Reset()
    {
        loadingPanel?.SetActive(false);
        emptyPanel?.SetActive(false);
        failedPanel?.SetActive(false);
    }

    public void HideMessages() => Reset();
}

/// <summary>The content types the forms pass: 0 plain text, 2 password.</summary>
internal static class InputTypes
{
    /// <summary>
    /// Only 2 is special: 0, 1 and negative numbers all give the standard type.
    /// </summary>
    internal static InputContentType From(int type) => type == 2 ? InputContentType.Password : InputContentType.Standard;
}
