namespace Vantro.ValueObject;

public class Subject
{
    public string Id { get; set; } = "";

    public int ImportId { get; set; } = -1;

    public float Order { get; set; } = -1;

    /// <summary>Import id of an activity that the subject launches directly; below 0 for none.</summary>
    public int GameId { get; set; } = -1;

    public string Name { get; set; } = "";

    public string Description { get; set; } = "";

    public string Filepath { get; set; } = "";

    public Subject Clone() => (Subject)MemberwiseClone();
}
