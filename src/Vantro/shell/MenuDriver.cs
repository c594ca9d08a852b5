/*
 * Runs the menu scene around a dictionary of screen instances by key. Start loads the
 * configuration and then calls InitializeMenu, which subscribes to the Screen service, builds the
 * screens and picks the first one, in that order. Navigation goes through the service: code calls
 * its GoTo, and HandleEventUpdateScreen reacts to its event by switching the active instance,
 * closing the old screen, opening the new one and setting header, title bar and footer. On the way
 * back from a game, ReturnFromGame records the play and may choose a different screen before that
 * navigation.
 */
using Platform.Resources;
using Platform.Runtime;
using Vantro.Controller;
using Vantro.Service;
using Vantro.ValueObject;

namespace Vantro;

/// <summary>
/// Turns the menu scene into the app's menu: builds every screen from its template, decides where the app goes
/// when the scene starts (first start, back from a game, or the screen that was current), and on every navigation
/// shows the screen of the key with the header, title bar, title and footer of its row.
/// </summary>
public class MenuDriver : Element
{
    /// <summary>One row of the chrome table: header shown, title bar shown, footer shown, title key.</summary>
    public readonly record struct Chrome(bool Header, bool TitleBar, bool Footer, string Title);

    /// <summary>The screen table: key, template folder, template name, in registration order.</summary>
    public static readonly (string Key, string Folder, string Template)[] ScreenTable =
    [
        ("loading", "Login", "LoadingScreen"),
        ("splash", "Login", "SplashScreen"),
        ("signin", "Login", "SigninScreen"),
        ("setUserName", "Login", "SetUserNameScreen"),
        ("forgotpassword", "Login", "ForgotPasswordScreen"),
        ("updateProfile", "Login", "UpdateDetailsScreen"),
        ("subjects", "Main", "SubjectsScreen"),
        ("home", "Main", "HomeScreen"),
        ("gradeselect", "Login", "GradeSelectScreen"),
        ("gameLauncher", "Main", "GameLauncherScreen"),
        ("gameSearch", "Main", "GameSearchScreen"),
        ("gameOverSummary", "Main", "GameOverSummaryScreen"),
        ("gameOverShare", "Main", "GameOverShareScreen"),
        ("gameOverNext", "Main", "GameOverNextScreen"),
        ("gradeSelection", "Main", "GradeSelectionScreen"),
        ("gameList", "Main", "GameListScreen"),
        ("createChallenge", "Main", "CreateChallengeScreen"),
        ("newsfeed", "Newsfeed", "NewsfeedListScreen"),
        ("challenge", "Challenges", "ChallengeListScreen"),
        ("socialList", "Social", "SocialListScreen"),
        ("teamList", "Social", "TeamListScreen"),
        ("socialSearch", "Social", "SearchScreen"),
        ("socialCreateTeam", "Social", "CreateTeamScreen"),
        ("socialJoinTeam", "Social", "JoinTeamScreen"),
        ("socialViewTeam", "Social", "ViewTeamScreen"),
        ("socialSelectContacts", "Social", "SelectContactsScreen"),
        ("shopCategory", "Shop", "CategoryScreen"),
        ("shopContent", "Shop", "ContentScreen"),
        ("profile", "Main", "ProfileScreen"),
        ("profileMain", "Profile", "MainScreen"),
        ("profileSelf", "Profile", "SelfScreen"),
        ("profileAchiv", "Profile", "AchievementScreen"),
        ("changeEmail", "Profile", "ChangeEmailScreen"),
        ("changePassword", "Profile", "ChangePasswordScreen"),
        ("profileQRCode", "Profile", "QRCodeScreen"),
        ("socialQRCode", "Social", "QRScannerScreen"),
        ("profileInsights", "Profile", "InsightsScreen"),
        ("redeemVoucher", "Login", "RedeemScreen"),
        ("codeConfirm", "Login", "CodeConfirmScreen"),
        ("languageSelection", "Login", "LanguageScreen"),
        ("createAccount", "Login", "CreateAccountScreen"),
        ("introductionScreen", "Login", "IntroductionScreen"),
        ("aboutScreen", "Login", "AboutScreen"),
        ("videoIntroScreen", "Login", "VideoIntroScreen"),
        ("rewardScreen", "Main", "RewardScreen"),
        ("qrRedeemer", "Login", "QRRedeemerScreen"),
        ("levelUpScreen", "Main", "LevelUpScreen"),
        ("friendProfileScreen", "Profile", "FriendProfileScreen"),
        ("friendBadgeScreen", "Profile", "FriendBadgeScreen"),
        ("createNewAvatarScreen", "Login", "CreateNewAvatarScreen"),
        ("moreScreen", "Main", "MoreScreen"),
        ("textScrollScreen", "Main", "TextScrollScreen"),
    ];

