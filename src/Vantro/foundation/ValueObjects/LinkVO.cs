/*
 * Pairs an id with a url; both start empty and are overwritten together when Deserialize reads a
 * parsed dictionary.
 */
using Vantro.Service;

namespace Vantro.ValueObject;

/// <summary>A named link of the configuration.</summary>
public class LinkVO
{
    public string id { get; set; } = "";

    public string url { get; set; } = "";

    public void Deserialize(IDictionary<string, object?>? data)
    {
        id = Utility.GetString(data, "id");
        url = Utility.GetString(data, "url");
    }
}
