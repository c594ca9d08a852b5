namespace Vantro.Controller;

/// <summary>The search field of the game search and player search screens.</summary>
public class SearchBox : Element
{
    public delegate void OnClickDelegate();

    public InputField? inputField;
    public LocalisationGetter? placeholderText;
    private OnClickDelegate? _onClickFunction;

    public override void Initialize()
    {
        if (initialized) return;
        initialized = true;
        inputField = Child<InputField>("InputField");
        // Enter searches, as the search button does.
        inputField?.OnSubmit.AddListener(_ => OnClickSearchButton());
        placeholderText = Child<LocalisationGetter>("InputField/Placeholder");
    }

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

    /// <summary>Takes the keyboard, so that what is typed next goes into the box.</summary>
    public void Focus() => inputField?.ActivateInputField();

    public void ChangeSearchTerm(string newSearchTerm) => SetInputFieldText(newSearchTerm);

    public void OnClickSearchButton() => _onClickFunction?.Invoke();
}