    /// <summary>The chrome of keys without a row of their own.</summary>
    public static readonly Chrome DefaultChrome = new(false, false, false, "TITLE_DEFAULT");

    /// <summary>
    /// Built once and then only read. A screen may lack a row: "rewardScreen" is in the screen
    /// table but not here, so it gets the default chrome.
    /// </summary>
    private static readonly Dictionary<string, Chrome> ChromeTable = BuildChromeTable();

    /// <summary>
    /// Runs once, right after the first start went to "loading": what the start-up plugs in to show another
    /// screen at once (for looking at one screen in the window or in a screenshot). Null in a plain start.
    /// </summary>
    public static Action? FirstStart;

    static MenuDriver()
    {
        // The hook is static and would otherwise outlive an engine reset and fire in the next run.
        Engine.Resetting += () => FirstStart = null;
    }

    public SceneObject? screenLayer;
    public SceneObject? header;
    public SceneObject? footer;
    public SceneObject? overlay;
    public SceneObject? titleBar;

    /// <summary>
    /// Filled only by InitScreen. A key that was skipped or whose template failed is absent, and
    /// navigation to it is refused.
    /// </summary>
    private readonly Dictionary<string, SceneObject> screenDict = new();
    /// <summary>
    /// The key of the shown screen. While the menu starts it holds the screen about to be opened,
    /// which ReturnFromGame may still replace.
    /// </summary>
    public string? currentScreen;

    private Service.Screen? _screen;
    private Data? _data;
    private MentaraEngine? _mentaraEngine;

    /// <summary>The screen instances by key.</summary>
    public IReadOnlyDictionary<string, SceneObject> Screens => screenDict;

    /// <summary>The resource path of a screen's template.</summary>
    private static string ScreenPath(string folder, string template) => $"Prefabs/Menu/{folder}/Screens/{template}";

    /// <summary>
    /// Starts reading the screens' templates on a worker, so that building them at the menu's first frame finds
    /// them ready (the app's start calls this while the window opens; the menu's wake again, which costs nothing
    /// once they are read).
    /// </summary>
    public static void PreloadScreens() =>
        Platform.Templates.TemplateLibrary.Preload(ScreenTable.Select(s => ScreenPath(s.Folder, s.Template)).ToArray());

    /// <summary>
    /// Only the preload is limited to the first call; a further call looks up the scene's layers
    /// again.
    /// </summary>
    public override void Initialize()
    {
        // Building the screens waits for this preload.
        if (!initialized) PreloadScreens();
        screenLayer = ChildObject("ScreenOverlay");
        header = ChildObject("Header");
        footer = ChildObject("Footer");
        overlay = ChildObject("Overlay");
        titleBar = ChildObject("TitleBar");
        initialized = true;
    }

    protected override void Start()
    {
        // Nothing is built until the configuration has been read. If that fails, only the popup
        // appears: no service is subscribed and no screen exists.
        Config.Initialize(ok =>
        {
            if (ok) InitializeMenu();
            else PopupMessage("Unable to load config.");
        });
    }

    protected override void OnDestroy()
    {
        // Still null when the configuration failed or has not arrived, so there is nothing to
        // unsubscribe.
        if (_screen == null) return;
        _screen.EventUpdateScreen -= HandleEventUpdateScreen;
        _screen.SelfScreenCheckEvent -= HandleSelfScreenCheckEvent;
    }

    /// <summary>
    /// The order matters: the navigation handler must be subscribed before InitializeApp navigates,
    /// and the screens must exist by then, because the handler rejects keys it has no instance for.
    /// </summary>
    public void InitializeMenu()
    {
        if (!initialized) Initialize();
        InitializeServices();
        InitializeScreens();
        InitializeApp();
    }

