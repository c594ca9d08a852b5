namespace Vantro.Service;

/// <summary>The shop and virtual goods (filled in with the player services).</summary>
public class Shop
{
    /// <summary>The kinds of virtual good; the member names are searched for in a good's tag text.</summary>
    public enum VirtualGoodTypes
    {
        VANTRO_INVALID_TYPE = 0,
        character = 1,
        hair = 2,
        sticker = 3,
        wallpaper = 4,
        costume = 5,
        inventory = 6,
        badge = 7,
    }

    /// <summary>The tag flags the catalogue is requested with.</summary>
    public enum VirtualGoodFlags
    {
        common = 0,
        tenant_ = 1,
        store = 2,
    }
}
