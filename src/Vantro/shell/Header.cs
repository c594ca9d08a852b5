/*
 * Fills the strip at the top of the menu from the Profile, User and Data services. Awake binds the
 * child objects, subscribes to the service events and fills in title, progress bar and icon;
 * HandleEnabled adds the name and coins whenever it runs. After that the events drive the same
 * update methods, and OnDestroy removes the subscriptions. The configuration decides between two
 * looks, a logo or the player's details, and only the chosen one is shown and gets its tweens.
 * Level title and bar fraction are computed by two static methods from the level table and the XP
 * balance.
 */
using Vantro.Service;
using Vantro.ValueObject;

namespace Vantro.Controller;

/// <summary>The header: player icon, name, level title, XP, coins and XP bar, or the tenant logo instead.</summary>
public class Header : Element
{
    public SceneObject? headerImage;
    public Text? profileName;
    public SceneObject? profileIcon;
    public LocalisationGetterTMP? userTitle;
    public SceneObject? expProgressBar;
    public Text? profileExperience;
    public Text? profileCoins;

    /// <summary>
    /// These service references stay null until Awake has run; methods that may run earlier fall
    /// back to the service's Instance.
    /// </summary>
    private Audio? _audio;
    private Service.Screen? _screen;
    private Service.Profile? _profile;
    private Data? _data;
    private Service.User? _user;

    public PanelTween? tweenCoinsImage;
    public PanelTween? tweenCoinsText;
    public PanelTween? tweenExpImage;
    public PanelTween? tweenExpText;
    public PanelTween? tweenUserName;
    public PanelTween? tweenUserTitle;
    public PanelTween? tweenExpProgressBarBack;
    public PanelTween? tweenExpProgressBarAnchor;

    protected override void Awake()
    {
        // The children must be bound first, because the update calls at the end of Awake write
        // into them.
        Initialize();
        _audio = Audio.Instance;
        _screen = Service.Screen.Instance;
        _profile = Service.Profile.Instance;
        _data = Data.Instance;
        _user = Service.User.Instance;
        if (_user != null) _user.EventUpdateUserDetails += UpdateProfile;
        _profile.EventUpdateProfile += UpdateProfile;
        _profile.EventUpdateDisplayName += UpdateName;
        _profile.EventUpdateCurrency += UpdateCurrency;
        _profile.EventUpdateExp += UpdateExp;
        // The events only report later changes, so the values already held by the services are
        // shown here once.
        UpdateTitle();
        UpdateProgressBar();
        UpdateProfileIcon();
    }

    protected override void OnDestroy()
    {
        if (_user.Exists()) _user!.EventUpdateUserDetails -= UpdateProfile;
        // Null when Awake never ran, in which case there is nothing to unsubscribe.
        if (_profile == null) return;
        _profile.EventUpdateProfile -= UpdateProfile;
        _profile.EventUpdateDisplayName -= UpdateName;
        _profile.EventUpdateCurrency -= UpdateCurrency;
        _profile.EventUpdateExp -= UpdateExp;
    }

    public override void Initialize()
    {
        // Both Awake and HandleEnabled call this, in whichever order they come; the flag makes the
        // second call do nothing.
        if (initialized) return;
        initialized = true;
        headerImage = ChildObject("HeaderImage");
        profileName = Child<Text>("UserName");
        profileIcon = ChildObject("PlayerIcon");
        userTitle = Child<LocalisationGetterTMP>("UserTitle");
        expProgressBar = ChildObject("ExpProgressBarAnchor/ExpProgressBar");
        profileExperience = Child<Text>("CoinAndExp/ExpText");
        profileCoins = Child<Text>("CoinAndExp/CoinText");
        // the display name is the player's own text: shown as typed, never read as colour tags
        if (profileName != null) profileName.RichText = false;
        SetFont(profileName);
        // userTitle holds the localisation component, so the Text on the same child is looked up
        // separately for its font.
        SetFont(Child<Text>("UserTitle"));
        SetFont(profileExperience);
        SetFont(profileCoins);
        var bar = expProgressBar?.GetComponent<Image>();
        // Without a loaded configuration the bar keeps the colour it already has.
        if (bar != null && Config.ready) bar.Color = Config.colorPrimary;
        tweenCoinsImage = Child<PanelTween>("CoinAndExp/CoinsImage");
        tweenCoinsText = Child<PanelTween>("CoinAndExp/CoinText");
        tweenExpImage = Child<PanelTween>("CoinAndExp/ExpImage");
        tweenExpText = Child<PanelTween>("CoinAndExp/ExpText");
        tweenUserName = Child<PanelTween>("UserName");
        tweenUserTitle = Child<PanelTween>("UserTitle");
        tweenExpProgressBarBack = Child<PanelTween>("ExpProgressBarBack");
        tweenExpProgressBarAnchor = Child<PanelTween>("ExpProgressBarAnchor");
        // Comes last because it reads the header image and the tween fields bound above.
        DetermineHeaderImageVisible();
    }

    public override void HandleEnabled()
    {
        if (!initialized) Initialize();
        Animate();
        // Awake fills neither the name nor the coins, so both are read afresh here.
        UpdateName(Service.Profile.Instance.GetName());
        UpdateCurrency();
        if (!Config.coinsVisible)
        {
            ChildObject("CoinAndExp/CoinsImage")?.SetActive(false);
            ChildObject("CoinAndExp/CoinText")?.SetActive(false);
        }
    }