    public void InitializeServices()
    {
        _mentaraEngine = MentaraEngine.Instance;
        _data = Data.Instance;
        _screen = Service.Screen.Instance;
        _screen.EventUpdateScreen += HandleEventUpdateScreen;
        _screen.SelfScreenCheckEvent += HandleSelfScreenCheckEvent;
    }

    public void InitializeScreens()
    {
        // Pairs with the preload started in Initialize, so the loop below finds the templates
        // already read.
        Platform.Templates.TemplateLibrary.WaitForPreloads();
        // Clears whatever the scene holds in the layer before the screens are added. The children
        // are copied to an array first, so that destroying them cannot disturb the loop.
        if (screenLayer != null)
            foreach (var child in screenLayer.Transform.Children.ToArray()) SceneObject.Destroy(child.SceneObject);
        foreach (var (key, folder, template) in ScreenTable)
        {
            // The pattern binds tighter than the "and", so this skips both QR code screens when
            // the scanner is off. A skipped key gets no instance, and navigating to it only logs a
            // warning.
            if (key is "profileQRCode" or "socialQRCode" && !VantroSDK.isQRScanner) continue;
            if (key == "profileInsights" && !VantroSDK.hasInsightsCode) continue;
            // The result is not needed here: a screen that fails has logged its warning, and the
            // others are still built.
            InitScreen(key, folder, template);
        }
    }

    /// <summary>
    /// Returns true only when a new instance was made and registered. A key that already exists
    /// keeps its first instance, and a template that is missing, is a scene or cannot be
    /// instantiated gives false.
    /// </summary>
    public bool InitScreen(string key, string folder, string templateName)
    {
        if (screenDict.ContainsKey(key)) return false;
        var path = ScreenPath(folder, templateName);
        var template = Platform.Templates.TemplateLibrary.LoadIfPresent(path);
        if (template == null || template.IsScene)
        {
            Log.Warning("MenuDriver: Failed to find prefab for " + key + ".");
            return false;
        }
        SceneObject instance;
        try
        {
            instance = template.Instantiate(screenLayer?.Transform);
        }
        catch (Platform.Templates.TemplateException e)
        {
            Log.Warning("MenuDriver: Failed to find prefab for " + key + ". " + e.Message);
            return false;
        }
        // Stored only after instantiation succeeded, so each key in the dictionary has an
        // instance. The service is then told the template name too, for example "home" with
        // "HomeScreen".
        screenDict[key] = instance;
        (_screen ?? Service.Screen.Instance).RegisterScreenName(key, templateName);
        return true;
    }

    /// <summary>
    /// Chooses between three starts: no current screen means a first start and goes to loading; a
    /// return from a game may change the target; otherwise the current screen is opened again.
    /// </summary>
    public void InitializeApp()
    {
        _screen ??= Service.Screen.Instance;
        _screen.ClearHistory();
        overlay?.SetActive(true);
        var current = _screen.GetScreen();
        if (current == null)
        {
            currentScreen = ScreenNames.LOADING;
            _screen.GoTo(ScreenNames.LOADING, false);
            // Copied and cleared before the call, so the hook runs at most once even if it throws
            // or leads back here.
            var firstStart = FirstStart;
            FirstStart = null;
            firstStart?.Invoke();
            return;
        }
        currentScreen = current;
        if (State.isBackFromGame)
        {
            // Cleared before the work, so the next start of the menu does not record the same game
            // again.
            State.isBackFromGame = false;
            var topic = (_mentaraEngine ?? MentaraEngine.Instance).GetLoadedTopic();
            // Without a loaded topic there is nothing to record, and the screen that was current
            // is reopened.
            if (topic != null) ReturnFromGame(topic);
        }
        // Reads the field and not the local variable, because ReturnFromGame may have replaced the
        // target.
        _screen.GoTo(currentScreen, true);
    }

