using Vantro.Controller;
using Vantro.Service;

namespace Vantro;

/// <summary>The full-screen background: the player's wallpaper, else the brand's background, else the default.</summary>
public class AppBackground : Element
{
    public Image? background;
    public BgFitter? bgFitter;

    private Service.Profile? _profile;
    private Service.Screen? _screen;

    public override void Initialize()
    {
        initialized = true;
        sprites = LoadSheet("Images/Menu/Main/LoadingScreen/LoadingScreen");
        background = GetComponent<Image>();
        bgFitter = GetComponent<BgFitter>();
        _profile = Service.Profile.Instance;
        _screen = Service.Screen.Instance;
        _profile.EventUpdateSelectedVG += HandleEventUpdateSelectedVG;
        _profile.EventUpdateBrand += UpdateBrand;
        _screen.EventUpdateScreen += HandleEventUpdateScreen;
        ResetBackground();
    }

    protected override void OnDestroy()
    {
        if (_profile != null)
        {
            _profile.EventUpdateSelectedVG -= HandleEventUpdateSelectedVG;
            _profile.EventUpdateBrand -= UpdateBrand;
        }
        if (_screen != null) _screen.EventUpdateScreen -= HandleEventUpdateScreen;
    }

    public void ResetBackground()
    {
        if (!initialized) Initialize();
        SetBackgroundSprite(GetSprite("loading_screen_bg"));
        UpdateBackground(Service.Profile.Instance.GetWallpaper());
    }

    public void UpdateBackground(string? shortCode)
    {
        var name = Service.Profile.Instance.GetItemAsset(shortCode);
        if (name.Length > 0)
        {
            var wallpaper = Wallpaper(name);
            if (wallpaper != null) SetBackgroundSprite(wallpaper);
            return;
        }
        if (!Data.Instance.GetDataInitialised()) return;
        if (BrandItem("appbg") is string appbg) SetBackgroundSprite(Backdrop(appbg));
    }

    public void UpdateBrand()
    {
        var wallpaper = Service.Profile.Instance.GetWallpaper();
        if (wallpaper.Length > 0)
        {
            UpdateBackground(wallpaper);
            return;
        }
        if (Brand.Instance.GetBrand != null)
        {
            if (background != null && BrandItem("appbg") is string appbg) SetBackgroundSprite(Backdrop(appbg));
            return;
        }
        if (background != null) SetBackgroundSprite(GetSprite("loading_screen_bg"));
    }

    public void HandleEventUpdateSelectedVG(Service.Shop.VirtualGoodTypes type, string? shortCode)
    {
        if (type == Service.Shop.VirtualGoodTypes.wallpaper && shortCode != null) UpdateBackground(shortCode);
    }

    public void HandleEventUpdateScreen(string name)
    {
        if (name is "splash" or "loading") ResetBackground();
    }

    public void SetBackgroundSprite(Sprite? sprite)
    {
        if (sprite == null || background == null) return;
        background.Sprite = sprite;
        if (bgFitter != null) bgFitter.ScaleBgToFit();
    }

    /// <summary>A wallpaper at full size: a picture of its own, loaded only when it is shown. Null when there is none of that name.</summary>
    internal static Sprite? Wallpaper(string name) =>
        LoadSheet("Images/Menu/Shop/Wallpapers/" + name).FirstOrDefault();

    /// <summary>
    /// A brand's backdrop ("appbg"): a picture of its own beside the loading screen's sheet, loaded only when the
    /// brand shows it. Null when there is none of that name.
    /// </summary>
    internal static Sprite? Backdrop(string name) =>
        LoadSheet("Images/Menu/Main/LoadingScreen/" + name).FirstOrDefault();

    private static object? BrandItem(string item) =>
        Brand.Instance.GetBrand?.Items?.GetValueOrDefault(item);
}
