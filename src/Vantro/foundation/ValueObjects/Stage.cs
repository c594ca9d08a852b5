namespace Vantro.ValueObject;

/// <summary>An activity template: a kind of mini-game.</summary>
public class Stage
{
    public string Id { get; set; } = "";

    public string Name { get; set; } = "";

    public string Description { get; set; } = "";

    /// <summary>Sprite name of the template's picture.</summary>
    public string Filepath { get; set; } = "";

    /// <summary>Average seconds one question takes; -1 when unknown.</summary>
    public float AverageQuestionLength { get; set; } = -1;

    public List<Type> Types { get; set; } = new();

    /// <summary>Build index of the game scene that plays the template.</summary>
    public int Index { get; set; } = -1;

    /// <summary>A copy with its own list of types; the type objects are shared.</summary>
    public Stage Clone()
    {
        var copy = (Stage)MemberwiseClone();
        copy.Types = new List<Type>(Types);
        return copy;
    }
}
