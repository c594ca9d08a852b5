using Platform.Backend;
using JsonCodec = Platform.Json.Json;

namespace Vantro.Service;

/// <summary>
/// The catalogue of virtual goods the backend offers this tenant, filed by category, and buying with coins.
/// A plain process-wide singleton; everything runs on the main thread.
/// </summary>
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

    public delegate void GenericResponseDelegate(bool success, string message);

    public delegate void PurchaseResponseDelegate(bool success, string message, int resultCode);

    public const int CURRENCY_1 = 1;
    public const int CURRENCY_2 = 2;
    public const int CURRENCY_3 = 3;
    public const int CURRENCY_4 = 4;
    public const int CURRENCY_5 = 5;
    public const int CURRENCY_6 = 6;

    private static Shop? _instance;

    static Shop()
    {
        Engine.Resetting += () => _instance = null;
        PlayerSession.Ended += () => _instance?.Reset();
    }

    public static Shop Instance => _instance ??= new Shop();

    public List<string> virtualGoodCategories = new();

    public List<string> virtualGoodUniques = new();

    /// <summary>The category the shop's content screen shows.</summary>
    public VirtualGoodTypes contentCategory = VirtualGoodTypes.character;

    public Dictionary<VirtualGoodTypes, List<Vantro.ValueObject.VirtualGood>> virtualGoodsList = new();

    private static readonly (string Member, int Code)[] PurchaseErrors =
    [
        ("currencyType", -1), ("currency1", -2), ("currency2", -3), ("currency3", -4), ("currency4", -5),
        ("currency5", -6), ("currency6", -7), ("quantity", -8), ("shortCode", -9),
    ];

    public void Print(string message, bool isError = false) => Utility.Print("[ShopService]\n" + message, isError);

    public bool GetItemDataExists() => virtualGoodsList.Count > 0;

    /// <summary>The catalogue's live list of a category, or a new empty list (not stored).</summary>
    public List<Vantro.ValueObject.VirtualGood> GetVirtualGoodsFromCategory(VirtualGoodTypes type) =>
        virtualGoodsList.TryGetValue(type, out var list) ? list : new List<Vantro.ValueObject.VirtualGood>();

    /// <summary>The member name of a goods type ("costume" for <see cref="VirtualGoodTypes.costume"/>).</summary>
    public string GetVirtualGoodType(VirtualGoodTypes type)
    {
        var index = (int)type - 1;
        return index >= 0 && index < virtualGoodCategories.Count ? virtualGoodCategories[index] : type.ToString();
    }

    public string GetVirtualGoodFlag(VirtualGoodFlags flag)
    {
        var index = (int)flag;
        return index >= 0 && index < virtualGoodUniques.Count ? virtualGoodUniques[index] : flag.ToString();
    }

    /// <summary>Loads the catalogue once: the common goods, then the tenant's.</summary>
    public void GetVirtualGoodData(GenericResponseDelegate? callback)
    {
        if (GetItemDataExists())
        {
            callback?.Invoke(true, "SVC_SHP_GETLIST_SUCCESS");
            return;
        }
        foreach (var type in Enum.GetValues<VirtualGoodTypes>())
        {
            if (type == VirtualGoodTypes.VANTRO_INVALID_TYPE) continue;
            if (!virtualGoodCategories.Contains(type.ToString())) virtualGoodCategories.Add(type.ToString());
        }
        foreach (var flag in Enum.GetValues<VirtualGoodFlags>())
            if (!virtualGoodUniques.Contains(flag.ToString())) virtualGoodUniques.Add(flag.ToString());
        BackendSend.Send(new ListVirtualGoodsRequest().SetTags([GetVirtualGoodFlag(VirtualGoodFlags.common)]), common =>
            {
                if (common.HasErrors)
                {
                    callback?.Invoke(false, Utility.Lang("SVC_SHP_GETLIST_FAILED"));
                    return;
                }
                AddGoods(common.VirtualGoods);
                BackendSend.Send(new ListVirtualGoodsRequest().SetTags([GetVirtualGoodFlag(VirtualGoodFlags.tenant_) + VantroSDK.tenantShortCode]), tenant =>
                    {
                        if (tenant.HasErrors)
                        {
                            callback?.Invoke(false, Utility.Lang("SVC_SHP_GETLIST_FAILED"));
                            return;
                        }
                        AddGoods(tenant.VirtualGoods);
                        callback?.Invoke(true, "SVC_SHP_GETLIST_SUCCESS");
                    });
            });
    }

    /// <summary>Whether a good is on sale: its tag text holds "store" anywhere.</summary>
    public static bool IsOnSale(Vantro.ValueObject.VirtualGood? good) =>
        good?.TagList?.Contains(nameof(VirtualGoodFlags.store), StringComparison.Ordinal) ?? false;

    /// <summary>The first goods type, in value order, whose name occurs in the tag text; invalid when none does.</summary>
    public static VirtualGoodTypes CategoryOf(string? tags)
    {
        if (string.IsNullOrEmpty(tags)) return VirtualGoodTypes.VANTRO_INVALID_TYPE;
        foreach (var type in Enum.GetValues<VirtualGoodTypes>())
            if (tags.Contains(type.ToString(), StringComparison.Ordinal)) return type;
        return VirtualGoodTypes.VANTRO_INVALID_TYPE;
    }

    internal void AddGoods(IEnumerable<VirtualGoodEntry> goods)
    {
        foreach (var good in goods)
        {
            var category = CategoryOf(good.Tags);
            if (category == VirtualGoodTypes.VANTRO_INVALID_TYPE)
            {
                Log.Info("Virtual Good \"" + good.Name + "\" does not have valid tags assigned!");
                continue;
            }
            if (!virtualGoodsList.TryGetValue(category, out var list))
            {
                list = new List<Vantro.ValueObject.VirtualGood>();
                virtualGoodsList[category] = list;
            }
            if (list.Any(g => g.ShortCode == good.ShortCode)) continue;
            list.Add(new Vantro.ValueObject.VirtualGood
            {
                Category = category,
                Name = good.Name,
                Description = good.Description,
                Price = good.Currency2Cost,
                ShortCode = good.ShortCode,
                TagList = good.Tags,
            });
        }
    }

    /// <summary>
    /// Buys with coins. Refusals answer the backend's text for the first member at fault with its code (-1 to -9),
    /// other failures the failure text with 0. Success starts an account refresh and answers at once with 1.
    /// </summary>
    public void BuyVirtualGoodWithCoins(string shortCode, long amount, PurchaseResponseDelegate? callback)
    {
        BackendSend.Send(new BuyVirtualGoodsRequest()
            .SetCurrencyType(CURRENCY_1)
            .SetQuantity(amount)
            .SetShortCode(shortCode ?? "")
            .SetScriptData(new Dictionary<string, object?> { ["tenant"] = VantroSDK.tenantShortCode }), reply =>
            {
                if (reply.HasErrors)
                {
                    foreach (var (member, code) in PurchaseErrors)
                    {
                        if (reply.Errors!.TryGetValue(member, out var value))
                        {
                            callback?.Invoke(false, value as string ?? JsonCodec.Serialize(value), code);
                            return;
                        }
                    }
                    Log.Info(JsonCodec.Serialize(reply.Errors));
                    callback?.Invoke(false, Utility.Lang("SVC_SHP_BUY_FAILED"), 0);
                    return;
                }
                User.Instance?.UpdateUserInfo(null, false);
                callback?.Invoke(true, Utility.Lang("SVC_SHP_BUY_SUCCESS"), 1);
            });
    }

    /// <summary>Empties the catalogue; the name lists stay.</summary>
    public void Reset()
    {
        virtualGoodsList = new Dictionary<VirtualGoodTypes, List<Vantro.ValueObject.VirtualGood>>();
    }
}
