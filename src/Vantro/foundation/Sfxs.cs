/// <summary>Names of the shared sound effects.</summary>
public class Sfxs
{
    /// <summary>Played on every button press.</summary>
    public const string CLICK_BUTTON = "key_up";
}
