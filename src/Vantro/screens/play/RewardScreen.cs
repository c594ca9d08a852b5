using Vantro.Controller.Main;
using Vantro.Service;

namespace Vantro.Controller;

/// <summary>
/// Offers the played topic's rewards that the learner does not own yet, one at a time, and claims each through the
/// shop. It works on its own copy of the topic's codes (the content keeps its list, so a code whose claim failed
/// is offered again after a later game), skips empty codes, says when a claim failed, ignores a second Claim while
/// one is outstanding, and posts a badge's news only once the badge was given.
/// </summary>
public class RewardScreen : Screen
{
    public SceneObject? itemImage;
    public SceneObject? rewardName;
    public SceneObject? particleEffect;
    public List<string>? rewardItems;
    public int rewardNum = -1;

    private bool _claiming;

    public override void Initialize()
    {
        if (initialized || !Config.ready) return;
        foreach (var path in new[] { "ButtonsPanel/ClaimButton/Text", "MessagePanel/ClaimMessage", "MessagePanel/RewardName" })
        {
            var label = Child<Text>(path);
            SetFont(label);
            if (label != null) label.Color = Config.fontColorPrimary;
        }
        SetButtonColors(Child<Button>("ButtonsPanel/ClaimButton"));
        AddEasyTween(GetComponent<PanelTween>());
        AddEasyTween(particleEffect?.GetComponent<PanelTween>());
        initialized = true;
    }

    private LocalisationGetterTMP? NameLabel => rewardName?.GetComponent<LocalisationGetterTMP>();

    public override void Open()
    {
        if (!initialized) Initialize();
        var state = State.Instance;
        var topic = state.CurrentTopic == null ? null : Data.Instance.GetTopic(state.CurrentTopic.Id);
        var codes = topic?.VirtualGoods.Where(code => !string.IsNullOrEmpty(code)).ToList() ?? [];
        _claiming = false;
        if (codes.Count > 0)
        {
            rewardItems = codes;
            rewardNum = -1;
            FindNextItem();
            return;
        }
        if (VantroSDK.IsPlayerAvailable) Service.Screen.Instance.GoTo(ScreenNames.HOME, true);
    }

    public void FindNextItem()
    {
        if (rewardItems == null || rewardItems.Count == 0)
        {
            Service.Screen.Instance.GoTo(ScreenNames.HOME, true);
            return;
        }
        var index = rewardItems.FindIndex(code => !RewardCodes.IsOwned(code));
        if (index == -1)
        {
            rewardItems = null;
            Service.Screen.Instance.GoTo(ScreenNames.HOME, true);
            return;
        }
        var code = rewardItems[index];
        NameLabel?.ChangeText("SCR_SHOP_ITEMNAME_VG_" + code);
        var profile = Service.Profile.Instance;
        var path = RewardCodes.IsBadge(code)
            ? string.Format("Images/Menu/Profile/Badges/{0}", profile.GetVirtualGoodItemName(code))
            : string.Format("Images/Menu/Shop/{0}", profile.GetVirtualGoodPreviewName(code));
        var image = itemImage?.GetComponent<Image>();
        if (image != null) image.Sprite = Resources.LoadSprite(path);
        particleEffect?.SetActive(false);
        particleEffect?.SetActive(true);
        Animate();
        rewardNum = index;
    }

    public void OnClickClaim()
    {
        Audio.Instance?.PlaySfx(Sfxs.CLICK_BUTTON);
        if (_claiming || rewardItems == null || rewardNum < 0 || rewardNum >= rewardItems.Count) return;
        _claiming = true;
        Service.Shop.Instance.BuyVirtualGoodWithCoins(rewardItems[rewardNum], 1, OnBuyItemCallback);
    }

    public void OnBuyItemCallback(bool success, string message, int resultCode)
    {
        _claiming = false;
        if (!this.Exists() || rewardItems == null || rewardNum < 0) return;
        if (!success)
        {
            // The learner hears why; the code stays in the topic's list (offered again after a later game), and
            // this screen goes on with the next one once the message is closed.
            Log.Warning("RewardScreen: the reward could not be claimed: " + message);
            PopupMessage(Lang("SCR_REWARD_CLAIM_FAILED"), NextAfterClaim);
            return;
        }
        if (RewardCodes.IsBadge(rewardItems[rewardNum])) OnClickWall();
        NextAfterClaim();
    }

    /// <summary>Drops the shown code and every one before it from this screen's list and shows the next.</summary>
    private void NextAfterClaim()
    {
        if (rewardItems == null || rewardNum < 0) return;
        rewardItems.RemoveRange(0, Math.Min(rewardNum + 1, rewardItems.Count));
        FindNextItem();
    }

    public void OnClickWall()
    {
        var name = Lang(NameLabel?.stringName ?? "");
        Service.Newsfeed.Instance.CreateNews("", "I just earned the '" + name + "' badge!", (success, _) =>
        {
            if (!success) PopupMessage(Lang("SCR_REWARD_FAILED_TO_POST_TO_WALL"));
        });
    }
}
