/*
 * Offers the three ways in from the welcome screen and keeps its background in step with the
 * brand. Awake loads the screen's own sprites and the brand sprites, Initialize finds and styles
 * the parts, and Start removes the redeem button where redeeming is off before it begins following
 * the brand. Brand changes arrive in UpdateBrand until OnDestroy ends the subscription. The
 * buttons only lead on to other screens.
 */
using Vantro.Service;

namespace Vantro.Controller;

/// <summary>
/// The welcome screen of a device with no signed-in player: sign-up, sign-in and voucher redemption, on a
/// background that follows the current brand.
/// </summary>
public class SplashScreen : Screen
{
    public const string SPRITES = "Images/Menu/Main/SplashScreen/SplashScreen";
    public const string BRAND_SPRITES = "Images/Menu/Main/SplashScreen/Brands";

    public Image? background;
    public Platform.Runtime.SceneObject? redeemButton;
    public BgFitter? bgFitter;
    public PanelTween? backgroundTween, signUpBtnTween, orTextTween, signInBtnTween, redeemBtnTween;
    /// <summary>
    /// Kept apart from the screen's own sheet: UpdateBrand searches here for a brand's picture and
    /// in the own sheet for the default background.
    /// </summary>
    public Sprite[] brandSprites = [];

    private Action? _unfollowBrand;

    protected override void Awake()
    {
        base.Awake();
        sprites = LoadSheet(SPRITES);
        brandSprites = LoadSheet(BRAND_SPRITES);
    }

    public override void Initialize()
    {
        // Start and Open both call this if it has not run, in whichever order they come. The flag
        // is set at the end, once all parts are found and styled.
        if (initialized) return;
        background = Child<Image>("Background");
        bgFitter = Child<BgFitter>("Background");
        redeemButton = ChildObject("ButtonPanel/RedeemButton");
        backgroundTween = Child<PanelTween>("Background");
        signUpBtnTween = Child<PanelTween>("ButtonPanel/SignUpBtn");
        orTextTween = Child<PanelTween>("ButtonPanel/OrText");
        signInBtnTween = Child<PanelTween>("ButtonPanel/SignInBtn");
        redeemBtnTween = Child<PanelTween>("ButtonPanel/RedeemButton");
        foreach (var tween in new[] { backgroundTween, signUpBtnTween, orTextTween, signInBtnTween, redeemBtnTween })
            if (tween != null) AddEasyTween(tween);

        SetFont(Child<Text>("ButtonPanel/SignUpBtn/Text"));
        foreach (var path in new[] { "ButtonPanel/OrText", "ButtonPanel/SignInBtn/Text" })
        {
            var label = Child<Text>(path);
            SetFont(label);
            if (label != null) label.Color = Config.fontColorPrimary;
        }
        var redeemText = Child<Text>("ButtonPanel/RedeemButton/Text");
        SetFont(redeemText);
        if (redeemText != null) redeemText.Color = Config.fontColorSecondaryButtons;
        SetSecondaryButtonColors(Child<Button>("ButtonPanel/RedeemButton"));
        SetButtonColors(Child<Button>("ButtonPanel/SignUpBtn"));
        initialized = true;
    }

    protected override void Start()
    {
        if (!initialized) Initialize();
        // Needs Initialize to have run, since that is where redeemButton is looked up; before it
        // the field is null and the button would stay. The reference is dropped after Destroy so
        // that nothing reaches the removed object through it.
        if (!VantroSDK.isRedeem && redeemButton != null)
        {
            Platform.Runtime.SceneObject.Destroy(redeemButton);
            redeemButton = null;
        }
        _unfollowBrand = BrandLook.Follow(UpdateBrand);
    }

    protected override void OnDestroy()
    {
        // The action is null until Start has run, so a screen destroyed before then has nothing to
        // end.
        _unfollowBrand?.Invoke();
        _unfollowBrand = null;
    }

    public override void Open()
    {
        if (!initialized) Initialize();
        bgFitter?.ScaleBgToFit();
    }

    /// <summary>The own background, or the brand's "splashlogo" picture (none when the brand names no such picture).</summary>
    public void UpdateBrand()
    {
        if (background == null) return;
        // Three outcomes: no brand, or a brand without the "splashlogo" key, keeps this default; a
        // key with a name takes that sprite from brandSprites; a key without a name sets null,
        // which leaves the background without a picture.
        var sprite = GetSprite("splash_screen_background");
        if (BrandLook.HasBrand && Brand.Instance.GetBrand!.Items?.ContainsKey("splashlogo") == true)
        {
            var name = BrandLook.Item("splashlogo");
            sprite = name == null ? null : GetSprite(name, brandSprites);
        }
        background.Sprite = sprite;
    }

    public void OnClickSignUpBtn() => AccountButtons.Go(ScreenNames.VIDEO_INTRO_SCREEN);

    public void OnClickSignInBtn() => AccountButtons.Go(ScreenNames.SIGNIN);

    public void OnClickRedeemBtn() => AccountButtons.Go(ScreenNames.REDEEM_VOUCHER);

}
