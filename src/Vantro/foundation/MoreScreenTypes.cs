/// <summary>The kinds of more-menu row.</summary>
public class MoreScreenTypes
{
    public const string SCREEN = "screen";
    public const string URL = "url";
    public const string LINEBREAK = "linebreak";
    public const string SETTINGS = "settings";
    /// <summary>
    /// Camel case, unlike its lower-case neighbours, so an ordinal comparison with "textscroll"
    /// fails.
    /// </summary>
    public const string TEXT_SCROLL = "textScroll";
}
