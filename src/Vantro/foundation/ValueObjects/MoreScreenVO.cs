using Vantro.Service;

namespace Vantro.ValueObject;

/// <summary>One row of the more menu.</summary>
public class MoreScreenVO
{
    /// <summary>The row kind, one of the <see cref="MoreScreenTypes"/> values.</summary>
    public string type { get; set; } = "";

    /// <summary>"" shows the row always; "none" only while no brand is current; else only while that brand is.</summary>
    public string brand { get; set; } = "";

    /// <summary>The screen key or the address, by kind.</summary>
    public string target { get; set; } = "";

    /// <summary>The localisation key of the row's label.</summary>
    public string btnText { get; set; } = "";

    public TextScroll textScroll { get; set; } = new();

    public void Deserialize(IDictionary<string, object?>? data)
    {
        type = Utility.GetString(data, "type");
        brand = Utility.GetString(data, "brand");
        target = Utility.GetString(data, "target");
        btnText = Utility.GetString(data, "btnText");
        textScroll = new TextScroll();
        textScroll.Deserialize(Utility.GetObject(data, "textScroll") as IDictionary<string, object?>);
    }
}
