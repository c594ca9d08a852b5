namespace Vantro.ValueObject;

/// <summary>An activity: one template played on one topic.</summary>
public class Game
{
    public string Id { get; set; } = "";

    public string TopicId { get; set; } = "";

    public string StageId { get; set; } = "";

    public int ImportId { get; set; } = -1;

    public float Order { get; set; } = -1;

    /// <summary>XP reward of the activity.</summary>
    public int Experience { get; set; } = 2;

    /// <summary>Coin reward of the activity.</summary>
    public int Coins { get; set; }

    public UserGame? UserGame { get; set; }

    /// <summary>The response record of the play under way.</summary>
    public ActivityResponse? ActivityResponse { get; set; }

    /// <summary>A copy whose progress and response records are copies too.</summary>
    public Game Clone()
    {
        var copy = (Game)MemberwiseClone();
        copy.UserGame = UserGame?.Clone();
        copy.ActivityResponse = ActivityResponse?.Clone();
        return copy;
    }
}
