using Vantro.Service;

/// <summary>
/// Keeps the text label of its object equal to its key's text in the current language, and follows every language
/// change.
/// </summary>
public abstract class LocalisationBinder : Vantro.Controller.Element
{
    /// <summary>The localisation key.</summary>
    public string stringName = "";

    private Localisation? _subscribed;

    protected override void Awake()
    {
    }

    protected override void Start()
    {
        _subscribed = Localisation.Instance;
        if (_subscribed != null) _subscribed.EventLocalisationUpdate += UpdateText;
        UpdateText();
    }

    protected override void OnDestroy()
    {
        if (_subscribed != null && !_subscribed.IsDestroyed) _subscribed.EventLocalisationUpdate -= UpdateText;
        _subscribed = null;
    }

    public void ChangeText(string? newText)
    {
        stringName = newText ?? "";
        UpdateText();
    }

    public void UpdateText()
    {
        var texts = Localisation.Instance;
        if (texts == null) return;
        var label = GetComponent<Text>();
        if (label != null) label.Value = stringName.Length == 0 ? "" : texts.GetText(stringName);
    }
}
