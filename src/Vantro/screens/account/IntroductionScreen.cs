/*
 * Two subscriptions with different lifetimes drive this screen. The voucher event is attached only
 * while the screen is enabled and leads to the player's profile through GoHome. The brand
 * subscription lasts from the first run until destruction and refreshes the two labels through
 * UpdateBrand. Subclasses can replace FirstRun and OnClickContinue to change the text source and
 * the next screen.
 */
using Vantro.Service;

namespace Vantro.Controller;

/// <summary>
/// The introduction text of the sign-up road, with texts from the current brand when it has its own; its survey
/// panel can ask for an e-mail confirmation.
/// </summary>
public class IntroductionScreen : Screen
{
    public SceneObject? emailConfirmScreen;
    public LocalisationGetterTMP? introHeadingText;
    public LocalisationGetterTMP? introText;

    /// <summary>
    /// Ends the brand subscription when invoked; null before FirstRun and after destruction, or
    /// when an override of FirstRun never sets it.
    /// </summary>
    private Action? _unfollowBrand;
    private Brand? _brand;

    public override void HandleEnabled()
    {
        // The instance is remembered so that HandleDisabled detaches from the very object
        // subscribed to here, even if Brand.Instance has changed meanwhile.
        _brand = Brand.Instance;
        _brand.EventVouchersProcessed += GoHome;
        base.HandleEnabled();
    }

    public override void HandleDisabled()
    {
        if (_brand != null) _brand.EventVouchersProcessed -= GoHome;
        _brand = null;
        base.HandleDisabled();
    }

    public override void Initialize()
    {
        // A second pass would register the panel tween again.
        if (initialized) return;
        initialized = true;
        emailConfirmScreen = ChildObject("EmailConfirmScreen");
        introHeadingText = Child<LocalisationGetterTMP>("IntroScreen/MessagePanel/IntroHeadingText");
        introText = Child<LocalisationGetterTMP>("IntroScreen/ScrollingPanel/ViewportPanel/ContentPanel/IntroText");
        var scroll = Child<Image>("IntroScreen/ScrollingPanel");
        if (scroll != null) scroll.Color = Config.textScrollColor;
        SetFont(Child<Text>("IntroScreen/MessagePanel/IntroHeadingText"));
        SetFont(Child<Text>("IntroScreen/MenuButton/Text"));
        SetSecondaryButtonColors(Child<Button>("IntroScreen/MenuButton"));
        var tween = GetComponent<PanelTween>();
        if (tween != null) AddEasyTween(tween);
    }

    protected override void Start()
    {
        if (!initialized) Initialize();
        // Runs after Initialize because UpdateBrand silently skips labels that have not been found
        // yet.
        FirstRun();
    }

    /// <summary>The introduction follows the brand; the about text does not.</summary>
    protected virtual void FirstRun()
    {
        _unfollowBrand = BrandLook.Follow(UpdateBrand);
    }

    protected override void OnDestroy()
    {
        // Without this the brand subscription would go on calling UpdateBrand on a destroyed
        // screen.
        _unfollowBrand?.Invoke();
        _unfollowBrand = null;
    }

    public void UpdateBrand()
    {
        if (!BrandLook.HasBrand)
        {
            // With no brand the labels return to the standard localisation keys, which also undoes
            // texts set by an earlier brand.
            introHeadingText?.ChangeText("SCR_INTRODUCTION_HEAD");
            introText?.ChangeText("SCR_INTRODUCTION_BODY");
            return;
        }
        // Each item is optional and handled separately: a brand with only "introheading" changes
        // the heading and leaves the body label as it is.
        if (BrandLook.Item("introheading") is { } heading) introHeadingText?.ChangeText(heading);
        if (BrandLook.Item("introtext") is { } body) introText?.ChangeText(body);
    }

    /// <summary>
    /// The about screen comes next only where it is switched on; otherwise the road ends at home.
    /// </summary>
    public virtual void OnClickContinue() =>
        AccountButtons.Go(VantroSDK.isAbout ? ScreenNames.ABOUT_SCREEN : ScreenNames.HOME);

    public void OnClickYesSurvey()
    {
        AccountButtons.Click();
        emailConfirmScreen?.SetActive(true);
    }

    public void OnClickNoSurvey()
    {
        AccountButtons.Click();
        Service.Screen.Instance.ClearHistory();
    }

    public void OnClickYesEmailConfirm()
    {
        AccountButtons.Click();
        Service.Screen.Instance.ClearHistory();
    }

    /// <summary>The queued vouchers were processed while this screen is shown: the player is available.</summary>
    public void GoHome(bool succ)
    {
        // Set before navigating, so code that runs during the screen change already sees the
        // player as available. The succ argument is not consulted, so both results take this path.
        VantroSDK.IsPlayerAvailable = true;
        Service.Screen.Instance.GoTo(ScreenNames.PROFILE_SELF, true);
    }
}
