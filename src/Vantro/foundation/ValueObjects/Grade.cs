/*
 * Holds a school year's number and label, both overwritten when Deserialize reads them from an
 * already parsed dictionary.
 */
using Vantro.Service;

namespace Vantro.ValueObject;

/// <summary>A school year the learner can pick.</summary>
public class Grade
{
    public int index { get; set; }

    public string? label { get; set; }

    public void Deserialize(Dictionary<string, object?>? dictionary)
    {
        index = Utility.GetInt(dictionary, "index");
        label = Utility.GetString(dictionary, "label");
    }
}
