using Vantro.Controller.Overlay;
using Vantro.Service;

/// <summary>
/// The tenant settings compiled into this build, and the component of the persistent root object of the menu
/// scene: it keeps that object across scene loads, adds the services that need engine callbacks, and, while a
/// signed-in player is available, watches the backend connection.
/// </summary>
public class VantroSDK : Behaviour
{
    private const float WatchdogSeconds = 60f;

    private static VantroSDK? instance;

    private static string tenantName = "QTV";

    /// <summary>The version text; the more menu shows "Version " followed by it.</summary>
    public static string versionNum = "1.0.4";

    private static bool playerAvailable;

    /// <summary>Seconds left of the backend watchdog.</summary>
    public float timeOut;

    // feature switches (compiled in; tests may flip them and the reset hook restores them)
    public static bool shareSDK;
    public static bool isNotifications = true;
    public static Vantro.Service.Notification? notifications;
    public static bool localDataOnly;
    public static bool allowCustomAvatar = true;
    public static int ageGate = 14;
    public static bool showTermsAndConditions;
    public static bool showExtensions;
    public static bool allowDebugging;
    private static Vantro.ValueObject.LaunchData? debugLaunchData;
    public static bool deferGameLaunch;
    public static int deferScreenIndex = -1;
    public static int deferGameIndex = -1;
    public static bool allowPlayLockedGames;
    public static bool showDifficultyText;
    public static bool hasGameSearchButton = true;
    public static bool hasInsightsCode = true;
    public static bool isQRScanner = true;
    public static bool isLanguageSelect = true;
    public static bool isRedeem = true;
    public static bool isIntroduction;
    public static bool isAbout = true;
    public static bool isWeChat;
    public static bool isQQ;
    public static bool isFacebook = true;
    public static bool isUnlinkSocialAccount;
    public static bool showGender = true;
    public static bool showCountry = true;
    public static bool useGrade;
    public static bool showNonBinary;
    public static bool showPreferNotToSay;
    public static bool showNotListed;

    /// <summary>The player whose profile was last opened from a player icon or a social list row.</summary>
    public static string playerStoredId = "";

    public const uint minUsernameLength = 4;
    public const uint minPasswordLength = 6;
    public const float loadingTimeOut = 60.0f;
    public const string defaultStatusString = "Hey!";
    public const string introVid = "intro";
    public const int introVidLength = 1;
    public const bool skipGameOverNext = true;
    public const int introAnimationSceneNo = -1;
    public const bool showGameTileData = false;
    public const bool alwaysUnlockNextGame = true;
    public const bool tagsVisible = true;

    static VantroSDK()
    {
        Engine.Resetting += ResetStatics;
    }

    public VantroSDK()
    {
        timeOut = WatchdogSeconds;
    }

    /// <summary>The tenant short code sent with backend events.</summary>
    public static string tenantShortCode => tenantName;

    /// <summary>The root component, once it woke.</summary>
    public static VantroSDK? Instance => instance.Exists() ? instance : null;

    /// <summary>
    /// The account and activity of the debug login, read from its setting (see <see cref="DebugLoginSettings"/>);
    /// release builds get empty values unless debugging is allowed.
    /// </summary>
    public static Vantro.ValueObject.LaunchData debuggingData
    {
        get => debugLaunchData ??= DebugLoginSettings.Read();
        set => debugLaunchData = value;
    }

    /// <summary>A signed-in player is available. Clearing it cancels the local notifications and drops the reminder rules.</summary>
    public static bool IsPlayerAvailable
    {
        get => playerAvailable;
        set
        {
            if (isNotifications)
            {
                var n = notifications.Exists() ? notifications : null;
                if (!value)
                {
                    if (n != null)
                    {
                        n.CancelAllNotifications();
                        n.notificationRules = null;
                    }
                }
                else if (Vantro.Service.Brand.Instance.currentBrand != null && n != null && n.notificationRules == null)
                {
                    n.createRules = true;
                }
            }
            playerAvailable = value;
        }
    }

    protected override void Awake()
    {
        DeviceSettings.RestoreSystemSleep();
        if (!instance.Exists())
        {
            instance = this;
            SceneObject.KeepAcrossLoads(SceneObject);
            var root = SceneObject;
            // the social-sharing kit (shareSDK) is not part of this build
            if (isNotifications) notifications = root.AddComponent<Vantro.Service.Notification>();
            root.AddComponent<Localisation>();
            root.AddComponent<MessageListener>();
            root.AddComponent<ReconnectingNotice>();
            root.AddComponent<NativeAPI>();
            root.AddComponent<Vantro.Service.User>();
            root.AddComponent<Vantro.Service.Audio>();
        }
        else if (!ReferenceEquals(instance, this))
        {
            SceneObject.DestroyImmediate(SceneObject);
        }
    }

    protected override void Update()
    {
        if (!playerAvailable) return;
        if (BackendLink.IsAvailable())
        {
            timeOut = WatchdogSeconds;
            return;
        }
        timeOut -= Time.DeltaTime;
        if (timeOut > 0) return;
        if (SceneManager.ActiveScene.Name != "menu") return;
        PopupSystem.Instance?.PopupMessageBox(Utility.Lang("SCR_GS_CONNECTION_LOST"),
            Utility.Lang("SCR_PROFILE_MAIN_LOGOFF"), KickPlayer);
    }

    /// <summary>The watchdog's log-off, the callback of its popup button.</summary>
    public void KickPlayer()
    {
        PopupSystem.Instance?.DismissPopup();
        IsPlayerAvailable = false;
        timeOut = WatchdogSeconds;
        Profile.Instance.LogOutUser();
    }

    private static void ResetStatics()
    {
        instance = null;
        tenantName = "QTV";
        versionNum = "1.0.4";
        playerAvailable = false;
        shareSDK = false;
        isNotifications = true;
        notifications = null;
        localDataOnly = false;
        allowCustomAvatar = true;
        ageGate = 14;
        showTermsAndConditions = false;
        showExtensions = false;
        allowDebugging = false;
        debugLaunchData = null;
        deferGameLaunch = false;
        deferScreenIndex = -1;
        deferGameIndex = -1;
        allowPlayLockedGames = false;
        showDifficultyText = false;
        hasGameSearchButton = true;
        hasInsightsCode = true;
        isQRScanner = true;
        isLanguageSelect = true;
        isRedeem = true;
        isIntroduction = false;
        isAbout = true;
        isWeChat = false;
        isQQ = false;
        isFacebook = true;
        isUnlinkSocialAccount = false;
        showGender = true;
        showCountry = true;
        useGrade = false;
        showNonBinary = false;
        showPreferNotToSay = false;
        showNotListed = false;
        playerStoredId = "";
    }
}
