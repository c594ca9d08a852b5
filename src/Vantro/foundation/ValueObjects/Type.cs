using Vantro.Service;

namespace Vantro.ValueObject;

/// <summary>One presentation type of an activity template.</summary>
public class Type
{
    public string type = "";

    public Attributes attributes = new();

    public void Deserialize(Dictionary<string, object?>? dictionary)
    {
        type = Utility.GetString(dictionary, "type");
        attributes = new Attributes();
        if (Utility.GetObject(dictionary, "attributes") is Dictionary<string, object?> values)
            attributes.Deserialize(values);
    }

    /// <summary>A copy that shares the attributes object.</summary>
    public Type Clone() => new() { type = type, attributes = attributes };
}
