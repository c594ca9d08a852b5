using Platform.Runtime;

/// <summary>The gender picker of the account forms (filled in with the account screens).</summary>
public class GenderSelection : Behaviour
{
    /// <summary>The picker's choices; the member names are what the player record stores.</summary>
    public enum Gender
    {
        FEMALE = 0,
        MALE = 1,
        NONBINARY = 2,
        UNLISTED = 3,
        DEFER = 4,
        NONE_CHOSEN = 5,
    }
}
