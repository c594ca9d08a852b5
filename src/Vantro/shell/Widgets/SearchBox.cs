using Platform.Runtime;
using Platform.UI;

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

    public void ChangeSearchTerm(string newSearchTerm) => SetInputFieldText(newSearchTerm);

    public void OnClickSearchButton() => _onClickFunction?.Invoke();
}
