/*
 * Shows the details of the player whose id the opener left in VantroSDK.playerStoredId. Each time
 * the screen is enabled it blanks its texts, reads that id and asks the profile service;
 * GetPlayerDetailsCallback then fills the fields and texts. The level title is worked out from the
 * XP field, so the XP must be stored before the title is set.
 */
using Vantro.Service;
using Vantro.ValueObject;

namespace Vantro.Controller;

/// <summary>
/// Another learner's profile ("friendProfileScreen"): name, status, XP, level title and avatar, read for the player
/// the opener stored; reloaded every time it is shown.
/// </summary>
public class FriendProfileScreen : Screen
{
    public const string BadgesSuffix = "'s Badges";
    private const string S = "ScreenScroller/ViewportPanel/ContentPanel/";

    public Text? playerName;
    public Text? playerStatus;
    public Text? playerXp;
    public Text? playerTitle;
    public Text? badgesButton;
    public PlayerIcon? playerIcon;
    public string playerId = "";
    public string friendName = "";
    public string status = "";
    public string xp = "";

    public override void Initialize()
    {
        // HandleEnabled and OnClickBadges may both call this; the guard keeps the tween from being
        // added twice.
        if (initialized) return;
        initialized = true;
        AddEasyTween(GetComponent<Platform.Animation.PanelTween>());
        playerName = Child<Text>(S + "Details/NameSection/Name");
        playerStatus = Child<Text>(S + "Details/StatusSection/Status");
        playerXp = Child<Text>(S + "Details/ExperienceSection/ExpImage/ExperiencePoints");
        playerTitle = Child<Text>(S + "Details/ExperienceSection/Title");
        badgesButton = Child<Text>(S + "Buttons/BadgesButton/Text");
        playerIcon = Child<PlayerIcon>(S + "Portrait/PlayerIcon");
        foreach (var text in new[] { playerName, playerStatus, playerXp, playerTitle, badgesButton,
                     Child<Text>(S + "Details/NameSection/Label"), Child<Text>(S + "Details/StatusSection/Label") })
            SetFont(text);
    }

    public override void HandleEnabled()
    {
        base.HandleEnabled();
        if (!initialized) Initialize();
        // Blanked before the request, so the previous player's details are not seen while it runs,
        // and a failed request leaves blanks instead of old values.
        foreach (var text in new[] { playerName, playerStatus, playerXp, badgesButton })
            if (text != null) text.Value = "";
        SetTitle("");
        playerId = VantroSDK.playerStoredId ?? "";
        Service.Profile.Instance.GetPlayerDetails(playerId, GetPlayerDetailsCallback, false);
    }

    /// <summary>
    /// Takes a text key, not finished text: the level's name is looked up through Lang.
    /// </summary>
    public void SetTitle(string key)
    {
        if (playerTitle != null) playerTitle.Value = Lang(key);
    }

    /// <summary>
    /// The title of the level reached: the last level whose threshold the XP reaches, the first level below them all.
    /// </summary>
    public static string LevelTitle(IReadOnlyList<Leveling> levels, int xp) =>
        levels.Count == 0 ? "" : xp < levels[0].value ? levels[0].name ?? "" : Header.LevelTitle(levels, xp);

    /// <summary>
    /// XP that is not a whole number counts as 0. With levels starting at 100 and 500, "40" gives
    /// the first level's name, as 40 is below 100; from 100 on, Header.LevelTitle chooses.
    /// </summary>
    public string GetPlayerTitle() =>
        LevelTitle(Data.Instance.GetLeveling(), int.TryParse(xp, out var value) ? value : 0);

    public void GetPlayerDetailsCallback(bool success, Dictionary<string, object?>? details)
    {
        // An answer that arrives while the screen is hidden is dropped; the next showing asks
        // again.
        if (!success || details == null || !SceneObject.ActiveInHierarchy) return;
        // The XP lies in a nested dictionary. Without it the method stops before writing anything,
        // so a profile is not shown half filled.
        if (details.GetValueOrDefault("tenantDetails") is not Dictionary<string, object?> tenant ||
            tenant.GetValueOrDefault("xp") is not { } xpValue)
            return;
        friendName = details.GetValueOrDefault("displayName") as string ?? "";
        status = details.GetValueOrDefault("status") as string ?? "";
        // The value may arrive as any number type; the invariant culture writes it the same on
        // every device, 1250 as "1250", which GetPlayerTitle can parse back.
        xp = Convert.ToString(xpValue, System.Globalization.CultureInfo.InvariantCulture) ?? "";
        playerIcon?.SetData(playerId, null);
        if (playerName != null) playerName.Value = friendName;
        if (playerStatus != null) playerStatus.Value = status;
        if (playerXp != null) playerXp.Value = xp;
        SetTitle(GetPlayerTitle());
        if (badgesButton != null) badgesButton.Value = friendName + BadgesSuffix;
    }

    public void OnClickBadges()
    {
        if (!initialized) Initialize();
        Audio.Instance?.PlaySfx(Sfxs.CLICK_BUTTON);
        Service.Screen.Instance.GoTo(ScreenNames.FRIEND_BADGE_SCREEN, true);
    }
}
