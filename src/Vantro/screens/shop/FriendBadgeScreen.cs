/*
 * Shows the name and badges of another player. HandleEnabled resets the labels, reads the stored
 * player id and sends two requests, whose replies arrive independently: one fills in the name, the
 * other keeps the raw badge reply and calls UpdateContent. That method matches the catalogue
 * against the codes parsed by BadgeCodes. HandleDisabled removes the rows, so the next showing
 * starts empty.
 */
using Platform.Json;
using Vantro.Service;
using ShopService = Vantro.Service.Shop;

namespace Vantro.Controller.Shop;

/// <summary>
/// The badges another learner holds ("friendBadgeScreen"), for the player the opener stored; reloaded every time it
/// is shown. A badge shows when the reply's badge list names its code exactly.
/// </summary>
public class FriendBadgeScreen : Screen
{
    private const string S = "ScreenScroller/ViewportPanel/ContentPanel/";

    public Text? playerName;
    public Text? playerNameBadges;
    public PlayerIcon? playerIcon;
    public SceneObject? screenPanel;
    public readonly List<SceneObject> itemList = [];
    public string playerId = "";
    /// <summary>
    /// The last name received. HandleEnabled puts it in the badges label until the new details
    /// arrive.
    /// </summary>
    public string name = "";
    public string playerBadges = "";

    /// <summary>
    /// A static constructor runs once per type, so there is one subscription however many screens
    /// exist. Inactive screens are searched too, since a hidden one also keeps its name.
    /// </summary>
    static FriendBadgeScreen()
    {
        // the label remembers the last friend's name, never across players
        PlayerSession.Ended += () =>
        {
            foreach (var screen in SceneObject.FindComponents<FriendBadgeScreen>(includeInactive: true)) screen.name = "";
        };
    }

    public override void Initialize()
    {
        initialized = true;
        AddEasyTween(GetComponent<Platform.Animation.PanelTween>());
        playerName = Child<Text>("ViewportPanel/ContentPanel/Name");
        playerNameBadges = Child<Text>("ViewportPanel/ContentPanel/Badges");
        playerIcon = Child<PlayerIcon>("ViewportPanel/ContentPanel/Portrait/PlayerIcon");
        screenPanel = ChildObject(S.TrimEnd('/'));
        SetFont(playerName);
        SetFont(playerNameBadges);
    }

    public override void HandleEnabled()
    {
        base.HandleEnabled();
        Initialize();
        PopupBlocker(Lang("SCR_SCL_LIST_PENDING"));
        if (playerName != null) playerName.Value = "";
        if (playerNameBadges != null) playerNameBadges.Value = name;
        playerId = VantroSDK.playerStoredId ?? "";
        playerIcon?.SetData(playerId, null);
        var profile = Service.Profile.Instance;
        profile.GetPlayerDetails(playerId, GetPlayerDetailsCallback, false);
        profile.GetPlayerBadges(playerId, GetPlayerBadgesCallback);
        // GetPlayerBadgesCallback picks the goods by this category, so it must be badge when the
        // reply is handled. The setting is shared with the other shop screens and keeps this value
        // until one of them changes it.
        ShopService.Instance.contentCategory = ShopService.VirtualGoodTypes.badge;
    }

    public override void HandleDisabled()
    {
        foreach (var item in itemList)
            if (item.Exists()) SceneObject.Destroy(item);
        itemList.Clear();
        base.HandleDisabled();
    }

    /// <summary>
    /// On failure the labels keep what HandleEnabled gave them. The popup is left alone here,
    /// because the badges reply is the one that closes it.
    /// </summary>
    public void GetPlayerDetailsCallback(bool success, Dictionary<string, object?>? details)
    {
        if (!success || details == null)
        {
            Log.Warning("FriendBadgeScreen: no record for the player.");
            return;
        }
        name = details.GetValueOrDefault("displayName") as string ?? "";
        if (playerName != null) playerName.Value = name;
        if (playerNameBadges != null) playerNameBadges.Value = name + FriendProfileScreen.BadgesSuffix;
    }

    public void GetPlayerBadgesCallback(bool success, string badges)
    {
        // Comes before the check so that a failed reply also lifts the blocker raised in
        // HandleEnabled.
        PopupHide();
        if (!success || string.IsNullOrEmpty(badges))
        {
            Log.Warning("FriendBadgeScreen: the badges could not be read.");
            return;
        }
        playerBadges = badges;
        UpdateContent(ShopService.Instance.GetVirtualGoodsFromCategory(ShopService.Instance.contentCategory));
    }

    /// <summary>The badge codes of a badges reply ({"badges": [codes]}); none for a malformed one.</summary>
    public static HashSet<string> BadgeCodes(string reply)
    {
        // Entries that are not strings are dropped and case counts: {"badges": ["b1", "B1", 7]}
        // gives the two codes b1 and B1.
        return Json.TryDeserialize(reply, out var value, out _) && value is Dictionary<string, object?> data &&
               data.GetValueOrDefault("badges") is List<object?> list
            ? list.OfType<string>().ToHashSet(StringComparer.Ordinal)
            : [];
    }

    public void UpdateContent(IEnumerable<Vantro.ValueObject.VirtualGood?> goods)
    {
        var held = BadgeCodes(playerBadges);
        var template = Template.Load(ContentScreen.ItemPrefab);
        foreach (var good in goods.ToList())
        {
            // Walks the goods and not the reply, so rows follow the order of the goods, and a held
            // code that matches none of them adds no row.
            if (good?.ShortCode == null || !held.Contains(good.ShortCode)) continue;
            var item = PlaceTemplate<ShopItem>("FriendBadgeScreen.UpdateContent()", template, screenPanel);
            if (item == null) return;
            item.SetFriendBadgeData(good);
            itemList.Add(item.SceneObject);
        }
    }
}
