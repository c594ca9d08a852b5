namespace Vantro.ValueObject;

/// <summary>The learner's progress on one activity.</summary>
public class UserGame
{
    /// <summary>The backend's id of the record; null until the backend has stored it.</summary>
    public string? Id { get; set; }

    /// <summary>Id of the activity the record belongs to.</summary>
    public string? userGameId { get; set; }

    /// <summary>Share of the activity's XP already given, in percent (0, 30 or 100).</summary>
    public int xpPercentage { get; set; }

    /// <summary>How often the learner finished the activity.</summary>
    public int timesPlayed { get; set; }

    public DateTime? updatedDate { get; set; }

    public UserGame Clone() => (UserGame)MemberwiseClone();
}
