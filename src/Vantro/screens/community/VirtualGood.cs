using Platform.Runtime;

namespace Vantro.Controller.Profile;

/// <summary>A goods tile of the profile and shop screens (filled in with those screens).</summary>
public class VirtualGood : Behaviour
{
    public delegate void SelectWallpaper(Vantro.Service.Shop.VirtualGoodTypes type, string shortCode,
        Vantro.Service.Profile.GenericResponseDelegate callback);

    /// <summary>Raised when a wallpaper tile is tapped; the player record service answers it.</summary>
    public static event SelectWallpaper? selectWallpaperEvent;

    static VirtualGood()
    {
        Engine.Resetting += () => selectWallpaperEvent = null;
    }

    /// <summary>Raises <see cref="selectWallpaperEvent"/> when it has subscribers.</summary>
    protected static void RaiseSelectWallpaper(Vantro.Service.Shop.VirtualGoodTypes type, string shortCode,
        Vantro.Service.Profile.GenericResponseDelegate callback) =>
        selectWallpaperEvent?.Invoke(type, shortCode, callback);
}
