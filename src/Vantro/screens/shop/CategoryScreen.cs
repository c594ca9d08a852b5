/*
 * Builds a menu of shop categories and turns a tap on a row into navigation. Start fetches the two
 * services and calls Row for each category, and Row uses CreateListToTest to decide whether the
 * category gets a button. The click handlers all go through Show, which leaves the chosen category
 * in the shop service for the content screen to read.
 */
using Vantro.Service;
using ShopService = Vantro.Service.Shop;

namespace Vantro.Controller.Shop;

/// <summary>
/// The shop's category menu ("shopCategory"): one row per category with goods on sale, built once from the
/// catalogue when the screen first starts.
/// </summary>
public class CategoryScreen : Screen
{
    /// <summary>
    /// This class only reads the template, panel and icons, so they have to be set before Start
    /// passes them to the rows.
    /// </summary>
    public Template? buttonPrefab;
    public SceneObject? buttonPanel;
    public Sprite? imgStickers;
    public Sprite? imgWallpapers;
    public Sprite? imgCharacters;
    public Sprite? imgHair;
    public Sprite? imgCostumes;
    public Sprite? imgInventory;

    private Service.Screen? _screen;
    private ShopService? _shop;

    protected override void Awake()
    {
        base.Awake();
        AddEasyTween(GetComponent<Platform.Animation.PanelTween>());
    }

    /// <summary>
    /// The order of the calls is the order in which the buttons are created. Each test sees the
    /// catalogue as it stands at this moment, so it should be loaded by now.
    /// </summary>
    protected override void Start()
    {
        _screen = Service.Screen.Instance;
        _shop = ShopService.Instance;
        Row(ShopService.VirtualGoodTypes.sticker, "SCR_SHOP_CATEGORY_STICKERS", imgStickers, OnClickStickers);
        Row(ShopService.VirtualGoodTypes.wallpaper, "SCR_SHOP_CATEGORY_WALLPAPERS", imgWallpapers, OnClickWallpapers);
        Row(ShopService.VirtualGoodTypes.character, "SCR_SHOP_CATEGORY_CHARACTERS", imgCharacters, OnClickCharacters);
        Row(ShopService.VirtualGoodTypes.hair, "SCR_SHOP_CATEGORY_HAIR", imgHair, onClickHair);
        Row(ShopService.VirtualGoodTypes.costume, "SCR_SHOP_CATEGORY_COSTUMES", imgCostumes, OnClickCostumes);
        Row(ShopService.VirtualGoodTypes.inventory, "SCR_SHOP_CATEGORY_INVENTORY", imgInventory, OnClickInventory);
    }

    public override void Initialize() => initialized = true;

    /// <summary>
    /// A category whose goods are all off sale is skipped just like an empty one.
    /// </summary>
    private void Row(ShopService.VirtualGoodTypes type, string key, Sprite? icon, MenuButton.GenericDelegate action)
    {
        if (CreateListToTest(type).Count > 0) CreateMenuButton(buttonPrefab, buttonPanel, action, icon, key, false);
    }

    /// <summary>The goods of a category on sale, in catalogue order.</summary>
    public List<Vantro.ValueObject.VirtualGood> CreateListToTest(ShopService.VirtualGoodTypes type) =>
        (_shop ?? ShopService.Instance).GetVirtualGoodsFromCategory(type).Where(ShopService.IsOnSale).ToList();

    /// <summary>
    /// The category is stored before GoTo because ContentScreen reads it on opening. The fallbacks
    /// to Instance serve a call made before Start has filled the fields.
    /// </summary>
    private void Show(ShopService.VirtualGoodTypes type)
    {
        Audio.Instance?.PlaySfx(Sfxs.CLICK_BUTTON);
        (_shop ?? ShopService.Instance).contentCategory = type;
        (_screen ?? Service.Screen.Instance).GoTo(ScreenNames.SHOP_CONTENT, true);
    }

    public void OnClickStickers() => Show(ShopService.VirtualGoodTypes.sticker);

    public void OnClickWallpapers() => Show(ShopService.VirtualGoodTypes.wallpaper);

    public void OnClickCharacters() => Show(ShopService.VirtualGoodTypes.character);

    public void onClickHair() => Show(ShopService.VirtualGoodTypes.hair);

    public void OnClickCostumes() => Show(ShopService.VirtualGoodTypes.costume);

    public void OnClickInventory() => Show(ShopService.VirtualGoodTypes.inventory);
}
