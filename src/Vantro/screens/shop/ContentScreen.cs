/*
 * Lists shop goods as item rows. Open goes straight to UpdateContent when the catalogue is loaded;
 * otherwise it requests the data and GetVirtualGoodsCallback continues from there. UpdateContent
 * only appends, so Close has to destroy the rows between two visits. Subclasses alter the listing
 * through Category and Lists.
 */
using ShopService = Vantro.Service.Shop;

namespace Vantro.Controller.Shop;

/// <summary>The goods on sale of the shop's current category ("shopContent"), rebuilt on every visit.</summary>
public class ContentScreen : Screen
{
    public const string ItemPrefab = "Prefabs/Menu/Shop/ShopItem";

    public SceneObject? screenPanel;
    public readonly List<SceneObject> itemList = [];

    protected ShopService? _shop;

    protected override void Awake()
    {
        base.Awake();
        _shop = ShopService.Instance;
        AddEasyTween(GetComponent<Platform.Animation.PanelTween>());
    }

    public override void Initialize()
    {
        initialized = true;
        screenPanel ??= ChildObject("ScreenScroller/ViewportPanel/ContentPanel");
    }

    public override void Open()
    {
        if (!initialized) Initialize();
        var shop = ShopService.Instance;
        if (!shop.GetItemDataExists()) shop.GetVirtualGoodData(GetVirtualGoodsCallback);
        else UpdateContent(shop.GetVirtualGoodsFromCategory(Category));
    }

    /// <summary>The category listed: the shop's current one.</summary>
    protected virtual ShopService.VirtualGoodTypes Category => ShopService.Instance.contentCategory;

    /// <summary>Whether the screen lists this good.</summary>
    protected virtual bool Lists(Vantro.ValueObject.VirtualGood good) => ShopService.IsOnSale(good);

    public void UpdateContent(IEnumerable<Vantro.ValueObject.VirtualGood> goods)
    {
        var template = Template.Load(ItemPrefab);
        foreach (var good in goods.ToList())
        {
            if (!Lists(good)) continue;
            var item = PlaceTemplate<ShopItem>("ContentScreen.UpdateContent()", template, screenPanel);
            // The same template and panel serve every good, so one failed placement ends the loop.
            if (item == null) return;
            item.UpdateItemInfo(good);
            itemList.Add(item.SceneObject);
        }
    }

    public override void Close()
    {
        // Exists skips rows that are already destroyed; clearing the list then lets the next visit
        // start from none.
        foreach (var item in itemList)
            if (item.Exists()) SceneObject.Destroy(item);
        itemList.Clear();
    }

    public void GetVirtualGoodsCallback(bool success, string message)
    {
        // The reply may arrive after the learner has left; without this check, rows would be added
        // to a hidden screen or an error shown over another one.
        if (!SceneObject.ActiveInHierarchy) return;
        if (success) UpdateContent(ShopService.Instance.GetVirtualGoodsFromCategory(Category));
        else PopupMessage(message);
    }
}
