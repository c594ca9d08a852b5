using Platform.Runtime;

namespace Vantro.Controller;

/// <summary>The profile-completion screen (filled in with the account screens).</summary>
public class UpdateDetailsScreen : Behaviour
{
    /// <summary>The keys of the existing-details table the player record service builds for this screen.</summary>
    public enum PlayerDetailTypes
    {
        USERNAME = 0,
        EMAIL = 1,
        STATUS = 2,
        BIRTHDAY = 3,
        GENDER = 4,
        UNLISTEDGENDER = 5,
        COUNTRY = 6,
        TENANT = 7,
        CONFIG = 8,
        BRAND = 9,
    }
}
