using Vantro.Service;

namespace Vantro.ValueObject;

/// <summary>One language offered in the settings popup.</summary>
public class Language
{
    /// <summary>The language name that the text table switches to ("english"...).</summary>
    public string text { get; set; } = "";

    /// <summary>The localisation key of the button's label.</summary>
    public string label { get; set; } = "";

    public void Deserialize(IDictionary<string, object?>? data)
    {
        text = Utility.GetString(data, "text");
        label = Utility.GetString(data, "label");
    }
}
