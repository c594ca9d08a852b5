using Vantro.Service;

namespace Vantro.ValueObject;

/// <summary>A text page: heading, body and back-button label, each a localisation key.</summary>
public class TextScroll
{
    public string headingText { get; set; } = "";

    public string text { get; set; } = "";

    public string backBtnText { get; set; } = "";

    public void Deserialize(IDictionary<string, object?>? data)
    {
        headingText = Utility.GetString(data, "headingText");
        text = Utility.GetString(data, "text");
        backBtnText = Utility.GetString(data, "backBtnText");
    }
}
