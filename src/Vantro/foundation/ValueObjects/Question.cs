using Vantro.Service;

namespace Vantro.ValueObject;

public class Question
{
    public string Id { get; set; } = "";

    /// <summary>Sort order within its topic; -1 for none.</summary>
    public float Order { get; set; } = -1;

    /// <summary>Import id, compared as text when no order is set.</summary>
    public string ImportId { get; set; } = "";

    public string TopicId { get; set; } = "";

    /// <summary>The topic a placement game reaches through this question.</summary>
    public string placementTopicId { get; set; } = "";

    public string Category { get; set; } = "";

    public int Sequence { get; set; } = -1;

    public string Type { get; set; } = "";

    public string Label { get; set; } = "";

    public string Audio { get; set; } = "";

    public string Text { get; set; } = "";

    public string Text1 { get; set; } = "";

    public string Text2 { get; set; } = "";

    public string ImageFile { get; set; } = "";

    public string SoundFile { get; set; } = "";

    public string Definition { get; set; } = "";

    /// <summary>Wrong answers in content order, none of them empty.</summary>
    public List<string> Decoys { get; set; } = new();

    public List<Option> Options { get; set; } = new();

    public UserQuestion? UserQuestion { get; set; }

    /// <summary>The compact cache form of the learner's progress, or null without progress.</summary>
    public CachedQuestion? GetCachedQuestion()
    {
        var record = UserQuestion;
        if (record == null) return null;
        return new CachedQuestion
        {
            Id = Id,
            MC = record.MasteryCount,
            MD = record.MasteryDate.HasValue ? Utility.GetStampFromDate(record.MasteryDate.Value) : -1,
            RL = record.RevisionLevel,
            RC = record.RevisionCount,
            RD = record.RevisionDate.HasValue ? Utility.GetStampFromDate(record.RevisionDate.Value) : -1,
            Up = Utility.GetStampFromDate(record.Updated),
        };
    }

    /// <summary>A copy with its own decoy and option lists (the options are shared) and a copy of the progress.</summary>
    public Question Clone()
    {
        var copy = (Question)MemberwiseClone();
        copy.Decoys = new List<string>(Decoys);
        copy.Options = new List<Option>(Options);
        copy.UserQuestion = UserQuestion?.Clone();
        return copy;
    }
}
