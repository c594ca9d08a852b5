/*
 * Holds an answer's text, label, image and correct flag, which Deserialize overwrites from a
 * parsed dictionary.
 */
using Vantro.Service;

namespace Vantro.ValueObject;

/// <summary>One fixed answer option of a question.</summary>
public class Option
{
    public string text { get; set; } = "";

    public string label { get; set; } = "";

    public string image { get; set; } = "";

    public bool correct { get; set; }

    public void Deserialize(Dictionary<string, object?>? dictionary)
    {
        text = Utility.GetString(dictionary, "text");
        label = Utility.GetString(dictionary, "label");
        image = Utility.GetString(dictionary, "image");
        correct = Utility.GetBoolean(dictionary, "correct");
    }

    /// <summary>
    /// A shallow copy is fully independent here, as the members are strings and a bool.
    /// </summary>
    public Option Clone() => (Option)MemberwiseClone();
}
