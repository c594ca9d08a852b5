/*
 * Builds the sign-in form once, then sends what is typed, or a social choice, to the user service
 * and reacts to the answer. Initialize looks up the parts of the screen and creates the two
 * inputs, Start begins following the brand, and Open empties both inputs for each visit. The
 * sign-in and social buttons first pass PerformButtonChecks, which stops them offline and
 * otherwise puts up a pending notice. Password and Facebook sign-in both report to SigninCallback,
 * which either shows the refusal or hands over to SignInChain.
 */
using Vantro.Controller.Login;
using Vantro.Service;

namespace Vantro.Controller;

/// <summary>
/// Signs a returning player in with user name and password, or with the social sign-in, then runs the sign-in
/// chain, which ends on "home" once the vouchers queued before the sign-in are consumed. Icon and speech bubble
/// follow the current brand.
/// </summary>
public class SigninScreen : Screen
{
    public const string SPRITES = "Images/Menu/Login/Login";

    public Template? formButtonPrefab;
    public SceneObject? inputPanel;
    public SceneObject? QQButton, weChatButton, facebookButton;
    public Image? icon;
    public LocalisationGetterTMP? textSpeechBubble;

    /// <summary>
    /// Both stay null until Initialize has run, and also if CreateFormInput yields nothing, hence
    /// the null-conditional access wherever they are read or written.
    /// </summary>
    private FormInput? _username, _password;
    private Action? _unfollowBrand;

    public override void Initialize()
    {
        // Open may call this too. Without the guard a second run would create another pair of
        // inputs in the panel and register the tweens again.
        if (initialized) return;
        initialized = true;
        sprites = LoadSheet(SPRITES);
        inputPanel = ChildObject("FormPanel/InputPanel");
        QQButton = ChildObject("TopPanel/SocialButtonsPanel/QQBtn");
        weChatButton = ChildObject("TopPanel/SocialButtonsPanel/WeChatBtn");
        facebookButton = ChildObject("TopPanel/SocialButtonsPanel/FBBtn");
        icon = Child<Image>("TopPanel/Icon");
        textSpeechBubble = Child<LocalisationGetterTMP>("TopPanel/SpeechBubble/ContentText");

        var bubble = Child<Text>("TopPanel/SpeechBubble/ContentText");
        // Without a speech bubble the text has no bubble graphic to contrast with, so it takes the
        // primary font colour; with one, the template's colour stays.
        if (bubble != null && !Config.hasSpeechBubble) bubble.Color = Config.fontColorPrimary;
        SetFont(bubble);
        var forgot = Child<Text>("FormPanel/ButtonPanel/ForgotPassWordButton/Text");
        SetFont(forgot);
        if (forgot != null) forgot.Color = Config.fontColorPrimary;
        var signin = Child<Text>("FormPanel/ButtonPanel/SigninBtn/Text");
        SetFont(signin);
        if (signin != null) signin.Color = Config.fontColorButtons;
        SetButtonColors(Child<Button>("FormPanel/ButtonPanel/SigninBtn"));
        foreach (var path in new[] { "TopPanel", "FormPanel" })
        {
            var tween = Child<PanelTween>(path);
            if (tween != null) AddEasyTween(tween);
        }

        if (formButtonPrefab == null) Log.Warning("SigninScreen: Missing reference to formButtonPrefab.");
        _username = CreateFormInput(formButtonPrefab, inputPanel, "SCR_SIGNIN_FORM_USERNAME", true, 0);
        _password = CreateFormInput(formButtonPrefab, inputPanel, "SCR_SIGNIN_FORM_PASSWORD", true, 2);
        if (_username != null) _username.SceneObject.Name = "Username";
        if (_password != null) _password.SceneObject.Name = "Password";

        QQButton?.SetActive(VantroSDK.isQQ);
        weChatButton?.SetActive(VantroSDK.isWeChat);
        facebookButton?.SetActive(VantroSDK.isFacebook);
    }

    protected override void Start()
    {
        // Follow returns the action that ends the subscription. It is kept so that OnDestroy can
        // call it; otherwise the brand would go on calling UpdateBrand on a destroyed screen.
        _unfollowBrand = BrandLook.Follow(UpdateBrand);
    }

    protected override void OnDestroy()
    {
        _unfollowBrand?.Invoke();
        _unfollowBrand = null;
    }

