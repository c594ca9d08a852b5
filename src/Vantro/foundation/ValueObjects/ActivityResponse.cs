namespace Vantro.ValueObject;

/// <summary>The backend record of one play of an activity.</summary>
public class ActivityResponse
{
    public string? Id { get; set; } = "";

    public bool Complete { get; set; }

    public DateTime CompleteDate { get; set; }

    /// <summary>The game score of the play; -1 until finished.</summary>
    public int Score { get; set; } = -1;

    /// <summary>Share of points answered correctly, in whole percent.</summary>
    public int CorrectPercent { get; set; }

    public ActivityResponse Clone() => (ActivityResponse)MemberwiseClone();
}