    /// <summary>
    /// Marks the played topic as unlocked and just played, sends the record to the backend, and
    /// sets currentScreen to where the player should land. It does not navigate itself;
    /// InitializeApp does that afterwards.
    /// </summary>
    private void ReturnFromGame(Topic topic)
    {
        var data = _data ?? Data.Instance;
        var state = State.Instance;
        // The played topic's own record is brought up to date (made when missing), so its backend id and
        // sequence date stay.
        var now = WallClock.UtcNow;
        // The data service's own topic is preferred, and the loaded one serves only when the
        // service does not know the id.
        var record = data.GetOrCreateUserTopic(data.GetTopic(topic.Id) ?? topic);
        record.unlocked = 1;
        record.lastPlayedDate = now;
        record.updatedDate = now;
        // A game played with no learner's record (a preview on a device sign-in) has nobody to save it for.
        if (!string.IsNullOrEmpty(Service.Profile.Instance.GetPlayerId()))
            data.UpdateUserTopicOnGS(record, (success, message) =>
            {
                // Only a failure is reported; the choice of the next screen does not depend on the
                // result.
                if (!success) PopupMessage(message);
            });
        var assessment = AssessmentEngine.Instance;
        if (topic.topicType != TopicTypes.PRACTICE)
        {
            // The summary is shown for an assessment whose progress has reached 1, or for a stage
            // with an average question length above zero. A missing stage compares as false. When
            // neither holds, the target stays the screen that was current.
            if ((assessment.assessmentMode && assessment.GetProgress() >= 1) || state.CurrentStage?.AverageQuestionLength > 0)
                currentScreen = ScreenNames.GAMEOVER_SUMMARY;
        }
        else if (state.postPracticeTopic != null)
        {
            var games = data.GetGamesForTopic(state.postPracticeTopic.Id);
            // After practice the player goes on to the follow-up topic, with its first game
            // preselected for the launcher.
            if (games.Length > 0) state.CurrentGame = games[0];
            else Log.Warning("MenuDriver: Unable to find any activities linked to our postPracticeTopic.");
            currentScreen = ScreenNames.GAME_LAUNCHER;
        }
        else
        {
            // Practice without a follow-up topic ends at home.
            currentScreen = ScreenNames.HOME;
        }
        // Cleared last, because the branches above still read the follow-up topic and the
        // assessment's mode and progress.
        state.postPracticeTopic = null;
        assessment.ResetEngine();
    }

    /// <summary>
    /// Answers the Screen service's navigation event. An unknown key returns early, leaving the
    /// shown screen and its chrome as they were.
    /// </summary>
    public void HandleEventUpdateScreen(string key)
    {
        if (!screenDict.ContainsKey(key))
        {
            Log.Warning("MenuDriver: " + key + " does not exist.");
            return;
        }
        foreach (var (entryKey, instance) in screenDict)
        {
            // An instance may have been destroyed while its dictionary entry remains, so it is
            // passed over.
            if (!instance.Exists()) continue;
            instance.SetActive(entryKey == key);
            // currentScreen still names the outgoing screen here. When the same key is navigated
            // to again, that screen is closed and then opened afresh below.
            if (entryKey == currentScreen) instance.GetComponent<Controller.Screen>()?.Close();
        }
        // Set after the loop, which needs the old key, and before Open, so that code run by Open
        // already sees the new one.
        currentScreen = key;
        screenDict[key].GetComponent<Controller.Screen>()?.Open();

        var chrome = ChromeFor(key);
        header?.SetActive(chrome.Header);
        var bar = titleBar?.GetComponent<TitleBar>();
        // The title is set even when the bar is about to be hidden.
        bar?.SetTitle(chrome.Title);
        if (chrome.TitleBar) bar?.ShowBar();
        else bar?.HideBar();
        var foot = footer?.GetComponent<Footer>();
        if (chrome.Footer) foot?.ShowBar();
        else foot?.HideBar();
        // The tabs are told the new key whether or not the footer is shown.
        foot?.ChangeTabs(currentScreen);
    }

    /// <summary>The chrome of a key; "home" takes its title from the current brand when it has one.</summary>
    public static Chrome ChromeFor(string key)
    {
        var chrome = ChromeTable.GetValueOrDefault(key, DefaultChrome);
        if (key != ScreenNames.HOME) return chrome;
        var brand = Service.Brand.Instance.GetBrand;
        // Only a string item counts; a missing entry or another type keeps the table's title. The
        // "with" makes a changed copy, so the shared table is untouched: a brand text "Maths"
        // gives home the title "Maths" while header, title bar and footer stay on.
        return brand?.Items?.GetValueOrDefault("titlebartext") is string text ? chrome with { Title = text } : chrome;
    }

