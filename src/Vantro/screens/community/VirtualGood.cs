using Vantro.Service;

namespace Vantro.Controller.Profile;

/// <summary>
/// An owned-good tile of the avatar builder and the own profile. A tap asks the screen that made it to put the piece
/// on the preview (or, for the hair or costume the saved record wears, to take it off); a wallpaper tap also asks the
/// player record service, through the one static event, to store the wallpaper at once.
/// </summary>
public class VirtualGood : Element
{
    public delegate void UpdateVirtualGood(Service.Shop.VirtualGoodTypes type, string shortCode);

    public delegate void SelectWallpaper(Service.Shop.VirtualGoodTypes type, string shortCode,
        Service.Profile.GenericResponseDelegate callback);

    /// <summary>The selection mark, the child "SelectedMark"; set on the tile template.</summary>
    public SceneObject? selectedMask;

    private Service.Shop.VirtualGoodTypes _type = Service.Shop.VirtualGoodTypes.VANTRO_INVALID_TYPE;
    private string _shortCode = "";

    public event UpdateVirtualGood? OnUpdateVirtualGood;

    /// <summary>Raised when a wallpaper tile is tapped; the player record service answers it.</summary>
    public static event SelectWallpaper? selectWallpaperEvent;

    static VirtualGood()
    {
        Engine.Resetting += () => selectWallpaperEvent = null;
    }

    public void InitVirtualGood(string shortCode) => _shortCode = shortCode;

    public void SetCategory(Service.Shop.VirtualGoodTypes type) => _type = type;

    public string GetShortCode() => _shortCode;

    public Service.Shop.VirtualGoodTypes GetCategory() => _type;

    public void SetSelected(bool selected) => selectedMask?.SetActive(selected);

    public void SetIcon(Sprite? sprite)
    {
        var image = GetComponent<Image>();
        if (image != null) image.Sprite = sprite;
    }

    public void AddVirtualGood() => OnUpdateVirtualGood?.Invoke(_type, _shortCode);

    public void RemoveVirtualGood() => OnUpdateVirtualGood?.Invoke(_type, "");

    /// <summary>The tile's button.</summary>
    public void OnClickVirtualGood()
    {
        var profile = Service.Profile.Instance;
        switch (_type)
        {
            case Service.Shop.VirtualGoodTypes.costume:
                if (profile.GetCostume() == _shortCode) RemoveVirtualGood(); else AddVirtualGood();
                break;
            case Service.Shop.VirtualGoodTypes.hair:
                if (profile.GetHair() == _shortCode) RemoveVirtualGood(); else AddVirtualGood();
                break;
            default:
                AddVirtualGood();
                break;
        }
        if (_type == Service.Shop.VirtualGoodTypes.wallpaper)
            selectWallpaperEvent?.Invoke(Service.Shop.VirtualGoodTypes.wallpaper, _shortCode, SelectedCallback);
    }

    public void SelectedCallback(bool success, string message)
    {
        if (!success) PopupMessage(Lang(Service.Profile.ItemSelectFailed));
    }

    /// <summary>Forgets the screen's subscription before the tile is destroyed.</summary>
    public void Unsubscribe(UpdateVirtualGood handler) => OnUpdateVirtualGood -= handler;
}
