/*
 * Drives the tab bar from screen keys. Awake binds the child images, subscribes to the message
 * counts and draws the first state. ChangeTabs then takes the key of the screen shown, resets the
 * tabs, colours the one TabOf finds and recomputes the badges. Presses go the other way: they play
 * the click and ask the screen service to navigate, without touching the highlight themselves.
 * Badges are also recomputed whenever the message listener raises one of its events.
 */
using Vantro.Service;

namespace Vantro.Controller;

/// <summary>The footer: five tabs, the highlight of the tab of the screen shown, and two notification badges.</summary>
public class Footer : VantroBar
{
    /// <summary>
    /// These lists decide which tab lights up for a key. A new screen has to be added to one of
    /// them, or it shows with no tab highlighted.
    /// </summary>
    private static readonly string[] ExploreKeys = ["subjects", "gameSearch", "gradeSelection", "gameList"];
    private static readonly string[] NewsKeys = ["newsfeed", "challenge"];
    private static readonly string[] ProfileKeys =
    [
        "profile", "profileSelf", "profileQRCode", "profileAchiv", "socialList", "teamList", "socialSearch",
        "socialCreateTeam", "socialJoinTeam", "socialViewTeam", "socialSelectContacts",
    ];
    private static readonly string[] MoreKeys = ["moreScreen", "profileInsights", "shopCategory", "shopContent"];

    public Image? exploreImage;
    public Image? newsChallengeImage;
    public Image? homeImage;
    public Image? profileImage;
    public Image? moreImage;
    public SceneObject? homeCharSelected;
    public SceneObject? newsChallengeNotification;
    public SceneObject? profileNotification;
    public Color normalColour;
    public Color selectedColour;

    private MessageListener? _messages;
    private Audio? _audio;
    private string _currentScreen = "";

    protected override void Awake()
    {
        // Comes first because the tab reset and the badges below work on the images bound here.
        Initialize();
        _audio = Audio.Instance;
        _messages = MessageListener.Instance;
        if (_messages != null)
        {
            _messages.EventFriendNotifications += UpdateSocialNotificationsHandler;
            _messages.EventTeamNotifications += UpdateSocialNotificationsHandler;
            _messages.EventChallengeNotifications += UpdateChallengeNotificationHandler;
        }
        ResetTabs();
        UpdateNotifications();
    }

    protected override void OnDestroy()
    {
        // Detaching keeps the listener from calling a destroyed footer; when the listener itself
        // is gone there is nothing to detach from.
        if (!_messages.Exists()) return;
        _messages!.EventFriendNotifications -= UpdateSocialNotificationsHandler;
        _messages.EventTeamNotifications -= UpdateSocialNotificationsHandler;
        _messages.EventChallengeNotifications -= UpdateChallengeNotificationHandler;
    }

    public override void Initialize()
    {
        exploreImage = Child<Image>("ExploreButton/ExploreImage");
        newsChallengeImage = Child<Image>("NewsChallengeButton/NewsChallengeImage");
        homeImage = Child<Image>("HomeButton/HomeImage");
        profileImage = Child<Image>("ProfileButton/ProfileImage");
        moreImage = Child<Image>("MoreButton/MoreImage");
        homeCharSelected = ChildObject("HomeButton/HomeImage/CharacterSelected");
        newsChallengeNotification = ChildObject("NewsChallengeButton/NewsChallengeImage/NewsChallengeNotificationImage");
        profileNotification = ChildObject("ProfileButton/ProfileImage/ProfileNotificationImage");
        // The colours are taken here and again in ChangeTabs, so a configuration that becomes
        // ready later takes effect at the next screen change.
        if (Config.ready)
        {
            normalColour = Config.footer;
            selectedColour = Config.footerSelected;
        }
        else
        {
            // before the configuration is read the template's colours stand
            normalColour = exploreImage?.Color ?? normalColour;
            selectedColour = homeCharSelected?.GetComponent<Image>()?.Color ?? selectedColour;
        }
        coreTween = GetComponent<PanelTween>();
        initialized = true;
        StartHidden();
    }

    /// <summary>The key last given to <see cref="ChangeTabs"/>.</summary>
    public string CurrentScreen => _currentScreen;

