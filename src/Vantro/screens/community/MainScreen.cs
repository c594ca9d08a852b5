/*
 * Builds the profile menu in Awake, one row per entry, and ties each row to a click handler. Most
 * handlers only navigate; some first refuse with a notice when the app is offline, and log-off and
 * unlinking ask a question before they act. Unlinking ends in the same ClickedLogOff that the
 * log-off question leads to. The feature flags read in Awake fix which rows exist, while the
 * unlink row is always requested and shown or hidden at each opening.
 */
using Vantro.Service;
using ShopService = Vantro.Service.Shop;

namespace Vantro.Controller.Profile;

/// <summary>
/// The profile menu ("profileMain"): rows to the own profile, QR code, achievements, insights code and voucher
/// redemption, and log-off with its question. The rows are built once, when the screen's object wakes.
/// </summary>
public class MainScreen : Screen
{
    public Template? buttonPrefab;
    public SceneObject? buttonPanel;
    public Sprite? imgProfile;
    public Sprite? imgInsightsCode;
    public Sprite? imgQRCode;
    public Sprite? imgTeams;
    public Sprite? imgAchievements;
    public Sprite? imgRegion;
    public Sprite? imgWarning;
    public Sprite? imgLogoff;
    public Sprite? imgUnlink;
    public Sprite? imgResetPassword;
    public SceneObject? unlinkAccountButton;

    private Data? _data;
    private Service.Screen? _screen;

    protected override void Awake()
    {
        base.Awake();
        AddEasyTween(GetComponent<Platform.Animation.PanelTween>());
        _data = Data.Instance;
        _screen = Service.Screen.Instance;
        Row("SCR_PROFILE_MAIN_PROFILE", imgProfile, OnClickProfile);
        if (VantroSDK.isQRScanner) Row("SCR_PROFILE_MAIN_MYQRCODE", imgQRCode, OnClickQRCode);
        // Requested but switched off at once, like the region row below: both handlers are empty,
        // and nothing in this class shows the rows again.
        Row("SCR_PROFILE_MAIN_MYTEAMS", imgTeams, OnClickTeams)?.SetActive(false);
        Row("SCR_PROFILE_MAIN_ACHIEVEMENTS", imgAchievements, OnClickAchievements);
        Row("SCR_PROFILE_MAIN_REGION", imgRegion, OnClickRegion)?.SetActive(false);
        if (VantroSDK.hasInsightsCode) Row("SCR_PROFILE_MAIN_INSIGHTS", imgInsightsCode, OnClickInsightsButton);
        // The one row whose object is kept, because Open has to reach it later. It starts hidden
        // until Open has read the flag.
        unlinkAccountButton = Row("SCR_PROFILE_MAIN_UNLINK", imgUnlink, OnClickUnlink);
        unlinkAccountButton?.SetActive(false);
        if (VantroSDK.isRedeem) Row("Voucher Redemption", imgUnlink, OnClickVoucherRedemption);
    }

    public override void Initialize() => initialized = true;

    /// <summary>
    /// Gives null when no button was made, which is why the callers use a conditional call on the
    /// result.
    /// </summary>
    private SceneObject? Row(string key, Sprite? icon, MenuButton.GenericDelegate action) =>
        CreateMenuButton(buttonPrefab, buttonPanel, action, icon, key, true)?.SceneObject;

    public override void Open() => unlinkAccountButton?.SetActive(VantroSDK.isUnlinkSocialAccount);

    private static bool Offline => State.Instance.OfflineMode;

    private void Go(string key) => (_screen ?? Service.Screen.Instance).GoTo(key, true);

    /// <summary>
    /// Works in two steps: from another screen the click leads to this menu, and only a click on
    /// the menu itself goes on to the own profile. The offline notice therefore guards the second
    /// step alone.
    /// </summary>
    public void OnClickProfile()
    {
        if ((_screen ?? Service.Screen.Instance).GetScreen() != ScreenNames.PROFILE_MAIN) Go(ScreenNames.PROFILE_MAIN);
        else if (Offline) PopupMessage(Lang("SCR_OFFLINE_NOTICE"));
        else Go(ScreenNames.PROFILE_SELF);
    }

