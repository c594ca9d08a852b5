namespace Vantro.ValueObject;

/// <summary>The learner's progress on one topic.</summary>
public class UserTopic
{
    /// <summary>The backend's id of the record.</summary>
    public string? Id { get; set; } = "";

    public string topicId { get; set; } = "";

    /// <summary>0 while the topic is locked for the learner, 1 once unlocked.</summary>
    public int unlocked { get; set; }

    public DateTime? lastPlayedDate { get; set; }

    /// <summary>When the record last changed; the newer copy wins a merge.</summary>
    public DateTime? updatedDate { get; set; } = WallClock.UtcNow;

    /// <summary>Orders the learner's unlocked topics for recommendations; year 1 means not set.</summary>
    public DateTime sequenceDate { get; set; }

    public void Update() => updatedDate = WallClock.UtcNow;

    public UserTopic Clone() => (UserTopic)MemberwiseClone();
}
