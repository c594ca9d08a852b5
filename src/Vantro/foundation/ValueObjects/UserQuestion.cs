namespace Vantro.ValueObject;

/// <summary>The learner's progress on one question: mastery and revision.</summary>
public class UserQuestion
{
    /// <summary>The backend's id of the record.</summary>
    public string? Id { get; set; } = "";

    public int MasteryCount { get; set; }

    public DateTime? MasteryDate { get; set; }

    public int RevisionLevel { get; set; }

    public int RevisionCount { get; set; }

    /// <summary>When the next revision is due.</summary>
    public DateTime? RevisionDate { get; set; }

    /// <summary>When the record last changed; the newer copy wins a merge.</summary>
    public DateTime Updated { get; set; } = WallClock.UtcNow;

    /// <summary>Stamps the record as changed now.</summary>
    public void Update() => Updated = WallClock.UtcNow;

    public UserQuestion Clone() => (UserQuestion)MemberwiseClone();
}