    public override void Open()
    {
        if (!initialized) Initialize();
        _username?.SetText("");
        _password?.SetText("");
    }

    public void UpdateBrand()
    {
        // With no brand, the icon and the bubble text are set back to the screen's own, so leaving
        // a brand undoes what it had changed.
        if (!BrandLook.HasBrand)
        {
            if (icon != null) icon.Sprite = GetSprite("login_character");
            textSpeechBubble?.ChangeText("SCR_SIGNIN_SPEECH_BUBBLE");
            return;
        }
        if (icon == null) return;
        // Having the key and having a usable name are tested apart. A brand that lists
        // "signinicon" but yields no name for it blanks the icon, while one that does not list the
        // key leaves the icon untouched.
        if (Brand.Instance.GetBrand!.Items?.ContainsKey("signinicon") == true)
            icon.Sprite = BrandLook.Item("signinicon") is { } name ? GetSprite(name) : null;
        if (BrandLook.Item("signinicontext") is { } key) textSpeechBubble?.ChangeText(key);
    }

    /// <summary>The button sound; offline, the notice and false; otherwise the pending notice and true.</summary>
    public bool PerformButtonChecks(string popupMessage)
    {
        // The sound comes before the offline test, so a refused press is heard too. Callers must
        // stop on false, because by then the offline notice is already showing and no request may
        // follow.
        AccountButtons.Click();
        if (State.Instance.OfflineMode)
        {
            PopupMessage(Lang("SCR_OFFLINE_NOTICE"));
            return false;
        }
        PopupBlocker(popupMessage);
        return true;
    }

    public void OnClickSigninBtn()
    {
        if (!PerformButtonChecks(Lang("SCR_SPLASH_SIGNIN_PENDING"))) return;
        // Both are trimmed, as the account forms trim the password they register and change.
        var userName = (_username?.GetText() ?? "").Trim();
        var password = (_password?.GetText() ?? "").Trim();
        // Tested after trimming, so a field holding only spaces counts as missing and no request
        // is sent.
        if (userName.Length == 0 || password.Length == 0)
        {
            PopupMessage(Lang("SCR_SPLASH_SIGNIN_MISSING_FIELD"));
            return;
        }
        var user = new ValueObject.User { UserName = userName, Password = password };
        var account = Service.User.Instance;
        if (account == null) return;
        // Set before the request starts, so the details are in place whenever the answer arrives.
        // UpdateDetailsScreen later passes them to GetExistingPlayerDetails, and SigninCallback
        // clears them on a refusal.
        account.LoginDetails = user;
        account.LoginUser(user, SigninCallback);
        // the typed password is not kept once it is on its way
        _password?.SetText("");
    }

    public void OnClickFBBtn()
    {
        if (!PerformButtonChecks(Lang("SCR_SSO_WITH_GAMESPARKS_PENDING"))) return;
        Service.User.Instance?.LoginUserWithFacebook(SigninCallback);
    }

    public void OnClickWeChatBtn()
    {
        if (!PerformButtonChecks(Lang("SCR_SSO_WITH_GAMESPARKS_PENDING"))) return;
        // Unlike the Facebook sign-in, no callback is handed over, so this call does not lead to
        // SigninCallback.
        Service.User.Instance?.LoginWithWeChat();
    }

    public void OnClickQQBtn()
    {
        if (!PerformButtonChecks(Lang("SCR_SSO_WITH_GAMESPARKS_PENDING"))) return;
        Service.User.Instance?.LoginWithQQ();
    }

    public void OnClickBackBtn()
    {
        AccountButtons.Click();
        Service.Screen.Instance.Back(false);
    }

    public void OnClickForgotPassword() => AccountButtons.Go(ScreenNames.FORGOT_PASSWORD);

    public void SigninCallback(bool succ, string msg)
    {
        // Takes down the pending notice from PerformButtonChecks first, so that the error message
        // or the loading notice below follows it on a cleared screen.
        PopupHide();
        if (!succ)
        {
            // a refused name is nobody's display name later on
            var account = Service.User.Instance;
            if (account != null) account.LoginDetails = null;
            PopupMessage(msg);
            return;
        }
        PopupBlocker(Lang("SCR_SPLASH_LOADING_PENDING"));
        SignInChain.Run(this, SignInChain.Variant.SignIn);
    }
}