    public void HandleSelfScreenCheckEvent()
    {
        // Does nothing before the first screen is set, or when the current key has no living
        // instance.
        if (currentScreen == null || !screenDict.TryGetValue(currentScreen, out var instance) || !instance.Exists()) return;
        // Only a screen carrying the SelfScreen component reacts; on the others the event has no
        // effect.
        instance.GetComponent<Controller.Profile.SelfScreen>()?.CheckAvatarChanged();
    }

    /// <summary>
    /// Turns the rows below into one entry per key, so keys with the same chrome can share a row.
    /// </summary>
    private static Dictionary<string, Chrome> BuildChromeTable()
    {
        var table = new Dictionary<string, Chrome>();
        void Row(bool h, bool t, bool f, string title, params string[] keys)
        {
            // Assigning through the indexer means a key listed twice takes its last row and does
            // not throw.
            foreach (var key in keys) table[key] = new Chrome(h, t, f, title);
        }
        // The three flags are header, title bar and footer, in that order: "subjects" has no
        // header but shows the title bar and the footer.
        Row(false, true, true, "TITLE_EXPLORE", "subjects");
        Row(true, true, true, "TITLE_CHALLENGE", "createChallenge");
        Row(true, true, true, "TITLE_MAIN", "home");
        Row(false, true, true, "TITLE_GRADELIST", "gradeSelection");
        Row(false, true, true, "TITLE_GAMELIST", "gameList");
        Row(false, true, true, "TITLE_GAME_SEARCH", "gameSearch");
        Row(false, false, false, "", "gameLauncher", "gameOverSummary", "gameOverShare");
        // Differs from the other game over screens only in keeping the footer.
        Row(false, false, true, "", "gameOverNext");
        Row(false, false, false, "", "loading", "splash");
        Row(false, true, false, "TITLE_SIGNIN", "signin");
        Row(false, true, true, "TITLE_NEWSFEED", "newsfeed");
        Row(false, true, true, "TITLE_CHALLENGE", "challenge");
        Row(true, true, true, "TITLE_SOCIAL_LIST", "socialList");
        Row(true, true, true, "TITLE_TEAM_LIST", "teamList");
        Row(true, true, true, "TITLE_SOCIAL_SEARCH", "socialSearch");
        Row(true, true, true, "TITLE_SOCIAL_CREATE_TEAM", "socialCreateTeam");
        Row(true, true, true, "TITLE_SOCIAL_JOIN_TEAM", "socialJoinTeam");
        Row(true, true, true, "TITLE_SOCIAL_VIEW_TEAM", "socialViewTeam");
        Row(true, true, true, "TITLE_SOCIAL_SELECT_CONTACTS", "socialSelectContacts");
        Row(true, true, true, "TITLE_SHOP_CATEGORY", "shopCategory");
        Row(true, true, true, "TITLE_SHOP_CONTENT", "shopContent");
        Row(true, true, true, "TITLE_PROFILE", "profile");
        Row(true, true, true, "TITLE_PROFILE_MAIN", "profileMain");
        Row(false, true, false, "TITLE_PROFILE_SELF", "profileSelf");
        Row(false, true, true, "Friend", "friendBadgeScreen", "friendProfileScreen");
        Row(true, true, true, "TITLE_PROFILE_QRCODE", "profileQRCode");
        Row(true, true, true, "TITLE_PROFILE_INSIGHTS", "profileInsights");
        Row(true, true, true, "TITLE_PROFILE_ACHIV", "profileAchiv");
        Row(true, true, true, "TITLE_SOCIAL_QRCODE", "socialQRCode");
        // These show no bars, so their title is empty.
        Row(false, false, false, "", "videoIntroScreen", "introductionScreen", "aboutScreen", "languageSelection",
            "codeConfirm", "createNewAvatarScreen");
        Row(false, false, false, "", "qrRedeemer", "redeemVoucher");
        Row(false, false, false, "TITLE_SIGNUP", "createAccount", "gradeselect");
        Row(false, false, false, "TITLE_UPDATE_DETAILS", "updateProfile");
        Row(false, true, false, "TITLE_PASSWORD_EMAIL", "forgotpassword");
        Row(false, true, true, "TITLE_CHANGE_EMAIL", "changeEmail");
        Row(false, true, true, "TITLE_CHANGE_PASSWORD", "changePassword");
        Row(false, true, true, "TITLE_MORE", "moreScreen");
        return table;
    }
}
