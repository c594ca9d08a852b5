using Vantro.Service;
using ShopService = Vantro.Service.Shop;

namespace Vantro.Controller.Shop;

/// <summary>
/// One good of the shop, the achievements or a friend's badges: its picture, its price and the button that buys it
/// with coins. The backend debits the coins; the header follows the record's balance lowered by the price.
/// </summary>
public class ShopItem : Element
{
    public const string Sheet = "Images/Menu/Shop/ShopItem";
    public const string ShopPictures = "Images/Menu/Shop/{0}";
    public const string BadgePictures = "Images/Menu/Profile/Badges/{0}";
    public const string BoughtLook = "shop_item_buy";
    public const string ItemNamePrefix = "SCR_SHOP_ITEMNAME_VG_";

    public SceneObject? itemImage;
    public SceneObject? itemPrice;
    public SceneObject? itemPriceBtn;

    private string _itemShortCode = "";
    private string _itemPriceCode = "";
    private int _itemPrice;

    public string ShortCode => _itemShortCode;

    public string PriceText => _itemPriceCode;

    public override void Initialize()
    {
        if (initialized) return;
        initialized = true;
        sprites = LoadSheet(Sheet);
        itemImage = ChildObject("ItemImage");
        itemPriceBtn = ChildObject("ItemPriceBtn");
        itemPrice = ChildObject("ItemPriceBtn/ItemPriceText");
        var price = itemPrice?.GetComponent<Text>();
        SetFont(price);
        if (price != null) price.Color = Config.colorShopPrice;
        AddEasyTween(GetComponent<Platform.Animation.PanelTween>());
    }

    /// <summary>The price as shown: "FREE" for 0, the digits otherwise, nothing without a price.</summary>
    public static string PriceLabel(long? price) =>
        price is null ? "" : price == 0 ? Utility.Lang("FREE") : price.Value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Whether the account owns the good (its goods map holds the code).</summary>
    public static bool Owns(string shortCode) =>
        User.GetRawUser()?.VirtualGoods.Any(g => g.Key == shortCode) ?? false;

    public void UpdateItemInfo(Vantro.ValueObject.VirtualGood vg)
    {
        if (!initialized) Initialize();
        var profile = Service.Profile.Instance;
        _itemShortCode = vg.ShortCode ?? "";
        var owned = Owns(_itemShortCode);
        var picture = profile.GetVirtualGoodPreviewName(_itemShortCode);
        if (vg.Category == ShopService.VirtualGoodTypes.badge)
        {
            DestroyPriceButton();
            if (owned) picture = profile.GetVirtualGoodItemName(_itemShortCode);
            ShowPicture(Utility.Format(BadgePictures, picture));
        }
        else
        {
            ShowPicture(Utility.Format(ShopPictures, picture));
        }
        _itemPriceCode = PriceLabel(vg.Price);
        if (itemPrice?.GetComponent<Text>() is { } text) text.Value = _itemPriceCode;
        _itemPrice = (int)(vg.Price ?? 0);
        if (owned) ShowBought(true);
    }

    /// <summary>A badge another player holds: its full picture, no price button.</summary>
    public void SetFriendBadgeData(Vantro.ValueObject.VirtualGood vg)
    {
        if (!initialized) Initialize();
        _itemShortCode = vg.ShortCode ?? "";
        DestroyPriceButton();
        ShowPicture(Utility.Format(BadgePictures, Service.Profile.Instance.GetVirtualGoodItemName(_itemShortCode)));
    }

    private void DestroyPriceButton()
    {
        if (itemPriceBtn.Exists()) SceneObject.Destroy(itemPriceBtn!);
        itemPriceBtn = null;
        itemPrice = null;
    }

    private void ShowPicture(string path)
    {
        var image = itemImage?.GetComponent<Image>();
        if (image == null) return;
        image.Sprite = Resources.CheckPath(path) != null && Resources.Exists(path, Resources.ImageExtensions)
            ? Resources.LoadSprite(path)
            : null;
    }

    private void ShowBought(bool whiteText)
    {
        if (itemPriceBtn?.GetComponent<Image>() is { } button && GetSprite(BoughtLook) is { } look) button.Sprite = look;
        if (whiteText && itemPrice?.GetComponent<Text>() is { } text) text.Color = new Color(1f, 1f, 1f, 1f);
    }

    public string GetItemName(string shortCode) => "[" + Lang(ItemNamePrefix + _itemShortCode) + "]";

    /// <summary>The price button: buys one unit, owned or not (the backend refuses beyond the limit).</summary>
    public void OnClickItemPriceBtn()
    {
        Audio.Instance?.PlaySfx(Sfxs.CLICK_BUTTON);
        if (_itemShortCode.Length == 0) return;
        PopupBlocker(Utility.Format(Lang("SCR_SHOP_BUY_ITEM_PENDING"), GetItemName(_itemShortCode), _itemPriceCode));
        ShopService.Instance.BuyVirtualGoodWithCoins(_itemShortCode, 1, OnBuyItemCallback);
    }

    /// <summary>The message key of a refused purchase by the shop service's code.</summary>
    public static string PurchaseErrorKey(int code) => code switch
    {
        -3 => "SCR_SHOP_BUY_ITEM_INSUFFICIENT_GOLD",
        -8 => "SCR_SHOP_BUY_ITEM_FAILED_MAX_LIMIT",
        _ => "SCR_SHOP_BUY_ITEM_FAILED",
    };

    public void OnBuyItemCallback(bool succ, string message, int code)
    {
        PopupHide();
        if (succ)
        {
            ShowBought(false);
            var profile = Service.Profile.Instance;
            profile.UpdateCoinsBalance(profile.GetCoinsBalance() - _itemPrice);
            return;
        }
        PopupMessage(Utility.Format(Lang(PurchaseErrorKey(code)), GetItemName(_itemShortCode), _itemPriceCode));
    }
}