    public void OnClickQRCode() => Go(ScreenNames.PROFILE_QRCODE);

    public void OnClickInsightsButton() => Go(ScreenNames.PROFILE_INSIGHTS);

    public void OnClickVoucherRedemption() => Go(ScreenNames.REDEEM_VOUCHER);

    public void OnClickChangeEmail() => Go(ScreenNames.CHANGE_EMAIL);

    public void OnClickChangePassword() => Go(ScreenNames.CHANGE_PASSWORD);

    public void OnClickAchievements()
    {
        if (Offline)
        {
            PopupMessage(Lang("SCR_OFFLINE_NOTICE"));
            return;
        }
        // Set on the shared shop service before navigating, so the badge category is in place when
        // the achievements screen opens. An offline refusal returns earlier and leaves the
        // category as it was.
        ShopService.Instance.contentCategory = ShopService.VirtualGoodTypes.badge;
        Go(ScreenNames.PROFILE_ACHIV);
    }

    public void OnClickTeams()
    {
    }

    public void OnClickRegion()
    {
    }

    /// <summary>Deletes the learner's answer history (no control of the menu is bound to it).</summary>
    public void OnClickWipeALE()
    {
        if (Offline)
        {
            PopupMessage(Lang("SCR_OFFLINE_NOTICE"));
            return;
        }
        PopupBlocker(Lang("SCR_HOME_WIPEALE_PENDING"));
        (_data ?? Data.Instance).WipeUserQuestionData((success, _) =>
            PopupMessage(Lang(success ? "SCR_HOME_WIPEALE_SUCCESS" : "SCR_HOME_WIPEALE_FAILED")));
    }

    /// <summary>
    /// The first handler belongs to the first label and the last handler to the last label. "No"
    /// comes first here and has no handler; swapping the labels alone would make "No" log off.
    /// </summary>
    public void OnClickLogOff() =>
        PopupQuestion(Lang("SCR_PROFILE_MAIN_LOGOFF_QUESTION"), null, Lang("SCR_PROFILE_MAIN_LOGOFF_NO"),
            Lang("SCR_PROFILE_MAIN_LOGOFF_YES"), ClickedLogOff);

    public void ClickedLogOff()
    {
        // Lowered before the log-out call, so that code run by LogOutUser already finds no player
        // available.
        VantroSDK.IsPlayerAvailable = false;
        Service.Profile.Instance.LogOutUser();
    }

    public void OnClickUnlink()
    {
        if (Offline)
        {
            PopupMessage(Lang("SCR_OFFLINE_NOTICE"));
            return;
        }
        // The reverse order of the log-off question: "Yes" is the first label here, so its handler
        // is the first one and the last is null.
        PopupQuestion(Lang("SCR_PROFILE_MAIN_UNLINK_WARNING"), ClickedUnlink, Lang("SCR_PROFILE_MAIN_UNLINK_YES"),
            Lang("SCR_PROFILE_MAIN_UNLINK_NO"), null);
    }

    public void ClickedUnlink()
    {
        PopupBlocker(Lang("SCR_PROFILE_ITEM_SELECT_PENDING"));
        Service.User.Instance?.UnlinkSocialAccount((success, _) =>
        {
            // A failed unlink ends here with a message, and the player stays signed in.
            if (!success)
            {
                PopupMessage(Lang("SCR_PROFILE_MAIN_UNLINK_FAILED"));
                return;
            }
            PopupMessage(Lang("SCR_PROFILE_MAIN_UNLINK_SUCCESS"));
            // Logs off directly, without the log-off question, since the player has already
            // confirmed the unlinking.
            ClickedLogOff();
        });
    }
}
