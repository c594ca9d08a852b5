namespace Vantro.ValueObject;

public class Topic
{
    public string Id { get; set; } = "";

    public int ImportId { get; set; } = -1;

    public float Order { get; set; } = -1;

    public string SubjectId { get; set; } = "";

    public string Name { get; set; } = "";

    public string Description { get; set; } = "";

    public string Focus { get; set; } = "";

    /// <summary>Lower-case tags, among them the grade tags ("year 3", "grade 3").</summary>
    public List<string> Tags { get; set; } = new();

    public int Difficulty { get; set; } = -1;

    /// <summary>Id of the topic that follows this one; empty for none.</summary>
    public string NextTopicId { get; set; } = "";

    /// <summary>Unlock state the content gives the topic: 0 locked, above 0 unlocked.</summary>
    public int Unlocked { get; set; }

    /// <summary>Earliest due revision date of the topic's questions (only on copies made by the revision query).</summary>
    public DateTime? LatestRevision { get; set; }

    /// <summary>Short codes of the virtual goods tied to the topic.</summary>
    public List<string> VirtualGoods { get; set; } = new();

    /// <summary>One of the values of TopicTypes.</summary>
    public string topicType { get; set; } = "";

    public UserTopic? UserTopic { get; set; }

    public Attributes? Attributes { get; set; }

    /// <summary>A copy with its own tag and goods lists; the progress record and attributes are shared.</summary>
    public Topic Clone()
    {
        var copy = (Topic)MemberwiseClone();
        copy.Tags = new List<string>(Tags);
        copy.VirtualGoods = new List<string>(VirtualGoods);
        return copy;
    }
}