    protected override void Update()
    {
        // Catches up when the level table arrives late, or when the title object was inactive
        // during an earlier UpdateTitle: both leave the key empty, and this check tries again.
        if (userTitle != null && userTitle.stringName.Length == 0 && (_data ?? Data.Instance).GetLeveling().Length > 0)
            UpdateTitle();
    }

    public void UpdateProfile()
    {
        UpdateTitle();
        UpdateProgressBar();
        UpdateProfileIcon();
    }

    public void UpdateExp()
    {
        UpdateTitle();
        UpdateProgressBar();
    }

    public void UpdateName(string? displayname)
    {
        if (profileName != null) profileName.Value = displayname ?? "";
    }

    public void UpdateCurrency()
    {
        if (profileCoins != null) profileCoins.Value = Service.Profile.Instance.GetCoinsBalance().ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Binds the player icon to the signed-in player, with no callback.</summary>
    public void UpdateProfileIcon()
    {
        // With a logo configured the player icon is hidden, so it needs no data.
        if (Config.headerImage.Length > 0 || !profileIcon.Exists()) return;
        var playerId = Service.Profile.Instance.GetPlayerId();
        if (playerId == null) return;
        profileIcon!.GetComponent<PlayerIcon>()?.SetData(playerId, null);
    }

    public void OnClickProfile()
    {
        _audio ??= Audio.Instance;
        _audio?.PlaySfx(Sfxs.CLICK_BUTTON);
        _screen ??= Service.Screen.Instance;
        // On the main profile screen a click leads on to the player's own screen; from any other
        // screen it leads to the profile.
        _screen.GoTo(_screen.GetScreen() == ScreenNames.PROFILE_MAIN ? ScreenNames.PROFILE_SELF : ScreenNames.PROFILE, true);
    }

    /// <summary>The tenant logo instead of the player strip when the configuration names a header image.</summary>
    public void DetermineHeaderImageVisible()
    {
        // One flag drives both looks in opposite directions, so the logo and the player's details
        // are not shown together.
        var showLogo = Config.headerImage.Length > 0;
        headerImage?.SetActive(showLogo);
        foreach (var name in new[] { "PlayerIcon", "CoinAndExp", "UserName", "UserTitle", "ExpProgressBarBack", "ExpProgressBarAnchor", "Hotspot" })
            ChildObject(name)?.SetActive(!showLogo);
        if (showLogo)
        {
            var logo = GetSprite("header_logo", GetSprites("Images/Menu/Header/Header"));
            var image = headerImage?.GetComponent<Image>();
            // If the sprite is not found, the image keeps the one it has.
            if (image != null && logo != null) image.Sprite = logo;
            AddEasyTween(headerImage?.GetComponent<PanelTween>());
            return;
        }
        foreach (var tween in new[] { tweenCoinsImage, tweenCoinsText, tweenExpImage, tweenExpText, tweenUserName,
                     tweenUserTitle, tweenExpProgressBarBack, tweenExpProgressBarAnchor })
            AddEasyTween(tween);
    }

    /// <summary>The level title: the name of the highest level whose threshold the XP balance reached.</summary>
    public void UpdateTitle()
    {
        var balance = Service.Profile.Instance.GetExpBalance();
        // Written before the title's checks, so the XP number is refreshed even while the title
        // object is inactive.
        if (profileExperience != null) profileExperience.Value = balance.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var title = LevelTitle((_data ?? Data.Instance).GetLeveling(), balance);
        // An inactive title is left untouched, key included; Update fills it in later if the key
        // is still empty.
        if (userTitle == null || !userTitle.SceneObject.ActiveInHierarchy) return;
        userTitle.stringName = title;
        userTitle.UpdateText();
    }

    /// <summary>
    /// The name of the last level, in table order, whose value the balance reached; empty below the first
    /// threshold. (Taken by position, so a table whose ids are not 1, 2, 3... still names the level reached.)
    /// </summary>
    public static string LevelTitle(IReadOnlyList<Leveling> levels, int balance)
    {
        var title = "";
        foreach (var level in levels)
        {
            // Stopping at the first unreached threshold relies on the table being in ascending
            // order. With thresholds 0, 100 and 300, a balance of 150 passes the first two, stops
            // at 300 and yields the second level's name.
            if (balance < level.value) break;
            title = level.name ?? "";
        }
        return title;
    }

    public void UpdateProgressBar()
    {
        var fraction = BarFraction((_data ?? Data.Instance).GetLeveling(), Service.Profile.Instance.GetExpBalance());
        // Only the horizontal scale changes, so the fraction becomes the bar's width relative to
        // its full size.
        if (expProgressBar != null) expProgressBar.Transform.LocalScale = new System.Numerics.Vector3(fraction, 1, 1);
    }

    /// <summary>How far the balance is between the level reached and the next threshold (0 to 1).</summary>
    public static float BarFraction(IReadOnlyList<Leveling> levels, int balance)
    {
        // Zero or less gives an empty bar even when the table is empty; a positive balance with an
        // empty table falls through to a full one.
        if (balance <= 0) return 0f;
        for (var i = 0; i < levels.Count; i++)
        {
            // Finds the first threshold above the balance. With thresholds 0, 100 and 300, a
            // balance of 150 stops at 300, the previous threshold is 100, and (150 - 100) / 200
            // gives 0.25.
            if (!(balance < (double)levels[i].value)) continue;
            double previous = i == 0 ? 0 : levels[i - 1].value;
            var span = levels[i].value - previous;
            return span > 0 ? (float)((balance - previous) / span) : 1f;
        }
        // No threshold lies above the balance, so the top level is reached and the bar is full.
        return 1f;
    }
}