    /// <summary>
    /// Returns all five tabs to the normal colour and hides the home figure, so ChangeTabs has just
    /// one tab to highlight afterwards.
    /// </summary>
    public void ResetTabs()
    {
        if (!initialized) Initialize();
        foreach (var image in new[] { exploreImage, newsChallengeImage, homeImage, profileImage, moreImage })
            if (image != null) image.Color = normalColour;
        homeCharSelected?.SetActive(false);
    }

    /// <summary>
    /// Null is stored as an empty key and leaves no tab highlighted. For "teamList" the profile tab
    /// is coloured and the team notifications are cleared.
    /// </summary>
    public void ChangeTabs(string? screenName)
    {
        _currentScreen = screenName ?? "";
        if (Config.ready)
        {
            normalColour = Config.footer;
            selectedColour = Config.footerSelected;
        }
        ResetTabs();
        if (screenName != null)
        {
            var tab = TabOf(screenName);
            if (tab != null) tab.Color = selectedColour;
            // The home tab has a selected figure besides its colour; ResetTabs has just hidden it,
            // so it shows for "home" alone.
            if (tab != null && tab == homeImage) homeCharSelected?.SetActive(true);
            _messages ??= MessageListener.Instance;
            // Opening a list counts as having seen its notifications. They are cleared before
            // UpdateNotifications runs, so the badge is drawn from the new counts.
            if (screenName == "socialList") _messages?.ClearFriendNotifications();
            else if (screenName == "teamList") _messages?.ClearTeamNotifications();
        }
        UpdateNotifications();
    }

    /// <summary>The tab image highlighted for a key; null for keys of no tab.</summary>
    public Image? TabOf(string screenName)
    {
        if (ExploreKeys.Contains(screenName)) return exploreImage;
        if (NewsKeys.Contains(screenName)) return newsChallengeImage;
        if (screenName == "home") return homeImage;
        if (ProfileKeys.Contains(screenName)) return profileImage;
        if (MoreKeys.Contains(screenName)) return moreImage;
        return null;
    }

    /// <summary>A tab button: goes to its key unless that screen is shown.</summary>
    public void ChangeScreen(string screen)
    {
        // Compares the exact key, not the tab: "profile" pressed while "profileSelf" is shown
        // still navigates, although both light the same tab. A press on the current key gives no
        // sound either.
        if (screen == _currentScreen) return;
        _audio ??= Audio.Instance;
        _audio?.PlaySfx(Sfxs.CLICK_BUTTON);
        Service.Screen.Instance.GoTo(screen, true);
    }

    public void ClickNewsChallengesButton()
    {
        _audio ??= Audio.Instance;
        _audio?.PlaySfx(Sfxs.CLICK_BUTTON);
        _messages ??= MessageListener.Instance;
        // Waiting challenges take the player straight to them; a count of 0, or no listener, leads
        // to the news feed.
        Service.Screen.Instance.GoTo((_messages?.GetChallengeNotifications() ?? 0) > 0 ? "challenge" : "newsfeed", true);
    }

    public void UpdateNotifications()
    {
        // Replaces a listener that is missing or destroyed, so the counts below come from the
        // current one.
        if (!_messages.Exists()) _messages = MessageListener.Instance;
        UpdateSocialNotification();
        UpdateChallengeNotification();
    }

    /// <summary>
    /// One badge serves two counts: 0 friend and 2 team notifications show it, and it hides when
    /// the sum is 0 or there is no listener.
    /// </summary>
    public void UpdateSocialNotification() =>
        profileNotification?.SetActive(_messages != null && _messages.GetFriendNotifications() + _messages.GetTeamNotifications() > 0);

    public void UpdateChallengeNotification() =>
        newsChallengeNotification?.SetActive(_messages != null && _messages.GetChallengeNotifications() > 0);

    /// <summary>
    /// The count passed in is ignored because it covers friends or teams alone, while the badge
    /// needs the sum of both.
    /// </summary>
    private void UpdateSocialNotificationsHandler(int count) => UpdateSocialNotification();

    private void UpdateChallengeNotificationHandler(int count) => UpdateChallengeNotification();
}
